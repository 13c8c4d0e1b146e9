namespace Deadlane.Engine.Settings;

/// <summary>The player-facing settings a run starts with.</summary>
public sealed record PlayerSettingValues
{
    /// <summary>The volume of all sound, 0 to 1.</summary>
    public float Volume { get; init; } = 1f;
    public bool FullScreen { get; init; }
    public bool AdFree { get; init; }
}
