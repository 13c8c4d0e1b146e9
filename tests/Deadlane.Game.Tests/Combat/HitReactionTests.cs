/*
 * Calls the ragdoll reactions directly, with no detector, mine or live grenade in between, and
 * checks what each leaves on the bodies. Standing builds the world and hands back the enemy; the
 * caller owns that world and disposes it. Velocities are mostly read straight after the hit,
 * before any step, so gravity and joints have not yet mixed into the impulse. The theory at the
 * end goes through React, so one test covers the four hits on both enemies and then repeats each
 * on the corpse.
 */
using System.Numerics;
using Deadlane.Engine.Animation;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Game.Core;
using Deadlane.Game.Enemies;

namespace Deadlane.Game.Tests.Combat;

/// <summary>How the shipped zombie and dog die: the ragdoll switch, each reaction's impulse and blood, the death cry.</summary>
[Collection("Static state")]
public class HitReactionTests
{
    public enum Hit { Push, Shot, Stab, Blast }

    /// <summary>
    /// Off-centre and behind the enemy at (0, 0, 5), so a blast from here sends it toward negative
    /// X and Z, unlike a push or a shot.
    /// </summary>
    private static readonly Vector3 Grenade = new(1f, 0f, 7f);

    /// <summary>
    /// Only the blast is handed its origin; the other three take no argument.
    /// </summary>
    private static void React(RagDollManager enemy, Hit hit)
    {
        switch (hit)
        {
            case Hit.Push: enemy.EnemyIsPushedBack(); break;
            case Hit.Shot: enemy.EnemyIsShot(); break;
            case Hit.Stab: enemy.EnemyIsStab(); break;
            case Hit.Blast: enemy.EnemyExpl(Grenade); break;
        }
    }

    /// <summary>A zombie at (0, 0, 5) facing the lane's start; the player stands at its side, at <paramref name="player"/>.</summary>
    private static (CombatWorld c, RagDollManager enemy) Standing(string template = "Zombie", Vector3? player = null)
    {
        var c = new CombatWorld();
        var runner = c.W.Player(Vector3.Zero);
        var enemy = template == "Dog" ? c.Dog(new Vector3(0, 0, 5)) : c.Zombie(new Vector3(0, 0, 5));
        c.Step(2);
        // Moved after the ragdoll looked the player up: the push reads where the player is now.
        runner.Transform.Position = player ?? new Vector3(-4, 0, 5);
        return (c, enemy);
    }

    /// <summary>
    /// Drops the height, so that direction checks compare movement over the ground and a lift or
    /// fall cannot decide them.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    [Fact]
    public void The_ragdoll_is_off_while_alive_and_on_after_a_hit_but_the_roots_own_colliders_stay()
    {
        var (c, zombie) = Standing();
        using (c)
        {
            var root = zombie.SceneObject;
            var animator = root.GetComponent<Animator>()!;
            var capsule = root.GetComponent<CapsuleCollider>()!;
            var reach = root.GetComponent<BoxCollider>()!;
            // Colliders on the root are left out because they follow other rules than the bones'
            // colliders.
            var bones = zombie.regDollCol.Where(col => col.SceneObject != root).ToArray();
            Assert.Equal(11, zombie.ragDollRb.Length);
            Assert.Equal(11, bones.Length);
            // One fewer than the bodies: 10 joints are just enough to link 11 bodies into a single
            // tree.
            Assert.Equal(10, zombie.regDolJoints.Length);
            Assert.All(zombie.ragDollRb, rb => Assert.True(rb.IsKinematic && rb.ContinuousCollision));
            Assert.All(bones, col => Assert.False(col.Enabled));
            // Both flags must be off on each joint here, and both on after the hit.
            Assert.All(zombie.regDolJoints, j => Assert.False(j.EnableProjection || j.EnablePreprocessing));
            Assert.True(animator.Enabled && capsule.Enabled && reach.Enabled);
            Assert.Same(capsule, zombie.bodyCol);

            zombie.EnemyIsStab();
            Assert.True(zombie.IsRagdoll);
            Assert.All(zombie.ragDollRb, rb => Assert.False(rb.IsKinematic));
            Assert.All(bones, col => Assert.True(col.Enabled));
            Assert.All(zombie.regDolJoints, j => Assert.True(j.EnableProjection && j.EnablePreprocessing));
            Assert.False(animator.Enabled);
            // The root's two colliders part here: the capsule goes off with the animator, while
            // the reach box stays enabled.
            Assert.False(capsule.Enabled);
            Assert.True(reach.Enabled);
        }
    }

    [Fact]
    public void A_push_throws_every_body_away_from_where_the_player_stands_now()
    {
        var (c, zombie) = Standing();
        using (c)
        {
            var player = c.Runtime.Scenes.ActiveScene!.FindWithTag(GameTags.Player)!.Transform.Position;
            zombie.EnemyIsPushedBack();
            Assert.All(zombie.ragDollRb, rb =>
            {
                Assert.True(rb.Velocity.Length() > 0.5f, $"{rb.Name} was not thrown");
                Assert.True(Vector3.Dot(Flat(rb.Velocity), Flat(rb.WorldCenterOfMass - player)) > 0f, $"{rb.Name} moves {rb.Velocity}");
                // The player began at the origin and now stands at (-4, 0, 5). A push from the old
                // place would run along Z and fail here; one from the new place runs along X.
                Assert.True(rb.Velocity.X > Math.Abs(rb.Velocity.Z), $"{rb.Name} is not thrown sideways, away from the player: {rb.Velocity}");
                Assert.Equal(0, CombatWorld.BloodOn(rb));
            });
            Assert.True(CombatWorld.Dead(zombie));
        }
    }

