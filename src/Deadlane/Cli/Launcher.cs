namespace Deadlane.Cli;

/// <summary>Parses the command line and starts the run it asks for.</summary>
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
            stdout.WriteLine(CommandLineOptions.Usage);
            return 0;
        }
        stderr.WriteLine("deadlane: the game host is not wired yet");
        return 1;
    }
}
