/*
 * Covers how an enemy chooses between wandering and chasing, and how the player's body turns into
 * a ragdoll on death. The enemy tests place dogs on a navigation surface through the Dog helper,
 * start the world and read the choice from the detection flag, the agent's state and its path. The
 * ragdoll test builds a full rig instead, and compares its bodies, colliders and animator before
 * and after a deadly hit. The player's death is a static flag that PlayWorld resets, which is why
 * these tests share a collection with the others that use it.
 */
using System.Numerics;
using Deadlane.Engine.Animation;
using Deadlane.Engine.Navigation;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Core;
using Deadlane.Game.Enemies;
using Deadlane.Game.Player;
using Deadlane.Game.Templates;

namespace Deadlane.Game.Tests.Play;

[Collection("Static state")]
public class WanderAndRagdollTests
{
    /// <summary>
    /// Must be called before Start, as the tests do, so that the components are wired when the
    /// scene loads. The returned pair lets a test read the decision from the movement and its
    /// effect from the agent.
    /// </summary>
    private static (RandomMovement dog, NavMeshAgent agent) Dog(PlayWorld w, Vector3 at, float detection = 10f)
    {
        var floor = w.Scene.FindByName("Floor", activeOnly: false)!;
        // A second dog in the same world finds the surface already there and shares it.
        if (floor.GetComponent<NavMeshSurface>() is null)
        {
            var surface = floor.AddComponent<NavMeshSurface>();
            // The floor object sits at -0.5, so half a metre up puts the surface on the floor's
            // top face at height 0, with the same 20 by 200 extent.
            surface.Center = new Vector3(0, 0.5f, 0);
            surface.Size = new Vector2(20, 200);
        }
        var obj = w.Add("Dog", at, GameTags.Enemy, GameLayers.Enemy);
        var agent = obj.AddComponent<NavMeshAgent>();
        agent.Speed = 2f;
        var move = obj.AddComponent<RandomMovement>();
        move.isDead = obj.AddComponent<EnemyDeathManager>();
        move.enemyAnimations = obj.AddComponent<EnemyAnimations>();
        move.detectionDis = detection;
        return (move, agent);
    }

    [Theory]
    [InlineData(10.0f, false, false)]   // exactly the detection distance: neither wanders nor chases
    [InlineData(10.5f, true, false)]    // farther: wanders with its agent
    [InlineData(9.5f, false, true)]     // nearer and still ahead of the player: chases
    public void Wander_and_chase_meet_at_the_detection_distance(float distance, bool wanders, bool chases)
    {
        using var w = new PlayWorld();
        w.Player(Vector3.Zero);
        var (dog, agent) = Dog(w, new Vector3(0, 0, distance));
        w.Start();
        w.Step();
        Assert.Equal(chases, dog.isPlayerDetected);
        // The agent is switched off only for a chase. At exactly 10 m it stays on but has no path,
        // which is what tells that case from wandering at 10.5.
        Assert.Equal(!chases, agent.Enabled);
        Assert.Equal(wanders, agent.HasPath);
    }

    [Fact]
    public void The_chase_runs_to_where_the_player_was_first_seen_and_stops_there()
    {
        using var w = new PlayWorld();
        var player = w.Player(Vector3.Zero);
        var (dog, _) = Dog(w, new Vector3(0, 0, 8));
        w.Start();
        w.Step();
        // Taken after one step, when the dog at 8 m has already detected the player, so this is
        // the target fixed at first sight.
        var seen = dog.newPos;
        player.Transform.Position = new Vector3(2, 0, -1);  // the player moves (still behind the dog); the target stays
        w.Seconds(3);
        Assert.Equal(seen, dog.newPos);
        // The player now stands at (2, 0, -1), so a dog that followed it would end well away from
        // this point.
        Assert.True(Vector3.Distance(dog.Transform.Position, seen) < 1e-3f);
    }

    [Fact]
    public void A_passed_enemy_only_wanders_and_after_the_players_death_everyone_wanders_again()
    {
        using var w = new PlayWorld();
        w.Player(new Vector3(0, 0, 20));
        // Only 5 m from the player and so within the reach of 10, but at a smaller Z, which makes
        // it an enemy already run past.
        var (passed, passedAgent) = Dog(w, new Vector3(0, 0, 15));
        w.Start();
        w.Step();
        Assert.False(passed.isPlayerDetected);        // behind the player: no chase even within reach
        // Set directly, so the enemies see a death without any damage being dealt.
        PlayerHealth.playerDead = true;
        w.Step();
        Assert.True(passedAgent.Enabled);
    }

    [Fact]
    public void In_a_scene_without_a_player_a_walkable_enemy_wanders_and_one_that_is_not_stands_still()
    {
        using var w = new PlayWorld();
        var (dog, agent) = Dog(w, new Vector3(0, 0, 10));
        var (post, postAgent) = Dog(w, new Vector3(4, 0, 10));
        // Has to be set before Start, or the first step could already give this enemy a path.
        post.walkable = false;
        w.Start();
        w.Step();
        Assert.True(agent.Enabled);
        Assert.True(agent.HasPath);
        w.Seconds(2);
        Assert.True(Vector3.Distance(dog.Transform.Position, new Vector3(0, 0, 10)) > 0.5f, "the dog did not wander");
        Assert.False(dog.isPlayerDetected);
        Assert.False(postAgent.HasPath);
        Assert.Equal(new Vector3(4, 0, 10), post.Transform.Position);
    }

    [Fact]
    public void The_ragdoll_switch_swaps_root_and_bones_and_the_animator()
    {
        using var w = new PlayWorld();
        var rig = HumanoidRig.Build("Player");
        rig.Tag = GameTags.Player;
        var animator = rig.AddComponent<Animator>();
        var ragdoll = rig.AddComponent<PlayerRagDoll>();
        rig.AddComponent<PlayerHealth>();
        w.Scene.Add(rig);
        w.Start();
        w.Step();
        var rootBody = rig.GetComponent<Rigidbody>()!;
        var rootCollider = rig.GetComponent<Collider>()!;
        // The ragdoll's list also holds the root's own body, which switches the opposite way to
        // the bones and is therefore checked apart. The array keeps the same bones for both rounds
        // of checks.
        var bones = ragdoll.ragDollRb.Where(b => b.SceneObject != rig).ToArray();
        Assert.NotEmpty(bones);
        Assert.True(animator.Enabled);
        Assert.False(rootBody.IsKinematic);
        Assert.True(rootCollider.Enabled);
        // While the character lives, the root body alone is simulated and the bones are kinematic
        // with their colliders off.
        Assert.All(bones, b => Assert.True(b.IsKinematic));
        Assert.All(ragdoll.regDollCol.Where(c => c.SceneObject != rig), c => Assert.False(c.Enabled));

        // Everything swaps inside this call: no step follows before the checks, so a switch put
        // off to the next frame would fail them.
        rig.GetComponent<PlayerHealth>()!.MineDamage();
        Assert.False(animator.Enabled);
        Assert.True(rootBody.IsKinematic);
        Assert.False(rootCollider.Enabled);
        Assert.All(bones, b => Assert.False(b.IsKinematic));
        Assert.All(ragdoll.regDollCol.Where(c => c.SceneObject != rig), c => Assert.True(c.Enabled));
        Assert.All(ragdoll.regDolJoints, j => Assert.True(j.EnableProjection && j.EnablePreprocessing));
        Assert.All(bones, b => Assert.True(b.ContinuousCollision));
    }
}
