/*
 * Ties each engine setting to its key in the settings file, its range if it is a number, and two
 * functions: one reads it from a PlayerSettingValues, the other returns a copy with it replaced.
 * PlayerSettings.All hands the list at the end, with the current values, to SettingField.ValuesOf,
 * and saving takes its keys from that result. Nothing here holds a player's values.
 */
namespace Deadlane.Engine.Settings;

/// <summary>The engine's settings as the files name them, in the order the files have them.</summary>
public static class PlayerSettingFields
{
    /// <summary>
    /// The 0 to 1 range is written again in PlayerSettings.Check, so change both together.
    /// </summary>
    public static readonly SettingField<PlayerSettingValues> Volume =
        SettingField<PlayerSettingValues>.Number("volume", 0f, 1f, v => v.Volume, (v, x) => v with { Volume = x });

    public static readonly SettingField<PlayerSettingValues> MusicVolume =
        SettingField<PlayerSettingValues>.Number("musicVolume", 0f, 1f, v => v.MusicVolume, (v, x) => v with { MusicVolume = x });

    public static readonly SettingField<PlayerSettingValues> EffectsVolume =
        SettingField<PlayerSettingValues>.Number("effectsVolume", 0f, 1f, v => v.EffectsVolume, (v, x) => v with { EffectsVolume = x });

    public static readonly SettingField<PlayerSettingValues> VoicesVolume =
        SettingField<PlayerSettingValues>.Number("voicesVolume", 0f, 1f, v => v.VoicesVolume, (v, x) => v with { VoicesVolume = x });

    public static readonly SettingField<PlayerSettingValues> InterfaceVolume =
        SettingField<PlayerSettingValues>.Number("interfaceVolume", 0f, 1f, v => v.InterfaceVolume, (v, x) => v with { InterfaceVolume = x });

    public static readonly SettingField<PlayerSettingValues> FullScreen =
        SettingField<PlayerSettingValues>.Switch("fullScreen", v => v.FullScreen, (v, on) => v with { FullScreen = on });

    /// <summary>
    /// The limits are the constants that Check and StepUiScale also use; the message in Check
    /// spells the numbers out.
    /// </summary>
    public static readonly SettingField<PlayerSettingValues> UiScale =
        SettingField<PlayerSettingValues>.Number("uiScale", PlayerSettingValues.MinUiScale, PlayerSettingValues.MaxUiScale, v => v.UiScale, (v, x) => v with { UiScale = x });

    public static readonly SettingField<PlayerSettingValues> StickDeadZone =
        SettingField<PlayerSettingValues>.Number("stickDeadZone", 0f, PlayerSettingValues.MaxStickDeadZone, v => v.StickDeadZone, (v, x) => v with { StickDeadZone = x });

    public static readonly SettingField<PlayerSettingValues> StickSensitivity =
        SettingField<PlayerSettingValues>.Number("stickSensitivity", PlayerSettingValues.MinStickSensitivity, PlayerSettingValues.MaxStickSensitivity,
            v => v.StickSensitivity, (v, x) => v with { StickSensitivity = x });

    /// <summary>
    /// The setter swaps the whole dictionary, not single entries.
    /// </summary>
    public static readonly SettingField<PlayerSettingValues> Bindings =
        SettingField<PlayerSettingValues>.Bindings("bindings", v => v.Bindings, (v, b) => v with { Bindings = b });

    /// <summary>
    /// Must stay below the fields it lists: static initializers run in textual order, so a field
    /// declared later would still be null here. A setting left out of this list is missing from
    /// PlayerSettings.All and from the save.
    /// </summary>
    public static readonly IReadOnlyList<SettingField<PlayerSettingValues>> All =
        System.Collections.Immutable.ImmutableArray.Create(Volume, MusicVolume, EffectsVolume, VoicesVolume, InterfaceVolume, FullScreen, UiScale, StickDeadZone, StickSensitivity, Bindings);
}
