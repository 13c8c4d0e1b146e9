/*
 * Checks the order in which the assets folder is located and the errors given when that fails.
 * Each case lays out real folders under its own temp directory and passes the option, the
 * variable's value and both starting folders to Locate as arguments.
 */
using Deadlane.Engine.Content;
using Deadlane.Engine.Scenes;

namespace Deadlane.Engine.Tests.Content;

public sealed class ContentRootTests : IDisposable
{
    private readonly string top = Directory.CreateTempSubdirectory("deadlane-root-").FullName;

    public void Dispose() => Directory.Delete(top, recursive: true);

    /// <summary>
    /// Returns the full path of the folder it creates. The build list holds no entries, since its
    /// presence alone makes a folder count in a search.
    /// </summary>
    private string Folder(string relative, bool withBuildList = false)
    {
        string path = Path.Combine(top, relative);
        Directory.CreateDirectory(path);
        if (withBuildList) File.WriteAllText(Path.Combine(path, "build.json"), "[]");
        return path;
    }

    [Fact]
    public void The_option_wins_then_the_variable_then_the_executable_folder_then_the_nearest_folder_above()
    {
        string option = Folder("given");
        string variable = Folder("fromEnv");
        string exe = Folder("bin");
        string besideExe = Folder("bin/assets", withBuildList: true);
        string repoAssets = Folder("repo/assets", withBuildList: true);
        string deep = Folder("repo/src/Game/bin");

        // The first two folders have no build.json and are still accepted: a folder named outright
        // only has to exist.
        Assert.Equal(option, ContentRoot.Locate(option, variable, exe, deep).AssetsFolder);
        Assert.Equal(variable, ContentRoot.Locate(null, variable, exe, deep).AssetsFolder);
        Assert.Equal(besideExe, ContentRoot.Locate(null, "", exe, deep).AssetsFolder);
        // Nothing named assets lies beside repo/src/Game/bin, so the search climbs to repo and
        // finds the folder there.
        Assert.Equal(repoAssets, ContentRoot.Locate(null, null, deep, deep).AssetsFolder);
        Assert.Equal(Path.Combine(repoAssets, "build.json"), ContentRoot.Locate(null, null, deep, deep).BuildListFile);
    }

    [Fact]
    public void An_assets_folder_without_a_build_list_is_passed_by_when_searching()
    {
        Folder("repo/assets", withBuildList: true);
        // Nearer to the start than repo/assets but without build.json, so the search must go on
        // past it.
        Folder("repo/tools/assets");
        string start = Folder("repo/tools/x");
        Assert.Equal(Path.Combine(top, "repo", "assets"), ContentRoot.Locate(null, null, start, start).AssetsFolder);
    }

    [Fact]
    public void A_named_folder_that_is_missing_or_no_folder_found_is_one_line()
    {
        string missing = Path.Combine(top, "nope");
        string start = Folder("empty");
        // A missing named folder ends the lookup without trying the next choice, and the message
        // says which setting supplied the path.
        Assert.Equal($"{missing} (--assets) is not a folder", Assert.Throws<ContentException>(() => ContentRoot.Locate(missing, null, start, start)).Message);
        Assert.Equal($"{missing} (DEADLANE_ASSETS) is not a folder", Assert.Throws<ContentException>(() => ContentRoot.Locate(null, missing, start, start)).Message);
        var e = Assert.Throws<ContentException>(() => ContentRoot.Locate(null, null, start, start));
        Assert.StartsWith("assets was not found", e.Message);
    }
}
