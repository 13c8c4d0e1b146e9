using System.Numerics;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;
using static Deadlane.Engine.Tests.Physics.PhysicsScene;

namespace Deadlane.Engine.Tests.Physics;

public class JointTests
{
    /// <summary>Four links hanging down from a joint to the world at y = 4, each link's capsule reaching into the next.</summary>
    private static (PhysicsScene s, List<SceneObject> links, List<CharacterJoint> joints) Chain(bool projection = false)
    {
        var s = new PhysicsScene();
        var links = new List<SceneObject>();
        var joints = new List<CharacterJoint>();
        Rigidbody? previous = null;
        for (int i = 0; i < 4; i++)
        {
            var link = s.Add($"Link{i}", new Vector3(0f, 4f - 0.5f * i, 0f));
            var rb = Body(link);
            var capsule = link.AddComponent<CapsuleCollider>();
            capsule.Center = new Vector3(0f, -0.25f, 0f);
            capsule.Radius = 0.1f;
            capsule.Height = 0.7f; // longer than the link: neighbours overlap
            var joint = link.AddComponent<CharacterJoint>();
            joint.ConnectedBody = previous;
            joint.Axis = -Vector3.UnitY;
            joint.SwingLimit = 60f;
            joint.EnableProjection = projection;
            links.Add(link);
            joints.Add(joint);
            previous = rb;
        }
        return (s, links, joints);
    }

    [Fact]
    public void A_chain_of_overlapping_links_hangs_still_without_pushing_neighbours_apart()
    {
        var (s, links, joints) = Chain();
        s.Start();
        s.StepSeconds(2f);
        Assert.All(joints, j => Assert.True(j.IsBuilt));
        for (int i = 0; i < links.Count; i++)
        {
            Vector3 p = links[i].Transform.Position;
            Assert.True(MathF.Abs(p.X) < 0.01f && MathF.Abs(p.Z) < 0.01f, $"{links[i].Name} swung to {p}");
            Assert.Equal(4f - 0.5f * i, p.Y, 1);
        }
    }

    [Fact]
    public void A_swinging_chain_keeps_its_links_together_and_within_the_swing_limit()
    {
        var (s, links, _) = Chain();
        s.Start();
        links[3].GetComponent<Rigidbody>()!.Velocity = new Vector3(6f, 0f, 3f);
        for (int step = 0; step < 150; step++)
        {
            s.StepOnce();
            for (int i = 1; i < links.Count; i++)
            {
                var parent = links[i - 1].Transform;
                var child = links[i].Transform;
                float gap = Vector3.Distance(parent.TransformPoint(new Vector3(0f, -0.5f, 0f)), child.Position);
                Assert.True(gap < 0.05f, $"step {step}: {child.SceneObject.Name} is {gap} m from its anchor");
                float tilt = MathF.Acos(Math.Clamp(Vector3.Dot(parent.Up, child.Up), -1f, 1f)) * 180f / MathF.PI;
                Assert.True(tilt < 66f, $"step {step}: {child.SceneObject.Name} tilted {tilt} degrees");
            }
        }
    }

    [Fact]
    public void A_hinge_turns_about_its_axis_only_and_stops_at_its_limits()
    {
        var s = new PhysicsScene();
        var frame = s.Add("Frame", new Vector3(0f, 2f, 0f));
        Box(frame, new Vector3(0.2f));
        var shin = s.Add("Shin", new Vector3(0f, 1.5f, 0f));
        var rb = Body(shin, gravity: false);
        var box = Box(shin, new Vector3(0.1f, 0.8f, 0.1f));
        box.Center = new Vector3(0f, -0.4f, 0f);
        var knee = shin.AddComponent<CharacterJoint>();
        knee.Anchor = Vector3.Zero;
        knee.Axis = Vector3.UnitX;
        knee.IsHinge = true;
        knee.LowTwistLimit = 0f;
        knee.HighTwistLimit = 90f;
        s.Start();
        s.StepOnce();

        // Swung backward (positive about X): free up to 90 degrees, then held.
        rb.AngularVelocity = new Vector3(6f, 2f, 2f);
        float most = 0f;
        for (int i = 0; i < 60; i++)
        {
            s.StepOnce();
            Vector3 down = Vector3.Transform(-Vector3.UnitY, shin.Transform.Rotation);
            Assert.True(MathF.Abs(down.X) < 0.02f, $"the hinge let the shin turn sideways: {down}");
            float angle = MathF.Atan2(-down.Z, -down.Y) * 180f / MathF.PI;
            most = MathF.Max(most, angle);
        }
        Assert.InRange(most, 80f, 96f);

        // Swung forward it stops at 0.
        rb.AngularVelocity = new Vector3(-8f, 0f, 0f);
        for (int i = 0; i < 60; i++) s.StepOnce();
        Vector3 end = Vector3.Transform(-Vector3.UnitY, shin.Transform.Rotation);
        Assert.True(end.Z < 0.1f, $"the hinge bent past its lower limit: {end}");
    }

