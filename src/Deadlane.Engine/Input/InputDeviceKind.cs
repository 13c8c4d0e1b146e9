namespace Deadlane.Engine.Input;

/// <summary>The kinds of device a binding or a control scheme can name ("&lt;Keyboard&gt;", "&lt;Gamepad&gt;", ...).</summary>
public enum InputDeviceKind
{
    Keyboard,
    Mouse,
    Gamepad,
    Joystick,
    XRController,
    Touchscreen,
}

internal static class InputDeviceNames
{
    /// <summary>Parses "&lt;Keyboard&gt;" (the layout in angle brackets), any letter case.</summary>
    public static bool TryParseLayout(ReadOnlySpan<char> layout, out InputDeviceKind kind)
    {
        kind = default;
        if (layout.Length < 3 || layout[0] != '<' || layout[^1] != '>') return false;
        var name = layout[1..^1];
        foreach (var k in Enum.GetValues<InputDeviceKind>())
        {
            if (name.Equals(k.ToString(), StringComparison.OrdinalIgnoreCase)) { kind = k; return true; }
        }
        return false;
    }
}
