using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deadlane.Engine.Core;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Bench;

/// <summary>
/// <see cref="Movers"/> kinematic bodies, each with a 1 m trigger box, all in one spot and every one moved a little
/// at every step (they stay inside each other): every pair of them touches, Movers x (Movers - 1) / 2 of them, and
/// every pair is looked at again at every step. <c>Step</c> is one fixed step; divided by the pairs (printed at setup)
/// it is the cost of one touching pair, which stays the same as the spot fills up.
/// </summary>
[MemoryDiagnoser]
public class MovingTriggerSpotBenchmarks
{
    public const float Dt = 1f / 50f;

    private PhysicsWorld physics = null!;
    private readonly List<Transform> movers = new();
    private int step;

    [Params(25, 50, 100, 200)]
    public int Movers = 25;

    [GlobalSetup]
    public void Setup()
    {
        var runtime = new GameRuntime(seed: 1);
        physics = PhysicsWorld.Install(runtime);
        var scene = new Scene("MovingTriggerSpot");
        var random = new Random(3);
        for (int i = 0; i < Movers; i++)
        {
            var mover = new SceneObject($"Mover{i}");
            mover.Transform.LocalPosition = new Vector3(Spread(random), 1f + Spread(random), Spread(random));
            var body = mover.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            var box = mover.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            scene.Add(mover);
            movers.Add(mover.Transform);
        }
        if (!runtime.Scenes.LoadNow(scene)) throw new InvalidOperationException("the scene did not load");
        for (int i = 0; i < 10; i++) Step();
        Console.WriteLine($"// {Movers * (Movers - 1) / 2} touching pairs");
    }

    private static float Spread(Random random) => (float)(random.NextDouble() * 2.0 - 1.0) * 0.2f;

    /// <summary>Every mover goes 1 cm along x, back and forth.</summary>
    [Benchmark]
    public void Step()
    {
        float dx = (step++ & 1) == 0 ? 0.01f : -0.01f;
        for (int i = 0; i < movers.Count; i++) movers[i].Position += new Vector3(dx, 0f, 0f);
        physics.StepWorld(Dt);
        physics.DispatchTriggers();
    }
}
