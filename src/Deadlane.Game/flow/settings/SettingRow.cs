using Deadlane.Engine.Audio;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Settings;
using Deadlane.Engine.UI;

namespace Deadlane.Game.Flow.Settings;

/// <summary>
/// One row of the settings screen: the value of its <see cref="setting"/>, written when the row comes up and after
/// every change (also one made elsewhere, such as the window's full-screen key), and the presses that change it:
/// <see cref="Down"/> and <see cref="Up"/> for the numbers (a step each, kept in range), <see cref="Toggle"/> for the
/// switches (on the difficulty, the next level toward Normal, from Normal back to the gentlest). Each press goes to the player's settings (the engine's or the game's own), which apply and save it at once.
/// </summary>
public sealed class SettingRow : Component
{
    public PlayerSetting setting;
    public Text? valueText;

    private PlayerSettings settings = null!;
    private GameSettingsService game = null!;

    protected override void OnCreate()
    {
        settings = Runtime.Require<PlayerSettings>();
        game = Runtime.Require<GameSettingsService>();
    }

    protected override void OnEnable()
    {
        settings.Changed += Refresh;
        Refresh();
    }

    protected override void OnDisable() => settings.Changed -= Refresh;

    public void Down() => Step(-1);
    public void Up() => Step(1);

    public void Toggle()
    {
        switch (setting)
        {
            case PlayerSetting.FullScreen: settings.FullScreen = !settings.FullScreen; break;
            case PlayerSetting.AdFree: game.AdFree = !game.AdFree; break;
            case PlayerSetting.JoystickSide: game.JoystickOnRight = !game.JoystickOnRight; break;
            case PlayerSetting.ShapeCues: game.ShapeCues = !game.ShapeCues; break;
            case PlayerSetting.ColourBlindPalette: game.ColourBlindPalette = !game.ColourBlindPalette; break;
            case PlayerSetting.Guide: game.Guide = !game.Guide; break;
            case PlayerSetting.Difficulty: game.Difficulty = (Difficulty.DifficultyLevel)(((int)game.Difficulty + 1) % Levels); break;
            case PlayerSetting.Captions: game.Captions = !game.Captions; break;
            default: Step(1); break;
        }
    }

    private void Step(int steps)
    {
        switch (setting)
        {
            case PlayerSetting.Volume: settings.StepVolume(steps); break;
            case PlayerSetting.UiScale: settings.StepUiScale(steps); break;
            case PlayerSetting.StickDeadZone: settings.StepStickDeadZone(steps); break;
            case PlayerSetting.StickSensitivity: settings.StepStickSensitivity(steps); break;
            case PlayerSetting.Difficulty: game.Difficulty = (Difficulty.DifficultyLevel)Math.Clamp((int)game.Difficulty + steps, 0, Levels - 1); break;
            case var mix when MixOf(mix) is { } group: settings.StepVolume(group, steps); break;
            default: Toggle(); break;
        }
    }

    /// <summary>The value as the row shows it: "70%" for the numbers, ON or OFF, LEFT or RIGHT, the difficulty's NORMAL.</summary>
    public string Shown => setting switch
    {
        PlayerSetting.Volume => settings.VolumePercent,
        PlayerSetting.UiScale => PlayerSettings.Percent(settings.UiScale),
        PlayerSetting.StickDeadZone => PlayerSettings.Percent(settings.StickDeadZone),
        PlayerSetting.StickSensitivity => PlayerSettings.Percent(settings.StickSensitivity),
        PlayerSetting.FullScreen => OnOff(settings.FullScreen),
        PlayerSetting.AdFree => OnOff(game.AdFree),
        PlayerSetting.JoystickSide => game.JoystickOnRight ? "RIGHT" : "LEFT",
        PlayerSetting.ShapeCues => OnOff(game.ShapeCues),
        PlayerSetting.ColourBlindPalette => OnOff(game.ColourBlindPalette),
        PlayerSetting.Guide => OnOff(game.Guide),
        PlayerSetting.Difficulty => Difficulty.DifficultyTuning.WordOf(game.Difficulty).ToUpperInvariant(),
        var mix when MixOf(mix) is { } group => PlayerSettings.Percent(settings.VolumeOf(group)),
        PlayerSetting.Captions => OnOff(game.Captions),
        _ => "",
    };

    /// <summary>The sound's group whose volume a row sets, or null for a row of another setting.</summary>
    private static MixGroup? MixOf(PlayerSetting setting) => setting switch
    {
        PlayerSetting.MusicVolume => MixGroup.Music,
        PlayerSetting.EffectsVolume => MixGroup.Effects,
        PlayerSetting.VoicesVolume => MixGroup.Voices,
        PlayerSetting.InterfaceVolume => MixGroup.Interface,
        _ => null,
    };

    public void Refresh()
    {
        string shown = Shown;
        if (valueText is not null && valueText.Value != shown) valueText.Value = shown;
    }

    private static readonly int Levels = Difficulty.DifficultyTuning.Words.Count;

    private static string OnOff(bool on) => on ? "ON" : "OFF";
}
