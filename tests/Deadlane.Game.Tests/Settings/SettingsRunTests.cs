/*
 * Runs the whole program in-process through the command-line launcher and checks that choices made
 * in the menu reach the settings file and come back in a later run. Successive Run calls in a test
 * share one scratch data folder, so a run starts from whatever the one before it left on disk.
 * Results are read from two sides: the JSON summary printed at the end of standard output, and the
 * settings and progress files opened directly afterwards. Both tests finish by requiring that the
 * scratch folder's log has no lines.
 */
using System.Text.Json;
using Deadlane.Engine.Ads;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Storage;
using Deadlane.Game.Tests.Headless;
using Deadlane.Hosting;

namespace Deadlane.Game.Tests.Settings;

/// <summary>
/// Settings changed in the menu are kept: a headless run of the program presses the panel's buttons (and deletes the
/// saved data), a second run from the same data folder starts with what the first chose. The process environment is
/// shared, so these run alone.
/// </summary>
[Collection("Static state")]
public sealed class SettingsRunTests : IDisposable
{
    private readonly LoggedFolder scratch = new("deadlane-settings-run-", LogLevel.Warning);

    public void Dispose() => scratch.Dispose();

    private string SettingsPath => Path.Combine(scratch.Folder, GameSettings.FileName);
    private string ProgressPath => Path.Combine(scratch.Folder, SqliteKeyValueStore.DefaultFileName);

