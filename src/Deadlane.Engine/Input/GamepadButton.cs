namespace Deadlane.Engine.Input;

/// <summary>A gamepad's buttons by their place: the four face buttons, the middle pair, the shoulders.</summary>
public enum GamepadButton
{
    South, East, West, North, Start, Select, LeftShoulder, RightShoulder,
}
