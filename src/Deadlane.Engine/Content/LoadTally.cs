using Deadlane.Engine.Scenes;

namespace Deadlane.Engine.Content;

/// <summary>
/// The objects one load has made so far, the templates it built on the way included, so that content that would
/// make far too many is stopped while it is being read, not after. The count a load is judged by is the one the
/// loader works out from the files (<see cref="TemplateLibrary"/>): whatever this tally stops, that count refuses too.
/// </summary>
internal sealed class LoadTally
{
    private int open;
    private long made;

    /// <summary>Starts a load; a load inside another (a template built while a level is read) adds to the outer one.</summary>
    public void Begin()
    {
        if (open++ == 0) made = 0;
    }

    public void End() => open--;

    public void Add(int objects, string file, string? where)
    {
        made += objects;
        if (made > ContentLimits.MaxObjectsPerLoad) throw TooMany(file, where, made);
    }

    public static ContentException TooMany(string file, string? where, long objects) =>
        new(file, where, null, $"makes {objects} objects or more with the templates it uses; one load makes at most {ContentLimits.MaxObjectsPerLoad}");
}
