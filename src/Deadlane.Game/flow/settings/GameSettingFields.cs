using Deadlane.Engine.Settings;

namespace Deadlane.Game.Flow.Settings;

/// <summary>
/// The game's settings as the files name them. Each goes after the engine's key its settings.json has always had
/// it after, so files keep their order; the cues change only the look, so a recorded start leaves them out.
/// </summary>
public static class GameSettingFields
{
    public static readonly SettingField<GameSettingValues> AdFree =
        SettingField<GameSettingValues>.Switch("adFree", v => v.AdFree, (v, on) => v with { AdFree = on }, after: "fullScreen");

    public static readonly SettingField<GameSettingValues> JoystickSide =
        SettingField<GameSettingValues>.Choice("joystickSide", "left", "right", v => v.JoystickOnRight, (v, right) => v with { JoystickOnRight = right },
            after: "stickSensitivity");

    public static readonly SettingField<GameSettingValues> ShapeCues =
        SettingField<GameSettingValues>.Switch("shapeCues", v => v.ShapeCues, (v, on) => v with { ShapeCues = on }, replayed: false);

    public static readonly SettingField<GameSettingValues> ColourBlindPalette =
        SettingField<GameSettingValues>.Switch("colourBlindPalette", v => v.ColourBlindPalette, (v, on) => v with { ColourBlindPalette = on }, replayed: false);

    public static readonly IReadOnlyList<SettingField<GameSettingValues>> All =
        System.Collections.Immutable.ImmutableArray.Create(AdFree, JoystickSide, ShapeCues, ColourBlindPalette);
}
