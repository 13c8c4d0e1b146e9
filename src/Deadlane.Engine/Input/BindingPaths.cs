namespace Deadlane.Engine.Input;

internal enum ControlSource : byte { Composite, Key, GamepadLeftStick, JoystickStick, XRPrimary2DAxis }

internal enum CompositePart : byte { None, Up, Down, Left, Right }

/// <summary>What a binding reads, resolved once at load so an update only switches on a byte.</summary>
internal readonly record struct ResolvedBinding(ControlSource Source, InputDeviceKind Device, Key Key, CompositePart Part);

/// <summary>
/// The binding paths this engine understands: "&lt;Gamepad&gt;/leftStick", "&lt;Joystick&gt;/stick",
/// "&lt;XRController&gt;/{Primary2DAxis}", "&lt;Keyboard&gt;/KEY" (any <see cref="KeyNames"/> name, as a part of a
/// composite), and the 2-D composite "Dpad" (also written "2DVector") with parts up, down, left and right.
/// </summary>
internal static class BindingPaths
{
    public static bool TryResolve(in InputBinding b, out ResolvedBinding resolved, out string field, out string problem)
    {
        resolved = default;
        field = "path";
        string path = b.Path ?? "";
        if (b.IsComposite)
        {
            if (b.IsPartOfComposite) { field = "isPartOfComposite"; problem = "a binding cannot be a composite and a part of one at once"; return false; }
            if (path.Equals("Dpad", StringComparison.OrdinalIgnoreCase) || path.Equals("2DVector", StringComparison.OrdinalIgnoreCase))
            {
                resolved = new ResolvedBinding(ControlSource.Composite, InputDeviceKind.Keyboard, Key.None, CompositePart.None);
                problem = "";
                return true;
            }
            problem = $"'{path}' is not a known composite (Dpad, 2DVector)";
            return false;
        }

        int slash = path.IndexOf('/');
        if (slash < 0 || !InputDeviceNames.TryParseLayout(path.AsSpan(0, slash), out var device))
        {
            problem = $"'{path}' is not a known binding path (<Gamepad>/leftStick, <Keyboard>/w, <Joystick>/stick, <XRController>/{{Primary2DAxis}}, Dpad)";
            return false;
        }
        var control = path.AsSpan(slash + 1);

        if (b.IsPartOfComposite)
        {
            var part = ParsePart(b.Name);
            if (part == CompositePart.None) { field = "name"; problem = $"part name '{b.Name}' is not one of up, down, left, right"; return false; }
            if (device != InputDeviceKind.Keyboard || !KeyNames.TryParse(control.ToString(), out var key))
            {
                problem = $"'{path}' is not a keyboard key; the parts of a Dpad composite are keys";
                return false;
            }
            resolved = new ResolvedBinding(ControlSource.Key, device, key, part);
            problem = "";
            return true;
        }

        ControlSource source;
        if (device == InputDeviceKind.Gamepad && control.Equals("leftStick", StringComparison.OrdinalIgnoreCase)) source = ControlSource.GamepadLeftStick;
        else if (device == InputDeviceKind.Joystick && control.Equals("stick", StringComparison.OrdinalIgnoreCase)) source = ControlSource.JoystickStick;
        else if (device == InputDeviceKind.XRController &&
                 (control.Equals("{Primary2DAxis}", StringComparison.OrdinalIgnoreCase) || control.Equals("primary2DAxis", StringComparison.OrdinalIgnoreCase)))
            source = ControlSource.XRPrimary2DAxis;
        else if (device == InputDeviceKind.Keyboard && KeyNames.TryParse(control.ToString(), out _))
        {
            problem = $"'{path}' is a single key and gives no 2-D value; bind it as a part of a Dpad composite";
            return false;
        }
        else
        {
            problem = $"'{path}' names no control this engine reads";
            return false;
        }
        resolved = new ResolvedBinding(source, device, Key.None, CompositePart.None);
        problem = "";
        return true;
    }

    private static CompositePart ParsePart(string? name) => name?.ToLowerInvariant() switch
    {
        "up" => CompositePart.Up,
        "down" => CompositePart.Down,
        "left" => CompositePart.Left,
        "right" => CompositePart.Right,
        _ => CompositePart.None,
    };
}
