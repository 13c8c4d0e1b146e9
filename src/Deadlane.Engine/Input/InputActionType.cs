namespace Deadlane.Engine.Input;

/// <summary>How an action reports changes.</summary>
public enum InputActionType
{
    /// <summary>Started when the value leaves zero, performed on every change while non-zero, canceled on return to zero.</summary>
    Value,

    /// <summary>Performed on every change, zero included; never started or canceled.</summary>
    PassThrough,

    /// <summary>
    /// A key or gamepad button: reads (1, 0) while any of its bindings is down, (0, 0) otherwise; started and performed
    /// on the press, canceled on the release, like <see cref="Value"/>. Its bindings are single keys or gamepad buttons.
    /// </summary>
    Button,
}
