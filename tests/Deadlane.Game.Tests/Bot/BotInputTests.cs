using System.Text.Json;
using Deadlane.Engine.Storage;
using Deadlane.Game.Tests.Headless;
using Deadlane.Hosting;

namespace Deadlane.Game.Tests.Bot;

/// <summary>
/// The bot on the devices of <c>--bot-input</c>: the keyboard alone and the gamepad alone play the shipped game from
/// the menu through every level and back, with scripts that hold no pointer action and replay to the same trace;
/// the keyboard steers with the player's own keys; mixed stays the stick and clicks.
/// </summary>
[Collection("Static state")]
public class BotInputTests
{
    private static readonly string[] PointerActions = { "\"press\"", "\"drag\"", "\"pointerDown\"", "\"pointerUp\"", "\"pointerMove\"", "\"pointerTap\"" };

    private static HeadlessRun.Result Run(GameSettings settings, IKeyValueStore store, params string[] args)
    {
        Play.PlayWorld.ResetSharedState();
        Inventory.InventoryWorld.ResetInventoryState();
        return HeadlessRun.Run(settings, store, args);
    }

    private static string Temp() => Path.Combine(Path.GetTempPath(), $"deadlane-bot-{Guid.NewGuid():N}.json");

    /// <summary>Every action of a written script, as (kind, value) pairs: {"at": 1, "hold": "D"} is ("hold", "D").</summary>
    private static List<(string Kind, string Value)> Actions(string script) => ActionsOf(File.ReadAllText(script));

    private static List<(string Kind, string Value)> ActionsOf(string text)
    {
        using var doc = JsonDocument.Parse(text);
        var list = new List<(string, string)>();
        foreach (var a in doc.RootElement.GetProperty("actions").EnumerateArray())
            foreach (var p in a.EnumerateObject())
                if (p.Name != "at") list.Add((p.Name, p.Value.ToString()));
        return list;
    }

    [Theory]
    [InlineData("keys", 1UL, 0)]
    [InlineData("keys", 6UL, 0)]
    [InlineData("keys", 17UL, 12)]   // money saved from an earlier game: the shop sells
    [InlineData("gamepad", 1UL, 0)]
    [InlineData("gamepad", 6UL, 0)]
    [InlineData("gamepad", 17UL, 12)]
    public void On_the_keyboard_or_the_gamepad_alone_the_bot_plays_every_level_back_to_the_menu_and_its_script_replays(string input, ulong seed, int savedMoney)
    {
        var store = new InMemoryKeyValueStore();
        if (savedMoney > 0) store.SetInt("Exp", savedMoney);
        string script = Temp();
        try
        {
            var run = Run(new GameSettings(), store, "--bot", "--bot-input", input, "--seed", seed.ToString(), "--seconds", "900", "--bot-script", script);
            Assert.True(run.ExitCode == 0, $"{input}, seed {seed}: exit {run.ExitCode}: {run.Stderr}");
            using var summary = JsonDocument.Parse(run.Summary);
            var bot = summary.RootElement.GetProperty("bot");
            string where = $"{input}, seed {seed}, last {bot}";
            Assert.True(bot.GetProperty("finished").GetBoolean(), $"{where}: never back on the menu; it ended in {summary.RootElement.GetProperty("scene")}");
            Assert.Equal("Menu", summary.RootElement.GetProperty("scene").GetString());
            Assert.Equal(new[] { "Level1", "Level2", "Level3" }, bot.GetProperty("levels").EnumerateArray().Select(l => l.GetString()));
            Assert.Equal(new[] { input }, bot.GetProperty("inputs").EnumerateArray().Select(k => k.GetString()));

            // Only the one device's actions, and no pointer among them: the screens went by the focus.
            string text = File.ReadAllText(script);
            foreach (string pointer in PointerActions) Assert.DoesNotContain(pointer, text);
            var actions = Actions(script);
            var kinds = input == "keys" ? new[] { "hold", "release", "key" } : new[] { "move", "button" };
            Assert.All(actions, a => Assert.Contains(a.Kind, kinds));
            string confirm = input == "keys" ? "Enter" : "South";
            Assert.Contains((input == "keys" ? "key" : "button", confirm), actions);
            // The inventory's CLOSE by the back input: Escape, or East.
            Assert.Contains(input == "keys" ? ("key", "Escape") : ("button", "East"), actions);

            // The inventory by the focus: cards equipped, an icon carried from the bag into a carried slot, and with
            // money saved a purchase.
            Assert.Contains("\"channel\":\"InventoryItem.set", run.Trace);
            Assert.Contains("\"channel\":\"PlayerInventorySlot.set", run.Trace);
            Assert.Contains("\"canvas\":\"BagTab\",\"enabled\":true", run.Trace);
            if (savedMoney > 0) Assert.True(bot.GetProperty("moneySpent").GetInt32() >= 4, $"{where}: {savedMoney} saved, and the shop sold nothing");

            var replay = Run(new GameSettings(), new InMemoryKeyValueStore(), "--input", script);
            Assert.True(replay.ExitCode == 0, replay.Stderr);
            Assert.True(run.Trace == replay.Trace, $"{input}, seed {seed}: the replay's trace differs");
        }
        finally
        {
            File.Delete(script);
        }
    }

