namespace Deadlane.Engine.Input;

/// <summary>
/// A gamepad's buttons by their place: the four face buttons, the middle pair, the shoulders, the D-pad.
/// New buttons go at the end: recorded sessions and per-button tables count on these values.
/// </summary>
public enum GamepadButton
{
    South, East, West, North, Start, Select, LeftShoulder, RightShoulder,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}
