/*
 * Drives NavMeshAgent through a real runtime and checks where it ends up and how it moves on the
 * way. NavFixture builds the floors, walls and agents, Start loads them as a scene, and Step
 * advances the game by frames of 1/60 s. Many tests share WallLevel, where the straight line to
 * the goal is blocked, and WalkToRest, which checks speed, mesh and wall distance after each
 * frame. The others use a long open floor, so that speed and braking can be worked out by hand.
 * Agents are built before Start and given their destinations after it.
 */
using System.Numerics;
using Deadlane.Engine.Mathematics;
using Deadlane.Engine.Navigation;

namespace Deadlane.Engine.Tests.Navigation;

public class NavMeshAgentTests
{
    /// <summary>
    /// Both points have x = 0, so the line between them runs through the middle of the wall and a
    /// detour can't be avoided.
    /// </summary>
    private static readonly Vector3 Start = new(0f, 0f, -5f);
    private static readonly Vector3 Goal = new(0f, 0f, 5f);

    /// <summary>A 20 x 20 m floor with a 12 m wall across it, between the agent at (0,0,-5) and the goal (0,0,5).</summary>
    private static (NavFixture f, NavMeshAgent agent) WallLevel()
    {
        var f = new NavFixture();
        f.AddFloor(Vector3.Zero, 20f, 20f);
        // The wall covers x from -6 to 6 and z from -0.25 to 0.25, which leaves a gap of 4 m to
        // the floor's edge at either end.
        f.AddWall(new Vector3(0f, 1f, 0f), new Vector3(12f, 2f, 0.5f));
        var agent = f.AddAgent(Start);
        f.Start();
        f.Step();
        return (f, agent);
    }

    /// <summary>Steps until the agent has come to rest at its stop, checking every frame that it keeps its speed limit, the mesh and its distance from the wall.</summary>
    private static int WalkToRest(NavFixture f, NavMeshAgent agent, int maxFrames = 900)
    {
        // 900 frames are 15 seconds of game time; an agent that hasn't settled by then fails the
        // test.
        for (int frame = 1; frame <= maxFrames; frame++)
        {
            Vector3 before = agent.Transform.Position;
            f.Step();
            Vector3 after = agent.Transform.Position;
            // At 3.5 m/s a frame allows about 0.058 m; the extra 1e-4 absorbs rounding. A jump
            // along the path would show up here.
            Assert.True(Vector3.Distance(before, after) <= agent.Speed * NavFixture.Frame + 1e-4f, $"frame {frame}: moved {Vector3.Distance(before, after)} m");
            Assert.True(f.World.IsOnMesh(after, NavMesh.AllAreas), $"frame {frame}: off the mesh at {after}");
            foreach (var w in f.Walls) Assert.True(w.FlatDistance(after) >= 0.3f, $"frame {frame}: {after} is in the wall");
            // Both conditions are needed: an agent that hasn't set off has no velocity but far to
            // go, and one just arriving is near but still moving.
            if (agent.RemainingDistance <= agent.StoppingDistance + 1e-3f && agent.Velocity == Vector3.Zero) return frame;
        }
        Assert.Fail($"the agent did not come to rest; {agent.RemainingDistance} m to go at {agent.Transform.Position}");
        // Assert.Fail throws, so callers don't see this value.
        return -1;
    }

