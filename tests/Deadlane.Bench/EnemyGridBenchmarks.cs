using BenchmarkDotNet.Attributes;
using Deadlane.Hosting;

namespace Deadlane.Bench;

/// <summary>
/// Level1 with <see cref="Enemies"/> zombies or dogs on a grid beside the road, 4 m apart
/// (<see cref="CrowdLevels.Grid"/>), loaded into a fresh game: <c>Load</c> is the load until its first frame has
/// been stepped (see <see cref="EnemyGridLoadBenchmarks"/>); <c>Frame</c> is one headless frame once the level has
/// played its first second. Both grow with the number of enemies, no faster.
/// </summary>
[MemoryDiagnoser]
public class EnemyGridBenchmarks
{
    private GameHost host = null!;

    [Params("Zombie", "Dog")]
    public string Template = "Zombie";

    [Params(1000, 2000, 4000, 8000)]
    public int Enemies = 1000;

    [GlobalSetup]
    public void Setup()
    {
        host = EnemyGridLoadBenchmarks.NewHost();
        if (!host.Runtime.Scenes.LoadNow(CrowdLevels.Grid(Template, Enemies))) throw new InvalidOperationException(host.Runtime.Scenes.LastError);
        for (int i = 0; i < 60; i++) host.Runtime.Step(GameHost.HeadlessFrame);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Runtime.Step(GameHost.HeadlessFrame);
}
