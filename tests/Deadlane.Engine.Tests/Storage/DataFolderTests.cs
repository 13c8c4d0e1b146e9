/*
 * Checks how DataFolder picks the folder for saved data from three environment variables, and that
 * Ensure creates it. The variables come from a lookup function passed in, so the process's real
 * environment is neither read nor changed.
 */
using Deadlane.Engine.Storage;

namespace Deadlane.Engine.Tests.Storage;

public sealed class DataFolderTests
{
    /// <summary>
    /// The game's own variable wins and is used as it is, less a trailing slash, while the other
    /// two get "deadlane" added. Empty counts as unset, and a relative XDG_DATA_HOME is passed over
    /// for the home folder.
    /// </summary>
    [Theory]
    [InlineData("/games/own", "/xdg/data", "/home/ann", "/games/own")]
    [InlineData("/games/own/", null, "/home/ann", "/games/own")]
    [InlineData("", "/xdg/data", "/home/ann", "/xdg/data/deadlane")]
    [InlineData(null, "/xdg/data", "/home/ann", "/xdg/data/deadlane")]
    [InlineData(null, "relative/data", "/home/ann", "/home/ann/.local/share/deadlane")]
    [InlineData(null, "", "/home/ann", "/home/ann/.local/share/deadlane")]
    [InlineData(null, null, "/home/ann", "/home/ann/.local/share/deadlane")]
    public void Resolve_picks_the_first_usable_setting(string? own, string? xdg, string home, string expected)
    {
        var environment = Environment(own, xdg, home);
        Assert.Equal(expected, DataFolder.Resolve(environment));
    }

    [Fact]
    public void A_relative_override_is_taken_from_the_current_folder()
    {
        // A relative path is accepted in this variable only.
        string resolved = DataFolder.Resolve(Environment("saves", null, "/home/ann"));
        Assert.Equal(Path.Combine(Directory.GetCurrentDirectory(), "saves"), resolved);
    }

    [Fact]
    public void Ensure_creates_the_folder_it_resolves()
    {
        using var temp = new TempFolder();
        var environment = Environment(null, temp.Path, "/home/nobody-here");

        string folder = DataFolder.Ensure(environment);

        Assert.Equal(Path.Combine(temp.Path, "deadlane"), folder);
        Assert.True(Directory.Exists(folder));
        // A second call finds the folder there and gives the same path.
        Assert.Equal(folder, DataFolder.Ensure(environment));
    }

    private static Func<string, string?> Environment(string? own, string? xdg, string? home) => name => name switch
    {
        "DEADLANE_DATA_DIR" => own,
        "XDG_DATA_HOME" => xdg,
        "HOME" => home,
        _ => null,
    };
}
