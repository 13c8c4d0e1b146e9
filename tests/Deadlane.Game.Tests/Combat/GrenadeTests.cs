using System.Numerics;
using Deadlane.Engine.Assets;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Rendering;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Storage;
using Deadlane.Game.Combat;
using Deadlane.Game.Core;
using Deadlane.Game.Enemies;
using Deadlane.Game.Inventory;
using Deadlane.Game.Player;
using Deadlane.Game.Tests.Play;

namespace Deadlane.Game.Tests.Combat;

/// <summary>
/// The shipped character running into the shipped grenade point 2 m ahead of it, with zombies and a mine where
/// the grenade comes down, 8-10 m past the point.
/// </summary>
[Collection("Static state")]
public class GrenadeTests
{
    private const float PointZ = 2f;

    /// <summary>Every object of the scene with this name, children included.</summary>
    internal static List<SceneObject> Named(Scene scene, string name)
    {
        var found = new List<SceneObject>();
        void Walk(SceneObject o)
        {
            if (o.IsDestroyed) return;
            if (o.Name == name) found.Add(o);
            foreach (var child in o.Transform.Children) Walk(child.SceneObject);
        }
        foreach (var root in scene.Roots) Walk(root);
        return found;
    }

    private static Heard Throws() => new Heard()
        .On("throwGrenade", h => GranadePoint.throwGrenade += h, h => GranadePoint.throwGrenade -= h)
        .On("throwingGr", h => ThrowGrenade.throwingGr += h, h => ThrowGrenade.throwingGr -= h);

    /// <summary>Steps until <paramref name="done"/> holds, for at most <paramref name="seconds"/>.</summary>
    internal static bool StepUntil(CombatWorld c, Func<bool> done, double seconds)
    {
        for (int f = 0; f < seconds * 60; f++)
        {
            c.Step();
            if (done()) return true;
        }
        return false;
    }

    private static Vector4 Colour(SpriteRenderer r) => r.HasOwnMaterial ? r.Material.Color : r.SharedMaterial!.Color;

