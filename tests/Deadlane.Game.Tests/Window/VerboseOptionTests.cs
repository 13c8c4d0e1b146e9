/*
 * Checks the --verbose switch from both ends: the flag that CommandLineOptions.Parse sets, and the
 * text that HelpText.Write gives for it.
 */
using Deadlane.Cli;

namespace Deadlane.Game.Tests.Window;

/// <summary>--verbose asks the window to print every log line on the terminal, and --help says so.</summary>
public class VerboseOptionTests
{
    [Theory]
    [InlineData(true, "--verbose")]
    [InlineData(true, "--scene", "Level1", "--verbose", "--seconds", "3")]
    [InlineData(true, "--headless", "--verbose")]
    [InlineData(false)]
    [InlineData(false, "--scene", "Level1", "--profile")]
    public void The_verbose_option_is_on_only_when_given(bool verbose, params string[] args)
    {
        Assert.Equal(verbose, CommandLineOptions.Parse(args).Verbose);
    }

    [Fact]
    public void The_verbose_option_takes_no_value()
    {
        // As --verbose consumes no argument, the parser takes "yes" for the next option and
        // rejects it by name.
        var e = Assert.Throws<UsageException>(() => CommandLineOptions.Parse(new[] { "--verbose", "yes" }));
        Assert.Contains("unknown option 'yes'", e.Message);
    }

    [Fact]
    public void The_help_and_the_usage_line_list_the_verbose_option_and_the_log_file()
    {
        var lines = HelpText.Write(null).Split(Environment.NewLine);
        Assert.Contains("[--verbose]", lines[0]);
        int options = Array.IndexOf(lines, "options:");
        // The two leading spaces match an entry of the option list, not the mention in the usage
        // line.
        int line = Array.FindIndex(lines, l => l.StartsWith("  --verbose ", StringComparison.Ordinal));
        Assert.True(options >= 0 && line > options, "--verbose is not listed among the options");
        // Joins the entry with the two lines after it, because its description may wrap.
        Assert.Contains("deadlane.log", string.Join(' ', lines[line..(line + 3)]));
    }
}
