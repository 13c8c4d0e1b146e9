/*
 * Turns the textual binding paths of an input asset into small value records, so that reading
 * input each update needs no string work. TryResolve sorts a binding into composite, composite
 * part, Button control or 2-D source, and gives either a ResolvedBinding or the field at fault
 * with a message for it. InputAction keeps these records, swaps in an override's control through
 * WithControl, and switches on Source when it computes its value. Part ties consecutive records
 * together: a composite's parts are the records after it, up to the first whose Part is None.
 */
using Deadlane.Engine.Diagnostics;

namespace Deadlane.Engine.Input;

/// <summary>
/// Composite is the zero value, so a default ResolvedBinding reads as a composite and not as an
/// empty binding.
/// </summary>
internal enum ControlSource : byte { Composite, Key, Button, GamepadLeftStick, JoystickStick, XRPrimary2DAxis }

/// <summary>
/// None ends a composite's run: InputAction.Compute gathers the records after a composite while
/// their Part is not None, so with Composite, Up, Down, Composite the second composite closes the
/// first.
/// </summary>
internal enum CompositePart : byte { None, Up, Down, Left, Right }

/// <summary>What a binding reads, resolved once at load (and again on a remap) so an update only switches on a byte.</summary>
internal readonly record struct ResolvedBinding(ControlSource Source, InputDeviceKind Device, Key Key, GamepadButton Button, CompositePart Part)
{
    /// <summary>A key or a gamepad button: what a binding override may replace.</summary>
    public bool IsSingleControl => Source is ControlSource.Key or ControlSource.Button;

    /// <summary>The same binding reading another single control (a composite's part keeps its part).</summary>
    public ResolvedBinding WithControl(InputControl control) => control.Kind == InputDeviceKind.Keyboard
        ? this with { Source = ControlSource.Key, Device = InputDeviceKind.Keyboard, Key = control.Key, Button = default }
        : this with { Source = ControlSource.Button, Device = InputDeviceKind.Gamepad, Key = Key.None, Button = control.Button };
}

/// <summary>
/// The binding paths this engine understands: "&lt;Gamepad&gt;/leftStick", "&lt;Joystick&gt;/stick",
/// "&lt;XRController&gt;/{Primary2DAxis}", "&lt;Keyboard&gt;/KEY" (any <see cref="KeyNames"/> name, as a part of a
/// composite or of a Button action), the gamepad's buttons (see <see cref="InputControlPath"/>, likewise), and the 2-D
/// composite "Dpad" (also written "2DVector") with parts up, down, left and right. A Button action takes single keys
/// and buttons only.
/// </summary>
internal static class BindingPaths
{
    /// <summary>
    /// On false, field names the binding's member at fault and problem says why; resolved is then
    /// just the default, so test the result before using it. On true, problem is empty and field
    /// still holds "path".
    /// </summary>
    public static bool TryResolve(in InputBinding b, InputActionType actionType, out ResolvedBinding resolved, out string field, out string problem)
    {
        resolved = default;
        field = "path";
        string path = b.Path ?? "";
        bool button = actionType == InputActionType.Button;
        if (b.IsComposite)
        {
            if (button) { problem = $"{MessageText.Quote(path)} is a composite; a Button action takes single keys and gamepad buttons"; return false; }
            if (b.IsPartOfComposite) { field = "isPartOfComposite"; problem = "a binding cannot be a composite and a part of one at once"; return false; }
            if (path.Equals("Dpad", StringComparison.OrdinalIgnoreCase) || path.Equals("2DVector", StringComparison.OrdinalIgnoreCase))
            {
                // Keyboard is only a filler here: InputAction.ApplyFilter passes composites before
                // it looks at the device, and the parts carry their own.
                resolved = new ResolvedBinding(ControlSource.Composite, InputDeviceKind.Keyboard, Key.None, default, CompositePart.None);
                problem = "";
                return true;
            }
            problem = $"{MessageText.Quote(path)} is not a known composite (Dpad, 2DVector)";
            return false;
        }

        int slash = path.IndexOf('/');
        // The slash test must come first, since a path without one gives -1, which AsSpan would
        // reject with an exception.
        if (slash < 0 || !InputDeviceNames.TryParseLayout(path.AsSpan(0, slash), out var device))
        {
            problem = $"{MessageText.Quote(path)} is not a known binding path (<Gamepad>/leftStick, <Keyboard>/w, <Joystick>/stick, <XRController>/{{Primary2DAxis}}, Dpad)";
            return false;
        }
        var control = path.AsSpan(slash + 1);
        bool single = InputControlPath.TryParse(path, out var one);

        if (b.IsPartOfComposite)
        {
            var part = ParsePart(b.Name);
            if (part == CompositePart.None) { field = "name"; problem = $"part name {MessageText.Quote(b.Name)} is not one of up, down, left, right"; return false; }
            if (!single)
            {
                problem = $"{MessageText.Quote(path)} is not a keyboard key or gamepad button; the parts of a Dpad composite are keys or buttons";
                return false;
            }
            // Only the part survives from this record, as WithControl replaces source, device, key
            // and button: "<Keyboard>/w" named "Up" ends as Key, Keyboard, Part Up.
            resolved = new ResolvedBinding(ControlSource.Key, device, Key.None, default, part).WithControl(one);
            problem = "";
            return true;
        }
        if (button)
        {
            if (!single)
            {
                problem = $"{MessageText.Quote(path)} is not a keyboard key or gamepad button; a Button action takes single keys and gamepad buttons";
                return false;
            }
            resolved = new ResolvedBinding(ControlSource.Key, device, Key.None, default, CompositePart.None).WithControl(one);
            problem = "";
            return true;
        }

        // What is left is a lone binding of an action that is not a Button, so it must give a 2-D
        // value by itself; a single key or button gets its own message.
        ControlSource source;
        if (device == InputDeviceKind.Gamepad && control.Equals("leftStick", StringComparison.OrdinalIgnoreCase)) source = ControlSource.GamepadLeftStick;
        else if (device == InputDeviceKind.Joystick && control.Equals("stick", StringComparison.OrdinalIgnoreCase)) source = ControlSource.JoystickStick;
        else if (device == InputDeviceKind.XRController &&
                 (control.Equals("{Primary2DAxis}", StringComparison.OrdinalIgnoreCase) || control.Equals("primary2DAxis", StringComparison.OrdinalIgnoreCase)))
            source = ControlSource.XRPrimary2DAxis;
        else if (single)
        {
            problem = $"{MessageText.Quote(path)} is a single {(one.Kind == InputDeviceKind.Keyboard ? "key" : "gamepad button")} and gives no 2-D value; bind it as a part of a Dpad composite or to a Button action";
            return false;
        }
        else
        {
            problem = $"{MessageText.Quote(path)} names no control this engine reads";
            return false;
        }
        resolved = new ResolvedBinding(source, device, Key.None, default, CompositePart.None);
        problem = "";
        return true;
    }

    /// <summary>
    /// Case is ignored, so "Up" and "up" are equal; a null or unknown name gives None, which
    /// TryResolve reports against the name field.
    /// </summary>
    private static CompositePart ParsePart(string? name) => name?.ToLowerInvariant() switch
    {
        "up" => CompositePart.Up,
        "down" => CompositePart.Down,
        "left" => CompositePart.Left,
        "right" => CompositePart.Right,
        _ => CompositePart.None,
    };
}