    [Fact]
    public void Mixed_is_the_bot_of_old_the_stick_and_clicks_and_the_default()
    {
        string Script(params string[] extra)
        {
            string file = Temp();
            try
            {
                var run = Run(new GameSettings(), new InMemoryKeyValueStore(), new[] { "--bot", "--seed", "3", "--scene", "Level1", "--seconds", "40", "--bot-script", file }.Concat(extra).ToArray());
                Assert.True(run.ExitCode == 0, run.Stderr);
                using var summary = JsonDocument.Parse(run.Summary);
                Assert.Equal(new[] { "gamepad", "pointer" }, summary.RootElement.GetProperty("bot").GetProperty("inputs").EnumerateArray().Select(k => k.GetString()));
                return File.ReadAllText(file);
            }
            finally
            {
                File.Delete(file);
            }
        }
        string plain = Script(), mixed = Script("--bot-input", "mixed");
        Assert.Equal(plain, mixed);
        var kinds = ActionsOf(mixed).Select(a => a.Kind).Distinct().Order().ToArray();
        Assert.Equal(new[] { "move", "press" }, kinds);
    }

    [Fact]
    public void On_the_keyboard_the_bot_steers_with_the_keys_the_player_bound_to_left_and_right()
    {
        // Left and right of the WASD set moved to J and L; the arrows keep theirs.
        var settings = new GameSettings
        {
            Player = new()
            {
                Bindings = new Dictionary<Guid, string>
                {
                    [Guid.Parse("0583862a-988d-438e-8755-7d239a6f9a1d")] = "<Keyboard>/j",
                    [Guid.Parse("6216f774-37c5-4a1f-88e8-e28658b3cf34")] = "<Keyboard>/l",
                },
            },
        };
        string script = Temp();
        try
        {
            var run = Run(settings, new InMemoryKeyValueStore(), "--bot", "--bot-input", "keys", "--scene", "Level1", "--seconds", "40", "--bot-script", script);
            Assert.True(run.ExitCode == 0, run.Stderr);
            var actions = Actions(script);
            Assert.Contains(("hold", "J"), actions);
            Assert.Contains(("hold", "L"), actions);
            Assert.All(actions, a => Assert.True(a.Kind is "hold" or "release" or "key", $"{a.Kind} {a.Value} is no key"));
            Assert.DoesNotContain(actions, a => a.Value is "A" or "D");
            // Every key it held it let go before holding the other: never both at once.
            string? held = null;
            foreach (var (kind, key) in actions)
            {
                if (kind == "hold") { Assert.Null(held); held = key; }
                if (kind == "release") { Assert.Equal(held, key); held = null; }
            }
            using var summary = JsonDocument.Parse(run.Summary);
            var bot = summary.RootElement.GetProperty("bot");
            Assert.Equal(new[] { "keys" }, bot.GetProperty("inputs").EnumerateArray().Select(k => k.GetString()));
            // Forty seconds of Level1 by the keys alone: well down the street, not fallen.
            Assert.True(summary.RootElement.GetProperty("player").GetProperty("position")[2].GetDouble() > 60, run.Summary);
            Assert.Equal(0, bot.GetProperty("deaths").GetInt32());
        }
        finally
        {
            File.Delete(script);
        }
    }
}
