namespace Deadlane.Engine.Input;

/// <summary>Facts about <see cref="GamepadButton"/> that tables and loops need.</summary>
public static class GamepadButtons
{
    /// <summary>One past the highest button value; sizes per-button tables.</summary>
    public const int Count = (int)GamepadButton.DpadRight + 1;

    /// <summary>Whether <paramref name="button"/> is one of the enum's buttons (not a cast out of range).</summary>
    public static bool IsValid(GamepadButton button) => button >= GamepadButton.South && (int)button < Count;
}