    [Fact]
    public void A_shot_throws_one_body_from_the_shoot_point_and_only_that_one_bleeds_for_two_seconds()
    {
        var (c, zombie) = Standing();
        using (c)
        {
            var shootPoint = zombie.shootPoint!.Transform.Position;
            // The zombie at z 5 faces lower z, so a point 2 ahead of it lies at z 3.
            Assert.True(Vector3.Distance(new Vector3(0, 1.2f, 3), shootPoint) < 1e-4f);   // in front of the face, toward the lane's start
            zombie.EnemyIsShot();
            // No step has run since the shot, so the joints have not yet passed the motion on to
            // the neighbouring bodies.
            var thrown = zombie.ragDollRb.Where(rb => rb.Velocity.Length() > 1e-3f).ToArray();
            var struck = Assert.Single(thrown);
            Assert.True(Vector3.Dot(Flat(struck.Velocity), Flat(struck.WorldCenterOfMass - shootPoint)) > 0f);
            // From z 3 toward the zombie at z 5 is positive Z.
            Assert.True(struck.Velocity.Z > 0f, $"the shot body moves {struck.Velocity}");
            Assert.All(zombie.ragDollRb, rb => Assert.Equal(rb == struck ? 1 : 0, CombatWorld.BloodOn(rb)));
            Assert.True(CombatWorld.Dead(zombie));

            // Brackets the two seconds: blood is still there at 1.9 and gone by 2.1.
            c.Seconds(1.9);
            Assert.Equal(1, CombatWorld.BloodOn(struck));
            c.Seconds(0.2);
            Assert.Equal(0, CombatWorld.BloodOn(struck));
        }
    }

    [Fact]
    public void A_stab_drops_the_body_where_it_stands_and_the_head_bleeds()
    {
        var (c, zombie) = Standing();
        using (c)
        {
            zombie.EnemyIsStab();
            Assert.All(zombie.ragDollRb, rb =>
            {
                // Exact zero holds only because no step has let gravity act yet.
                Assert.Equal(Vector3.Zero, rb.Velocity);
                Assert.Equal(rb.CompareTag(GameTags.ZombieHead) ? 1 : 0, CombatWorld.BloodOn(rb));
            });
            // Without a body tagged as the head, the loop above would expect no blood anywhere and
            // could pass on a stab that draws none.
            Assert.Single(zombie.ragDollRb, rb => rb.CompareTag(GameTags.ZombieHead));
            Assert.True(CombatWorld.Dead(zombie));
        }
    }

    [Fact]
    public void A_blast_throws_every_body_away_from_the_grenade_and_every_body_bleeds()
    {
        var (c, zombie) = Standing();
        using (c)
        {
            zombie.EnemyExpl(Grenade);
            Assert.All(zombie.ragDollRb, rb =>
            {
                Assert.True(rb.Velocity.Length() > 0.5f, $"{rb.Name} was not thrown");
                // Measured from the grenade, not the player, so a blast that borrowed the push's
                // direction would fail.
                Assert.True(Vector3.Dot(Flat(rb.Velocity), Flat(rb.WorldCenterOfMass - Grenade)) > 0f, $"{rb.Name} moves {rb.Velocity}");
                Assert.Equal(1, CombatWorld.BloodOn(rb));
            });
            Assert.True(CombatWorld.Dead(zombie));
        }
    }

    // The dog has no zombie of its own: only the blast makes its ragdoll cry out.
    [Theory]
    [InlineData("Zombie", Hit.Push, 1)]
    [InlineData("Zombie", Hit.Shot, 1)]
    [InlineData("Zombie", Hit.Stab, 1)]
    [InlineData("Zombie", Hit.Blast, 1)]
    [InlineData("Dog", Hit.Push, 0)]
    [InlineData("Dog", Hit.Shot, 0)]
    [InlineData("Dog", Hit.Stab, 0)]
    [InlineData("Dog", Hit.Blast, 1)]
    public void Every_hit_kills_and_cries_out_again_on_a_corpse(string template, Hit hit, int criesPerHit)
    {
        var (c, enemy) = Standing(template);
        using (c)
        using (var heard = new Heard().Dies(enemy))
        {
            // Shows that the death below comes from the hit and not from the setup.
            Assert.False(CombatWorld.Dead(enemy));
            React(enemy, hit);
            Assert.True(CombatWorld.Dead(enemy));
            Assert.True(enemy.IsRagdoll);
            Assert.Equal(criesPerHit, heard["zombieDie"]);
            // Lets the corpse start to move, so the second hit meets bodies already in motion.
            c.Step(3);
            // The bodies are no longer at rest, so a second throw shows only as a change from
            // these velocities, paired by index.
            var before = enemy.ragDollRb.Select(rb => rb.Velocity).ToArray();
            React(enemy, hit);
            // The count runs on from the first hit: 1 becomes 2, and a silent dog stays at 0.
            Assert.Equal(2 * criesPerHit, heard["zombieDie"]);
            int rethrown = enemy.ragDollRb.Where((rb, i) => (rb.Velocity - before[i]).Length() > 0.1f).Count();
            // A stab adds no velocity, a shot moves one body, and a push or blast moves them all.
            Assert.Equal(hit switch { Hit.Stab => 0, Hit.Shot => 1, _ => enemy.ragDollRb.Length }, rethrown);
        }
    }
}
