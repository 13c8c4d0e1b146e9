using System.Numerics;
using Deadlane.Engine.Core;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.SceneModel;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Deadlane.Engine.Physics;

/// <summary>
/// The physics service: rigid bodies, colliders, trigger volumes, joints and queries over one physics
/// world per runtime, gravity (0, -9.81, 0). Installed with <see cref="Install"/>; colliders, bodies and
/// joints join it when they are activated and leave it when they are deactivated or destroyed.
/// <para>Hook order in every fixed step (1/50 s, from the runtime's fixed-step stage): the components'
/// fixed-step hooks; then <see cref="StepWorld"/>: pending changes are applied, static and kinematic
/// bodies are placed where their objects are (kinematic moves become velocities for this step), the
/// world advances one step on this thread in its deterministic solve mode (a seeded run repeats
/// exactly), joints are projected, and dynamic bodies write their poses back to their objects, parents
/// before children; then trigger overlaps are found; then <see cref="DispatchTriggers"/> calls
/// <c>OnTriggerExit</c> and <c>OnTriggerEnter</c>. A step costs what changed: poses are compared only in
/// object trees that changed since the last step, only bodies that were awake, moved or projected write
/// back (and dynamic bodies whose objects a parent's write carried off them put them back), and trigger pairs are looked for only around colliders whose bodies moved (every pair again after
/// bodies, colliders or joints joined or left, or layers or the collision matrix changed). Pairs are looked for a body
/// at a time, and a body's own colliders are left out before any pair is made (<see cref="BodyPairSweep"/>): a
/// body of n colliders inside each other costs about n log n plus the pairs it can really enter, not n squared.</para>
/// <para>Triggers: a pair enters when two enabled colliders on active objects, of layers that collide,
/// on different bodies, begin to overlap and at least one of them is a trigger (a collider that starts
/// inside a trigger enters on the first step). The pair exits when they stop overlapping for any reason:
/// they moved apart, a collider was disabled, its object was deactivated or destroyed, its body left the
/// world, or the layers stopped colliding. Each entry and exit goes to every active component of both
/// colliders' objects and, for a collider of a compound body on another object, also to the body's
/// object; <c>other</c> is always the other collider. They are delivered after the world step, exits
/// first, then entries, each in the order of the colliders' creation serials (lower serial of the pair
/// first, then the higher), so a run repeats exactly. An exit caused between steps (a disable, a
/// destruction) is delivered after the next world step.</para>
/// <para>Safe point: the physics library crashes the process when a removed body is touched, so bodies,
/// shapes and joints are added and removed only when pending changes are applied: at the start of a step
/// or of a query, or when a body's velocity is read or set, always on the main thread and never inside the
/// world step; every reference to a removed body is dropped at once. Queries see bodies where the last
/// step (or their joining) left them.</para>
/// </summary>
public sealed class PhysicsWorld : IPhysicsStepper
{
    public const float DefaultGravity = -9.81f;

    /// <summary>
    /// Joint limits are critically damped springs whose frequency is this share of the fixed step rate (12.5 Hz at
    /// 50 steps a second), whatever the bones weigh: about the stiffest a soft constraint is solved steadily at,
    /// and soft enough that a limit held by a load stays engaged. Stiffer springs correct so hard per step that a
    /// light bone between two heavy ones (a dog's neck) is thrown back and forth.
    /// </summary>
    public const float JointLimitFrequencyPerStepRate = 0.25f;
    public const float JointLimitDampingRatio = 1f;

    private readonly GameRuntime runtime;
    private readonly World world;
    private readonly List<BodyEntry> staticEntries = new();
    private readonly List<BodyEntry> bodyEntries = new();
    private readonly List<Collider> dirtyColliders = new();
    private readonly List<Rigidbody> dirtyBodies = new();
    private readonly List<CharacterJoint> dirtyJoints = new();
    private readonly List<CharacterJoint> waitingJoints = new();
    private readonly List<CharacterJoint> builtJoints = new();
    /// <summary>Bodies (static ones included) with at least one trigger collider: where the full trigger pass looks from.</summary>
    private readonly List<BodyEntry> triggerEntries = new();
    private readonly BodyPairSweep sweep = new();
    private readonly HashSet<long> jointedPairs = new();
    private readonly Dictionary<long, TriggerPair> touching = new();
    private readonly HashSet<long> seenPairs = new();
    private readonly List<long> scratchKeys = new();
    private readonly List<TriggerEvent> pendingEvents = new();
    private readonly List<TriggerEvent> dispatching = new();
    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly List<Component> receivers = new();
    private readonly List<Collider> gathered = new();
    private readonly List<BodyEntry> movedEntries = new();
    private readonly List<CharacterJoint> coldJoints = new();
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private int rayMask;
    private bool rayHitsTriggers;
    private bool structureDirty;
    private bool bodyOrderDirty;
    private int nextColliderSerial;
    private int nextBodySerial;
    private int stepStamp;
    private int shapePass;
    private bool triggersNeedFullPass = true;
    private bool projectionPending;
    private bool coldJointsDirty;
    private int knownMatrixVersion = -1;

    private static readonly Comparison<Collider> BySerial = static (a, b) => a.Serial.CompareTo(b.Serial);
    private static readonly Comparison<BodyEntry> ParentsFirst = static (a, b) =>
        a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Serial.CompareTo(b.Serial);
    private static readonly Comparison<TriggerEvent> EventOrder = static (a, b) =>
    {
        if (a.Enter != b.Enter) return a.Enter ? 1 : -1;
        int c = a.A.Serial.CompareTo(b.A.Serial);
        return c != 0 ? c : a.B.Serial.CompareTo(b.B.Serial);
    };

