using System.Numerics;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.Templates;

/// <summary>
/// The box-and-capsule humanoid (the character and the zombies), about 1.8 m tall, standing at its root's
/// origin and facing +Z. Bones, each at its joint: Pelvis (1.0 above the root) with Spine, Head,
/// UpperArm.L/.R, LowerArm.L/.R, UpperLeg.L/.R and LowerLeg.L/.R. The root carries a capsule and, when
/// <c>carried</c>, a rigid body that stays upright; every bone carries a kinematic rigid body, a collider that is off while
/// the character lives and a joint to its parent bone (elbows and knees are hinges). The pelvis has no
/// joint: it is the ragdoll's free root.
/// </summary>
public static class HumanoidRig
{
    public const float RootMass = 70f;

    public static readonly IReadOnlyList<string> BoneNames = new[]
    {
        "Pelvis", "Spine", "Head", "UpperArm.L", "LowerArm.L", "UpperArm.R", "LowerArm.R",
        "UpperLeg.L", "LowerLeg.L", "UpperLeg.R", "LowerLeg.R",
    };

    public static SceneObject Build(string name, bool carried = true)
    {
        var root = RigBuilder.Root(name, new Vector3(0f, 0.9f, 0f), 0.3f, 1.8f, CapsuleDirection.Y, RootMass, carried);

        var pelvis = RigBuilder.Bone(root, "Pelvis", new Vector3(0f, 1.0f, 0f), 12f,
            RigBuilder.Box(new Vector3(0f, -0.02f, 0f), new Vector3(0.32f, 0.22f, 0.2f)), null);
        var spine = RigBuilder.Bone(pelvis, "Spine", new Vector3(0f, 0.1f, 0f), 20f,
            RigBuilder.Box(new Vector3(0f, 0.275f, 0f), new Vector3(0.3f, 0.46f, 0.2f)),
            BoneJoint.Ball(Vector3.UnitY, 30f, 20f));
        RigBuilder.Bone(spine, "Head", new Vector3(0f, 0.55f, 0f), 5f,
            RigBuilder.Sphere(new Vector3(0f, 0.13f, 0f), 0.12f),
            BoneJoint.Ball(Vector3.UnitY, 40f, 45f));

        foreach (var (side, x) in new[] { ("L", -0.22f), ("R", 0.22f) })
        {
            var upperArm = RigBuilder.Bone(spine, $"UpperArm.{side}", new Vector3(x, 0.45f, 0f), 2.5f,
                RigBuilder.Limb(-0.3f, 0.05f),
                BoneJoint.Ball(-Vector3.UnitY, 80f, 45f));
            // The forearm bends forward: its lower end moves toward +Z, a negative turn about X.
            RigBuilder.Bone(upperArm, $"LowerArm.{side}", new Vector3(0f, -0.3f, 0f), 1.5f,
                RigBuilder.Limb(-0.28f, 0.04f),
                BoneJoint.Knee(Vector3.UnitX, -140f, 0f));
        }

        foreach (var (side, x) in new[] { ("L", -0.1f), ("R", 0.1f) })
        {
            var upperLeg = RigBuilder.Bone(pelvis, $"UpperLeg.{side}", new Vector3(x, 0f, 0f), 8f,
                RigBuilder.Limb(-0.45f, 0.065f),
                BoneJoint.Ball(-Vector3.UnitY, 60f, 20f));
            // The knee bends backward: the lower end moves toward -Z, a positive turn about X.
            RigBuilder.Bone(upperLeg, $"LowerLeg.{side}", new Vector3(0f, -0.45f, 0f), 4f,
                RigBuilder.Limb(-0.5f, 0.055f),
                BoneJoint.Knee(Vector3.UnitX, 0f, 140f));
        }
        return root;
    }
}
