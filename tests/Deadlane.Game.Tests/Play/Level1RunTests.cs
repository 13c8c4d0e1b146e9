using System.Text.Json;
using Deadlane.Game.Tests.Headless;

namespace Deadlane.Game.Tests.Play;

/// <summary>Whole runs of the shipped first level through the headless program, as a player would meet it.</summary>
[Collection("Static state")]
public class Level1RunTests
{
    private static HeadlessRun.Result RunLevel(double seconds, string script)
    {
        string input = HeadlessRun.TempFile(script);
        try { return HeadlessRun.Run(null, "--scene", "Level1", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--input", input, "--seed", "3"); }
        finally { File.Delete(input); }
    }

    private static JsonElement Player(HeadlessRun.Result run) => JsonDocument.Parse(run.Summary).RootElement.GetProperty("player");

    private static string[] Channels(HeadlessRun.Result run) =>
        run.Trace.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.TryGetProperty("channel", out _))
            .Select(e => e.GetProperty("channel").GetString()!)
            .ToArray();

    private static (int frame, string channel)[] Raises(HeadlessRun.Result run) =>
        run.Trace.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.TryGetProperty("channel", out _))
            .Select(e => (e.GetProperty("frame").GetInt32(), e.GetProperty("channel").GetString()!))
            .ToArray();

    [Fact]
    public void An_unsteered_run_pushes_the_zombies_ahead_and_runs_on_down_the_lane()
    {
        // START sets the run going, and again at the checkpoint it reaches after 25 s.
        var run = RunLevel(40, """[{"at": 0.5, "press": "StartButton"}, {"at": 26, "press": "StartButton"}]""");
        Assert.Equal(0, run.ExitCode);
        var raises = Raises(run);

        // Every melee attack is a push that lands half a second (30 frames) after it began.
        var melees = raises.Where(r => r.channel == "EnemyDetector.meleeAnim").Select(r => r.frame).ToArray();
        var kicks = raises.Where(r => r.channel == "EnemyDetector.kicking").Select(r => r.frame).ToArray();
        Assert.True(melees.Length >= 5, $"only {melees.Length} fights");
        // (a fight that begins in the last half second of the run has not landed yet)
        Assert.Equal(melees.Select(f => f + 30).Where(f => f <= 2400), kicks);
        Assert.DoesNotContain(raises, r => r.channel is "EnemyDetector.knifeReward" or "EnemyDetector.gunAnim");

        // The four zombies ahead die at their pushes (each death cry comes with a kick), the one beside the spikes is pinned.
        var deaths = raises.Where(r => r.channel == "RagDollManager.zombieDie").Select(r => r.frame).ToArray();
        Assert.True(deaths.Length >= 4, $"only {deaths.Length} zombies died");
        Assert.All(deaths, f => Assert.Contains(f, kicks));
        Assert.Contains(raises, r => r.channel == "SpikeHandler.zombiePind");

        var summary = JsonDocument.Parse(run.Summary).RootElement;
        var player = summary.GetProperty("player");
        Assert.False(player.GetProperty("dead").GetBoolean());
        var position = player.GetProperty("position");
        Assert.True(position[2].GetDouble() >= 100, $"only {position[2].GetDouble()} m down the lane");
        Assert.InRange(position[0].GetDouble(), -2.6, 2.6);
        Assert.Equal(9 - kicks.Length, summary.GetProperty("enemiesAlive").GetInt32());
        // Two pushed zombies land on the spike beds beside the lane, one before the checkpoint and one after it.
        Assert.Equal(2, summary.GetProperty("pinned").GetInt32());
        Assert.Equal(5, player.GetProperty("ammoCount").GetInt32());
    }

    [Fact]
    public void The_stick_steers_only_after_the_start_and_stops_at_the_lane_bound()
    {
        var straight = Player(RunLevel(2.5, """[{"at": 0.5, "press": "StartButton"}]"""));
        var steered = Player(RunLevel(2.5, """[{"at": 0.5, "press": "StartButton"}, {"at": 1.0, "move": [1, 0]}, {"at": 2.0, "move": [0, 0]}]"""));
        double x0 = straight.GetProperty("position")[0].GetDouble();
        double x1 = steered.GetProperty("position")[0].GetDouble();
        // strafeSpeed 3 for one second would be 3; the lane's half-width of 2.6 is nearer.
        Assert.Equal(0.0, x0, 3);
        Assert.Equal(2.6, x1, 2);

        var beforeStart = Player(RunLevel(1.0, """[{"at": 0.0, "move": [1, 0]}]"""));
        Assert.Equal("[0.000,", beforeStart.GetProperty("position").GetRawText()[..7]);
        Assert.Equal(0.0, beforeStart.GetProperty("position")[2].GetDouble(), 3);
    }

    [Fact]
    public void The_start_door_slides_open_when_the_player_sets_off_near_it()
    {
        var run = RunLevel(2, """[{"at": 0.5, "press": "StartButton"}]""");
        Assert.Contains("EventManager.doorOpen", Channels(run));
        Assert.Equal(0, run.ExitCode);
    }
}
