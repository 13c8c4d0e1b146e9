using BenchmarkDotNet.Attributes;
using Deadlane.Engine.Storage;
using Deadlane.Hosting;

namespace Deadlane.Bench;

/// <summary>
/// One headless frame of the shipped first level while the character runs: physics, triggers, navigation,
/// animation, the player's and the enemies' components. The run is started and warmed up first; the frame is
/// measured while the character is on its way between the zombies.
/// </summary>
[MemoryDiagnoser]
public class Level1FrameBenchmarks
{
    private GameHost host = null!;
    private int frames;

    [GlobalSetup]
    public void Setup()
    {
        host = GameHost.Create(new HostSettings { AssetsFolder = BenchAssets.Locate(), Store = new InMemoryKeyValueStore() });
        host.Runtime.Scenes.LoadNow("Level1");
        new Deadlane.Game.World.EventManager().OpenDoor();
        for (int i = 0; i < 120; i++) Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    private void Step()
    {
        host.Runtime.Step(GameHost.HeadlessFrame);
        // Keep the character in the stretch before the first zombie so every frame is alike.
        if (++frames % 90 == 0)
        {
            var player = host.Runtime.Scenes.ActiveScene!.FindWithTag("Player")!;
            player.Transform.Position = new System.Numerics.Vector3(0, 0.02f, 6f);
        }
    }

    [Benchmark]
    public void Frame() => Step();
}
