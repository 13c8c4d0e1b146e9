using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Deadlane.Engine.Storage;
using Deadlane.Hosting;

namespace Deadlane.Bench;

/// <summary>
/// Loading Level1's road laid end to end five times (<see cref="CrowdLevels.Repeated"/>: 5 ground and navigation
/// surfaces, 45 enemy rigs with their bones' bodies and joints, walls, props, triggers and renderers) into a
/// running game, until its first frame has been stepped (start hooks, the first physics step, the navigation
/// mesh built). Warm: the same level reloaded over and over in one process. Cold: the first load in a fresh
/// process, its host already built (see <see cref="CrowdColdLoadBenchmarks"/>).
/// </summary>
[MemoryDiagnoser]
public class CrowdLoadBenchmarks
{
    private GameHost host = null!;
    private string level = null!;

    [GlobalSetup]
    public void Setup()
    {
        level = CrowdLevels.Repeated(5);
        host = GameHost.Create(new HostSettings { Seed = 1, AssetsFolder = BenchAssets.Locate(), Store = new InMemoryKeyValueStore() });
        Load();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Load()
    {
        if (!host.Runtime.Scenes.LoadNow(level)) throw new InvalidOperationException(host.Runtime.Scenes.LastError);
        host.Runtime.Step(GameHost.HeadlessFrame);
    }
}

/// <summary>The load of <see cref="CrowdLoadBenchmarks"/>, once per fresh process: what the first level of a run costs.</summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 10, warmupCount: 0, iterationCount: 1)]
[MemoryDiagnoser]
public class CrowdColdLoadBenchmarks
{
    private GameHost host = null!;
    private string level = null!;

    [GlobalSetup]
    public void Setup()
    {
        level = CrowdLevels.Repeated(5);
        host = GameHost.Create(new HostSettings { Seed = 1, AssetsFolder = BenchAssets.Locate(), Store = new InMemoryKeyValueStore() });
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Load()
    {
        if (!host.Runtime.Scenes.LoadNow(level)) throw new InvalidOperationException(host.Runtime.Scenes.LastError);
        host.Runtime.Step(GameHost.HeadlessFrame);
    }
}
