namespace Deadlane.Engine.Input;

/// <summary>How an action reports changes.</summary>
public enum InputActionType
{
    /// <summary>Started when the value leaves zero, performed on every change while non-zero, canceled on return to zero.</summary>
    Value,

    /// <summary>Performed on every change, zero included; never started or canceled.</summary>
    PassThrough,
}
