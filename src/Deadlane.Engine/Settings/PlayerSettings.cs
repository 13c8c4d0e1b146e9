using System.Collections.Immutable;
using System.Globalization;
using Deadlane.Engine.Audio;
using Deadlane.Engine.Core;
using Deadlane.Engine.UI;

namespace Deadlane.Engine.Settings;

/// <summary>
/// The player's settings as the game reads and changes them: the engine's own (volume, full screen, UI scale,
/// stick comfort and the player's bindings) and, through <see cref="Add"/>, the sections of records kept beside
/// them (the game's own choices), all in one settings file.
/// Contract:
/// <list type="bullet">
/// <item><see cref="Install"/> once, after the audio, the UI and the input: the start values apply to them at once
/// (volume to <see cref="AudioService.MasterVolume"/>, the music, effects, voices and interface volumes to their
/// groups' (<see cref="AudioService.SetGroupVolume"/>), the UI scale to <see cref="UiSystem.Scale"/>, the stick and
/// the bindings to the input system); full screen is the window's to open with. A second install returns the
/// first.</item>
/// <item>A change applies at once, then is saved: <see cref="FullScreen"/> goes to <see cref="FullScreenHook"/>
/// (the desktop window's; none headless), the rest to the services above, then <see cref="Save"/> runs and
/// <see cref="Changed"/> is raised. Setting a value it already has does nothing. A value outside its range (see
/// <see cref="PlayerSettingValues"/>; NaN included) is refused with <see cref="ArgumentOutOfRangeException"/> and
/// changes nothing. A section applies its own changes and then calls <see cref="Commit"/>, which saves and raises
/// <see cref="Changed"/> the same way.</item>
/// <item><see cref="Save"/> writes <see cref="SaveFile"/> atomically (a temporary file beside it, flushed, then
/// renamed over it): only the player's settings are written, every section's with the engine's (added when
/// missing, in the order of <see cref="SettingsLayout"/>); the file's other keys, their order and its comments stay
/// as they were. A file that is not a JSON object is left alone. Anything that stops the save is one warning
/// naming the file; the values stay for the run and the game goes on. Without a <see cref="SaveFile"/> changes
/// last for the run.</item>
/// </list>
/// Nothing runs per frame; changes come from the game's screens and the window's full-screen key.
/// </summary>
public sealed partial class PlayerSettings
{
    private const string LogPrefix = "Settings: ";

    private readonly GameRuntime runtime;
    private readonly List<ISettingsSection> sections = new();
    private PlayerSettingValues values;

    private PlayerSettings(GameRuntime runtime, PlayerSettingValues start)
    {
        this.runtime = runtime;
        Check(start);
        values = start with { Bindings = start.Bindings.ToImmutableDictionary() };
    }

    /// <summary>Creates the service with <paramref name="start"/> (the defaults when null), registers it and applies the values.</summary>
    public static PlayerSettings Install(GameRuntime runtime, PlayerSettingValues? start = null, string? saveFile = null)
    {
        if (runtime.Get<PlayerSettings>() is { } existing) return existing;
        var service = new PlayerSettings(runtime, start ?? new PlayerSettingValues()) { SaveFile = saveFile };
        runtime.Register(service);
        service.ApplyAll();
        return service;
    }

    /// <summary>Where changes are saved (the data folder's settings.json); null keeps them for the run.</summary>
    public string? SaveFile { get; set; }

    /// <summary>What puts the window in or out of full screen; the desktop backend sets it.</summary>
    public Action<bool>? FullScreenHook { get; set; }

    /// <summary>Raised after each change has been applied and saved (the window's full-screen key changes it too).</summary>
    public event Action? Changed;

    /// <summary>The engine's settings as they stand.</summary>
    public PlayerSettingValues Values => values;

    /// <summary>
    /// Keeps <paramref name="section"/>'s settings in the settings file and the report of <see cref="All"/> from now
    /// on. Added before the first change (the host installs the game before its scene loads), so that no save
    /// leaves its keys out.
    /// </summary>
    public void Add(ISettingsSection section)
    {
        if (!sections.Contains(section)) sections.Add(section);
    }

    /// <summary>Every setting as it stands, the engine's and each section's, in the order of <see cref="SettingsLayout"/>.</summary>
    public IReadOnlyList<SettingValue> All
    {
        get
        {
            var records = new IEnumerable<SettingValue>[sections.Count + 1];
            records[0] = SettingField<PlayerSettingValues>.ValuesOf(PlayerSettingFields.All, values);
            for (int i = 0; i < sections.Count; i++) records[i + 1] = sections[i].Values;
            return SettingsLayout.Order(records);
        }
    }

    /// <summary>The volume of all sound, 0 to 1.</summary>
    public float Volume
    {
        get => values.Volume;
        set => Change(values with { Volume = value });
    }

    public bool FullScreen
    {
        get => values.FullScreen;
        set => Change(values with { FullScreen = value });
    }

    public float UiScale
    {
        get => values.UiScale;
        set => Change(values with { UiScale = value });
    }

    public float StickDeadZone
    {
        get => values.StickDeadZone;
        set => Change(values with { StickDeadZone = value });
    }

