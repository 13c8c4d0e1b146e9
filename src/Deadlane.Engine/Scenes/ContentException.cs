using Deadlane.Engine.Diagnostics;

namespace Deadlane.Engine.Scenes;

/// <summary>
/// A fault in a content file (level, template, build list, data record, input map, input script).
/// Its message is the one line a developer needs: the file, then the object and the field when known.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string? where, string? field, string problem)
        : base(Format(file, where, field, problem))
    {
        File = file;
        Where = where;
        Field = field;
        Problem = problem;
    }

    public string File { get; }
    public string? Where { get; }
    public string? Field { get; }
    public string Problem { get; }

    private static string Format(string file, string? where, string? field, string problem)
    {
        var parts = new List<string> { MessageText.Shown(file) };
        if (!string.IsNullOrEmpty(where)) parts.Add(where);
        if (!string.IsNullOrEmpty(field)) parts.Add($"field {MessageText.Quote(field)}");
        // A name read from the file may hold a line break (an escaped "\n" in a key): the quoted parts show it
        // escaped, and the net keeps a file path or any other part on the one line too.
        return MessageText.OneLine(string.Join(": ", parts) + " " + problem);
    }
}
