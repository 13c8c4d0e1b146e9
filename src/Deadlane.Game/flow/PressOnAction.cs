using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Input;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;
using Deadlane.Game.Player;

namespace Deadlane.Game.Flow;

/// <summary>
/// Lets a key or gamepad button press the button on this object: when the input map's <see cref="action"/> is
/// pressed (START: Enter or the gamepad's south button, unless the player moved them) the button is pressed as a
/// click would press it, but only while a click could reach it: shown, interactable and the topmost thing at its
/// centre, so a key never presses START through the pause menu. It reads its own copy of the input map, with only
/// that action enabled. While the focus ring is shown, the focus's confirm takes the key instead.
/// </summary>
public sealed class PressOnAction : Component
{
    public string action = "StartRun";

    private PlayerInput? inputs;
    private InputAction? pressed;
    private Button? button;
    private UiSystem? ui;
    private UiFocus? focus;

    protected override void OnCreate()
    {
        button = GetComponent<Button>();
        ui = Runtime.Get<UiSystem>();
        focus = Runtime.Get<UiFocus>();
        inputs = new PlayerInput(Runtime.Get<InputSystem>());
        pressed = inputs.FindAction(action)
            ?? throw new InvalidOperationException($"the input map has no action {MessageText.Quote(action)} for the button {MessageText.Quote(Name)}");
    }

    protected override void OnEnable() => pressed?.Enable();

    protected override void OnDisable() => pressed?.Disable();

    protected override void OnDestroy() => inputs?.Dispose();

    protected override void OnUpdate()
    {
        if (pressed is null || !pressed.WasPressedThisFrame() || button is null || ui is null || !button.Interactable) return;
        // With the ring shown the key is the focus's confirm: it pressed what it stands on, and only that.
        if (focus is { ConfirmTaken: true }) return;
        // The hit test runs only on a press: whatever covers the button takes the press from it, as from a click.
        var hit = ui.HitTest(ui.ScreenRect(button.Rect).Center);
        for (var t = hit?.Transform; t is not null; t = t.Parent)
            if (t.SceneObject == SceneObject) { button.Press(); return; }
    }
}
