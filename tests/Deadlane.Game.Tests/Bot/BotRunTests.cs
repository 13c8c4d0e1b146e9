using System.Text.Json;
using Deadlane.Engine.Storage;
using Deadlane.Game.Tests.Headless;

namespace Deadlane.Game.Tests.Bot;

/// <summary>
/// The bot playing the shipped game headless through the real program: New game on the menu, Level1, Level2 and
/// Level3, back to the menu, on several seeds and from saved progress; and the script it writes replaying the run.
/// </summary>
[Collection("Static state")]
public class BotRunTests
{
    /// <summary>A run of the program in this process, with the game's process-wide state as a new process has it.</summary>
    private static HeadlessRun.Result Run(IKeyValueStore store, params string[] args)
    {
        Play.PlayWorld.ResetSharedState();
        Inventory.InventoryWorld.ResetInventoryState();
        return HeadlessRun.Run(store, args);
    }

    private static JsonElement Summary(HeadlessRun.Result run) => JsonDocument.Parse(run.Summary).RootElement;

    private static string Place(JsonElement bot) => bot.GetProperty("deathsAt").ToString();

    [Theory]
    [InlineData(1UL, 0)]
    [InlineData(6UL, 0)]
    [InlineData(17UL, 12)]   // money saved from an earlier game: the shop's prices are within reach
    public void The_bot_plays_from_the_menu_through_every_level_and_back_and_its_script_replays_the_run(ulong seed, int savedMoney)
    {
        var store = new InMemoryKeyValueStore();
        if (savedMoney > 0) store.SetInt("Exp", savedMoney);
        string script = Path.Combine(Path.GetTempPath(), $"deadlane-bot-{Guid.NewGuid():N}.json");
        try
        {
            var run = Run(store, "--bot", "--seed", seed.ToString(), "--seconds", "900", "--bot-script", script);
            Assert.True(run.ExitCode == 0, $"seed {seed}: exit {run.ExitCode}: {run.Stderr}");
            var summary = Summary(run);
            var bot = summary.GetProperty("bot");
            string where = $"seed {seed}, deaths at {Place(bot)}";

            Assert.True(bot.GetProperty("finished").GetBoolean(), $"{where}: the bot never came back to the menu; it ended in {summary.GetProperty("scene")} at frame {summary.GetProperty("frame")}");
            Assert.Equal("Menu", summary.GetProperty("scene").GetString());
            Assert.Equal(new[] { "Level1", "Level2", "Level3" }, bot.GetProperty("levels").EnumerateArray().Select(l => l.GetString()));
            Assert.Equal(3, bot.GetProperty("levelsFinished").GetInt32());
            // A level it cannot get through without falling again at the same checkpoint is a fault of the level or the bot.
            Assert.True(bot.GetProperty("mostRespawnsAtOneCheckpoint").GetInt32() <= 1, $"{where}: more than one respawn at one checkpoint");
            int deaths = bot.GetProperty("deaths").GetInt32();
            Assert.Equal(deaths, bot.GetProperty("deathsAt").GetArrayLength());
            Assert.Equal(deaths, bot.GetProperty("respawns").GetInt32() + bot.GetProperty("restarts").GetInt32());

            // The spike beds and the knife pay on every street; what was spent came out of the money.
            int earned = bot.GetProperty("moneyEarned").GetInt32(), spent = bot.GetProperty("moneySpent").GetInt32();
            Assert.True(earned >= 6, $"{where}: only {earned} earned");
            Assert.Equal(savedMoney, bot.GetProperty("moneyAtStart").GetInt32());
            Assert.Equal(savedMoney + earned - spent, bot.GetProperty("money").GetInt32());
            Assert.Equal(savedMoney + earned - spent, store.GetInt("Exp"));
            if (savedMoney >= 6) Assert.True(spent >= 4, $"{where}: {savedMoney} saved, and the shop sold nothing");
            Assert.True(bot.GetProperty("seconds").GetDouble() > 120, "three streets take minutes");

            // The script carries the start (the saved money too); replayed on an empty store, it gives the same trace, byte for byte.
            string text = File.ReadAllText(script);
            using var written = JsonDocument.Parse(text);
            Assert.Equal(seed, written.RootElement.GetProperty("start").GetProperty("seed").GetUInt64());
            if (savedMoney > 0) Assert.Equal(savedMoney, written.RootElement.GetProperty("start").GetProperty("progress").GetProperty("Exp").GetProperty("int").GetInt32());
            Assert.Contains("\"press\":\"NewGameButton\"", text);
            Assert.Contains("\"move\":[", text);

            var replay = Run(new InMemoryKeyValueStore(), "--input", script);
            Assert.True(replay.ExitCode == 0, replay.Stderr);
            Assert.True(run.Trace == replay.Trace, $"seed {seed}: the replay's trace differs from line {FirstDifference(run.Trace, replay.Trace)}");
            var again = Summary(replay);
            Assert.Equal(summary.GetProperty("frame").GetInt64(), again.GetProperty("frame").GetInt64());
            Assert.Equal(bot.GetProperty("money").GetInt32(), again.GetProperty("inventory").GetProperty("money").GetInt32());
            Assert.False(again.TryGetProperty("bot", out _));
        }
        finally
        {
            File.Delete(script);
        }
    }

    private static int FirstDifference(string a, string b)
    {
        var x = a.Split('\n');
        var y = b.Split('\n');
        for (int i = 0; i < Math.Min(x.Length, y.Length); i++)
            if (x[i] != y[i]) return i + 1;
        return Math.Min(x.Length, y.Length) + 1;
    }

    [Fact]
    public void The_same_seed_plays_the_same_game_and_another_seed_chooses_otherwise()
    {
        string Script(ulong seed)
        {
            string file = Path.Combine(Path.GetTempPath(), $"deadlane-bot-{Guid.NewGuid():N}.json");
            try
            {
                var run = Run(new InMemoryKeyValueStore(), "--bot", "--seed", seed.ToString(), "--scene", "Level1", "--seconds", "20", "--bot-script", file);
                Assert.True(run.ExitCode == 0, run.Stderr);
                // In a level the bot plays on from there; twenty seconds end it before the level does.
                Assert.False(Summary(run).GetProperty("bot").GetProperty("finished").GetBoolean());
                return File.ReadAllText(file);
            }
            finally
            {
                File.Delete(file);
            }
        }
        string first = Script(4), second = Script(4), other = Script(5);
        Assert.Equal(first, second);
        Assert.NotEqual(first, other);
    }
}
