/*
 * Feeds recorded runs and command lines to the headless program and checks what comes out. The two
 * theories cover refusals: each case goes through HeadlessRun.Run, which must give exit code 2 and
 * a single line on stderr holding the expected words. The two facts cover the good path: one
 * replays a start and reads the summary and the store afterwards, the other takes a RunStart
 * through Capture, the JSON writer and Parse and compares the settings at both ends. A run needs a
 * real file for --input, so the tests write temporary files and delete them in a finally block.
 * The class shares the "Static state" collection because a run reads and changes static game
 * state.
 */
using Deadlane.Engine.Ads;
using Deadlane.Engine.Storage;
using Deadlane.Hosting;
using Deadlane.Scripting;
using Deadlane.Game.Tests.Headless;

namespace Deadlane.Game.Tests.Bot;

/// <summary>
/// Recorded runs as input: what a start sets up for the replay, and a fault in one (or a bot option that cannot
/// be) as one line naming the file and the place, with exit code 2.
/// </summary>
[Collection("Static state")]
public class RecordedRunInputTests
{
    /// <summary>
    /// Each case pairs a recording with a part of the message it must give, not the whole line. The
    /// prefix shows how deep the fault lies: a bad seed is reported under "start", a bad volume
    /// under "start.settings", a bad key under "start.settings.bindings", and the second of two
    /// frames as "frames[1]", counted from 0. A changed message or a new setting name in the
    /// program must be matched here word for word.
    /// </summary>
    [Theory]
    [InlineData("""{"actions": [], "start": {"seed": -1}}""", "start: field 'seed' must be a whole number")]
    [InlineData("""{"actions": [], "start": {"settings": {"volume": 2}}}""", "start.settings: field 'volume' must be a number from 0 to 1")]
    [InlineData("""{"actions": [], "start": {"settings": {"musicVolume": -0.5}}}""", "start.settings: field 'musicVolume' must be a number from 0 to 1")]
    [InlineData("""{"actions": [], "start": {"settings": {"interfaceVolume": "quiet"}}}""", "start.settings: field 'interfaceVolume' must be a number from 0 to 1")]
    [InlineData("""{"actions": [], "start": {"settings": {"bindings": {"6216f774-37c5-4a1f-88e8-e28658b3cf34": "<Mouse>/left"}}}}""", "start.settings.bindings: field '6216f774-37c5-4a1f-88e8-e28658b3cf34' must name a key or gamepad button")]
    [InlineData("""{"actions": [], "start": {"settings": {"joystickSide": "up"}}}""", "start.settings: field 'joystickSide' must be \"left\" or \"right\"")]
    [InlineData("""{"actions": [], "start": {"settings": {"adFree": "yes"}}}""", "start.settings: field 'adFree' must be true or false")]
    [InlineData("""{"actions": [], "start": {"settings": {"uiScale": 1.6}}}""", "start.settings: field 'uiScale' must be a number from 0.8 to 1.5")]
    [InlineData("""{"actions": [], "start": {"settings": {"shapeCues": true}}}""",
        "start.settings: field 'shapeCues' is not a setting; use volume, musicVolume, effectsVolume, voicesVolume, interfaceVolume, fullScreen, adFree, adAppKey, adCountdown, uiScale, stickDeadZone, stickSensitivity, joystickSide, captions, difficulty or bindings")]
    [InlineData("""{"actions": [], "start": {"settings": {"captions": "yes"}}}""", "start.settings: field 'captions' must be true or false")]
    [InlineData("""{"actions": [], "start": {"progress": {"Exp": 5}}}""", "start.progress: field 'Exp' must be {\"int\": N}")]
    [InlineData("""{"actions": [], "start": {"ads": "sometimes"}}""", "start: field 'ads' must be ready, after:SECONDS, never or fail")]
    [InlineData("""{"actions": [], "start": {"window": "big"}}""", "start: field 'window' must be WIDTHxHEIGHT in pixels")]
    [InlineData("""{"actions": [], "start": {"window": [800, 600]}}""", "start: field 'window' must be WIDTHxHEIGHT in pixels")]
    [InlineData("""{"actions": [], "frames": [0.016, -1]}""", "frames[1] must be a frame length from 0 to 1 second")]
    [InlineData("""{"actions": [], "frames": [0.016], "seconds": 3}""", "field 'seconds' cannot go with frames")]
    [InlineData("""{"start": {}}""", "field 'actions' is missing")]
    [InlineData("""{"actions": [{"at": 1, "pointerDown": [1]}]}""", "actions[0] (at 1 s): field 'pointerDown' must be a point [x, y]")]
    [InlineData("""{"actions": [{"at": 1, "holdButton": "Triangle"}]}""", "names no gamepad button: 'Triangle'")]
    [InlineData("""{"actions": [{"at": 1, "button": "Triangle"}]}""", "actions[0] (at 1 s): field 'button' names no gamepad button: 'Triangle'")]
    [InlineData("""{"actions": [], "replay": true}""", "field 'replay' is not part of a recorded run")]
    public void A_fault_in_a_recorded_run_is_one_line_naming_the_file_and_the_place(string text, string expected)
    {
        string file = HeadlessRun.TempFile(text);
        try
        {
            // The store is new and in memory, so no saved progress from elsewhere can affect the
            // case.
            var run = HeadlessRun.Run(new InMemoryKeyValueStore(), "--input", file);
            Assert.Equal(2, run.ExitCode);
            // Splitting without empty entries drops the piece after the last line break, so Single
            // fails both on silence and on a second line such as a stack trace.
            string line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(file, line);
            Assert.Contains(expected, line);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// Words that start with @ stand for temporary paths, which are known only when the test runs,
    /// while attribute arguments must be constants. The first five cases clash among the options
    /// themselves; the last clashes with what the recording says, so the file has to be read before
    /// it can be refused.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bot", "--input", "@script" }, "--bot plays by itself; it cannot be combined with --input")]
    [InlineData(new[] { "--bot-script", "@out" }, "--bot-script writes what the bot sent; it needs --bot")]
    [InlineData(new[] { "--bot-input", "keys" }, "--bot-input chooses the bot's devices; it needs --bot")]
    [InlineData(new[] { "--bot", "--bot-input", "mouse" }, "--bot-input takes mixed, keys or gamepad, not 'mouse'")]
    [InlineData(new[] { "--record", "@out" }, "--record records a window session; it cannot be combined with --headless")]
    [InlineData(new[] { "--input", "@recorded", "--scene", "Level2" }, "the recording starts in 'Level1', not the --scene 'Level2'")]
    public void A_bot_or_recording_option_that_cannot_be_is_one_line_and_exit_two(string[] args, string expected)
    {
        string script = HeadlessRun.TempFile("[]");
        string recorded = HeadlessRun.TempFile("""{"start": {"scene": "Level1"}, "seconds": 1, "actions": []}""");
        // Only a path is made here, not a file: the check after the run relies on nothing existing
        // there beforehand. The Guid keeps it apart from other runs.
        string output = Path.Combine(Path.GetTempPath(), $"deadlane-{Guid.NewGuid():N}.json");
        try
        {
            var real = args.Select(a => a switch { "@script" => script, "@recorded" => recorded, "@out" => output, _ => a }).ToArray();
            var run = HeadlessRun.Run(new InMemoryKeyValueStore(), real);
            Assert.Equal(2, run.ExitCode);
            string line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(expected, line);
            // A refused option must stop the program before it opens its output, so no empty or
            // half-written file is left.
            Assert.False(File.Exists(output));
        }
        finally
        {
            File.Delete(script);
            File.Delete(recorded);
        }
    }

    [Fact]
    public void A_start_sets_up_the_replay_its_scene_seed_settings_and_saved_progress_in_a_store_of_its_own()
    {
        string file = HeadlessRun.TempFile("""
            {"start": {"scene": "Level2", "seed": 7, "ads": "never", "settings": {"volume": 0.25, "adFree": true,
                       "stickDeadZone": 0.2, "joystickSide": "right", "bindings": {"6216f774-37c5-4a1f-88e8-e28658b3cf34": "<Keyboard>/l"}},
                       "progress": {"Exp": {"int": 11}, "UnlockKnife": {"int": 1}, "SceneName": {"string": "Level2"}, "X": {"float": 0.5}}},
             "seconds": 0.5, "actions": []}
            """);
        // The store starts with values the recording must override: Exp is 99 here and 11 in the
        // file, and Stray is not in the file at all. Afterwards Exp must read 11 and Stray must be
        // gone, which shows that the progress replaces the store's contents and is not merged into
        // them.
        var store = new InMemoryKeyValueStore();
        store.SetInt("Exp", 99);
        store.SetString("Stray", "gone");
        try
        {
            // The inventory is static and outlives a test, so it is cleared first; otherwise the
            // money in the summary could come from an earlier run and not from Exp.
            Inventory.InventoryWorld.ResetInventoryState();
            var run = HeadlessRun.Run(store, "--input", file);
            // The program's own error text is the failure message, so a refused recording explains
            // itself in the test output.
            Assert.True(run.ExitCode == 0, run.Stderr);
            Assert.Contains("\"scene\":\"Level2\"", run.Summary);
            Assert.Contains("\"frame\":30,", run.Summary);   // half a second of fixed frames
            Assert.Contains("\"volume\":0.250", run.Summary);
            Assert.Contains("\"adFree\":true", run.Summary);
            // What changes what the input does comes back too, so the replay steers as the recording did.
            Assert.Contains("\"stickDeadZone\":0.200", run.Summary);
            Assert.Contains("\"joystickSide\":\"right\"", run.Summary);
            Assert.Contains("\"bindings\":{\"6216f774-37c5-4a1f-88e8-e28658b3cf34\":\"<Keyboard>/l\"}", run.Summary);
            // The saved Exp of 11 reaches the game as its money, so this checks that the progress
            // was in place before the inventory loaded it.
            Assert.Contains("\"money\":11", run.Summary);
            Assert.Equal(11, store.GetInt("Exp"));
            Assert.Equal(0.5f, store.GetFloat("X"));
            Assert.False(store.HasKey("Stray"));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_start_writes_the_settings_a_replay_needs_in_the_order_of_the_settings_file_and_reads_them_back()
    {
        // The five volumes all differ, so two swapped fields would show, and the voices at 0 prove
        // that a zero is written and not left out. Both look-only options are on, so that their
        // absence from the JSON means something.
        var settings = new GameSettings
        {
            Player = new()
            {
                Volume = 0.25f, MusicVolume = 0.5f, EffectsVolume = 0.3f, VoicesVolume = 0f, InterfaceVolume = 0.9f, FullScreen = true, UiScale = 1.2f, StickDeadZone = 0.15f, StickSensitivity = 1.5f,
                Bindings = new Dictionary<Guid, string> { [Guid.Parse("6216f774-37c5-4a1f-88e8-e28658b3cf34")] = "<Keyboard>/l" },
            },
            Game = new() { AdFree = true, JoystickOnRight = true, ShapeCues = true, ColourBlindPalette = true, Difficulty = Deadlane.Game.Flow.Difficulty.DifficultyLevel.Gentle },
            AdAppKey = "0a1b2c3d4", AdCountdown = 5f,
        };
        var start = RunStart.Capture("Level2", 7, settings, AdBehaviour.Never, new InMemoryKeyValueStore(), adsCloseThemselves: false);

        string json = InputScriptWriter.ToJson(Array.Empty<ScriptAction>(), start);

        // The cues change only the look, so a start leaves them out; the difficulty changes play, so it is carried;
        // the ad network's keys sit before the UI scale.
        Assert.Contains("""
            "start": {"scene":"Level2","seed":7,"ads":"never","adsCloseThemselves":false,"settings":{"volume":0.25,"musicVolume":0.5,"effectsVolume":0.3,"voicesVolume":0,"interfaceVolume":0.9,"fullScreen":true,"adFree":true,"adAppKey":"0a1b2c3d4","adCountdown":5,"uiScale":1.2,"stickDeadZone":0.15,"stickSensitivity":1.5,"joystickSide":"right","difficulty":"gentle","bindings":{"6216f774-37c5-4a1f-88e8-e28658b3cf34":"\u003CKeyboard\u003E/l"}},"progress":{}},
            """, json);
        using var read = System.Text.Json.JsonDocument.Parse(json);
        var back = RunStart.Parse(read.RootElement.GetProperty("start"), "recorded.json");
        // Record equality compares a dictionary by reference, so the parsed one is put into the
        // expected value here and the bindings are compared by content on the next line.
        Assert.Equal(settings.Player with { Bindings = back.Player.Bindings }, back.Player);
        Assert.Equal(settings.Player.Bindings, back.Player.Bindings);
        // The two look-only options went in as true and were not written, so they come back false;
        // everything else in the game settings, the difficulty included, must survive.
        Assert.Equal(settings.Game with { ShapeCues = false, ColourBlindPalette = false }, back.Game);
        Assert.Equal(("0a1b2c3d4", 5f), (back.AdAppKey, back.AdCountdown));
    }
}
