using System.Text.Json;
using Deadlane.Engine.Ads;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Settings;
using Deadlane.Engine.Storage;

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

    /// <summary>The volume of all sound, 0 to 1.</summary>
    public float Volume { get; init; } = 1f;

    /// <summary>Open the window full screen.</summary>
    public bool FullScreen { get; init; }

    /// <summary>No banner and no interstitials.</summary>
    public bool AdFree { get; init; }

    /// <summary>How large the screens are drawn, 0.8 to 1.2.</summary>
    public float UiScale { get; init; } = 1f;

    /// <summary>The stick's dead zone, 0 to 0.5.</summary>
    public float StickDeadZone { get; init; }

    /// <summary>The stick's sensitivity, 0.5 to 2.</summary>
    public float StickSensitivity { get; init; } = 1f;

    /// <summary>The on-screen joystick sits on the right.</summary>
    public bool JoystickOnRight { get; init; }

    /// <summary>Colour cues are told by shape too.</summary>
    public bool ShapeCues { get; init; }

    /// <summary>Red and green cues in the colour-blind palette.</summary>
    public bool ColourBlindPalette { get; init; }

    /// <summary>The player's own bindings: binding id of the input map to the control path that replaces its own.</summary>
    public IReadOnlyDictionary<Guid, string> Bindings { get; init; } = System.Collections.Immutable.ImmutableDictionary<Guid, string>.Empty;

    /// <summary>The ad network's app key: nine lowercase hex characters (the ad service checks it when the game initialises it).</summary>
    public string AdAppKey { get; init; } = AdSettings.DefaultAppKey;

    /// <summary>How the simulated ad network behaves.</summary>
    public AdBehaviour Ads { get; init; } = AdSettings.DefaultBehaviour;

    /// <summary>Real seconds an interstitial counts down before its close button appears, 0 to 30.</summary>
    public float AdCountdown { get; init; } = AdSettings.DefaultCountdownSeconds;

    /// <summary>The file these were read from; null for the defaults of a run without one.</summary>
    public string? File { get; init; }

    /// <summary>
    /// Where the game saves the player's changes (volume, full screen, ad-free): the data folder's settings.json for
    /// a run that read it, whether or not it was there; null keeps changes for the run (settings a caller made up).
    /// </summary>
    public string? SaveTo { get; init; }

    /// <summary>The settings the player changes in the game, as the game's settings service starts with them.</summary>
    public PlayerSettingValues PlayerValues() => new()
    {
        Volume = Volume, FullScreen = FullScreen, AdFree = AdFree, UiScale = UiScale, StickDeadZone = StickDeadZone,
        StickSensitivity = StickSensitivity, JoystickOnRight = JoystickOnRight, ShapeCues = ShapeCues,
        ColourBlindPalette = ColourBlindPalette, Bindings = Bindings,
    };

    /// <summary>The ad service's settings for a run; <paramref name="behaviour"/> (the command line's) wins over the file's.</summary>
    public AdSettings ToAdSettings(AdBehaviour? behaviour, bool closeAutomatically) => new()
    {
        AppKey = AdAppKey,
        AppKeyOrigin = File is null ? "the default" : $"adAppKey in {File}",
        AdFree = AdFree,
        Behaviour = behaviour ?? Ads,
        CountdownSeconds = AdCountdown,
        CloseAutomatically = closeAutomatically,
    };
}
