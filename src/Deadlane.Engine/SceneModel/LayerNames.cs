using Deadlane.Engine.Diagnostics;

namespace Deadlane.Engine.SceneModel;

/// <summary>
/// Physics layers by name, for one game's content: 32 slots, of which the engine names "Default" (0), where every
/// object starts, and "UI" (5), where canvases live; a game names the rest with <see cref="Define"/> when it
/// installs itself. Levels name layers; the scene and physics work with the indices.
/// Contract: names are unique; an unknown name is an error at lookup.
/// </summary>
public sealed class LayerNames
{
    private readonly string?[] names = new string?[32];

    public LayerNames()
    {
        names[0] = "Default"; names[5] = "UI";
    }

    public void Define(int index, string name)
    {
        if (index < 0 || index > 31) throw new ArgumentOutOfRangeException(nameof(index), index, "layers are 0..31");
        int existing = IndexOf(name);
        if (existing >= 0 && existing != index) throw new ArgumentException($"layer {MessageText.Quote(name)} is already layer {existing}");
        names[index] = name;
    }

    public int IndexOf(string name) => Array.IndexOf(names, name);

    public int NameToLayer(string name)
    {
        int index = IndexOf(name);
        return index >= 0 ? index : throw new KeyNotFoundException($"no layer is named {MessageText.Quote(name)}");
    }

    /// <summary>The mask of the named layers.</summary>
    public LayerMask Mask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames) mask |= 1 << NameToLayer(n);
        return new LayerMask(mask);
    }
}
