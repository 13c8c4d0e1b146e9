/*
 * Loads small settings files through SettingsFile.Load and checks two results each time: the
 * GameSettings value that comes back and the log lines written on the way. Most tests put their
 * text into a scratch folder with Write, load it, then compare the whole value, so a field that
 * changed by accident also fails. The scratch folder listens to the log from construction until
 * Dispose. The log, the current runtime and the environment variable belong to the whole process,
 * so tests that change the last two put them back in a finally block.
 */
using Deadlane.Engine.Ads;
using Deadlane.Engine.Diagnostics;
using Deadlane.Hosting;

namespace Deadlane.Game.Tests.Settings;

/// <summary>settings.json: every field read as written, and a bad file is one log line naming it and the fields, with the defaults for what is bad.</summary>
[Collection("Static state")]
public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// The level is left at its default, Info, so an empty Lines means that not even an
    /// informational line was written. xUnit builds a new instance for each test case, which gives
    /// each theory row its own folder and its own list.
    /// </summary>
    private readonly LoggedFolder scratch = new("deadlane-settings-");

    public void Dispose() => scratch.Dispose();

    /// <summary>
    /// Returns the full path because the tests need it again: a file that was read is named in
    /// GameSettings.File and in the log line.
    /// </summary>
    private string Write(string text)
    {
        string path = Path.Combine(scratch.Folder, GameSettings.FileName);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void A_missing_file_is_the_defaults_without_a_word()
    {
        // The folder exists but nothing was written to it, so only the file itself is missing.
        var settings = SettingsFile.Load(Path.Combine(scratch.Folder, GameSettings.FileName));
        // File is left unset in the expected value: a missing file leaves no path in the settings,
        // whereas a file that was read, even a broken one, does.
        Assert.Equal(new GameSettings(), settings);
        // Pins the defaults themselves. The comparison above would still pass if a default were
        // changed, because both sides would change together.
        Assert.Equal((1f, false, false, "000000000", "after:2", 3f),
            (settings.Player.Volume, settings.Player.FullScreen, settings.Game.AdFree, settings.AdAppKey, settings.Ads.ToString(), settings.AdCountdown));
        Assert.Empty(scratch.Lines);
    }

    [Fact]
    public void Every_field_is_read_as_written()
    {
        // The text also carries a comment and a trailing comma, which the loader has to accept
        // without a log line.
        string path = Write("""
            {
              // the player's choices
              "volume": 0.25,
              "fullScreen": true,
              "adFree": true,
              "adAppKey": "0a1b2c3d4",
              "ads": "after:1.5",
              "adCountdown": 5,
              "uiScale": 1.2,
              "stickDeadZone": 0.15,
              "stickSensitivity": 1.5,
              "joystickSide": "right",
              "shapeCues": true,
              "colourBlindPalette": true,
              "bindings": {"6216f774-37c5-4a1f-88e8-e28658b3cf34": "<Keyboard>/l"},
            }
            """);
        var settings = SettingsFile.Load(path);
        // Bindings is taken from the loaded settings, so this comparison cannot fail on it; its
        // contents are compared separately below.
        Assert.Equal(new GameSettings
        {
            Player = new()
            {
                Volume = 0.25f, FullScreen = true, UiScale = 1.2f, StickDeadZone = 0.15f, StickSensitivity = 1.5f, Bindings = settings.Player.Bindings,
            },
            Game = new() { AdFree = true, JoystickOnRight = true, ShapeCues = true, ColourBlindPalette = true },
            AdAppKey = "0a1b2c3d4", Ads = AdBehaviour.After(1.5f), AdCountdown = 5f, File = path,
        }, settings);
        Assert.Equal(new Dictionary<Guid, string> { [Guid.Parse("6216f774-37c5-4a1f-88e8-e28658b3cf34")] = "<Keyboard>/l" }, settings.Player.Bindings);
        Assert.Empty(scratch.Lines);

        // The behaviour passed in wins over the file's "after:1.5", while the key, the ad-free
        // choice and the countdown come from the file.
        var ads = settings.ToAdSettings(AdBehaviour.Fail, closeAutomatically: true);
        Assert.Equal(("0a1b2c3d4", true, AdBehaviour.Fail, 5f, true), (ads.AppKey, ads.AdvertsOff, ads.Behaviour, ads.CountdownSeconds, ads.CloseAutomatically));
        Assert.Contains(path, ads.AppKeyOrigin);
        // With null for the behaviour, the one from the file is used.
        Assert.Equal(AdBehaviour.After(1.5f), settings.ToAdSettings(null, false).Behaviour);
    }

    /// <summary>
    /// For the lower end of uiScale, 0.8f widened to a double is about 0.800000012, so checking the
    /// double 0.8 against that limit would call it too small. Rows such as 0.3 and 0.7 lie inside
    /// their range and cover fractions that a float cannot hold exactly. The value is written with
    /// the invariant culture because JSON needs a decimal point.
    /// </summary>
    [Theory]
    [InlineData("volume", 0.0)]
    [InlineData("volume", 1.0)]
    [InlineData("musicVolume", 0.0)]
    [InlineData("effectsVolume", 0.3)]
    [InlineData("voicesVolume", 1.0)]
    [InlineData("interfaceVolume", 0.7)]
    [InlineData("uiScale", 0.8)]
    [InlineData("uiScale", 1.2)]
    [InlineData("stickDeadZone", 0.5)]
    [InlineData("stickSensitivity", 0.5)]
    [InlineData("stickSensitivity", 2.0)]
    public void A_number_at_either_end_of_its_range_reads_back_as_written(string key, double value)
    {
        // The settings screen saves its ends as written here (0.8 is the smallest UI scale); they are not exact
        // doubles, and a number read back at an end must not be refused for the float it is kept as.
        string path = Write($$"""{"{{key}}": {{value.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}""");
        var player = SettingsFile.Load(path).Player;
        // The last arm stands for stickSensitivity. A row with a new key needs its own arm here,
        // or it would be compared with the wrong property.
        float read = key switch
        {
            "volume" => player.Volume,
            "musicVolume" => player.MusicVolume,
            "effectsVolume" => player.EffectsVolume,
            "voicesVolume" => player.VoicesVolume,
            "interfaceVolume" => player.InterfaceVolume,
            "uiScale" => player.UiScale,
            "stickDeadZone" => player.StickDeadZone,
            _ => player.StickSensitivity,
        };
        Assert.Empty(scratch.Lines);
        // Casting the written double gives the nearest float, so the comparison can be exact, with
        // no tolerance.
        Assert.Equal((float)value, read);
    }

    /// <summary>
    /// Each row is the JSON text of one field and a piece of the log line it must cause. The line
    /// shows the refused value by its kind: a string in single quotes, a number, true or null as
    /// written, and an array only as "an array". Changing a range or a message in the loader means
    /// changing its rows here.
    /// </summary>
    [Theory]
    [InlineData("\"volume\": 3", "'volume' must be a number from 0 to 1, not 3")]
    [InlineData("\"volume\": -0.1", "'volume' must be a number from 0 to 1, not -0.1")]
    [InlineData("\"volume\": \"loud\"", "'volume' must be a number from 0 to 1, not 'loud'")]
    [InlineData("\"musicVolume\": 1.5", "'musicVolume' must be a number from 0 to 1, not 1.5")]
    [InlineData("\"voicesVolume\": true", "'voicesVolume' must be a number from 0 to 1, not true")]
    [InlineData("\"fullScreen\": 1", "'fullScreen' must be true or false, not 1")]
    [InlineData("\"adFree\": \"yes\"", "'adFree' must be true or false, not 'yes'")]
    [InlineData("\"adAppKey\": 123456789", "'adAppKey' must be a string, not 123456789")]
    [InlineData("\"ads\": \"sometimes\"", "'ads' must be ready, after:SECONDS, never or fail, not 'sometimes'")]
    [InlineData("\"ads\": null", "'ads' must be ready, after:SECONDS, never or fail, not null")]
    [InlineData("\"adCountdown\": 31", "'adCountdown' must be a number of seconds from 0 to 30, not 31")]
    [InlineData("\"adCountdown\": [3]", "'adCountdown' must be a number of seconds from 0 to 30, not an array")]
    [InlineData("\"volumme\": 0.5", "'volumme' is not a setting")]
    [InlineData("\"uiScale\": 2", "'uiScale' must be a number from 0.8 to 1.5, not 2")]
    [InlineData("\"stickDeadZone\": 0.6", "'stickDeadZone' must be a number from 0 to 0.5, not 0.6")]
    [InlineData("\"stickSensitivity\": 0", "'stickSensitivity' must be a number from 0.5 to 2, not 0")]
    [InlineData("\"joystickSide\": \"middle\"", "'joystickSide' must be \"left\" or \"right\", not 'middle'")]
    [InlineData("\"shapeCues\": \"on\"", "'shapeCues' must be true or false, not 'on'")]
    [InlineData("\"colourBlindPalette\": 1", "'colourBlindPalette' must be true or false, not 1")]
    [InlineData("\"bindings\": [\"<Keyboard>/l\"]", "'bindings' must be an object of binding ids and controls, not an array")]
    [InlineData("\"bindings\": {\"move right\": \"<Keyboard>/l\"}", "'bindings': 'move right' is not a binding id")]
    [InlineData("\"bindings\": {\"6216f774-37c5-4a1f-88e8-e28658b3cf34\": 7}", "'bindings': '6216f774-37c5-4a1f-88e8-e28658b3cf34' must name a key or gamepad button such as \"<Keyboard>/l\", not 7")]
    [InlineData("\"bindings\": {\"6216f774-37c5-4a1f-88e8-e28658b3cf34\": \"<Keyboard>/nope\"}", "must name a key or gamepad button such as \"<Keyboard>/l\", not '<Keyboard>/nope'")]
    [InlineData("\"bindings\": {\"00000000-1111-2222-3333-444444444444\": \"<Keyboard>/l\"}", "'00000000-1111-2222-3333-444444444444' is no binding of the input map that takes a key or button")]
    [InlineData("\"bindings\": {\"db4c38bb-ea94-4342-96d1-1ed15f1ca889\": \"<Keyboard>/l\"}", "'db4c38bb-ea94-4342-96d1-1ed15f1ca889' is no binding of the input map that takes a key or button")]
    public void A_bad_field_is_one_line_naming_the_file_and_the_field_and_keeps_its_default(string field, string expected)
    {
        // A good field beside the bad one is still read.
        bool countdown = field.StartsWith("\"adCountdown\"", StringComparison.Ordinal);
        // The good field must have a different key from the bad one, since a key written twice
        // refuses the whole file. So adCountdown rows are paired with volume, and the others with
        // adCountdown.
        string good = countdown ? "\"volume\": 0.5" : "\"adCountdown\": 4";
        // The doubled braces become the object's own. The first row gives {"volume": 3,
        // "adCountdown": 4}.
        string path = Write($"{{{field}, {good}}}");

        var settings = SettingsFile.Load(path);

        string line = Assert.Single(scratch.Lines);
        Assert.Contains($"'{path}'", line);
        Assert.Contains(expected, line);
        var read = new GameSettings { File = path };
        // A bad value falls back to the default and is not moved to the nearest end of its range:
        // a volume of -0.1 gives 1, not 0.
        Assert.Equal(countdown ? read with { Player = new() { Volume = 0.5f } } : read with { AdCountdown = 4f }, settings);
    }

    [Fact]
    public void Bindings_read_while_the_input_map_cannot_be_read_are_kept_unchecked_for_the_start_to_report_the_map()
    {
        // The map the bindings are checked against is the current game's, and its assets folder has none.
        var runtime = new Deadlane.Engine.Core.GameRuntime();
        // The scratch folder holds no input map, so the loader has nothing to check a binding id
        // against.
        Deadlane.Engine.Input.InputSystem.Install(runtime).Maps = new Deadlane.Engine.Input.InputActionLibrary(scratch.Folder);
        runtime.MakeCurrent();
        try
        {
            // A row of the test above has this same id refused. Keeping it here therefore shows
            // that the check was skipped, not that the id passed.
            var noBinding = Guid.Parse("00000000-1111-2222-3333-444444444444");
            string path = Write($$$"""{"bindings": {"{{{noBinding}}}": "<Keyboard>/l"}}""");

            var settings = SettingsFile.Load(path);

            Assert.Empty(scratch.Lines);
            Assert.Equal("<Keyboard>/l", settings.Player.Bindings[noBinding]);
        }
        finally
        {
            // Left current, this runtime would have later loads look for the input map in a folder
            // that is deleted after the test.
            runtime.ClearCurrent();
        }
    }

    [Fact]
    public void Several_bad_fields_share_one_line()
    {
        string path = Write("""{"volume": 2, "ads": "often", "adFree": true}""");
        var settings = SettingsFile.Load(path);
        // Two fields are bad, but the loader gathers them into one line; adFree after them is
        // still read.
        string line = Assert.Single(scratch.Lines);
        Assert.Contains("'volume'", line);
        Assert.Contains("'ads'", line);
        Assert.True(settings.Game.AdFree);
        Assert.Equal(1f, settings.Player.Volume);
    }

    /// <summary>
    /// An empty file is not treated like a missing one: it gets a log line. The last two rows are
    /// valid JSON whose root is not an object.
    /// </summary>
    [Theory]
    [InlineData("""{"volume": 0.5""", "is not valid JSON at line 1")]
    [InlineData("""{"volume": 0.5,\n "ads": }""", "is not valid JSON at line 2")]
    [InlineData("", "is not valid JSON")]
    [InlineData("""[{"volume": 0.5}]""", "holds an array, not an object of settings")]
    [InlineData("0.5", "holds 0.5, not an object of settings")]
    public void A_file_that_is_no_object_of_settings_is_one_line_and_every_default(string text, string expected)
    {
        string path = Write(text.Replace("\\n", "\n"));
        var settings = SettingsFile.Load(path);
        string line = Assert.Single(scratch.Lines);
        Assert.Contains($"'{path}'", line);
        Assert.Contains(expected, line);
        // File is set although nothing in the file could be used.
        Assert.Equal(new GameSettings { File = path }, settings);
    }

    [Fact]
    public void A_folder_in_the_files_place_is_one_line_and_every_default()
    {
        string path = Path.Combine(scratch.Folder, GameSettings.FileName);
        // A folder under the file's name makes the path exist but fail to open, which is logged,
        // unlike a missing file.
        Directory.CreateDirectory(path);
        Assert.Equal(new GameSettings(), SettingsFile.Load(path));
        string line = Assert.Single(scratch.Lines);
        Assert.Contains($"'{path}' cannot be read", line);
    }

    [Fact]
    public void A_run_of_the_program_reads_the_settings_file_of_the_data_folder_at_start()
    {
        string path = Write("""{"volume": 7, "adFree": true}""");
        // Null when the variable was not set; setting it back to null removes it again.
        string? data = Environment.GetEnvironmentVariable("DEADLANE_DATA_DIR");
        Environment.SetEnvironmentVariable("DEADLANE_DATA_DIR", scratch.Folder);
        try
        {
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            // The launcher runs inside the test process, so it sees the changed variable and its
            // log lines reach the scratch folder's list.
            int code = Deadlane.Cli.Launcher.Run(new[] { "--headless", "--assets", Headless.HeadlessRun.AssetsFolder, "--scene", "Demo", "--seconds", "0.1" }, stdout, stderr);
            Assert.Equal(0, code);
            // No banner shows that adFree was read although volume, in the same file, was refused.
            Assert.Contains("\"ads\":{\"banner\":false,\"interstitial\":\"none\"}", stdout.ToString());
        }
        finally
        {
            Environment.SetEnvironmentVariable("DEADLANE_DATA_DIR", data);
        }
        // The list also takes informational lines, so only those starting with "Settings:" are
        // counted.
        string line = Assert.Single(scratch.Lines, l => l.StartsWith("Settings:", StringComparison.Ordinal));
        Assert.Contains($"'{path}'", line);
        Assert.Contains("'volume' must be a number from 0 to 1, not 7", line);
        // The run's progress file lands in the same folder, so the variable moves more than the
        // settings.
        Assert.True(File.Exists(Path.Combine(scratch.Folder, "progress.db")));
    }
}
