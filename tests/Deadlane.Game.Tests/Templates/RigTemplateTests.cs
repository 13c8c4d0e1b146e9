/*
 * Checks the humanoid and quadruped rigs first as built trees and then as bodies in a running
 * physics world. The data in Bones fixes each joint's parent and offset; Build, Find and BonesOf
 * turn a rig name into a tree and its bones for the tests that follow. Simulation tests start from
 * Drop, which loads a floor and a rig, installs physics and, if asked, turns the ragdoll on, and
 * then step time by hand. A rig has two states, which RagdollSwitch exchanges: root body moving
 * with kinematic bones, or bones moving with a kinematic root.
 */
using System.Numerics;
using Deadlane.Engine.Core;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Templates;

namespace Deadlane.Game.Tests.Templates;

public class RigTemplateTests
{
    /// <summary>
    /// Length of one simulated step in seconds, so 6 * 60 steps make six simulated seconds however
    /// long the test itself takes.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>Bone, parent, local position: the rig contract shared with the clips.</summary>
    public static TheoryData<string, string, string, float, float, float> Bones => new()
    {
        { "Humanoid", "Pelvis", "Humanoid", 0f, 1.0f, 0f },
        { "Humanoid", "Spine", "Pelvis", 0f, 0.1f, 0f },
        { "Humanoid", "Head", "Spine", 0f, 0.55f, 0f },
        { "Humanoid", "UpperArm.L", "Spine", -0.22f, 0.45f, 0f },
        { "Humanoid", "UpperArm.R", "Spine", 0.22f, 0.45f, 0f },
        { "Humanoid", "LowerArm.L", "UpperArm.L", 0f, -0.3f, 0f },
        { "Humanoid", "LowerArm.R", "UpperArm.R", 0f, -0.3f, 0f },
        { "Humanoid", "UpperLeg.L", "Pelvis", -0.1f, 0f, 0f },
        { "Humanoid", "UpperLeg.R", "Pelvis", 0.1f, 0f, 0f },
        { "Humanoid", "LowerLeg.L", "UpperLeg.L", 0f, -0.45f, 0f },
        { "Humanoid", "LowerLeg.R", "UpperLeg.R", 0f, -0.45f, 0f },
        { "Quadruped", "Hips", "Quadruped", 0f, 0.55f, -0.3f },
        { "Quadruped", "Chest", "Hips", 0f, 0f, 0.6f },
        { "Quadruped", "Neck", "Chest", 0f, 0.1f, 0.15f },
        { "Quadruped", "Head", "Neck", 0f, 0.1f, 0.2f },
        { "Quadruped", "FrontUpperLeg.L", "Chest", -0.12f, 0f, 0f },
        { "Quadruped", "FrontUpperLeg.R", "Chest", 0.12f, 0f, 0f },
        { "Quadruped", "FrontLowerLeg.L", "FrontUpperLeg.L", 0f, -0.25f, 0f },
        { "Quadruped", "FrontLowerLeg.R", "FrontUpperLeg.R", 0f, -0.25f, 0f },
        { "Quadruped", "HindUpperLeg.L", "Hips", -0.12f, 0f, 0f },
        { "Quadruped", "HindUpperLeg.R", "Hips", 0.12f, 0f, 0f },
        { "Quadruped", "HindLowerLeg.L", "HindUpperLeg.L", 0f, -0.25f, 0f },
        { "Quadruped", "HindLowerLeg.R", "HindUpperLeg.R", 0f, -0.25f, 0f },
        { "Quadruped", "Tail", "Hips", 0f, 0.05f, -0.1f },
    };

    /// <summary>
    /// The rig name also becomes the root's name. The bone test relies on that: a bone whose listed
    /// parent equals the rig name hangs directly on the root. Any name but "Humanoid" builds the
    /// quadruped.
    /// </summary>
    private static SceneObject Build(string rig) => rig == "Humanoid" ? HumanoidRig.Build(rig) : QuadrupedRig.Build(rig);

    private static IReadOnlyList<string> BoneNames(string rig) => rig == "Humanoid" ? HumanoidRig.BoneNames : QuadrupedRig.BoneNames;

