/*
 * Checks one value, the difficulty level, at each place it enters or leaves the game. The parsing
 * cases call SettingsFile, RunStart and CommandLineOptions directly and look at the value or the
 * message; the option and recording cases play a whole headless run and judge it by exit code,
 * stderr and JSON summary; the menu cases build a GameHost and step it frame by frame. Player
 * health stands in for the level in play: 5 at story, 4 at gentle, 3 at normal. That health is a
 * static field, so the class belongs to the "Static state" collection and the menu cases reset the
 * shared state before they build a host.
 */
using System.Text.Json;
using Deadlane.Cli;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Storage;
using Deadlane.Engine.UI;
using Deadlane.Game.Flow.Difficulty;
using Deadlane.Game.Flow.Settings;
using Deadlane.Game.Player;
using Deadlane.Game.Tests.Headless;
using Deadlane.Game.Tests.Play;
using Deadlane.Hosting;
using Deadlane.Scripting;

namespace Deadlane.Game.Tests.Settings;

/// <summary>
/// The difficulty as a setting: settings.json and recorded starts read and write it (files without it read normal),
/// a bad value is one line naming the file and the key, the run's summary and --difficulty name it, the settings
/// screen's row steps through the levels, and New game from the menu starts Level1 at the saved level in one press.
/// </summary>
[Collection("Static state")]
public sealed class DifficultySettingTests : IDisposable
{
    /// <summary>
    /// Holds the settings file a test writes and the log lines the test then inspects. xUnit builds
    /// a new instance of the class for each case, so one case's file and lines never reach another.
    /// </summary>
    private readonly LoggedFolder scratch = new("deadlane-difficulty-");

    public void Dispose() => scratch.Dispose();

