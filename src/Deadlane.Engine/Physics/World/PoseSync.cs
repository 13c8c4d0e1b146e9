using System.Numerics;
using Deadlane.Engine.SceneModel;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Deadlane.Engine.Physics.World;

/// <summary>
/// Carries poses between the objects and their bodies around the world step. Before it, static and kinematic
/// bodies go where their objects are (kinematic moves become velocities for the step) and forces become
/// velocities; after it, the bodies that moved write their poses back, parents before children. Poses are
/// compared only in object trees that changed since the last step, and only bodies that were awake, moved or
/// projected write back.
/// </summary>
internal sealed class PoseSync
{
    private readonly BodyRegistry registry;
    private readonly MovedBodies moved;

    public PoseSync(BodyRegistry registry, MovedBodies moved)
    {
        this.registry = registry;
        this.moved = moved;
    }

    /// <summary>
    /// Before the step: static and kinematic bodies go where their objects are; forces and kinematic moves become
    /// velocities. Returns whether a collider's layer changed in a tree it compared (every trigger pair is then looked at again).
    /// </summary>
    public bool PlaceBodies(float dt)
    {
        bool layersChanged = false;
        var staticEntries = registry.Statics;
        for (int i = 0; i < staticEntries.Count; i++)
        {
            var e = staticEntries[i];
            if (!TreeChanged(e)) continue;
            var t = e.Owner.Transform;
            Vector3 pos = t.Position;
            Quaternion rot = t.Rotation;
            if (pos != e.SyncedPosition || rot != e.SyncedRotation) Teleport(e, pos, rot, keepVelocity: false);
            layersChanged |= RememberTree(e);
        }
        var bodyEntries = registry.Bodies;
        for (int i = 0; i < bodyEntries.Count; i++)
        {
            var e = bodyEntries[i];
            bool treeChanged = TreeChanged(e);
            if (!treeChanged && !e.InputPending) continue;
            e.InputPending = false;
            if (treeChanged) layersChanged |= RememberTree(e);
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
        return layersChanged;
    }

    /// <summary>Whether anything in the owner's tree changed since the pose was last compared.</summary>
    private static bool TreeChanged(BodyEntry e) => e.Root is not { } root || root.HierarchyVersion != e.RootVersion;

    /// <summary>Remembers the tree as compared now; returns whether a collider's layer changed in it.</summary>
    private static bool RememberTree(BodyEntry e)
    {
        var root = e.Owner.Transform.Root;
        e.Root = root;
        e.RootVersion = root.HierarchyVersion;
        bool changed = false;
        var shapes = e.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            int layer = shape.Owner.Layer;
            if (shape.KnownLayer == layer) continue;
            shape.KnownLayer = layer;
            changed = true;
        }
        return changed;
    }

    /// <summary>A kinematic move: the velocities that carry the body to the target pose in one step.</summary>
    private void DriveKinematic(BodyEntry e, Vector3 targetPosition, Quaternion targetRotation, float dt)
    {
        moved.Mark(e);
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

    /// <summary>How many times a body was placed at a pose by hand since the world began (for tests).</summary>
    public long Placements { get; private set; }

    /// <summary>
    /// Puts the body at a new pose by hand. The position goes into the body's data first and the orientation through
    /// the library's setter, so the whole pose reaches its bounds, its contacts and its broad-phase proxies in one
    /// update (a position and then an orientation through the setters would update the broad phase twice).
    /// </summary>
    private void Teleport(BodyEntry e, Vector3 position, Quaternion rotation, bool keepVelocity)
    {
        moved.Mark(e);
        Placements++;
        e.Placements++;
        var body = e.Body;
        body.Data.Position = J.V(position + Vector3.Transform(e.CenterOfMass, rotation));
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

    /// <summary>
    /// Dynamic bodies and kinematic bodies that moved write their objects' poses, parents before children. A
    /// dynamic body under another one (a bone under its parent bone) is carried off its own pose when the parent
    /// writes; it writes its pose again even if its body did not move, so that the next step does not take the
    /// shift for a move by hand (which would teleport the body, wake its island and keep a resting ragdoll awake).
    /// </summary>
    public void WriteBack()
    {
        if (moved.Count == 0) return;
        var bodyEntries = registry.Bodies;
        for (int i = 0; i < bodyEntries.Count; i++)
        {
            var e = bodyEntries[i];
            var rb = e.Component!;
            // Nothing but this pass writes transforms between placing the bodies and here: a tree that changed since
            // was changed by a write above this entry.
            bool carried = !rb.IsKinematic && TreeChanged(e);
            // A body that was asleep all step, was not moved by hand and was not projected still has the pose it wrote.
            if (!moved.Has(e) && !carried) continue;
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
}
