using System.Numerics;

namespace Deadlane.Engine.UI;

/// <summary>
/// The stick of the on-screen joystick, as a service for the input system to read as the gamepad's left
/// stick: x right, y up, length at most 1. <see cref="UiSystem.Install"/> registers one with the runtime.
/// Contract: while no joystick holds it, <see cref="Value"/> is zero and <see cref="IsHeld"/> false; a release
/// by a joystick that does not hold it changes nothing, so two pads cannot cancel each other.
/// </summary>
public sealed class VirtualStick
{
    private object? holder;

    public Vector2 Value { get; private set; }
    public bool IsHeld => holder is not null;

    /// <summary>Sets the value on behalf of <paramref name="owner"/>, which then holds the stick.</summary>
    public void Hold(object owner, Vector2 value)
    {
        holder = owner;
        Value = value;
    }

    public void Release(object owner)
    {
        if (!ReferenceEquals(holder, owner)) return;
        holder = null;
        Value = Vector2.Zero;
    }
}
