using System.Numerics;
using System.Runtime.CompilerServices;
using Deadlane.Engine.SceneModel;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Deadlane.Engine.Physics;

/// <summary>A shape in the physics world that knows the collider it stands for.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape shape, in JVector translation, in JMatrix transform)
        : base(shape, translation, transform) => Owner = owner;

    public Collider Owner { get; }
}

/// <summary>
/// One body of the physics world: a rigid body component with its colliders, or a single static collider.
/// The physics body sits at the owner object's pose moved by the centre of mass.
/// </summary>
internal sealed class BodyEntry
{
    public BodyEntry(JBody body, Rigidbody? component, SceneObject owner, int serial, int depth)
    {
        Body = body;
        Component = component;
        Owner = owner;
        Serial = serial;
        Depth = depth;
    }

    public JBody Body;
    public readonly Rigidbody? Component;
    public readonly SceneObject Owner;
    public readonly int Serial;
    public readonly int Depth;
    public readonly List<Collider> Colliders = new();
    public readonly List<ColliderShape> Shapes = new();

    /// <summary>Centre of mass in the owner's frame (rotation only: shapes are already scaled).</summary>
    public Vector3 CenterOfMass;

    /// <summary>The owner's world pose when the body was last placed or written back.</summary>
    public Vector3 SyncedPosition;
    public Quaternion SyncedRotation = Quaternion.Identity;

    /// <summary>The physics pose last written to (or read from) the owner, to skip bodies that did not move.</summary>
    public JVector WrittenPosition;
    public JQuaternion WrittenOrientation;

    public bool NeedsRebuild;
    public bool MovedThisStep;

    /// <summary>The pass of pending changes in which the shapes were last rebuilt, to place its joints' pivots again.</summary>
    public int ShapePass;

    /// <summary>The root of the owner's tree and its version when the pose was last compared; null compares next step.</summary>
    public Transform? Root;
    public int RootVersion;

    /// <summary>A force or a kinematic move waits for the next step.</summary>
    public bool InputPending;

    /// <summary>The step in which the body last moved or may have moved (awake, teleported, driven, projected).</summary>
    public int MovedStamp;
}

/// <summary>Conversions between the engine's math types and the physics library's.</summary>
internal static class J
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector V(Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 V(in JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion Q(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion Q(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
