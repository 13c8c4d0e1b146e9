using System.Globalization;
using System.Text;

namespace Deadlane.Engine.Diagnostics;

/// <summary>
/// How an error or warning shows a name or value it was given (a file's key, an option's value, a script's press
/// name, a stored key). Contract: <see cref="Quote(string?)"/> gives one line of at most <see cref="MaxQuoted"/>
/// characters between single quotes, whatever the value holds:
/// <list type="bullet">
/// <item>a backslash is shown as <c>\\</c> and a single quote as <c>\'</c>, so every backslash on the line starts
/// an escape;</item>
/// <item>a line break, a carriage return and a tab are <c>\n</c>, <c>\r</c>, <c>\t</c>; every other control
/// character (NUL, escape, DEL, the C1 range), an invisible format character, a line or paragraph separator and a
/// lone surrogate is <c>\uXXXX</c> with its hexadecimal code;</item>
/// <item>a value whose shown form is longer than <see cref="MaxQuoted"/> is cut there: its first characters, then
/// <c>...</c> inside the quotes (an escape is never split), then its full length after them:
/// <c>'aaaa...' (100000 characters)</c>.</item>
/// </list>
/// <see cref="OneLine"/> is the net under a whole message: its control characters are shown the same way, so a
/// message built from anything stays one line.
/// </summary>
public static class MessageText
{
    /// <summary>
    /// The most characters shown between a quoted value's quotes, the cut mark included: room for any name of the
    /// content and for the paths of the data folder, far less than a value that was never meant as one.
    /// </summary>
    public const int MaxQuoted = 160;

    /// <summary>The mark at the end of a value that was cut, inside its quotes.</summary>
    public const string CutMark = "...";

    /// <summary>The value between single quotes, escaped and cut as the contract says.</summary>
    public static string Quote(string? value) => Show(value, quoted: true);

    /// <summary>
    /// The same form without the quotes, for a name that stands where the line needs no quotes to find its ends:
    /// the file at the head of a content fault (<c>assets/levels/Level1.json: ...</c>).
    /// </summary>
    public static string Shown(string? value) => Show(value, quoted: false);

    /// <summary>A value of any kind (a number, an enum) quoted as its invariant text is.</summary>
    public static string Quote(object? value) => Quote(Convert.ToString(value, CultureInfo.InvariantCulture));

    private static string Show(string? value, bool quoted)
    {
        value ??= "";
        int open = quoted ? 1 : 0;
        var b = new StringBuilder(Math.Min(value.Length, MaxQuoted) + 24);
        if (quoted) b.Append('\'');
        // Build until the shown form passes the limit; keep where the last piece ended with room for the mark.
        int roomForMark = open, i = 0;
        while (i < value.Length && b.Length - open <= MaxQuoted)
        {
            if (b.Length - open <= MaxQuoted - CutMark.Length) roomForMark = b.Length;
            i += AppendShown(b, value, i);
        }
        bool cut = b.Length - open > MaxQuoted;
        if (cut) b.Length = roomForMark;
        if (cut) b.Append(CutMark);
        if (quoted) b.Append('\'');
        if (cut) b.Append(" (").Append(value.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters)");
        return b.ToString();
    }

    /// <summary>
    /// The message as one line: its control characters and separators shown as escapes, and a value quoted in it
    /// longer than <see cref="MaxQuoted"/> (a system's message that quotes a path, as an I/O error does) cut the
    /// same way <see cref="Quote(string?)"/> cuts. What the helper quoted already passes unchanged.
    /// </summary>
    public static string OneLine(string message)
    {
        bool plain = true;
        for (int i = 0; i < message.Length && plain; i++)
            if (Breaks(message, i)) plain = false;
        if (plain && !HasLongQuote(message)) return message;
        var b = new StringBuilder(message.Length + 16);
        for (int i = 0; i < message.Length; i++)
        {
            if (Breaks(message, i)) AppendEscape(b, message[i]);
            else b.Append(message[i]);
        }
        string line = b.ToString();
        return HasLongQuote(line) ? CutLongQuotes(line) : line;
    }

    // A quote opens a value where no word runs into it: "the file's name" is prose, "file '/a/b'" a value.
    private static bool Opens(string text, int at) => text[at] == '\'' && (at == 0 || !char.IsLetterOrDigit(text[at - 1]) && text[at - 1] != '\\');

    private static int Closing(string text, int open)
    {
        for (int j = open + 1; j < text.Length; j++)
        {
            if (text[j] == '\\') j++;
            else if (text[j] == '\'') return j;
        }
        return -1;
    }

    private static bool HasLongQuote(string text)
    {
        if (text.Length <= MaxQuoted + 2) return false;
        for (int i = 0; i < text.Length; i++)
        {
            if (!Opens(text, i)) continue;
            int close = Closing(text, i);
            if (close < 0) return false;
            if (close - i - 1 > MaxQuoted) return true;
            i = close;
        }
        return false;
    }

    private static string CutLongQuotes(string text)
    {
        var b = new StringBuilder(text.Length);
        int at = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (!Opens(text, i)) continue;
            int close = Closing(text, i);
            if (close < 0) break;
            int inside = close - i - 1;
            if (inside > MaxQuoted)
            {
                // Cut between escapes, as a quoted value is: never in the middle of a backslash's pair.
                int keep = i + 1, end = i + 1 + MaxQuoted - CutMark.Length;
                while (keep < end) keep += text[keep] == '\\' && keep + 1 < end ? 2 : 1;
                if (keep > end) keep -= 2;
                b.Append(text, at, keep - at).Append(CutMark).Append("' (")
                    .Append(inside.ToString(CultureInfo.InvariantCulture)).Append(" characters)");
                at = close + 1;
            }
            i = close;
        }
        return b.Append(text, at, text.Length - at).ToString();
    }

    // Appends the shown form of the character (or surrogate pair) at i; returns how many chars of text it took.
    private static int AppendShown(StringBuilder b, string text, int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            b.Append(c).Append(text[i + 1]);
            return 2;
        }
        if (c == '\\') b.Append("\\\\");
        else if (c == '\'') b.Append("\\'");
        else if (Invisible(c)) AppendEscape(b, c);
        else b.Append(c);
        return 1;
    }

    private static void AppendEscape(StringBuilder b, char c)
    {
        switch (c)
        {
            case '\n': b.Append("\\n"); break;
            case '\r': b.Append("\\r"); break;
            case '\t': b.Append("\\t"); break;
            default: b.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture)); break;
        }
    }

    // In a whole message only what breaks or hides the line is escaped (a pair of surrogates is a character).
    private static bool Breaks(string text, int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c)) return i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]);
        if (char.IsLowSurrogate(c)) return i == 0 || !char.IsHighSurrogate(text[i - 1]);
        return Invisible(c);
    }

    private static bool Invisible(char c)
    {
        if (char.IsControl(c) || char.IsSurrogate(c)) return true;
        var category = char.GetUnicodeCategory(c);
        return category is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
    }
}
