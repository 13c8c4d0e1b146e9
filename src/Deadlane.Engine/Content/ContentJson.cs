using System.Text.Json;
using Deadlane.Engine.Scenes;

namespace Deadlane.Engine.Content;

/// <summary>Reading content files: a missing file or bad JSON is one <see cref="ContentException"/> line naming the file (and the line).</summary>
internal static class ContentJson
{
    public static JsonDocument ReadFile(string file) => ContentText.ReadJson(file);

    public static JsonDocument Parse(string json, string file) => ContentText.Parse(json, file);

    /// <summary>Faults for keys of a top-level object that the format does not have.</summary>
    public static void OnlyKeys(JsonElement e, string file, string? where, IReadOnlySet<string> keys, string what)
    {
        foreach (var p in e.EnumerateObject())
            if (!keys.Contains(p.Name)) throw new ContentException(file, where, p.Name, $"is not a property of {what}");
    }
}