    /// <summary>
    /// Plays the Menu scene headless for the given time and returns the summary it printed. A null
    /// script leaves out the --input argument, so that run presses nothing and only shows what it
    /// loaded.
    /// </summary>
    private JsonElement Run(string? script, double seconds)
    {
        // The variable belongs to the whole process, so its old value is kept here and put back in
        // the finally block even when the run or an assertion fails.
        string? data = Environment.GetEnvironmentVariable(DataFolder.OverrideVariable);
        Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, scratch.Folder);
        string? scriptFile = script is null ? null : HeadlessRun.TempFile(script);
        try
        {
            var args = new List<string> { "--headless", "--assets", HeadlessRun.AssetsFolder, "--scene", "Menu", "--seconds", $"{seconds}" };
            if (scriptFile is not null) args.AddRange(new[] { "--input", scriptFile });
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            int code = Deadlane.Cli.Launcher.Run(args.ToArray(), stdout, stderr);
            Assert.True(code == 0, $"exit code {code}: {stderr}");
            // The summary is the last line of output, whatever was printed before it. Trimming
            // first matters: a trailing newline would otherwise make the last split element empty
            // and the parse would fail.
            return JsonDocument.Parse(stdout.ToString().TrimEnd().Split('\n')[^1]).RootElement.Clone();
        }
        finally
        {
            // A null old value removes the variable again, which leaves the environment as it was.
            Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, data);
            if (scriptFile is not null) File.Delete(scriptFile);
        }
    }

    private static (double volume, bool fullScreen, bool adFree) Settings(JsonElement summary)
    {
        var s = summary.GetProperty("settings");
        return (s.GetProperty("volume").GetDouble(), s.GetProperty("fullScreen").GetBoolean(), s.GetProperty("adFree").GetBoolean());
    }

    /// <summary>The settings the settings screen added to the first three, as the summary reports them.</summary>
    private static string Others(JsonElement summary)
    {
        var s = summary.GetProperty("settings");
        // The bindings are compared as raw JSON text, so their spacing and key order have to match
        // the expected string too.
        return $"ui {s.GetProperty("uiScale").GetDouble()}, dead zone {s.GetProperty("stickDeadZone").GetDouble()}, " +
               $"sensitivity {s.GetProperty("stickSensitivity").GetDouble()}, joystick {s.GetProperty("joystickSide").GetString()}, " +
               $"shapes {s.GetProperty("shapeCues").GetBoolean()}, palette {s.GetProperty("colourBlindPalette").GetBoolean()}, " +
               $"captions {s.GetProperty("captions").GetBoolean()}, " +
               $"bindings {s.GetProperty("bindings").GetRawText()}";
    }

    /// <summary>
    /// The state the script in the first test leads to: two presses up on the dead zone, one down
    /// on the sensitivity, one on each switch, and MoveRight bound to L.
    /// </summary>
    private const string Chosen = "ui 1.1, dead zone 0.1, sensitivity 0.9, joystick right, shapes True, palette True, captions True, " +
                                  "bindings {\"6216f774-37c5-4a1f-88e8-e28658b3cf34\":\"<Keyboard>/l\"}";

    [Fact]
    public void Settings_changed_in_the_menu_are_saved_kept_through_deleting_the_saved_data_and_read_by_the_next_run()
    {
        // The comments, the trailing comma and the keys that the panel does not change are there
        // to be checked after the save.
        File.WriteAllText(SettingsPath, """
            // my settings
            {
              "adAppKey": "0a1b2c3d4", // the studio's key
              "ads": "never",
              "volume": 0.25,
              "adCountdown": 5,
            }
            """);
        // Gives the delete button something to delete. The store is closed before the run opens
        // the same file.
        using (var progress = SqliteKeyValueStore.Open(ProgressPath)) progress.SetString("sceneName", "Level2");

        // The times order the steps: the L key comes after MoveRight/Key has been pressed, so it
        // is taken as the new binding, and the last press at 1.0 falls inside the 1.2 seconds of
        // the run.
        var first = Run("""
            [
              {"at": 0.2, "press": "SettingsButton"},
              {"at": 0.3, "press": "Volume/Down"},
              {"at": 0.4, "press": "Volume/Down"},
              {"at": 0.5, "press": "FullScreen/Switch"},
              {"at": 0.6, "press": "AdFree/Switch"},
              {"at": 0.62, "press": "UiScale/Up"},
              {"at": 0.64, "press": "StickDeadZone/Up"},
              {"at": 0.66, "press": "StickDeadZone/Up"},
              {"at": 0.68, "press": "StickSensitivity/Down"},
              {"at": 0.7, "press": "JoystickSide/Switch"},
              {"at": 0.72, "press": "ShapeCues/Switch"},
              {"at": 0.74, "press": "ColourBlindPalette/Switch"},
              {"at": 0.75, "press": "Captions/Switch"},
              {"at": 0.76, "press": "ControlsButton"},
              {"at": 0.78, "press": "MoveRight/Key"},
              {"at": 0.81, "key": "L"},
              {"at": 0.82, "press": "ControlsBackButton"},
              {"at": 0.84, "press": "SettingsBackButton"},
              {"at": 0.9, "press": "DeleteButton"},
              {"at": 1.0, "press": "ConfirmYes"}
            ]
            """, seconds: 1.2);

        // Volume starts at 0.25 and two presses down end at 0.1, not 0.05, so the buttons move in
        // tenths and do not keep the odd start value.
        Assert.Equal((0.1, true, true), Settings(first));
        Assert.Equal(Chosen, Others(first));
        Assert.Equal(new[] { "MenuCanvas" }, first.GetProperty("canvases").EnumerateArray().Select(c => c.GetString()));
        using (var progress = SqliteKeyValueStore.Open(ProgressPath)) Assert.False(progress.HasKey("sceneName"), "the saved data was not deleted");

        // The file as the game reads it: the changes, the other keys as they were, the comments still there.
        string text = File.ReadAllText(SettingsPath);
        Assert.Contains("// my settings", text);
        Assert.Contains("\"adAppKey\": \"0a1b2c3d4\", // the studio's key", text);
        var saved = SettingsFile.Load(SettingsPath);
        Assert.Equal((0.1f, true, true, "0a1b2c3d4", AdBehaviour.Never, 5f),
            (saved.Player.Volume, saved.Player.FullScreen, saved.Game.AdFree, saved.AdAppKey, saved.Ads, saved.AdCountdown));

        // Nothing is pressed this time, so matching values can only have come from the saved file.
        var second = Run(script: null, seconds: 0.1);
        Assert.Equal((0.1, true, true), Settings(second));
        Assert.Equal(Chosen, Others(second));
        Assert.Empty(scratch.Lines);
    }

    [Fact]
    public void A_run_without_a_settings_file_writes_one_when_the_player_changes_something_and_not_before()
    {
        Run(script: null, seconds: 0.1);
        Assert.False(File.Exists(SettingsPath));

        Run("""[{"at": 0.1, "press": "SettingsButton"}, {"at": 0.2, "press": "Volume/Down"}]""", seconds: 0.3);

        // One step down from the default gives 0.9. The whole settings object is compared, so a
        // value written by mistake for any other setting it compares would fail here.
        Assert.Equal(new GameSettings { Player = new() { Volume = 0.9f }, File = SettingsPath }, SettingsFile.Load(SettingsPath));
        Assert.Empty(scratch.Lines);
    }
}
