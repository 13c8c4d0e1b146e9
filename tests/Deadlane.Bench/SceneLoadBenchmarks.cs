/*
 * Setup copies the repository's assets, found by BenchAssets, into a temporary folder of its own,
 * adds the generated level and writes a build list naming both scenes. It then attaches that
 * content to a runtime and loads the chosen scene once. Load asks the same runtime for the same
 * scene again, so each measured call replaces a scene that is already live. Cleanup deletes the
 * folder.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Deadlane.Engine.Content;
using Deadlane.Engine.Core;

namespace Deadlane.Bench;

/// <summary>
/// Loading a scene from its level file: parse, build objects and components, tear the old scene down,
/// run creation and activation hooks. "Demo" is the shipped level; "Generated500" is a lane of 500 objects
/// with components and references, written to a temporary assets folder.
/// </summary>
[MemoryDiagnoser]
public class SceneLoadBenchmarks
{
    private GameRuntime runtime = null!;
    private string folder = null!;

    [Params("Demo", "Generated500")]
    public string Scene = "Demo";

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), $"deadlane-bench-{Guid.NewGuid():N}");
        string assets = Path.Combine(folder, "assets");
        CopyFolder(BenchAssets.Locate(), assets);
        // Must follow the copy, which creates the levels folder; WriteAllText does not create
        // folders.
        File.WriteAllText(Path.Combine(assets, "levels", "Generated500.json"), GeneratedLevel(500));
        // Replaces the build.json that came with the copy, so that the generated level is listed
        // too.
        File.WriteAllText(Path.Combine(assets, "build.json"),
            """{"scenes": [{"name": "Demo", "index": 0}, {"name": "Generated500", "index": 1}]}""");
        runtime = new GameRuntime(seed: 1);
        var content = new GameContent(new ContentRoot(assets), typeof(Deadlane.Game.Core.GameBools).Assembly);
        content.Attach(runtime);
        runtime.Scenes.LoadNow(Scene);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark]
    public bool Load() => runtime.Scenes.LoadNow(Scene);

    private static string GeneratedLevel(int count)
    {
        var b = new StringBuilder("{\"objects\": [");
        for (int i = 0; i < count; i++)
        {
            if (i > 0) b.Append(',');
            // Five columns, x from -2 to 2, and 0.3 further along z per object: i = 499 gives x =
            // 2, z of about 149.7 and a turn of 139 degrees. Each entry has a Lid child, so 500
            // entries describe 1000 objects.
            b.Append($"{{\"id\": \"o{i}\", \"name\": \"Crate {i}\", \"tag\": \"Obstacle\", \"position\": [{i % 5 - 2}, 0, {i * 0.3}], \"rotation\": [0, {i % 360}, 0],")
             .Append($"\"components\": [{{\"type\": \"EventManager\"}}], \"children\": [{{\"name\": \"Lid\", \"position\": [0, 1, 0]}}]}}");
        }
        return b.Append("]}").ToString();
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to));
        // Needed when the source has no subfolders, as the loop above then creates nothing.
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to), overwrite: true);
    }
}

internal static class BenchAssets
{
    /// <summary>The repository's assets folder, found above the working folder or the benchmark binaries.</summary>
    public static string Locate()
    {
        // Climbs from the working folder to the root before trying the binaries' folder. A folder
        // matches only with src beside assets, so a lone copy of the assets is passed over.
        foreach (string start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "assets", "build.json")) && Directory.Exists(Path.Combine(dir.FullName, "src")))
                    return Path.Combine(dir.FullName, "assets");
        throw new DirectoryNotFoundException("run the benchmarks from inside the repository");
    }
}