    [Fact]
    public void Projection_snaps_a_body_torn_from_its_anchor_back_in_one_step()
    {
        foreach (bool projection in new[] { true, false })
        {
            var (s, links, joints) = Chain(projection);
            s.Start();
            s.StepOnce();
            links[3].Transform.Position += new Vector3(1f, 0f, 0f);
            s.StepOnce();
            float gap = Vector3.Distance(links[2].Transform.TransformPoint(new Vector3(0f, -0.5f, 0f)), links[3].Transform.Position);
            if (projection) Assert.True(gap <= 0.1f + 1e-4f, $"projected gap {gap}");
            else Assert.True(gap > 0.1f, $"without projection the joint closed {gap} in one step anyway");
        }
    }

    [Fact]
    public void A_joint_comes_apart_when_a_body_leaves_and_is_made_again_when_it_returns()
    {
        var (s, links, joints) = Chain();
        s.Start();
        s.StepOnce();
        links[2].SetActive(false);
        s.StepOnce();
        Assert.False(joints[3].IsBuilt); // its connected body left
        Assert.False(joints[2].IsBuilt); // its own body left
        Assert.True(joints[1].IsBuilt);
        s.StepSeconds(0.5f);
        Assert.True(links[3].Transform.Position.Y < 2f, "the link cut loose should fall");

        links[2].SetActive(true);
        s.StepOnce();
        Assert.True(joints[2].IsBuilt);
        Assert.True(joints[3].IsBuilt);

        s.Runtime.Destroy(links[1]);
        s.StepSeconds(0.5f);
        Assert.False(joints[2].IsBuilt);
        Assert.True(joints[3].IsBuilt);
    }

