/*
 * Holds docs/level-format.md against the running code. One test cuts the JSON files out of the
 * page, writes them to a temporary assets folder and loads Level1 from there through the game's
 * own content and runtime. The other reads the page's tables of art names and compares them with
 * the names in Pictures and ParticleRecipes.
 */
using System.Text.RegularExpressions;
using Deadlane.Engine.Content;
using Deadlane.Engine.Core;
using Deadlane.Engine.UI;
using Deadlane.Game.Art;
using Deadlane.Game.Tests.Headless;
using Deadlane.Game.World;

namespace Deadlane.Game.Tests.Core;

/// <summary>The complete example of docs/level-format.md loads as written, so the page cannot drift from the loader.</summary>
public sealed class LevelFormatDocTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("deadlane-doc-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_documented_example_loads_and_wires_its_references()
    {
        string doc = File.ReadAllText(Path.Combine(HeadlessRun.AssetsFolder, "..", "docs", "level-format.md"));
        // A file is its path in backticks, a blank line, then a json block; Singleline lets the
        // lazy body run over lines up to the first closing fence. ToDictionary throws if the page
        // gives the same path twice.
        var files = Regex.Matches(doc, @"`assets/(?<path>[\w/]+\.json)`[^\n]*\n\n```json\n(?<body>.*?)\n```", RegexOptions.Singleline)
            .ToDictionary(m => m.Groups["path"].Value, m => m.Groups["body"].Value);
        Assert.Contains("build.json", files.Keys);
        Assert.Contains("levels/Level1.json", files.Keys);
        foreach (var (path, body) in files)
        {
            string target = Path.Combine(folder, "assets", path);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllText(target, body);
        }

        var content = new GameContent(new ContentRoot(Path.Combine(folder, "assets")), typeof(EventManager).Assembly);
        var runtime = new GameRuntime(1);
        content.Attach(runtime);
        Assert.True(runtime.Scenes.LoadNow("Level1"), runtime.Scenes.LastError);
        var scene = runtime.Scenes.ActiveScene!;
        var call = Assert.Single(scene.FindByName("StartButton")!.GetComponent<Button>()!.OnClick);
        Assert.Same(scene.FindByName("Events")!.GetComponent<EventManager>(), call.Target);
        Assert.Equal(2, scene.Objects.Count(o => o.Tag == "Obstacle"));
        Assert.NotNull(content.Data.Get("Zombie_SFX"));
    }

    [Theory]
    [InlineData("## Pictures", "picture")]
    [InlineData("### Particle effects", "effect")]
    public void A_table_of_art_names_lists_exactly_the_names_the_art_has(string heading, string kind)
    {
        string doc = File.ReadAllText(Path.Combine(HeadlessRun.AssetsFolder, "..", "docs", "level-format.md"));
        // The section ends at the next line that starts with ##, which a ### heading does too, so
        // the table must stand before any subheading.
        var section = Regex.Match(doc, $@"\n{heading}\n(?<body>.*?)\n##", RegexOptions.Singleline);
        Assert.True(section.Success, $"docs/level-format.md has no section '{heading}'");
        // Only rows whose first cell starts and ends with a backtick are read, which leaves out
        // the header. One cell may hold several names: `a`, `b` gives two.
        var listed = Regex.Matches(section.Groups["body"].Value, @"^\| (?<names>`[^|]+`) \|", RegexOptions.Multiline)
            .SelectMany(m => Regex.Matches(m.Groups["names"].Value, "`(?<name>[^`]+)`").Select(n => n.Groups["name"].Value))
            .ToList();
        var names = kind == "picture" ? Pictures.All.Select(p => p.Name) : ParticleRecipes.All.Select(r => r.Name);

        Assert.Equal(listed.Distinct().Count(), listed.Count);
        // Both sides are sorted, so the page may list the names in any order.
        Assert.Equal(names.Order(StringComparer.Ordinal), listed.Order(StringComparer.Ordinal));
    }
}
