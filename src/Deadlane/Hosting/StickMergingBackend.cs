using Deadlane.Engine.Input;
using Deadlane.Engine.UI;

namespace Deadlane.Hosting;

/// <summary>
/// The device backend the input system sees: the real backend (window or script) first, then the on-screen
/// joystick. While the on-screen stick is held it stands in for the gamepad's left stick, which the input map
/// binds, so touch steering needs no binding of its own.
/// </summary>
public sealed class StickMergingBackend(VirtualStick stick) : IInputBackend
{
    public IInputBackend? Devices { get; set; }

    public void Poll(InputDeviceState state)
    {
        Devices?.Poll(state);
        if (stick.IsHeld) state.GamepadLeftStick = stick.Value;
    }
}
