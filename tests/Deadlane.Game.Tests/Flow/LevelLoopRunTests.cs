using System.Text.Json;
using Deadlane.Engine.Storage;
using Deadlane.Game.Tests.Headless;
using Deadlane.Hosting;

namespace Deadlane.Game.Tests.Flow;

/// <summary>
/// The shipped first level from the start to the next scene, through the headless program: the checkpoint, the
/// exit's sequence, the level-complete screen and the way on through the interstitial, or without one.
/// </summary>
[Collection("Static state")]
public class LevelLoopRunTests
{
    // START at the start and again on the checkpoint screen (it comes up 25 s in); NEXT once the level is complete.
    private const string Script = """
        [{"at": 0.5, "press": "StartButton"}, {"at": 26, "press": "StartButton"}, {"at": 54, "press": "NextButton"}]
        """;
    private const int NextPressed = 54 * 60;

    private static HeadlessRun.Result Run(double seconds, string ads, bool adFree = false, IKeyValueStore? store = null, string script = Script)
    {
        string input = HeadlessRun.TempFile(script);
        try
        {
            return HeadlessRun.Run(new GameSettings { Game = new() { AdFree = adFree } }, store ?? new InMemoryKeyValueStore(),
                "--scene", "Level1", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--input", input, "--seed", "3", "--ads", ads);
        }
        finally { File.Delete(input); }
    }

    private static List<JsonElement> Events(HeadlessRun.Result run) =>
        run.Trace.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();

    private static int FrameOf(List<JsonElement> events, string key, string value) =>
        events.First(e => e.TryGetProperty(key, out var v) && v.GetString() == value).GetProperty("frame").GetInt32();

    [Fact]
    public void The_checkpoint_stops_and_stores_the_run_the_exit_completes_the_level_and_next_leads_to_Level2_once()
    {
        var store = new InMemoryKeyValueStore();
        var run = Run(64, "after:1.5", store: store);
        Assert.Equal(0, run.ExitCode);
        var events = Events(run);

        // The checkpoint: the screen comes up and the position at the touch is stored with the level's name.
        int checkpoint = FrameOf(events, "channel", "SaveSystem.chackPoint");
        Assert.Contains(events, e => e.TryGetProperty("canvas", out var c) && c.GetString() == "CheckPointCanvas"
                                     && e.GetProperty("enabled").GetBoolean() && e.GetProperty("frame").GetInt32() == checkpoint);
        Assert.InRange(store.GetFloat("Z"), 74.5f, 76f);
        Assert.InRange(store.GetFloat("X"), -0.5f, 0.5f);
        Assert.Equal("Level1", store.GetString("CheckPointScene"));

        // Standing on the checkpoint screen, the character is where the store says it was touched.
        var stopped = Run(25.9, "never", script: """[{"at": 0.5, "press": "StartButton"}]""");
        var position = JsonDocument.Parse(stopped.Summary).RootElement.GetProperty("player").GetProperty("position");
        Assert.Equal(store.GetFloat("Z"), position[2].GetSingle(), 2);
        Assert.False(JsonDocument.Parse(stopped.Summary).RootElement.GetProperty("player").GetProperty("moving").GetBoolean());

        // The exit: the controls go, 3.5 s later the level is complete and its screen is up.
        int exit = FrameOf(events, "channel", "LevelTransition.turnOffCanvas");
        int complete = FrameOf(events, "channel", "LevelTransition.levelComplete");
        Assert.True(exit > checkpoint);
        Assert.Equal(210, complete - exit);
        Assert.Contains(events, e => e.TryGetProperty("canvas", out var c) && c.GetString() == "LevelCompleteCanvas" && e.GetProperty("enabled").GetBoolean());

        // NEXT: the interstitial about 1.5 s later, and one load of Level2 (its closing there loads nothing more).
        int shown = FrameOf(events, "ad", "shown");
        Assert.InRange(shown - NextPressed, 85, 95);
        var loads = events.Where(e => e.TryGetProperty("scene", out _)).Select(e => e.GetProperty("scene").GetString()).ToArray();
        Assert.Equal(new[] { "Level1", "Level2" }, loads);
        Assert.Contains(events, e => e.TryGetProperty("ad", out var a) && a.GetString() == "closed");
        Assert.Equal("Level2", JsonDocument.Parse(run.Summary).RootElement.GetProperty("scene").GetString());
    }

    [Theory]
    [InlineData("never", false, 300, 302)]   // no advert ever gets ready: ten half-second waits, then on
    [InlineData("after:1.5", true, 0, 2)]    // ad-free: nothing to wait for
    [InlineData("fail", false, 0, 3)]        // the advert fails to show: on at once
    public void Without_an_advert_the_next_scene_still_loads_once(string ads, bool adFree, int earliest, int latest)
    {
        var run = Run(62, ads, adFree);
        var events = Events(run);
        var loads = events.Where(e => e.TryGetProperty("scene", out _)).ToArray();
        Assert.Equal(2, loads.Length);
        Assert.Equal("Level2", loads[1].GetProperty("scene").GetString());
        Assert.InRange(loads[1].GetProperty("frame").GetInt32() - NextPressed, earliest, latest);
        Assert.DoesNotContain(events, e => e.TryGetProperty("ad", out var a) && a.GetString() == "shown");
    }
}
