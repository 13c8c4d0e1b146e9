using System.Numerics;
using Deadlane.Engine.Core;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Deadlane.Engine.Physics.World;

/// <summary>
/// The bodies of one physics world and the shapes on them: one <see cref="BodyEntry"/> per rigid body (with the
/// colliders on its object and on descendants without a body of their own) and one per static collider.
/// Colliders and bodies that were activated, deactivated or changed wait here until <see cref="Apply"/> (the
/// world's safe point) adds and removes bodies, moves colliders to the body they now belong to and rebuilds
/// the shapes, centre of mass, mass and inertia of every body whose colliders changed.
/// </summary>
internal sealed class BodyRegistry
{
    private readonly JWorld world;
    private readonly GameRuntime runtime;
    private readonly JointSet joints;
    private readonly List<Collider> dirtyColliders = new();
    /// <summary>Colliders whose shape settings changed: their shapes are made again even if they stay on their body.</summary>
    private readonly HashSet<Collider> reshaped = new();
    private readonly List<Rigidbody> dirtyBodies = new();
    private readonly List<Collider> gathered = new();
    /// <summary>Bodies that may have lost their last collider or become kinematic: looked at for parking once colliders are placed.</summary>
    private readonly List<BodyEntry> parkChecks = new();
    private int parkedCount;
    private int nextColliderSerial;
    private int nextBodySerial;
    private int shapePass;
    private bool bodyOrderDirty;

    public BodyRegistry(JWorld world, GameRuntime runtime, JointSet joints)
    {
        this.world = world;
        this.runtime = runtime;
        this.joints = joints;
    }

    /// <summary>One body per static collider, in the order they joined.</summary>
    public readonly List<BodyEntry> Statics = new();

    /// <summary>One body per rigid body in the world, parents before children (after <see cref="Apply"/>).</summary>
    public readonly List<BodyEntry> Bodies = new();

    /// <summary>Bodies (static ones included) with at least one trigger collider, listed again at every <see cref="Apply"/>.</summary>
    public readonly List<BodyEntry> TriggerEntries = new();

    /// <summary>
    /// Bodies whose shapes were made again (new, changed or with colliders come or gone) or whose colliders were
    /// switched off and on, since the world last took them: their trigger pairs are looked at again around them, as
    /// around bodies that moved.
    /// </summary>
    public readonly List<BodyEntry> Changed = new();

    /// <summary>Colliders left without a body since the world last took them (their body left, or is out of the world): their trigger pairs end.</summary>
    public readonly List<Collider> Unplaced = new();

    /// <summary>Bodies in the world, parked ones counted: to the game a parked body is in the world.</summary>
    public int Count => Statics.Count + Bodies.Count + parkedCount;

    /// <summary>A collider joins: it is numbered on its first activation (the order of trigger calls and query results).</summary>
    public void ColliderActivated(Collider c)
    {
        if (c.Serial == 0) c.Serial = ++nextColliderSerial;
        MarkDirty(c);
    }

    public void ShapeChanged(Collider c)
    {
        reshaped.Add(c);
        MarkDirty(c);
    }

    public void MarkDirty(Collider c)
    {
        if (c.Queued) return;
        c.Queued = true;
        dirtyColliders.Add(c);
    }

    public void MarkDirty(Rigidbody rb)
    {
        if (rb.Queued) return;
        rb.Queued = true;
        dirtyBodies.Add(rb);
    }

