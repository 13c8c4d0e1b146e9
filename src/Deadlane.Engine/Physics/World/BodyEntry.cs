using System.Numerics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Deadlane.Engine.Physics.World;

/// <summary>
/// One body of the physics world: a rigid body component with its colliders, or a single static collider.
/// The physics body sits at the owner object's pose moved by the centre of mass. This record, not the
/// components, holds what the world keeps about the body between steps.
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

    /// <summary>How many times the body was placed at a pose by hand (for tests).</summary>
    public int Placements;
}
