using System.Numerics;
using Deadlane.Engine.Core;
using Deadlane.Engine.Mathematics;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Templates;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Deadlane.Bench;

/// <summary>
/// A lane after a fight: a floor box 12 x 1 x 110 m (top at y = 0), 50 dead humanoids (ragdolls) lying along
/// it and 200 box trigger volumes standing on it, some of them around fallen bones. Built through our
/// physics layer in a live runtime, and stepped (without measuring) until every ragdoll sleeps or
/// <see cref="SettleSteps"/> have passed.
/// </summary>
internal sealed class RagdollLane
{
    public const int Ragdolls = 50;
    public const int Triggers = 200;
    public const int SettleSteps = 1500;
    public const float Dt = 1f / 50f;

    public readonly GameRuntime Runtime;
    public readonly PhysicsWorld Physics;
    public readonly SceneObject Floor;
    public readonly List<SceneObject> Rigs = new();
    public readonly List<SceneObject> TriggerObjects = new();
    public int StepsToSettle;

    public RagdollLane()
    {
        Runtime = new GameRuntime(seed: 1);
        // As the game host does: the service first, then the level.
        Physics = PhysicsWorld.Install(Runtime);
        var scene = new Scene("RagdollLane");
        Floor = new SceneObject("Floor");
        Floor.Transform.LocalPosition = new Vector3(0f, -0.5f, 50f);
        Floor.AddComponent<BoxCollider>().Size = new Vector3(12f, 1f, 110f);
        scene.Add(Floor);
        for (int i = 0; i < Ragdolls; i++)
        {
            var rig = HumanoidRig.Build($"Zombie{i}");
            rig.Transform.LocalPosition = RigPosition(i);
            rig.Transform.LocalRotation = RigRotation(i);
            scene.Add(rig);
            Rigs.Add(rig);
        }
        for (int i = 0; i < Triggers; i++)
        {
            var obj = new SceneObject($"Trigger{i}");
            obj.Transform.LocalPosition = TriggerPosition(i);
            var box = obj.AddComponent<BoxCollider>();
            box.Size = TriggerSize;
            box.IsTrigger = true;
            scene.Add(obj);
            TriggerObjects.Add(obj);
        }
        if (!Runtime.Scenes.LoadNow(scene)) throw new InvalidOperationException("the lane did not load");
        foreach (var rig in Rigs) RagdollSwitch.SetRagdoll(rig, true);
    }

    public static Vector3 TriggerSize => new(1.2f, 1.0f, 0.4f);

    /// <summary>Two metres apart along the lane, in three files.</summary>
    public static Vector3 RigPosition(int i) => new((i % 3 - 1) * 2.5f, 0f, 2f * i);

    /// <summary>Turned about Y and tipped a little, so that each falls its own way.</summary>
    public static Quaternion RigRotation(int i) => MathX.Euler(i % 2 == 0 ? 6f : -6f, i * 37f % 360f, i % 4 < 2 ? 4f : -4f);

    /// <summary>Every half metre along the lane, across five columns, standing on the floor.</summary>
    public static Vector3 TriggerPosition(int i) => new((i * 7 % 5 - 2) * 2f, 0.5f, 0.5f * i);

    /// <summary>Steps until every ragdoll bone sleeps; returns the steps taken.</summary>
    public int Settle()
    {
        var bodies = new List<Rigidbody>();
        foreach (var rig in Rigs) rig.GetComponentsInChildren(bodies, includeInactive: false);
        for (int step = 1; step <= SettleSteps; step++)
        {
            Physics.StepWorld(Dt);
            Physics.DispatchTriggers();
            if (step % 25 == 0 && bodies.TrueForAll(b => b.IsSleeping)) return StepsToSettle = step;
        }
        return StepsToSettle = SettleSteps;
    }

    public int SleepingBodies()
    {
        var bodies = new List<Rigidbody>();
        foreach (var rig in Rigs) rig.GetComponentsInChildren(bodies, includeInactive: false);
        return bodies.Count(b => b.IsSleeping);
    }
}

/// <summary>
/// The same lane built in a plain Jitter2 world, with no layer of ours: the same bodies in the same rest
/// poses, the same shapes, masses, inertias and damping, the same joints, and the solver settings our
/// layer uses (deterministic solve mode, one substep, 6 solver and 4 relaxation iterations, one thread), the
/// joints' limits softened and their friction added as our layer does it.
/// Triggers are done the library's way: a narrow-phase filter records the pairs that involve a trigger
/// volume and refuses the contact; a broad-phase filter keeps jointed bones apart, as ours does.
/// </summary>
internal sealed class DirectLane
{
    public readonly World World;
    private readonly HashSet<RigidBodyShape> triggerShapes = new();
    private readonly HashSet<(RigidBody, RigidBody)> jointed = new();
    public readonly List<RigidBody> Bones = new();

