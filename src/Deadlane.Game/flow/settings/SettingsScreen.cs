using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;

namespace Deadlane.Game.Flow.Settings;

/// <summary>
/// The settings screen and the controls screen and sound page behind it, opened from the menu and from the pause
/// menu. One of the three shows at a time: the controls screen or the sound page takes the settings screen's place
/// and gives it back on its BACK. Hiding the screens (BACK, the pause key, or the game resuming) hides all three and
/// ends any wait for a new key.
/// </summary>
public sealed class SettingsScreen : Component
{
    public Canvas? settingsCanvas;
    public Canvas? controlsCanvas;
    public ControlsScreen? controls;
    public Canvas? soundCanvas;

    public bool IsShown => Shown(settingsCanvas) || Shown(controlsCanvas) || Shown(soundCanvas);

    public void Show()
    {
        Set(controlsCanvas, false);
        Set(soundCanvas, false);
        Set(settingsCanvas, true);
    }

    public void Hide()
    {
        controls?.StopListening();
        Set(controlsCanvas, false);
        Set(soundCanvas, false);
        Set(settingsCanvas, false);
    }

    public void ShowSound()
    {
        Set(settingsCanvas, false);
        Set(soundCanvas, true);
    }

    public void HideSound() => Show();

    public void ShowControls()
    {
        Set(settingsCanvas, false);
        Set(controlsCanvas, true);
    }

    public void HideControls()
    {
        controls?.StopListening();
        Show();
    }

    private static bool Shown(Canvas? canvas) => canvas is not null && canvas.Enabled;

    private static void Set(Canvas? canvas, bool shown)
    {
        if (canvas is not null && canvas.Enabled != shown) canvas.Enabled = shown;
    }
}
