using Deadlane.Engine.Settings;
using Deadlane.Game.Flow.Difficulty;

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

    // Captions change only what is drawn; a recorded start carries the key only when they were on (see the
    // program's RunStart), so the starts of runs without them read as they always have.
    public static readonly SettingField<GameSettingValues> Captions =
        SettingField<GameSettingValues>.Switch("captions", v => v.Captions, (v, on) => v with { Captions = on }, replayed: false);

    // The guide's two keys are left out of a recorded start's settings: a start carries them only when its run
    // showed the guide (see the program's RunStart), so the starts of runs without it read as they always have.
    public static readonly SettingField<GameSettingValues> Guide =
        SettingField<GameSettingValues>.Switch("guide", v => v.Guide, (v, on) => v with { Guide = on }, replayed: false);

    public static readonly SettingField<GameSettingValues> GuideShown =
        SettingField<GameSettingValues>.Number("guideShown", 0, Flow.Guide.GuideMoments.AllShown, v => v.GuideShown, (v, n) => v with { GuideShown = (int)n }, replayed: false);

    // The difficulty changes play, so a recorded start carries it; a start or a file without it reads "normal".
    public static readonly SettingField<GameSettingValues> Difficulty =
        SettingField<GameSettingValues>.Choice("difficulty", DifficultyTuning.Words, v => (int)v.Difficulty, (v, i) => v with { Difficulty = (DifficultyLevel)i });

    public static readonly IReadOnlyList<SettingField<GameSettingValues>> All =
        System.Collections.Immutable.ImmutableArray.Create(AdFree, JoystickSide, ShapeCues, ColourBlindPalette, Captions, Guide, GuideShown, Difficulty);

    /// <summary>Whether <paramref name="key"/> is one of the guide's, which a run's report names only when the run shows the guide.</summary>
    public static bool IsGuideKey(SettingKey key) => key == Guide.Key || key == GuideShown.Key;
}
