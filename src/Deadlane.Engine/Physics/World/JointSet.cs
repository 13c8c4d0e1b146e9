using System.Numerics;
using Deadlane.Engine.Core;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.SceneModel;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Deadlane.Engine.Physics.World;

/// <summary>
/// The joints of one physics world: those made (<see cref="JointEntry"/>), those waiting for their bodies, and
/// those changed since the last safe point. A joint is made once both its bodies are in the world and taken
/// apart when it changes, leaves, or either body leaves (it waits again while it is active). Limits are tuned as
/// springs for the bodies' inertias; after each step, joints that drifted apart too far are projected back.
/// </summary>
internal sealed class JointSet
{
    private readonly JWorld world;
    private readonly GameRuntime runtime;
    private readonly MovedBodies moved;
    private readonly List<CharacterJoint> changed = new();
    /// <summary>
    /// Joints waiting for their bodies, in the order they began to wait. An entry counts while its mark is the
    /// joint's own: a joint that stops waiting only clears its mark, so thousands leaving at a load cost no search,
    /// and the stale entries go in one walk at <see cref="BuildWaiting"/>.
    /// </summary>
    private readonly List<(CharacterJoint Joint, int Mark)> waiting = new();
    private int lastWaitingMark;
    private readonly List<JointEntry> built = new();
    /// <summary>Made joints that start every step from rest (preprocessing off).</summary>
    private readonly List<JointEntry> cold = new();
    private bool coldDirty;
    private bool projectionPending;

    public JointSet(JWorld world, GameRuntime runtime, MovedBodies moved)
    {
        this.world = world;
        this.runtime = runtime;
        this.moved = moved;
    }

    /// <summary>The pairs of bodies a made joint ties together (<see cref="SerialOrder.PairKey(BodyEntry, BodyEntry)"/>): they never collide.</summary>
    public readonly HashSet<long> JointedPairs = new();

    /// <summary>The joint is taken apart (if made) and waits again at the next safe point.</summary>
    public void MarkChanged(CharacterJoint j)
    {
        if (j.Queued) return;
        j.Queued = true;
        changed.Add(j);
    }

    public void ProjectionChanged(JointEntry j)
    {
        j.ProjectionPending = true;
        projectionPending = true;
    }

    /// <summary>Joints that start every step from rest are listed again before the next step.</summary>
    public void PreprocessingChanged() => coldDirty = true;

    /// <summary>
    /// Room for every joint in the scene, made or waiting (a living rig's joints wait while its bones are parked), so
    /// a ragdoll's joints coming in at a death grow none of the lists; the library's own constraints are still made then.
    /// </summary>
    public void Reserve()
    {
        int all = built.Count + waiting.Count;
        built.EnsureCapacity(all);
        cold.EnsureCapacity(all);
        JointedPairs.EnsureCapacity(all);
    }

    /// <summary>At the safe point, first: joints that changed or left come apart while their bodies are still valid.</summary>
    public void TakeApartChanged()
    {
        foreach (var j in changed)
        {
            j.Queued = false;
            if (j.Entry is { } made) Remove(made);
            j.WaitingMark = 0;
            if (j.IsActive && !j.IsDestroyed) Wait(j);
        }
        changed.Clear();
    }

    /// <summary>At the safe point, last: the waiting joints whose bodies are both in the world are made.</summary>
    public void BuildWaiting()
    {
        for (int i = waiting.Count - 1; i >= 0; i--)
        {
            var (j, mark) = waiting[i];
            if (j.WaitingMark != mark) continue;
            if (!j.IsActive || j.IsDestroyed || TryBuild(j)) j.WaitingMark = 0;
            else if (j.SpareEntry is null && !j.IsHinge) j.SpareEntry = new JointEntry(j, BallConstraints(j));
        }
        waiting.RemoveAll(static w => w.Joint.WaitingMark != w.Mark);
    }

