namespace Deadlane.InputGenerator.Maps;

/// <summary>A map the generator cannot make a wrapper of: the place in the file ("maps[0].actions[2]: field 'name'"), what is wrong, and the span to point at.</summary>
internal sealed class MapFault : Exception
{
    public MapFault(string place, string problem, int start, int end)
        : base(problem)
    {
        Place = place;
        Start = start;
        End = end;
    }

    /// <summary>Empty for the file as a whole.</summary>
    public string Place { get; }

    public int Start { get; }
    public int End { get; }

    /// <summary>One line as the game's content faults read: "PlayerInput.inputactions: maps[0]: field 'name' is missing".</summary>
    public string Describe(string fileName) => Place.Length == 0 ? $"{fileName} {Message}" : $"{fileName}: {Place} {Message}";
}
