using System.Text.Json;
using Deadlane.Tests.Shared;

namespace Deadlane.Game.Tests.Headless;

/// <summary>
/// The program reads the input map from the assets folder it runs on (<c>--assets</c>), never from a copy built into
/// the game: a copy of the assets whose map moves a control steers with it, and one whose map is missing or bad
/// stops the start with one line naming the file and the place, and exit code 2.
/// </summary>
[Collection("Static state")]
public sealed class InputMapRunTests : IDisposable
{
    private readonly string assets = TempFiles.CopyFolder(HeadlessRun.AssetsFolder, "deadlane-assets");

    public void Dispose() => Directory.Delete(assets, recursive: true);

    private string MapFile => Path.Combine(assets, "input", "PlayerInput.inputactions");

    /// <summary>Level1 on <paramref name="folder"/>'s assets with START pressed, then <paramref name="key"/> held for a second: how far right the character got.</summary>
    private static float SidewaysAfterHolding(string key, string folder)
    {
        string script = HeadlessRun.TempFile($$"""
            [{"at": 1.6, "press": "StartButton"}, {"at": 2.0, "hold": "{{key}}"}, {"at": 3.0, "release": "{{key}}"}]
            """);
        var result = folder == HeadlessRun.AssetsFolder
            ? HeadlessRun.Run(null, "--scene", "Level1", "--seconds", "3.1", "--input", script)
            : HeadlessRun.RunWith(folder, "--scene", "Level1", "--seconds", "3.1", "--input", script);
        Assert.True(result.ExitCode == 0, result.Stderr);
        using var summary = JsonDocument.Parse(result.Summary);
        return summary.RootElement.GetProperty("player").GetProperty("position")[0].GetSingle();
    }

    [Fact]
    public void A_control_moved_in_the_map_of_the_assets_folder_steers_the_run_on_that_folder()
    {
        // Move right on L instead of D, in the copy only.
        string map = File.ReadAllText(MapFile);
        Assert.Contains("\"<Keyboard>/d\"", map);
        File.WriteAllText(MapFile, map.Replace("\"<Keyboard>/d\"", "\"<Keyboard>/l\""));

        float lShipped = SidewaysAfterHolding("L", HeadlessRun.AssetsFolder);
        float dShipped = SidewaysAfterHolding("D", HeadlessRun.AssetsFolder);
        float lCopy = SidewaysAfterHolding("L", assets);
        float dCopy = SidewaysAfterHolding("D", assets);

        Assert.True(dShipped > lShipped + 0.5f, $"D steers right on the shipped map and L does not: {dShipped} against {lShipped}");
        Assert.Equal(dShipped, lCopy, 3);
        Assert.Equal(lShipped, dCopy, 3);
    }

    public static TheoryData<string, string> BrokenMaps => new()
    {
        { "deleted", " does not exist" },
        { "cut short", " is not valid JSON at line 1, column 11: " },
        { "without StartRun", ": map 'Player' has no action 'StartRun'" },
        { "bound to a key the engine has no name for", ": maps[0].bindings[18]: field 'path' " },
    };

    [Theory]
    [MemberData(nameof(BrokenMaps))]
    public void A_missing_or_bad_map_in_the_assets_folder_stops_the_start_with_one_line_and_exit_code_2(string damage, string expected)
    {
        string map = File.ReadAllText(MapFile);
        switch (damage)
        {
            case "deleted": File.Delete(MapFile); break;
            case "cut short": File.WriteAllText(MapFile, "{\"maps\": ["); break;
            case "without StartRun": File.WriteAllText(MapFile, map.Replace("\"StartRun\"", "\"Start\"")); break;
            case "bound to a key the engine has no name for": File.WriteAllText(MapFile, map.Replace("\"<Keyboard>/f11\"", "\"<Keyboard>/f99\"")); break;
        }

        var run = HeadlessRun.RunWith(assets, "--scene", "Level1", "--seconds", "1");

        Assert.Equal(2, run.ExitCode);
        string line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"deadlane: {MapFile}{expected}", line);
        Assert.Equal("", run.Stdout.Trim());
        Assert.Equal("", run.Trace);
    }
}
