/*
 * Runs the program's headless mode in-process and checks its contract: repeatable output, what
 * goes to which stream, scripted input, and exit 2 for bad arguments or files. HeadlessRun
 * supplies the assets folder, --fail-on-errors and a trace file, and returns the exit code, both
 * streams and the trace as text. Repeatability is tested by running the same arguments twice and
 * comparing trace and summary as strings. Expected frame numbers follow from 60 frames a second,
 * so 0.5 s is frame 30.
 */
using System.Text.Json;
using Deadlane.Cli;
using Deadlane.Game.Core;

namespace Deadlane.Game.Tests.Headless;

/// <summary>
/// Runs happen inside the test process and touch static state, so this collection keeps these tests
/// from running in parallel with the other classes in it.
/// </summary>
[Collection("Static state")]
public class HeadlessRunTests
{
    [Fact]
    public void Demo_runs_and_two_runs_with_one_seed_give_the_same_trace_and_summary()
    {
        var first = HeadlessRun.Run(null, "--scene", "Demo", "--seconds", "2", "--seed", "7");
        var second = HeadlessRun.Run(null, "--scene", "Demo", "--seconds", "2", "--seed", "7");
        Assert.Equal(0, first.ExitCode);
        // The traces are compared as whole strings, so a single differing digit in a time fails
        // the test.
        Assert.Equal(first.Trace, second.Trace);
        Assert.Equal(first.Summary, second.Summary);
        Assert.StartsWith("{\"frame\":0,\"t\":0.000,\"scene\":\"Demo\",\"index\":4}", first.Trace);

        using var summary = JsonDocument.Parse(first.Summary);
        var root = summary.RootElement;
        Assert.Equal("Demo", root.GetProperty("scene").GetString());
        Assert.Equal(4, root.GetProperty("index").GetInt32());
        // Two seconds at 60 frames a second give 120 frames; the time, a floating-point value, is
        // compared to three decimals.
        Assert.Equal(120, root.GetProperty("frame").GetInt64());
        Assert.Equal(2.0, root.GetProperty("time").GetDouble(), 3);
        Assert.False(root.GetProperty("gameBools").GetProperty(nameof(GameBools.pistolActive)).GetBoolean());
        Assert.Equal(3, root.GetProperty("player").GetProperty("position").GetArrayLength());
    }

    [Fact]
    public void A_profiled_run_prints_the_mean_time_of_every_stage_on_stderr_and_keeps_its_trace_and_summary()
    {
        var plain = HeadlessRun.Run(null, "--scene", "Demo", "--seconds", "1", "--seed", "7");
        var profiled = HeadlessRun.Run(null, "--scene", "Demo", "--seconds", "1", "--seed", "7", "--profile");
        Assert.Equal(0, profiled.ExitCode);
        // Measured times differ from run to run, so they must stay out of the trace and the
        // summary, which other tests compare exactly. They go to stderr because the summary is
        // read as the last line of stdout.
        Assert.Equal(plain.Trace, profiled.Trace);
        Assert.Equal(plain.Summary, profiled.Summary);
        Assert.DoesNotContain("frame profile", plain.Stderr);
        Assert.DoesNotContain("frame profile", profiled.Stdout);
        Assert.Contains("frame profile: mean per frame over 60 frames", profiled.Stderr);
        // Stage names are padded to a column, hence the run of spaces in the pattern. Carriage
        // returns are dropped so that \n matches on Windows too.
        foreach (var stage in new[] { "Input", "FixedSteps", "Start", "Update", "Routines", "Late", "Deferred", "Draw", "Frame" })
            Assert.Matches($@"\n  {stage} +\d+\.\d{{3}} ms", profiled.Stderr.Replace("\r", ""));
    }

