using System.Numerics;
using Deadlane.Engine.Physics.World;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Physics;

/// <summary>
/// Ties the <see cref="Rigidbody"/> on its own object to <see cref="ConnectedBody"/> (the world when null)
/// at <see cref="Anchor"/>, like a shoulder or a hip: a ball joint whose bone may tilt up to
/// <see cref="SwingLimit"/> degrees away from <see cref="Axis"/> and twist about it between
/// <see cref="LowTwistLimit"/> and <see cref="HighTwistLimit"/>; with <see cref="IsHinge"/> it turns about
/// <see cref="Axis"/> only, within the twist limits (a knee or an elbow; positive angles follow the
/// engine's rotation convention about that axis). The two bodies never collide with each other.
/// <para>Reference pose: the limits, and the pivot's place on the connected body, are measured from this
/// object's pose relative to <see cref="ConnectedBody"/> as it was when the joint was set up: when the
/// component was created (first activated in a live scene) or given another connected body. That is the
/// rest pose of a rig built in code, so a rig animated for a while (bones turned) and then dropped as a
/// ragdoll bends from its rest pose, not from the pose it died in. A joint tied to the world is measured
/// from where its object stands when the joint is made.</para>
/// Contract: the joint is made at the world's next safe point once both bodies are in the world and
/// is removed when it is deactivated or either body leaves; when a body's shape changes (a collider
/// turned on or off moves its centre of mass) the joint keeps its pivot where it was on both objects.
/// <para>Limits are stiff, critically damped springs rather than hard stops: a limb held at its limit by
/// its weight sags a little past it and stays there, where a hard stop lets go and catches it again every
/// few steps and keeps a resting ragdoll trembling. <see cref="Friction"/> is the largest torque the joint
/// resists turning with, in newton-metres; a little of it lets a limb that hangs from its limit stop
/// swinging along the limit's edge.</para>
/// <see cref="EnableProjection"/> snaps the
/// body back onto the anchor after a step that pulled them further apart than
/// <see cref="ProjectionDistance"/>; <see cref="EnablePreprocessing"/> carries the joint's impulses over
/// from step to step, which keeps long chains stiff (off, every step starts from rest and the joint gives
/// more under load).
/// </summary>
public sealed class CharacterJoint : Component
{
    private Rigidbody? connectedBody;
    private Vector3 anchor;
    private Vector3 axis = Vector3.UnitY;
    private float swingLimit = 40f;
    private float lowTwistLimit = -20f;
    private float highTwistLimit = 20f;
    private bool isHinge;
    private bool enableProjection;
    private float projectionDistance = 0.1f;
    private bool enablePreprocessing = true;
    private float friction;

    // Run-time state, reset whenever the component is created. What the world holds while the joint is made
    // (constraints, bodies, pivots) is in its own record, linked here.
    internal PhysicsWorld? World;
    internal JointEntry? Entry;
    /// <summary>Made ahead while the joint waits for a parked body, taken when it is made.</summary>
    internal JointEntry? SpareEntry;
    /// <summary>Waiting in the world's list of changed joints for its next safe point (a flag here costs nothing per joint).</summary>
    internal bool Queued;
    /// <summary>The mark of its entry in the world's list of joints waiting for their bodies; 0 when it waits for none.</summary>
    internal int WaitingMark;
    /// <summary>This object's pose in the connected object's frame when the joint was set up (see the reference pose above).</summary>
    internal bool HasReference;
    internal Vector3 ReferencePosition;
    internal Quaternion ReferenceRotation = Quaternion.Identity;

    /// <summary>The parent bone's body; null ties the body to the world.</summary>
    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            if (connectedBody == value) return;
            connectedBody = value;
            // A new partner: measure from the pose the two have now (the rest pose while a rig is built).
            CaptureReference();
            Changed();
        }
    }

    /// <summary>The joint's pivot in this object's local space (a bone's own origin by default).</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set { if (anchor == value) return; anchor = value; Changed(); }
    }

    /// <summary>The twist axis (the hinge axis for a hinge) in this object's local space.</summary>
    public Vector3 Axis
    {
        get => axis;
        set { if (axis == value) return; axis = value; Changed(); }
    }

    /// <summary>Largest tilt away from the axis, in degrees (ball joints).</summary>
    public float SwingLimit
    {
        get => swingLimit;
        set { if (swingLimit == value) return; swingLimit = value; Changed(); }
    }

    public float LowTwistLimit
    {
        get => lowTwistLimit;
        set { if (lowTwistLimit == value) return; lowTwistLimit = value; Changed(); }
    }

    public float HighTwistLimit
    {
        get => highTwistLimit;
        set { if (highTwistLimit == value) return; highTwistLimit = value; Changed(); }
    }

    /// <summary>Turn about <see cref="Axis"/> only (knees, elbows).</summary>
    public bool IsHinge
    {
        get => isHinge;
        set { if (isHinge == value) return; isHinge = value; Changed(); }
    }

    /// <summary>
    /// Joint friction: the largest torque, in newton-metres, with which the joint resists turning (0, the default,
    /// turns freely). It only brakes; it never pulls the bone back to a pose.
    /// </summary>
    public float Friction
    {
        get => friction;
        set
        {
            float f = value > 0f ? value : 0f;
            if (friction == f) return;
            friction = f;
            Changed();
        }
    }

    public bool EnableProjection
    {
        get => enableProjection;
        set { if (enableProjection == value) return; enableProjection = value; ProjectionChanged(); }
    }

    /// <summary>Separation of the two anchors, in metres, beyond which projection snaps the body back.</summary>
    public float ProjectionDistance
    {
        get => projectionDistance;
        set { if (projectionDistance == value) return; projectionDistance = value; ProjectionChanged(); }
    }

    public bool EnablePreprocessing
    {
        get => enablePreprocessing;
        set
        {
            if (enablePreprocessing == value) return;
            enablePreprocessing = value;
            if (IsBuilt) World!.PreprocessingChanged();
        }
    }

    /// <summary>Whether the joint currently holds its bodies together in the world.</summary>
    public bool IsBuilt => Entry is not null;

    /// <summary>The body on this object.</summary>
    public Rigidbody? Body => SceneObject.GetComponent<Rigidbody>();

    private void ProjectionChanged()
    {
        if (IsBuilt) World!.ProjectionChanged(this);
    }

    /// <summary>Remembers this object's pose relative to the connected body's object as the reference pose.</summary>
    internal void CaptureReference()
    {
        if (connectedBody is null || SceneObject is null || connectedBody.SceneObject is null)
        {
            HasReference = false;
            return;
        }
        var own = Transform;
        var other = connectedBody.Transform;
        Quaternion inverse = Quaternion.Conjugate(other.Rotation);
        ReferenceRotation = Quaternion.Normalize(inverse * own.Rotation);
        ReferencePosition = Vector3.Transform(own.Position - other.Position, inverse);
        HasReference = true;
    }

    private void Changed()
    {
        if (World is not null && IsActive) World.JointChanged(this);
    }

    protected internal override void OnCreate()
    {
        World = null;
        Entry = null;
        Queued = false;
        WaitingMark = 0;
        // Created with its object's first activation: the pose it has now is the one it was built in.
        CaptureReference();
    }

    protected internal override void OnEnable()
    {
        World ??= Runtime.Get<PhysicsWorld>();
        World?.JointActivated(this);
    }

    protected internal override void OnDisable() => World?.JointDeactivated(this);
}