    [Theory]
    [InlineData(3.5f, 0f)]
    [InlineData(3.5f, 0.5f)]
    [InlineData(6f, 1.5f)]
    public void Agent_walks_round_the_wall_and_stops_at_its_stopping_distance(float speed, float stoppingDistance)
    {
        var (f, agent) = WallLevel();
        agent.Speed = speed;
        agent.StoppingDistance = stoppingDistance;

        Assert.True(agent.SetDestination(Goal));
        // The path is there as soon as SetDestination returns, with no frame stepped in between.
        Assert.True(agent.HasPath);
        Assert.False(agent.PathPending);
        float pathLength = agent.RemainingDistance;
        // The tightest way round touches the corners at (6, -0.25) and (6, 0.25): 7.65 + 0.5 +
        // 7.65 m, about 15.8.
        Assert.True(pathLength > 15.8f, $"a path of {pathLength} m cannot get round the wall");

        int frames = WalkToRest(f, agent);

        // Even at full speed all the way the walk takes this long: 15.8 m at 3.5 m/s is 4.5 s, or
        // 271 frames.
        Assert.True(frames * NavFixture.Frame >= (pathLength - stoppingDistance) / speed, $"arrived too soon, in {frames} frames");
        Assert.InRange(Vector3.Distance(agent.Transform.Position, Goal), stoppingDistance - 0.02f, stoppingDistance + 0.02f);
        // Facing the way it came in on the last straight (toward the goal).
        Vector3 toGoal = MathX.Normalized(Goal - agent.Transform.Position);
        // With a stopping distance of 0 the agent stands on the goal and there is no direction
        // left to compare. A dot product of 0.95 allows about 18 degrees.
        if (stoppingDistance > 0f) Assert.True(Vector3.Dot(agent.Transform.Forward, toGoal) > 0.95f, $"faces {agent.Transform.Forward}");
        // And it stays there.
        Vector3 rest = agent.Transform.Position;
        f.Step(30);
        // Exact equality, because an agent at rest must not creep. It also keeps its path after
        // arriving.
        Assert.Equal(rest, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);
    }

    [Fact]
    public void Disabled_agent_does_not_move_and_on_enable_goes_on_from_where_it_was_put()
    {
        var (f, agent) = WallLevel();
        Assert.True(agent.SetDestination(Goal));
        // Walks until the agent is clear of the wall's far side at z = 0.25, for at most 10
        // seconds; the assertion below tells a timeout from success.
        for (int i = 0; i < 600 && agent.Transform.Position.Z < 1.5f; i++) f.Step();
        Assert.True(agent.Transform.Position.Z >= 1.5f, "the agent never got past the wall");

        agent.Enabled = false;
        Vector3 held = agent.Transform.Position;
        f.Step(120);
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        // Something else (a chase) moves the enemy back behind the wall while its agent is off; the agent
        // must go round the wall again, not straight on from where it was.
        agent.Transform.Position = new Vector3(2f, 0f, -6f);
        agent.Enabled = true;
        WalkToRest(f, agent);
        Assert.True(Vector3.Distance(agent.Transform.Position, Goal) < 0.02f);
    }

    [Fact]
    public void Agent_moved_by_hand_while_walking_finds_its_way_from_there()
    {
        var (f, agent) = WallLevel();
        Assert.True(agent.SetDestination(Goal));
        // The agent is now past the wall with a straight run to the goal ahead of it.
        for (int i = 0; i < 600 && agent.Transform.Position.Z < 1.5f; i++) f.Step();

        // Moved while enabled, unlike in the test above. An agent still following its old path
        // would head through the wall, which WalkToRest checks on each frame. The jump itself
        // comes before WalkToRest takes its first position, so it doesn't count against the speed
        // limit.
        agent.Transform.Position = new Vector3(-2f, 0f, -6f);

        WalkToRest(f, agent);
        Assert.True(Vector3.Distance(agent.Transform.Position, Goal) < 0.02f);
    }

