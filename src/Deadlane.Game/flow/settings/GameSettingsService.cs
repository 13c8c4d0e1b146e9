using Deadlane.Engine.Ads;
using Deadlane.Engine.Core;
using Deadlane.Engine.Settings;
using Deadlane.Game.Flow.Guide;

namespace Deadlane.Game.Flow.Settings;

/// <summary>
/// The game's own settings as its screens and components read and change them: ad-free, the joystick's side,
/// the cues, the captions, the first-run guide and the difficulty. Contract: <see cref="Install"/> once, after the engine's <see cref="PlayerSettings"/> (the game module
/// does): it becomes a section of them, so its values are saved in the same settings file and reported with the
/// engine's, and ad-free applies to the ad network (<see cref="AdService.AdFree"/>) at once. A change applies at
/// once (ad-free to the ad network; the joystick and the cues are read by their components, which listen to
/// <see cref="Changed"/>), then is saved and announced through <see cref="PlayerSettings.Commit"/>. Setting a value
/// it already has does nothing. Nothing runs per frame.
/// </summary>
public sealed class GameSettingsService : ISettingsSection
{
    private readonly GameRuntime runtime;
    private readonly PlayerSettings settings;
    private GameSettingValues values;

    private GameSettingsService(GameRuntime runtime, PlayerSettings settings, GameSettingValues start)
    {
        this.runtime = runtime;
        this.settings = settings;
        values = start;
    }

    /// <summary>Creates the service with <paramref name="start"/>, registers it, adds it to the player's settings and applies ad-free.</summary>
    public static GameSettingsService Install(GameRuntime runtime, GameSettingValues start)
    {
        if (runtime.Get<GameSettingsService>() is { } existing) return existing;
        var service = new GameSettingsService(runtime, runtime.Require<PlayerSettings>(), start);
        runtime.Register(service);
        service.settings.Add(service);
        service.ApplyAdFree();
        return service;
    }

    /// <summary>Raised after each change of the player's settings, the engine's or these, once it is saved.</summary>
    public event Action? Changed
    {
        add => settings.Changed += value;
        remove => settings.Changed -= value;
    }

    /// <summary>The game's settings as they stand.</summary>
    public GameSettingValues Values => values;

    IReadOnlyList<SettingValue> ISettingsSection.Values => SettingField<GameSettingValues>.ValuesOf(GameSettingFields.All, values);

    public bool AdFree
    {
        get => values.AdFree;
        set => Change(values with { AdFree = value });
    }

    public bool JoystickOnRight
    {
        get => values.JoystickOnRight;
        set => Change(values with { JoystickOnRight = value });
    }

    public bool ShapeCues
    {
        get => values.ShapeCues;
        set => Change(values with { ShapeCues = value });
    }

    public bool ColourBlindPalette
    {
        get => values.ColourBlindPalette;
        set => Change(values with { ColourBlindPalette = value });
    }

    /// <summary>The difficulty level; a change takes effect at the next scene load (<see cref="Difficulty.DifficultyApplier"/>).</summary>
    public Difficulty.DifficultyLevel Difficulty
    {
        get => values.Difficulty;
        set => Change(values with { Difficulty = value });
    }

    /// <summary>Sounds that carry information are shown as captions (read by the HUD's caption strip and the sounds that feed it).</summary>
    public bool Captions
    {
        get => values.Captions;
        set => Change(values with { Captions = value });
    }

    /// <summary>This run shows captions whatever the setting says (<c>--captions</c>, for screenshots and tests): the host's choice, not saved.</summary>
    public bool CaptionsInRun { get; set; }

    /// <summary>Captions show in this run: the player's setting is on, or the run asked for them.</summary>
    public bool CaptionsShown => values.Captions || CaptionsInRun;

    /// <summary>The guide is on; turning it on again forgets what it showed, so its prompts come again from the first.</summary>
    public bool Guide
    {
        get => values.Guide;
        set => Change(values with { Guide = value, GuideShown = value && !values.Guide ? 0 : values.GuideShown });
    }

    /// <summary>The guide's prompts seen so far, one bit per moment.</summary>
    public int GuideShown => values.GuideShown;

    /// <summary>
    /// Whether this run shows the guide at all (when <see cref="Guide"/> is on): the host's choice, not the player's,
    /// so headless runs, the bot, screenshots and tests go without it unless asked. Not saved.
    /// </summary>
    public bool GuideInRun { get; set; }

    /// <summary>The guide shows its prompts in this run: it is on and the run is one that shows it.</summary>
    public bool GuideActive => GuideInRun && values.Guide;

    /// <summary>Keeps that the prompt of <paramref name="moment"/> was seen (saved at once).</summary>
    public void MarkShown(GuideMoment moment) => Change(values with { GuideShown = values.GuideShown | GuideMoments.Bit(moment) });

    private void Change(GameSettingValues next)
    {
        if (next == values) return;
        var before = values;
        values = next;
        if (before.AdFree != next.AdFree) ApplyAdFree();
        settings.Commit();
    }

    private void ApplyAdFree()
    {
        if (runtime.Get<AdService>() is { } ads) ads.AdvertsOff = values.AdFree;
    }
}
