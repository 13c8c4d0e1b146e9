using Deadlane.Engine.Scenes;

namespace Deadlane.Engine.Content;

/// <summary>Where a value being read sits in its file, so that a reader can report a fault there.</summary>
public readonly struct ContentValueSite
{
    internal ContentValueSite(string file, string? where, string? field)
    {
        File = file;
        Where = where;
        Field = field;
    }

    public string File { get; }
    public string? Where { get; }
    public string? Field { get; }

    /// <summary>The one-line fault for this place; throw it.</summary>
    public ContentException Fail(string problem) => new(File, Where, Field, problem);
}