    /// <summary>
    /// Searches depth first and counts the root itself as a match. A missing bone fails the test
    /// with its name rather than with a null reference later on.
    /// </summary>
    private static SceneObject Find(SceneObject root, string name)
    {
        if (root.Name == name) return root;
        foreach (var child in root.Transform.Children)
            if (FindOrNull(child.SceneObject, name) is { } found) return found;
        throw new Xunit.Sdk.XunitException($"no bone named {name}");
    }

    /// <summary>
    /// The same walk, but a miss gives null, so the caller's loop can go on to the next sibling
    /// branch.
    /// </summary>
    private static SceneObject? FindOrNull(SceneObject o, string name)
    {
        if (o.Name == name) return o;
        foreach (var child in o.Transform.Children)
            if (FindOrNull(child.SceneObject, name) is { } found) return found;
        return null;
    }

    [Theory]
    [MemberData(nameof(Bones))]
    public void Every_bone_sits_at_its_joint_under_its_parent_with_a_kinematic_body_a_collider_and_a_joint_to_the_parent(
        string rig, string bone, string parent, float x, float y, float z)
    {
        var root = Build(rig);
        var b = Find(root, bone);
        Assert.Equal(parent, b.Transform.Parent!.SceneObject.Name);
        // Compared exactly, without a tolerance: the animation clips share these offsets, so a
        // joint moved in a template has to be moved in the data as well.
        Assert.Equal(new Vector3(x, y, z), b.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, b.Transform.LocalRotation);
        var body = b.GetComponent<Rigidbody>();
        Assert.NotNull(body);
        Assert.True(body!.IsKinematic);
        var collider = b.GetComponent<Collider>();
        Assert.NotNull(collider);
        // The bone's collider starts switched off because the root's capsule stands for the whole
        // living rig; the ragdoll switch turns it on.
        Assert.False(collider!.Enabled);
        var joint = b.GetComponent<CharacterJoint>();
        // True for Pelvis and Hips, whose parent is the root object itself. A joint there would
        // tie the falling ragdoll to the kinematic root.
        if (parent == rig)
        {
            Assert.Null(joint); // the ragdoll's free root bone
        }
        else
        {
            Assert.NotNull(joint);
            // The joint must hold the body of the direct parent in the tree, the same instance, so
            // that the joint chain and the transform hierarchy agree.
            Assert.Same(b.Transform.Parent.SceneObject.GetComponent<Rigidbody>(), joint!.ConnectedBody);
        }
    }

    [Theory]
    [InlineData("Humanoid")]
    [InlineData("Quadruped")]
    public void The_root_carries_an_upright_body_and_its_own_capsule_and_has_exactly_the_named_bones(string rig)
    {
        var root = Build(rig);
        Assert.Equal(rig, root.Name);
        var body = root.GetComponent<Rigidbody>()!;
        Assert.False(body.IsKinematic);
        Assert.True(body.FreezeRotation);
        Assert.True(root.GetComponent<CapsuleCollider>()!.Enabled);
        var all = new List<Rigidbody>();
        root.GetComponentsInChildren(all, includeInactive: true);
        // The root's own body is taken out by reference and both lists are sorted, so tree order
        // does not matter, while a missing, extra or doubly built bone still shows.
        Assert.Equal(BoneNames(rig).Order(), all.Where(r => r != body).Select(r => r.Name).Order());
    }

