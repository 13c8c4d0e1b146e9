namespace Deadlane.Engine.Assets;

/// <summary>
/// A named engine asset (a picture, a sound, later meshes and materials). Content names it by a string;
/// the <see cref="AssetCatalog"/> hands out one shared instance per type and name. The classes are partial
/// so that the services that own the data (rendering, audio) add it beside them.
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

    public override string ToString() => $"{GetType().Name} '{Name}'";
}

/// <summary>A picture for UI images and icons, named in content.</summary>
public sealed partial class Sprite : EngineAsset
{
    public Sprite(string name) : base(name) { }
}

/// <summary>A sound clip, named in content.</summary>
public sealed partial class AudioClip : EngineAsset
{
    public AudioClip(string name) : base(name) { }
}
