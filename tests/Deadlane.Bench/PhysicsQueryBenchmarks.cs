using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Bench;

/// <summary>
/// Queries through our layer against the settled ragdoll lane (<see cref="RagdollLane"/>): a ray dropped
/// onto a fallen body, a ray down the whole lane at knee height that passes trigger volumes, and a sphere
/// overlap around a fallen body that gathers bones, triggers and the floor.
/// </summary>
[MemoryDiagnoser]
public class PhysicsQueryBenchmarks
{
    private RagdollLane lane = null!;
    private readonly List<Collider> results = new(64);
    private Vector3 pelvis;

    [GlobalSetup]
    public void Setup()
    {
        lane = new RagdollLane();
        lane.Settle();
        pelvis = lane.Rigs[20].Transform.Find("Pelvis")!.Position;
        // Reach steady state: queries apply pending changes and size their scratch lists on first use.
        RaycastDown();
        RaycastAlongLane();
        OverlapSphere();
        Console.WriteLine($"// down: {Describe(DownHit())}; along: {Describe(AlongHit())}; sphere: {OverlapSphere()} colliders");
    }

    private static string Describe(RaycastHit? hit) => hit is { } h ? $"{h.SceneObject!.Name} at {h.Distance:F2} m" : "nothing";

    private RaycastHit? DownHit() => lane.Physics.Raycast(pelvis + new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, LayerMask.Everything, out var hit) ? hit : null;

    private RaycastHit? AlongHit() => lane.Physics.Raycast(new Vector3(0.7f, 0.15f, -2f), Vector3.UnitZ, 120f, LayerMask.Everything, out var hit) ? hit : null;

    [Benchmark]
    public bool RaycastDown() => lane.Physics.Raycast(pelvis + new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, LayerMask.Everything, out _);

    [Benchmark]
    public bool RaycastAlongLane() => lane.Physics.Raycast(new Vector3(0.7f, 0.15f, -2f), Vector3.UnitZ, 120f, LayerMask.Everything, out _);

    [Benchmark]
    public int OverlapSphere() => lane.Physics.OverlapSphere(pelvis, 1.5f, LayerMask.Everything, results);
}