    [Fact]
    public void The_rigs_are_registered_by_name_and_each_call_builds_a_fresh_tree()
    {
        var builders = new Dictionary<string, Func<SceneObject>>();
        // Dictionary.Add throws on a key it already holds, so registering one name twice fails
        // here.
        RigTemplates.RegisterAll((name, build) => builders.Add(name, build));
        Assert.Equal(new[] { "Humanoid", "Quadruped" }, builders.Keys.Order());
        var first = builders["Humanoid"]();
        var second = builders["Humanoid"]();
        Assert.NotSame(first, second);
        Assert.Equal("Humanoid", first.Name);
        // Tail is a bone of the quadruped and not of the humanoid, which shows that the name leads
        // to the right builder.
        Assert.NotNull(FindOrNull(builders["Quadruped"](), "Tail"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_ragdoll_switch_swaps_the_roles_of_root_and_bones(bool on)
    {
        // The root is named differently from the rig on purpose of the check: bones must be found
        // by their own names, whatever the root is called.
        var root = HumanoidRig.Build("Zombie");
        // Going to the opposite state first makes the second call a real change in both cases. A
        // freshly built rig already has kinematic bones with disabled colliders, so without this
        // line the false case could pass on a switch that did nothing to them.
        RagdollSwitch.SetRagdoll(root, !on);
        RagdollSwitch.SetRagdoll(root, on);
        Assert.Equal(on, root.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Equal(!on, root.GetComponent<Collider>()!.Enabled);
        foreach (var name in HumanoidRig.BoneNames)
        {
            var bone = Find(root, name);
            Assert.Equal(!on, bone.GetComponent<Rigidbody>()!.IsKinematic);
            Assert.Equal(on, bone.GetComponent<Collider>()!.Enabled);
            // The pelvis has no joint and is passed over here.
            if (bone.GetComponent<CharacterJoint>() is { } joint)
            {
                Assert.Equal(on, joint.EnableProjection);
                Assert.Equal(on, joint.EnablePreprocessing);
            }
        }
    }

    /// <summary>A live scene with a floor box whose top is at y = 0 and a rig whose root stands at <paramref name="at"/>.</summary>
    private static (GameRuntime runtime, PhysicsWorld physics, SceneObject rig) Drop(string rig, Vector3 at, bool ragdoll, ulong seed = 7)
    {
        var runtime = new GameRuntime(seed);
        var scene = new Scene("T");
        var floor = new SceneObject("Floor");
        // The box is 1 high and centred at -0.5, which puts its top at 0. It reaches 10 to each
        // side of the origin, enough for the run of 4 m/s over 1.2 s, about 4.8 m, in the animated
        // test.
        floor.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        scene.Add(floor);
        var root = Build(rig);
        root.Transform.LocalPosition = at;
        scene.Add(root);
        Assert.True(runtime.Scenes.LoadNow(scene));
        var physics = PhysicsWorld.Install(runtime);
        // Switched last, when the rig is already in the loaded scene and physics is installed, as
        // it is when a living rig turns ragdoll in the middle of a run.
        if (ragdoll) RagdollSwitch.SetRagdoll(root, true);
        return (runtime, physics, root);
    }

    /// <summary>
    /// Keeps the order of BoneNames, so an index means the same bone in two separately built rigs.
    /// </summary>
    private static List<SceneObject> BonesOf(SceneObject root, string rig) => BoneNames(rig).Select(n => Find(root, n)).ToList();

    [Theory]
    [InlineData("Humanoid")]
    [InlineData("Quadruped")]
    public void In_the_rest_pose_only_neighbouring_bones_touch(string rig)
    {
        // No step is run after this, so the colliders are tested exactly in the built pose, and at
        // a height of 3 the floor is out of reach.
        var (_, physics, root) = Drop(rig, new Vector3(0f, 3f, 0f), ragdoll: true);
        var bones = BonesOf(root, rig);
        var colliders = bones.Select(b => b.GetComponent<Collider>()!).ToList();
        // Starting k at i + 1 visits each pair once. The humanoid's 11 bones make 55 pairs; 10 are
        // parent and child, which may overlap at their joint, and 45 are checked.
        for (int i = 0; i < bones.Count; i++)
            for (int k = i + 1; k < bones.Count; k++)
            {
                var a = bones[i].Transform;
                var b = bones[k].Transform;
                bool neighbours = a.Parent == b || b.Parent == a;
                if (!neighbours)
                    Assert.False(physics.AreTouching(colliders[i], colliders[k]), $"{bones[i].Name} and {bones[k].Name} overlap in the rest pose");
            }
    }

    [Theory]
    [InlineData("Humanoid")]
    [InlineData("Quadruped")]
    public void A_ragdoll_dropped_from_two_metres_comes_to_rest_on_the_floor_in_one_piece(string rig)
    {
        var (runtime, _, root) = Drop(rig, new Vector3(0f, 2f, 0f), ragdoll: true);
        var bones = BonesOf(root, rig);
        var pivots = bones.ToDictionary(b => b.Name, b => b.Transform.LocalPosition);
        var rest = new Dictionary<string, Vector3>();
        for (int frame = 1; frame <= 6 * 60; frame++)
        {
            runtime.Step(Frame);
            // Taken after 300 of the 360 steps, so the check below measures how far a bone drifts
            // during the last simulated second.
            if (frame == 5 * 60) foreach (var b in bones) rest[b.Name] = b.Transform.Position;
        }
        // The lowest joint, a quadruped's lower leg, starts at 2 + 0.55 - 0.25 = 2.3, so whichever
        // bone comes first, a height below 1 means that it fell.
        Assert.True(bones[0].Transform.Position.Y < 1.0f, "the ragdoll did not fall");
        foreach (var bone in bones)
        {
            Vector3 p = bone.Transform.Position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{bone.Name} at {p}");
            Assert.True(p.Y > -0.02f, $"{bone.Name} sank through the floor to {p}");
            Assert.True(Vector3.Distance(p, rest[bone.Name]) < 0.01f, $"{bone.Name} still moving: {rest[bone.Name]} -> {p}");
            if (bone.GetComponent<CharacterJoint>() is { ConnectedBody: { } parent } joint)
            {
                // Measured against the pivot of the rest pose (the bone's present local position would always match).
                float gap = Vector3.Distance(bone.Transform.Position, parent.Transform.TransformPoint(pivots[bone.Name]));
                Assert.True(gap < 0.05f, $"{bone.Name} came off its joint by {gap}");
            }
        }
        // The root stays where it stood: kinematic, collider off, while the bones lie on the floor.
        Assert.Equal(new Vector3(0f, 2f, 0f), root.Transform.Position);
    }

    [Theory]
    [InlineData("Humanoid", 0.5f)]
    [InlineData("Humanoid", 1.2f)]
    [InlineData("Quadruped", 0.5f)]
    public void A_rig_that_ran_animated_for_a_while_then_turned_ragdoll_settles_in_one_piece(string rig, float lived)
    {
        var (runtime, _, root) = Drop(rig, new Vector3(0f, 0.05f, 0f), ragdoll: false);
        var bones = BonesOf(root, rig);
        var carrier = root.GetComponent<Rigidbody>()!;
        // Read before the first step, while the local positions are still those of the built pose.
        var rest = bones.ToDictionary(b => b.Name, b => b.Transform.LocalPosition);
        // Rounded because the float quotient may land just under a whole number, which the cast
        // alone would cut down: 0.5 s gives 30 frames and 1.2 s gives 72.
        int frames = (int)MathF.Round(lived / Frame);
        for (int frame = 0; frame < frames; frame++)
        {
            // Running forward, every jointed bone swinging within its limits as a clip would turn it.
            carrier.Velocity = new Vector3(0f, carrier.Velocity.Y, 4f);
            float phase = frame * Frame * 7f;
            for (int i = 0; i < bones.Count; i++)
            {
                if (bones[i].GetComponent<CharacterJoint>() is not { } j) continue;
                float wave = MathF.Sin(phase + i);
                // A hinge swings about the middle of its range by a quarter of that range: limits
                // of 0 and 120 would give 60 plus or minus 30 degrees. Other joints reach half
                // their swing limit, so neither kind starts the ragdoll beyond its limits.
                float degrees = j.IsHinge
                    ? (j.LowTwistLimit + j.HighTwistLimit) / 2f + (j.HighTwistLimit - j.LowTwistLimit) / 4f * wave
                    : j.SwingLimit / 2f * wave;
                Vector3 about = j.IsHinge ? j.Axis : Vector3.UnitX;
                bones[i].Transform.LocalRotation = Quaternion.CreateFromAxisAngle(about, degrees * MathF.PI / 180f);
            }
            runtime.Step(Frame);
        }
        // The switch comes in mid-stride, with the bones turned away from the rest pose and the
        // root still moving forward.
        RagdollSwitch.SetRagdoll(root, true);
        for (int frame = 0; frame < 5 * 60; frame++) runtime.Step(Frame);

        foreach (var bone in bones)
        {
            Vector3 p = bone.Transform.Position;
            var body = bone.GetComponent<Rigidbody>()!;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{bone.Name} at {p}");
            // The upper bound catches a humanoid that stayed upright: its pelvis would be at about
            // 1.0 and its head at 1.65.
            Assert.True(p.Y > -0.02f && p.Y < 0.8f, $"{bone.Name} is not lying on the floor: {p}");
            Assert.True(body.Velocity.Length() < 0.2f, $"{bone.Name} still moves at {body.Velocity.Length():0.000} m/s");
            if (bone.GetComponent<CharacterJoint>() is { ConnectedBody: { } parent })
            {
                // The pivot stays where the bone stood on its parent in the rest pose.
                float gap = Vector3.Distance(p, parent.Transform.TransformPoint(rest[bone.Name]));
                Assert.True(gap < 0.03f, $"{bone.Name} came off its joint by {gap:0.000} m");
            }
        }
    }

    [Fact]
    public void The_living_rig_stands_on_its_root_capsule_and_its_bones_follow_the_root()
    {
        var (runtime, _, root) = Drop("Humanoid", new Vector3(0f, 0.5f, 0f), ragdoll: false);
        for (int i = 0; i < 120; i++) runtime.Step(Frame);
        // The last argument is a number of decimals: the height must round to 0.0 after two
        // simulated seconds of falling and standing.
        Assert.Equal(0f, root.Transform.Position.Y, 1);
        Assert.Equal(Quaternion.Identity, root.Transform.Rotation);
        root.Transform.Position = new Vector3(3f, 0f, 4f);
        for (int i = 0; i < 30; i++) runtime.Step(Frame);
        // The pelvis sits 1 above the root, so a root moved to (3, 0, 4) has to bring it to (3, 1,
        // 4). The tolerance leaves room for the capsule settling on the floor.
        Assert.Equal(new Vector3(3f, 1f, 4f), Find(root, "Pelvis").Transform.Position, new Vector3Tolerance(0.05f));
        // The offset from the root must be unchanged to the last bit, since a kinematic bone is
        // carried by its parent and not moved by physics.
        Assert.Equal(Vector3.Zero, Find(root, "Pelvis").Transform.LocalPosition - new Vector3(0f, 1f, 0f));
    }

    [Fact]
    public void Two_runs_with_the_same_setup_give_the_same_bone_poses_bit_for_bit()
    {
        (Vector3, Quaternion)[] Run()
        {
            var (runtime, physics, root) = Drop("Humanoid", new Vector3(0f, 2f, 0f), ragdoll: true, seed: 3);
            var spine = Find(root, "Spine").GetComponent<Rigidbody>()!;
            // The spine starts at 2 + 1 + 0.1 = 3.1. The blast lies below it, to one side and
            // behind, so the fall is lopsided and puts more of the solver to the test than a
            // straight drop.
            spine.AddExplosionForce(300f, new Vector3(0.3f, 1.5f, -0.5f), 5f, 1f, ForceMode.Impulse);
            // Steps the physics world directly, without the runtime's frame loop: 200 steps of
            // 0.02 s make four seconds.
            for (int step = 0; step < 200; step++) physics.StepWorld(1f / 50f);
            return BonesOf(root, "Humanoid").Select(b => (b.Transform.Position, b.Transform.Rotation)).ToArray();
        }

        var first = Run();
        var second = Run();
        Assert.Equal(first.Length, second.Length);
        for (int i = 0; i < first.Length; i++)
        {
            // Comparing bits is stricter than comparing floats: 0 and -0 count as different, and
            // the smallest drift between the runs fails.
            Assert.Equal(BitsOf(first[i].Item1), BitsOf(second[i].Item1));
            Assert.Equal(BitsOf(first[i].Item2), BitsOf(second[i].Item2));
        }
        // Guards against an empty success: the pelvis starts at 2 + 1 = 3, and two runs in which
        // nothing moved would also be identical.
        Assert.NotEqual(first[0].Item1, new Vector3(0f, 3f, 0f));
    }

    private static int[] BitsOf(Vector3 v) => new[] { BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z) };

    private static int[] BitsOf(Quaternion q) => new[] { BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W) };

    /// <summary>
    /// Nearness is no true equality, as a may be near b and b near c without a being near c. The
    /// constant hash keeps the rule that equal values share a hash.
    /// </summary>
    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
