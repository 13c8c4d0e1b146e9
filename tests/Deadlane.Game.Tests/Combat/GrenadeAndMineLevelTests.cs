/*
 * Plays two shipped levels from their start through a LevelSession, driving them with button
 * presses and the gamepad stick, and checks grenades and mines by positions, channels, the stored
 * count, the run summary and the trace. Every stage builds on the state left by the one before, so
 * the steps cannot be reordered: the grenade is equipped before the run reaches its points, and
 * the first throw uses up what the second point lacks. The position ranges and time limits follow
 * the levels' layout and the running speed, so a change to either can break them.
 */
using System.Numerics;
using System.Text.Json;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Combat;
using Deadlane.Game.Core;
using Deadlane.Game.Enemies;
using Deadlane.Game.Player;
using Deadlane.Game.Tests.Inventory;
using Deadlane.Reporting;

namespace Deadlane.Game.Tests.Combat;

/// <summary>
/// Grenades and mines in the shipped levels, played through their screens: the grenade picked up in Level2 and
/// equipped at its chest, then carried to both grenade points; a player steering onto one of Level1's mines.
/// </summary>
[Collection("Static state")]
public class GrenadeAndMineLevelTests
{
    /// <summary>
    /// Objects that are switched off are found too. A missing name fails here with the level and
    /// the name in the message, not later as a null.
    /// </summary>
    private static SceneObject Named(LevelSession s, string name) =>
        s.Scene.FindByName(name, activeOnly: false) ?? throw new Xunit.Sdk.XunitException($"{s.Scene.Name} has no '{name}'");

    /// <summary>
    /// Writes and parses the summary anew on every call, so a result already held does not follow
    /// the run; call it again after stepping.
    /// </summary>
    private static JsonElement Summary(LevelSession s) => JsonDocument.Parse(RunSummary.Write(s.Host.Runtime)).RootElement;

    /// <summary>Runs on, pressing START a second after every checkpoint's screen comes up, until <paramref name="done"/>.</summary>
    private static bool RunUntil(LevelSession s, Func<bool> done, double seconds)
    {
        // Counts 60 frames to the second. The wait before START is not counted, so a run with
        // checkpoints may outlast the limit, and done is not asked during that wait. Pass a
        // condition that stays true once met, such as a count reached.
        for (int f = 0; f < seconds * 60; f++)
        {
            s.Step();
            if (done()) return true;
            if (s.TryFind("StartButton") is not null)
            {
                s.Seconds(1);
                s.Press("StartButton");
            }
        }
        return false;
    }

    [Fact]
    public void In_Level2_the_grenade_equipped_at_the_chest_is_thrown_at_the_first_point_kills_the_zombie_and_sets_off_the_mine_and_the_second_point_throws_nothing()
    {
        using var s = new LevelSession("Level2");
        var trace = new StringWriter();
        RunTrace.Attach(trace, () => (s.Host.Runtime.Time.FrameCount, s.Host.Runtime.Time.Time));
        try
        {
            s.ToInventory();
            Assert.Equal(1, Summary(s).GetProperty("grenades").GetInt32());
            // The baseline for later: one grenade and four mines now, none and three after the
            // throw.
            Assert.Equal(4, Summary(s).GetProperty("minesLeft").GetInt32());
            var first = Named(s, "GrenadePoint1").GetComponent<GranadePoint>()!;
            var second = Named(s, "GrenadePoint2").GetComponent<GranadePoint>()!;
            Assert.False(first.trig!.Enabled || second.trig!.Enabled);

            // The card picked up on the way equips the grenade and arms both points at once.
            s.Press("GrenadeCard");
            Assert.True(GameBools.grenadeActive);
            Assert.True(first.trig.Enabled && second.trig!.Enabled);
            Assert.All(first.mat, r => Assert.Equal(GranadePoint.Armed, r.Material.Color));

            // These references are taken before the run goes on, so the mine can still be checked
            // once its object is switched off.
            var zombie = Named(s, "Zombie5").GetComponent<RagDollManager>()!;
            var mine = Named(s, "Mine2").GetComponent<Mine>()!;
            var player = s.Scene.FindWithTag("Player")!;
            var move = player.GetComponent<PlayerMove>()!;
            using var heard = new Heard()
                .On("throwGrenade", h => GranadePoint.throwGrenade += h, h => GranadePoint.throwGrenade -= h)
                .On("throwingGr", h => ThrowGrenade.throwingGr += h, h => ThrowGrenade.throwingGr -= h)
                .On("gameOver", h => PlayerHealth.gameOver += h, h => PlayerHealth.gameOver -= h)
                .Dies(zombie);
            s.CloseAndRunOn();

            Assert.True(RunUntil(s, () => heard["throwGrenade"] == 1, 30), "the run never reached the first grenade point");
            Assert.InRange(player.Transform.Position.Z, 118.5f, 120f);
            Assert.Equal(1, heard["throwingGr"]);
            // The fallback of -1 tells a count stored as 0 from one that was never stored.
            Assert.Equal(0, s.Store.GetInt("GrenadeCount", -1));
            Assert.True(s.StepUntil(() => CombatWorld.Dead(zombie), 4), "the grenade did not kill the zombie in front");
            Assert.True(s.StepUntil(() => !mine.SceneObject.ActiveSelf, 3), "the mine beside the zombie was not set off");
            // The extra second leaves room for a second cry, for instance when the mine goes off
            // beside the zombie; there must still be just one.
            s.Seconds(1);
            Assert.Equal(1, heard["zombieDie"]);
            Assert.Empty(GrenadeTests.Named(s.Scene, "Grenade"));
            var summary = Summary(s);
            Assert.Equal(0, summary.GetProperty("grenades").GetInt32());
            Assert.Equal(3, summary.GetProperty("minesLeft").GetInt32());

            // The second point: the run stands for its moment and goes on; no grenade is left to throw.
            Assert.True(RunUntil(s, () => heard["throwGrenade"] == 2, 60), "the run never reached the second grenade point");
            Assert.InRange(player.Transform.Position.Z, 207f, 208.5f);
            s.Seconds(2.5);
            // Still standing after 2.5 s and moving a second later, so the pause at the point ends
            // between 2.5 and 3.5 s after its channel was raised.
            Assert.False(move.IsMoving);
            Assert.Empty(GrenadeTests.Named(s.Scene, "Grenade"));
            s.Seconds(1);
            Assert.True(move.IsMoving, "the run did not go on after the second point");
            // The thrower's count is still 1: the second point raised its own channel, but with no
            // grenade left nothing answered it.
            Assert.Equal(1, heard["throwingGr"]);
            Assert.Equal(0, heard["gameOver"]);

            // The trace has the point's channel, then the thrower's, for the first point; only the point's for the second.
            var channels = trace.ToString().Split('\n')
                .Where(l => l.Contains("\"channel\":\"GranadePoint.throwGrenade\"") || l.Contains("\"channel\":\"ThrowGrenade.throwingGr\""))
                .Select(l => l.Contains("GranadePoint") ? "point" : "thrower").ToArray();
            // The separate counts do not show the order between the two channels. Here a thrower
            // raised ahead of its point would fail, even with both counts right.
            Assert.Equal(new[] { "point", "thrower", "point" }, channels);
        }
        finally
        {
            // The trace is attached statically, so it has to be detached even when an assertion
            // throws, or it would stay attached after this test.
            RunTrace.Detach();
        }
    }