    [Fact]
    public void Agent_speeds_up_and_brakes_by_its_acceleration()
    {
        var f = new NavFixture();
        f.AddFloor(Vector3.Zero, 10f, 60f);
        var agent = f.AddAgent(new Vector3(0f, 0f, -20f));
        f.Start();
        agent.Speed = 5f;
        agent.Acceleration = 4f;
        Assert.True(agent.SetDestination(new Vector3(0f, 0f, 0f)));

        f.Step(30);
        Assert.Equal(2f, agent.Velocity.Length(), 2); // half a second at 4 m/s^2
        // 1.5 s in total at 4 m/s^2 would give 6 m/s, so the speed must have been held at the
        // limit of 5, reached after 1.25 s.
        f.Step(60);
        Assert.Equal(5f, agent.Velocity.Length(), 3);
        float previous = float.MaxValue;
        while (agent.Velocity != Vector3.Zero)
        {
            f.Step();
            float v = agent.Velocity.Length();
            float left = agent.RemainingDistance;
            // Never faster than it could stop from in the distance it had left before this frame's step (v^2 = 2 a d).
            Assert.True(v <= MathF.Sqrt(2f * 4f * (left + v * NavFixture.Frame)) + 1e-3f, $"{v} m/s with {left} m left");
            // Braking from 5 m/s at 4 m/s^2 takes 25 / 8 = 3.125 m, so within the last 3 m the
            // speed may only fall.
            if (left < 3f) Assert.True(v <= previous + 1e-4f, $"speeds up to {v} m/s while braking");
            previous = v;
        }
        Assert.True(Vector3.Distance(agent.Transform.Position, Vector3.Zero) < 0.01f);
    }

    /// <summary>
    /// Targets that SetDestination must refuse. The second lies on the floor the test adds at x =
    /// 40, which starts at x = 35, while the agent's own floor ends at x = 10.
    /// </summary>
    public static TheoryData<Vector3> Unreachable => new()
    {
        new Vector3(50f, 0f, 50f),          // no mesh anywhere near
        new Vector3(40f, 0f, 0f),           // on a floor of its own, not joined to this one
        new Vector3(0f, 0f, 0f) * float.NaN, // a broken point
        new Vector3(0f, 30f, 0f),           // far above the floor
    };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void Unreachable_destination_leaves_the_agents_destination_and_path_unchanged(Vector3 target)
    {
        var f = new NavFixture();
        f.AddFloor(Vector3.Zero, 20f, 20f);
        f.AddFloor(new Vector3(40f, 0f, 0f), 10f, 10f);
        var agent = f.AddAgent(Start);
        f.Start();
        Assert.True(agent.SetDestination(Goal));
        // The agent is under way when the bad target comes, so there is a destination and a
        // distance to lose.
        f.Step(10);
        Vector3 destination = agent.Destination;
        float remaining = agent.RemainingDistance;

        Assert.False(agent.SetDestination(target));

        Assert.Equal(destination, agent.Destination);
        Assert.True(agent.HasPath);
        // No frame has passed since the value was read, so a difference could come only from the
        // refused call.
        Assert.Equal(remaining, agent.RemainingDistance, 4);
        // Finishing the walk shows that the kept path still works, beyond merely being reported.
        WalkToRest(f, agent);
        Assert.True(Vector3.Distance(agent.Transform.Position, Goal) < 0.02f);
    }

