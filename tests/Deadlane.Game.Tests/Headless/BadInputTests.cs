/*
 * Feeds faulty levels, scripts and paths to in-process headless runs and checks the exit code and
 * what reaches stderr. Most tests write a temporary file, run it through HeadlessRun, hand the
 * result to OneLine and delete the file in a finally block. Exit 2 stands for input refused as
 * bad, exit 1 for a run that failed on a trace write or on a logged error. Two tests look at the
 * trace file itself: that it leaves the input script untouched, and that it grows while the run is
 * still going.
 */
using System.Text.Json;

namespace Deadlane.Game.Tests.Headless;

/// <summary>
/// Bad content, options and scripts against the program: each ends in one line on stderr naming the file and the
/// place, with exit 2 before the run (1 for a write that fails during it), never a stack trace or an abort.
/// </summary>
[Collection("Static state")]
public class BadInputTests
{
    /// <summary>
    /// Takes the fragments as substrings, so callers pin the file, the place and the reason without
    /// fixing the whole wording. The text "   at " is how a .NET stack trace begins its frames, and
    /// the length limit catches a message that quotes the content it complains about.
    /// </summary>
    private static void OneLine(HeadlessRun.Result run, int exitCode, params string[] fragments)
    {
        Assert.Equal(exitCode, run.ExitCode);
        string line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("deadlane: ", line);
        Assert.DoesNotContain("   at ", line);
        Assert.True(line.Length < 400, $"the line quotes too much: {line}");
        foreach (var fragment in fragments) Assert.Contains(fragment, line);
    }

    /// <summary>
    /// A valid object that sits beside the faulty one. Its box is 1 high and centred at y = -0.5,
    /// so its top lies at y = 0.
    /// </summary>
    private const string Floor = """{"name": "Floor", "position": [0, -0.5, 0], "components": [{"type": "BoxCollider", "Size": [10, 1, 10]}]}""";

    [Theory]
    [InlineData("""{"name": "Box", "components": [{"type": "BoxCollider", "Size": [1e16, 1, 1]}, {"type": "Rigidbody"}]}""", "BoxCollider.Size[0]", "outside the range")]
    [InlineData("""{"name": "Box", "scale": [1, 1e20, 1], "components": [{"type": "BoxCollider"}]}""", "scale[1]", "outside the range")]
    [InlineData("""{"name": "Box", "position": [0, 0, 1e300], "components": []}""", "position[2]", "out of range")]
    [InlineData("""{"name": "Box", "position": [0, 0, 1], "position": [0, 0, 2], "components": []}""", "'position' twice", "line 1")]
    [InlineData("""{"name": "Box", "components": [{"type": "Rigidbody"}, {"type": "Rigidbody"}]}""", "components[1].type", "second Rigidbody")]
    [InlineData("""{"name": "Screen", "components": [{"type": "Canvas"}, {"type": "Canvas"}]}""", "components[1].type", "second Canvas")]
    public void A_level_fault_is_one_line_naming_the_file_and_the_place(string obj, string place, string what)
    {
        string level = HeadlessRun.TempFile($$"""{"name": "Bad", "objects": [{{obj}}, {{Floor}}]}""");
        try
        {
            var run = HeadlessRun.Run(null, "--scene", level, "--seconds", "1");
            OneLine(run, 2, level, place, what);
        }
        finally { File.Delete(level); }
    }

    [Fact]
    public void Bad_json_is_one_short_line_with_its_line_and_column_not_a_quotation_of_the_file()
    {
        string level = HeadlessRun.TempFile("{\"name\": \"Bad\",\n" + string.Concat(Enumerable.Repeat("  \"x\": 1,\n", 100)) + "  \"objects\": [ oops ]\n}");
        try
        {
            var run = HeadlessRun.Run(null, "--scene", level, "--seconds", "1");
            OneLine(run, 2, level, "is not valid JSON at line 102");
        }
        finally { File.Delete(level); }
    }

    [Theory]
    [InlineData("/dev/zero", "larger than 16 MB")]   // a file that never ends is read no further than the limit
    [InlineData("/tmp", "is a folder")]
    public void A_scene_that_is_no_ordinary_file_is_refused(string scene, string what)
    {
        // On a system without these paths the case returns here and checks nothing.
        if (!Path.Exists(scene)) return;
        var run = HeadlessRun.Run(null, "--scene", scene, "--seconds", "1");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(what, run.Stderr);
        Assert.DoesNotContain("   at ", run.Stderr);
    }

