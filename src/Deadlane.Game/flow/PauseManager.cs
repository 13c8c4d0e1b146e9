using Deadlane.Engine.Audio;
using Deadlane.Engine.Input;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;

namespace Deadlane.Game.Flow;

/// <summary>
/// The pause menu: Escape, a gamepad's start button or the menu's resume button flip the game between running
/// (time scale 1, audio playing, menu hidden) and paused (time scale 0, audio paused, menu shown). When its scene
/// goes, a paused game is let go, so a restart or a menu chosen from the pause menu never starts frozen.
/// </summary>
public sealed class PauseManager : Component
{
    public Canvas? pauseMenu;
    public bool isPaused;

    private InputDeviceState? devices;
    private AudioService? audio;

    protected override void OnStart()
    {
        devices = Runtime.Get<InputSystem>()?.Devices;
        audio = Runtime.Get<AudioService>();
    }

    protected override void OnUpdate()
    {
        if (devices is { } d && (d.WasPressedThisFrame(Key.Escape) || d.WasPressedThisFrame(GamepadButton.Start))) TogglePause();
    }

    /// <summary>The resume button: flips the pause, like Escape.</summary>
    public void Resume() => TogglePause();

    public void Quit() => Runtime.Quit();

    private void TogglePause()
    {
        isPaused = !isPaused;
        if (pauseMenu is not null && pauseMenu.Enabled != isPaused) pauseMenu.Enabled = isPaused;
        if (audio is not null) audio.Paused = isPaused;
        Time.TimeScale = isPaused ? 0f : 1f;
    }

    protected override void OnDisable()
    {
        if (!isPaused) return;
        isPaused = false;
        if (audio is not null) audio.Paused = false;
        Time.TimeScale = 1f;
    }
}
