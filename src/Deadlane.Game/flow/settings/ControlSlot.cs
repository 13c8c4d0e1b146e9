using Deadlane.Engine.Input;

namespace Deadlane.Game.Flow.Settings;

/// <summary>
/// One binding of the input map that takes a single key or button (a part of the movement keys, a binding of a
/// button action), as the controls screen shows and changes it.
/// </summary>
public sealed record ControlSlot(InputAction Action, int Index, InputDeviceKind Device, string Caption)
{
    public Guid Id => Action.Bindings[Index].Id ?? Guid.Empty;

    /// <summary>The control the input map ships with.</summary>
    public string ShippedPath => Action.Bindings[Index].Path ?? "";

    /// <summary>The control it reads now: the player's own, else the shipped one.</summary>
    public string CurrentPath => Action.GetEffectivePath(Index);

    /// <summary>Whether the two paths name one control ("&lt;Keyboard&gt;/D" and "&lt;Keyboard&gt;/d" do).</summary>
    public static bool SameControl(string a, string b) =>
        InputControlPath.TryParse(a, out var first) && InputControlPath.TryParse(b, out var second) && first == second;
}
