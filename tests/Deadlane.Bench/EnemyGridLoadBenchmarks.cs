/*
 * Times a level load on a host that has loaded nothing before: the level is generated once per
 * parameter pair, and hosts are built and disposed outside the timing.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Deadlane.Engine.Storage;
using Deadlane.Hosting;

namespace Deadlane.Bench;

/// <summary>The load of <see cref="EnemyGridBenchmarks"/>: each iteration a fresh game loads the level and steps its first frame.</summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
[MemoryDiagnoser]
public class EnemyGridLoadBenchmarks
{
    private GameHost host = null!;
    private string level = null!;

    [Params("Zombie", "Dog")]
    public string Template = "Zombie";

    [Params(1000, 2000, 4000, 8000)]
    public int Enemies = 1000;

    /// <summary>
    /// The fixed seed and in-memory store start every host alike.
    /// </summary>
    internal static GameHost NewHost() =>
        GameHost.Create(new HostSettings { Seed = 1, AssetsFolder = BenchAssets.Locate(), Store = new InMemoryKeyValueStore() });

    [GlobalSetup]
    public void Setup() => level = CrowdLevels.Grid(Template, Enemies);

    /// <summary>
    /// With an iteration setup BenchmarkDotNet invokes the benchmark once per iteration, so each
    /// host gets one load.
    /// </summary>
    [IterationSetup]
    public void NewGame() => host = NewHost();

    [IterationCleanup]
    public void EndGame() => host.Dispose();

    [Benchmark]
    public void Load()
    {
        // Throwing keeps a failed load from being timed as a quick one.
        if (!host.Runtime.Scenes.LoadNow(level)) throw new InvalidOperationException(host.Runtime.Scenes.LastError);
        host.Runtime.Step(GameHost.HeadlessFrame);
    }
}
