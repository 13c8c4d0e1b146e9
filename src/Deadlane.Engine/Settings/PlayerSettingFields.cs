namespace Deadlane.Engine.Settings;

/// <summary>The engine's settings as the files name them, in the order the files have them.</summary>
public static class PlayerSettingFields
{
    public static readonly SettingField<PlayerSettingValues> Volume =
        SettingField<PlayerSettingValues>.Number("volume", 0f, 1f, v => v.Volume, (v, x) => v with { Volume = x });

    public static readonly SettingField<PlayerSettingValues> FullScreen =
        SettingField<PlayerSettingValues>.Switch("fullScreen", v => v.FullScreen, (v, on) => v with { FullScreen = on });

    public static readonly SettingField<PlayerSettingValues> UiScale =
        SettingField<PlayerSettingValues>.Number("uiScale", PlayerSettingValues.MinUiScale, PlayerSettingValues.MaxUiScale, v => v.UiScale, (v, x) => v with { UiScale = x });

    public static readonly SettingField<PlayerSettingValues> StickDeadZone =
        SettingField<PlayerSettingValues>.Number("stickDeadZone", 0f, PlayerSettingValues.MaxStickDeadZone, v => v.StickDeadZone, (v, x) => v with { StickDeadZone = x });

    public static readonly SettingField<PlayerSettingValues> StickSensitivity =
        SettingField<PlayerSettingValues>.Number("stickSensitivity", PlayerSettingValues.MinStickSensitivity, PlayerSettingValues.MaxStickSensitivity,
            v => v.StickSensitivity, (v, x) => v with { StickSensitivity = x });

    public static readonly SettingField<PlayerSettingValues> Bindings =
        SettingField<PlayerSettingValues>.Bindings("bindings", v => v.Bindings, (v, b) => v with { Bindings = b });

    public static readonly IReadOnlyList<SettingField<PlayerSettingValues>> All =
        System.Collections.Immutable.ImmutableArray.Create(Volume, FullScreen, UiScale, StickDeadZone, StickSensitivity, Bindings);
}
