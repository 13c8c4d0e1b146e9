using BenchmarkDotNet.Attributes;

namespace Deadlane.Bench;

/// <summary>
/// One fixed step (1/50 s) of the ragdoll lane (<see cref="RagdollLane"/>: 50 settled ragdolls, 200 trigger
/// volumes, a floor): through our layer (<c>PhysicsWorld.StepWorld</c> then <c>DispatchTriggers</c>: pose
/// sync, the world step, joint projection, write-back, trigger pairs and their calls) beside the same
/// bodies, shapes and joints stepped in a plain Jitter2 world with the same solver settings.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private RagdollLane lane = null!;
    private DirectLane direct = null!;

    [GlobalSetup]
    public void Setup()
    {
        lane = new RagdollLane();
        direct = new DirectLane(lane); // read from the rigs in their rest poses, before our layer moves them
        int ours = lane.Settle();
        int theirs = direct.Settle(RagdollLane.SettleSteps);
        Console.WriteLine($"// lane: {lane.Physics.BodyCount} bodies in our layer, {direct.World.RigidBodies.Count} in the plain world");
        Console.WriteLine($"// settled after {ours} steps (ours, {lane.SleepingBodies()} bodies asleep) and {theirs} (plain, {direct.Bones.Count(b => !b.IsActive)} of {direct.Bones.Count} bones asleep)");
        // Past the first steps after settling, where lists and pair tables reach their size.
        for (int i = 0; i < 50; i++)
        {
            lane.Physics.StepWorld(RagdollLane.Dt);
            lane.Physics.DispatchTriggers();
            direct.Step();
        }
    }

    [Benchmark(Baseline = true)]
    public void DirectJitterStep() => direct.Step();

    [Benchmark]
    public void LayerStep()
    {
        lane.Physics.StepWorld(RagdollLane.Dt);
        lane.Physics.DispatchTriggers();
    }
}
