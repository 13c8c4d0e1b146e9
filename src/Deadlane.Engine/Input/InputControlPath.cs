namespace Deadlane.Engine.Input;

/// <summary>
/// Binding paths of single controls, for binding overrides and controls screens. A key is
/// "&lt;Keyboard&gt;/NAME" with any <see cref="KeyNames"/> name; a gamepad button is "&lt;Gamepad&gt;/buttonSouth",
/// buttonEast, buttonWest, buttonNorth, start, select, leftShoulder, rightShoulder, dpad/up, dpad/down,
/// dpad/left or dpad/right. Letter case is free when parsing; <see cref="PathOf(Key)"/> and
/// <see cref="PathOf(GamepadButton)"/> give the canonical spelling the shipped asset uses ("&lt;Keyboard&gt;/rightArrow"),
/// from tables built once, so a screen can ask every frame without allocating.
/// </summary>
public static class InputControlPath
{
    private const string KeyboardPrefix = "<Keyboard>/";
    private const string GamepadPrefix = "<Gamepad>/";

    private static readonly string[] buttonControls =
    {
        "buttonSouth", "buttonEast", "buttonWest", "buttonNorth", "start", "select", "leftShoulder", "rightShoulder",
        "dpad/up", "dpad/down", "dpad/left", "dpad/right",
    };

    private static readonly string[] buttonLabels =
    {
        "PAD A", "PAD B", "PAD X", "PAD Y", "START", "SELECT", "LB", "RB",
        "D-PAD UP", "D-PAD DOWN", "D-PAD LEFT", "D-PAD RIGHT",
    };

    private static readonly string[] keyPaths = BuildKeyPaths();
    private static readonly string[] buttonPaths = Array.ConvertAll(buttonControls, c => GamepadPrefix + c);

    /// <summary>Parses the path of one key or gamepad button; false for anything else (sticks, composites, null).</summary>
    public static bool TryParse(string? path, out InputControl control)
    {
        control = default;
        if (path is null) return false;
        int slash = path.IndexOf('/');
        if (slash < 0 || !InputDeviceNames.TryParseLayout(path.AsSpan(0, slash), out var device)) return false;
        var name = path.AsSpan(slash + 1);
        if (device == InputDeviceKind.Keyboard)
        {
            if (!KeyNames.TryParse(name.ToString(), out var key)) return false;
            control = InputControl.Of(key);
            return true;
        }
        if (device != InputDeviceKind.Gamepad) return false;
        for (int i = 0; i < buttonControls.Length; i++)
        {
            if (!name.Equals(buttonControls[i], StringComparison.OrdinalIgnoreCase)) continue;
            control = InputControl.Of((GamepadButton)i);
            return true;
        }
        return false;
    }

    /// <summary>"&lt;Keyboard&gt;/l", "&lt;Keyboard&gt;/rightArrow", "&lt;Keyboard&gt;/f11", "&lt;Keyboard&gt;/digit1".</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="key"/> is <see cref="Key.None"/> or not a key</exception>
    public static string PathOf(Key key) =>
        KeyNames.IsValid(key) ? keyPaths[(int)key] : throw new ArgumentOutOfRangeException(nameof(key), key, "not a keyboard key");

    /// <summary>"&lt;Gamepad&gt;/buttonSouth", "&lt;Gamepad&gt;/dpad/left", ...</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="button"/> is not a gamepad button</exception>
    public static string PathOf(GamepadButton button) =>
        GamepadButtons.IsValid(button) ? buttonPaths[(int)button] : throw new ArgumentOutOfRangeException(nameof(button), button, "not a gamepad button");

    /// <summary>
    /// A short upper-case ASCII label for a screen (its font has ASCII only): "D", "1", "LEFT", "ESC", "SPACE", "F11",
    /// "PAD A", "START", "LB", "D-PAD UP", "LEFT STICK". A path this engine does not know comes back unchanged.
    /// </summary>
    public static string DisplayName(string path)
    {
        if (TryParse(path, out var control))
            return control.Kind == InputDeviceKind.Gamepad ? buttonLabels[(int)control.Button] : KeyLabel(control.Key);
        int slash = path.IndexOf('/');
        if (slash > 0 && InputDeviceNames.TryParseLayout(path.AsSpan(0, slash), out var device))
        {
            var name = path.AsSpan(slash + 1);
            if (device == InputDeviceKind.Gamepad && name.Equals("leftStick", StringComparison.OrdinalIgnoreCase)) return "LEFT STICK";
            if (device == InputDeviceKind.Joystick && name.Equals("stick", StringComparison.OrdinalIgnoreCase)) return "STICK";
            if (device == InputDeviceKind.XRController &&
                (name.Equals("{Primary2DAxis}", StringComparison.OrdinalIgnoreCase) || name.Equals("primary2DAxis", StringComparison.OrdinalIgnoreCase)))
                return "XR STICK";
        }
        return path;
    }

    private static string KeyLabel(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        Key.UpArrow => "UP",
        Key.DownArrow => "DOWN",
        Key.LeftArrow => "LEFT",
        Key.RightArrow => "RIGHT",
        Key.Escape => "ESC",
        _ => key.ToString().ToUpperInvariant(),
    };

    private static string[] BuildKeyPaths()
    {
        var paths = new string[KeyNames.Count];
        for (int i = 1; i < paths.Length; i++)
        {
            string name = ((Key)i).ToString();
            paths[i] = KeyboardPrefix + char.ToLowerInvariant(name[0]) + name[1..];
        }
        return paths;
    }
}
