using Deadlane.Engine.Audio;
using Deadlane.Engine.Input;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;
using Deadlane.Game.Flow.Settings;
using Deadlane.Game.Player;

namespace Deadlane.Game.Flow;

/// <summary>
/// The pause menu: the Pause action (Escape or a gamepad's start button, unless remapped) or the menu's resume button flip the game between running
/// (time scale 1, audio playing, menu hidden) and paused (time scale 0, audio paused, menu shown). When its scene
/// goes, a paused game is let go, so a restart or a menu chosen from the pause menu never starts frozen. It reads its own
/// copy of the input map, enabling only Pause, so the player's movement wrapper being off does not stop the pause.
/// Over the pause menu the settings screen may be open: the pause key then closes it, back to the pause menu, and
/// resuming closes it too. A key the UI's focus took as back (it pressed a screen's back button) does not also pause.
/// </summary>
public sealed class PauseManager : Component
{
    public Canvas? pauseMenu;
    public SettingsScreen? settings;
    public bool isPaused;

    private PlayerInput? inputs;
    private AudioService? audio;
    private UiFocus? focus;

    protected override void OnCreate()
    {
        inputs = new PlayerInput(Runtime.Get<InputSystem>());
    }

    protected override void OnEnable()
    {
        inputs?.Player.Pause.Enable();
    }

    protected override void OnStart()
    {
        audio = Runtime.Get<AudioService>();
        focus = Runtime.Get<UiFocus>();
    }

    protected override void OnUpdate()
    {
        if (inputs is null || !inputs.Player.Pause.WasPressedThisFrame()) return;
        // The focus took the key as back (a screen's BACK or CLOSE was pressed, a carried icon put down).
        if (focus is { BackTaken: true }) return;
        if (isPaused && settings is not null && settings.IsShown) settings.Hide();
        else TogglePause();
    }

    /// <summary>The resume button: flips the pause, like Escape.</summary>
    public void Resume() => TogglePause();

    public void Quit() => Runtime.Quit();

    private void TogglePause()
    {
        isPaused = !isPaused;
        if (!isPaused) settings?.Hide();
        if (pauseMenu is not null && pauseMenu.Enabled != isPaused) pauseMenu.Enabled = isPaused;
        if (audio is not null) audio.Paused = isPaused;
        Time.TimeScale = isPaused ? 0f : 1f;
    }

    protected override void OnDisable()
    {
        inputs?.Player.Pause.Disable();
        if (!isPaused) return;
        isPaused = false;
        if (audio is not null) audio.Paused = false;
        Time.TimeScale = 1f;
    }

    protected override void OnDestroy()
    {
        inputs?.Dispose();
    }
}
