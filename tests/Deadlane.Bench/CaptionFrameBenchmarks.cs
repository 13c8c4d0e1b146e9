using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deadlane.Engine.Storage;
using Deadlane.Game.Enemies;
using Deadlane.Game.Flow.Settings;
using Deadlane.Hosting;

namespace Deadlane.Bench;

/// <summary>
/// One headless frame of the shipped first level with captions on and standing: a zombie beside the standing
/// character keeps its groan's line up, and a dog beside it barks every second, renewing its line. Steady frames
/// with captions shown allocate nothing beyond the same frames without them (the lines are made once, the slots at start-up).
/// </summary>
[MemoryDiagnoser]
public class CaptionFrameBenchmarks
{
    private GameHost host = null!;
    private DogBark bark = null!;
    private int frames;

    /// <summary>Captions on, or off for the same frame without them (what the frame costs besides).</summary>
    [Params(true, false)]
    public bool Captions { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = GameHost.Create(new HostSettings
        {
            AssetsFolder = BenchAssets.Locate(), Store = new InMemoryKeyValueStore(), Game = new GameSettingValues { Captions = Captions },
        });
        host.Runtime.Scenes.LoadNow("Level1");
        var scene = host.Runtime.Scenes.ActiveScene!;
        var zombie = scene.FindByName("Zombie1")!;
        zombie.GetComponent<Zombie>()!.Enabled = false;
        zombie.Transform.Position = new Vector3(-4f, 0.02f, 1f);
        var dog = scene.FindByName("Dog2")!;
        dog.GetComponent<RandomMovement>()!.Enabled = false;
        dog.GetComponent<DogAttack>()!.Enabled = false;
        dog.Transform.Position = new Vector3(4f, 0.02f, 1f);
        bark = dog.GetComponent<DogBark>()!;
        for (int i = 0; i < 600; i++) Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    private void Step()
    {
        if (++frames % 60 == 0) bark.RandomBark();
        host.Runtime.Step(GameHost.HeadlessFrame);
    }

    [Benchmark]
    public void Frame() => Step();
}
