using System.Numerics;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Physics.World;
using Deadlane.Engine.SceneModel;
using Jitter2.Collision.Shapes;

namespace Deadlane.Engine.Physics.Colliders;

/// <summary>
/// Base of every collider: a shape on its object's physics layer that follows the object's transform.
/// A collider belongs to the nearest <see cref="Rigidbody"/> on its own object or an ancestor (a compound
/// body) and is out of the world while that body is disabled; without one it is static. Moving a collider
/// to another parent is not followed until it is disabled and enabled again. A trigger volume reports entry and exit to the components of both
/// objects instead of pushing them apart (see <see cref="PhysicsWorld"/> for when and in which order).
/// Contract: the collider is in the world while it is active (enabled, on an object active in the
/// hierarchy); shape settings changed at run time are applied at the world's next safe point. The shape
/// is sized by the object's scale as it is when the collider joins its body.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 center;
    private bool isTrigger;

    // Run-time state, reset whenever the component is created (a copy of a live object starts clean): where the
    // collider is in the world, read on every query and trigger test, and whether it waits for the safe point.
    // The rest of what the world keeps about it (its layer as last seen, a shape to make again) is the world's own.
    internal PhysicsWorld? World;
    internal int Serial;
    internal BodyEntry? Entry;
    internal ColliderShape? Shape;
    /// <summary>
    /// Waiting in the world's list for its next safe point. A flag here rather than a set in the world: a level's
    /// load queues every collider, and the flag costs nothing per collider.
    /// </summary>
    internal bool Queued;
    /// <summary>
    /// The trigger pairs this collider is in now, by key, with the pass that last saw each, kept by the trigger pass:
    /// the pairs to look at again when its body moves or it leaves.
    /// </summary>
    internal Dictionary<long, int>? TouchingKeys;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { if (center == value) return; center = value; ShapeChanged(); }
    }

    /// <summary>True for a trigger volume: overlaps are reported, never resolved.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger == value) return; isTrigger = value; ShapeChanged(); }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider (valid once it has joined the world).</summary>
    public Rigidbody? AttachedRigidbody => Entry?.Component;

    /// <summary>The object that represents this collider's body in queries: the rigid body's object, else its own.</summary>
    public SceneObject BodyObject => Entry?.Component?.SceneObject ?? SceneObject;

    /// <summary>The collider's physics layer (its object's).</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>Builds the shape at unit density in the collider's own frame, centred on the origin, for the given lossy scale.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Volume of the scaled shape, for the centre of mass of a compound body.</summary>
    internal abstract float Volume(Vector3 scale);

    /// <summary>Extra rotation of the shape inside the collider's frame (a capsule lying along X or Z).</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.Identity;

    protected void ShapeChanged()
    {
        if (World is not null && IsActive) World.ColliderChanged(this);
    }

    /// <summary>The largest extent a shape is built with; a scaled size beyond it (a huge scale on a large size) is cut to it.</summary>
    public const float LargestSize = 1e4f;

    protected static float Positive(float value, Collider owner, string what)
    {
        if (value > LargestSize)
        {
            DebugLog.Warning($"{owner}: {what} {value} is larger than a shape can be; using {LargestSize:0}");
            return LargestSize;
        }
        if (value > 1e-4f && float.IsFinite(value)) return value;
        DebugLog.Warning($"{owner}: {what} {value} is not a positive size; using 0.0001");
        return 1e-4f;
    }

    protected internal sealed override void OnCreate()
    {
        World = null;
        Serial = 0;
        Entry = null;
        Shape = null;
        Queued = false;
        TouchingKeys = null;
    }

    protected internal sealed override void OnEnable()
    {
        World ??= Runtime.Get<PhysicsWorld>();
        World?.ColliderActivated(this);
    }

    protected internal sealed override void OnDisable() => World?.ColliderDeactivated(this);
}
