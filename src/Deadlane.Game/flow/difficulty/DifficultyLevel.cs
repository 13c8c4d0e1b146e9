namespace Deadlane.Game.Flow.Difficulty;

/// <summary>
/// How hard the streets are, chosen in the settings. The order is that of the settings file's words
/// (<see cref="DifficultyTuning.Words"/>), gentlest first; <see cref="Normal"/>, the default, is the game as designed.
/// </summary>
public enum DifficultyLevel
{
    /// <summary>For following the streets and their story: slow dogs, short holds, five health points and a firm aim helper.</summary>
    Story,

    /// <summary>A softer run: slower dogs, shorter holds, four health points and a light aim helper.</summary>
    Gentle,

    /// <summary>The game as designed: every level's own values, no aim helper.</summary>
    Normal,
}
