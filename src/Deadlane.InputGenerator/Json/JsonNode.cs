namespace Deadlane.InputGenerator.Json;

/// <summary>One JSON value and where it stands in its text, so a fault can point at it.</summary>
internal sealed class JsonNode
{
    public JsonNode(JsonKind kind, int start)
    {
        Kind = kind;
        Start = start;
    }

    public JsonKind Kind { get; }

    /// <summary>Offset of the value's first character in the text.</summary>
    public int Start { get; }

    /// <summary>Offset just past the value's last character.</summary>
    public int End { get; set; }

    /// <summary>The decoded text of a string value; null for any other kind.</summary>
    public string? Text { get; set; }

    /// <summary>The members of an object, in order; empty for any other kind.</summary>
    public List<JsonMember> Members { get; } = new();

    /// <summary>The items of an array, in order; empty for any other kind.</summary>
    public List<JsonNode> Items { get; } = new();

    /// <summary>The value of the member named <paramref name="name"/> (exact case), or null.</summary>
    public JsonMember? Member(string name)
    {
        foreach (var m in Members)
            if (m.Name == name) return m;
        return null;
    }
}