    [Theory]
    [InlineData(0f)]
    [InlineData(20f)]   // turned off the lane: the grenade still flies straight down it
    public void An_armed_point_throws_one_grenade_two_seconds_later_whose_blast_kills_each_enemy_once_sets_off_the_mine_and_is_gone_two_and_a_half_seconds_after_its_first_entry(float yaw)
    {
        using var c = new CombatWorld();
        GameBools.grenadeActive = true;
        var detector = c.Character(new Vector3(0, 0.02f, 0));
        detector.Transform.Rotation = Deadlane.Engine.Mathematics.MathX.Euler(0f, yaw, 0f);
        var throwPoint = c.W.Scene.FindByName("ThrowPoint")!;
        var point = c.Spawn("GrenadePoint", new Vector3(0, 0, PointZ));
        var caught = new[] { c.Zombie(new Vector3(0, 0.02f, 11)), c.Zombie(new Vector3(-1.6f, 0.02f, 10)), c.Zombie(new Vector3(1.6f, 0.02f, 12.5f)) };
        var beyond = c.Zombie(new Vector3(0, 0.02f, 30));
        // On the left: the character turned right runs on past the right-hand side.
        var mine = c.Spawn("Mine", new Vector3(-2f, 0.02f, 9.5f)).GetComponent<Mine>()!;
        var store = c.Runtime.Require<IKeyValueStore>();
        c.Step(2);
        Assert.True(point.GetComponent<GranadePoint>()!.trig!.Enabled);

        using var heard = Throws();
        for (int i = 0; i < caught.Length; i++) heard.Dies(caught[i], $"die{i}");
        heard.Dies(beyond, "dieBeyond");
        long thrownAt = -1;
        Action mark = () => thrownAt = c.Runtime.Time.FrameCount;
        GranadePoint.throwGrenade += mark;
        try
        {
            PlayWorld.OpenDoor();
            Assert.True(StepUntil(c, () => thrownAt >= 0, 2), "the character never reached the point");
        }
        finally { GranadePoint.throwGrenade -= mark; }

        // At the point: the point is used up, one grenade spent and stored, the throw announced once, the run stands.
        Assert.False(point.ActiveSelf);
        // (The thrower heard the point before this test did, so its announcement is counted first.)
        Assert.Equal(1, heard["throwGrenade"]);
        Assert.Equal(1, heard["throwingGr"]);
        Assert.Equal(0, ThrowGrenade.grCount);
        Assert.Equal(0, store.GetInt("GrenadeCount", -1));
        var move = detector.GetComponent<PlayerMove>()!;

        // Two seconds later the grenade leaves the throw point straight down the lane (world +Z).
        SceneObject? grenade = null;
        Vector3 from = default;
        for (int f = 0; f < 180 && grenade is null; f++)
        {
            from = throwPoint.Transform.Position;
            c.Step();
            grenade = Named(c.W.Scene, "Grenade").SingleOrDefault();
        }
        Assert.NotNull(grenade);
        Assert.False(move.IsMoving, "the run went on during the throw");
        Assert.InRange(c.Runtime.Time.FrameCount - thrownAt, 119, 121);
        var body = grenade!.GetComponent<Rigidbody>()!;
        Assert.True(Vector3.Distance(from, grenade.Transform.Position) < 0.2f, $"made at {grenade.Transform.Position}, the throw point is at {from}");
        Assert.InRange(body.Velocity.X, -0.01f, 0.01f);
        Assert.InRange(body.Velocity.Z, 3f / body.Mass - 0.2f, 3f / body.Mass + 0.01f);

        // The blast goes off at its first entry, a second after the throw: one explosion effect, however much enters after.
        var blast = grenade.GetComponentInChildren<GrenadeExposion>(includeInactive: true)!;
        long made = c.Runtime.Time.FrameCount, firstEntry = -1, gone = -1;
        int mostEffects = 0;
        for (int f = 0; f < 300 && gone < 0; f++)
        {
            c.Step();
            if (firstEntry < 0 && blast.WentOff) firstEntry = c.Runtime.Time.FrameCount;
            mostEffects = Math.Max(mostEffects, Named(c.W.Scene, "GrenadeExplosion").Count);
            if (grenade.IsDestroyed) gone = c.Runtime.Time.FrameCount;
        }
        Assert.InRange(firstEntry - made, 59, 62);
        Assert.True(gone > 0, "the grenade was never removed");
        Assert.InRange(gone - firstEntry, 149, 151);
        Assert.Equal(1, mostEffects);

        // Each enemy within reach died once, the one beyond lives; the mine went off by itself; the character is unhurt.
        for (int i = 0; i < caught.Length; i++)
        {
            Assert.True(CombatWorld.Dead(caught[i]) && caught[i].IsRagdoll, $"zombie {i} survived");
            Assert.Equal(1, heard[$"die{i}"]);
        }
        Assert.False(CombatWorld.Dead(beyond));
        Assert.Equal(0, heard["dieBeyond"]);
        Assert.False(mine.mineObj!.ActiveSelf);
        Assert.False(mine.SceneObject.ActiveSelf, "the mine was still there 2.5 s after the blast");
        Assert.Equal(3, PlayerHealth.playerHealth);
        Assert.False(PlayerHealth.playerDead);
        Assert.Equal(1, heard["throwingGr"]);
    }

    [Theory]
    [InlineData(true, 3.5)]    // over the road: the road enters as the blast is armed, a second in
    [InlineData(false, 5.0)]   // off the edge: nothing ever enters, and the grenade goes four seconds after arming
    public void A_grenade_is_removed_after_its_blast_or_after_a_few_seconds_when_nothing_enters_it(bool overRoad, double goneAfter)
    {
        using var c = new CombatWorld();
        var grenade = c.Spawn("Grenade", new Vector3(overRoad ? 0f : 40f, 0.3f, 5f));
        var blast = grenade.GetComponentInChildren<GrenadeExposion>(includeInactive: true)!;
        c.Seconds(goneAfter - 0.1);
        Assert.False(grenade.IsDestroyed);
        Assert.Equal(overRoad, blast.WentOff);
        Assert.Equal(overRoad ? 1 : 0, Named(c.W.Scene, "GrenadeExplosion").Count);
        c.Seconds(0.2);
        Assert.True(grenade.IsDestroyed, $"the grenade was still there {goneAfter + 0.1} s after it was made");
    }

