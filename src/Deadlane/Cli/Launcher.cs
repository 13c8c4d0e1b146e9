using Deadlane.Desktop;
using Deadlane.Engine.Core;

namespace Deadlane.Cli;

/// <summary>
/// Parses the command line and starts the run it asks for (<c>--help</c> and <c>--version</c> print and exit, running
/// nothing): <c>--headless</c> runs without a window; otherwise the window opens when there is a display, and a plain
/// run without one falls back to headless with one line on stderr saying why. A screenshot needs the window, so
/// without a display it is a usage fault.
/// </summary>
public static class Launcher
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        CommandLineOptions options;
        try { options = CommandLineOptions.Parse(args); }
        catch (UsageException e)
        {
            stderr.WriteLine($"deadlane: {e.Message}");
            return 2;
        }
        if (options.Help)
        {
            stdout.WriteLine(HelpText.Write(options.AssetsFolder));
            return 0;
        }
        if (options.Version)
        {
            stdout.WriteLine(ProgramVersion.Of(typeof(Launcher).Assembly).Line);
            return 0;
        }
        if (options.Headless) return Hosting.HeadlessRunner.Run(options, stdout, stderr);
        if (!DesktopWindow.DisplayAvailable(out string why))
        {
            if (options.ScreenshotFile is not null)
            {
                stderr.WriteLine($"deadlane: --screenshot needs a window, and there is {why}");
                return 2;
            }
            stderr.WriteLine($"deadlane: {why}; running headless");
            return Hosting.HeadlessRunner.Run(options, stdout, stderr);
        }
        return Hosting.WindowRunner.Run(options, stdout, stderr);
    }
}
