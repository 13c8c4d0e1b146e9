/*
 * Runs the launcher inside the test process with no display to be found, and checks its exit code
 * and both output streams. Each test goes through one helper that changes process-wide environment
 * variables, calls the launcher and puts the variables back. A plain run must carry on headless,
 * while a run that asks for a screenshot must stop with code 2.
 */
using Deadlane.Cli;
using Deadlane.Game.Tests.Headless;

namespace Deadlane.Game.Tests.Window;

/// <summary>What a run without --headless does when there is no display: the process environment is shared, so these run alone.</summary>
[Collection("Static state")]
public class LauncherWithoutDisplayTests
{
    private static (int code, string stdout, string stderr) RunWithoutDisplay(params string[] args)
    {
        // The old values are read before anything is changed; a variable that was unset reads as
        // null, and writing null back in the finally block removes it again.
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        string? data = Environment.GetEnvironmentVariable("DEADLANE_DATA_DIR");
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        Environment.SetEnvironmentVariable("DEADLANE_DATA_DIR", Directory.CreateTempSubdirectory("deadlane-launch-").FullName);
        try
        {
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            var all = new List<string> { "--assets", HeadlessRun.AssetsFolder };
            all.AddRange(args);
            int code = Launcher.Run(all.ToArray(), stdout, stderr);
            return (code, stdout.ToString(), stderr.ToString());
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
            Environment.SetEnvironmentVariable("DEADLANE_DATA_DIR", data);
        }
    }

    [Fact]
    public void A_plain_run_falls_back_to_headless_with_one_line_saying_why()
    {
        var (code, stdout, stderr) = RunWithoutDisplay("--scene", "Showcase", "--seconds", "0.5");
        Assert.Equal(0, code);
        // Other lines on stderr are allowed: only those containing "running headless" are counted,
        // and there must be exactly one.
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines, l => l.Contains("running headless"));
        Assert.Contains("DISPLAY", lines.Single(l => l.Contains("running headless")));
        // Half a second ends at frame 30, which is 60 frames to the simulated second.
        Assert.Contains("\"scene\":\"Showcase\",\"index\":5,\"frame\":30", stdout);
    }

    [Fact]
    public void A_screenshot_without_a_display_is_a_usage_fault()
    {
        // The name is new for each run, so finding no file afterwards shows that this run wrote
        // none.
        string file = Path.Combine(Path.GetTempPath(), $"deadlane-{Guid.NewGuid():N}.png");
        var (code, stdout, stderr) = RunWithoutDisplay("--scene", "Showcase", "--seconds", "1", "--screenshot", file);
        Assert.Equal(2, code);
        Assert.Contains("--screenshot needs a window", stderr);
        Assert.Equal("", stdout);
        Assert.False(File.Exists(file));
    }
}
