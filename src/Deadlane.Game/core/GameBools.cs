namespace Deadlane.Game.Core;

/// <summary>
/// The equipment flags and the respawn signal, shared by every scene of the run. They are static on
/// purpose: a restart or a respawn keeps what the player had equipped, and only game over, level
/// completion, a mine and taking items off clear it.
/// </summary>
public static class GameBools
{
    /// <summary>A reload of the current scene from the last checkpoint is under way.</summary>
    public static bool gameLoaded;
    public static bool pistolActive;
    public static bool knifeActive;
    public static bool grenadeActive;
    public static bool shieldActive;

    /// <summary>Takes every item off; the respawn signal is left alone.</summary>
    public static bool ResetEquip()
    {
        pistolActive = false;
        knifeActive = false;
        grenadeActive = false;
        shieldActive = false;
        return true;
    }
}
