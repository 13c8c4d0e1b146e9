using Deadlane.Engine.Diagnostics;

namespace Deadlane.Engine.Assets;

/// <summary>
/// A named engine asset (a sprite, a sound, a texture, a material, a mesh). Content names it by a string;
/// the <see cref="AssetCatalog"/> hands out one shared instance per type and name.
/// </summary>
public abstract class EngineAsset
{
    protected EngineAsset(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    /// <summary>True for a handle the catalog made up because nothing has supplied data for the name yet.</summary>
    public bool IsPlaceholder { get; internal set; }

    public override string ToString() => $"{GetType().Name} {MessageText.Quote(Name)}";
}
