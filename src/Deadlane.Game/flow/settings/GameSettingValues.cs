using Deadlane.Game.Flow.Difficulty;

namespace Deadlane.Game.Flow.Settings;

/// <summary>
/// The game's own settings a run starts with, beside the engine's (<see cref="Engine.Settings.PlayerSettingValues"/>):
/// the player's choices about the game's adverts, the on-screen joystick, the cues, the captions, the first-run guide and the difficulty. The keys the files name them
/// by are <see cref="GameSettingFields"/>; a new setting is a property here, a line there and a row on the screen.
/// </summary>
public sealed record GameSettingValues
{
    /// <summary>The player turned the game's adverts off (the ad network then shows none).</summary>
    public bool AdFree { get; init; }

    /// <summary>The on-screen joystick sits on the right of the screen instead of the left.</summary>
    public bool JoystickOnRight { get; init; }

    /// <summary>Cues told by colour are told by shape or pattern too.</summary>
    public bool ShapeCues { get; init; }

    /// <summary>Red and green cues are drawn in a palette that stays apart for the common kinds of colour blindness.</summary>
    public bool ColourBlindPalette { get; init; }

    /// <summary>Sounds that tell the player something (a groan, a bark, a blast) are shown as captions with the side they come from.</summary>
    public bool Captions { get; init; }

    /// <summary>The first-run guide shows its prompts in Level1 (the runs that show it are the host's to say).</summary>
    public bool Guide { get; init; } = true;

    /// <summary>The guide's prompts the player has seen, one bit per <see cref="Deadlane.Game.Flow.Guide.GuideMoment"/>, so each shows once.</summary>
    public int GuideShown { get; init; }

    /// <summary>How hard the streets are (<see cref="DifficultyTuning"/> says what each level changes); Normal is the game as designed.</summary>
    public DifficultyLevel Difficulty { get; init; } = DifficultyLevel.Normal;
}
