/*
 * Exercises PlayerSettings as a whole: stepping, range checks, the Changed event, saving, and
 * passing values on to audio, UI and input. A test installs the services it wants to watch on a
 * GameRuntime first and PlayerSettings last, because the start values are handed over at install.
 * It then changes a setting and compares the settings, the service, the count of Changed events
 * and the file. Warnings land in a list through a sink on the process-wide DebugLog, so the tests
 * can count the lines a failure writes; the constructor adds that sink and Dispose removes it.
 */
using System.Text;
using System.Text.Json;
using Deadlane.Engine.Ads;
using Deadlane.Engine.Audio;
using Deadlane.Engine.Core;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Settings;
using Deadlane.Engine.Tests.Storage;

namespace Deadlane.Engine.Tests.Settings;

/// <summary>The engine's part of the player's settings: each change applied to audio, the UI, the input and the window at once, then saved beside the file's other keys.</summary>
[Collection("Static state")]
public sealed class PlayerSettingsTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly List<string> log = new();
    /// <summary>
    /// Kept in a field so that Dispose can hand RemoveSink the same delegate that was added; a
    /// lambda written out again there would be another object.
    /// </summary>
    private readonly Action<LogLevel, string> sink;

    public PlayerSettingsTests()
    {
        // Lines below Warning are dropped, so that the tests which expect one line, or none,
        // aren't upset by ordinary messages.
        sink = (level, message) => { if (level >= LogLevel.Warning) log.Add(message); };
        DebugLog.AddSink(sink);
    }

    public void Dispose()
    {
        DebugLog.RemoveSink(sink);
        folder.Dispose();
    }

    private string SettingsPath => folder.File("settings.json");

    /// <summary>
    /// Installs audio and ads on a new runtime but no UI or input; the tests of those two build
    /// their own runtime.
    /// </summary>
    private static (GameRuntime runtime, AudioService audio, AdService ads) Services()
    {
        var runtime = new GameRuntime(1);
        var audio = AudioService.Install(runtime);
        var ads = AdService.Install(runtime, new AdSettings { Behaviour = AdBehaviour.Ready });
        return (runtime, audio, ads);
    }

    /// <summary>
    /// For tests that look only at the settings, the log or the file. The runtime and its services
    /// are dropped here, so a test that reads the audio calls Services itself.
    /// </summary>
    private PlayerSettings Install(PlayerSettingValues? start = null, string? saveFile = null)
    {
        var (runtime, _, _) = Services();
        return PlayerSettings.Install(runtime, start, saveFile);
    }

    /// <summary>
    /// Starts off the grid go to the nearest tenth in the direction of the step: 0.25 goes up to
    /// 0.3 and down to 0.2, not to 0.35 or 0.15.
    /// </summary>
    [Theory]
    [InlineData(1f, 1, 1f)]
    [InlineData(1f, -1, 0.9f)]
    [InlineData(1f, -10, 0f)]
    [InlineData(0f, -1, 0f)]
    [InlineData(0f, 3, 0.3f)]
    [InlineData(0.7f, -1, 0.6f)]
    [InlineData(0.3f, 1, 0.4f)]
    [InlineData(0.25f, 1, 0.3f)]
    [InlineData(0.25f, -1, 0.2f)]
    [InlineData(0.95f, 1, 1f)]
    public void Volume_steps_by_tenths_on_the_tenths_and_stays_within_0_and_1(float start, int steps, float expected)
    {
        var settings = Install(new PlayerSettingValues { Volume = start });
        settings.StepVolume(steps);
        // Compared without a tolerance. Plain float arithmetic would fail the 0.7 row, since 0.7f
        // - 0.1f gives about 0.59999996 and not 0.6f, so each step has to land on the float of the
        // tenth itself.
        Assert.Equal(expected, settings.Volume);
        Assert.Equal($"{MathF.Round(expected * 100)}%", settings.VolumePercent);
    }

    /// <summary>
    /// Rounding errors must not pile up over many steps: adding 0.1f ten times to 0 gives about
    /// 1.0000001, which would miss full volume or overshoot the range.
    /// </summary>
    [Fact]
    public void Ten_presses_down_and_ten_up_land_exactly_on_silence_and_full()
    {
        var settings = Install();
        var seen = new List<string>();
        for (int i = 0; i < 10; i++) { settings.StepVolume(-1); seen.Add(settings.VolumePercent); }
        Assert.Equal(0f, settings.Volume);
        for (int i = 0; i < 10; i++) settings.StepVolume(1);
        Assert.Equal(1f, settings.Volume);
        Assert.Equal(new[] { "90%", "80%", "70%", "60%", "50%", "40%", "30%", "20%", "10%", "0%" }, seen);
    }

    /// <summary>
    /// NaN has a row because it is neither below 0 nor above 1, so a check written only with those
    /// two comparisons would let it through.
    /// </summary>
    [Theory]
    [InlineData(-0.1f)]
    [InlineData(1.01f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_volume_outside_0_to_1_is_refused_and_changes_nothing(float bad)
    {
        var (runtime, audio, _) = Services();
        var settings = PlayerSettings.Install(runtime, new PlayerSettingValues { Volume = 0.5f }, SettingsPath);
        int heard = 0;
        settings.Changed += () => heard++;
        Assert.Throws<ArgumentOutOfRangeException>(() => settings.Volume = bad);
        // The value must be refused before anything is applied: the settings and the audio keep
        // 0.5, and Changed isn't raised.
        Assert.Equal((0.5f, 0.5f, 0), (settings.Volume, audio.MasterVolume, heard));
        Assert.False(File.Exists(SettingsPath));
        Assert.Throws<ArgumentOutOfRangeException>(() => PlayerSettings.Install(new GameRuntime(1), new PlayerSettingValues { Volume = bad }));
    }

    /// <summary>
    /// The rows cover text that is no JSON, JSON whose root is no object, and a key given twice,
    /// also inside a nested object. Lines and columns count from 1 and point at the offending
    /// token: in "{} {}" the second brace is column 4, and the second "volume" opens its quote at
    /// column 15.
    /// </summary>
    [Theory]
    [InlineData("[{\"volume\": 1}]", "holds no JSON object of settings")]
    [InlineData("{\"volume\": 1", "is not valid JSON")]
    [InlineData("{\"volume\": 1,\n \"ads\": }", "is not valid JSON at line 2")]
    [InlineData("{} {}", "is not valid JSON at line 1, column 4")]
    [InlineData("\"volume\"", "holds no JSON object of settings")]
    [InlineData("{\"volume\": 1, \"volume\": 0.5}", "has the key 'volume' twice in one object at line 1, column 15")]
    [InlineData("{\"bindings\": {\"a\": 1,\n \"a\": 2}}", "has the key 'a' twice in one object at line 2, column 2")]
    public void A_file_that_is_no_object_of_settings_is_left_alone_with_one_line(string text, string expected)
    {
        File.WriteAllText(SettingsPath, text);
        var settings = Install(saveFile: SettingsPath);

        settings.Volume = 0.5f;

        Assert.Equal(0.5f, settings.Volume); // the change holds for the run
        // Compared as whole text: a file the player may still want to mend by hand must not be
        // overwritten by a save.
        Assert.Equal(text, File.ReadAllText(SettingsPath));
        // Install and the change together give just one warning.
        string line = Assert.Single(log);
        Assert.Contains($"'{SettingsPath}' {expected}", line);
        Assert.Contains("the change holds for this run", line);
        // An explicit save is turned down as well and says so by its result, without throwing.
        Assert.False(settings.Save());
    }

    /// <summary>
    /// Both ways to fail need no change of file permissions: a path below a plain file can't be
    /// created, and a file can't take the place of a folder of the same name.
    /// </summary>
    [Theory]
    [InlineData("parent is a file")]
    [InlineData("target is a folder")]
    public void A_save_that_fails_is_one_line_naming_the_file_and_the_game_goes_on(string how)
    {
        string target;
        if (how == "parent is a file")
        {
            string blocker = folder.File("blocker");
            File.WriteAllText(blocker, "not a folder");
            target = Path.Combine(blocker, "settings.json");
        }
        else
        {
            target = SettingsPath;
            Directory.CreateDirectory(target);
        }
        var (runtime, audio, _) = Services();
        var settings = PlayerSettings.Install(runtime, saveFile: target);
        int heard = 0;
        settings.Changed += () => heard++;

        settings.Volume = 0.2f;

        // The change is applied and announced once even though it couldn't be saved.
        Assert.Equal((0.2f, 0.2f, 1), (settings.Volume, audio.MasterVolume, heard));
        string line = Assert.Single(log);
        Assert.StartsWith("Settings: ", line);
        Assert.Contains($"'{target}'", line);
        // A failed save must not leave its temporary file behind in the folder.
        Assert.DoesNotContain(Directory.GetFiles(folder.Path), f => f.EndsWith(".tmp", StringComparison.Ordinal));
        Assert.False(settings.Save());
        // The line isn't held back after the first time: the change wrote one and the explicit
        // save writes the second.
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void Without_a_save_file_changes_last_for_the_run()
    {
        var settings = Install();
        settings.FullScreen = true;
        // With no file to write to, Save gives false as it does on a failure, but the empty log
        // below shows that this is no warning.
        Assert.False(settings.Save());
        Assert.True(settings.FullScreen);
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path));
        Assert.Empty(log);
    }

    /// <summary>
    /// UI scale runs from 0.8 to 1.5 in tenths, the dead zone from 0 to 0.5 in steps of 0.05, and
    /// the sensitivity from 0.5 in tenths. Steps past an end stop at it: 1.3 up four gives 1.5, and
    /// 0.45 up three gives 0.5. A start between two grid points goes to the next one, so 0.85 up
    /// one gives 0.9.
    /// </summary>
    [Theory]
    [InlineData("ui", 1f, 1, 1.1f)]
    [InlineData("ui", 1f, 5, 1.5f)]
    [InlineData("ui", 1.3f, 4, 1.5f)]
    [InlineData("ui", 1f, -1, 0.9f)]
    [InlineData("ui", 0.8f, -1, 0.8f)]
    [InlineData("ui", 0.85f, 1, 0.9f)]
    [InlineData("deadZone", 0f, 1, 0.05f)]
    [InlineData("deadZone", 0f, -1, 0f)]
    [InlineData("deadZone", 0.15f, 1, 0.2f)]
    [InlineData("deadZone", 0.45f, 3, 0.5f)]
    [InlineData("sensitivity", 1f, 1, 1.1f)]
    [InlineData("sensitivity", 1f, -6, 0.5f)]
    [InlineData("sensitivity", 1.95f, 1, 2f)]
    public void The_numbers_step_on_their_grid_and_stay_in_their_range(string setting, float start, int steps, float expected)
    {
        var values = setting switch
        {
            "ui" => new PlayerSettingValues { UiScale = start },
            "deadZone" => new PlayerSettingValues { StickDeadZone = start },
            _ => new PlayerSettingValues { StickSensitivity = start },
        };
        var settings = Install(values);
        if (setting == "ui") settings.StepUiScale(steps);
        else if (setting == "deadZone") settings.StepStickDeadZone(steps);
        else settings.StepStickSensitivity(steps);
        float now = setting switch { "ui" => settings.UiScale, "deadZone" => settings.StickDeadZone, _ => settings.StickSensitivity };
        Assert.Equal(expected, now, 5);
    }

    /// <summary>
    /// Setting a number directly is stricter than stepping it: a step is held at the end of the
    /// range, while a value beyond the end throws. The UI rows lie one step outside 0.8 and 1.5.
    /// </summary>
    [Theory]
    [InlineData("ui", 0.7f)]
    [InlineData("ui", 1.6f)]
    [InlineData("deadZone", -0.01f)]
    [InlineData("deadZone", 0.51f)]
    [InlineData("sensitivity", 0.4f)]
    [InlineData("sensitivity", float.NaN)]
    public void A_number_outside_its_range_is_refused_and_changes_nothing(string setting, float bad)
    {
        var settings = Install(saveFile: SettingsPath);
        var before = settings.Values;
        Assert.Throws<ArgumentOutOfRangeException>(() =>
        {
            if (setting == "ui") settings.UiScale = bad;
            else if (setting == "deadZone") settings.StickDeadZone = bad;
            else settings.StickSensitivity = bad;
        });
        Assert.Equal(before, settings.Values);
        Assert.False(File.Exists(SettingsPath));
    }

    [Fact]
    public void The_ui_scale_reaches_the_ui_at_install_and_on_every_change()
    {
        var runtime = new GameRuntime(1);
        // Installed before the settings, so that 1.2 is already there without any change being
        // made. Two steps down then give 1.
        var ui = Deadlane.Engine.UI.UiSystem.Install(runtime);
        var settings = PlayerSettings.Install(runtime, new PlayerSettingValues { UiScale = 1.2f });
        Assert.Equal(1.2f, ui.Scale);
        settings.StepUiScale(-2);
        Assert.Equal(1f, ui.Scale, 5);
    }

    [Fact]
    public void Several_binding_changes_are_one_change_saved_once_and_a_reset_clears_them()
    {
        var right = Guid.Parse("6216f774-37c5-4a1f-88e8-e28658b3cf34");
        var left = Guid.Parse("0583862a-988d-438e-8755-7d239a6f9a1d");
        var settings = Install(saveFile: SettingsPath);
        int heard = 0;
        settings.Changed += () => heard++;

        // Both bindings go in one call, which is what makes them one change; two calls would raise
        // Changed twice.
        settings.ChangeBindings(new (Guid, string?)[] { (right, "<Keyboard>/a"), (left, "<Keyboard>/d") });
        Assert.Equal(1, heard);
        Assert.Equal(new Dictionary<Guid, string> { [right] = "<Keyboard>/a", [left] = "<Keyboard>/d" }, settings.Bindings);
        // In the file each binding is a property named by its Guid's text, inside the "bindings"
        // object.
        using (var saved = JsonDocument.Parse(File.ReadAllText(SettingsPath)))
            Assert.Equal("<Keyboard>/a", saved.RootElement.GetProperty("bindings").GetProperty(right.ToString()).GetString());

        // The same bindings again are no change; null gives one back to the map.
        settings.ChangeBindings(new (Guid, string?)[] { (right, "<Keyboard>/a") });
        Assert.Equal(1, heard);
        settings.ChangeBindings(new (Guid, string?)[] { (left, null) });
        Assert.Equal(new Dictionary<Guid, string> { [right] = "<Keyboard>/a" }, settings.Bindings);

        settings.ResetBindings();
        Assert.Empty(settings.Bindings);
        // Three of the four calls count: the first pair, the one given back and the reset. The
        // repeat of an equal binding raised nothing.
        Assert.Equal(3, heard);
        // The key stays in the file as an object after a reset; it is neither removed nor written
        // as null.
        using (var saved = JsonDocument.Parse(File.ReadAllText(SettingsPath)))
            Assert.Equal(JsonValueKind.Object, saved.RootElement.GetProperty("bindings").ValueKind);
        Assert.Empty(log);
    }

    [Fact]
    public void The_stick_and_the_bindings_reach_the_input_at_install_and_on_every_change()
    {
        var right = Guid.Parse("6216f774-37c5-4a1f-88e8-e28658b3cf34");
        var left = Guid.Parse("0583862a-988d-438e-8755-7d239a6f9a1d");
        var runtime = new GameRuntime(1);
        var input = Deadlane.Engine.Input.InputSystem.Install(runtime);
        // The input is already installed, so the start values reach it here. One of the two paths
        // names a real key and the other doesn't, to show that a bad binding doesn't stop the good
        // one.
        var settings = PlayerSettings.Install(runtime, new PlayerSettingValues
        {
            StickDeadZone = 0.2f, StickSensitivity = 1.5f,
            Bindings = new Dictionary<Guid, string> { [right] = "<Keyboard>/l", [left] = "<Keyboard>/no-such-key" },
        });

        Assert.Equal((0.2f, 1.5f), (input.Stick.DeadZone, input.Stick.Sensitivity));
        Assert.True(input.Overrides.TryGet(right, out string path));
        Assert.Equal("<Keyboard>/l", path);
        // The one that names no key keeps its shipped control, with one line saying so; it stays in the settings.
        Assert.False(input.Overrides.TryGet(left, out _));
        string line = Assert.Single(log);
        Assert.Contains(left.ToString(), line);
        // The settings keep what was asked for and the input holds only what it could resolve, so
        // the two may differ in number.
        Assert.Equal(2, settings.Bindings.Count);

        // Four steps of 0.05 take the dead zone from 0.2 to 0, and five tenths take the
        // sensitivity from 1.5 to 1.
        settings.StepStickDeadZone(-4);
        settings.StepStickSensitivity(-5);
        // One call both gives a binding back and repairs the bad one, so the input must drop the
        // first override and take up the second.
        settings.ChangeBindings(new (Guid, string?)[] { (right, null), (left, "<Keyboard>/j") });
        Assert.Equal((0f, 1f), (input.Stick.DeadZone, input.Stick.Sensitivity));
        Assert.False(input.Overrides.TryGet(right, out _));
        Assert.True(input.Overrides.TryGet(left, out path));
        Assert.Equal("<Keyboard>/j", path);
        settings.ResetBindings();
        Assert.Empty(input.Overrides.All);
    }
}
