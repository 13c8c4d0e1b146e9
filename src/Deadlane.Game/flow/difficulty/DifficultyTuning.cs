namespace Deadlane.Game.Flow.Difficulty;

/// <summary>
/// What one difficulty level changes, all of it values a level's content already sets: how fast the dogs
/// walk (their navigation agent) and run at the player (the chase), how long a zombie's bite holds the character
/// (its turning phase <c>pauseRot</c> and the hold after it, <c>pauseAfterAtc</c>), how many health points the
/// character has above the level's <c>maxHealth</c>, and how firmly the aim helper steers toward an enemy ahead
/// (the largest stick it gives; 0 is none). <see cref="Of"/> gives each level's values.
/// </summary>
public sealed record DifficultyTuning(float EnemySpeed, float BiteHold, int ExtraHealth, float AimHelp)
{
    /// <summary>The settings file's words for the levels, in the order of <see cref="DifficultyLevel"/>.</summary>
    public static readonly IReadOnlyList<string> Words = new[] { "story", "gentle", "normal" };

    /// <summary>The game as designed: nothing changes.</summary>
    public static readonly DifficultyTuning Normal = new(EnemySpeed: 1f, BiteHold: 1f, ExtraHealth: 0, AimHelp: 0f);

    public static readonly DifficultyTuning Gentle = new(EnemySpeed: 0.75f, BiteHold: 0.75f, ExtraHealth: 1, AimHelp: 0.3f);

    public static readonly DifficultyTuning Story = new(EnemySpeed: 0.5f, BiteHold: 0.5f, ExtraHealth: 2, AimHelp: 0.5f);

    /// <summary>Whether this level leaves the game as designed (so nothing is applied at a scene's load).</summary>
    public bool IsNormal => this == Normal;

    public static DifficultyTuning Of(DifficultyLevel level) => level switch
    {
        DifficultyLevel.Story => Story,
        DifficultyLevel.Gentle => Gentle,
        _ => Normal,
    };

    /// <summary>The level's word in the settings file: "story", "gentle" or "normal".</summary>
    public static string WordOf(DifficultyLevel level) => Words[(int)level];
}
