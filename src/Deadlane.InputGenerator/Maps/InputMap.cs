namespace Deadlane.InputGenerator.Maps;

/// <summary>What a wrapper is made of: the map file's name, the class and namespace to write, its maps and control schemes.</summary>
internal sealed class InputMap
{
    public InputMap(string fileName, string className, string nameSpace, IReadOnlyList<ActionMap> maps, IReadOnlyList<NamedPart> schemes)
    {
        FileName = fileName;
        ClassName = className;
        Namespace = nameSpace;
        Maps = maps;
        Schemes = schemes;
    }

    /// <summary>The map file's name ("PlayerInput.inputactions"): what the wrapper reads from the assets' input folder.</summary>
    public string FileName { get; }

    public string ClassName { get; }
    public string Namespace { get; }
    public IReadOnlyList<ActionMap> Maps { get; }
    public IReadOnlyList<NamedPart> Schemes { get; }
}
