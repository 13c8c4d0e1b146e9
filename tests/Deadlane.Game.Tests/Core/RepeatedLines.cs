using System.Text.Json;

namespace Deadlane.Game.Tests.Core;

/// <summary>
/// Finds the longest block of lines two content files share, the sign of something copied from one level into
/// another that belongs in a template. The rule:
/// - lines are compared with their indentation and trailing spaces trimmed;
/// - a line of nothing but brackets, braces and commas is left out (it neither counts nor ends a block): a run of
///   closing braces says nothing about what was copied;
/// - so is a line that only places a template by its name, maybe under an id or a name of its own
///   (<c>{"template": "HUD", "id": "hud"},</c>): placing a shared piece is how a level says it has it, and the piece
///   itself is written once, in templates/. A use that adds anything (a position, a set) is a line like any other;
/// - everything else counts, comments included: a copied comment is a copy.
/// </summary>
internal static class RepeatedLines
{
    /// <summary>A block both files hold: its length in counted lines and where it starts and ends in each (1-based lines).</summary>
    public readonly record struct Block(int Length, int FirstA, int LastA, int FirstB, int LastB, string FirstLine)
    {
        public override string ToString() =>
            Length == 0 ? "nothing" : $"{Length} lines (lines {FirstA}-{LastA} and {FirstB}-{LastB}), from: {FirstLine}";
    }

    public static Block Longest(IReadOnlyList<string> a, IReadOnlyList<string> b)
    {
        var x = Counted(a);
        var y = Counted(b);
        var best = new Block(0, 0, 0, 0, 0, "");
        // run[j] is the length of the shared block that ends at x[i] and y[j]; one row is enough.
        var run = new int[y.Count + 1];
        for (int i = 1; i <= x.Count; i++)
        {
            for (int j = y.Count; j >= 1; j--)
            {
                run[j] = x[i - 1].text == y[j - 1].text ? run[j - 1] + 1 : 0;
                if (run[j] > best.Length)
                    best = new Block(run[j], x[i - run[j]].line, x[i - 1].line, y[j - run[j]].line, y[j - 1].line, x[i - run[j]].text);
            }
        }
        return best;
    }

    /// <summary>Whether a trimmed line counts towards a block.</summary>
    public static bool Counts(string trimmed) =>
        trimmed.Any(c => !char.IsWhiteSpace(c) && "[]{}(),".IndexOf(c) < 0) && !PlacesATemplateOnly(trimmed);

    private static bool PlacesATemplateOnly(string trimmed)
    {
        if (!trimmed.StartsWith('{') || !trimmed.Contains("\"template\"", StringComparison.Ordinal)) return false;
        try
        {
            using var doc = JsonDocument.Parse(trimmed.TrimEnd(','));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            return doc.RootElement.EnumerateObject().All(p =>
                p.Name is "template" or "id" or "name" && p.Value.ValueKind == JsonValueKind.String);
        }
        catch (JsonException)
        {
            return false; // part of an object that goes on over the next lines
        }
    }

    private static List<(string text, int line)> Counted(IReadOnlyList<string> lines)
    {
        var counted = new List<(string, int)>(lines.Count);
        for (int i = 0; i < lines.Count; i++)
        {
            string t = lines[i].Trim();
            if (Counts(t)) counted.Add((t, i + 1));
        }
        return counted;
    }
}
