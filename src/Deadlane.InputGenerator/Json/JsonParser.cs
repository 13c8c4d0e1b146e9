/*
 * Turns map text into a tree of JsonNode values by recursive descent. Parse makes a private
 * parser, and Value picks a method by the next character; Object and Array call Value again for
 * what they hold. The methods share the cursor pos, which only moves forward: the method for each
 * kind of value starts with it on the value's first character and leaves it just past the last.
 * The first problem throws a JsonFault, so a caller gets a whole tree or none.
 */
using System.Text;

namespace Deadlane.InputGenerator.Json;

/// <summary>
/// A small JSON reader that keeps the offset of every value, for diagnostics that point into the map. It accepts what
/// the game's own reader accepts: comments (// and /* */) and trailing commas; a key given twice in one object is a
/// fault there, so it is one here too. The compiler runs this, so it neither throws past <see cref="Parse"/> nor
/// recurses without bound.
/// </summary>
internal sealed class JsonParser
{
    /// <summary>
    /// The root has depth 0 and the test is "greater than", so 65 arrays may stand inside each
    /// other, while a value inside the 65th faults. The limit bounds the call stack, whose overflow
    /// could not be caught.
    /// </summary>
    private const int MaxDepth = 64;

    private readonly string text;
    private int pos;

    private JsonParser(string text) => this.text = text;

    /// <summary>The value the whole text holds.</summary>
    /// <exception cref="JsonFault">the text is not one valid JSON value</exception>
    public static JsonNode Parse(string text)
    {
        // Offsets count in the text exactly as passed: a leading byte order mark is stepped over,
        // not cut off, so a value right after one starts at 1.
        var parser = new JsonParser(text);
        // A byte order mark read as text is no part of the value.
        if (text.Length > 0 && text[0] == '\uFEFF') parser.pos = 1;
        var root = parser.Value(0);
        parser.SkipSpace();
        // Only space and comments may follow the value. "{} x" faults at offset 3, and what a
        // number or literal left unread is caught here too.
        if (parser.pos < text.Length) throw new JsonFault("has more after the end of its value", parser.pos);
        return root;
    }

    private JsonNode Value(int depth)
    {
        SkipSpace();
        if (pos >= text.Length) throw new JsonFault("ends where a value was expected", pos);
        if (depth > MaxDepth) throw new JsonFault($"nests deeper than {MaxDepth} levels", pos);
        char c = text[pos];
        switch (c)
        {
            case '{': return Object(depth);
            case '[': return Array(depth);
            case '"': return StringValue();
            case 't': return Literal("true", JsonKind.True);
            case 'f': return Literal("false", JsonKind.False);
            case 'n': return Literal("null", JsonKind.Null);
            default:
                if (c == '-' || (c >= '0' && c <= '9')) return Number();
                throw new JsonFault($"has '{Shown(c)}' where a value was expected", pos);
        }
    }

    private JsonNode Object(int depth)
    {
        var node = new JsonNode(JsonKind.Object, pos);
        pos++;
        var names = new HashSet<string>(StringComparer.Ordinal);
        while (true)
        {
            SkipSpace();
            if (pos >= text.Length) throw new JsonFault("ends inside an object", pos);
            // The loop comes back here after a comma, which is how a trailing comma is accepted;
            // "{,}" faults on the next line, since a comma is no quote.
            if (text[pos] == '}') break;
            if (text[pos] != '"') throw new JsonFault($"has '{Shown(text[pos])}' where a key in quotes or '}}' was expected", pos);
            int nameStart = pos;
            string name = QuotedText();
            if (!names.Add(name)) throw new JsonFault($"has the key \"{name}\" twice in one object", nameStart);
            // Taken before the space is skipped, so the name's span covers just the name and its
            // quotes.
            int nameEnd = pos;
            SkipSpace();
            if (pos >= text.Length || text[pos] != ':') throw new JsonFault($"has no ':' after the key \"{name}\"", pos);
            pos++;
            node.Members.Add(new JsonMember(name, nameStart, nameEnd, Value(depth + 1)));
            SkipSpace();
            if (pos < text.Length && text[pos] == ',')
            {
                pos++;
                continue;
            }
            if (pos < text.Length && text[pos] == '}') break;
            // Reached at the end of the text as well, where pos equals the text's length.
            throw new JsonFault("has no ',' or '}' after a member of an object", pos);
        }
        pos++;
        node.End = pos;
        return node;
    }

    /// <summary>
    /// Follows the same loop as Object: "[1,]" gives one item, and "[,]" faults in Value because no
    /// value starts with a comma.
    /// </summary>
    private JsonNode Array(int depth)
    {
        var node = new JsonNode(JsonKind.Array, pos);
        pos++;
        while (true)
        {
            SkipSpace();
            if (pos >= text.Length) throw new JsonFault("ends inside an array", pos);
            if (text[pos] == ']') break;
            node.Items.Add(Value(depth + 1));
            SkipSpace();
            if (pos < text.Length && text[pos] == ',')
            {
                pos++;
                continue;
            }
            if (pos < text.Length && text[pos] == ']') break;
            throw new JsonFault("has no ',' or ']' after an item of an array", pos);
        }
        pos++;
        node.End = pos;
        return node;
    }

