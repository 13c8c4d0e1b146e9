/*
 * Pins down the text that MessageText makes of names, values and whole messages. Quote escapes a
 * value, puts it between single quotes and cuts it at a limit; Shown does the same without the
 * quotes; OneLine takes a finished message and keeps it on one line, cutting long values quoted
 * inside it. The tests go from single characters to cuts at awkward places, and end with a quoted
 * value passing through OneLine unchanged.
 */
using Deadlane.Engine.Diagnostics;

namespace Deadlane.Engine.Tests.Logging;

/// <summary>How a message shows a name or value: escaped, between single quotes, cut at the limit with its length.</summary>
public class MessageTextTests
{
    /// <summary>
    /// Expected strings are escaped twice: "\\n" in the source is a backslash and an n in the
    /// output. Apostrophes and backslashes are escaped as well, so a quote inside the value can't
    /// be taken for its end. Null reads like the empty string.
    /// </summary>
    [Theory]
    [InlineData("Level1", "'Level1'")]
    [InlineData("", "''")]
    [InlineData(null, "''")]
    [InlineData("two\nlines", "'two\\nlines'")]
    [InlineData("cr\r tab\t", "'cr\\r tab\\t'")]
    [InlineData("nul\0", "'nul\\u0000'")]
    [InlineData("\u001b[2J\u0007", "'\\u001b[2J\\u0007'")]
    [InlineData("del\u007f c1\u0085", "'del\\u007f c1\\u0085'")]
    [InlineData("line\u2028para\u2029", "'line\\u2028para\\u2029'")]
    [InlineData("rtl\u202eoverride\u200b", "'rtl\\u202eoverride\\u200b'")]
    [InlineData("it's", "'it\\'s'")]
    [InlineData("a\\b", "'a\\\\b'")]
    [InlineData("\\n as text", "'\\\\n as text'")]
    [InlineData("grinning \U0001F600 stays", "'grinning \U0001F600 stays'")]
    [InlineData("é ü ж 中", "'é ü ж 中'")]
    public void A_value_is_quoted_with_its_invisible_characters_escaped(string? value, string quoted)
    {
        Assert.Equal(quoted, MessageText.Quote(value));
    }

    [Fact]
    public void A_lone_surrogate_is_escaped_and_a_pair_is_kept()
    {
        // Built at run time: an attribute's string cannot carry half a pair.
        Assert.Equal("'lone\\ud800 high'", MessageText.Quote("lone" + (char)0xD800 + " high"));
        Assert.Equal("'end\\udc00'", MessageText.Quote("end" + (char)0xDC00));
        // OneLine escapes half a pair in the same way but adds no quotes.
        Assert.Equal("lone\\ud800", MessageText.OneLine("lone" + (char)0xD800));
    }

    [Fact]
    public void A_value_of_any_kind_is_quoted_as_its_invariant_text()
    {
        // The casts choose the overload that takes an object. The number must keep its point even
        // where the current culture writes a comma.
        Assert.Equal("'1.5'", MessageText.Quote((object)1.5));
        Assert.Equal("'Friday'", MessageText.Quote((object)DayOfWeek.Friday));
        Assert.Equal("''", MessageText.Quote((object?)null));
    }

    /// <summary>
    /// 160 is the last length kept whole and 161 the first that is cut.
    /// </summary>
    [Theory]
    [InlineData(160, false)]
    [InlineData(161, true)]
    [InlineData(100_000, true)]
    public void A_value_longer_than_the_limit_is_cut_with_the_mark_and_its_length(int length, bool cut)
    {
        string quoted = MessageText.Quote(new string('a', length));
        if (!cut)
        {
            Assert.Equal($"'{new string('a', length)}'", quoted);
            return;
        }
        // The three dots count toward the limit, the quotes and the length note do not: 161
        // letters become 157, then the dots, then "(161 characters)", the length before the cut.
        Assert.Equal($"'{new string('a', MessageText.MaxQuoted - 3)}...' ({length} characters)", quoted);
    }

    [Fact]
    public void A_cut_never_splits_an_escape_nor_a_pair_of_surrogates()
    {
        // 79 visible characters, then escapes of six characters each: the cut falls at a whole escape.
        string escapes = new string('a', 79) + string.Concat(Enumerable.Repeat("\u0001", 40));
        string quoted = MessageText.Quote(escapes);
        // Takes what stands between the opening quote and the dots.
        string inside = quoted[1..quoted.IndexOf("...'", StringComparison.Ordinal)];
        Assert.True(inside.Length <= MessageText.MaxQuoted - 3);
        // After the 79 letters there must be whole escapes of six characters; a remainder would
        // mean one was cut through.
        Assert.Equal(0, (inside.Length - 79) % 6);
        Assert.EndsWith("\\u0001", inside);

        // Each face is two chars, so a clean cut leaves an even count ending in a low surrogate.
        // The reported length counts chars too: 200 for 100 faces.
        string faces = string.Concat(Enumerable.Repeat("\U0001F600", 100));
        string cutFaces = MessageText.Quote(faces);
        string kept = cutFaces[1..cutFaces.IndexOf("...'", StringComparison.Ordinal)];
        Assert.Equal(0, kept.Length % 2);
        Assert.True(char.IsLowSurrogate(kept[^1]));
        Assert.EndsWith($"' ({faces.Length} characters)", cutFaces);
    }

    [Fact]
    public void The_unquoted_form_is_the_same_without_the_quotes()
    {
        Assert.Equal("assets/levels/a\\nb.json", MessageText.Shown("assets/levels/a\nb.json"));
        Assert.Equal($"{new string('x', MessageText.MaxQuoted - 3)}... (500 characters)", MessageText.Shown(new string('x', 500)));
    }

    /// <summary>
    /// Backslashes and apostrophes stay as they are here, unlike in Quote, because the message
    /// isn't being put between quotes.
    /// </summary>
    [Theory]
    [InlineData("plain line", "plain line")]
    [InlineData("two\nlines and\ta tab", "two\\nlines and\\ta tab")]
    [InlineData("a path \\ and it's fine", "a path \\ and it's fine")]
    public void A_whole_message_is_kept_on_one_line(string message, string line)
    {
        Assert.Equal(line, MessageText.OneLine(message));
    }

    [Fact]
    public void A_long_value_a_system_message_quotes_is_cut_as_a_quoted_one_is()
    {
        string path = "/tmp/" + new string('x', 5000);
        string line = MessageText.OneLine($"could not write ({"Could not find a part of the path '" + path + "'."}) so it stays");
        // Of the MaxQuoted - 3 characters kept, "/tmp/" takes five, which leaves MaxQuoted - 8 of
        // the x's. The length given is that of the whole path, 5005.
        Assert.Equal($"could not write (Could not find a part of the path '/tmp/{new string('x', MessageText.MaxQuoted - 8)}...' ({path.Length} characters).) so it stays", line);
        // What the helper quoted passes unchanged.
        string quoted = $"a {MessageText.Quote(path)} b";
        // If this changed the text, a value quoted early and sent through OneLine later would be
        // cut or escaped twice.
        Assert.Equal(quoted, MessageText.OneLine(quoted));
    }
}
