using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Deadlane.Bench;

/// <summary>
/// Level1 with <see cref="Enemies"/> zombies or dogs on a grid beside the road, 4 m apart
/// (<see cref="CrowdLevels.Grid"/>), loaded into a fresh game: <c>Load</c> is the load until its first frame has
/// been stepped (see <see cref="EnemyGridLoadBenchmarks"/>); <c>Frame</c> is one headless frame of the level's
/// frames from 2 s to 8 s as <c>--headless --scene</c> plays them, the level loaded into a new host for every
/// iteration (<see cref="ProgramRun"/>). Both grow with the number of enemies, no faster.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)] // every job (--job short too): one window per load, never two from the state the first left
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class EnemyGridBenchmarks
{
    private const int From = 120, To = 480;

    private ProgramRun run = null!;

    [Params("Zombie", "Dog")]
    public string Template = "Zombie";

    [Params(1000, 2000, 4000, 8000)]
    public int Enemies = 1000;

    [GlobalSetup]
    public void Setup() => run = new ProgramRun(CrowdLevels.Grid(Template, Enemies), From, To);

    [IterationSetup]
    public void Load() => run.Start();

    [GlobalCleanup]
    public void Cleanup() => run.Dispose();

    [Benchmark(OperationsPerInvoke = To - From)]
    public void Frame() => run.Window();
}
