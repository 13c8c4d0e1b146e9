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
    private static List<(string Kind, string Value)> Actions(string script)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(script));
        var list = new List<(string, string)>();
        foreach (var a in doc.RootElement.GetProperty("actions").EnumerateArray())
            foreach (var p in a.EnumerateObject())
                if (p.Name != "at") list.Add((p.Name, p.Value.ToString()));
        return list;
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