    private void Wait(CharacterJoint j)
    {
        j.WaitingMark = ++lastWaitingMark;
        waiting.Add((j, j.WaitingMark));
    }

    /// <summary>The constraints of a joint that is not a hinge: ball socket, cone and twist, and the friction servo if it has friction.</summary>
    private static int BallConstraints(CharacterJoint j) => j.Friction > 0f ? 4 : 3;

    /// <summary>Whether a made joint ties the body to one that is not idle (<see cref="BodyRegistry.IsIdle"/>): it must not be parked.</summary>
    public bool TiesToBusy(BodyEntry e)
    {
        for (int i = 0; i < built.Count; i++)
        {
            var j = built[i];
            if (j.Body2 == e) { if (!BodyRegistry.IsIdle(j.Body1?.Component)) return true; }
            else if (j.Body1 == e && !BodyRegistry.IsIdle(j.Body2.Component)) return true;
        }
        return false;
    }

    /// <summary>
    /// Parked bodies that a waiting joint ties to a busy body in the world are kept in (the registry applies again).
    /// Returns whether any was.
    /// </summary>
    public bool KeepInTiedParked(BodyRegistry registry)
    {
        bool any = false;
        for (int i = 0; i < waiting.Count; i++)
        {
            var (j, mark) = waiting[i];
            if (j.WaitingMark != mark || !j.IsActive || j.IsDestroyed || j.ConnectedBody is not { } connected) continue;
            var own = j.SceneObject.GetComponent<Rigidbody>();
            if (own is null) continue;
            if (own.Parked && connected.Entry is not null && !BodyRegistry.IsIdle(connected)) { registry.KeepIn(own); any = true; }
            else if (connected.Parked && own.Entry is not null && !BodyRegistry.IsIdle(own)) { registry.KeepIn(connected); any = true; }
        }
        return any;
    }

    /// <summary>A body leaves the world: its joints come apart first, and wait for it again while they are active.</summary>
    public void DetachFrom(BodyEntry e)
    {
        for (int i = built.Count - 1; i >= 0; i--)
        {
            var made = built[i];
            if (made.Body1 != e && made.Body2 != e) continue;
            Remove(made);
            var j = made.Joint;
            if (j.IsActive && !j.IsDestroyed && j.WaitingMark == 0) Wait(j);
        }
    }

    /// <summary>A rebuilt body may sit on a new centre of mass: its joints' pivots are placed again on both objects.</summary>
    public void PlaceAgainOnRebuilt(int shapePass)
    {
        for (int i = 0; i < built.Count; i++)
        {
            var j = built[i];
            if (j.Body2.ShapePass != shapePass && (j.Body1 is not { } e1 || e1.ShapePass != shapePass)) continue;
            PlaceAnchors(j);
            TuneLimits(j);
        }
    }

    /// <summary>The body's mass, shapes or motion changed: its joints' limits are tuned again.</summary>
    public void RetuneOf(BodyEntry e)
    {
        for (int i = 0; i < built.Count; i++)
            if (built[i].Body1 == e || built[i].Body2 == e) TuneLimits(built[i]);
    }

    /// <summary>Before the step: joints with preprocessing off forget the impulses they carried.</summary>
    public void StartColdJointsFromRest()
    {
        if (coldDirty)
        {
            coldDirty = false;
            cold.Clear();
            foreach (var j in built)
                if (!j.Joint.EnablePreprocessing) cold.Add(j);
        }
        for (int i = 0; i < cold.Count; i++)
            foreach (var c in cold[i].Constraints) c.ResetWarmStart();
    }

