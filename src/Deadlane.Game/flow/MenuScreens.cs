using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;

namespace Deadlane.Game.Flow;

/// <summary>
/// The menu's second screens: the settings panel (its labels brought up to date as it opens), and the question
/// before the saved data is deleted. Deleting goes through <see cref="GameStatuse.DelSave"/>, which leaves the
/// settings alone; the menu's continue button follows at once.
/// </summary>
public sealed class MenuScreens : Component
{
    public Canvas? settingsCanvas;
    public Canvas? confirmCanvas;
    public GameStatuse? status;
    public SettingsPanel? settingsPanel;

    public void ShowSettings()
    {
        settingsPanel?.Refresh();
        Show(settingsCanvas, true);
    }

    public void HideSettings() => Show(settingsCanvas, false);
    public void AskDelete() => Show(confirmCanvas, true);
    public void CancelDelete() => Show(confirmCanvas, false);

    public void ConfirmDelete()
    {
        status?.DelSave();
        status?.ContinueButton();
        Show(confirmCanvas, false);
    }

    private static void Show(Canvas? canvas, bool shown)
    {
        if (canvas is not null && canvas.Enabled != shown) canvas.Enabled = shown;
    }
}
