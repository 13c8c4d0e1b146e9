using System.Globalization;
using Deadlane.Engine.Ads;
using Deadlane.Engine.Audio;
using Deadlane.Engine.Core;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Storage;

namespace Deadlane.Engine.Settings;

/// <summary>
/// The player's settings as the game reads and changes them: volume, full screen, ad-free.
/// Contract:
/// <list type="bullet">
/// <item><see cref="Install"/> once, after the audio and the ad network: the start values apply to them at once
/// (volume to <see cref="AudioService.MasterVolume"/>, ad-free to <see cref="AdService.AdFree"/>); full screen is
/// the window's to open with. A second install returns the first.</item>
/// <item>A change applies at once, then is saved: <see cref="Volume"/> to the audio, <see cref="AdFree"/> to the ad
/// network (which takes the banner away or gives it back), <see cref="FullScreen"/> to <see cref="FullScreenHook"/>
/// (the desktop window's; none headless), then <see cref="Save"/> runs and <see cref="Changed"/> is raised. Setting
/// a value it already has does nothing. A volume outside 0..1 (or NaN) is refused with
/// <see cref="ArgumentOutOfRangeException"/> and changes nothing.</item>
/// <item><see cref="Save"/> writes <see cref="SaveFile"/> atomically (a temporary file beside it, flushed, then
/// renamed over it): the file's other keys, their order and its comments stay as they were; only
/// <c>volume</c>, <c>fullScreen</c> and <c>adFree</c> are written (added when missing). A file that is not a JSON
/// object is left alone. Anything that stops the save is one warning naming the file; the values stay for the
/// run and the game goes on. Without a <see cref="SaveFile"/> changes last for the run.</item>
/// </list>
/// Nothing runs per frame; changes come from the game's buttons and the window's full-screen key.
/// </summary>
public sealed class PlayerSettings
{
    private const string LogPrefix = "Settings: ";

    private readonly GameRuntime runtime;
    private float volume;
    private bool fullScreen;
    private bool adFree;

    private PlayerSettings(GameRuntime runtime, PlayerSettingValues start)
    {
        this.runtime = runtime;
        CheckVolume(start.Volume);
        volume = start.Volume;
        fullScreen = start.FullScreen;
        adFree = start.AdFree;
    }

    /// <summary>Creates the service with <paramref name="start"/> (the defaults when null), registers it and applies the values.</summary>
    public static PlayerSettings Install(GameRuntime runtime, PlayerSettingValues? start = null, string? saveFile = null)
    {
        if (runtime.Get<PlayerSettings>() is { } existing) return existing;
        var service = new PlayerSettings(runtime, start ?? new PlayerSettingValues()) { SaveFile = saveFile };
        runtime.Register(service);
        service.ApplyVolume();
        service.ApplyAdFree();
        return service;
    }

    /// <summary>Where changes are saved (the data folder's settings.json); null keeps them for the run.</summary>
    public string? SaveFile { get; set; }

    /// <summary>What puts the window in or out of full screen; the desktop backend sets it.</summary>
    public Action<bool>? FullScreenHook { get; set; }

    /// <summary>Raised after each change has been applied and saved (the window's full-screen key changes it too).</summary>
    public event Action? Changed;

    public PlayerSettingValues Values => new() { Volume = volume, FullScreen = fullScreen, AdFree = adFree };

    /// <summary>The volume of all sound, 0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            CheckVolume(value);
            if (volume == value) return;
            volume = value;
            ApplyVolume();
            Commit();
        }
    }

    public bool FullScreen
    {
        get => fullScreen;
        set
        {
            if (fullScreen == value) return;
            fullScreen = value;
            FullScreenHook?.Invoke(value);
            Commit();
        }
    }

    public bool AdFree
    {
        get => adFree;
        set
        {
            if (adFree == value) return;
            adFree = value;
            ApplyAdFree();
            Commit();
        }
    }

    /// <summary>The volume as the player reads it: "70%".</summary>
    public string VolumePercent => $"{MathF.Round(volume * 100f).ToString(CultureInfo.InvariantCulture)}%";

    /// <summary>
    /// Moves the volume by <paramref name="steps"/> tenths, on the tenths, clamped to 0..1: a volume
    /// between tenths (0.25 from the file) goes to the next tenth in that direction.
    /// </summary>
    public void StepVolume(int steps)
    {
        if (steps == 0) return;
        // Tenths as whole numbers, with a little slack for floats that land a hair off (0.7f * 10).
        double tenths = volume * 10.0;
        double target = steps > 0 ? Math.Floor(tenths + 1e-4) + steps : Math.Ceiling(tenths - 1e-4) + steps;
        Volume = (float)(Math.Clamp(target, 0, 10) / 10.0);
    }

    /// <summary>Writes the values to <see cref="SaveFile"/> (see the contract); true when the file now holds them.</summary>
    public bool Save()
    {
        if (SaveFile is not { } file) return false;
        string path = Path.GetFullPath(file);
        byte[]? before;
        try
        {
            if (Directory.Exists(path)) throw new IOException("it is a folder");
            before = File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.Warning($"{LogPrefix}'{path}' cannot be read to save the settings ({e.Message}); the change holds for this run.");
            return false;
        }

        byte[] after;
        try
        {
            after = SettingsJson.Merge(before, new (string, string)[]
            {
                ("volume", Math.Round((double)volume, 4).ToString("R", CultureInfo.InvariantCulture)),
                ("fullScreen", fullScreen ? "true" : "false"),
                ("adFree", adFree ? "true" : "false"),
            });
        }
        catch (FormatException e)
        {
            DebugLog.Warning($"{LogPrefix}'{path}' {e.Message}, so it is left as it is; the change holds for this run.");
            return false;
        }

        try
        {
            AtomicFile.Write(path, after);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.Warning($"{LogPrefix}'{path}' could not be saved ({e.Message}); the change holds for this run.");
            return false;
        }
    }

    private void Commit()
    {
        // Saved before anyone hears of it, so a listener that throws cannot cost the player the change.
        Save();
        Changed?.Invoke();
    }

    private void ApplyVolume()
    {
        if (runtime.Get<AudioService>() is { } audio) audio.MasterVolume = volume;
    }

    private void ApplyAdFree()
    {
        if (runtime.Get<AdService>() is { } ads) ads.AdFree = adFree;
    }

    private static void CheckVolume(float value)
    {
        if (!(value >= 0f && value <= 1f))
            throw new ArgumentOutOfRangeException(nameof(value), value, "the volume runs from 0 to 1");
    }
}
