using System.Text;
using System.Text.Json;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Scenes;

namespace Deadlane.Engine.Content;

/// <summary>
/// Reads the text of a content file (a level, a template, a data record, the build list, an animation file, the
/// input map, an input script) and parses it as JSON. Contract: every failure is one <see cref="ContentException"/>
/// line naming the file: missing, a folder, not a regular file that ends, larger than <see cref="MaxBytes"/>,
/// unreadable, not UTF-8, or not valid JSON (with the line and column, never a quotation of the file).
/// </summary>
public static class ContentText
{
    /// <summary>The largest content file read: far above any level (a few hundred kilobytes), far below memory.</summary>
    public const int MaxBytes = 16 * 1024 * 1024;

    private static readonly JsonDocumentOptions options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static string Read(string file)
    {
        if (Directory.Exists(file)) throw new ContentException(file, null, null, "is a folder, not a file");
        if (!File.Exists(file)) throw new ContentException(file, null, null, "does not exist");
        byte[] bytes;
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1 << 16, FileOptions.SequentialScan);
            // Read at most one byte past the limit: a device that never ends (/dev/zero) stops here too.
            bytes = new byte[Math.Min(MaxBytes + 1L, stream.CanSeek && stream.Length > 0 ? stream.Length + 1 : 1 << 16)];
            int used = 0;
            while (true)
            {
                if (used == bytes.Length)
                {
                    if (used > MaxBytes) break;
                    Array.Resize(ref bytes, (int)Math.Min(MaxBytes + 1L, bytes.Length * 2L));
                }
                int n = stream.Read(bytes, used, bytes.Length - used);
                if (n == 0) break;
                used += n;
            }
            if (used > MaxBytes) throw new ContentException(file, null, null, $"is larger than {MaxBytes / (1024 * 1024)} MB, more than any content file can be");
            Array.Resize(ref bytes, used);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new ContentException(file, null, null, $"cannot be read: {OneLine(e.Message)}");
        }
        try
        {
            int skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
            return strictUtf8.GetString(bytes, skip, bytes.Length - skip);
        }
        catch (DecoderFallbackException)
        {
            throw new ContentException(file, null, null, "is not UTF-8 text");
        }
    }

    /// <summary>
    /// Parses <paramref name="json"/> (comments and trailing commas allowed); a fault names the file, line and
    /// column. An object that has one key twice is a fault too: the parser would let the last one win in silence.
    /// </summary>
    public static JsonDocument Parse(string json, string file)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, options); }
        catch (JsonException e) { throw NotJson(e, file); }
        if (RepeatedKey(json) is { } twice)
        {
            doc.Dispose();
            throw new ContentException(file, null, null, twice.Problem);
        }
        return doc;
    }

    /// <summary>
    /// The first key written twice in one object of <paramref name="json"/> (text that parses), with the words that
    /// say so and where: <c>has the key 'volume' twice in one object at line 3, column 3</c>; null when there is none.
    /// settings.json refuses such a file the same way.
    /// </summary>
    public static (string Name, string Problem)? RepeatedKey(string json)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(json);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var open = new Stack<HashSet<string>?>();
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.StartObject: open.Push(null); break;
                case JsonTokenType.StartArray: open.Push(null); break;
                case JsonTokenType.EndObject:
                case JsonTokenType.EndArray: open.Pop(); break;
                case JsonTokenType.PropertyName:
                    string name = reader.GetString()!;
                    var keys = open.Pop() ?? new HashSet<string>(StringComparer.Ordinal);
                    if (!keys.Add(name))
                    {
                        var (line, column) = LineAndColumn(bytes, (int)reader.TokenStartIndex);
                        return (name, $"has the key {MessageText.Quote(name)} twice in one object at line {line}, column {column}");
                    }
                    open.Push(keys);
                    break;
            }
        }
        return null;
    }

    private static (int Line, int Column) LineAndColumn(byte[] bytes, int offset)
    {
        int line = 1, start = 0;
        for (int i = 0; i < offset && i < bytes.Length; i++)
            if (bytes[i] == (byte)'\n') { line++; start = i + 1; }
        return (line, offset - start + 1);
    }

    public static JsonDocument ReadJson(string file) => Parse(Read(file), file);

    /// <summary>The one-line fault for a parser error: where it is and what, without the parser's quotation of the text.</summary>
    public static ContentException NotJson(JsonException e, string file)
    {
        string message = e.Message;
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut >= 0) message = message[..cut];
        cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut >= 0) message = message[..cut];
        message = OneLine(message);
        if (message.Length > 160) message = message[..160] + "...";
        string where = e.LineNumber is long line ? $" at line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "";
        return new ContentException(file, null, null, $"is not valid JSON{where}: {message}");
    }

    private static string OneLine(string text) => string.Join(' ', text.Split(new[] { '\r', '\n' }, StringSplitOptions.RemoveEmptyEntries)).Trim();
}
