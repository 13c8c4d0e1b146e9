namespace Deadlane.Engine.Core;

/// <summary>One named stage of the frame.</summary>
public sealed record FrameStage(string Name, Action Run);
