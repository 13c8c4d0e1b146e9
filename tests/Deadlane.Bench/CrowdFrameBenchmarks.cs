using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Deadlane.Bench;

/// <summary>
/// One headless frame of Level1 with its road crowded to 50 ... 800 enemies (<see cref="CrowdLevels.Crowd"/>):
/// game logic, animation, navigation, physics with triggers and visibility, as <c>--headless --scene</c> runs
/// them with no input. Each iteration loads the level into a new host and measures its frames from 10 s to 40 s
/// (<see cref="ProgramRun"/>), the frames the program's own run spends in the difference of a 40 s and a 10 s run,
/// so the figure is the program's and never a state thousands of warm-up frames left behind. The cleanup also
/// counts the bytes every one of the window's first 600 frames allocates (the allocation column is an average;
/// this is the worst frame) and prints them.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)] // every job (--job short too): one window per load, never two from the state the first left
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 7, id: "FreshLoad")]
[SimpleJob(RunStrategy.ColdStart, launchCount: 5, warmupCount: 0, iterationCount: 1, id: "FreshProcess")]
public class CrowdFrameBenchmarks
{
    private ProgramRun run = null!;

    [Params(50, 100, 200, 400, 800)]
    public int Enemies = 200;

    [GlobalSetup]
    public void Setup() => run = new ProgramRun(CrowdLevels.Crowd(Enemies));

    [IterationSetup]
    public void Load() => run.Start();

    /// <summary>Counts the allocations last, on a load of its own, so the fresh process's window is its first.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        run.Start();
        FrameAllocations.Report($"Crowd{Enemies}", 600, run.Step);
        run.Dispose();
    }

    [Benchmark(OperationsPerInvoke = ProgramRun.DefaultFrames)]
    public void Frame() => run.Window();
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
