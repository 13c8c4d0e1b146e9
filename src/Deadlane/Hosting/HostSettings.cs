using Deadlane.Engine.Ads;
using Deadlane.Engine.Audio;
using Deadlane.Engine.Input;
using Deadlane.Engine.Settings;
using Deadlane.Engine.Storage;
using Deadlane.Game.Flow.Settings;

namespace Deadlane.Hosting;

/// <summary>What a host is built from; every field has a default that a player's machine needs.</summary>
public sealed record HostSettings
{
    public ulong Seed { get; init; }
    /// <summary>The assets folder; null finds it (see ContentRoot.Locate).</summary>
    public string? AssetsFolder { get; init; }
    /// <summary>The saved-data store; null opens progress.db in the user's data folder.</summary>
    public IKeyValueStore? Store { get; init; }
    public IInputBackend? InputBackend { get; init; }
    /// <summary>What plays the sound; null is silent (headless runs and tests).</summary>
    public IAudioBackend? AudioBackend { get; init; }
    /// <summary>The engine's part of the player's settings (the window opens full screen with theirs).</summary>
    public PlayerSettingValues Player { get; init; } = new();
    /// <summary>The game's own part of the player's settings; ad-free is the ad network's, <see cref="Ads"/>, when given.</summary>
    public GameSettingValues Game { get; init; } = new();
    /// <summary>Where the player's changes to the settings are saved; null keeps them for the run.</summary>
    public string? SettingsFile { get; init; }
    /// <summary>The run shows the first-run guide (when the player's setting has it on): a window run a person plays, or <c>--guide</c>.</summary>
    public bool Guide { get; init; }
    /// <summary>The run shows captions of the sounds whatever the player's setting says (<c>--captions</c>); the setting is not changed.</summary>
    public bool Captions { get; init; }
    /// <summary>The simulated ad network; null is its defaults.</summary>
    public AdSettings? Ads { get; init; }
}
