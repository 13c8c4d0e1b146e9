namespace Deadlane.Engine.Scenes;

/// <summary>One scene of the build: its name, build index and level file.</summary>
public sealed record BuildEntry(string Name, int Index, string Path);
