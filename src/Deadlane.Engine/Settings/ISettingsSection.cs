namespace Deadlane.Engine.Settings;

/// <summary>
/// A record of the player's settings kept beside the engine's, such as the game's own: added to
/// <see cref="PlayerSettings"/>, its values are saved in the same file and reported with the engine's, in the
/// order of <see cref="SettingsLayout"/>. It calls <see cref="PlayerSettings.Commit"/> after each change of its own.
/// </summary>
public interface ISettingsSection
{
    /// <summary>Its settings as they stand, in its own order.</summary>
    IReadOnlyList<SettingValue> Values { get; }
}
