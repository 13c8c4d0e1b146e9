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
        var parts = new List<string> { file };
        if (!string.IsNullOrEmpty(where)) parts.Add(where);
        if (!string.IsNullOrEmpty(field)) parts.Add($"field '{field}'");
        return Visible(string.Join(": ", parts) + " " + problem);
    }

    /// <summary>
    /// The message as one line: a name read from the file may hold a line break or another control character
    /// (an escaped "\n" in a key), which is shown escaped rather than breaking the line.
    /// </summary>
    private static string Visible(string text)
    {
        bool plain = true;
        foreach (char c in text)
            if (char.IsControl(c)) { plain = false; break; }
        if (plain) return text;
        var b = new System.Text.StringBuilder(text.Length + 8);
        foreach (char c in text)
        {
            if (!char.IsControl(c)) b.Append(c);
            else if (c == '\n') b.Append("\\n");
            else if (c == '\r') b.Append("\\r");
            else if (c == '\t') b.Append("\\t");
            else b.Append("\\u").Append(((int)c).ToString("x4"));
        }
        return b.ToString();
    }
}