    [Fact]
    public void A_startup_report_prints_one_line_of_the_start_s_steps_in_order_and_keeps_the_trace_and_summary()
    {
        var plain = HeadlessRun.Run(null, "--scene", "Level1", "--seconds", "0.5", "--seed", "3");
        var reported = HeadlessRun.Run(null, "--scene", "Level1", "--seconds", "0.5", "--seed", "3", "--startup-report");
        Assert.Equal(0, reported.ExitCode);
        Assert.Equal(plain.Trace, reported.Trace);
        Assert.Equal(plain.Summary, reported.Summary);
        Assert.DoesNotContain("startup:", plain.Stderr);
        Assert.DoesNotContain("startup:", reported.Stdout);

        var lines = reported.Stderr.Replace("\r", "").Split('\n').Where(l => l.StartsWith("startup:", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(lines);
        // The four captured groups are the millisecond figures for main, host, scene and first
        // frame; the figures in parentheses are checked for shape alone.
        var m = System.Text.RegularExpressions.Regex.Match(line,
            @"^startup: main (\d+) ms, host (\d+) ms \(\+\d+, jit \d+ in \d+\), scene Level1 (\d+) ms \(\+\d+, jit \d+ in \d+\), first frame (\d+) ms \(\+\d+, jit \d+ in \d+\)$");
        Assert.True(m.Success, line);
        var times = Enumerable.Range(1, 4).Select(g => int.Parse(m.Groups[g].Value, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // A sorted copy must equal the list, so no figure may be smaller than the one before it:
        // 40, 90, 90, 130 passes and 40, 90, 80, 130 fails.
        Assert.Equal(times.Order(), times);
    }

    [Fact]
    public void Scripted_press_clicks_the_named_button_in_the_frame_that_reaches_its_time()
    {
        // Presses the same button twice, to show that a second click raises the event again.
        string script = HeadlessRun.TempFile("""[{"at": 0.5, "press": "StartButton"}, {"at": 1.0, "press": "StartButton"}]""");
        try
        {
            var run = HeadlessRun.Run(null, "--scene", "Demo", "--seconds", "1.5", "--input", script);
            Assert.Equal(0, run.ExitCode);
            // Keeps the channel lines alone, so an extra or missing raise fails as surely as one
            // on the wrong frame: 0.5 s is frame 30 and 1.0 s is frame 60.
            var raises = run.Trace.Split('\n').Where(l => l.Contains("\"channel\"")).ToArray();
            Assert.Equal(new[]
            {
                "{\"frame\":30,\"t\":0.500,\"channel\":\"EventManager.doorOpen\"}",
                "{\"frame\":60,\"t\":1.000,\"channel\":\"EventManager.doorOpen\"}",
            }, raises);
        }
        finally { File.Delete(script); }
    }

    [Theory]
    [InlineData("Level1")]
    [InlineData("PhysicsDemo")]
    public void Every_shipped_scene_repeats_byte_for_byte_with_one_seed_and_script(string scene)
    {
        string script = HeadlessRun.TempFile("""[{"at": 0.5, "press": "StartButton"}, {"at": 3, "move": [-0.6, 0.4]}, {"at": 4, "move": [0, 0]}]""");
        try
        {
            var args = new[] { "--scene", scene, "--seconds", "8", "--seed", "11" };
            // Only Level1 gets the script. A press that names no object ends a run with exit 2, so
            // the script suits only a scene that has a StartButton.
            string[] withInput = scene == "Level1" ? args.Concat(new[] { "--input", script }).ToArray() : args;
            var first = HeadlessRun.Run(null, withInput);
            var second = HeadlessRun.Run(null, withInput);
            Assert.Equal(0, first.ExitCode);
            Assert.Equal(first.Trace, second.Trace);
            Assert.Equal(first.Summary, second.Summary);
        }
        finally { File.Delete(script); }
    }

    [Fact]
    public void Scene_can_be_given_as_a_level_file()
    {
        string level = HeadlessRun.TempFile("""{"name": "Tiny", "objects": [{"name": "Only", "components": [{"type": "EventManager"}]}]}""");
        try
        {
            var run = HeadlessRun.Run(null, "--scene", level, "--seconds", "0.5");
            Assert.Equal(0, run.ExitCode);
            // The scene is reported by the "name" in the level, not by the path of the temporary
            // file.
            Assert.Contains("\"scene\":\"Tiny\"", run.Summary);
            Assert.Contains("\"frame\":30", run.Summary);
        }
        finally { File.Delete(level); }
    }

    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--seconds", "--seconds needs a value")]
    [InlineData("--seconds=3", "unknown option '--seconds=3'")]
    [InlineData("--seconds abc", "--seconds takes a number")]
    [InlineData("--seed 1.5", "--seed takes a whole number")]
    [InlineData("--input /no/such/script.json", "file '/no/such/script.json' does not exist")]
    [InlineData("--scene NoSuchScene", "'NoSuchScene' is neither a scene")]
    [InlineData("--ads sometimes", "--ads takes ready, after:SECONDS, never or fail")]
    [InlineData("--ads after:-2", "not 'after:-2'")]
    [InlineData("--ads", "--ads needs a value")]
    public void Bad_command_line_is_one_line_on_stderr_and_exit_code_two(string args, string expected)
    {
        // Splitting at spaces makes "--seconds abc" two arguments and leaves "--seconds=3" as one
        // unknown option. HeadlessRun appends its own --trace and path after these, so a bare
        // --seconds is followed by another option, which must not be taken for its value.
        var run = HeadlessRun.Run(null, args.Split(' '));
        Assert.Equal(2, run.ExitCode);
        string line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(expected, line);
        // An empty stdout shows that no summary was written, so a caller cannot mistake a refused
        // command line for a run.
        Assert.Equal("", run.Stdout);
    }

    [Theory]
    [InlineData("""[{"at": 0.5, "hold": "NoSuchKey"}]""", "[0] (at 0.5 s): field 'hold' names no key: 'NoSuchKey'")]
    [InlineData("""[{"at": -1, "key": "W"}]""", "[0]: field 'at' must be a number of seconds of at least 0")]
    [InlineData("""[{"at": 1, "jump": "W"}]""", "field 'jump' is not an action")]
    [InlineData("""[{"at": 1, "move": [2, 0]}]""", "components must lie in -1..1")]
    [InlineData("""{"at": 1}""", "must be a JSON array")]
    [InlineData("""[{"at": 1, "hold": "W", "release": "W"}]""", "is a second action in one entry")]
    public void Bad_input_script_names_the_file_and_the_entry(string script, string expected)
    {
        string file = HeadlessRun.TempFile(script);
        try
        {
            // Demo is a valid scene, so the script is the only fault. The message must give the
            // script's path as well as the problem, and most cases also expect the entry's index
            // or its offending field.
            var run = HeadlessRun.Run(null, "--scene", "Demo", "--seconds", "1", "--input", file);
            Assert.Equal(2, run.ExitCode);
            string line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(file, line);
            Assert.Contains(expected, line);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void Script_action_that_names_no_object_stops_the_run_with_exit_code_two()
    {
        // The script is well formed and "press" is a known action, so the fault shows only when
        // the name is looked up among the scene's objects. The message gives the entry's time,
        // which leads back to its place in the script.
        string file = HeadlessRun.TempFile("""[{"at": 0.5, "press": "NoSuchButton"}]""");
        try
        {
            var run = HeadlessRun.Run(null, "--scene", "Demo", "--seconds", "1", "--input", file);
            Assert.Equal(2, run.ExitCode);
            string line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("NoSuchButton", line);
            Assert.Contains("(at 0.5 s)", line);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void Level_with_a_fault_names_file_object_and_field_and_exits_two()
    {
        // EventManager is a real component type and "speed" is no field of it. The message has to
        // lead from the file to the object and on to the field, hence the three checks below.
        string level = HeadlessRun.TempFile("""{"objects": [{"name": "Door", "components": [{"type": "EventManager", "speed": 3}]}]}""");
        try
        {
            var run = HeadlessRun.Run(null, "--scene", level, "--seconds", "1");
            Assert.Equal(2, run.ExitCode);
            string line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(level, line);
            Assert.Contains("Door", line);
            Assert.Contains("speed", line);
        }
        finally { File.Delete(level); }
    }
}
