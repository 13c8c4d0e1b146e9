using System.Numerics;
using Deadlane.Engine.Audio;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Combat;
using Deadlane.Game.Core;
using Deadlane.Game.Player;
using Deadlane.Game.Tests.Play;

namespace Deadlane.Game.Tests.Combat;

/// <summary>The shipped mine on the road in front of the shipped character, and enemies standing on it.</summary>
[Collection("Static state")]
public class MineTests
{
    private const float MineZ = 4f;

    private static Heard Health() => new Heard()
        .On("gameOver", h => PlayerHealth.gameOver += h, h => PlayerHealth.gameOver -= h)
        .On("damage", h => PlayerHealth.damage += h, h => PlayerHealth.damage -= h);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // set off by a grenade first: for its two seconds the plate still kills
    public void Running_onto_a_mine_kills_at_once_clears_the_equipment_and_throws_the_ragdoll_from_the_mine(bool setOffFirst)
    {
        using var c = new CombatWorld();
        var player = c.Character(new Vector3(0, 0.02f, 0)).SceneObject;
        var mine = c.Spawn("Mine", new Vector3(0, 0.02f, MineZ)).GetComponent<Mine>()!;
        var source = mine.GetComponent<AudioSource>()!;
        var ragdoll = player.GetComponent<PlayerRagDoll>()!;
        c.Step(2);
        GameBools.pistolActive = GameBools.knifeActive = GameBools.grenadeActive = GameBools.shieldActive = true;
        if (setOffFirst)
        {
            mine.MineExplosion();
            Assert.False(mine.mineObj!.ActiveSelf);
            Assert.Single(GrenadeTests.Named(c.W.Scene, "Explosion"));
        }

        using var heard = Health();
        PlayWorld.OpenDoor();
        Assert.True(GrenadeTests.StepUntil(c, () => heard["gameOver"] > 0, 1.5), "the character ran over the mine unharmed");
        var at = player.Transform.Position;

        Assert.Equal(new[] { "gameOver", "damage" }, heard.Order);
        Assert.Equal(0, PlayerHealth.playerHealth);
        Assert.True(PlayerHealth.playerDead);
        Assert.False(GameBools.pistolActive || GameBools.knifeActive || GameBools.grenadeActive || GameBools.shieldActive);
        Assert.Same(player, mine.player);
        Assert.True(source.IsPlaying, "no bang");
        // Its own effect, a metre up and a metre ahead of the character (the self-explosion's lies on the mine).
        var effects = GrenadeTests.Named(c.W.Scene, "Explosion");
        Assert.Equal(setOffFirst ? 2 : 1, effects.Count);
        Assert.Contains(effects, e => Vector3.Distance(e.Transform.Position, at + new Vector3(0, 1, 1)) < 0.15f);
        if (!setOffFirst) Assert.True(mine.mineObj!.ActiveSelf, "the mine's model went before its two seconds");

        // The killing blast throws the ragdoll up and away from the mine, an ordinary death only lets it fall.
        Assert.True(ragdoll.IsRagdoll);
        var bones = ragdoll.ragDollRb.Where(rb => rb.SceneObject != player).ToArray();
        float rising = 0f;
        for (int f = 0; f < 6; f++)
        {
            c.Step();
            rising = Math.Max(rising, bones.Max(b => b.Velocity.Y));
        }
        Assert.True(rising > 2f, $"the bones rose at {rising:F2} m/s at most");

        // Two seconds after the first bang the mine and its effects are gone, and nothing else is raised.
        c.Seconds(2);
        Assert.False(mine.SceneObject.ActiveSelf);
        Assert.Empty(GrenadeTests.Named(c.W.Scene, "Explosion"));
        Assert.Equal(new[] { "gameOver", "damage" }, heard.Order);
    }

    [Theory]
    [InlineData("Zombie")]
    [InlineData("Dog")]
    public void An_enemy_on_a_mine_sets_nothing_off(string enemy)
    {
        using var c = new CombatWorld();
        c.Character(new Vector3(0, 0.02f, -30));
        var mine = c.Spawn("Mine", new Vector3(0, 0.02f, MineZ)).GetComponent<Mine>()!;
        var standing = c.Spawn(enemy, new Vector3(0, 0.02f, MineZ), 180f);
        c.Step(2);
        Assert.Contains(mine.GetComponent<BoxCollider>()!, Overlapping(c, standing));

        using var heard = Health();
        c.Seconds(2.5);
        Assert.True(mine.SceneObject.ActiveSelf && mine.mineObj!.ActiveSelf);
        Assert.Empty(GrenadeTests.Named(c.W.Scene, "Explosion"));
        Assert.False(mine.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Empty(heard.Order);
        Assert.Null(mine.player);
    }

    /// <summary>The trigger colliders touching the enemy's own colliders, so the test knows it really stands on the mine.</summary>
    private static List<Collider> Overlapping(CombatWorld c, SceneObject enemy)
    {
        var hits = new List<Collider>();
        var physics = PhysicsWorld.Of(c.Runtime);
        physics.OverlapSphere(enemy.Transform.Position + new Vector3(0, 0.3f, 0), 0.3f, new LayerMask(~0), hits, includeTriggers: true);
        return hits;
    }
}
