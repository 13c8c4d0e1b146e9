using System.Numerics;
using Deadlane.Engine.SceneModel;
using static Deadlane.Engine.Tests.Physics.PhysicsScene;

namespace Deadlane.Engine.Tests.Physics;

/// <summary>
/// A body whose object was moved by hand is put at its new pose once per step, position and orientation
/// together, and a body whose pose did not change is not put anywhere; the world's queries find it where it was put.
/// </summary>
public class PosePlacementTests
{
    private sealed class Yard
    {
        public readonly PhysicsScene S = new();
        public readonly SceneObject Walker, Still, Post;

        public Yard()
        {
            Walker = S.Add("Walker", new Vector3(0f, 1f, 0f));
            Body(Walker, kinematic: true, gravity: false);
            // Long along x: a quarter turn about y puts its ends on the z axis.
            Box(Walker, new Vector3(4f, 0.5f, 0.5f));
            Still = S.Add("Still", new Vector3(0f, 1f, 10f));
            Body(Still, kinematic: true, gravity: false);
            Box(Still, Vector3.One);
            Post = S.Add("Post", new Vector3(-10f, 1f, 0f));
            Box(Post, Vector3.One);
            S.Start();
            S.StepOnce();
        }

        public long Placements => S.Physics.BodyPlacements;
        public int WalkerPlacements => Walker.GetComponent<Deadlane.Engine.Physics.Rigidbody>()!.Entry!.Placements;

        /// <summary>Whether a ray straight down through (x, z) hits something within 5 m.</summary>
        public bool Hits(float x, float z) => S.Physics.Raycast(new Vector3(x, 4f, z), -Vector3.UnitY, 5f, LayerMask.Everything);
    }

    [Theory]
    [InlineData("position", 1)]
    [InlineData("rotation", 1)]
    [InlineData("both", 1)]
    [InlineData("the same pose written again", 0)]
    public void A_body_moved_by_hand_is_placed_once_in_the_step_and_one_that_was_not_is_not_placed(string change, int expected)
    {
        var y = new Yard();
        long before = y.Placements;
        int walkerBefore = y.WalkerPlacements;
        var t = y.Walker.Transform;
        switch (change)
        {
            case "position": t.Position = new Vector3(0f, 1f, -30f); break;
            case "rotation": t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); break;
            case "both":
                t.Position = new Vector3(0f, 1f, -30f);
                t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
                break;
            default: t.Position = t.Position; t.Rotation = t.Rotation; break;
        }
        y.S.StepOnce();

        Assert.Equal(expected, y.Placements - before);
        Assert.Equal(expected, y.WalkerPlacements - walkerBefore);
        // Later steps with nothing moved place nothing, the still body and the static post included.
        y.S.Step(20);
        Assert.Equal(expected, y.Placements - before);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_moved_every_step_is_placed_once_a_step_and_found_at_its_whole_new_pose(bool turned)
    {
        var y = new Yard();
        long before = y.Placements;
        const int steps = 13;
        for (int i = 1; i <= steps; i++)
        {
            y.Walker.Transform.Position = new Vector3(0f, 1f, -5f * i);
            if (turned) y.Walker.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f * (i % 2));
            y.S.StepOnce();
        }

        Assert.Equal(steps, y.Placements - before);
        // The last pose: at z = -65, long along x, or along z when it turned a quarter at every odd step.
        float z = -5f * steps;
        Assert.True(y.Hits(0f, z));
        Assert.False(y.Hits(0f, 0f));
        Assert.Equal(!turned, y.Hits(1.8f, z));
        Assert.Equal(turned, y.Hits(0f, z + 1.8f));
    }

    [Fact]
    public void A_static_collider_moved_by_hand_is_placed_once_and_found_where_it_went()
    {
        var y = new Yard();
        long before = y.Placements;
        y.Post.Transform.Position = new Vector3(-10f, 1f, 40f);
        y.S.StepOnce();
        y.S.Step(5);

        Assert.Equal(1, y.Placements - before);
        Assert.True(y.Hits(-10f, 40f));
        Assert.False(y.Hits(-10f, 0f));
    }

    [Fact]
    public void A_kinematic_body_placed_into_a_resting_ball_pushes_it_in_that_same_step()
    {
        var s = new PhysicsScene();
        s.Floor(100f);
        var ball = s.Add("Ball", new Vector3(20f, 0.5f, 0f));
        var ballBody = Body(ball);
        Sphere(ball, 0.5f);
        var pusher = s.Add("Pusher", new Vector3(0f, 0.5f, 0f));
        Body(pusher, kinematic: true, gravity: false);
        Box(pusher, Vector3.One);
        s.Start();
        s.Step(30);
        Assert.True(ballBody.Velocity.Length() < 0.05f, $"the ball settles first ({ballBody.Velocity})");

        // Half inside the ball from its left: the contact is found in this step (not one later, as it would be if the
        // pusher's broad-phase proxy waited for the step's own pass) and pushes the ball to the right.
        pusher.Transform.Position = new Vector3(19.2f, 0.5f, 0f);
        s.StepOnce();

        Assert.True(ballBody.Velocity.X > 1e-3f, $"the ball moves off at {ballBody.Velocity}");
    }
}
