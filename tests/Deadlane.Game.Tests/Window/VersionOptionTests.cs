/*
 * Runs the launcher inside the test process and checks its exit code and both output streams.
 * Launch collects them for the tests, which cover the version line alone, a faulty option beside
 * it, and the entry in the help.
 */
using Deadlane.Cli;
using Deadlane.Tests.Shared;

namespace Deadlane.Game.Tests.Window;

/// <summary>--version prints the program's name and the version of its project file, and --help lists it.</summary>
public class VersionOptionTests
{
    private static (int code, string[] stdout, string stderr) Launch(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Launcher.Run(args, stdout, stderr);
        // Trimming drops carriage returns and indentation, so help entries begin directly with
        // their option name, and blank lines vanish.
        return (code, stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), stderr.ToString());
    }

    // --headless keeps a run that ignored --version out of the window, so a fault shows as a summary line here.
    [Theory]
    [InlineData("--version")]
    [InlineData("--headless", "--version")]
    [InlineData("--version", "--headless", "--scene", "Level1", "--seconds", "5")]
    [InlineData("--headless", "--bot", "--version")]
    public void The_version_option_prints_one_line_with_the_project_version_and_runs_nothing(params string[] args)
    {
        var (code, stdout, stderr) = Launch(args);
        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        Assert.Equal(new[] { $"Deadlane {ProjectVersion.Number}" }, stdout);
    }

    /// <summary>
    /// The whole command line must be valid before the version is printed: the fault gives exit
    /// code 2 and leaves standard output empty, although --version comes first.
    /// </summary>
    [Theory]
    [InlineData("--version", "--nonsense")]
    [InlineData("--version", "--seconds", "soon")]
    public void A_bad_option_beside_the_version_option_is_still_a_usage_fault(params string[] args)
    {
        var (code, stdout, stderr) = Launch(args);
        Assert.Equal(2, code);
        Assert.Empty(stdout);
        Assert.StartsWith("deadlane: ", stderr);
    }

    [Fact]
    public void The_help_lists_the_version_option_among_the_options()
    {
        var (code, stdout, _) = Launch("--help");
        Assert.Equal(0, code);
        int options = Array.IndexOf(stdout, "options:");
        Assert.True(options >= 0, "the help has no options section");
        var line = Assert.Single(stdout, l => l.StartsWith("--version ", StringComparison.Ordinal));
        Assert.True(Array.IndexOf(stdout, line) > options, "--version is not listed among the options");
        // The option's own name contains "version", so it is cut off first and the word has to
        // occur in the description.
        Assert.Contains("version", line["--version".Length..]);
    }
}
