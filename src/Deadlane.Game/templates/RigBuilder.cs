using System.Numerics;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Core;

namespace Deadlane.Game.Templates;

/// <summary>How a bone may turn against its parent bone.</summary>
internal readonly record struct BoneJoint(Vector3 Axis, float Swing, float LowTwist, float HighTwist, bool Hinge = false)
{
    public static BoneJoint Ball(Vector3 axis, float swing, float twist) => new(axis, swing, -twist, twist);
    public static BoneJoint Knee(Vector3 axis, float low, float high) => new(axis, 0f, low, high, Hinge: true);
}

/// <summary>
/// Builds rig trees: every bone a child object at its pivot with identity rest rotation, carrying a
/// kinematic rigid body, a collider (off while the character is alive) and a joint to its parent bone.
/// </summary>
internal static class RigBuilder
{
    /// <summary>Angular drag of the bones: enough that a fallen ragdoll settles instead of rocking.</summary>
    public const float BoneAngularDrag = 2f;
    public const float BoneDrag = 0.1f;

    /// <summary>
    /// Joint friction per kilogram of bone, in newton-metres: well below what a limb's weight turns it with, so the
    /// ragdoll stays limp, but enough that a bone hanging from its limit stops swinging and the body comes to rest.
    /// </summary>
    public const float JointFrictionPerKilogram = 0.5f;

    /// <summary>
    /// The rig's root with its living capsule. A carried root (the character) also gets an upright dynamic body
    /// that carries it; an enemy's root has none: its own code moves it, and its colliders stand where it stands.
    /// </summary>
    public static SceneObject Root(string name, Vector3 center, float radius, float height, CapsuleDirection direction, float mass, bool carried = true)
    {
        var root = new SceneObject(name);
        var collider = root.AddComponent<CapsuleCollider>();
        collider.Center = center;
        collider.Radius = radius;
        collider.Height = height;
        collider.Direction = direction;
        if (!carried) return root;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = mass;
        // The living character is carried by its root and must not tip over.
        body.FreezeRotation = true;
        return root;
    }

    public static SceneObject Bone(SceneObject parent, string name, Vector3 localPosition, float mass, Func<SceneObject, Collider> collider, BoneJoint? joint)
    {
        // Bones live on "Ragdoll": their colliders only matter once the rig has fallen, and a body on the ground
        // is neither a target nor something the character bumps into.
        var bone = new SceneObject(name) { Layer = GameLayers.Ragdoll, Tag = Tags.Untagged };
        bone.Transform.LocalPosition = localPosition;
        bone.Transform.SetParent(parent.Transform, keepWorld: false);
        var body = bone.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.IsKinematic = true;
        body.Drag = BoneDrag;
        body.AngularDrag = BoneAngularDrag;
        collider(bone).Enabled = false;
        if (joint is { } j)
        {
            var cj = bone.AddComponent<CharacterJoint>();
            cj.ConnectedBody = parent.GetComponent<Rigidbody>();
            cj.Axis = j.Axis;
            cj.SwingLimit = j.Swing;
            cj.LowTwistLimit = j.LowTwist;
            cj.HighTwistLimit = j.HighTwist;
            cj.IsHinge = j.Hinge;
            cj.EnableProjection = false;
            cj.EnablePreprocessing = false;
            cj.Friction = JointFrictionPerKilogram * mass;
        }
        return bone;
    }

    public static Func<SceneObject, Collider> Box(Vector3 center, Vector3 size) => o =>
    {
        var c = o.AddComponent<BoxCollider>();
        c.Center = center;
        c.Size = size;
        return c;
    };

    public static Func<SceneObject, Collider> Sphere(Vector3 center, float radius) => o =>
    {
        var c = o.AddComponent<SphereCollider>();
        c.Center = center;
        c.Radius = radius;
        return c;
    };

    /// <summary>A capsule along Y hanging below (negative length) or standing above the pivot.</summary>
    public static Func<SceneObject, Collider> Limb(float length, float radius) => o =>
    {
        var c = o.AddComponent<CapsuleCollider>();
        c.Center = new Vector3(0f, length / 2f, 0f);
        c.Radius = radius;
        c.Height = MathF.Abs(length);
        return c;
    };
}
