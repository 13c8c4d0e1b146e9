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

    [Fact]
    public void RunningWithoutSteeringMeetsTheZombiesAndDiesAtTheThirdBite()
    {
        var run = RunLevel(20, """[{"at": 0.5, "press": "StartButton"}]""");
        Assert.Equal(0, run.ExitCode);
        var bites = Channels(run).Where(c => c is "Zombie.zombieAttack" or "PlayerHealth.damage" or "PlayerHealth.gameOver").ToArray();
        Assert.Equal(new[]
        {
            "Zombie.zombieAttack", "PlayerHealth.damage", "PlayerHealth.damage",
            "Zombie.zombieAttack", "PlayerHealth.damage", "PlayerHealth.damage",
            "Zombie.zombieAttack", "PlayerHealth.gameOver", "PlayerHealth.damage",
        }, bites);

        var player = Player(run);
        Assert.Equal(0, player.GetProperty("health").GetInt32());
        Assert.True(player.GetProperty("dead").GetBoolean());
        Assert.True(player.GetProperty("ragdoll").GetBoolean());
        Assert.False(player.GetProperty("moving").GetBoolean());
        Assert.False(player.GetProperty("isBitten").GetBoolean());

        // Stopped for good: five more seconds leave the body where it fell.
        var later = RunLevel(25, """[{"at": 0.5, "press": "StartButton"}]""");
        Assert.Equal(player.GetProperty("position").GetRawText(), Player(later).GetProperty("position").GetRawText());
    }

    [Fact]
    public void TheStickSteersOnlyAfterTheStartAndStopsAtTheLaneBound()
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
    public void TheStartDoorSlidesOpenWhenThePlayerSetsOffNearIt()
    {
        var run = RunLevel(2, """[{"at": 0.5, "press": "StartButton"}]""");
        Assert.Contains("EventManager.doorOpen", Channels(run));
        Assert.Equal(0, run.ExitCode);
    }
}
