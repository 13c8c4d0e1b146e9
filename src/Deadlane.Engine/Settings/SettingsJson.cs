using System.Text;
using System.Text.Json;

namespace Deadlane.Engine.Settings;

/// <summary>
/// Rewrites some top-level keys of a JSON object in its text and leaves every other byte alone: the other keys,
/// their order, the comments and the layout stay as the player wrote them. A key that is there gets its value
/// replaced; a missing one is added at the top of the object. A file with a key written twice in one object is
/// refused, as reading it is.
/// </summary>
internal static class SettingsJson
{
    private static readonly byte[] Bom = { 0xEF, 0xBB, 0xBF };

    /// <summary>
    /// The text of <paramref name="file"/> with <paramref name="values"/> (key and JSON text) set; a new object when
    /// the file is missing or blank. Throws <see cref="FormatException"/> (its message reads after the file's
    /// name) when the text is not a JSON object or has a key twice in one object.
    /// </summary>
    public static byte[] Merge(byte[]? file, IReadOnlyList<(string Key, string Json)> values)
    {
        int offset = file is not null && file.AsSpan().StartsWith(Bom) ? Bom.Length : 0;
        if (file is null || file.AsSpan(offset).Trim(" \t\r\n"u8).IsEmpty) return Fresh(values);

        var text = file.AsSpan(offset);
        var found = new bool[values.Count];
        var replacements = new List<(int Start, int End, string Json)>();
        int open = -1;
        int properties = 0;
        var reader = new Utf8JsonReader(text, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Allow, AllowTrailingCommas = true });
        try
        {
            if (!Next(ref reader) || reader.TokenType != JsonTokenType.StartObject)
                throw new FormatException("holds no JSON object of settings");
            open = (int)reader.TokenStartIndex;
            while (Next(ref reader) && reader.TokenType != JsonTokenType.EndObject)
            {
                // Only the root's own keys: values are skipped whole, so each name read here is at the top.
                string name = reader.GetString()!;
                properties++;
                Next(ref reader);
                int start = (int)reader.TokenStartIndex;
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
                int end = (int)reader.BytesConsumed;
                for (int i = 0; i < values.Count; i++)
                {
                    if (values[i].Key != name) continue;
                    found[i] = true;
                    replacements.Add((start, end, values[i].Json));
                }
            }
            // Whatever follows the object must be blank or comments: the reader throws at anything else.
            while (reader.Read()) { }
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is { } line ? $" at line {line + 1}, column {e.BytePositionInLine + 1}" : "";
            throw new FormatException($"is not valid JSON{where}");
        }

        // A key written twice is a file the reading refused: rewriting one of them would keep the doubt.
        if (Content.ContentText.RepeatedKey(Encoding.UTF8.GetString(text)) is { } twice) throw new FormatException(twice.Problem);

        var missing = new StringBuilder();
        int left = found.Count(f => !f);
        for (int i = 0; i < values.Count; i++)
        {
            if (found[i]) continue;
            left--;
            missing.Append("\n  ").Append(JsonSerializer.Serialize(values[i].Key)).Append(": ").Append(values[i].Json);
            if (left > 0 || properties > 0) missing.Append(',');
            else missing.Append('\n');
        }

        // Positions are in the text after any byte-order mark; the mark is copied as it was.
        var output = new MemoryStream(file.Length + 64);
        output.Write(file, 0, offset + open + 1);
        output.Write(Encoding.UTF8.GetBytes(missing.ToString()));
        int at = open + 1;
        foreach (var (start, end, json) in replacements.OrderBy(r => r.Start))
        {
            output.Write(file, offset + at, start - at);
            output.Write(Encoding.UTF8.GetBytes(json));
            at = end;
        }
        output.Write(file, offset + at, text.Length - at);
        return output.ToArray();
    }

    private static bool Next(ref Utf8JsonReader reader)
    {
        while (reader.Read())
            if (reader.TokenType != JsonTokenType.Comment) return true;
        return false;
    }

    private static byte[] Fresh(IReadOnlyList<(string Key, string Json)> values)
    {
        var text = new StringBuilder("{");
        for (int i = 0; i < values.Count; i++)
            text.Append(i == 0 ? "\n  " : ",\n  ").Append(JsonSerializer.Serialize(values[i].Key)).Append(": ").Append(values[i].Json);
        text.Append("\n}\n");
        return Encoding.UTF8.GetBytes(text.ToString());
    }
}
