namespace Deadlane.Engine.Animation;

/// <summary>One clip event: at <see cref="Time"/> seconds into the clip, call <see cref="Operation"/> by name.</summary>
public readonly record struct AnimationEvent(float Time, string Operation);
