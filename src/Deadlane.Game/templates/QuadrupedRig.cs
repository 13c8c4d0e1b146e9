using System.Numerics;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.Templates;

/// <summary>
/// The quadruped (the dog), shoulders about 0.6 m high, standing at its root's origin and facing +Z.
/// Bones, each at its joint: Hips (0.55 up, 0.3 back) with Chest, Neck, Head, Front/HindUpperLeg.L/.R,
/// Front/HindLowerLeg.L/.R and Tail. The root carries a capsule lying along Z and, when carried, an upright rigid body;
/// the bones are set up as the humanoid's (kinematic bodies, colliders off while alive, joints to the
/// parent bone, hinges below the upper legs). The hips have no joint.
/// </summary>
public static class QuadrupedRig
{
    public const float RootMass = 25f;

    public static readonly IReadOnlyList<string> BoneNames = new[]
    {
        "Hips", "Chest", "Neck", "Head", "FrontUpperLeg.L", "FrontLowerLeg.L", "FrontUpperLeg.R", "FrontLowerLeg.R",
        "HindUpperLeg.L", "HindLowerLeg.L", "HindUpperLeg.R", "HindLowerLeg.R", "Tail",
    };

    public static SceneObject Build(string name, bool carried = true)
    {
        var root = RigBuilder.Root(name, new Vector3(0f, 0.3f, 0.15f), 0.3f, 1.2f, CapsuleDirection.Z, RootMass, carried);

        var hips = RigBuilder.Bone(root, "Hips", new Vector3(0f, 0.55f, -0.3f), 6f,
            RigBuilder.Box(new Vector3(0f, 0.02f, 0.1f), new Vector3(0.2f, 0.18f, 0.3f)), null);
        var chest = RigBuilder.Bone(hips, "Chest", new Vector3(0f, 0f, 0.6f), 8f,
            RigBuilder.Box(new Vector3(0f, 0.02f, -0.08f), new Vector3(0.22f, 0.2f, 0.3f)),
            BoneJoint.Ball(Vector3.UnitZ, 20f, 10f));
        var neck = RigBuilder.Bone(chest, "Neck", new Vector3(0f, 0.1f, 0.15f), 1f,
            RigBuilder.Sphere(new Vector3(0f, 0.05f, 0.1f), 0.06f),
            BoneJoint.Ball(Vector3.Normalize(new Vector3(0f, 0.1f, 0.2f)), 30f, 20f));
        RigBuilder.Bone(neck, "Head", new Vector3(0f, 0.1f, 0.2f), 2f,
            RigBuilder.Box(new Vector3(0f, 0.02f, 0.1f), new Vector3(0.14f, 0.14f, 0.24f)),
            BoneJoint.Ball(Vector3.UnitZ, 30f, 20f));

        foreach (var (side, x) in new[] { ("L", -0.12f), ("R", 0.12f) })
        {
            var front = RigBuilder.Bone(chest, $"FrontUpperLeg.{side}", new Vector3(x, 0f, 0f), 0.8f,
                RigBuilder.Limb(-0.25f, 0.04f), BoneJoint.Ball(-Vector3.UnitY, 50f, 10f));
            RigBuilder.Bone(front, $"FrontLowerLeg.{side}", new Vector3(0f, -0.25f, 0f), 0.5f,
                RigBuilder.Limb(-0.26f, 0.035f), BoneJoint.Knee(Vector3.UnitX, 0f, 120f));
        }
        foreach (var (side, x) in new[] { ("L", -0.12f), ("R", 0.12f) })
        {
            var hind = RigBuilder.Bone(hips, $"HindUpperLeg.{side}", new Vector3(x, 0f, 0f), 1f,
                RigBuilder.Limb(-0.25f, 0.045f), BoneJoint.Ball(-Vector3.UnitY, 50f, 10f));
            RigBuilder.Bone(hind, $"HindLowerLeg.{side}", new Vector3(0f, -0.25f, 0f), 0.5f,
                RigBuilder.Limb(-0.26f, 0.035f), BoneJoint.Knee(Vector3.UnitX, -120f, 0f));
        }
        RigBuilder.Bone(hips, "Tail", new Vector3(0f, 0.05f, -0.1f), 0.3f,
            RigBuilder.Box(new Vector3(0f, 0f, -0.12f), new Vector3(0.04f, 0.04f, 0.24f)),
            BoneJoint.Ball(-Vector3.UnitZ, 40f, 10f));
        return root;
    }
}
