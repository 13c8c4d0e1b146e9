using System.Numerics;
using Deadlane.Engine.Mathematics;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;
using static Deadlane.Engine.Tests.Physics.PhysicsScene;

namespace Deadlane.Engine.Tests.Physics;

/// <summary>
/// A living rig turned ragdoll: a root that carries the character (an upright dynamic body with a capsule)
/// and bones that are kinematic with their colliders off while it lives, each jointed to its parent bone.
/// When it dies the bones turn dynamic and their colliders on, which moves every bone's body onto the centre
/// of mass of its collider; by then the bones have been animated away from the pose the joints were set up in.
/// </summary>
public class RagdollTests
{
    private sealed record BoneSpec(string Name, string? Parent, Vector3 Local, float Mass, Func<SceneObject, Collider> Collider,
        Vector3 Axis = default, float Swing = 0f, float Low = 0f, float High = 0f, bool Hinge = false, bool Jointed = true);

    private static Func<SceneObject, Collider> Block(Vector3 center, Vector3 size) => o =>
    {
        var c = o.AddComponent<BoxCollider>();
        c.Center = center;
        c.Size = size;
        return c;
    };

    private static Func<SceneObject, Collider> Round(Vector3 center, float radius) => o =>
    {
        var c = o.AddComponent<SphereCollider>();
        c.Center = center;
        c.Radius = radius;
        return c;
    };

    /// <summary>A capsule hanging below its pivot.</summary>
    private static Func<SceneObject, Collider> Limb(float length, float radius) => o =>
    {
        var c = o.AddComponent<CapsuleCollider>();
        c.Center = new Vector3(0f, -length / 2f, 0f);
        c.Radius = radius;
        c.Height = length;
        return c;
    };

    /// <summary>A 1.8 m humanoid: pelvis, spine, head, arms with elbows, legs with knees (elbows and knees are hinges).</summary>
    private static readonly BoneSpec[] Humanoid =
    {
        new("Pelvis", null, new(0f, 1.0f, 0f), 12f, Block(new(0f, -0.02f, 0f), new(0.32f, 0.22f, 0.2f)), Jointed: false),
        new("Spine", "Pelvis", new(0f, 0.1f, 0f), 20f, Block(new(0f, 0.275f, 0f), new(0.3f, 0.46f, 0.2f)), Vector3.UnitY, 30f, -20f, 20f),
        new("Head", "Spine", new(0f, 0.55f, 0f), 5f, Round(new(0f, 0.13f, 0f), 0.12f), Vector3.UnitY, 40f, -45f, 45f),
        new("UpperArm.L", "Spine", new(-0.22f, 0.45f, 0f), 2.5f, Limb(0.3f, 0.05f), -Vector3.UnitY, 80f, -45f, 45f),
        new("LowerArm.L", "UpperArm.L", new(0f, -0.3f, 0f), 1.5f, Limb(0.28f, 0.04f), Vector3.UnitX, 0f, -140f, 0f, Hinge: true),
        new("UpperArm.R", "Spine", new(0.22f, 0.45f, 0f), 2.5f, Limb(0.3f, 0.05f), -Vector3.UnitY, 80f, -45f, 45f),
        new("LowerArm.R", "UpperArm.R", new(0f, -0.3f, 0f), 1.5f, Limb(0.28f, 0.04f), Vector3.UnitX, 0f, -140f, 0f, Hinge: true),
        new("UpperLeg.L", "Pelvis", new(-0.1f, 0f, 0f), 8f, Limb(0.45f, 0.065f), -Vector3.UnitY, 60f, -20f, 20f),
        new("LowerLeg.L", "UpperLeg.L", new(0f, -0.45f, 0f), 4f, Limb(0.5f, 0.055f), Vector3.UnitX, 0f, 0f, 140f, Hinge: true),
        new("UpperLeg.R", "Pelvis", new(0.1f, 0f, 0f), 8f, Limb(0.45f, 0.065f), -Vector3.UnitY, 60f, -20f, 20f),
        new("LowerLeg.R", "UpperLeg.R", new(0f, -0.45f, 0f), 4f, Limb(0.5f, 0.055f), Vector3.UnitX, 0f, 0f, 140f, Hinge: true),
    };

    private static Vector3 RestPosition(string bone) => Array.Find(Humanoid, b => b.Name == bone)!.Local;

    private sealed class Rig
    {
        public SceneObject Root = null!;
        public readonly Dictionary<string, SceneObject> Bones = new();
        public IEnumerable<Rigidbody> Bodies => Bones.Values.Select(b => b.GetComponent<Rigidbody>()!);
    }