    /// <summary>After the step: joints whose anchors drifted apart too far snap their body back.</summary>
    public void Project()
    {
        // A gap changes only when one of the joint's bodies moved.
        if (moved.Count == 0 && !projectionPending) return;
        projectionPending = false;
        for (int i = 0; i < built.Count; i++)
        {
            var j = built[i];
            if (!j.Joint.EnableProjection) continue;
            if (!j.ProjectionPending && !moved.Has(j.Body2) && (j.Body1 is not { } moved1 || !moved.Has(moved1))) continue;
            j.ProjectionPending = false;
            if (j.Body2.Component!.IsKinematic) continue;
            var b2 = j.Body2.Body;
            JVector a1 = j.Body1 is { } e1 ? e1.Body.Position + JVector.Transform(J.V(j.LocalAnchor1), e1.Body.Orientation) : J.V(j.LocalAnchor1);
            JVector a2 = b2.Position + JVector.Transform(J.V(j.LocalAnchor2), b2.Orientation);
            JVector gap = a1 - a2;
            float limit = MathF.Max(0f, j.Joint.ProjectionDistance);
            if (gap.LengthSquared() > limit * limit)
            {
                b2.Position += gap;
                moved.Mark(j.Body2);
            }
        }
    }

    private bool TryBuild(CharacterJoint j)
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
        JointEntry made;
        if (j.SpareEntry is { } spare)
        {
            j.SpareEntry = null;
            made = spare;
            made.Tie(e1, e2);
        }
        else made = new JointEntry(j, e1, e2);

