using System.Text.Json;
using Deadlane.Engine.Ads;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Settings;
using Deadlane.Engine.Storage;
using Deadlane.Game.Flow.Settings;

namespace Deadlane.Hosting;

/// <summary>
/// The player's settings, kept in <c>settings.json</c> in the data folder beside (not inside) the saved
/// progress, so deleting the save leaves them alone. Every field has a default; the file may name any of them.
/// See docs/settings.md.
/// </summary>
public sealed record GameSettings
{
    public const string FileName = "settings.json";
    public const float MaxAdCountdown = 30f;

    /// <summary>What the player changes of the engine's: volume, full screen, UI scale, stick, bindings.</summary>
    public PlayerSettingValues Player { get; init; } = new();

    /// <summary>What the player changes of the game's own: ad-free, the joystick's side, the cues.</summary>
    public GameSettingValues Game { get; init; } = new();

    /// <summary>The ad network's app key: nine lowercase hex characters (the ad service checks it when the game initialises it).</summary>
    public string AdAppKey { get; init; } = AdSettings.DefaultAppKey;

    /// <summary>How the simulated ad network behaves.</summary>
    public AdBehaviour Ads { get; init; } = AdSettings.DefaultBehaviour;

    /// <summary>Real seconds an interstitial counts down before its close button appears, 0 to 30.</summary>
    public float AdCountdown { get; init; } = AdSettings.DefaultCountdownSeconds;

    /// <summary>The file these were read from; null for the defaults of a run without one.</summary>
    public string? File { get; init; }

    /// <summary>
    /// Where the game saves the player's changes: the data folder's settings.json for
    /// a run that read it, whether or not it was there; null keeps changes for the run (settings a caller made up).
    /// </summary>
    public string? SaveTo { get; init; }

    /// <summary>The ad service's settings for a run; <paramref name="behaviour"/> (the command line's) wins over the file's.</summary>
    public AdSettings ToAdSettings(AdBehaviour? behaviour, bool closeAutomatically) => new()
    {
        AppKey = AdAppKey,
        AppKeyOrigin = File is null ? "the default" : $"adAppKey in {File}",
        AdvertsOff = Game.AdFree,
        Behaviour = behaviour ?? Ads,
        CountdownSeconds = AdCountdown,
        CloseAutomatically = closeAutomatically,
    };
}
