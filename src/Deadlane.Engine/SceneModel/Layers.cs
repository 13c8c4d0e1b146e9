namespace Deadlane.Engine.SceneModel;

/// <summary>
/// Physics layers by name: 32 slots, of which the engine names "Default" (0), where every object starts, and
/// "UI" (5), where canvases live; a game names the rest with <see cref="Define"/>.
/// Contract: names are unique; an unknown name is an error at lookup.
/// </summary>
public static class Layers
{
    private static readonly string?[] names = new string?[32];

    static Layers()
    {
        names[0] = "Default"; names[5] = "UI";
    }

    public static void Define(int index, string name)
    {
        if (index < 0 || index > 31) throw new ArgumentOutOfRangeException(nameof(index), index, "layers are 0..31");
        int existing = IndexOf(name);
        if (existing >= 0 && existing != index) throw new ArgumentException($"layer '{name}' is already layer {existing}");
        names[index] = name;
    }

    public static int IndexOf(string name) => Array.IndexOf(names, name);

    public static int NameToLayer(string name)
    {
        int index = IndexOf(name);
        return index >= 0 ? index : throw new KeyNotFoundException($"no layer is named '{name}'");
    }
}