    /// <summary>Pairs of shapes that touched a trigger in the last step (the plain library's trigger report).</summary>
    public readonly List<(RigidBodyShape, RigidBodyShape)> TriggerContacts = new(4096);

    public DirectLane(RagdollLane lane)
    {
        World = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0f, PhysicsWorld.DefaultGravity, 0f),
            SubstepCount = 1,
            SolverIterations = (6, 4),
        };
        World.BroadPhaseFilter = new JointFilter(this);
        World.NarrowPhaseFilter = new TriggerFilter(this);

        AddStatic(lane.Floor.Transform.Position, new BoxShape(12f, 1f, 110f), trigger: false);
        foreach (var rig in lane.Rigs) AddRig(rig);
        foreach (var t in lane.TriggerObjects)
        {
            var s = RagdollLane.TriggerSize;
            AddStatic(t.Transform.Position, new BoxShape(s.X, s.Y, s.Z), trigger: true);
        }
    }

    public void Step()
    {
        TriggerContacts.Clear();
        World.Step(RagdollLane.Dt, multiThread: false);
    }

    public int Settle(int steps)
    {
        for (int step = 1; step <= steps; step++)
        {
            Step();
            if (step % 25 == 0 && Bones.TrueForAll(b => !b.IsActive)) return step;
        }
        return steps;
    }

    private void AddStatic(Vector3 position, RigidBodyShape shape, bool trigger)
    {
        var body = World.CreateRigidBody();
        body.Position = V(position);
        body.MotionType = MotionType.Static;
        var placed = new TransformedShape(shape, JVector.Zero, JMatrix.Identity);
        if (trigger) triggerShapes.Add(placed);
        body.AddShape(placed, MassInertiaUpdateMode.Preserve);
    }

    private void AddRig(SceneObject root)
    {
        // The dead rig's root: kinematic, upright, its capsule off, so a body without shapes.
        var rootBody = root.GetComponent<Rigidbody>()!;
        var rb = World.CreateRigidBody();
        rb.Position = V(root.Transform.Position);
        rb.Orientation = Q(root.Transform.Rotation);
        rb.MotionType = MotionType.Kinematic;
        rb.AllowedMotion = MotionAxes.Linear;
        rb.SetMassInertia(JSymmetricMatrix.Identity * (0.004f * rootBody.Mass), rootBody.Mass);
        Damp(rb, rootBody);

        var byBone = new Dictionary<Rigidbody, RigidBody>();
        var restRotation = new Dictionary<RigidBody, Quaternion>();
        foreach (string name in HumanoidRig.BoneNames)
        {
            var bone = Find(root, name);
            var component = bone.GetComponent<Rigidbody>()!;
            var collider = bone.GetComponent<Collider>()!;
            var t = bone.Transform;
            Vector3 com = collider.Center; // one collider per bone: its centre is the centre of mass
            var body = World.CreateRigidBody();
            body.Position = V(t.Position + Vector3.Transform(com, t.Rotation));
            body.Orientation = Q(t.Rotation);
            var shape = new TransformedShape(ShapeOf(collider), JVector.Zero, JMatrix.Identity);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            shape.CalculateMassInertia(out JSymmetricMatrix inertia, out _, out float unitMass);
            body.SetMassInertia(inertia * (component.Mass / unitMass), component.Mass);
            Damp(body, component);
            Bones.Add(body);
            byBone[component] = body;
            restRotation[body] = t.Rotation;
        }
        foreach (string name in HumanoidRig.BoneNames)
        {
            var bone = Find(root, name);
            if (bone.GetComponent<CharacterJoint>() is not { } j) continue;
            var b1 = byBone[j.ConnectedBody!];
            var b2 = byBone[bone.GetComponent<Rigidbody>()!];
            JVector anchor = V(bone.Transform.TransformPoint(j.Anchor));
            JVector axis = V(Vector3.Normalize(bone.Transform.TransformDirection(j.Axis)));
            float low = MathF.Min(j.LowTwistLimit, j.HighTwistLimit), high = MathF.Max(j.LowTwistLimit, j.HighTwistLimit);
            // Limits as springs for the two bodies' inertias, as our layer makes them (see PhysicsWorld.TuneLimits).
            Vector3 a = Vector3.Normalize(bone.Transform.TransformDirection(j.Axis));
            Vector3 sa = Vector3.Normalize(Vector3.Cross(a, MathF.Abs(a.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY));
            Vector3 sb = Vector3.Cross(a, sa);
            float Inverse(Vector3 d) => InverseInertiaAbout(b1, restRotation[b1], d) + InverseInertiaAbout(b2, restRotation[b2], d);
            var (bias, perInverseMass) = SpringOf(RagdollLane.Dt);
            if (j.IsHinge)
            {
                var hinge = new HingeJoint(World, b1, b2, anchor, axis, AngularLimit.FromDegree(low, high));
                hinge.HingeAngle.LimitSoftness = Inverse(a) / 4f * perInverseMass;
                hinge.HingeAngle.LimitBias = bias;
            }
            else
            {
                World.CreateConstraint<BallSocket>(b1, b2).Initialize(anchor);
                var cone = World.CreateConstraint<ConeLimit>(b1, b2);
                cone.Initialize(axis, AngularLimit.FromDegree(0f, j.SwingLimit));
                cone.Softness = (Inverse(sa) + Inverse(sb)) / 2f * perInverseMass;
                cone.Bias = bias;
                var twist = World.CreateConstraint<TwistAngle>(b1, b2);
                twist.Initialize(axis, axis, AngularLimit.FromDegree(low, high));
                twist.Softness = Inverse(a) * perInverseMass;
                twist.Bias = bias;
            }
            if (j.Friction > 0f)
            {
                var servo = World.CreateConstraint<AngularServo>(b1, b2);
                servo.Initialize();
                servo.Bias = 0f;
                servo.Softness = 0f;
                servo.MaximumTorque = j.Friction;
            }
            jointed.Add((b1, b2));
            jointed.Add((b2, b1));
        }
    }

    private static (float bias, float perInverseMass) SpringOf(float h)
    {
        float omega = 2f * MathF.PI * PhysicsWorld.JointLimitFrequencyPerStepRate / h;
        float damping = 2f * PhysicsWorld.JointLimitDampingRatio + h * omega;
        return (h * omega / damping, 1f / (omega * damping));
    }

    private static float InverseInertiaAbout(RigidBody body, Quaternion rotation, Vector3 worldDirection)
    {
        JVector d = V(Vector3.Transform(worldDirection, Quaternion.Conjugate(rotation)));
        return JVector.Dot(d, JVector.Transform(d, body.InverseInertia));
    }

    private static void Damp(RigidBody body, Rigidbody component) =>
        body.Damping = (Math.Clamp(component.Drag * RagdollLane.Dt, 0f, 1f), Math.Clamp(component.AngularDrag * RagdollLane.Dt, 0f, 1f));

    private static RigidBodyShape ShapeOf(Collider c) => c switch
    {
        BoxCollider b => new BoxShape(b.Size.X, b.Size.Y, b.Size.Z),
        SphereCollider s => new SphereShape(s.Radius),
        CapsuleCollider k => new CapsuleShape(k.Radius, MathF.Max(0f, k.Height - 2f * k.Radius)),
        _ => throw new NotSupportedException(c.GetType().Name),
    };

    private static SceneObject Find(SceneObject root, string name)
    {
        if (root.Name == name) return root;
        foreach (var child in root.Transform.Children)
        {
            var found = FindOrNull(child.SceneObject, name);
            if (found is not null) return found;
        }
        throw new InvalidOperationException($"no bone {name}");
    }

    private static SceneObject? FindOrNull(SceneObject o, string name)
    {
        if (o.Name == name) return o;
        foreach (var child in o.Transform.Children)
            if (FindOrNull(child.SceneObject, name) is { } found) return found;
        return null;
    }

    private static JVector V(Vector3 v) => new(v.X, v.Y, v.Z);
    private static JQuaternion Q(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    private sealed class JointFilter(DirectLane lane) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b || !lane.jointed.Contains((a.RigidBody, b.RigidBody));
    }

    private sealed class TriggerFilter(DirectLane lane) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (!lane.triggerShapes.Contains(shapeA) && !lane.triggerShapes.Contains(shapeB)) return true;
            lane.TriggerContacts.Add((shapeA, shapeB));
            return false;
        }
    }
}
