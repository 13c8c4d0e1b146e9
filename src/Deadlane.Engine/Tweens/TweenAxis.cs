namespace Deadlane.Engine.Tweens;

/// <summary>One axis of a position.</summary>
public enum TweenAxis { X, Y, Z }