    /// <summary>
    /// Returns the full path because the bad-value test expects the logged line to quote it.
    /// </summary>
    private string Write(string text)
    {
        string path = Path.Combine(scratch.Folder, GameSettings.FileName);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// A missing key and an empty object must read as normal without a logged line, which the check
    /// for no lines proves. Only a value that is present and wrong may be reported.
    /// </summary>
    [Theory]
    [InlineData("{}", DifficultyLevel.Normal)]
    [InlineData("""{"volume": 0.5, "joystickSide": "right"}""", DifficultyLevel.Normal)]
    [InlineData("""{"difficulty": "story"}""", DifficultyLevel.Story)]
    [InlineData("""{"difficulty": "gentle"}""", DifficultyLevel.Gentle)]
    [InlineData("""{"difficulty": "normal"}""", DifficultyLevel.Normal)]
    public void Settings_json_reads_the_difficulty_and_an_older_file_without_it_reads_normal(string text, DifficultyLevel expected)
    {
        Assert.Equal(expected, SettingsFile.Load(Write(text)).Game.Difficulty);
        Assert.Empty(scratch.Lines);
    }

    /// <summary>
    /// The level words are case-sensitive, so "Story" is refused just as "hard" is. The message
    /// quotes a refused string in single quotes but shows a number bare, as in "not 2".
    /// </summary>
    [Theory]
    [InlineData("\"hard\"", "'difficulty' must be \"story\", \"gentle\" or \"normal\", not 'hard'")]
    [InlineData("\"Story\"", "'difficulty' must be \"story\", \"gentle\" or \"normal\", not 'Story'")]
    [InlineData("2", "'difficulty' must be \"story\", \"gentle\" or \"normal\", not 2")]
    public void A_bad_difficulty_in_settings_json_is_one_line_and_keeps_normal(string value, string expected)
    {
        // Each value carries its own JSON quotes, so 2 goes in as a number and not as text. The
        // volume after it shows that one bad key does not cost the rest of the file: 0.5 must
        // still be read.
        string path = Write($$"""{"difficulty": {{value}}, "volume": 0.5}""");
        var settings = SettingsFile.Load(path);
        string line = Assert.Single(scratch.Lines);
        Assert.Contains($"'{path}'", line);
        Assert.Contains(expected, line);
        Assert.DoesNotContain("\n", line);
        Assert.Equal((DifficultyLevel.Normal, 0.5f), (settings.Game.Difficulty, settings.Player.Volume));
    }

    [Fact]
    public void A_change_of_the_difficulty_is_saved_in_settings_json_and_read_back()
    {
        string path = Path.Combine(scratch.Folder, GameSettings.FileName);
        var host = GameHost.Create(new HostSettings
        {
            AssetsFolder = HeadlessRun.AssetsFolder, Store = new InMemoryKeyValueStore(), SettingsFile = path,
        });
        try
        {
            host.GameSettingsService.Difficulty = DifficultyLevel.Gentle;
        }
        finally
        {
            // Disposed before the file is read, so the check sees what the host leaves on disk
            // once it is finished, whether it writes at the change or on closing.
            host.Dispose();
        }
        Assert.Contains("\"difficulty\": \"gentle\"", File.ReadAllText(path));
        Assert.Equal(DifficultyLevel.Gentle, SettingsFile.Load(path).Game.Difficulty);
        Assert.Empty(scratch.Lines);
    }

    [Theory]
    [InlineData(DifficultyLevel.Story, "story")]
    [InlineData(DifficultyLevel.Gentle, "gentle")]
    [InlineData(DifficultyLevel.Normal, "normal")]
    public void A_recorded_start_carries_the_difficulty_and_reads_it_back(DifficultyLevel level, string word)
    {
        var settings = new GameSettings { Game = new GameSettingValues { Difficulty = level } };
        var start = RunStart.Capture("Level1", 3, settings, null, new InMemoryKeyValueStore(), adsCloseThemselves: true);
        string json = InputScriptWriter.ToJson(Array.Empty<ScriptAction>(), start);
        // Pins the compact form and the field order as well as the word: the difficulty comes
        // between joystickSide and bindings. The side is "left" because the settings above leave
        // it at its default.
        Assert.Contains($"\"joystickSide\":\"left\",\"difficulty\":\"{word}\",\"bindings\"", json);
        using var read = JsonDocument.Parse(json);
        // RunStart.Parse takes the start object itself, so it is picked out of the recording
        // first. The file name passed along need not exist, since the JSON is already in memory.
        Assert.Equal(level, RunStart.Parse(read.RootElement.GetProperty("start"), "recorded.json").Game.Difficulty);
    }

    [Fact]
    public void A_recorded_start_without_the_difficulty_plays_at_normal()
    {
        using var read = JsonDocument.Parse("""{"scene": "Level1", "seed": 3, "settings": {"volume": 1, "joystickSide": "left"}}""");
        Assert.Equal(DifficultyLevel.Normal, RunStart.Parse(read.RootElement, "old.json").Game.Difficulty);
    }

    [Theory]
    [InlineData("\"hard\"")]
    [InlineData("true")]
    public void A_bad_difficulty_in_a_recorded_start_is_one_line_naming_the_file_and_the_field(string value)
    {
        string script = HeadlessRun.TempFile("{\"actions\": [], \"start\": {\"settings\": {\"difficulty\": " + value + "}}}");
        var run = HeadlessRun.Run(new InMemoryKeyValueStore(), "--input", script, "--seconds", "1");
        Assert.Equal(2, run.ExitCode);
        // The trailing newline is trimmed before the split; otherwise it would add an empty second
        // element and Assert.Single would fail on a correct one-line message.
        string line = Assert.Single(run.Stderr.TrimEnd().Split('\n'));
        Assert.Contains(script, line);
        Assert.Contains("start.settings: field 'difficulty' must be \"story\", \"gentle\" or \"normal\"", line);
    }

    /// <summary>
    /// Without the option the run falls back to normal. The summary's word shows which level was
    /// named and the health shows that it was applied, so a level that is reported but not used
    /// fails here.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "normal", 3)]
    [InlineData(new[] { "--difficulty", "gentle" }, "gentle", 4)]
    [InlineData(new[] { "--difficulty", "story" }, "story", 5)]
    public void A_run_plays_at_the_difficulty_option_and_its_summary_names_the_level(string[] extra, string word, int health)
    {
        var run = HeadlessRun.Run(new InMemoryKeyValueStore(), new[] { "--scene", "Level1", "--seconds", "1" }.Concat(extra).ToArray());
        Assert.True(run.ExitCode == 0, run.Stderr);
        var summary = JsonDocument.Parse(run.Summary).RootElement;
        Assert.Equal(word, summary.GetProperty("settings").GetProperty("difficulty").GetString());
        Assert.Equal(health, summary.GetProperty("player").GetProperty("health").GetInt32());
    }

    [Theory]
    [InlineData("hard")]
    [InlineData("NORMAL")]
    public void A_bad_difficulty_option_is_one_usage_line(string value)
    {
        // The option is as strict about case as the settings file: NORMAL is refused although
        // normal is a level.
        var e = Assert.Throws<UsageException>(() => CommandLineOptions.Parse(new[] { "--difficulty", value }));
        Assert.Equal($"--difficulty takes story, gentle or normal, not '{value}'", e.Message);
        Assert.Contains("[--difficulty story|gentle|normal]", CommandLineOptions.Usage);
        Assert.Contains("  --difficulty ", HelpText.Write(HeadlessRun.AssetsFolder));
    }

    [Fact]
    public void A_difficulty_option_other_than_a_recordings_own_is_one_line()
    {
        // An option that contradicts the recording ends the run with exit code 2, while one that
        // repeats it is accepted. The health of 5 in the second run shows that story is then
        // really played.
        string script = HeadlessRun.TempFile("""{"actions": [], "start": {"scene": "Level1", "settings": {"difficulty": "story"}}}""");
        var run = HeadlessRun.Run(new InMemoryKeyValueStore(), "--input", script, "--seconds", "1", "--difficulty", "gentle");
        Assert.Equal(2, run.ExitCode);
        Assert.Equal($"deadlane: --input {script}: the recording was played at 'story', not the --difficulty 'gentle'", run.Stderr.TrimEnd());

        var same = HeadlessRun.Run(new InMemoryKeyValueStore(), "--input", script, "--seconds", "1", "--difficulty", "story");
        Assert.True(same.ExitCode == 0, same.Stderr);
        Assert.Equal(5, JsonDocument.Parse(same.Summary).RootElement.GetProperty("player").GetProperty("health").GetInt32());
    }

    [Fact]
    public void The_settings_rows_switch_steps_through_the_levels_and_its_label_follows()
    {
        PlayWorld.ResetSharedState();
        using var host = GameHost.Create(new HostSettings { AssetsFolder = HeadlessRun.AssetsFolder, Store = new InMemoryKeyValueStore() });
        Assert.True(host.Runtime.Scenes.LoadNow("Menu"), host.Runtime.Scenes.LastError);
        host.Runtime.Step(GameHost.HeadlessFrame);
        var scene = host.Runtime.Scenes.ActiveScene!;
        Assert.True(host.Ui.Click(scene.FindByName("SettingsButton")!));
        host.Runtime.Step(GameHost.HeadlessFrame);
        var row = scene.FindByPath("Difficulty")!.GetComponent<SettingRow>()!;
        var label = scene.FindByPath("Difficulty/Value")!.GetComponent<Text>()!;
        Assert.Equal("DIFFICULTY", scene.FindByPath("Difficulty/Caption")!.GetComponent<Text>()!.Value);
        // Starts with the state before any press, so three presses give four entries and show the
        // full circle: normal, story, gentle and back to normal. Label and setting are stored as a
        // pair, so a label that lags behind the setting fails.
        var seen = new List<(string, DifficultyLevel)> { (label.Value, host.GameSettingsService.Difficulty) };
        for (int press = 0; press < 3; press++)
        {
            row.Toggle(); // what the row's switch calls when pressed
            seen.Add((label.Value, host.GameSettingsService.Difficulty));
        }
        Assert.Equal(new[]
        {
            ("NORMAL", DifficultyLevel.Normal), ("STORY", DifficultyLevel.Story), ("GENTLE", DifficultyLevel.Gentle), ("NORMAL", DifficultyLevel.Normal),
        }, seen);
        // Unlike the switch, Up does not wrap. Down takes normal to gentle, the first Up returns
        // to normal and the second stays there; wrapping round would have ended at story.
        row.Down();
        Assert.Equal(("GENTLE", DifficultyLevel.Gentle), (label.Value, host.GameSettingsService.Difficulty));
        row.Up();
        row.Up();
        Assert.Equal(("NORMAL", DifficultyLevel.Normal), (label.Value, host.GameSettingsService.Difficulty));
    }

    [Theory]
    [InlineData(DifficultyLevel.Story, 5)]
    [InlineData(DifficultyLevel.Normal, 3)]
    public void New_game_is_one_press_and_starts_level1_at_the_saved_level(DifficultyLevel level, int health)
    {
        PlayWorld.ResetSharedState();
        using var host = GameHost.Create(new HostSettings
        {
            AssetsFolder = HeadlessRun.AssetsFolder, Store = new InMemoryKeyValueStore(), Game = new GameSettingValues { Difficulty = level },
        });
        Assert.True(host.Runtime.Scenes.LoadNow("Menu"), host.Runtime.Scenes.LastError);
        host.Runtime.Step(GameHost.HeadlessFrame);
        Assert.True(host.Ui.Click(host.Runtime.Scenes.ActiveScene!.FindByName("NewGameButton")!));
        // The scene change may take several frames, so the host is stepped until Level1 is active.
        // The limit of 120 frames keeps a load that never comes from hanging the test; the next
        // assertion then reports it.
        for (int f = 0; f < 120 && host.Runtime.Scenes.ActiveSceneName != "Level1"; f++) host.Runtime.Step(GameHost.HeadlessFrame);
        Assert.Equal("Level1", host.Runtime.Scenes.ActiveSceneName);
        host.Runtime.Step(GameHost.HeadlessFrame);
        // Compares the character's own maximum with the static current health, so the run must
        // both allow the level's health and begin with all of it. Single also fails if the scene
        // has no PlayerHealth or more than one.
        Assert.Equal((health, health), (host.Runtime.Scenes.ActiveScene!.FindObjectsOfType<PlayerHealth>().Single().maxHealth, PlayerHealth.playerHealth));
        // Compares two truths: story must have exactly one AimHelper in the scene, and at normal
        // the count must not be one.
        Assert.Equal(level != DifficultyLevel.Normal, host.Runtime.Scenes.ActiveScene.FindObjectsOfType<AimHelper>().Count == 1);
        // The static state outlives the host, so it is put back for the tests that run next in the
        // same process.
        PlayWorld.ResetSharedState();
    }
}
