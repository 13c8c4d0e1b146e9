/*
 * Checks the window size from the command line through to layout and recordings. A pointer tap at
 * a fixed pixel serves as the probe: the scene in the run's summary tells whether it hit the menu
 * button, and so which size the screen was laid out at. Every run gets a fresh in-memory store, so
 * no progress carries over between runs.
 */
using Deadlane.Cli;
using Deadlane.Engine.Storage;
using Deadlane.Scripting;

namespace Deadlane.Game.Tests.Headless;

/// <summary><c>--window WxH</c>: the size of the window, the screenshot and the headless screen, carried by a recorded start.</summary>
[Collection("Static state")]
public sealed class WindowOptionTests
{
    /// <summary>
    /// Most rows break the form, by a missing half, a third part, a capital X, a sign or an
    /// exponent. 319 and 4321 are well formed and refused for their size alone.
    /// </summary>
    [Theory]
    [InlineData("800")]
    [InlineData("800x")]
    [InlineData("x600")]
    [InlineData("800x600x2")]
    [InlineData("800X600")]
    [InlineData("-800x600")]
    [InlineData("319x600")]
    [InlineData("800x4321")]
    [InlineData("1e3x600")]
    public void A_bad_window_size_is_one_usage_line_and_exit_two(string size)
    {
        var run = HeadlessRun.Run(new InMemoryKeyValueStore(), "--scene", "Menu", "--seconds", "0.1", "--window", size);
        Assert.Equal(2, run.ExitCode);
        string line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"deadlane: --window takes {WindowSize.Syntax}, not '{size}'", line.Trim());
    }

    /// <summary>
    /// At 800 x 600 the tap is on the centre line, at 292 / (600 / 720) = 350.4 in the menu's own
    /// height of 720. At 1280 x 720 the centre is x 640, so the same tap lands 240 pixels to its
    /// left and the scene stays Menu.
    /// </summary>
    [Theory]
    // A tap where NEW GAME is on an 800 x 600 screen (the menu scaled to 600 / 720, centred at x 400) is beside it on 1280 x 720.
    [InlineData(new[] { "--window", "800x600" }, "Level1")]
    [InlineData(new string[0], "Menu")]
    [InlineData(new[] { "--window", "1280x720" }, "Menu")]
    public void A_headless_run_lays_its_screens_out_on_a_screen_of_the_window_size(string[] window, string scene)
    {
        string script = HeadlessRun.TempFile("""[{"at": 0.5, "pointerTap": [400, 292]}]""");
        try
        {
            var run = HeadlessRun.Run(new InMemoryKeyValueStore(), new[] { "--scene", "Menu", "--seconds", "1.5", "--input", script }.Concat(window).ToArray());
            Assert.Equal(0, run.ExitCode);
            Assert.Contains($"\"scene\":\"{scene}\"", run.Summary);
        }
        finally
        {
            File.Delete(script);
        }
    }

    /// <summary>
    /// The default size is left out of the file just as no size is, so both rows expect null.
    /// </summary>
    [Theory]
    [InlineData("800x600", "800x600")]
    [InlineData("1280x720", null)]
    [InlineData(null, null)]
    public void A_recorded_start_carries_its_window_and_one_without_replays_at_1280_by_720(string? drawn, string? written)
    {
        // A mistyped size in the test data throws instead of passing as a start without a window.
        WindowSize? window = drawn is null ? null : WindowSize.TryParse(drawn, out var s) ? s : throw new ArgumentException(drawn);
        var start = RunStart.Capture("Menu", 0, new Hosting.GameSettings(), null, new InMemoryKeyValueStore(), adsCloseThemselves: true, window: window);
        // The recording replays on its own window: the tap of the 800 x 600 menu starts the game only there.
        var tap = new ScriptAction(0.5, ScriptActionKind.PointerTap) { Point = new System.Numerics.Vector2(400, 292) };
        string json = InputScriptWriter.ToJson(new[] { tap }, start, seconds: 1.5);
        if (written is null) Assert.DoesNotContain("\"window\"", json);
        else Assert.Contains($"\"window\":\"{written}\"", json.Replace(" ", ""));

        string file = HeadlessRun.TempFile(json);
        try
        {
            var run = HeadlessRun.Run(new InMemoryKeyValueStore(), "--input", file);
            Assert.Equal(0, run.ExitCode);
            Assert.Contains($"\"scene\":\"{(written is null ? "Menu" : "Level1")}\"", run.Summary);
            // Recorded pointer positions fit only the size they were drawn at, so a differing
            // --window is refused rather than applied. A file that names no window counts as
            // 1280x720 here too.
            var asked = HeadlessRun.Run(new InMemoryKeyValueStore(), "--input", file, "--window", "1024x768");
            Assert.Equal(2, asked.ExitCode);
            Assert.Contains($"the recording was drawn at {written ?? "1280x720"}, not the --window 1024x768", asked.Stderr);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
