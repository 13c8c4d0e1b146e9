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
        Colliders = new();
        Shapes = new();
    }

    /// <summary>
    /// A record made ahead for a parked body, with room for its colliders, so its coming in (a death) makes none:
    /// it is numbered and given its library body then (<see cref="Enter"/>), and is used once.
    /// </summary>
    public BodyEntry(Rigidbody component, int colliders)
    {
        Body = null!;
        Component = component;
        Owner = component.SceneObject;
        Colliders = new(colliders);
        Shapes = new(colliders);
    }

    /// <summary>A record made ahead takes its body, serial and depth as it comes in.</summary>
    public void Enter(JBody body, int serial, int depth)
    {
        Body = body;
        Serial = serial;
        Depth = depth;
    }

    public JBody Body;
    public readonly Rigidbody? Component;
    public readonly SceneObject Owner;
    public int Serial { get; private set; }
    public int Depth { get; private set; }
    public readonly List<Collider> Colliders;
    public readonly List<ColliderShape> Shapes;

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
