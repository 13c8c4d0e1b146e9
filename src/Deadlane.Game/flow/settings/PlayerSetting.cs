namespace Deadlane.Game.Flow.Settings;

/// <summary>The settings the settings screen shows, one row each.</summary>
public enum PlayerSetting
{
    Volume, FullScreen, UiScale, AdFree, StickDeadZone, StickSensitivity, JoystickSide, ShapeCues, ColourBlindPalette, Guide, Captions, Difficulty,
    MusicVolume, EffectsVolume, VoicesVolume, InterfaceVolume,
}