    [Fact]
    public void Wandering_to_random_points_nearby_keeps_the_agent_on_the_mesh_whatever_the_queries_answer()
    {
        // The wander step: a random point in a sphere round the agent, its closest mesh point within the
        // radius, handed to the agent whether or not one was found.
        var (f, agent) = WallLevel();
        agent.StoppingDistance = 0.2f;
        int accepted = 0;
        for (int round = 0; round < 60; round++)
        {
            Vector3 origin = agent.Transform.Position;
            // The radius of 10 m equals half the floor's width, so points can fall beyond its
            // edge, above it or in the wall. The runtime's random source is seeded, so the same
            // points come up on each run.
            Vector3 random = f.Runtime.Random.InsideUnitSphere * 10f + origin;
            f.World.SamplePosition(random, out var hit, 10f, NavMesh.AllAreas);
            if (agent.SetDestination(hit.Position)) accepted++;
            // Forty frames are two thirds of a second, so a new target can arrive while the agent
            // is still walking to the last one.
            for (int i = 0; i < 40; i++)
            {
                f.Step();
                Vector3 p = agent.Transform.Position;
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z));
                Assert.True(f.World.IsOnMesh(p, NavMesh.AllAreas), $"off the mesh at {p}");
                Assert.True(f.Walls[0].FlatDistance(p) >= 0.3f, $"{p} is in the wall");
            }
        }
        // Without this the test could pass with an agent that refused its targets and stood still.
        Assert.True(accepted > 30, $"only {accepted} of 60 wander points were taken");
    }

    [Fact]
    public void Speed_changes_take_hold_and_IsStopped_brakes_to_a_halt_on_the_path()
    {
        var f = new NavFixture();
        f.AddFloor(Vector3.Zero, 10f, 60f);
        var agent = f.AddAgent(new Vector3(0f, 0f, -25f));
        f.Start();
        agent.Acceleration = 40f;
        agent.Speed = 2f;
        Assert.True(agent.SetDestination(new Vector3(0f, 0f, 25f)));
        f.Step(30);
        Assert.Equal(2f, agent.Velocity.Length(), 3);

        // Takes effect with no new SetDestination: the 4 m/s to gain at 40 m/s^2 need 0.1 s, well
        // within the 30 frames.
        agent.Speed = 6f;
        f.Step(30);
        Assert.Equal(6f, agent.Velocity.Length(), 3);
        Assert.Equal(0f, agent.Velocity.X, 4);

        agent.IsStopped = true;
        f.Step(15); // 6 m/s at 40 m/s^2 stops within 0.15 s
        Vector3 halted = agent.Transform.Position;
        f.Step(30);
        Assert.Equal(halted, agent.Transform.Position);
        Assert.Equal(0f, halted.X, 4);
        // Stopping keeps the path, so clearing IsStopped is enough to set the agent going again.
        Assert.True(agent.HasPath);

        agent.IsStopped = false;
        f.Step(30);
        // In half a second the agent can regain 6 m/s and cover about 2.5 m, so 1 m leaves a wide
        // margin.
        Assert.True(agent.Transform.Position.Z > halted.Z + 1f);
    }

    [Fact]
    public void Warp_places_the_agent_on_the_mesh_and_drops_its_path_ResetPath_stops_it()
    {
        var (f, agent) = WallLevel();
        Assert.True(agent.SetDestination(Goal));
        f.Step(20);

        // x = 60 is far off a floor that ends at 10. A refused warp must leave the current path
        // alone.
        Assert.False(agent.Warp(new Vector3(60f, 0f, 0f)));
        Assert.True(agent.HasPath);

        // The point is 1 m above the floor, and the agent is set down at y = 0 beneath it.
        Assert.True(agent.Warp(new Vector3(5f, 1f, -8f)));
        Assert.Equal(new Vector3(5f, 0f, -8f), agent.Transform.Position);
        Assert.False(agent.HasPath);
        f.Step(30);
        Assert.Equal(new Vector3(5f, 0f, -8f), agent.Transform.Position);

        Assert.True(agent.SetDestination(new Vector3(5f, 0f, -2f)));
        f.Step(20);
        agent.ResetPath();
        // Read straight after ResetPath: the agent must stop on the spot, without the braking
        // distance that IsStopped allows.
        Vector3 p = agent.Transform.Position;
        f.Step(30);
        Assert.Equal(p, agent.Transform.Position);
        Assert.Equal(0f, agent.RemainingDistance);
    }

    [Fact]
    public void Copy_of_a_walking_agent_keeps_a_path_of_its_own()
    {
        var (f, agent) = WallLevel();
        Assert.True(agent.SetDestination(Goal));
        f.Step(10);

        // Copied in mid-walk, so the original has a path in use that the copy could end up
        // sharing.
        var copy = f.Runtime.Instantiate(agent.SceneObject, new Vector3(-8f, 0f, -8f), Quaternion.Identity).GetComponent<NavMeshAgent>()!;
        Assert.True(copy.SetDestination(new Vector3(-8f, 0f, -2f)));
        // Ten seconds for both to arrive. With one path between them, the copy's SetDestination
        // would also redirect the original, and one of the two positions below would be wrong.
        f.Step(600);

        Assert.True(Vector3.Distance(agent.Transform.Position, Goal) < 0.02f, $"original at {agent.Transform.Position}");
        Assert.True(Vector3.Distance(copy.Transform.Position, new Vector3(-8f, 0f, -2f)) < 0.02f, $"copy at {copy.Transform.Position}");
    }
}
