namespace Deadlane.Engine.Ads;

/// <summary>What the ad service starts with; every value has the default a player's machine gets.</summary>
public sealed record AdSettings
{
    /// <summary>The simulated network's own test key: nine lowercase hex digits, nothing anyone issued.</summary>
    public const string DefaultAppKey = "000000000";
    public const float DefaultCountdownSeconds = 3f;
    public static readonly AdBehaviour DefaultBehaviour = AdBehaviour.After(2f);

    /// <summary>The key <see cref="AdService.Initialize()"/> uses; it must be exactly nine lowercase hex characters.</summary>
    public string AppKey { get; init; } = DefaultAppKey;

    /// <summary>Where the key came from, for the log line that refuses a bad one ("adAppKey in ...").</summary>
    public string AppKeyOrigin { get; init; } = "the default";

    /// <summary>The player bought the game without adverts: no banner and no interstitial.</summary>
    public bool AdvertsOff { get; init; }

    public AdBehaviour Behaviour { get; init; } = DefaultBehaviour;

    /// <summary>Real seconds an interstitial shows before its close button appears.</summary>
    public float CountdownSeconds { get; init; } = DefaultCountdownSeconds;

    /// <summary>Close an interstitial as soon as its close button appears (runs without a player: headless, captures).</summary>
    public bool CloseAutomatically { get; init; }
}
