namespace Deadlane.Engine.Tweens;

/// <summary>How a tween with more than one loop plays its loops.</summary>
public enum LoopType
{
    /// <summary>Every loop jumps back to the start value and plays toward the end again.</summary>
    Restart,

    /// <summary>Loops alternate: one goes to the end value, the next comes back to the start value.</summary>
    Yoyo,
}