    /// <summary>
    /// Bodies that left, then bodies that joined; then every waiting collider goes to its body (or its own static
    /// body), the shapes of changed bodies are rebuilt and their joints' pivots placed again.
    /// </summary>
    public void Apply()
    {
        // A collider that comes on for a parked body brings the body in first.
        for (int i = 0; i < dirtyColliders.Count; i++)
            if (IsLive(dirtyColliders[i]) && OwnerOf(dirtyColliders[i]) is { Parked: true } owner) MarkDirty(owner);
        foreach (var rb in dirtyBodies)
        {
            if (IsLive(rb)) continue;
            SetParked(rb, false);
            rb.KeptIn = false;
            if (rb.Entry is { } leaving) RemoveEntry(leaving);
        }
        foreach (var rb in dirtyBodies)
        {
            if (IsLive(rb) && rb.Entry is null)
            {
                int owned = 0;
                bool park = !rb.KeptIn && CanPark(rb) && !HasLiveCollider(rb, out owned);
                SetParked(rb, park);
                // The record it will come in with is made now, at the load, not at its death.
                if (park) rb.SpareEntry ??= new BodyEntry(rb, owned);
                if (park) continue;
                CreateBodyEntry(rb);
            }
            else if (rb.Entry is { } e) parkChecks.Add(e);
            gathered.Clear();
            rb.SceneObject.GetComponentsInChildren(gathered, includeInactive: true);
            foreach (var c in gathered) MarkDirty(c);
        }
        foreach (var rb in dirtyBodies) rb.Queued = false;
        dirtyBodies.Clear();
        gathered.Clear();
        // Room for every body of the scene, parked ones counted: a ragdoll's bones coming in at a death grow no list.
        Bodies.EnsureCapacity(Bodies.Count + parkedCount);
        TriggerEntries.EnsureCapacity(Count);

        foreach (var c in dirtyColliders) PlaceCollider(c);
        dirtyColliders.Clear();

        // Kinematic bodies left without a collider leave the library's world (their joints with them) until they need it.
        foreach (var e in parkChecks)
        {
            if (e.Body is null || e.Colliders.Count != 0 || e.Component is not { } rb || rb.Entry != e || rb.KeptIn || !CanPark(rb)) continue;
            if (joints.TiesToBusy(e)) continue;
            RemoveEntry(e);
            SetParked(rb, true);
        }
        parkChecks.Clear();

        bool rebuilt = false;
        for (int i = 0; i < Bodies.Count; i++)
        {
            if (!Bodies[i].NeedsRebuild) continue;
            if (!rebuilt) shapePass++;
            rebuilt = true;
            RebuildShapes(Bodies[i]);
            Changed.Add(Bodies[i]);
            Bodies[i].ShapePass = shapePass;
        }
        for (int i = 0; i < Statics.Count; i++)
            if (Statics[i].NeedsRebuild)
            {
                RebuildShapes(Statics[i]);
                Changed.Add(Statics[i]);
            }
        if (rebuilt) joints.PlaceAgainOnRebuilt(shapePass);

        TriggerEntries.Clear();
        AddTriggerEntries(Statics);
        AddTriggerEntries(Bodies);

        if (bodyOrderDirty)
        {
            bodyOrderDirty = false;
            Bodies.Sort(SerialOrder.ParentsFirst);
        }
    }

