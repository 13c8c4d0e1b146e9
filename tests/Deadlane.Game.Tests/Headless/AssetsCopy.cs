using System.Text.Json;
using Deadlane.Tests.Shared;

namespace Deadlane.Game.Tests.Headless;

/// <summary>A copy of the shipped assets in a folder of its own, for a test to damage; removed when disposed.</summary>
public sealed class AssetsCopy : IDisposable
{
    public string Folder { get; } = TempFiles.CopyFolder(HeadlessRun.AssetsFolder, "deadlane-assets");

    /// <summary>Replaces the one occurrence of <paramref name="from"/> in the file at <paramref name="relative"/>.</summary>
    public void Replace(string relative, string from, string to)
    {
        string file = Path.Combine(Folder, relative);
        string text = File.ReadAllText(file);
        int at = text.IndexOf(from, StringComparison.Ordinal);
        Assert.True(at >= 0 && text.IndexOf(from, at + 1, StringComparison.Ordinal) < 0, $"'{from}' is not in {relative} once");
        File.WriteAllText(file, text[..at] + to + text[(at + from.Length)..]);
    }

    /// <summary>
    /// Templates Chain0 .. Chain{n-1}, each placing <paramref name="copies"/> copies of the next, and a level that
    /// places Chain0; returns the level's path. Chain0 nests n deep and its tree holds copies^0 + ... + copies^(n-1) objects.
    /// With <paramref name="inner"/>, each template places the next below a chain of that many children of its own.
    /// </summary>
    public string Chain(int n, int copies, int inner = 0)
    {
        for (int i = 0; i < n; i++)
        {
            object[] children = i + 1 < n ? Enumerable.Repeat<object>(new { template = $"Chain{i + 1}" }, copies).ToArray() : [];
            for (int k = 0; k < inner; k++) children = [new { name = $"Inner{k}", children }];
            File.WriteAllText(Path.Combine(Folder, "templates", $"Chain{i}.json"), JsonSerializer.Serialize(new { name = $"Chain{i}", children }));
        }
        string level = Path.Combine(Folder, "levels", "ChainLevel.json");
        File.WriteAllText(level, """{"name": "ChainLevel", "objects": [{"template": "Chain0"}]}""");
        return level;
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
