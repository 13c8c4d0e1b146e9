namespace Deadlane.Tests.Shared;

/// <summary>The repository's folders as the test binaries find them, for every test project (linked into each).</summary>
public static class RepositoryAssets
{
    /// <summary>The repository's assets folder: the first one above the test binaries beside a src folder.</summary>
    public static string Folder { get; } = Find();

    /// <summary>A folder under assets, such as "animation" or "levels".</summary>
    public static string Under(string name) => Path.Combine(Folder, name);

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets", "build.json");
            if (File.Exists(candidate) && Directory.Exists(Path.Combine(dir.FullName, "src"))) return Path.Combine(dir.FullName, "assets");
        }
        throw new DirectoryNotFoundException($"the repository's assets folder was not found above {AppContext.BaseDirectory}");
    }
}
