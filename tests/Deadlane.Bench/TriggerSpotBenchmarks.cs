using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Storage;
using Deadlane.Hosting;

namespace Deadlane.Bench;

/// <summary>
/// A level of <see cref="Triggers"/> static trigger boxes in one spot, each inside every other
/// (<see cref="CrowdLevels.TriggerSpot"/>), loaded into a running game and its first frames stepped, as the program
/// is when it plays it. <c>Frame</c> is one headless frame of it: volumes that stand still are never tested again,
/// so a frame costs the same whatever their number. <c>WalkerFrame</c> adds a kinematic body with a trigger ball
/// going back and forth through the spot: it touches every box, and its frame costs its pairs, <see cref="Triggers"/>.
/// </summary>
[MemoryDiagnoser]
public class TriggerSpotBenchmarks
{
    private GameHost host = null!;
    private SceneObject walker = null!;
    private int frames;

    [Params(100, 200, 400, 800)]
    public int Triggers = 100;

    [GlobalSetup(Target = nameof(Frame))]
    public void SetupStill() => Load(withWalker: false);

    [GlobalSetup(Target = nameof(WalkerFrame))]
    public void SetupWalker() => Load(withWalker: true);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    private void Load(bool withWalker)
    {
        host = GameHost.Create(new HostSettings { Seed = 1, AssetsFolder = BenchAssets.Locate(), Store = new InMemoryKeyValueStore() });
        if (!host.Runtime.Scenes.LoadNow(CrowdLevels.TriggerSpot(Triggers))) throw new InvalidOperationException(host.Runtime.Scenes.LastError);
        if (withWalker)
        {
            walker = new SceneObject("Walker");
            var body = walker.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            var ball = walker.AddComponent<SphereCollider>();
            ball.Radius = 0.3f;
            ball.IsTrigger = true;
            host.Runtime.Scenes.ActiveScene!.Add(walker);
        }
        // The first frames: the load's pass over every pair, then the state the program plays from.
        for (int i = 0; i < 10; i++) Step();
        Console.WriteLine($"// {PhysicsWorld.Of(host.Runtime).BodyCount} bodies");
    }

    private void Step()
    {
        if (walker is not null)
        {
            frames++;
            walker.Transform.Position = new Vector3((frames % 20 - 10) * 0.02f, 1f, 0f);
        }
        host.Runtime.Step(GameHost.HeadlessFrame);
    }

    [Benchmark]
    public void Frame() => Step();

    [Benchmark]
    public void WalkerFrame() => Step();
}
