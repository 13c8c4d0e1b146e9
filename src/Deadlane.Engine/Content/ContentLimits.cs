namespace Deadlane.Engine.Content;

/// <summary>
/// How far content may nest and how much one load may make, counted and never timed, so that a file is valid or
/// not on every machine alike (docs/level-format.md, "Limits"). Both are far above what the shipped levels need
/// and far below what would exhaust the stack or the memory; beyond either, the load is one
/// <see cref="Scenes.ContentException"/> line and the game stays on the last good scene.
/// </summary>
public static class ContentLimits
{
    /// <summary>
    /// The deepest chain of templates: a template that places or names no other is 1 deep, one that places or
    /// names templates is one deeper than the deepest of them. A level may use templates this deep.
    /// </summary>
    public const int MaxTemplateNesting = 32;

    /// <summary>
    /// The most objects one load makes: the objects of the level (or the template loaded on its own) with those of
    /// every template copy it places, and the objects of every template it uses, each counted once, whether this
    /// run built it earlier or not.
    /// </summary>
    public const int MaxObjectsPerLoad = 1_000_000;
}