    private static Rig BuildRig(PhysicsScene s, Vector3 at)
    {
        var rig = new Rig { Root = s.Add("Rig", at) };
        var capsule = rig.Root.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        var carrier = Body(rig.Root, mass: 70f);
        carrier.FreezeRotation = true;
        foreach (var part in Humanoid)
        {
            var parent = part.Parent is null ? rig.Root : rig.Bones[part.Parent];
            var bone = s.Add(part.Name, part.Local, parent);
            var body = Body(bone, part.Mass, kinematic: true);
            body.Drag = 0.1f;
            body.AngularDrag = 2f;
            part.Collider(bone).Enabled = false;
            if (part.Jointed)
            {
                var joint = bone.AddComponent<CharacterJoint>();
                joint.ConnectedBody = parent.GetComponent<Rigidbody>();
                joint.Axis = part.Axis;
                joint.SwingLimit = part.Swing;
                joint.LowTwistLimit = part.Low;
                joint.HighTwistLimit = part.High;
                joint.IsHinge = part.Hinge;
                joint.EnableProjection = false;
                joint.EnablePreprocessing = false;
            }
            rig.Bones[part.Name] = bone;
        }
        return rig;
    }

    /// <summary>The death: the root stops carrying (kinematic, capsule off) and the bones fall with their colliders on.</summary>
    private static void Die(Rig rig)
    {
        rig.Root.GetComponent<Rigidbody>()!.IsKinematic = true;
        rig.Root.GetComponent<Collider>()!.Enabled = false;
        foreach (var bone in rig.Bones.Values)
        {
            bone.GetComponent<Rigidbody>()!.IsKinematic = false;
            bone.GetComponent<Collider>()!.Enabled = true;
            if (bone.GetComponent<CharacterJoint>() is { } joint)
            {
                joint.EnableProjection = true;
                joint.EnablePreprocessing = true;
            }
        }
    }

    /// <summary>A running stride: legs and arms swing, knees and elbows bend, a little more every frame.</summary>
    private static void Animate(Rig rig, float t)
    {
        float swing = MathF.Sin(t * 7f);
        rig.Bones["UpperLeg.L"].Transform.LocalRotation = MathX.Euler(35f * swing, 0f, 0f);
        rig.Bones["UpperLeg.R"].Transform.LocalRotation = MathX.Euler(-35f * swing, 0f, 0f);
        rig.Bones["LowerLeg.L"].Transform.LocalRotation = MathX.Euler(40f + 30f * swing, 0f, 0f);
        rig.Bones["LowerLeg.R"].Transform.LocalRotation = MathX.Euler(40f - 30f * swing, 0f, 0f);
        rig.Bones["UpperArm.L"].Transform.LocalRotation = MathX.Euler(-30f * swing, 0f, -8f);
        rig.Bones["UpperArm.R"].Transform.LocalRotation = MathX.Euler(30f * swing, 0f, 8f);
        rig.Bones["LowerArm.L"].Transform.LocalRotation = MathX.Euler(-60f, 0f, 0f);
        rig.Bones["LowerArm.R"].Transform.LocalRotation = MathX.Euler(-60f, 0f, 0f);
        rig.Bones["Spine"].Transform.LocalRotation = MathX.Euler(8f, 10f * swing, 0f);
        rig.Bones["Head"].Transform.LocalRotation = MathX.Euler(-5f, -10f * swing, 0f);
    }

