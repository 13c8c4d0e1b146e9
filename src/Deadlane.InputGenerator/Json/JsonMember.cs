namespace Deadlane.InputGenerator.Json;

/// <summary>One "name": value pair of an object, with the place of its name.</summary>
internal sealed class JsonMember
{
    public JsonMember(string name, int nameStart, int nameEnd, JsonNode value)
    {
        Name = name;
        NameStart = nameStart;
        NameEnd = nameEnd;
        Value = value;
    }

    public string Name { get; }
    public int NameStart { get; }
    public int NameEnd { get; }
    public JsonNode Value { get; }
}
