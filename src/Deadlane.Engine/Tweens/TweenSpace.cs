namespace Deadlane.Engine.Tweens;

/// <summary>Whether a rotation tween reads and writes the world rotation or the rotation relative to the parent.</summary>
public enum TweenSpace { World, Local }
