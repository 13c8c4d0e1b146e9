using System.Numerics;
using Deadlane.Engine.Physics.World;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Physics;

/// <summary>
/// A simulated body. The colliders on its object and on descendants without a rigid body of their own
/// make up its shape; their positions relative to the body are taken when they join it. A dynamic body
/// falls, collides and writes its pose back to its object after every physics step; a kinematic body
/// follows its object's transform (or <see cref="MovePosition"/> / <see cref="MoveRotation"/>) and pushes
/// dynamic bodies without being pushed. Moving the object of a dynamic body by hand teleports the body.
/// Contract: settings apply at once when the body is in the world, else when it joins. Velocities are
/// world-space, angular velocity in radians per second.
/// </summary>
[OnePerObject]
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private bool useGravity = true;
    private bool isKinematic;
    private bool continuousCollision;
    private bool freezeRotation;
    private float drag;
    private float angularDrag = 0.05f;

    // Run-time state, reset whenever the component is created.
    internal PhysicsWorld? World;
    internal BodyEntry? Entry;
    /// <summary>Made ahead while the body is parked, taken when it comes in (<see cref="BodyEntry(Rigidbody, int)"/>).</summary>
    internal BodyEntry? SpareEntry;
    /// <summary>Live but kept out of the library's world (kinematic, no collider, no move waiting): Entry is null.</summary>
    internal bool Parked;
    /// <summary>A joint ties this body to one that is not idle: it is not parked again while it lives.</summary>
    internal bool KeptIn;
    /// <summary>Waiting in the world's list of changed bodies for its next safe point (a flag, so a load of thousands does not search the list).</summary>
    internal bool Queued;
    internal Vector3 PendingVelocity;
    internal Vector3 PendingAngularVelocity;
    internal Vector3 AccumulatedAcceleration;
    internal Vector3? MoveTargetPosition;
    internal Quaternion? MoveTargetRotation;

    /// <summary>Mass in kilograms; the colliders only spread it (their volumes give the centre of mass and the inertia).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be a positive number");
            if (mass == value) return;
            mass = value;
            if (Entry is not null) World!.BodyMassChanged(this);
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (Entry is not null) Entry.Body.AffectedByGravity = value; }
    }

    /// <summary>Kinematic bodies are moved by their transform or by kinematic moves, never by forces or contacts.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (Entry is not null || Parked) World!.ApplyMotionType(this);
        }
    }

    /// <summary>Continuous collision detection, for fast bodies that would otherwise pass through thin colliders.</summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set { continuousCollision = value; if (Entry is not null) Entry.Body.EnableCcd = value; }
    }

    /// <summary>Keeps the body upright: contacts and forces move it but never turn it.</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set { freezeRotation = value; if (Entry is not null) World!.ApplyMotionType(this); }
    }

    /// <summary>Linear velocity lost per second, as a fraction (0 keeps it all).</summary>
    public float Drag
    {
        get => drag;
        set { drag = MathF.Max(0f, value); if (Entry is not null) World!.ApplyDamping(this); }
    }

    /// <summary>Angular velocity lost per second, as a fraction.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = MathF.Max(0f, value); if (Entry is not null) World!.ApplyDamping(this); }
    }

    /// <summary>Whether the body is in the world now (its component active and the physics service installed).</summary>
    public bool IsInWorld => Entry is not null || Parked;

    public Vector3 Velocity
    {
        get => World is null ? PendingVelocity : World.GetVelocity(this);
        set
        {
            if (World is null) PendingVelocity = value;
            else World.SetVelocity(this, value);
        }
    }

    public Vector3 AngularVelocity
    {
        get => World is null ? PendingAngularVelocity : World.GetAngularVelocity(this);
        set
        {
            if (World is null) PendingAngularVelocity = value;
            else World.SetAngularVelocity(this, value);
        }
    }

    /// <summary>The body's object position (its transform's), not the centre of mass.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>World-space centre of mass.</summary>
    public Vector3 WorldCenterOfMass => World is null ? Transform.Position : World.GetCenterOfMass(this);

    /// <summary>Adds a force, acceleration, impulse or velocity change at the centre of mass. Kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: AccumulatedAcceleration += force / mass; InputChanged(); break;
            case ForceMode.Acceleration: AccumulatedAcceleration += force; InputChanged(); break;
            case ForceMode.Impulse: Velocity += force / mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
    }

    /// <summary>
    /// Pushes the body away from <paramref name="explosionPosition"/>. The strength is
    /// <paramref name="explosionForce"/> at the origin and falls off linearly to nothing at
    /// <paramref name="explosionRadius"/>, measured to the body's centre of mass; a body farther away gets
    /// nothing (a radius of 0 or less means no falloff). The push points from the origin moved down by
    /// <paramref name="upwardsModifier"/>, so a positive modifier lifts the body as well.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        Vector3 com = WorldCenterOfMass;
        float distance = Vector3.Distance(com, explosionPosition);
        float falloff = 1f;
        if (explosionRadius > 0f)
        {
            if (distance > explosionRadius) return;
            falloff = 1f - distance / explosionRadius;
        }
        Vector3 apparentOrigin = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        Vector3 away = com - apparentOrigin;
        float length = away.Length();
        // A body sitting on the apparent origin is lifted straight up.
        Vector3 direction = length > 1e-5f ? away / length : Vector3.UnitY;
        AddForce(direction * (explosionForce * falloff), mode);
    }

    /// <summary>Moves a kinematic body to <paramref name="position"/> over the next physics step, pushing what is in the way (a dynamic body is teleported there).</summary>
    public void MovePosition(Vector3 position)
    {
        MoveTargetPosition = position;
        InputChanged();
    }

    /// <summary>Turns a kinematic body to <paramref name="rotation"/> over the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        MoveTargetRotation = Quaternion.Normalize(rotation);
        InputChanged();
    }

    // A body that joins later looks at its pending input when it joins.
    private void InputChanged()
    {
        if (Entry is { } e) e.InputPending = true;
        else if (Parked) World!.Unpark(this);
    }

    /// <summary>
    /// Whether the body has come to rest and is skipped by the simulation until something wakes it; a kinematic body
    /// without colliders is always skipped (it is kept out of the library's world) and reads as asleep.
    /// </summary>
    public bool IsSleeping => World is not null && World.IsSleeping(this);

    /// <summary>Wakes the body if it sleeps.</summary>
    public void WakeUp() => World?.WakeUp(this);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    protected internal override void OnCreate()
    {
        World = null;
        Entry = null;
        Parked = false;
        KeptIn = false;
        Queued = false;
        AccumulatedAcceleration = Vector3.Zero;
        MoveTargetPosition = null;
        MoveTargetRotation = null;
    }

    protected internal override void OnEnable()
    {
        World ??= Runtime.Get<PhysicsWorld>();
        World?.RigidbodyActivated(this);
    }

    protected internal override void OnDisable() => World?.RigidbodyDeactivated(this);
}