    [Fact]
    public void In_Level1_a_player_steering_onto_a_mine_dies_at_once_and_the_mine_is_gone_from_the_summary()
    {
        using var s = new LevelSession("Level1");
        var player = s.Scene.FindWithTag("Player")!;
        var mine = Named(s, "Mine1").GetComponent<Mine>()!;
        s.Seconds(0.5);
        s.Press("StartButton");
        Assert.Equal(3, Summary(s).GetProperty("minesLeft").GetInt32());

        // Past the first crate on the right, steer over to the mine's line and hold it there.
        Assert.True(s.StepUntil(() => player.Transform.Position.Z > 15.5f, 10), "the run never passed the first crate");
        // The stick is held until the player is within 0.1 of the mine's X, then centred so that
        // the run goes straight on along that line.
        s.Host.Input.Devices.GamepadLeftStick = new Vector2(1, 0);
        Assert.True(s.StepUntil(() => player.Transform.Position.X >= mine.Transform.Position.X - 0.1f, 2));
        s.Host.Input.Devices.GamepadLeftStick = Vector2.Zero;
        // Both flags are switched on by hand so that the death has something to clear; left false,
        // the check further down would prove nothing.
        GameBools.knifeActive = GameBools.pistolActive = true;

        using var heard = new Heard()
            .On("gameOver", h => PlayerHealth.gameOver += h, h => PlayerHealth.gameOver -= h)
            .On("damage", h => PlayerHealth.damage += h, h => PlayerHealth.damage -= h);
        Assert.True(s.StepUntil(() => heard.Order.Count > 0, 3), "the character ran past the mine");
        // The Z range ties the death to the mine and not to some other obstacle on the way.
        Assert.InRange(player.Transform.Position.Z, 22.5f, 24f);
        s.Step();
        // The exact list fixes the order, gameOver before damage, and the extra frame before it
        // would show a channel raised twice.
        Assert.Equal(new[] { "gameOver", "damage" }, heard.Order);
        Assert.Equal(0, PlayerHealth.playerHealth);
        Assert.False(GameBools.knifeActive || GameBools.pistolActive);

        // Just over two seconds pass before the summary is read, by which time it must list
        // FailCanvas. Of the level's three mines two are left, and its grenade is still counted.
        s.Seconds(2.1);
        var summary = Summary(s);
        Assert.Equal(2, summary.GetProperty("minesLeft").GetInt32());
        Assert.Equal(1, summary.GetProperty("grenades").GetInt32());
        Assert.True(summary.GetProperty("player").GetProperty("dead").GetBoolean());
        Assert.Equal(0, summary.GetProperty("player").GetProperty("health").GetInt32());
        Assert.Contains("FailCanvas", summary.GetProperty("canvases").EnumerateArray().Select(c => c.GetString()));
    }
}
