namespace Deadlane.Engine.SceneModel;

/// <summary>The engine's own tag names; a game adds its vocabulary as plain strings.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string MainCamera = "MainCamera";
}
