using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deadlane.Engine.Storage;
using Deadlane.Game.Player;
using Deadlane.Hosting;

namespace Deadlane.Bench;

/// <summary>
/// One headless frame of Level1 with its road crowded to 50 ... 800 enemies (<see cref="CrowdLevels.Crowd"/>):
/// game logic, animation, navigation, physics with triggers and visibility, as the game runs them. The run is
/// started and the character kept in the first stretch of the road, put back every second and a half with its
/// health topped up, so far enemies wander while those ahead of it within reach run at it, frame after frame.
/// The setup also counts the bytes every one of 600 frames allocates (the allocation column is an average; this
/// is the worst frame) and prints them.
/// </summary>
[MemoryDiagnoser]
public class CrowdFrameBenchmarks
{
    private GameHost host = null!;
    private int frames;
    private Deadlane.Engine.SceneModel.SceneObject player = null!;

    [Params(50, 100, 200, 400, 800)]
    public int Enemies = 200;

    [GlobalSetup]
    public void Setup()
    {
        host = GameHost.Create(new HostSettings { Seed = 1, AssetsFolder = BenchAssets.Locate(), Store = new InMemoryKeyValueStore() });
        if (!host.Runtime.Scenes.LoadNow(CrowdLevels.Crowd(Enemies))) throw new InvalidOperationException(host.Runtime.Scenes.LastError);
        player = host.Runtime.Scenes.ActiveScene!.FindWithTag("Player")!;
        new Deadlane.Game.World.EventManager().OpenDoor();
        for (int i = 0; i < 600; i++) Step();
        FrameAllocations.Report($"Crowd{Enemies}", 600, Step);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    private void Step()
    {
        host.Runtime.Step(GameHost.HeadlessFrame);
        if (++frames % 90 == 0)
        {
            player.Transform.Position = new Vector3(0, 0.02f, 6f);
            PlayerHealth.playerHealth = 3;
        }
    }

    [Benchmark]
    public void Frame() => Step();
}

/// <summary>Counts what each of a run of frames allocates on this thread and prints the total and the worst frame.</summary>
internal static class FrameAllocations
{
    public static long Report(string what, int count, Action frame)
    {
        long total = 0, worst = 0;
        int allocating = 0;
        for (int i = 0; i < count; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            if (bytes > 0) allocating++;
            worst = Math.Max(worst, bytes);
        }
        Console.WriteLine($"// FrameAllocations {what}: {total} B over {count} frames, {allocating} frames allocated, the worst {worst} B");
        return total;
    }
}
