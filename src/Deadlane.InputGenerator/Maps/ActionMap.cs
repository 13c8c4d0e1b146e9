namespace Deadlane.InputGenerator.Maps;

/// <summary>One action map of the file: its name and identifier, and its actions in order.</summary>
internal sealed class ActionMap
{
    public ActionMap(NamedPart name, IReadOnlyList<NamedPart> actions)
    {
        Name = name;
        Actions = actions;
    }

    public NamedPart Name { get; }
    public IReadOnlyList<NamedPart> Actions { get; }

    /// <summary>The view struct's name ("PlayerActions").</summary>
    public string StructName => Name.Identifier + "Actions";

    /// <summary>The callbacks interface's name ("IPlayerActions").</summary>
    public string InterfaceName => "I" + Name.Identifier + "Actions";
}