    [Fact]
    public void With_no_grenade_left_an_armed_point_still_stops_the_run_for_a_moment_but_throws_and_stores_nothing()
    {
        using var c = new CombatWorld();
        ThrowGrenade.grCount = 0;
        GameBools.grenadeActive = true;
        var move = c.Character(new Vector3(0, 0.02f, 0)).GetComponent<PlayerMove>()!;
        var point = c.Spawn("GrenadePoint", new Vector3(0, 0, PointZ));
        var store = c.Runtime.Require<IKeyValueStore>();
        c.Step(2);
        using var heard = Throws();
        PlayWorld.OpenDoor();
        Assert.True(StepUntil(c, () => heard["throwGrenade"] == 1, 2), "the character never reached the point");
        Assert.False(point.ActiveSelf);
        c.Seconds(2.5);
        Assert.False(move.IsMoving, "the run did not stop at the point");
        c.Seconds(1);
        Assert.True(move.IsMoving, "the run did not go on after the stop");
        Assert.Empty(Named(c.W.Scene, "Grenade"));
        Assert.Equal(new[] { "throwGrenade" }, heard.Order);
        Assert.Equal(0, ThrowGrenade.grCount);
        Assert.False(store.HasKey("GrenadeCount"));
    }

    /// <summary>How the point's flag stands at its first frame, and what changes it afterwards.</summary>
    public enum Then { Nothing, CardEquips, CardPutsAway, SlotDrop }

    [Theory]
    [InlineData(false, Then.Nothing, false)]
    [InlineData(true, Then.Nothing, true)]
    [InlineData(false, Then.CardEquips, true)]
    [InlineData(true, Then.CardPutsAway, false)]
    [InlineData(false, Then.SlotDrop, false)]   // the slot's drop sets the flag but the point waits for the card's channel
    public void A_point_is_green_with_its_trigger_on_exactly_while_armed_and_only_an_armed_point_hears_the_character(bool equippedAtStart, Then then, bool armed)
    {
        using var c = new CombatWorld();
        GameBools.grenadeActive = equippedAtStart;
        // Far enough back that the zombie standing in the point is out of the detector's reach.
        var move = c.Character(new Vector3(0, 0.02f, -6)).GetComponent<PlayerMove>()!;
        var point = c.Spawn("GrenadePoint", new Vector3(0, 0, PointZ)).GetComponent<GranadePoint>()!;
        var zombieOnIt = c.Zombie(new Vector3(0, 0.02f, PointZ + 0.5f));
        c.Step(2);
        switch (then)
        {
            case Then.CardEquips: GameBools.grenadeActive = true; CombatWorld.Raise(typeof(InventoryItem), nameof(InventoryItem.setGr)); break;
            case Then.CardPutsAway: GameBools.grenadeActive = false; CombatWorld.Raise(typeof(InventoryItem), nameof(InventoryItem.putAwayGr)); break;
            case Then.SlotDrop: GameBools.grenadeActive = true; break;
        }
        c.Step();
        Assert.Equal(2, point.mat.Length);
        Assert.All(point.mat, r => Assert.Equal(armed ? GranadePoint.Armed : GranadePoint.Disarmed, Colour(r)));
        Assert.Equal(armed, point.trig!.Enabled);
        // The shared mark keeps its colour: each mark was given a copy.
        Assert.Equal(new Vector4(1, 0, 0, 1), c.W.Host.Content.Assets.Get<Material>("GrenadeMark").Color);

        // The zombie standing in it never counts; the character does, when the point is armed.
        using var heard = Throws();
        c.Step(10);
        Assert.Empty(heard.Order);
        zombieOnIt.SceneObject.SetActive(false);
        PlayWorld.OpenDoor();
        c.Seconds(2);
        Assert.Equal(armed ? 1 : 0, heard["throwGrenade"]);
        Assert.Equal(!armed, point.SceneObject.ActiveSelf);
        Assert.Equal(!armed, move.IsMoving);
    }
}
