using System.Numerics;
using Deadlane.Engine.Core;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.Physics.World;
using Deadlane.Engine.SceneModel;
using Jitter2;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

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
/// back (and dynamic bodies whose objects a parent's write carried off them put them back), and trigger pairs are looked for only around
/// colliders whose bodies moved or whose shapes were made again (colliders joined, left or changed); every pair
/// again only at the first step or after layers or the collision matrix changed. Static volumes sleep in the
/// library and their pairs with each other and with triggers stay out of its broad phase's contact list. Pairs are looked for a body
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
/// <para>Parked bodies: a kinematic body with no enabled collider and no move waiting (a living rig's bone) can touch
/// nothing and be hit by nothing, so it is kept out of the library's world, and so is a joint while one of its bodies
/// is out, unless the joint ties it to a body that could not be parked (that keeps it in). It comes in at the safe
/// point, at its object's pose and at rest, when a collider of its comes on, it stops being kinematic or it is moved.
/// To the game it is in the world: it counts in <see cref="BodyCount"/>, reads zero velocity and reads as asleep.</para>
/// <para>This class only orders the work; the parts doing it are internal, each over the same library world:
/// <see cref="BodyRegistry"/> (bodies, their colliders and shapes, the safe point's adds and removes),
/// <see cref="PoseSync"/> (poses into and out of the step), <see cref="JointSet"/> (joints made, tuned and projected),
/// <see cref="TriggerTracker"/> (trigger pairs and their calls) and <see cref="PhysicsQueries"/>. What the world keeps
/// about a body or a made joint between steps is in its own records (<see cref="BodyEntry"/>, <see cref="JointEntry"/>);
/// a component holds its settings and its link into the world.</para>
/// </summary>
public sealed class PhysicsWorld : IPhysicsStepper
{
    public const float DefaultGravity = -9.81f;

    /// <summary>
    /// Joint limits are critically damped springs whose frequency is this share of the fixed step rate (12.5 Hz at
    /// 50 steps a second), whatever the bones weigh: about the stiffest a soft constraint is solved steadily at,
    /// and soft enough that a limit held by a load stays engaged. Stiffer springs correct so hard per step that a
    /// light bone between two heavy ones (a thin neck) is thrown back and forth.
    /// </summary>
    public const float JointLimitFrequencyPerStepRate = 0.25f;
    public const float JointLimitDampingRatio = 1f;

    private readonly JWorld world;
    private readonly MovedBodies moved = new();
    private readonly JointSet joints;
    private readonly BodyRegistry registry;
    private readonly PoseSync poses;
    private readonly TriggerTracker triggers;
    private readonly PhysicsQueries queries;
    /// <summary>Something was activated, deactivated or changed since the last safe point.</summary>
    private bool structureDirty;
    private bool stepping;
    private long allocatedBytes;

