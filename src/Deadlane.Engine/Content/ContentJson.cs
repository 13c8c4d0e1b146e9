using System.Text.Json;
using Deadlane.Engine.Scenes;

namespace Deadlane.Engine.Content;

/// <summary>Reading content files: a missing file or bad JSON is one <see cref="ContentException"/> line naming the file (and the line).</summary>
internal static class ContentJson
{
    private static readonly JsonDocumentOptions options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static JsonDocument ReadFile(string file)
    {
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(file, null, null, e is FileNotFoundException or DirectoryNotFoundException
                ? "does not exist"
                : $"cannot be read: {ValueReader.OneLine(e.Message)}");
        }
        return Parse(text, file);
    }

    public static JsonDocument Parse(string json, string file)
    {
        try { return JsonDocument.Parse(json, options); }
        catch (JsonException e)
        {
            string message = e.Message;
            int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut >= 0) message = message[..cut];
            string where = e.LineNumber is long line ? $" at line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "";
            throw new ContentException(file, null, null, $"is not valid JSON{where}: {ValueReader.OneLine(message)}");
        }
    }

    /// <summary>Faults for keys of a top-level object that the format does not have.</summary>
    public static void OnlyKeys(JsonElement e, string file, string? where, IReadOnlySet<string> keys, string what)
    {
        foreach (var p in e.EnumerateObject())
            if (!keys.Contains(p.Name)) throw new ContentException(file, where, p.Name, $"is not a property of {what}");
    }
}