        // Everything is measured in the reference pose: this object as it stood against the connected one
        // when the joint was set up (a world joint: where it stands now), whatever pose it has been turned to since.
        var t = j.Transform;
        Vector3 ownPosition = t.Position;
        Quaternion ownRotation = t.Rotation;
        Vector3 pivot = t.TransformPoint(j.Anchor);
        if (e1 is not null && !j.HasReference) j.CaptureReference();
        bool referenced = e1 is not null && j.HasReference;
        made.OwnAnchor = Vector3.Transform(pivot - ownPosition, Quaternion.Conjugate(ownRotation));
        made.ConnectedAnchor = referenced ? j.ReferencePosition + Vector3.Transform(made.OwnAnchor, j.ReferenceRotation) : pivot;
        JQuaternion actual = b2.Orientation;
        Quaternion referenceOrientation = referenced ? Quaternion.Normalize(J.Q(b1.Orientation) * j.ReferenceRotation) : J.Q(actual);
        Vector3 referencePivot = J.V(AnchorOnConnected(made));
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
            made.Hinge = hinge;
            var list = new Constraint[hinge.Constraints.Count];
            for (int i = 0; i < list.Length; i++) list[i] = hinge.Constraints[i];
            made.Constraints = list;
        }
        else
        {
            var socket = world.CreateConstraint<BallSocket>(b1, b2);
            socket.Initialize(J.V(anchor));
            var cone = world.CreateConstraint<ConeLimit>(b1, b2);
            cone.Initialize(J.V(axis), AngularLimit.FromDegree(0f, Math.Clamp(j.SwingLimit, 0f, 180f)));
            var twist = world.CreateConstraint<TwistAngle>(b1, b2);
            twist.Initialize(J.V(axis), J.V(axis), AngularLimit.FromDegree(low, high));
            // One array of the joint's whole size (made ahead with a spare record): the friction servo, when there is
            // one, takes the last place.
            int count = BallConstraints(j);
            if (made.Constraints.Length != count) made.Constraints = new Constraint[count];
            made.Constraints[0] = socket;
            made.Constraints[1] = cone;
            made.Constraints[2] = twist;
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
            made.FrictionServo = servo;
            if (made.Hinge is null) made.Constraints[^1] = servo;
            else
            {
                var withServo = new Constraint[made.Constraints.Length + 1];
                made.Constraints.CopyTo(withServo, 0);
                withServo[^1] = servo;
                made.Constraints = withServo;
            }
        }
        if (inReference)
        {
            // Both bodies hold the one pivot where the library put it; the objects' frames keep it for later.
            made.LocalAnchor1 = ToBodyFrame(b1, anchor);
            made.LocalAnchor2 = ToBodyFrame(b2, anchor);
            made.ConnectedAnchor = e1 is null ? anchor : made.LocalAnchor1 + e1.CenterOfMass;
            made.OwnAnchor = made.LocalAnchor2 + e2.CenterOfMass;
        }
        else
        {
            // Each body's pivot from its own object's pose: a bone away from the reference pose is pulled back to it.
            PlaceAnchors(made);
        }
        if (e1 is not null) JointedPairs.Add(SerialOrder.PairKey(e1, e2));
        j.Entry = made;
        TuneLimits(made);
        built.Add(made);
        ProjectionChanged(made);
        coldDirty = true;
        return true;
    }

    private static Vector3 ToBodyFrame(JBody body, Vector3 world) =>
        Vector3.Transform(world - J.V(body.Position), Quaternion.Conjugate(J.Q(body.Orientation)));

    /// <summary>The joint's pivot on the connected body (or the world), in world space.</summary>
    private static JVector AnchorOnConnected(JointEntry j) =>
        j.Body1 is not { } e1 ? J.V(j.ConnectedAnchor) : e1.Body.Position + JVector.Transform(J.V(j.ConnectedAnchor - e1.CenterOfMass), e1.Body.Orientation);

    /// <summary>
    /// Puts the joint's pivot on each body where it belongs on that body's object: the body sits on its centre of
    /// mass, which moves when its colliders change, while the pivot stays where it was on the object.
    /// </summary>
    private static void PlaceAnchors(JointEntry j)
    {
        var e1 = j.Body1;
        var e2 = j.Body2;
        var socket = j.Hinge?.BallSocket ?? (BallSocket)j.Constraints[0];
        j.LocalAnchor1 = e1 is null ? j.ConnectedAnchor : j.ConnectedAnchor - e1.CenterOfMass;
        j.LocalAnchor2 = j.OwnAnchor - e2.CenterOfMass;
        socket.Anchor1 = AnchorOnConnected(j);
        socket.Anchor2 = e2.Body.Position + JVector.Transform(J.V(j.LocalAnchor2), e2.Body.Orientation);
    }

    /// <summary>
    /// Turns the joint's limits into springs (<see cref="PhysicsWorld.JointLimitFrequencyPerStepRate"/>) for the bodies' present inertias
    /// (again whenever a body's shapes, mass or motion change). The library's limits are hard stops that let go as soon as
    /// the bone is back inside: a limb held at its limit by its weight is dropped and caught again every few steps,
    /// and the kicks keep a resting ragdoll awake. A spring sags a little under the load and stays engaged.
    /// </summary>
    private void TuneLimits(JointEntry made)
    {
        var j = made.Joint;
        float h = runtime.Time.FixedDeltaTime;
        float omega = 2f * MathF.PI * PhysicsWorld.JointLimitFrequencyPerStepRate / h;
        float damping = 2f * PhysicsWorld.JointLimitDampingRatio + h * omega;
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
            InverseInertiaAbout(made.Body2, own) + InverseInertiaAbout(made.Body1, Vector3.Transform(own, toConnected));
        float twist = InverseInertia(axis);
        float swing = (InverseInertia(swingA) + InverseInertia(swingB)) / 2f;

        foreach (var c in made.Constraints)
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

    /// <summary>Takes the joint's constraints out of the world and drops every reference to them.</summary>
    private void Remove(JointEntry made)
    {
        if (made.Hinge is { } hinge)
        {
            hinge.Remove();
            if (made.FrictionServo is { } servo) world.Remove(servo);
        }
        else foreach (var c in made.Constraints) world.Remove(c);
        if (made.Body1 is { } e1) JointedPairs.Remove(SerialOrder.PairKey(e1, made.Body2));
        made.Hinge = null;
        made.FrictionServo = null;
        made.Constraints = Array.Empty<Constraint>();
        made.Joint.Entry = null;
        built.Remove(made);
        coldDirty = true;
    }
}