    private PhysicsWorld(GameRuntime runtime)
    {
        world = new JWorld
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0f, DefaultGravity, 0f),
            // There are no triangle meshes here, so the library's default contact filter has nothing to do.
            NarrowPhaseFilter = null,
        };
        joints = new JointSet(world, runtime, moved);
        registry = new BodyRegistry(world, runtime, joints);
        poses = new PoseSync(registry, moved);
        triggers = new TriggerTracker(world, CollisionMatrix, registry.TriggerEntries, moved);
        queries = new PhysicsQueries(this, world);
        world.BroadPhaseFilter = new ContactFilter(CollisionMatrix, joints.JointedPairs);
        world.DynamicTree.Filter = ContactFilter.KeepsInList;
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
            return registry.Count;
        }
    }

    /// <summary>
    /// Bytes allocated on this thread while this world applied changes (bodies, shapes and joints coming in or going
    /// out) or stepped, since it was made. A ragdoll coming in still allocates here: the library makes a new body
    /// object for every body it takes in (one it let go cannot come back), a new constraint for every part of a joint
    /// and a new contact for every pair of shapes that begins to touch. Read it to hold the rest of a frame to nothing.
    /// </summary>
    public long AllocatedBytes => allocatedBytes;

    // ----- queries -----

    /// <summary>
    /// Casts a ray and reports the nearest collider on <paramref name="layerMask"/> that it enters within
    /// <paramref name="maxDistance"/>, that distance included (infinity for no limit). Trigger volumes are skipped unless
    /// <paramref name="hitTriggers"/>; a collider that contains the origin is not hit. The hit's object is
    /// the collider's rigid body's object when it has one.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask layerMask, out RaycastHit hit, bool hitTriggers = false) =>
        queries.Raycast(origin, direction, maxDistance, layerMask, out hit, hitTriggers);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask layerMask) =>
        Raycast(origin, direction, maxDistance, layerMask, out _);

    /// <summary>
    /// Puts into <paramref name="results"/> (cleared first) every collider on <paramref name="layerMask"/>
    /// that touches the sphere, trigger volumes included unless <paramref name="includeTriggers"/> is
    /// false, in the order of the colliders' creation serials. Returns how many there are.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, LayerMask layerMask, List<Collider> results, bool includeTriggers = true) =>
        queries.OverlapSphere(center, radius, layerMask, results, includeTriggers);

    /// <summary>Whether the shapes of two colliders in the world overlap now.</summary>
    public bool AreTouching(Collider a, Collider b) => queries.AreTouching(a, b);

    // ----- the fixed step -----

    public void StepWorld(float dt)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        stepping = true;
        Step(dt);
        stepping = false;
        allocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private void Step(float dt)
    {
        moved.BeginStep();
        ApplyPendingChanges();
        // Bodies whose colliders changed count as moved: their trigger pairs are looked at again.
        var changed = registry.Changed;
        for (int i = 0; i < changed.Count; i++)
            if (changed[i].Body is not null) moved.Mark(changed[i]);
        changed.Clear();
        if (poses.PlaceBodies(dt)) triggers.RequireFullPass();
        joints.StartColdJointsFromRest();
        // Bodies awake before the step may fall asleep in it, and bodies woken in it stay awake after it:
        // between the two every body the step moved is seen.
        moved.MarkAwake(world);
        world.Step(dt, multiThread: false);
        moved.MarkAwake(world);
        joints.Project();
        poses.WriteBack();
        triggers.FindPairs();
        moved.EndStep();
    }

    public void DispatchTriggers() => triggers.Dispatch();

    /// <summary>How many times a body was put at a pose by hand so far, each with its whole pose in one broad-phase update (for tests).</summary>
    internal long BodyPlacements => poses.Placements;

    /// <summary>How many times two colliders' shapes were tested for overlap by the trigger pass so far (for tests).</summary>
    internal long TriggerPairTests => triggers.PairTests;

    /// <summary>
    /// A diagnostic for tests: from now on every step also looks at every trigger pair again, as its first step
    /// did, without calls, and counts the pairs on which that pass and the step's own disagree (<see cref="TriggerPairCheck"/>).
    /// </summary>
    public void CheckTriggerPairsEveryStep() => triggers.CheckAgainstFullPass = true;

    /// <summary>The touching pairs the checks saw, and the pairs on which the step's own pass and a pass over every trigger disagreed.</summary>
    public (long Checked, long Disagreements) TriggerPairCheck => (triggers.CheckedPairs, triggers.Disagreements);

    // ----- applying changes (the safe point) -----

    /// <summary>Adds and removes bodies, shapes and joints for what was activated, deactivated or changed since the last call.</summary>
    internal void ApplyPendingChanges()
    {
        if (!structureDirty) return;
        structureDirty = false;
        long before = stepping ? 0 : GC.GetAllocatedBytesForCurrentThread();
        ApplyChanges();
        if (!stepping) allocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private void ApplyChanges()
    {
        // Joints that changed or left come apart first, while their bodies are still valid.
        joints.TakeApartChanged();
        registry.Apply();
        // Parked bodies that joints tie to busy bodies come in before the joints are made.
        while (joints.KeepInTiedParked(registry)) registry.Apply();
        joints.Reserve();
        joints.BuildWaiting();
        var unplaced = registry.Unplaced;
        for (int i = 0; i < unplaced.Count; i++)
            if (unplaced[i].Entry is null) triggers.EndPairsOf(unplaced[i]);
        unplaced.Clear();
    }

    // ----- notifications from the components -----

    internal void ColliderActivated(Collider c)
    {
        structureDirty = true;
        registry.ColliderActivated(c);
    }

    internal void ColliderDeactivated(Collider c)
    {
        structureDirty = true;
        registry.MarkDirty(c);
        triggers.EndPairsOf(c);
    }

    internal void ColliderChanged(Collider c)
    {
        structureDirty = true;
        registry.ShapeChanged(c);
    }

    internal void RigidbodyActivated(Rigidbody rb)
    {
        structureDirty = true;
        registry.MarkDirty(rb);
    }

    internal void RigidbodyDeactivated(Rigidbody rb)
    {
        structureDirty = true;
        registry.MarkDirty(rb);
    }

    internal void JointActivated(CharacterJoint j) => JointChanged(j);
    internal void JointDeactivated(CharacterJoint j) => JointChanged(j);

    internal void JointChanged(CharacterJoint j)
    {
        structureDirty = true;
        joints.MarkChanged(j);
    }

    /// <summary>A made joint's projection settings changed: its gap is looked at after the next step.</summary>
    internal void ProjectionChanged(CharacterJoint j)
    {
        if (j.Entry is { } made) joints.ProjectionChanged(made);
    }

    /// <summary>Joints that start every step from rest (preprocessing off) are listed again before the next step.</summary>
    internal void PreprocessingChanged() => joints.PreprocessingChanged();

    // ----- body state for the components -----

    internal Vector3 GetVelocity(Rigidbody rb)
    {
        ApplyPendingChanges();
        return rb.Entry is { } e ? J.V(e.Body.Velocity) : rb.PendingVelocity;
    }

    internal void SetVelocity(Rigidbody rb, Vector3 v)
    {
        ApplyPendingChanges();
        // A parked body is kinematic: like one in the world it ignores the velocity.
        if (rb.Entry is not { } e) { if (!rb.Parked) rb.PendingVelocity = v; return; }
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
        if (rb.Entry is not { } e) { if (!rb.Parked) rb.PendingAngularVelocity = w; return; }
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
        // A parked body is out of the simulation: nothing moves it but its object, as for a sleeping one.
        return rb.Entry is { } e ? !e.Body.IsActive : rb.Parked;
    }

    internal void WakeUp(Rigidbody rb)
    {
        ApplyPendingChanges();
        rb.Entry?.Body.SetActivationState(true);
    }

    internal void BodyMassChanged(Rigidbody rb) => registry.MassChanged(rb);
    internal void ApplyMotionType(Rigidbody rb)
    {
        // A parked body comes in at the safe point, and a body turned kinematic may be parked there.
        if (rb.Parked || (rb.IsKinematic && rb.Entry is { Colliders.Count: 0 })) RigidbodyChanged(rb);
        registry.ApplyMotionType(rb);
    }

    /// <summary>A parked body was given a move: it comes in at the next safe point.</summary>
    internal void Unpark(Rigidbody rb) => RigidbodyChanged(rb);

    private void RigidbodyChanged(Rigidbody rb)
    {
        structureDirty = true;
        registry.MarkDirty(rb);
    }
    internal void ApplyDamping(Rigidbody rb) => registry.ApplyDamping(rb);
}