    /// <summary>
    /// A bar 0.5 m long and 2 kg sticking out level (along +Z) from a hinge about X on a fixed frame: its weight turns
    /// it down with m g L / 2 = 4.9 N m. Positive turns about X take its free end down.
    /// </summary>
    private static (PhysicsScene s, SceneObject bar, Rigidbody body, CharacterJoint joint) LevelBar(float mass, Action<CharacterJoint> setUp, float builtTilt = 0f)
    {
        var s = new PhysicsScene();
        var frame = s.Add("Frame", new Vector3(0f, 2f, 0f));
        var frameBody = Body(frame, kinematic: true);
        var bar = s.Add("Bar", Vector3.Zero, frame);
        bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, builtTilt * MathF.PI / 180f);
        var body = Body(bar, mass);
        var box = Box(bar, new Vector3(0.05f, 0.05f, 0.5f));
        box.Center = new Vector3(0f, 0f, 0.25f);
        var joint = bar.AddComponent<CharacterJoint>();
        joint.ConnectedBody = frameBody;
        setUp(joint);
        s.Start();
        return (s, bar, body, joint);
    }

    private static void FreeHinge(CharacterJoint j)
    {
        j.IsHinge = true;
        j.Axis = Vector3.UnitX;
        j.LowTwistLimit = -170f;
        j.HighTwistLimit = 170f;
    }

    /// <summary>How far the bar's free end has dropped below level, in degrees.</summary>
    private static float Drop(SceneObject bar) =>
        MathF.Asin(Math.Clamp(-Vector3.Transform(Vector3.UnitZ, bar.Transform.Rotation).Y, -1f, 1f)) * 180f / MathF.PI;

    [Theory]
    [InlineData(0f, false)]
    [InlineData(2.5f, false)]   // half the bar's weight torque: it still falls
    [InlineData(10f, true)]     // twice it: the bar stays level
    public void Joint_friction_holds_a_bone_against_a_smaller_torque_and_gives_way_to_a_larger_one(float friction, bool holds)
    {
        var (s, bar, _, joint) = LevelBar(2f, j => { FreeHinge(j); j.Friction = friction; });
        s.StepSeconds(1f);
        Assert.True(joint.IsBuilt);
        float drop = Drop(bar);
        if (holds) Assert.InRange(drop, -1f, 1f);
        else Assert.True(drop > 30f, $"with {friction} N m of friction the bar only dropped {drop:0.0} degrees");
    }

    [Fact]
    public void Joint_friction_brakes_a_turning_bone_and_leaves_it_where_it_stopped()
    {
        var (s, bar, body, _) = LevelBar(2f, j => { FreeHinge(j); j.Friction = 10f; });
        s.StepOnce();
        // Flung upward about the hinge, the bar is braked to a stop well above level and stays there: friction never
        // pulls it back.
        body.AngularVelocity = new Vector3(-10f, 0f, 0f);
        body.Velocity = new Vector3(0f, 2.5f, 0f); // its centre, 0.25 m out, moving with the turn
        s.StepSeconds(0.5f);
        float stopped = Drop(bar);
        Assert.True(stopped < -15f, $"the bar stopped at {stopped:0.0} degrees");
        s.StepSeconds(1f);
        Assert.Equal(stopped, Drop(bar), 0.5f);
        Assert.True(body.AngularVelocity.Length() < 0.05f, $"the bar still turns at {body.AngularVelocity.Length():0.000} rad/s");
    }

    public enum LimitKind { Hinge, Cone }

    /// <summary>
    /// The bar lies on its limit under its own weight: a hinge that stops it turning down past level, or a ball joint
    /// built with the bar tilted 30 degrees up and a 30 degree cone about it, whose lowest edge is level. A limit is a
    /// stiff spring scaled to the bodies it holds: light or heavy, the bar sags the same small angle past it, rests
    /// there and falls asleep (a hard stop would hold it exactly at the limit and let go of it again and again).
    /// </summary>
    [Theory]
    [InlineData(LimitKind.Hinge)]
    [InlineData(LimitKind.Cone)]
    public void A_bone_held_on_its_limit_by_its_weight_sags_the_same_little_whatever_it_weighs_and_falls_asleep(LimitKind kind)
    {
        var sags = new List<float>();
        foreach (float mass in new[] { 0.3f, 2f, 20f })
        {
            var (s, bar, body, _) = LevelBar(mass, j =>
            {
                if (kind == LimitKind.Hinge)
                {
                    j.IsHinge = true;
                    j.Axis = Vector3.UnitX;
                    j.LowTwistLimit = -90f;
                    j.HighTwistLimit = 0f;
                }
                else
                {
                    j.Axis = Vector3.UnitZ;
                    j.SwingLimit = 30f;
                    j.LowTwistLimit = -20f;
                    j.HighTwistLimit = 20f;
                }
            }, builtTilt: kind == LimitKind.Cone ? -30f : 0f);
            float most = float.MinValue;
            for (int i = 0; i < 3 * 50; i++)
            {
                s.StepOnce();
                most = MathF.Max(most, Drop(bar));
            }
            float sag = Drop(bar);
            Assert.True(most < 6f, $"{mass} kg: the bar went {most:0.00} degrees past its limit");
            Assert.True(sag > 0.3f && sag < 1.5f, $"{mass} kg: the bar rests {sag:0.000} degrees past its limit");
            Assert.True(body.IsSleeping, $"{mass} kg: still awake after 3 s, turning at {body.AngularVelocity.Length():0.000} rad/s");
            sags.Add(sag);
        }
        Assert.True(sags.Max() - sags.Min() < 0.05f, $"the sag depends on the weight: {string.Join(", ", sags)}");
    }
}