    public void ApplyMotionType(Rigidbody rb)
    {
        if (rb.Entry is not { } e) return;
        var body = e.Body;
        var type = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        var allowed = rb.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
        // A body that joints can or cannot turn any more changes what its joints' limits have to hold.
        bool retune = body.MotionType != type || body.AllowedMotion != allowed;
        if (body.MotionType != type)
        {
            body.MotionType = type;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        body.AllowedMotion = allowed;
        body.SetActivationState(true);
        if (retune) joints.RetuneOf(e);
    }

    public void ApplyDamping(Rigidbody rb)
    {
        if (rb.Entry is not { } e) return;
        float dt = runtime.Time.FixedDeltaTime;
        e.Body.Damping = (Math.Clamp(rb.Drag * dt, 0f, 1f), Math.Clamp(rb.AngularDrag * dt, 0f, 1f));
    }

    public void MassChanged(Rigidbody rb)
    {
        if (rb.Entry is not { } e) return;
        SetMass(e);
        joints.RetuneOf(e);
    }

    private void AddTriggerEntries(List<BodyEntry> entries)
    {
        foreach (var e in entries)
            foreach (var c in e.Colliders)
                if (c.IsTrigger)
                {
                    TriggerEntries.Add(e);
                    break;
                }
    }

    private static bool IsLive(Component c) => c.IsActive && !c.IsDestroyed;

    /// <summary>
    /// Whether a live body may stay out of the library's world: kinematic and with no move waiting. It then cannot
    /// touch anything, nothing can hit it and its joints hold nothing, so placing it every step would be wasted; it
    /// comes in at its object's pose when a collider of its comes on, it stops being kinematic or it is moved.
    /// </summary>
    private static bool CanPark(Rigidbody rb) =>
        rb.IsKinematic && !rb.MoveTargetPosition.HasValue && !rb.MoveTargetRotation.HasValue;

    /// <summary>
    /// Whether a joint to this body would hold nothing: the world, a parked body, or one in the world that could be
    /// parked. A joint between two such bodies is kept out with them; a joint to any other body is made.
    /// </summary>
    public static bool IsIdle(Rigidbody? rb) =>
        rb is null || rb.Parked || !IsLive(rb) || (rb.Entry is { } e && e.Colliders.Count == 0 && CanPark(rb));

    /// <summary>A parked body jointed to a busy one comes in at once (within this safe point) and stays in.</summary>
    public void KeepIn(Rigidbody rb)
    {
        rb.KeptIn = true;
        MarkDirty(rb);
    }

    /// <summary>Whether a collider of the body's own is on; <paramref name="owned"/> counts them, on or off.</summary>
    private bool HasLiveCollider(Rigidbody rb, out int owned)
    {
        gathered.Clear();
        rb.SceneObject.GetComponentsInChildren(gathered, includeInactive: true);
        bool any = false;
        owned = 0;
        foreach (var c in gathered)
        {
            if (OwnerOf(c) != rb) continue;
            owned++;
            if (IsLive(c)) any = true;
        }
        gathered.Clear();
        return any;
    }

    private void SetParked(Rigidbody rb, bool parked)
    {
        if (rb.Parked == parked) return;
        rb.Parked = parked;
        parkedCount += parked ? 1 : -1;
    }

    private static Rigidbody? OwnerOf(Collider c)
    {
        for (Transform? t = c.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Rigidbody>() is { } rb) return rb;
        return null;
    }

    private void PlaceCollider(Collider c)
    {
        c.Queued = false;
        bool shapeChanged = reshaped.Remove(c);
        BodyEntry? desired = null;
        bool wantsStatic = false;
        if (IsLive(c))
        {
            var owner = OwnerOf(c);
            if (owner is null) wantsStatic = true;
            else desired = owner.Entry; // null while its body is out of the world: the collider waits
        }
        if (c.Entry is { } current)
        {
            bool stays = !shapeChanged && (wantsStatic ? current.Component is null : current == desired);
            // Switched off and on again between steps: its shape stays, its pairs are looked at again.
            if (stays)
            {
                Changed.Add(current);
                return;
            }
            Detach(c);
        }
        if (wantsStatic) desired = CreateStaticEntry(c);
        if (desired is null)
        {
            if (c.TouchingKeys is { Count: > 0 }) Unplaced.Add(c);
            return;
        }
        desired.Colliders.Add(c);
        desired.NeedsRebuild = true;
        c.Entry = desired;
    }

    private void Detach(Collider c)
    {
        var e = c.Entry!;
        c.Entry = null;
        c.Shape = null;
        if (e.Component is null)
        {
            // A static collider's body is its own.
            e.Colliders.Clear();
            RemoveEntry(e);
            return;
        }
        e.Colliders.Remove(c);
        e.NeedsRebuild = true;
        if (e.Colliders.Count == 0) parkChecks.Add(e);
    }

    private BodyEntry CreateStaticEntry(Collider c)
    {
        var body = world.CreateRigidBody();
        var e = new BodyEntry(body, null, c.SceneObject, ++nextBodySerial, Depth(c.SceneObject));
        body.Tag = e;
        body.MotionType = MotionType.Static;
        Statics.Add(e);
        return e;
    }

    private void CreateBodyEntry(Rigidbody rb)
    {
        var body = world.CreateRigidBody();
        BodyEntry e;
        if (rb.SpareEntry is { } spare)
        {
            rb.SpareEntry = null;
            e = spare;
            e.Enter(body, ++nextBodySerial, Depth(rb.SceneObject));
        }
        else e = new BodyEntry(body, rb, rb.SceneObject, ++nextBodySerial, Depth(rb.SceneObject));
        body.Tag = e;
        rb.Entry = e;
        var t = rb.Transform;
        body.Position = J.V(t.Position);
        body.Orientation = J.Q(t.Rotation);
        body.AffectedByGravity = rb.UseGravity;
        body.EnableCcd = rb.ContinuousCollision;
        ApplyMotionType(rb);
        ApplyDamping(rb);
        if (!rb.IsKinematic)
        {
            body.Velocity = J.V(rb.PendingVelocity);
            body.AngularVelocity = J.V(rb.PendingAngularVelocity);
        }
        rb.PendingVelocity = rb.PendingAngularVelocity = Vector3.Zero;
        e.NeedsRebuild = true;
        e.InputPending = true;
        Bodies.Add(e);
        bodyOrderDirty = true;
    }

    /// <summary>Takes a body out of the world and drops every reference to it (its joints first).</summary>
    private void RemoveEntry(BodyEntry e)
    {
        joints.DetachFrom(e);
        foreach (var c in e.Colliders)
        {
            c.Entry = null;
            c.Shape = null;
            MarkDirty(c);
        }
        e.Colliders.Clear();
        e.Shapes.Clear();
        if (e.Component is { } rb)
        {
            rb.Entry = null;
            Bodies.Remove(e);
        }
        else
        {
            Statics.Remove(e);
        }
        world.Remove(e.Body);
        e.Body = null!;
    }

    /// <summary>Rebuilds a body's shapes from its colliders: centre of mass, shape placement, mass and inertia.</summary>
    private static void RebuildShapes(BodyEntry e)
    {
        e.NeedsRebuild = false;
        var body = e.Body;
        foreach (var s in e.Shapes) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        e.Shapes.Clear();
        e.Colliders.Sort(SerialOrder.BySerial);

        var ownerTransform = e.Owner.Transform;
        Vector3 ownerPos = ownerTransform.Position;
        Quaternion ownerRot = ownerTransform.Rotation;
        Quaternion inverse = Quaternion.Inverse(ownerRot);

        Vector3 com = Vector3.Zero;
        if (e.Component is not null)
        {
            float volume = 0f;
            Vector3 weighted = Vector3.Zero;
            foreach (var c in e.Colliders)
            {
                if (c.IsTrigger) continue;
                float v = c.Volume(Vector3.Abs(c.Transform.LossyScale));
                weighted += LocalCenter(c, ownerPos, inverse) * v;
                volume += v;
            }
            if (volume > 0f) com = weighted / volume;
        }
        e.CenterOfMass = com;

        body.Position = J.V(ownerPos + Vector3.Transform(com, ownerRot));
        body.Orientation = J.Q(ownerRot);
        e.SyncedPosition = ownerPos;
        e.SyncedRotation = ownerRot;
        e.WrittenPosition = body.Position;
        e.WrittenOrientation = body.Orientation;
        e.Root = null;

        foreach (var c in e.Colliders)
        {
            Vector3 scale = Vector3.Abs(c.Transform.LossyScale);
            Quaternion localRot = Quaternion.Normalize(inverse * c.Transform.Rotation * c.ShapeRotation);
            JVector translation = J.V(LocalCenter(c, ownerPos, inverse) - com);
            JMatrix rotation = JMatrix.CreateFromQuaternion(J.Q(localRot));
            var shape = new ColliderShape(c, c.CreateShape(scale), translation, rotation) { KnownLayer = c.Layer };
            c.Shape = shape;
            e.Shapes.Add(shape);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }
        if (e.Component is not null) SetMass(e);
        // The library keeps a static body awake once shapes are added to it, and the pairs of two awake proxies
        // stay in its broad phase's list, looked at every step: asleep, static volumes inside each other cost
        // nothing once the list has let go of their pairs.
        else body.SetActivationState(false);
    }

    private static Vector3 LocalCenter(Collider c, Vector3 ownerPos, Quaternion inverseOwnerRot) =>
        Vector3.Transform(c.Transform.TransformPoint(c.Center) - ownerPos, inverseOwnerRot);

    /// <summary>The component's mass spread by the solid shapes' volumes; a body of triggers only gets a small round inertia.</summary>
    private static void SetMass(BodyEntry e)
    {
        float mass = e.Component!.Mass;
        float unitMass = 0f;
        JSymmetricMatrix inertia = JSymmetricMatrix.Zero;
        foreach (var s in e.Shapes)
        {
            if (s.Owner.IsTrigger) continue;
            s.CalculateMassInertia(out JSymmetricMatrix si, out _, out float sm);
            inertia += si;
            unitMass += sm;
        }
        inertia = unitMass > 0f ? inertia * (mass / unitMass) : JSymmetricMatrix.Identity * (0.004f * mass);
        try { e.Body.SetMassInertia(inertia, mass); }
        catch (ArgumentException)
        {
            // A shape too thin for its length (a long box at the size limit) has an inertia float arithmetic cannot
            // invert; the body still moves, turning like a ball of the same mass.
            DebugLog.Warning($"{e.Component}: its shapes are too long for their thickness to turn true; it turns like a ball");
            e.Body.SetMassInertia(JSymmetricMatrix.Identity * (0.4f * mass), mass);
        }
    }

    private static int Depth(SceneObject obj)
    {
        int depth = 0;
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent) depth++;
        return depth;
    }
}