    private PhysicsWorld(GameRuntime runtime)
    {
        this.runtime = runtime;
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0f, DefaultGravity, 0f),
            // There are no triangle meshes here, so the library's default contact filter has nothing to do.
            NarrowPhaseFilter = null,
        };
        world.BroadPhaseFilter = new ContactFilter(this);
        rayPre = RayPre;
        rayPost = RayPost;
    }

    /// <summary>
    /// Creates the physics service of <paramref name="runtime"/> (or returns the one it has), makes it the
    /// runtime's physics stepper and registers it as a service; what is already active in the scene joins.
    /// </summary>
    public static PhysicsWorld Install(GameRuntime runtime)
    {
        if (runtime.Get<PhysicsWorld>() is { } existing) return existing;
        var physics = new PhysicsWorld(runtime);
        runtime.Physics = physics;
        runtime.Register(physics);
        if (runtime.Scenes.ActiveScene is { IsLive: true } scene)
        {
            foreach (var rb in scene.FindObjectsOfType<Rigidbody>()) { rb.World = physics; physics.RigidbodyActivated(rb); }
            foreach (var c in scene.FindObjectsOfType<Collider>()) { c.World = physics; physics.ColliderActivated(c); }
            foreach (var j in scene.FindObjectsOfType<CharacterJoint>()) { j.World = physics; physics.JointActivated(j); }
        }
        return physics;
    }

    /// <summary>The physics service of a runtime; an error when none is installed.</summary>
    public static PhysicsWorld Of(GameRuntime runtime) => runtime.Require<PhysicsWorld>();

    /// <summary>Which layers collide; everything collides with everything unless told otherwise.</summary>
    public LayerCollisionMatrix CollisionMatrix { get; } = new();

    public Vector3 Gravity
    {
        get => J.V(world.Gravity);
        set => world.Gravity = J.V(value);
    }

    /// <summary>Bodies in the world now: one per rigid body, one per static collider (pending changes applied).</summary>
    public int BodyCount
    {
        get
        {
            ApplyPendingChanges();
            return staticEntries.Count + bodyEntries.Count;
        }
    }

    // ----- queries -----

    /// <summary>How much farther than asked a ray is cast, per metre of its length (at least one metre's worth).</summary>
    private const float RaySlack = 1e-3f;

    /// <summary>
    /// Casts a ray and reports the nearest collider on <paramref name="layerMask"/> that it enters within
    /// <paramref name="maxDistance"/>, that distance included (infinity for no limit). Trigger volumes are skipped unless
    /// <paramref name="hitTriggers"/>; a collider that contains the origin is not hit. The hit's object is
    /// the collider's rigid body's object when it has one.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask layerMask, out RaycastHit hit, bool hitTriggers = false)
    {
        hit = default;
        float length = direction.Length();
        if (length < 1e-6f || !(maxDistance > 0f)) return false;
        ApplyPendingChanges();
        Vector3 dir = direction / length;
        rayMask = layerMask.Value;
        rayHitsTriggers = hitTriggers;
        // The library keeps only hits strictly nearer than its limit and skips colliders whose exact bounding box
        // starts beyond it, while its distance to a round shape comes out a little short of that box. A ray exactly
        // as long as a distance it reported would then miss the very collider: cast a little farther, keep what
        // lies within maxDistance (the nearest hit beyond it means there is none within).
        bool found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.RayCast(J.V(origin), J.V(dir), rayPre, rayPost, out var proxy, out var normal, out float lambda)
            : world.DynamicTree.RayCast(J.V(origin), J.V(dir), maxDistance + RaySlack * MathF.Max(1f, maxDistance), rayPre, rayPost, out proxy, out normal, out lambda);
        if (!found || lambda > maxDistance || proxy is not ColliderShape shape) return false;
        var collider = shape.Owner;
        Vector3 n = J.V(normal);
        float nl = n.Length();
        hit = new RaycastHit
        {
            Point = origin + dir * lambda,
            Normal = nl > 0f ? n / nl : Vector3.Zero,
            Distance = lambda,
            Collider = collider,
            Rigidbody = collider.AttachedRigidbody,
            SceneObject = collider.BodyObject,
        };
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask layerMask) =>
        Raycast(origin, direction, maxDistance, layerMask, out _);

    /// <summary>
    /// Puts into <paramref name="results"/> (cleared first) every collider on <paramref name="layerMask"/>
    /// that touches the sphere, trigger volumes included unless <paramref name="includeTriggers"/> is
    /// false, in the order of the colliders' creation serials. Returns how many there are.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, LayerMask layerMask, List<Collider> results, bool includeTriggers = true)
    {
        results.Clear();
        if (!(radius >= 0f) || float.IsInfinity(radius)) return 0;
        ApplyPendingChanges();
        var box = new JBoundingBox(J.V(center - new Vector3(radius)), J.V(center + new Vector3(radius)));
        candidates.Clear();
        world.DynamicTree.Query(candidates, box);
        var sphere = new SupportPrimitives.Sphere(radius);
        JQuaternion identity = JQuaternion.Identity;
        JVector position = J.V(center);
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not ColliderShape shape || !Accepts(shape, layerMask.Value, includeTriggers)) continue;
            var body = shape.RigidBody;
            if (NarrowPhase.Overlap(sphere, shape, identity, body.Orientation, position, body.Position))
                results.Add(shape.Owner);
        }
        candidates.Clear();
        if (results.Count > 1) results.Sort(BySerial);
        return results.Count;
    }

    /// <summary>Whether the shapes of two colliders in the world overlap now.</summary>
    public bool AreTouching(Collider a, Collider b)
    {
        ApplyPendingChanges();
        if (a.Shape is null || b.Shape is null || !a.IsActive || !b.IsActive) return false;
        return ShapesOverlap(a.Shape, b.Shape);
    }

    private bool RayPre(IDynamicTreeProxy proxy) => proxy is ColliderShape shape && Accepts(shape, rayMask, rayHitsTriggers);

    // The library reports a zero normal when the ray starts inside the shape; such a ray never crosses its surface.
    private static bool RayPost(DynamicTree.RayCastResult result) => !MathHelper.IsZero(result.Normal);

    private static bool Accepts(ColliderShape shape, int mask, bool includeTriggers)
    {
        var c = shape.Owner;
        return c.IsActive && c.Shape == shape && (mask & (1 << c.Layer)) != 0 && (includeTriggers || !c.IsTrigger);
    }

    private static bool ShapesOverlap(ColliderShape a, ColliderShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        return NarrowPhase.Overlap(a, b, ba.Orientation, bb.Orientation, ba.Position, bb.Position);
    }

    // ----- the fixed step -----

    public void StepWorld(float dt)
    {
        stepStamp++;
        ApplyPendingChanges();
        PlaceBodies(dt);
        // Bodies awake before the step may fall asleep in it, and bodies woken in it stay awake after it:
        // between the two every body the step moved is seen.
        MarkAwakeBodies();
        world.Step(dt, multiThread: false);
        MarkAwakeBodies();
        ProjectJoints();
        WriteBackBodies();
        FindTriggerPairs();
        movedEntries.Clear();
    }

    private void MarkAwakeBodies()
    {
        var awake = world.RigidBodies.Active;
        for (int i = 0; i < awake.Length; i++)
            if (awake[i].Tag is BodyEntry e) MarkMoved(e);
    }

    private void MarkMoved(BodyEntry e)
    {
        if (e.MovedStamp == stepStamp) return;
        e.MovedStamp = stepStamp;
        movedEntries.Add(e);
    }

    /// <summary>Whether anything in the owner's tree changed since the pose was last compared.</summary>
    private static bool TreeChanged(BodyEntry e) => e.Root is not { } root || root.HierarchyVersion != e.RootVersion;

    /// <summary>Remembers the tree as compared now; a layer that changed in it sends the trigger pass over every pair.</summary>
    private void RememberTree(BodyEntry e)
    {
        var root = e.Owner.Transform.Root;
        e.Root = root;
        e.RootVersion = root.HierarchyVersion;
        foreach (var c in e.Colliders)
        {
            if (c.KnownLayer == c.Layer) continue;
            c.KnownLayer = c.Layer;
            triggersNeedFullPass = true;
        }
    }

    public void DispatchTriggers()
    {
        if (pendingEvents.Count == 0) return;
        dispatching.AddRange(pendingEvents);
        pendingEvents.Clear();
        dispatching.Sort(EventOrder);
        for (int i = 0; i < dispatching.Count; i++)
        {
            var e = dispatching[i];
            Deliver(e.A.SceneObject, e.BodyA, e.B, e.Enter);
            Deliver(e.B.SceneObject, e.BodyB, e.A, e.Enter);
        }
        dispatching.Clear();
    }

    private void Deliver(SceneObject own, SceneObject? body, Collider other, bool enter)
    {
        DeliverTo(own, other, enter);
        if (body is not null && body != own) DeliverTo(body, other, enter);
    }

    private void DeliverTo(SceneObject target, Collider other, bool enter)
    {
        if (target.IsDestroyed) return;
        // A handler may add or remove components; walk a copy.
        receivers.AddRange(target.Components);
        for (int i = 0; i < receivers.Count; i++)
        {
            var c = receivers[i];
            if (!c.IsActive) continue;
            try
            {
                if (enter) c.OnTriggerEnter(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception e)
            {
                ComponentFaults.Report(c, enter ? "OnTriggerEnter" : "OnTriggerExit", e);
            }
        }
        receivers.Clear();
    }

    /// <summary>Before the step: static and kinematic bodies go where their objects are; forces and kinematic moves become velocities.</summary>
    private void PlaceBodies(float dt)
    {
        for (int i = 0; i < staticEntries.Count; i++)
        {
            var e = staticEntries[i];
            if (!TreeChanged(e)) continue;
            var t = e.Owner.Transform;
            Vector3 pos = t.Position;
            Quaternion rot = t.Rotation;
            if (pos != e.SyncedPosition || rot != e.SyncedRotation) Teleport(e, pos, rot, keepVelocity: false);
            RememberTree(e);
        }
        for (int i = 0; i < bodyEntries.Count; i++)
        {
            var e = bodyEntries[i];
            bool treeChanged = TreeChanged(e);
            if (!treeChanged && !e.InputPending) continue;
            e.InputPending = false;
            if (treeChanged) RememberTree(e);
            var rb = e.Component!;
            var t = e.Owner.Transform;
            Vector3 pos = t.Position;
            Quaternion rot = t.Rotation;
            bool moved = pos != e.SyncedPosition || rot != e.SyncedRotation;
            bool hasMove = rb.MoveTargetPosition.HasValue || rb.MoveTargetRotation.HasValue;
            if (rb.IsKinematic)
            {
                if (hasMove) DriveKinematic(e, rb.MoveTargetPosition ?? pos, rb.MoveTargetRotation ?? rot, dt);
                else if (moved) Teleport(e, pos, rot, keepVelocity: false);
            }
            else
            {
                if (hasMove)
                {
                    pos = rb.MoveTargetPosition ?? pos;
                    rot = rb.MoveTargetRotation ?? rot;
                    moved = true;
                }
                if (moved) Teleport(e, pos, rot, keepVelocity: true);
                if (rb.AccumulatedAcceleration != Vector3.Zero)
                {
                    e.Body.Velocity += J.V(rb.AccumulatedAcceleration * dt);
                    e.Body.SetActivationState(true);
                }
            }
            rb.AccumulatedAcceleration = Vector3.Zero;
            rb.MoveTargetPosition = null;
            rb.MoveTargetRotation = null;
        }
        if (coldJointsDirty)
        {
            coldJointsDirty = false;
            coldJoints.Clear();
            foreach (var j in builtJoints)
                if (!j.EnablePreprocessing) coldJoints.Add(j);
        }
        for (int i = 0; i < coldJoints.Count; i++)
            foreach (var c in coldJoints[i].Constraints!) c.ResetWarmStart();
    }

    /// <summary>A kinematic move: the velocities that carry the body to the target pose in one step.</summary>
    private void DriveKinematic(BodyEntry e, Vector3 targetPosition, Quaternion targetRotation, float dt)
    {
        MarkMoved(e);
        var body = e.Body;
        Vector3 targetCenter = targetPosition + Vector3.Transform(e.CenterOfMass, targetRotation);
        body.Velocity = J.V((targetCenter - J.V(body.Position)) / dt);
        Quaternion delta = Quaternion.Normalize(targetRotation * Quaternion.Conjugate(J.Q(body.Orientation)));
        if (delta.W < 0f) delta = Quaternion.Negate(delta);
        float sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        Vector3 omega = Vector3.Zero;
        if (sinHalf > 1e-7f)
        {
            float angle = 2f * MathF.Atan2(sinHalf, delta.W);
            omega = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
        }
        body.AngularVelocity = J.V(omega);
        e.MovedThisStep = true;
    }

    private void Teleport(BodyEntry e, Vector3 position, Quaternion rotation, bool keepVelocity)
    {
        MarkMoved(e);
        var body = e.Body;
        body.Position = J.V(position + Vector3.Transform(e.CenterOfMass, rotation));
        body.Orientation = J.Q(rotation);
        if (!keepVelocity && body.MotionType == MotionType.Kinematic)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        e.SyncedPosition = position;
        e.SyncedRotation = rotation;
        e.WrittenPosition = body.Position;
        e.WrittenOrientation = body.Orientation;
    }

    /// <summary>After the step: joints whose anchors drifted apart too far snap their body back.</summary>
    private void ProjectJoints()
    {
        // A gap changes only when one of the joint's bodies moved.
        if (movedEntries.Count == 0 && !projectionPending) return;
        projectionPending = false;
        for (int i = 0; i < builtJoints.Count; i++)
        {
            var j = builtJoints[i];
            if (!j.EnableProjection) continue;
            if (!j.ProjectionPending && j.Body2!.MovedStamp != stepStamp && (j.Body1 is not { } moved1 || moved1.MovedStamp != stepStamp)) continue;
            j.ProjectionPending = false;
            if (j.Body2!.Component!.IsKinematic) continue;
            var b2 = j.Body2.Body;
            JVector a1 = j.Body1 is { } e1 ? e1.Body.Position + JVector.Transform(J.V(j.LocalAnchor1), e1.Body.Orientation) : J.V(j.LocalAnchor1);
            JVector a2 = b2.Position + JVector.Transform(J.V(j.LocalAnchor2), b2.Orientation);
            JVector gap = a1 - a2;
            float limit = MathF.Max(0f, j.ProjectionDistance);
            if (gap.LengthSquared() > limit * limit)
            {
                b2.Position += gap;
                MarkMoved(j.Body2);
            }
        }
    }

    /// <summary>
    /// Dynamic bodies and kinematic bodies that moved write their objects' poses, parents before children. A
    /// dynamic body under another one (a bone under its parent bone) is carried off its own pose when the parent
    /// writes; it writes its pose again even if its body did not move, so that the next step does not take the
    /// shift for a move by hand (which would teleport the body, wake its island and keep a resting ragdoll awake).
    /// </summary>
    private void WriteBackBodies()
    {
        if (movedEntries.Count == 0) return;
        for (int i = 0; i < bodyEntries.Count; i++)
        {
            var e = bodyEntries[i];
            var rb = e.Component!;
            // Nothing but this pass writes transforms between placing the bodies and here: a tree that changed since
            // was changed by a write above this entry.
            bool carried = !rb.IsKinematic && TreeChanged(e);
            // A body that was asleep all step, was not moved by hand and was not projected still has the pose it wrote.
            if (e.MovedStamp != stepStamp && !carried) continue;
            var body = e.Body;
            if (!rb.IsKinematic || e.MovedThisStep)
            {
                JVector p = body.Position;
                JQuaternion o = body.Orientation;
                var t = e.Owner.Transform;
                // A body driven to a pose is written even where it was already: a parent written just before may
                // have carried its object away (a bone pinned by its moves under a falling pelvis).
                bool write = !p.Equals(e.WrittenPosition) || !o.Equals(e.WrittenOrientation) || e.MovedThisStep;
                if (!write && carried) write = t.Position != e.SyncedPosition || t.Rotation != e.SyncedRotation;
                if (write)
                {
                    Quaternion rot = Quaternion.Normalize(J.Q(o));
                    t.Rotation = rot;
                    t.Position = J.V(p) - Vector3.Transform(e.CenterOfMass, rot);
                    // Remember what the transform reads back, so the next step sees no hand-made move.
                    e.SyncedPosition = t.Position;
                    e.SyncedRotation = t.Rotation;
                    e.WrittenPosition = p;
                    e.WrittenOrientation = o;
                }
            }
            if (e.MovedThisStep)
            {
                // A kinematic body keeps its velocity in the library; ours stops where it was sent.
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                e.MovedThisStep = false;
            }
        }
    }

    private void FindTriggerPairs()
    {
        if (knownMatrixVersion != CollisionMatrix.Version)
        {
            knownMatrixVersion = CollisionMatrix.Version;
            triggersNeedFullPass = true;
        }
        if (triggersNeedFullPass)
        {
            triggersNeedFullPass = false;
            FindAllTriggerPairs();
        }
        else if (movedEntries.Count > 0)
        {
            FindTriggerPairsOfMoved();
        }
    }

    /// <summary>Every pair again: after bodies, colliders or joints joined or left, or layers changed.</summary>
    private void FindAllTriggerPairs()
    {
        seenPairs.Clear();
        for (int i = 0; i < triggerEntries.Count; i++)
        {
            GatherPairs(triggerEntries[i], ownTriggersOnly: true);
            var pairs = sweep.Pairs;
            for (int k = 0; k < pairs.Count; k++)
            {
                var (shape, otherShape) = pairs[k];
                var t = shape.Owner;
                var o = otherShape.Owner;
                // Two triggers meet once: from the one created first.
                if (o.IsTrigger && o.Serial < t.Serial) continue;
                if (o.SceneObject == t.SceneObject) continue;
                if (!CollisionMatrix.Collides(t.Layer, o.Layer)) continue;
                if (!ShapesOverlap(shape, otherShape)) continue;
                long key = PairKey(t, o);
                if (!seenPairs.Add(key) || touching.ContainsKey(key)) continue;
                var pair = TriggerPair.Of(t, o);
                touching.Add(key, pair);
                pendingEvents.Add(pair.Event(enter: true));
            }
        }
        sweep.Clear();
        if (touching.Count == seenPairs.Count) return;
        scratchKeys.Clear();
        foreach (var kv in touching)
            if (!seenPairs.Contains(kv.Key)) scratchKeys.Add(kv.Key);
        foreach (long key in scratchKeys)
        {
            pendingEvents.Add(touching[key].Event(enter: false));
            touching.Remove(key);
        }
        scratchKeys.Clear();
    }

    /// <summary>
    /// Only around the colliders of bodies that moved this step: a pair of two colliders that both stood still
    /// touches exactly as before. Finds the same pairs as <see cref="FindAllTriggerPairs"/> would.
    /// </summary>
    private void FindTriggerPairsOfMoved()
    {
        seenPairs.Clear();
        for (int m = 0; m < movedEntries.Count; m++)
        {
            GatherPairs(movedEntries[m], ownTriggersOnly: false);
            var pairs = sweep.Pairs;
            for (int k = 0; k < pairs.Count; k++)
            {
                var (shape, otherShape) = pairs[k];
                var c = shape.Owner;
                var o = otherShape.Owner;
                if (!c.IsTrigger && !o.IsTrigger) continue;
                if (o.SceneObject == c.SceneObject) continue;
                if (!CollisionMatrix.Collides(c.Layer, o.Layer)) continue;
                long key = PairKey(c, o);
                if (seenPairs.Contains(key)) continue;
                // The full pass tests from the trigger (the one created first when both are): test the same way round.
                bool fromC = c.IsTrigger && (!o.IsTrigger || c.Serial < o.Serial);
                if (!(fromC ? ShapesOverlap(shape, otherShape) : ShapesOverlap(otherShape, shape))) continue;
                seenPairs.Add(key);
                if (touching.ContainsKey(key)) continue;
                var pair = TriggerPair.Of(c, o);
                touching.Add(key, pair);
                pendingEvents.Add(pair.Event(enter: true));
            }
        }
        sweep.Clear();
        scratchKeys.Clear();
        foreach (var kv in touching)
        {
            var p = kv.Value;
            bool moved = (p.A.Entry is { } ea && ea.MovedStamp == stepStamp) || (p.B.Entry is { } eb && eb.MovedStamp == stepStamp);
            if (moved && !seenPairs.Contains(kv.Key)) scratchKeys.Add(kv.Key);
        }
        foreach (long key in scratchKeys)
        {
            pendingEvents.Add(touching[key].Event(enter: false));
            touching.Remove(key);
        }
        scratchKeys.Clear();
    }

    /// <summary>
    /// Leaves in <see cref="sweep"/> the pairs of boxes that touch between the body's active colliders (only its
    /// triggers when asked) and the active colliders of other bodies. The tree is asked once for the whole body,
    /// and its own colliders are dropped from the answer at once: one collider's query would list every other
    /// collider of its body, and a body made of many colliders inside each other would cost their number squared.
    /// </summary>
    private void GatherPairs(BodyEntry entry, bool ownTriggersOnly)
    {
        sweep.Clear();
        bool ownTrigger = false;
        var colliders = entry.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsActive || c.Shape is not { } shape || (ownTriggersOnly && !c.IsTrigger)) continue;
            ownTrigger |= c.IsTrigger;
            sweep.AddOwn(shape);
        }
        if (sweep.OwnCount == 0) return;
        candidates.Clear();
        world.DynamicTree.Query(candidates, sweep.OwnBounds);
        for (int k = 0; k < candidates.Count; k++)
        {
            if (candidates[k] is not ColliderShape otherShape) continue;
            var o = otherShape.Owner;
            if (o.Entry == entry || !o.IsActive || o.Shape != otherShape) continue;
            // Without a trigger of its own, the body pairs only with triggers.
            if (!ownTrigger && !o.IsTrigger) continue;
            sweep.AddOther(otherShape);
        }
        candidates.Clear();
        sweep.FindPairs();
    }

    private static long PairKey(Collider a, Collider b) =>
        a.Serial < b.Serial ? ((long)a.Serial << 32) | (uint)b.Serial : ((long)b.Serial << 32) | (uint)a.Serial;

    private static long PairKey(BodyEntry a, BodyEntry b) =>
        a.Serial < b.Serial ? ((long)a.Serial << 32) | (uint)b.Serial : ((long)b.Serial << 32) | (uint)a.Serial;

    // ----- notifications from the components -----

    internal void ColliderActivated(Collider c)
    {
        if (c.Serial == 0) c.Serial = ++nextColliderSerial;
        MarkDirty(c);
    }

    internal void ColliderDeactivated(Collider c)
    {
        MarkDirty(c);
        EndPairsOf(c);
    }

    internal void ColliderChanged(Collider c)
    {
        c.ShapeDirty = true;
        MarkDirty(c);
    }

    internal void RigidbodyActivated(Rigidbody rb) => MarkDirty(rb);
    internal void RigidbodyDeactivated(Rigidbody rb) => MarkDirty(rb);

    internal void ProjectionChanged(CharacterJoint j)
    {
        j.ProjectionPending = true;
        projectionPending = true;
    }

    /// <summary>Joints that start every step from rest (preprocessing off) are listed again before the next step.</summary>
    internal void PreprocessingChanged() => coldJointsDirty = true;

    internal void JointActivated(CharacterJoint j) => MarkDirty(j);
    internal void JointDeactivated(CharacterJoint j) => MarkDirty(j);
    internal void JointChanged(CharacterJoint j) => MarkDirty(j);

    private void MarkDirty(Collider c)
    {
        structureDirty = true;
        if (c.Dirty) return;
        c.Dirty = true;
        dirtyColliders.Add(c);
    }

    private void MarkDirty(Rigidbody rb)
    {
        structureDirty = true;
        if (!dirtyBodies.Contains(rb)) dirtyBodies.Add(rb);
    }

    private void MarkDirty(CharacterJoint j)
    {
        structureDirty = true;
        if (j.Dirty) return;
        j.Dirty = true;
        dirtyJoints.Add(j);
    }

    /// <summary>A collider that leaves ends every pair it is in; the exits go out after the next step.</summary>
    private void EndPairsOf(Collider c)
    {
        if (touching.Count == 0) return;
        scratchKeys.Clear();
        foreach (var kv in touching)
            if (kv.Value.A == c || kv.Value.B == c) scratchKeys.Add(kv.Key);
        foreach (long key in scratchKeys)
        {
            pendingEvents.Add(touching[key].Event(enter: false));
            touching.Remove(key);
        }
        scratchKeys.Clear();
    }

    // ----- body state for the components -----

    internal Vector3 GetVelocity(Rigidbody rb)
    {
        ApplyPendingChanges();
        return rb.Entry is { } e ? J.V(e.Body.Velocity) : rb.PendingVelocity;
    }

    internal void SetVelocity(Rigidbody rb, Vector3 v)
    {
        ApplyPendingChanges();
        if (rb.Entry is not { } e) { rb.PendingVelocity = v; return; }
        if (rb.IsKinematic) return;
        e.Body.Velocity = J.V(v);
        e.Body.SetActivationState(true);
    }

    internal Vector3 GetAngularVelocity(Rigidbody rb)
    {
        ApplyPendingChanges();
        return rb.Entry is { } e ? J.V(e.Body.AngularVelocity) : rb.PendingAngularVelocity;
    }

    internal void SetAngularVelocity(Rigidbody rb, Vector3 w)
    {
        ApplyPendingChanges();
        if (rb.Entry is not { } e) { rb.PendingAngularVelocity = w; return; }
        if (rb.IsKinematic) return;
        e.Body.AngularVelocity = J.V(w);
        e.Body.SetActivationState(true);
    }

    internal Vector3 GetCenterOfMass(Rigidbody rb)
    {
        ApplyPendingChanges();
        return rb.Entry is { } e ? J.V(e.Body.Position) : rb.Transform.Position;
    }

    internal bool IsSleeping(Rigidbody rb)
    {
        ApplyPendingChanges();
        return rb.Entry is { } e && !e.Body.IsActive;
    }

    internal void WakeUp(Rigidbody rb)
    {
        ApplyPendingChanges();
        rb.Entry?.Body.SetActivationState(true);
    }

    internal void BodyMassChanged(Rigidbody rb)
    {
        if (rb.Entry is not { } e) return;
        SetMass(e);
        RetuneJointsOf(e);
    }

    private void RetuneJointsOf(BodyEntry e)
    {
        for (int i = 0; i < builtJoints.Count; i++)
            if (builtJoints[i].Body1 == e || builtJoints[i].Body2 == e) TuneLimits(builtJoints[i]);
    }

    internal void ApplyMotionType(Rigidbody rb)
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
        if (retune) RetuneJointsOf(e);
    }

    internal void ApplyDamping(Rigidbody rb)
    {
        if (rb.Entry is not { } e) return;
        float dt = runtime.Time.FixedDeltaTime;
        e.Body.Damping = (Math.Clamp(rb.Drag * dt, 0f, 1f), Math.Clamp(rb.AngularDrag * dt, 0f, 1f));
    }

    // ----- applying changes (the safe point) -----

    /// <summary>Adds and removes bodies, shapes and joints for what was activated, deactivated or changed since the last call.</summary>
    internal void ApplyPendingChanges()
    {
        if (!structureDirty) return;
        structureDirty = false;
        triggersNeedFullPass = true;

        // Joints that changed or left come apart first, while their bodies are still valid.
        foreach (var j in dirtyJoints)
        {
            j.Dirty = false;
            if (j.IsBuilt) RemoveJoint(j);
            waitingJoints.Remove(j);
            if (j.IsActive && !j.IsDestroyed) waitingJoints.Add(j);
        }
        dirtyJoints.Clear();

        // Bodies that left, then bodies that joined; their colliders find their new homes below.
        foreach (var rb in dirtyBodies)
            if (!IsLive(rb) && rb.Entry is { } leaving) RemoveEntry(leaving);
        foreach (var rb in dirtyBodies)
        {
            if (IsLive(rb) && rb.Entry is null) CreateBodyEntry(rb);
            gathered.Clear();
            rb.SceneObject.GetComponentsInChildren(gathered, includeInactive: true);
            foreach (var c in gathered) MarkDirty(c);
        }
        dirtyBodies.Clear();
        gathered.Clear();

        foreach (var c in dirtyColliders) PlaceCollider(c);
        dirtyColliders.Clear();
        structureDirty = false;

        bool rebuilt = false;
        for (int i = 0; i < bodyEntries.Count; i++)
        {
            if (!bodyEntries[i].NeedsRebuild) continue;
            if (!rebuilt) shapePass++;
            rebuilt = true;
            RebuildShapes(bodyEntries[i]);
            bodyEntries[i].ShapePass = shapePass;
        }
        for (int i = 0; i < staticEntries.Count; i++)
            if (staticEntries[i].NeedsRebuild) RebuildShapes(staticEntries[i]);
        // A rebuilt body may sit on a new centre of mass: its joints' pivots are placed again on both objects.
        if (rebuilt)
            for (int i = 0; i < builtJoints.Count; i++)
            {
                var j = builtJoints[i];
                if (j.Body2!.ShapePass != shapePass && (j.Body1 is not { } e1 || e1.ShapePass != shapePass)) continue;
                PlaceAnchors(j);
                TuneLimits(j);
            }

        triggerEntries.Clear();
        AddTriggerEntries(staticEntries);
        AddTriggerEntries(bodyEntries);

        if (bodyOrderDirty)
        {
            bodyOrderDirty = false;
            bodyEntries.Sort(ParentsFirst);
        }

        for (int i = waitingJoints.Count - 1; i >= 0; i--)
        {
            var j = waitingJoints[i];
            if (!j.IsActive || j.IsDestroyed) { waitingJoints.RemoveAt(i); continue; }
            if (TryBuildJoint(j)) waitingJoints.RemoveAt(i);
        }
    }

    private void AddTriggerEntries(List<BodyEntry> entries)
    {
        foreach (var e in entries)
            foreach (var c in e.Colliders)
                if (c.IsTrigger)
                {
                    triggerEntries.Add(e);
                    break;
                }
    }

    private static bool IsLive(Component c) => c.IsActive && !c.IsDestroyed;

    private static Rigidbody? OwnerOf(Collider c)
    {
        for (Transform? t = c.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Rigidbody>() is { } rb) return rb;
        return null;
    }

    private void PlaceCollider(Collider c)
    {
        c.Dirty = false;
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
            bool stays = !c.ShapeDirty && (wantsStatic ? current.Component is null : current == desired);
            if (stays) return;
            Detach(c);
        }
        c.ShapeDirty = false;
        if (wantsStatic) desired = CreateStaticEntry(c);
        if (desired is null) return;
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
    }

    private BodyEntry CreateStaticEntry(Collider c)
    {
        var body = world.CreateRigidBody();
        var e = new BodyEntry(body, null, c.SceneObject, ++nextBodySerial, Depth(c.SceneObject));
        body.Tag = e;
        body.MotionType = MotionType.Static;
        staticEntries.Add(e);
        return e;
    }

    private void CreateBodyEntry(Rigidbody rb)
    {
        var body = world.CreateRigidBody();
        var e = new BodyEntry(body, rb, rb.SceneObject, ++nextBodySerial, Depth(rb.SceneObject));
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
        bodyEntries.Add(e);
        bodyOrderDirty = true;
    }

    /// <summary>Takes a body out of the world and drops every reference to it (its joints first).</summary>
    private void RemoveEntry(BodyEntry e)
    {
        for (int i = builtJoints.Count - 1; i >= 0; i--)
        {
            var j = builtJoints[i];
            if (j.Body1 != e && j.Body2 != e) continue;
            RemoveJoint(j);
            if (IsLive(j) && !waitingJoints.Contains(j)) waitingJoints.Add(j);
        }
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
            bodyEntries.Remove(e);
        }
        else
        {
            staticEntries.Remove(e);
        }
        world.Remove(e.Body);
        e.Body = null!;
    }

    /// <summary>Rebuilds a body's shapes from its colliders: centre of mass, shape placement, mass and inertia.</summary>
    private void RebuildShapes(BodyEntry e)
    {
        e.NeedsRebuild = false;
        var body = e.Body;
        foreach (var s in e.Shapes) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        e.Shapes.Clear();
        e.Colliders.Sort(BySerial);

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
            c.KnownLayer = c.Layer;
            Vector3 scale = Vector3.Abs(c.Transform.LossyScale);
            Quaternion localRot = Quaternion.Normalize(inverse * c.Transform.Rotation * c.ShapeRotation);
            JVector translation = J.V(LocalCenter(c, ownerPos, inverse) - com);
            JMatrix rotation = JMatrix.CreateFromQuaternion(J.Q(localRot));
            var shape = new ColliderShape(c, c.CreateShape(scale), translation, rotation);
            c.Shape = shape;
            e.Shapes.Add(shape);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }
        if (e.Component is not null) SetMass(e);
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

    // ----- joints -----

    private bool TryBuildJoint(CharacterJoint j)
    {
        var own = j.SceneObject.GetComponent<Rigidbody>();
        if (own?.Entry is not { } e2) return false;
        BodyEntry? e1 = null;
        if (j.ConnectedBody is { } connected)
        {
            if (connected.Entry is not { } entry) return false;
            if (entry == e2)
            {
                DebugLog.Warning($"{j}: the connected body is the joint's own body; the joint is not made");
                return true;
            }
            e1 = entry;
        }
        var b1 = e1?.Body ?? world.NullBody;
        var b2 = e2.Body;

        // Everything is measured in the reference pose: this object as it stood against the connected one
        // when the joint was set up (a world joint: where it stands now), whatever pose it has been turned to since.
        var t = j.Transform;
        Vector3 ownPosition = t.Position;
        Quaternion ownRotation = t.Rotation;
        Vector3 pivot = t.TransformPoint(j.Anchor);
        if (e1 is not null && !j.HasReference) j.CaptureReference();
        bool referenced = e1 is not null && j.HasReference;
        j.OwnAnchor = Vector3.Transform(pivot - ownPosition, Quaternion.Conjugate(ownRotation));
        j.ConnectedAnchor = referenced ? j.ReferencePosition + Vector3.Transform(j.OwnAnchor, j.ReferenceRotation) : pivot;
        JQuaternion actual = b2.Orientation;
        Quaternion referenceOrientation = referenced ? Quaternion.Normalize(J.Q(b1.Orientation) * j.ReferenceRotation) : J.Q(actual);
        Vector3 referencePivot = J.V(AnchorOnConnected(j, e1));
        bool turned = MathF.Abs(Quaternion.Dot(referenceOrientation, J.Q(actual))) < 1f - 1e-7f;
        // Standing in its reference pose (a rig made at rest) the joint starts from the pose the bodies have now.
        bool inReference = !turned && Vector3.DistanceSquared(referencePivot, pivot) < 1e-8f;

        Vector3 anchor, axis;
        if (inReference)
        {
            anchor = pivot;
            axis = t.TransformDirection(j.Axis);
            axis = axis.LengthSquared() > 1e-10f ? Vector3.Normalize(axis) : Vector3.UnitY;
        }
        else
        {
            // The library measures limits from the pose the bodies have when the constraints start: the own body
            // is turned into the reference pose against the connected body for that moment, then put back.
            if (turned) b2.Orientation = J.Q(referenceOrientation);
            anchor = referencePivot;
            Vector3 localAxis = j.Axis.LengthSquared() > 1e-10f ? Vector3.Normalize(j.Axis) : Vector3.UnitY;
            axis = Vector3.Transform(localAxis, referenceOrientation);
        }
        float low = MathF.Min(j.LowTwistLimit, j.HighTwistLimit);
        float high = MathF.Max(j.LowTwistLimit, j.HighTwistLimit);

        if (j.IsHinge)
        {
            var hinge = new HingeJoint(world, b1, b2, J.V(anchor), J.V(axis), AngularLimit.FromDegree(low, high));
            j.Hinge = hinge;
            var list = new Constraint[hinge.Constraints.Count];
            for (int i = 0; i < list.Length; i++) list[i] = hinge.Constraints[i];
            j.Constraints = list;
        }
        else
        {
            var socket = world.CreateConstraint<BallSocket>(b1, b2);
            socket.Initialize(J.V(anchor));
            var cone = world.CreateConstraint<ConeLimit>(b1, b2);
            cone.Initialize(J.V(axis), AngularLimit.FromDegree(0f, Math.Clamp(j.SwingLimit, 0f, 180f)));
            var twist = world.CreateConstraint<TwistAngle>(b1, b2);
            twist.Initialize(J.V(axis), J.V(axis), AngularLimit.FromDegree(low, high));
            j.Constraints = new Constraint[] { socket, cone, twist };
        }
        if (turned) b2.Orientation = actual;
        if (j.Friction > 0f)
        {
            // No bias: the servo only brakes the bodies' relative turn, up to the friction torque, and never pulls
            // them toward the pose it was made in.
            var servo = world.CreateConstraint<AngularServo>(b1, b2);
            servo.Initialize();
            servo.Bias = 0f;
            servo.Softness = 0f;
            servo.MaximumTorque = j.Friction;
            j.FrictionServo = servo;
            var withServo = new Constraint[j.Constraints.Length + 1];
            j.Constraints.CopyTo(withServo, 0);
            withServo[^1] = servo;
            j.Constraints = withServo;
        }
        j.Body1 = e1;
        j.Body2 = e2;
        if (inReference)
        {
            // Both bodies hold the one pivot where the library put it; the objects' frames keep it for later.
            j.LocalAnchor1 = ToBodyFrame(b1, anchor);
            j.LocalAnchor2 = ToBodyFrame(b2, anchor);
            j.ConnectedAnchor = e1 is null ? anchor : j.LocalAnchor1 + e1.CenterOfMass;
            j.OwnAnchor = j.LocalAnchor2 + e2.CenterOfMass;
        }
        else
        {
            // Each body's pivot from its own object's pose: a bone away from the reference pose is pulled back to it.
            PlaceAnchors(j);
        }
        if (e1 is not null) jointedPairs.Add(PairKey(e1, e2));
        TuneLimits(j);
        builtJoints.Add(j);
        ProjectionChanged(j);
        coldJointsDirty = true;
        return true;
    }

    private static Vector3 ToBodyFrame(Jitter2.Dynamics.RigidBody body, Vector3 world) =>
        Vector3.Transform(world - J.V(body.Position), Quaternion.Conjugate(J.Q(body.Orientation)));

    /// <summary>The joint's pivot on the connected body (or the world), in world space.</summary>
    private static JVector AnchorOnConnected(CharacterJoint j, BodyEntry? e1) =>
        e1 is null ? J.V(j.ConnectedAnchor) : e1.Body.Position + JVector.Transform(J.V(j.ConnectedAnchor - e1.CenterOfMass), e1.Body.Orientation);

    /// <summary>
    /// Puts the joint's pivot on each body where it belongs on that body's object: the body sits on its centre of
    /// mass, which moves when its colliders change, while the pivot stays where it was on the object.
    /// </summary>
    private static void PlaceAnchors(CharacterJoint j)
    {
        var e1 = j.Body1;
        var e2 = j.Body2!;
        var socket = j.Hinge?.BallSocket ?? (BallSocket)j.Constraints![0];
        j.LocalAnchor1 = e1 is null ? j.ConnectedAnchor : j.ConnectedAnchor - e1.CenterOfMass;
        j.LocalAnchor2 = j.OwnAnchor - e2.CenterOfMass;
        socket.Anchor1 = AnchorOnConnected(j, e1);
        socket.Anchor2 = e2.Body.Position + JVector.Transform(J.V(j.LocalAnchor2), e2.Body.Orientation);
    }

    /// <summary>
    /// Turns the joint's limits into springs (<see cref="JointLimitFrequencyPerStepRate"/>) for the bodies' present inertias
    /// (again whenever a body's shapes, mass or motion change). The library's limits are hard stops that let go as soon as
    /// the bone is back inside: a limb held at its limit by its weight is dropped and caught again every few steps,
    /// and the kicks keep a resting ragdoll awake. A spring sags a little under the load and stays engaged.
    /// </summary>
    private void TuneLimits(CharacterJoint j)
    {
        if (j.Constraints is null) return;
        float h = runtime.Time.FixedDeltaTime;
        float omega = 2f * MathF.PI * JointLimitFrequencyPerStepRate / h;
        float damping = 2f * JointLimitDampingRatio + h * omega;
        // The soft step of a spring k = m w^2 with damper c = 2 z m w, for the constraint's effective mass m:
        // softness 1 / (c + h k), bias factor h k / (c + h k).
        float bias = h * omega / damping;
        float perInverseMass = 1f / (omega * damping);

        // The twist axis and a swing axis in each body's frame; the connected body sees them as in the reference pose.
        Vector3 axis = j.Axis.LengthSquared() > 1e-10f ? Vector3.Normalize(j.Axis) : Vector3.UnitY;
        Vector3 swingA = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY));
        Vector3 swingB = Vector3.Cross(axis, swingA);
        Quaternion toConnected = j.HasReference ? j.ReferenceRotation : Quaternion.Identity;
        float InverseInertia(Vector3 own) =>
            InverseInertiaAbout(j.Body2, own) + InverseInertiaAbout(j.Body1, Vector3.Transform(own, toConnected));
        float twist = InverseInertia(axis);
        float swing = (InverseInertia(swingA) + InverseInertia(swingB)) / 2f;

        foreach (var c in j.Constraints)
        {
            switch (c)
            {
                // Cone and twist limits work on the angle itself.
                case ConeLimit cone:
                    cone.Softness = swing * perInverseMass;
                    cone.Bias = bias;
                    break;
                case TwistAngle t:
                    t.Softness = twist * perInverseMass;
                    t.Bias = bias;
                    break;
                // The hinge's limit works on the half angle (a quaternion part): a quarter of the inverse inertia.
                case HingeAngle hinge:
                    hinge.LimitSoftness = twist / 4f * perInverseMass;
                    hinge.LimitBias = bias;
                    break;
            }
        }
    }

    /// <summary>
    /// The inverse moment of inertia of a body about a direction in its own frame; 0 for the world and for a body that
    /// joints cannot turn (kinematic, or with its rotation frozen), though the library still keeps an inertia for it.
    /// </summary>
    private static float InverseInertiaAbout(BodyEntry? e, Vector3 direction)
    {
        if (e?.Component is not { IsKinematic: false, FreezeRotation: false }) return 0f;
        JVector d = J.V(direction);
        return JVector.Dot(d, JVector.Transform(d, e.Body.InverseInertia));
    }

    private void RemoveJoint(CharacterJoint j)
    {
        if (j.Hinge is { } hinge)
        {
            hinge.Remove();
            if (j.FrictionServo is { } servo) world.Remove(servo);
        }
        else foreach (var c in j.Constraints!) world.Remove(c);
        if (j.Body1 is { } e1) jointedPairs.Remove(PairKey(e1, j.Body2!));
        j.Hinge = null;
        j.FrictionServo = null;
        j.Constraints = null;
        j.Body1 = j.Body2 = null;
        builtJoints.Remove(j);
        coldJointsDirty = true;
    }

    // ----- nested types -----

    /// <summary>Keeps contacts away from triggers, from layers that do not collide and from bodies tied by a joint.</summary>
    private sealed class ContactFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld owner;

        public ContactFilter(PhysicsWorld owner) => this.owner = owner;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return false;
            var ca = a.Owner;
            var cb = b.Owner;
            if (ca.IsTrigger || cb.IsTrigger || !ca.IsActive || !cb.IsActive) return false;
            if (!owner.CollisionMatrix.Collides(ca.Layer, cb.Layer)) return false;
            if (ca.Entry is { } ea && cb.Entry is { } eb && owner.jointedPairs.Count > 0 && owner.jointedPairs.Contains(PairKey(ea, eb))) return false;
            return true;
        }
    }

    /// <summary>Two colliders inside each other, lower serial first, with the body objects they reported to.</summary>
    private readonly record struct TriggerPair(Collider A, Collider B, SceneObject? BodyA, SceneObject? BodyB)
    {
        public static TriggerPair Of(Collider x, Collider y)
        {
            var (a, b) = x.Serial < y.Serial ? (x, y) : (y, x);
            return new TriggerPair(a, b, BodyOf(a), BodyOf(b));
        }

        private static SceneObject? BodyOf(Collider c) =>
            c.Entry?.Component?.SceneObject is { } body && body != c.SceneObject ? body : null;

        public TriggerEvent Event(bool enter) => new(A, B, BodyA, BodyB, enter);
    }

    private readonly record struct TriggerEvent(Collider A, Collider B, SceneObject? BodyA, SceneObject? BodyB, bool Enter);
}
