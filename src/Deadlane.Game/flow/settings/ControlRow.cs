using Deadlane.Engine.Input;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Settings;
using Deadlane.Engine.UI;

namespace Deadlane.Game.Flow.Settings;

/// <summary>
/// One action of the controls screen with its three bindings: the key, the second key and the gamepad button.
/// <see cref="action"/> names the input map's action and, for the movement keys, <see cref="part"/> the direction
/// (left, right, up, down). A slot the map does not have shows "-" and takes no press. The labels follow every
/// change of the player's bindings; the slot that waits for a new key shows "...".
/// </summary>
public sealed class ControlRow : Component
{
    public string action = "";
    public string part = "";
    public Text? caption;
    public Text? keyText;
    public Text? altKeyText;
    public Text? gamepadText;

    private ControlsScreen? screen;
    private PlayerSettings settings = null!;
    private ControlSlot? key;
    private ControlSlot? altKey;
    private ControlSlot? gamepad;

    /// <summary>The action as the player reads it ("MOVE RIGHT").</summary>
    public string Caption => caption?.Value is { Length: > 0 } shown ? shown : action.ToUpperInvariant();

    protected override void OnCreate() => settings = Runtime.Require<PlayerSettings>();

    protected override void OnStart()
    {
        screen = GetComponentInParent<ControlsScreen>()
            ?? throw new InvalidOperationException("a control row belongs under a controls screen");
        var slots = screen.SlotsOf(this);
        key = slots.FirstOrDefault(s => s.Device == InputDeviceKind.Keyboard);
        altKey = slots.Where(s => s.Device == InputDeviceKind.Keyboard).Skip(1).FirstOrDefault();
        gamepad = slots.FirstOrDefault(s => s.Device == InputDeviceKind.Gamepad);
        Refresh();
    }

    protected override void OnEnable() => settings.Changed += Refresh;

    protected override void OnDisable() => settings.Changed -= Refresh;

    public void ListenKey() => screen?.Listen(key);
    public void ListenAltKey() => screen?.Listen(altKey);
    public void ListenGamepad() => screen?.Listen(gamepad);

    public void Refresh()
    {
        if (screen is null) return; // not started yet: the start writes the labels
        Write(keyText, key);
        Write(altKeyText, altKey);
        Write(gamepadText, gamepad);
    }

    private void Write(Text? text, ControlSlot? slot)
    {
        if (text is null) return;
        string shown = slot is null ? "-" : screen!.Listening == slot ? "..." : InputControlPath.DisplayName(slot.CurrentPath);
        if (text.Value != shown) text.Value = shown;
    }
}
