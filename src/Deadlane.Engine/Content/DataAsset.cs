using Deadlane.Engine.Diagnostics;

namespace Deadlane.Engine.Content;

/// <summary>
/// An authored record that components reference (sound sets, item kinds, key names). One instance per
/// name is loaded from assets/data/NAME.json and shared by every holder; it is read-only by convention.
/// Subclasses declare their settings as public fields named exactly as the files write them.
/// </summary>
public abstract class DataAsset
{
    /// <summary>The asset's name: its file name without the extension.</summary>
    public string Name { get; internal set; } = "";

    public override string ToString() => $"{GetType().Name} {MessageText.Quote(Name)}";
}
