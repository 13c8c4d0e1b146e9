/*
 * Keeps shipped levels from copying blocks of each other's lines. LevelPairs lists the files in
 * the levels folder and pairs them up, and each pair goes through RepeatedLines.Longest as a test
 * case of its own. A second test ties that folder to the build list, and a table of small made-up
 * files pins the counting rule itself.
 */
using Deadlane.Engine.Scenes;
using Deadlane.Game.Tests.Headless;

namespace Deadlane.Game.Tests.Core;

/// <summary>
/// A level file holds what is that level's own: what two levels share (a screen, a prop, a piece of street) is a
/// template they both place. Two shipped levels may share no block of more than ten lines, counted by the rule of
/// <see cref="RepeatedLines"/>.
/// </summary>
public sealed class LevelRepetitionTests
{
    /// <summary>
    /// The limit is inclusive: ten shared lines pass, eleven fail.
    /// </summary>
    private const int MostSharedLines = 10;

    private static string LevelsFolder => Path.Combine(HeadlessRun.AssetsFolder, "levels");

    public static TheoryData<string, string> LevelPairs()
    {
        // The sort keeps the order of the cases steady, and starting j at i + 1 gives each pair
        // once, with no file against itself: four files make six pairs.
        var names = Directory.GetFiles(LevelsFolder, "*.json").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        var pairs = new TheoryData<string, string>();
        for (int i = 0; i < names.Length; i++)
            for (int j = i + 1; j < names.Length; j++)
                pairs.Add(names[i]!, names[j]!);
        return pairs;
    }

    [Theory]
    [MemberData(nameof(LevelPairs))]
    public void Two_shipped_levels_share_no_block_of_more_than_ten_lines(string first, string second)
    {
        var shared = RepeatedLines.Longest(
            File.ReadAllLines(Path.Combine(LevelsFolder, first)), File.ReadAllLines(Path.Combine(LevelsFolder, second)));

        Assert.True(shared.Length <= MostSharedLines,
            $"{first} and {second} share {shared}; move what they share into a template under assets/templates/");
    }

    [Fact]
    public void Every_scene_of_the_build_list_is_among_the_levels_compared()
    {
        // The names are taken from the pairs and not from the folder, so this proves that each
        // scene's file is really compared with another.
        var compared = LevelPairs().SelectMany(row => new[] { (string)row[0], (string)row[1] }).ToHashSet();
        var scenes = BuildList.Load(Path.Combine(HeadlessRun.AssetsFolder, "build.json")).Entries;
        // Assert.All passes on an empty list, so the count is checked first.
        Assert.True(scenes.Count >= 4, "the build list has the menu and three levels at least");
        Assert.All(scenes, scene => Assert.Contains(Path.GetFileName(scene.Path), compared));
    }

    /// <summary>
    /// The position makes each line count, and the number makes it unique, so a block can match
    /// only at the same crates.
    /// </summary>
    private static string[] Crates(int from, int count, string indent = "    ") =>
        Enumerable.Range(from, count).Select(i => $$"""{{indent}}{"template": "Crate", "name": "Crate{{i}}", "position": [0, 0, {{i}}]},""").ToArray();

    /// <summary>
    /// With nothing but a template and an id, these lines are left out of the count.
    /// </summary>
    private static string[] Placements(int count) =>
        Enumerable.Range(0, count).Select(i => $$"""    {"template": "Screen{{i}}", "id": "screen{{i}}"},""").ToArray();

    private static string[] Closers(int count) => Enumerable.Repeat("      ]},", count).ToArray();

    private static string[] Join(params string[][] parts) => parts.SelectMany(p => p).ToArray();

    public static TheoryData<string, string[], string[], int, int> Cases => new()
    {
        // what, one file, the other, the longest shared block, the line the first file's copy of it starts on
        { "eleven copied lines", Crates(0, 11), Join(["// mine"], Crates(0, 11)), 11, 1 },
        { "ten copied lines, then lines of their own", Join(Crates(0, 10), Crates(50, 3)), Join(Crates(0, 10), Crates(90, 3)), 10, 1 },
        { "indentation does not hide a copy", Crates(0, 12), Crates(0, 12, indent: "\t\t  "), 12, 1 },
        { "one changed line splits a copy", Crates(0, 12), Join(Crates(0, 6), Crates(99, 1), Crates(7, 5)), 6, 1 },
        { "closing brackets neither count nor end a copy",
          Join(Crates(0, 6), Closers(4), Crates(6, 6)), Join(Crates(0, 6), Crates(6, 6), Closers(20)), 12, 1 },
        { "a run of closing brackets alone is nothing", Join(Crates(0, 1), Closers(30)), Join(Crates(5, 1), Closers(30)), 0, 0 },
        { "placing the same shared screens is nothing", Placements(14), Placements(14), 0, 0 },
        { "placing screens does not end a copy around them",
          Join(Crates(0, 6), Placements(3), Crates(6, 6)), Join(Crates(0, 6), Crates(6, 6)), 12, 1 },
        { "a use that puts its piece somewhere is a line like any other", Join(Placements(2), Crates(0, 11)), Crates(0, 11), 11, 3 },
        { "copied comments count", Enumerable.Repeat("// the next scene is Level2", 11).ToArray(),
          Enumerable.Repeat("  // the next scene is Level2", 11).ToArray(), 11, 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_rule_counts_copied_lines_and_not_brackets_or_placed_templates(string what, string[] first, string[] second, int length, int startsAt)
    {
        var shared = RepeatedLines.Longest(first, second);

        Assert.True(length == shared.Length, $"{what}: expected {length}, found {shared}");
        Assert.Equal(startsAt, shared.FirstA);
        Assert.Equal(length, RepeatedLines.Longest(second, first).Length);
    }
}
