namespace Deadlane.Engine.Input;

/// <summary>
/// One single control a binding can name: a keyboard key (<see cref="Kind"/> Keyboard, <see cref="Key"/> set) or a
/// gamepad button (<see cref="Kind"/> Gamepad, <see cref="Button"/> set; <see cref="Key"/> is <see cref="Input.Key.None"/>).
/// </summary>
public readonly record struct InputControl(InputDeviceKind Kind, Key Key, GamepadButton Button)
{
    public static InputControl Of(Key key) => new(InputDeviceKind.Keyboard, key, default);

    public static InputControl Of(GamepadButton button) => new(InputDeviceKind.Gamepad, Key.None, button);

    /// <summary>The canonical binding path ("&lt;Keyboard&gt;/escape", "&lt;Gamepad&gt;/start").</summary>
    public string Path => Kind == InputDeviceKind.Keyboard ? InputControlPath.PathOf(Key) : InputControlPath.PathOf(Button);

    public override string ToString() => Path;
}