    private JsonNode StringValue()
    {
        var node = new JsonNode(JsonKind.String, pos);
        node.Text = QuotedText();
        node.End = pos;
        return node;
    }

    /// <summary>
    /// Reads keys and string values alike, from the opening quote to just past the closing one, and
    /// returns the decoded text. A string that never closes is reported at its opening quote,
    /// because the end of the text would not show which string it was.
    /// </summary>
    private string QuotedText()
    {
        int start = pos;
        pos++;
        var b = new StringBuilder();
        while (true)
        {
            if (pos >= text.Length) throw new JsonFault("ends inside a string", start);
            char c = text[pos];
            if (c == '"')
            {
                pos++;
                return b.ToString();
            }
            // A raw line break counts here, so a forgotten closing quote is usually caught on its
            // own line.
            if (c < ' ') throw new JsonFault("has a control character inside a string", pos);
            if (c != '\\')
            {
                b.Append(c);
                pos++;
                continue;
            }
            if (pos + 1 >= text.Length) throw new JsonFault("ends inside a string", start);
            char e = text[pos + 1];
            // Steps over the backslash and the letter together; the faults below use pos - 2 to
            // point back at the backslash.
            pos += 2;
            switch (e)
            {
                case '"': b.Append('"'); break;
                case '\\': b.Append('\\'); break;
                case '/': b.Append('/'); break;
                case 'b': b.Append('\b'); break;
                case 'f': b.Append('\f'); break;
                case 'n': b.Append('\n'); break;
                case 'r': b.Append('\r'); break;
                case 't': b.Append('\t'); break;
                case 'u':
                    // The length test has to come first, as IsHex indexes the text without
                    // checking its end.
                    if (pos + 4 > text.Length || !IsHex(text, pos, 4)) throw new JsonFault("has a \\u escape without four hex digits", pos - 2);
                    // Each escape gives one UTF-16 unit. A character above U+FFFF takes two
                    // escapes, whose halves are appended one after the other.
                    b.Append((char)Convert.ToInt32(text.Substring(pos, 4), 16));
                    pos += 4;
                    break;
                default:
                    throw new JsonFault($"has the unknown escape '\\{Shown(e)}' inside a string", pos - 2);
            }
        }
    }

    /// <summary>
    /// Checks the form and keeps the span, but converts nothing, so no number is too large to read.
    /// </summary>
    private JsonNode Number()
    {
        var node = new JsonNode(JsonKind.Number, pos);
        if (text[pos] == '-') pos++;
        // A leading zero stands alone: "01" ends after the 0, and the caller then faults on the 1.
        if (pos < text.Length && text[pos] == '0') pos++;
        else if (!Digits()) throw new JsonFault("has a number without digits", node.Start);
        if (pos < text.Length && text[pos] == '.')
        {
            pos++;
            if (!Digits()) throw new JsonFault("has a number with no digits after its '.'", node.Start);
        }
        if (pos < text.Length && (text[pos] == 'e' || text[pos] == 'E'))
        {
            pos++;
            if (pos < text.Length && (text[pos] == '+' || text[pos] == '-')) pos++;
            if (!Digits()) throw new JsonFault("has a number with no digits in its exponent", node.Start);
        }
        node.End = pos;
        return node;
    }

    private bool Digits()
    {
        int start = pos;
        while (pos < text.Length && text[pos] >= '0' && text[pos] <= '9') pos++;
        return pos > start;
    }

    private JsonNode Literal(string word, JsonKind kind)
    {
        // Text that ends early compares as different, so "tru" faults without reading past the
        // end. "truex" passes, and the caller faults on the x.
        if (string.CompareOrdinal(text, pos, word, 0, word.Length) != 0)
            throw new JsonFault($"has '{Shown(text[pos])}' where a value was expected", pos);
        var node = new JsonNode(kind, pos);
        pos += word.Length;
        node.End = pos;
        return node;
    }

    /// <summary>
    /// Loops because space and comments may alternate. A // comment stops before its line feed,
    /// which the next round takes as space, or at the end of the text. A lone '/' is left in place
    /// for the caller to refuse.
    /// </summary>
    private void SkipSpace()
    {
        while (pos < text.Length)
        {
            char c = text[pos];
            if (c == ' ' || c == '\t' || c == '\n' || c == '\r')
            {
                pos++;
            }
            else if (c == '/' && pos + 1 < text.Length && text[pos + 1] == '/')
            {
                while (pos < text.Length && text[pos] != '\n') pos++;
            }
            else if (c == '/' && pos + 1 < text.Length && text[pos + 1] == '*')
            {
                int end = text.IndexOf("*/", pos + 2, StringComparison.Ordinal);
                if (end < 0) throw new JsonFault("has a comment that is never closed", pos);
                pos = end + 2;
            }
            else
            {
                return;
            }
        }
    }

    private static bool IsHex(string s, int start, int count)
    {
        for (int i = start; i < start + count; i++)
        {
            char c = s[i];
            bool hex = (c >= '0' && c <= '9') || (c >= 'a' && c <= 'f') || (c >= 'A' && c <= 'F');
            if (!hex) return false;
        }
        return true;
    }

    private static string Shown(char c) => c < ' ' ? $"\\u{(int)c:x4}" : c.ToString();
}
