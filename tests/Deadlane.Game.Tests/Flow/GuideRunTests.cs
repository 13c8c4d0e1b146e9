/*
 * Runs the command-line program headless and checks when the guide appears in its trace, its
 * summary and its recorded starts. Tests of whole runs go through `HeadlessRun.Run` and read the
 * exit code, trace, summary and error text. Tests of the recorded start alone use `Captured` to
 * build a `RunStart`, `Written` to turn it into JSON and `RunStart.Parse` to read it back. Replays
 * are temporary input files, deleted even when a check fails.
 */
using System.Text;
using System.Text.Json;
using Deadlane.Cli;
using Deadlane.Engine.Storage;
using Deadlane.Game.Flow.Guide;
using Deadlane.Game.Flow.Settings;
using Deadlane.Game.Tests.Headless;
using Deadlane.Hosting;
using Deadlane.Scripting;

namespace Deadlane.Game.Tests.Flow;

/// <summary>
/// The first-run guide and the program: a headless run goes without it unless <c>--guide</c> asks, its report names
/// the guide's settings only then, and a recorded start carries what the session showed so its replay shows the same.
/// </summary>
[Collection("Static state")]
public sealed class GuideRunTests
{
    /// <summary>
    /// The trace is searched for this exact text, so the order of the fields and the three decimals
    /// of the time matter. It places the prompt at frame 0.
    /// </summary>
    private const string GuideOn = """{"frame":0,"t":0.000,"canvas":"GuideCanvas","enabled":true}""";

    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--guide" }, true)]
    public void A_headless_run_shows_the_guide_only_with_the_guide_option(string[] extra, bool shows)
    {
        var run = HeadlessRun.Run(new InMemoryKeyValueStore(), new[] { "--scene", "Level1", "--seconds", "1" }.Concat(extra).ToArray());
        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.Equal(shows, run.Trace.Contains(GuideOn));
        var settings = JsonDocument.Parse(run.Summary).RootElement.GetProperty("settings");
        Assert.Equal(shows, settings.TryGetProperty("guide", out _));
        // `seen` has a usable value just when the property exists, so it is read under `shows`.
        // The run is given no input file, yet Start's bit is set by its end.
        Assert.Equal(shows, settings.TryGetProperty("guideShown", out var seen));
        if (shows) Assert.Equal(GuideMoments.Bit(GuideMoment.Start), seen.GetDouble());
    }

    [Fact]
    public void The_guide_option_is_parsed_and_named_in_the_help()
    {
        Assert.True(CommandLineOptions.Parse(new[] { "--guide" }).Guide);
        Assert.False(CommandLineOptions.Parse(new[] { "--headless" }).Guide);
        Assert.Contains("[--guide]", CommandLineOptions.Usage);
        Assert.Contains("  --guide ", HelpText.Write(HeadlessRun.AssetsFolder));
    }

    private static string Written(RunStart start)
    {
        // The writer is disposed before the bytes are taken, which flushes what it still buffers;
        // without that the text could be cut short.
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream)) start.Write(w);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static RunStart Captured(bool guideInRun, bool guideSetting, int shown) =>
        RunStart.Capture("Level1", 3, new GameSettings { Game = new GameSettingValues { Guide = guideSetting, GuideShown = shown } }, null,
            new InMemoryKeyValueStore(), adsCloseThemselves: false, guide: guideInRun);

    /// <summary>
    /// Both the run and the setting must have the guide for it to be recorded. The last row shows
    /// that a mask of 0 is still written out.
    /// </summary>
    [Theory]
    [InlineData(true, true, 5, true)]
    [InlineData(true, false, 5, false)]
    [InlineData(false, true, 5, false)]
    [InlineData(true, true, 0, true)]
    public void A_recorded_start_carries_the_guide_when_its_session_showed_it(bool guideInRun, bool guideSetting, int shown, bool carried)
    {
        var start = Captured(guideInRun, guideSetting, shown);
        string text = Written(start);
        // The doubled braces are literal ones, so a mask of 5 is looked for as
        // "guide":{"shown":5}.
        Assert.Equal(carried, text.Contains($"\"guide\":{{\"shown\":{shown}}}"));
        Assert.Equal(carried, text.Contains("guide"));

        var read = RunStart.Parse(JsonDocument.Parse(text).RootElement, "recorded.json");
        Assert.Equal(carried, read.Guide);
        if (carried)
        {
            Assert.True(read.Game.Guide);
            Assert.Equal(shown, read.Game.GuideShown);
        }
        // Writing the parsed start again must give the same text, so nothing is lost or added on
        // the way through.
        Assert.Equal(text, Written(read));
    }

    /// <summary>
    /// 63 has all the prompts' bits set, and 62 lacks Start's bit of 1, so just the first row still
    /// owes the START prompt.
    /// </summary>
    [Theory]
    [InlineData(62, true)]
    [InlineData(63, false)]
    public void A_replay_shows_the_prompts_its_recorded_start_had_not_yet_shown(int shown, bool startPrompt)
    {
        // With three dollar signs a value needs three braces, so the single and double braces of
        // the JSON stand as written.
        string file = HeadlessRun.TempFile($$$"""{"start": {"scene": "Level1", "guide": {"shown": {{{shown}}}}}, "seconds": 1, "actions": []}""");
        try
        {
            var run = HeadlessRun.Run(new InMemoryKeyValueStore(), "--input", file);
            Assert.True(run.ExitCode == 0, run.Stderr);
            Assert.Equal(startPrompt, run.Trace.Contains(GuideOn));
            // The summary reports the guide as on in both rows, even where no prompt was left to
            // show, and without `--guide` on the command line.
            Assert.Contains("\"guide\":true", run.Summary);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// The rows cover a number above the full mask of 63, a negative, a fraction, a wrong property
    /// name and a value that is not an object.
    /// </summary>
    [Theory]
    [InlineData("""{"shown": 64}""")]
    [InlineData("""{"shown": -1}""")]
    [InlineData("""{"shown": 1.5}""")]
    [InlineData("""{"seen": 1}""")]
    [InlineData("true")]
    public void A_bad_guide_in_a_recorded_start_is_one_line_naming_the_file_and_the_place(string guide)
    {
        string file = HeadlessRun.TempFile($$"""{"start": {"guide": {{guide}}}, "actions": []}""");
        try
        {
            var run = HeadlessRun.Run(new InMemoryKeyValueStore(), "--input", file);
            Assert.Equal(2, run.ExitCode);
            // `Assert.Single` fails on an extra line as well as on none, so a stack trace after
            // the message would be caught.
            string line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(file, line);
            Assert.Contains("start.guide", line);
            Assert.Contains("must be {\"shown\": N}", line);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
