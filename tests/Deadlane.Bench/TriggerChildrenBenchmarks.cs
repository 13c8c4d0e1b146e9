using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deadlane.Engine.Core;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Bench;

/// <summary>
/// Bad content: one kinematic body ("Walker") carrying <see cref="Children"/> sphere triggers on child objects,
/// all inside each other, walking past 20 static trigger boxes on a floor, so that some of its triggers are
/// inside some boxes at any time. How the trigger-pair cost grows with the number of a body's own colliders:
/// <c>WalkStep</c> is one fixed step after the body moved (the world's broad phase places the moved shapes again,
/// then the pairs around the moved body's colliders are looked for); <c>HoldStep</c> is one step of the body driven
/// to where it stands (an enemy held in place by its code: no shape leaves its place in the world's tree, and only
/// the pairs around the driven body's colliders are looked for);
/// <c>FullPass</c> is one step after the collision matrix was edited (every pair of every trigger again);
/// <c>LoadAndFirstStep</c> builds the scene, installs the service and runs the first step.
/// </summary>
[MemoryDiagnoser]
public class TriggerChildrenBenchmarks
{
    public const float Dt = 1f / 50f;
    public const int Zones = 20;

    [Params(250, 500, 1000, 2000)]
    public int Children;

    private GameRuntime runtime = null!;
    private PhysicsWorld physics = null!;
    private SceneObject walker = null!;
    private Rigidbody body = null!;
    private int stepIndex;

    [GlobalSetup]
    public void Setup()
    {
        ZoneCount.Inside = ZoneCount.Entries = 0;
        (runtime, physics, walker) = Build(Children);
        body = walker.GetComponent<Rigidbody>()!;
        physics.StepWorld(Dt);
        physics.DispatchTriggers();
        // Past the first steps, where lists and pair tables reach their size.
        for (int i = 0; i < 200; i++) WalkStep();
        Console.WriteLine($"// {physics.BodyCount} bodies; pairs of a zone and a walker's trigger now: {ZoneCount.Inside}, entries so far: {ZoneCount.Entries}");
    }

    /// <summary>The walker goes back and forth along the zones, 0.1 m a step.</summary>
    [Benchmark]
    public void WalkStep()
    {
        stepIndex++;
        float x = (stepIndex % 200 < 100 ? stepIndex % 100 : 100 - stepIndex % 100) * 0.1f;
        walker.Transform.Position = new Vector3(x, 1f, 0f);
        physics.StepWorld(Dt);
        physics.DispatchTriggers();
    }

    [Benchmark]
    public void HoldStep()
    {
        body.MovePosition(walker.Transform.Position);
        physics.StepWorld(Dt);
        physics.DispatchTriggers();
    }

    [Benchmark]
    public void FullPass()
    {
        // An edit of an unused pair of layers makes the next step look at every pair again, nothing else.
        physics.CollisionMatrix.SetCollision(30, 31, (stepIndex++ & 1) == 0);
        physics.StepWorld(Dt);
        physics.DispatchTriggers();
    }

    [Benchmark]
    public void LoadAndFirstStep()
    {
        var (_, p, _) = Build(Children);
        p.StepWorld(Dt);
        p.DispatchTriggers();
    }

    /// <summary>The scene: a floor, the zones along x = 0..10 and the walker with its triggers in a 1 m ball.</summary>
    internal static (GameRuntime, PhysicsWorld, SceneObject) Build(int children)
    {
        var runtime = new GameRuntime(seed: 1);
        var physics = PhysicsWorld.Install(runtime);
        var scene = new Scene("TriggerChildren");
        var floor = new SceneObject("Floor");
        floor.Transform.LocalPosition = new Vector3(5f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(30f, 1f, 10f);
        scene.Add(floor);
        for (int i = 0; i < Zones; i++)
        {
            var zone = new SceneObject($"Zone{i}");
            zone.Transform.LocalPosition = new Vector3(i * 0.5f, 1f, (i % 3 - 1) * 0.6f);
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.2f, 0.4f, 0.2f);
            box.IsTrigger = true;
            zone.AddComponent<ZoneCount>();
            scene.Add(zone);
        }
        var walker = new SceneObject("Walker");
        walker.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var rb = walker.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        walker.AddComponent<CapsuleCollider>();
        var random = new Random(7);
        for (int i = 0; i < children; i++)
        {
            var child = new SceneObject($"Piece{i}");
            child.Transform.SetParent(walker.Transform, keepWorld: false);
            child.Transform.LocalPosition = new Vector3(Spread(random), Spread(random), Spread(random));
            var sphere = child.AddComponent<SphereCollider>();
            sphere.Radius = 0.3f;
            sphere.IsTrigger = true;
        }
        scene.Add(walker);
        if (!runtime.Scenes.LoadNow(scene)) throw new InvalidOperationException("the scene did not load");
        return (runtime, physics, walker);
    }

    private static float Spread(Random random) => (float)(random.NextDouble() * 2.0 - 1.0) * 0.5f;

    /// <summary>Counts the zones' entries and exits, to show that the walker's triggers do meet the zones.</summary>
    private sealed class ZoneCount : Component
    {
        public static int Inside;
        public static int Entries;

        protected override void OnTriggerEnter(Collider other) { Inside++; Entries++; }

        protected override void OnTriggerExit(Collider other) => Inside--;
    }
}
