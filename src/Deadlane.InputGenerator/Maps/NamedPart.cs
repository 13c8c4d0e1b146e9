namespace Deadlane.InputGenerator.Maps;

/// <summary>A map, action or control scheme: its name as the file gives it, and the C# identifier made from it.</summary>
internal sealed class NamedPart
{
    public NamedPart(string name, string identifier)
    {
        Name = name;
        Identifier = identifier;
    }

    /// <summary>As written in the file ("Keyboard&amp;Mouse"); the wrapper looks the part up by it.</summary>
    public string Name { get; }

    /// <summary>The name without the characters C# does not allow in one ("KeyboardMouse").</summary>
    public string Identifier { get; }
}
