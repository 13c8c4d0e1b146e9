using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;

namespace Deadlane.Game.Flow;

/// <summary>
/// The menu's question before the saved data is deleted (its SETTINGS opens the shared settings screen itself).
/// Deleting goes through <see cref="GameStatuse.DelSave"/>, which leaves the settings alone; the menu's continue
/// button follows at once.
/// </summary>
public sealed class MenuScreens : Component
{
    public Canvas? confirmCanvas;
    public GameStatuse? status;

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