    /// <summary>Runs the rig down the floor for <paramref name="lived"/> seconds, animated, then kills it.</summary>
    private static (PhysicsScene s, Rig rig) LiveThenDie(float lived, ulong seed = 1)
    {
        var s = new PhysicsScene(seed);
        s.Floor();
        var rig = BuildRig(s, Vector3.Zero);
        s.Start();
        var carrier = rig.Root.GetComponent<Rigidbody>()!;
        int frames = (int)MathF.Round(lived / Frame);
        for (int i = 0; i < frames; i++)
        {
            carrier.Velocity = new Vector3(0f, carrier.Velocity.Y, 4f);
            Animate(rig, i * Frame);
            s.Step();
        }
        Die(rig);
        return (s, rig);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.3f)]
    public void A_rig_that_ran_animated_then_died_falls_and_settles_in_one_piece(float lived)
    {
        var (s, rig) = LiveThenDie(lived);
        var start = rig.Bones["Pelvis"].Transform.Position;
        s.StepSeconds(5f);

        Assert.True(rig.Bones["Pelvis"].Transform.Position.Y < 0.5f, $"the ragdoll did not fall: pelvis at {rig.Bones["Pelvis"].Transform.Position}");
        foreach (var (name, bone) in rig.Bones)
        {
            Vector3 p = bone.Transform.Position;
            var body = bone.GetComponent<Rigidbody>()!;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{name} at {p}");
            Assert.True(p.Y > -0.02f, $"{name} sank through the floor to {p}");
            Assert.True(Vector3.Distance(p, start) < 3f, $"{name} was thrown to {p}");
            Assert.True(body.Velocity.Length() < 0.2f, $"{name} still moves at {body.Velocity.Length():0.000} m/s");
            Assert.True(body.AngularVelocity.Length() < 0.5f, $"{name} still turns at {body.AngularVelocity.Length():0.000} rad/s");
            if (bone.GetComponent<CharacterJoint>() is { ConnectedBody: { } parent })
            {
                // The pivot sits where the bone stood on its parent in the rest pose.
                float gap = Vector3.Distance(p, parent.Transform.TransformPoint(RestPosition(name)));
                Assert.True(gap < 0.03f, $"{name} came off its joint by {gap:0.000} m");
            }
        }
    }

    [Fact]
    public void Turning_a_bones_collider_on_keeps_it_on_its_joint()
    {
        // Hanging still from a frame that holds it, the shin is switched to a ragdoll part: its body moves onto
        // the capsule's centre, 0.25 m below the pivot, and must not be pulled up to the pivot by the joint.
        var s = new PhysicsScene();
        var frame = s.Add("Frame", new Vector3(0f, 2f, 0f));
        var frameBody = Body(frame, kinematic: true);
        Box(frame, new Vector3(0.2f));
        var shin = s.Add("Shin", new Vector3(0f, -0.5f, 0f), frame);
        var body = Body(shin, mass: 4f, kinematic: true);
        var capsule = Limb(0.5f, 0.05f)(shin);
        capsule.Enabled = false;
        var knee = shin.AddComponent<CharacterJoint>();
        knee.ConnectedBody = frameBody;
        knee.Axis = Vector3.UnitX;
        knee.IsHinge = true;
        knee.LowTwistLimit = 0f;
        knee.HighTwistLimit = 140f;
        s.Start();
        s.StepSeconds(0.2f);

        body.IsKinematic = false;
        capsule.Enabled = true;
        for (int step = 0; step < 100; step++)
        {
            s.StepOnce();
            Vector3 p = shin.Transform.Position;
            Assert.True(Vector3.Distance(p, new Vector3(0f, 1.5f, 0f)) < 0.01f, $"step {step}: the shin moved to {p}");
            Assert.True(body.Velocity.Length() < 0.05f, $"step {step}: the shin moves at {body.Velocity.Length():0.000} m/s");
        }
    }

    [Theory]
    [InlineData(true, 60f)]    // a knee bent 60 degrees when its joint is made
    [InlineData(false, 15f)]   // a ball joint twisted 15 degrees when it is made
    public void Limits_are_measured_from_the_pose_the_joint_was_set_up_in_not_the_pose_it_is_made_in(bool hinge, float posed)
    {
        // The joint is set up in the rest pose, then the bone is turned (as an animation would) before the
        // physics world makes the joint. Driven hard the other way, it must stop at the rest pose's limit.
        var s = new PhysicsScene();
        var frame = s.Add("Frame", new Vector3(0f, 2f, 0f));
        var frameBody = Body(frame, kinematic: true);
        var shin = s.Add("Shin", new Vector3(0f, -0.1f, 0f), frame);
        var body = Body(shin, mass: 2f, kinematic: true, gravity: false);
        Limb(0.5f, 0.05f)(shin);
        var joint = shin.AddComponent<CharacterJoint>();
        joint.ConnectedBody = frameBody;
        joint.IsHinge = hinge;
        joint.Axis = hinge ? Vector3.UnitX : -Vector3.UnitY;
        joint.SwingLimit = 30f;
        joint.LowTwistLimit = hinge ? 0f : -20f;
        joint.HighTwistLimit = hinge ? 90f : 20f;
        s.Start();
        Vector3 turnAxis = hinge ? Vector3.UnitX : Vector3.UnitY;
        shin.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(turnAxis, posed * MathF.PI / 180f);
        s.StepOnce();
        Assert.True(joint.IsBuilt);

        body.IsKinematic = false;
        float least = float.MaxValue;
        for (int i = 0; i < 60; i++)
        {
            body.AngularVelocity = -4f * Vector3.Transform(turnAxis, frame.Transform.Rotation);
            s.StepOnce();
            Quaternion local = shin.Transform.LocalRotation;
            // The turn about the axis (the twist part of the local rotation), in degrees.
            Vector3 v = new(local.X, local.Y, local.Z);
            float along = Vector3.Dot(v, turnAxis);
            float angle = 2f * MathF.Atan2(along, local.W) * 180f / MathF.PI;
            least = MathF.Min(least, angle);
        }
        float lowest = hinge ? 0f : -20f;
        Assert.InRange(least, lowest - 8f, lowest + 5f);
    }

    [Fact]
    public void Two_runs_of_a_rig_that_lived_then_died_end_bit_for_bit_alike()
    {
        int[] Run()
        {
            var (s, rig) = LiveThenDie(0.5f, seed: 3);
            s.StepSeconds(2f);
            var bits = new List<int>();
            foreach (var bone in rig.Bones.Values)
            {
                var p = bone.Transform.Position;
                var q = bone.Transform.Rotation;
                foreach (float f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W }) bits.Add(BitConverter.SingleToInt32Bits(f));
            }
            return bits.ToArray();
        }

        Assert.Equal(Run(), Run());
    }
}
