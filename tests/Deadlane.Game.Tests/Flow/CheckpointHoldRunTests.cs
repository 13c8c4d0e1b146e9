using System.Globalization;
using System.Text.Json;
using Deadlane.Game.Tests.Headless;

namespace Deadlane.Game.Tests.Flow;

/// <summary>
/// The first level run unsteered through the headless program on several seeds: the checkpoint holds the
/// character until START, whatever fights break out while it stands there.
/// </summary>
[Collection("Static state")]
public class CheckpointHoldRunTests
{
    private static HeadlessRun.Result RunLevel1(int seed, double seconds, string script)
    {
        string input = HeadlessRun.TempFile(script);
        try
        {
            return HeadlessRun.Run(null, "--scene", "Level1", "--seconds", seconds.ToString(CultureInfo.InvariantCulture),
                "--input", input, "--seed", seed.ToString(CultureInfo.InvariantCulture));
        }
        finally { File.Delete(input); }
    }

    private static List<JsonElement> Events(HeadlessRun.Result run) =>
        run.Trace.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();

    private static bool Is(JsonElement e, string channel) =>
        e.TryGetProperty("channel", out var c) && c.GetString() == channel;

    private static bool Canvas(JsonElement e, string name, bool enabled) =>
        e.TryGetProperty("canvas", out var c) && c.GetString() == name && e.GetProperty("enabled").GetBoolean() == enabled;

    private static double T(JsonElement e) => e.GetProperty("t").GetDouble();

    [Fact]
    public void The_first_checkpoint_holds_the_run_until_START_however_many_fights_break_out_there()
    {
        int fightsAtCheckpoint = 0;
        for (int seed = 1; seed <= 8; seed++)
        {
            // One press of START: the run reaches the checkpoint and is still there 100 s in.
            var held = RunLevel1(seed, 100, """[{"at": 1.0, "press": "StartButton"}]""");
            Assert.True(held.ExitCode == 0, $"seed {seed}: exit {held.ExitCode}\n{held.Stderr}");
            var events = Events(held);
            var reached = events.FindIndex(e => Is(e, "SaveSystem.chackPoint"));
            Assert.True(reached >= 0, $"seed {seed}: no checkpoint reached");
            Assert.DoesNotContain(events, e => Is(e, "LevelTransition.levelComplete"));
            Assert.DoesNotContain(events.Skip(reached), e => Canvas(e, "CheckPointCanvas", false));
            fightsAtCheckpoint += events.Skip(reached).Count(e => Is(e, "EnemyDetector.meleeAnim") || Is(e, "GranadePoint.throwGrenade"));

            var summary = JsonDocument.Parse(held.Summary).RootElement;
            var player = summary.GetProperty("player");
            double stoppedZ = summary.GetProperty("checkpoint").GetProperty("position")[2].GetDouble();
            Assert.False(player.GetProperty("moving").GetBoolean(), $"seed {seed}: running at the end");
            Assert.InRange(player.GetProperty("position")[2].GetDouble(), stoppedZ - 0.5, stoppedZ + 0.5);
            Assert.Contains("CheckPointCanvas", summary.GetProperty("canvases").EnumerateArray().Select(c => c.GetString()));

            // A second press, 30 s in, sets it going again and closes the checkpoint screen.
            var resumed = RunLevel1(seed, 40, """[{"at": 1.0, "press": "StartButton"}, {"at": 30.0, "press": "StartButton"}]""");
            Assert.True(resumed.ExitCode == 0, $"seed {seed}: exit {resumed.ExitCode}\n{resumed.Stderr}");
            var again = Events(resumed);
            Assert.Contains(again, e => Canvas(e, "CheckPointCanvas", false) && T(e) >= 30.0);
            double z = JsonDocument.Parse(resumed.Summary).RootElement.GetProperty("player").GetProperty("position")[2].GetDouble();
            Assert.True(z > stoppedZ + 5, $"seed {seed}: only at z {z} after START, stopped at {stoppedZ}");
        }
        // The rule this guards is met on these seeds: some fight starts while the character stands at the checkpoint.
        Assert.True(fightsAtCheckpoint > 0, "no fight at the checkpoint on any seed");
    }
}
