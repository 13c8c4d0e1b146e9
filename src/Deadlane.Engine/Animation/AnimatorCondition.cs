namespace Deadlane.Engine.Animation;

/// <summary>One test on a parameter (by index into the controller's parameters).</summary>
public readonly record struct AnimatorCondition(int Parameter, AnimatorConditionMode Mode, float Threshold);
