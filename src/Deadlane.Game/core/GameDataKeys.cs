using Deadlane.Engine.Content;

namespace Deadlane.Game.Core;

/// <summary>The names of the saved-data keys; a new asset holds the defaults below.</summary>
public sealed class GameDataKeys : DataAsset
{
    public string X = "X";
    public string Y = "Y";
    public string Z = "Z";
    public string expCount = "Exp";
    public string knife = "UnlockKnife";
    public string pistol = "UnlockPistol";
    public string grenade = "UnlockGrenade";
    public string shield = "UnlockShield";
    public string ammoCount = "AmmoCount";
    public string grCount = "GrenadeCount";
    public string sceneName = "SceneName";
    /// <summary>The level whose checkpoint "X", "Y" and "Z" hold: a checkpoint counts only there.</summary>
    public string checkPointScene = "CheckPointScene";
}