    [Theory]
    [InlineData("""[{"at": 0.1, "move": ["x", 0]}]""", "must be two numbers")]
    [InlineData("""[{"at": 0.1, "move": [null, 0]}]""", "must be two numbers")]
    [InlineData("""[{"at": 0.1, "move": [1, 0], "move": [0, 1]}]""", "'move' twice")]
    [InlineData("""[{"at": 0.1, "press": "NoSuchButton"}]""", "NoSuchButton")]
    public void A_bad_script_is_one_line_and_exit_two(string script, string what)
    {
        string input = HeadlessRun.TempFile(script);
        try
        {
            // Level1 is a valid scene, so the script is the one thing that can be refused.
            var run = HeadlessRun.Run(null, "--scene", "Level1", "--seconds", "0.5", "--input", input);
            OneLine(run, 2, what);
        }
        finally { File.Delete(input); }
    }

    [Fact]
    public void The_trace_never_overwrites_the_input_script_nor_writes_into_a_folder()
    {
        string input = HeadlessRun.TempFile("""[{"at": 0.1, "press": "StartButton"}]""");
        try
        {
            // Because --trace is among the arguments, HeadlessRun does not add a trace file of its
            // own. The script must still hold its exact text afterwards, which shows that the
            // refusal comes before the path is opened for writing.
            var same = HeadlessRun.Run(null, "--scene", "Level1", "--seconds", "0.5", "--input", input, "--trace", input);
            OneLine(same, 2, "is the input script");
            Assert.Equal("""[{"at": 0.1, "press": "StartButton"}]""", File.ReadAllText(input));

            var folder = HeadlessRun.Run(null, "--scene", "Level1", "--seconds", "0.5", "--trace", Path.GetTempPath());
            OneLine(folder, 2, "is a folder");
        }
        finally { File.Delete(input); }
    }

    [FullDeviceFact]
    public void A_trace_that_cannot_be_written_during_the_run_ends_it_with_one_line_and_exit_one()
    {
        var run = HeadlessRun.Run(null, "--scene", "Level1", "--seconds", "1", "--trace", "/dev/full");
        // The path is accepted at the start and fails once something is written to it, hence exit
        // 1 and not 2.
        OneLine(run, 1, "--trace /dev/full", "writing failed");
    }

    [Fact]
    public async Task The_trace_is_on_disk_frame_by_frame_not_only_at_the_end()
    {
        string trace = Path.Combine(Path.GetTempPath(), $"deadlane-trace-{Guid.NewGuid():N}.jsonl");
        string input = HeadlessRun.TempFile("""[{"at": 0.5, "press": "StartButton"}]""");
        try
        {
            // A run long enough to be read from while it goes: the lines of its first second are on disk before it ends.
            var task = Task.Run(() => HeadlessRun.Run(null, "--scene", "Level1", "--seconds", "30", "--input", input, "--trace", trace));
            bool seen = false;
            // Stops at the first sight of the door event, or when the run ends without it having
            // been seen, which fails the test below. The press at 0.5 s falls on frame 30 of 1800,
            // so nearly the whole run is left in which to see it.
            while (!task.IsCompleted && !seen)
            {
                await Task.Delay(20);
                try
                {
                    // The wide sharing mode lets this reader open the file while the run still
                    // holds it for writing. Until the run has created the file the open throws
                    // FileNotFoundException, an IOException, and the loop tries again.
                    using var read = new FileStream(trace, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                    seen = new StreamReader(read).ReadToEnd().Contains("EventManager.doorOpen");
                }
                catch (IOException) { }
            }
            // The run has to finish before the finally block deletes the files it is using.
            var run = await task;
            Assert.Equal(0, run.ExitCode);
            Assert.True(seen, "the trace was written only when the run ended");
        }
        finally
        {
            File.Delete(trace);
            File.Delete(input);
        }
    }

    [Fact]
    public void A_run_that_logs_an_error_says_so_in_its_summary_and_fails_with_the_option()
    {
        // The menu button of the pause screen asks for a scene that is not in the build list: an error line, and the run goes on.
        string level = File.ReadAllText(Path.Combine(HeadlessRun.AssetsFolder, "levels", "Level1.json"))
            .Replace("""{"type": "RepeatGame", "sceneName": "Menu"}""", """{"type": "RepeatGame", "sceneName": "Nowhere"}""");
        // The changed level is a temporary file, but the run still uses the shipped assets folder,
        // so HeadlessRun adds --fail-on-errors. That option turns the one logged error into exit
        // 1.
        string file = HeadlessRun.TempFile(level);
        string input = HeadlessRun.TempFile("""[{"at": 0.5, "key": "Escape"}, {"at": 1.0, "press": "PauseMenuButton"}]""");
        try
        {
            var strict = HeadlessRun.Run(null, "--scene", file, "--seconds", "2", "--input", input);
            Assert.Equal(1, strict.ExitCode);
            Assert.Equal(1, JsonDocument.Parse(strict.Summary).RootElement.GetProperty("errors").GetInt32());
            Assert.Contains("the run logged 1 error", strict.Stderr);
        }
        finally
        {
            File.Delete(file);
            File.Delete(input);
        }
    }
}
