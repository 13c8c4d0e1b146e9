/*
 * Runs half-second window captures of Level1 as child processes and looks at what they leave on
 * stderr, taken as the terminal, and in the log file of their data folder. Capture makes a fresh
 * data folder and hands it back, so a test can read the log once the process has ended. The last
 * test starts the program itself, because it must put an obstacle in the folder before the run.
 */
using Deadlane.Engine.Diagnostics;
using Deadlane.Tests.Shared;

namespace Deadlane.Desktop.Tests.Window;

/// <summary>
/// The window's log in a real run: the developer's lines go to deadlane.log in the data folder, the terminal shows
/// warnings and errors only (a capture has none), --verbose shows every line there too. Needs a display.
/// </summary>
public class WindowLogTests
{
    /// <summary>
    /// The data folder stays on disk because callers read the log from it; only the picture is
    /// deleted. Empty entries are dropped because splitting an empty stderr would otherwise give
    /// one empty string, and the check for an empty terminal would fail.
    /// </summary>
    private static (int code, string[] terminal, string data) Capture(params string[] options)
    {
        string data = Directory.CreateTempSubdirectory("deadlane-window-log-").FullName;
        string picture = TempFiles.NewPath("deadlane-window-log", ".png");
        try
        {
            var args = new List<string> { "--scene", "Level1", "--seconds", "0.5", "--screenshot", picture };
            args.AddRange(options);
            var (code, _, stderr) = WindowRun.RunProgramIn(data, args.ToArray());
            return (code, stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), data);
        }
        finally
        {
            File.Delete(picture);
        }
    }

    [DisplayFact]
    public void A_capture_files_its_information_lines_and_leaves_the_terminal_empty()
    {
        var (code, terminal, data) = Capture();
        Assert.True(code == 0, string.Join('\n', terminal));
        Assert.Empty(terminal);
        var filed = File.ReadAllLines(Path.Combine(data, LogFileSink.FileName));
        Assert.Contains("NotArmed!", filed);
        Assert.Contains(filed, l => l.StartsWith("window: saved ", StringComparison.Ordinal));
        Assert.Contains(filed, l => l.StartsWith("raylib: ", StringComparison.Ordinal));
    }

    [DisplayFact]
    public void A_verbose_capture_shows_on_the_terminal_every_line_it_files()
    {
        var (code, terminal, data) = Capture("--verbose");
        Assert.True(code == 0, string.Join('\n', terminal));
        var filed = File.ReadAllLines(Path.Combine(data, LogFileSink.FileName));
        Assert.Contains("NotArmed!", filed);
        // Compares whole sequences, so a line missing, added or out of order on either side fails.
        Assert.Equal(filed, terminal);
    }

    [DisplayFact]
    public void A_capture_with_a_startup_report_prints_the_window_s_steps_in_order_once_its_first_frame_is_shown()
    {
        var (code, terminal, _) = Capture("--startup-report");
        Assert.True(code == 0, string.Join('\n', terminal));
        var line = Assert.Single(terminal);
        var m = System.Text.RegularExpressions.Regex.Match(line,
            @"^startup: main (\d+) ms, host (\d+) ms \([^)]*\), window (\d+) ms \([^)]*\), scene Level1 (\d+) ms \([^)]*\), first frame (\d+) ms \([^)]*\)$");
        Assert.True(m.Success, line);
        // Comparing the five times with their sorted copy means none may be lower than the one
        // before: 40, 90, 300, 300, 420 passes, 40, 300, 90, 310, 420 does not.
        var times = Enumerable.Range(1, 5).Select(g => int.Parse(m.Groups[g].Value, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(times.Order(), times);
    }

    [DisplayFact]
    public void A_log_file_that_cannot_be_opened_is_one_warning_and_the_capture_still_succeeds()
    {
        string data = Directory.CreateTempSubdirectory("deadlane-window-log-").FullName;
        // A directory under the log file's own name makes opening that path as a file fail.
        Directory.CreateDirectory(Path.Combine(data, LogFileSink.FileName, "in the way"));
        string picture = TempFiles.NewPath("deadlane-window-log", ".png");
        try
        {
            var (code, stdout, stderr) = WindowRun.RunProgramIn(data, "--scene", "Level1", "--seconds", "0.5", "--screenshot", picture);
            Assert.True(code == 0, stderr);
            var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith($"warning: log: {Path.Combine(data, LogFileSink.FileName)} cannot be opened", line);
            Assert.True(File.Exists(picture));
            // The last line of stdout must still begin a JSON object, so the summary survives the
            // log's failure.
            Assert.StartsWith("{", stdout.TrimEnd().Split('\n')[^1]);
        }
        finally
        {
            File.Delete(picture);
        }
    }
}
