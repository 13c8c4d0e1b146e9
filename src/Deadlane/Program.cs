/*
 * Passes the arguments and console writers to the launcher, whose result is the exit code.
 */
namespace Deadlane;

public static class Program
{
    public static int Main(string[] args) => Cli.Launcher.Run(args, Console.Out, Console.Error);
}