    public float StickSensitivity
    {
        get => values.StickSensitivity;
        set => Change(values with { StickSensitivity = value });
    }

    /// <summary>The volume as the player reads it: "70%".</summary>
    public string VolumePercent => Percent(values.Volume);

    /// <summary>A fraction as the player reads it: 0.7 is "70%".</summary>
    public static string Percent(float fraction) => $"{MathF.Round(fraction * 100f).ToString(CultureInfo.InvariantCulture)}%";

    /// <summary>
    /// Moves the volume by <paramref name="steps"/> tenths, on the tenths, clamped to 0..1: a volume
    /// between tenths (0.25 from the file) goes to the next tenth in that direction.
    /// </summary>
    public void StepVolume(int steps) => Volume = Step(values.Volume, 0.1f, 0f, 1f, steps);

    /// <summary>Moves the UI scale by tenths within its range, like <see cref="StepVolume"/>.</summary>
    public void StepUiScale(int steps) => UiScale = Step(values.UiScale, 0.1f, PlayerSettingValues.MinUiScale, PlayerSettingValues.MaxUiScale, steps);

    /// <summary>Moves the stick's dead zone by 0.05 within its range.</summary>
    public void StepStickDeadZone(int steps) => StickDeadZone = Step(values.StickDeadZone, 0.05f, 0f, PlayerSettingValues.MaxStickDeadZone, steps);

    /// <summary>Moves the stick's sensitivity by tenths within its range.</summary>
    public void StepStickSensitivity(int steps) =>
        StickSensitivity = Step(values.StickSensitivity, 0.1f, PlayerSettingValues.MinStickSensitivity, PlayerSettingValues.MaxStickSensitivity, steps);

    /// <summary>A value moved by whole steps onto the grid of <paramref name="step"/>, clamped to the range.</summary>
    private static float Step(float value, float step, float min, float max, int steps)
    {
        if (steps == 0) return value;
        // Steps as whole numbers, with a little slack for floats that land a hair off (0.7f * 10).
        double units = value / (double)step;
        double target = steps > 0 ? Math.Floor(units + 1e-4) + steps : Math.Ceiling(units - 1e-4) + steps;
        double clamped = Math.Clamp(Math.Round(target * step, 4), min, max);
        return (float)clamped;
    }

    private void Change(PlayerSettingValues next)
    {
        Check(next);
        var before = values;
        if (SameSettings(before, next)) return;
        values = next;
        if (before.Volume != next.Volume || !SameMix(before, next)) ApplyVolume();
        if (before.UiScale != next.UiScale) ApplyUiScale();
        if (before.StickDeadZone != next.StickDeadZone || before.StickSensitivity != next.StickSensitivity) ApplyStick();
        if (!ReferenceEquals(before.Bindings, next.Bindings)) ApplyBindings();
        if (before.FullScreen != next.FullScreen) FullScreenHook?.Invoke(next.FullScreen);
        Commit();
    }

    private static bool SameSettings(PlayerSettingValues a, PlayerSettingValues b) =>
        a with { Bindings = b.Bindings } == b && SameBindings(a.Bindings, b.Bindings);

    private static bool SameBindings(IReadOnlyDictionary<Guid, string> a, IReadOnlyDictionary<Guid, string> b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a.Count != b.Count) return false;
        foreach (var (id, path) in a)
            if (!b.TryGetValue(id, out var other) || other != path) return false;
        return true;
    }

    /// <summary>Saves every setting and raises <see cref="Changed"/>: after each change, the engine's or a section's.</summary>
    public void Commit()
    {
        // Saved before anyone hears of it, so a listener that throws cannot cost the player the change.
        Save();
        Changed?.Invoke();
    }

    private void ApplyAll()
    {
        ApplyVolume();
        ApplyUiScale();
        ApplyStick();
        ApplyBindings();
    }

    private void ApplyVolume()
    {
        if (runtime.Get<AudioService>() is not { } audio) return;
        audio.MasterVolume = values.Volume;
        ApplyMix(audio);
    }

    private void ApplyUiScale()
    {
        if (runtime.Get<UiSystem>() is { } ui) ui.Scale = values.UiScale;
    }

    private static void Check(PlayerSettingValues v)
    {
        CheckRange(v.Volume, 0f, 1f, "the volume runs from 0 to 1");
        CheckMix(v);
        CheckRange(v.UiScale, PlayerSettingValues.MinUiScale, PlayerSettingValues.MaxUiScale, "the UI scale runs from 0.8 to 1.5");
        CheckRange(v.StickDeadZone, 0f, PlayerSettingValues.MaxStickDeadZone, "the stick's dead zone runs from 0 to 0.5");
        CheckRange(v.StickSensitivity, PlayerSettingValues.MinStickSensitivity, PlayerSettingValues.MaxStickSensitivity,
            "the stick's sensitivity runs from 0.5 to 2");
    }

    private static void CheckRange(float value, float min, float max, string message)
    {
        if (!(value >= min && value <= max)) throw new ArgumentOutOfRangeException(nameof(value), value, message);
    }
}
