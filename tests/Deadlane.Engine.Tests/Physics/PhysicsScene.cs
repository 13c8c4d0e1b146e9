/*
 * Builds small physics worlds in code for the tests and drives them by hand. A test adds objects,
 * colliders and bodies, then calls Start, which loads the scene into the runtime and installs the
 * physics service on it. After that, Step, StepOnce and StepSeconds advance the runtime in frames
 * of one fixed length, so a run doesn't depend on the wall clock. The trigger log is a component
 * that turns trigger callbacks into strings a test can compare.
 */
using System.Numerics;
using Deadlane.Engine.Core;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Tests.Physics;

/// <summary>A runtime with a scene built in code and the physics service, stepped at 60 frames per second.</summary>
internal sealed class PhysicsScene
{
    public const float Frame = 1f / 60f;

    public PhysicsScene(ulong seed = 1)
    {
        Runtime = new GameRuntime(seed);
        Scene = new Scene("T");
    }

    public GameRuntime Runtime { get; }
    public Scene Scene { get; }
    /// <summary>
    /// Null until Start has run, so queries and counts have to come after it.
    /// </summary>
    public PhysicsWorld Physics { get; private set; } = null!;

    public PhysicsScene Start()
    {
        Assert.True(Runtime.Scenes.LoadNow(Scene));
        Physics = PhysicsWorld.Install(Runtime);
        return this;
    }

    public SceneObject Add(string name, Vector3 position, SceneObject? parent = null, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        // The position is local. Parenting with keepWorld false leaves it as an offset from the
        // parent, while without a parent it is the world position.
        obj.Transform.LocalPosition = position;
        if (parent is null) Scene.Add(obj);
        else obj.Transform.SetParent(parent.Transform, keepWorld: false);
        return obj;
    }

    public static BoxCollider Box(SceneObject obj, Vector3 size, bool trigger = false)
    {
        var c = obj.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    public static SphereCollider Sphere(SceneObject obj, float radius, bool trigger = false)
    {
        var c = obj.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    public static Rigidbody Body(SceneObject obj, float mass = 1f, bool kinematic = false, bool gravity = true)
    {
        var rb = obj.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.IsKinematic = kinematic;
        rb.UseGravity = gravity;
        return rb;
    }

    /// <summary>A static floor whose top is at y = 0.</summary>
    public SceneObject Floor(float size = 40f)
    {
        var floor = Add("Floor", new Vector3(0f, -0.5f, 0f));
        Box(floor, new Vector3(size, 1f, size));
        return floor;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(Frame);
    }

    /// <summary>Enough frames for exactly one more fixed step to run.</summary>
    public void StepOnce()
    {
        for (int guard = 0; guard < 10; guard++)
        {
            // Time that went in (before + Frame) less what is left over is the time fixed steps
            // used up. Multiplied by the step rate it gives their number, and rounding absorbs
            // floating-point error. A frame that ran none gives 0 and the loop goes on.
            double before = Runtime.Time.FixedAccumulator;
            Runtime.Step(Frame);
            double after = Runtime.Time.FixedAccumulator;
            if (Math.Round((before + Frame - after) * GameTimeSteps) >= 1) return;
        }
        throw new InvalidOperationException("no fixed step ran");
    }

    private const double GameTimeSteps = Deadlane.Engine.Timing.GameTime.FixedStepsPerSecond;

    /// <summary>
    /// Rounds to whole frames: 0.3 s becomes 18.
    /// </summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Frame));
}

/// <summary>Writes every trigger entry and exit its object hears as "Object+Other" / "Object-Other".</summary>
public sealed class TriggerLog : Component
{
    public List<string> Log = new();

    protected internal override void OnTriggerEnter(Collider other) => Log.Add($"{Name}+{other.Name}");
    protected internal override void OnTriggerExit(Collider other) => Log.Add($"{Name}-{other.Name}");
}
