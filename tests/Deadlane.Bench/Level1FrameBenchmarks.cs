using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Deadlane.Bench;

/// <summary>
/// One headless frame of the shipped first level as <c>--headless --scene Level1</c> plays it with no input:
/// physics, triggers, navigation, animation, the player's and the enemies' components. Each iteration loads the
/// level into a new host and measures its frames from 10 s to 40 s (<see cref="ProgramRun"/>), the program's own
/// frames rather than a state a long warm-up left behind.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)] // every job (--job short too): one window per load, never two from the state the first left
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 7, id: "FreshLoad")]
[SimpleJob(RunStrategy.ColdStart, launchCount: 5, warmupCount: 0, iterationCount: 1, id: "FreshProcess")]
public class Level1FrameBenchmarks
{
    private readonly ProgramRun run = new("Level1");

    [IterationSetup]
    public void Load() => run.Start();

    [GlobalCleanup]
    public void Cleanup() => run.Dispose();

    [Benchmark(OperationsPerInvoke = ProgramRun.DefaultFrames)]
    public void Frame() => run.Window();
}
