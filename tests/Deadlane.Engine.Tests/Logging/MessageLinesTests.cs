/*
 * Checks MessageLines.Problem, which returns null for a line in good form and something else for a
 * bad one, against the flag in each row.
 */
using Deadlane.Engine.Diagnostics;
using Deadlane.Tests.Shared;

namespace Deadlane.Engine.Tests.Logging;

/// <summary>The suite's check of warning and error lines finds what breaks the form and passes what keeps it.</summary>
public class MessageLinesTests
{
    /// <summary>
    /// The 100,000-character value passes because Quote has cut it first; the same kind of value
    /// put raw between quotes fails from MaxQuoted + 1 characters on.
    /// </summary>
    public static TheoryData<string, bool> Lines() => new()
    {
        { "Level1.json: object 'Box': field 'BoxCollider.Size' expects a number", true },
        { "the file's name and it's fine", true },
        { $"scene {MessageText.Quote(new string('x', 100_000))} is not in the build list", true },
        { $"{MessageText.Quote("it's")} and {MessageText.Quote("a\\b")}", true },
        { "two\nlines", false },
        { "raw \u001b[31m escape", false },
        { "a separator\u2028inside", false },
        { $"scene '{new string('x', MessageText.MaxQuoted + 1)}' is not in the build list", false },
        { $"first 'short', then '{new string('y', 500)}'", false },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_passes_when_it_is_one_line_and_each_quoted_value_is_within_the_limit(string line, bool passes)
    {
        Assert.Equal(passes, MessageLines.Problem(line) is null);
    }
}
