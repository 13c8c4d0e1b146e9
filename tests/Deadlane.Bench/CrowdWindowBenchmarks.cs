using BenchmarkDotNet.Attributes;
using Deadlane.Desktop;
using Deadlane.Engine.Storage;
using Deadlane.Game.Player;
using Deadlane.Hosting;

namespace Deadlane.Bench;

/// <summary>
/// One whole unpaced frame in the window (input, update, physics, animation, visibility, drawing, UI, the swap)
/// of Level1 crowded to 200 or 400 enemies (<see cref="CrowdLevels.Crowd"/>), at 1280 x 720, the character run and kept
/// in the first stretch as in <see cref="CrowdFrameBenchmarks"/>; beside it (<see cref="BareRaylib"/>) raylib alone
/// drawing the meshes the frame draws, frozen where they stood after the warm-up (<see cref="BareRaylibScene"/>). Needs a display (run under
/// <c>xvfb-run -a -s "-screen 0 1280x720x24"</c>); without one it says so and measures nothing.
/// </summary>
[MemoryDiagnoser]
public class CrowdWindowBenchmarks
{
    private GameHost? host;
    private DesktopWindow? window;
    private Deadlane.Engine.SceneModel.SceneObject player = null!;
    private int frames;

    [Params(200, 400)]
    public int Enemies = 200;

    [Params(false, true)]
    public bool BareRaylib;

    private BareRaylibScene? bare;

    [GlobalSetup]
    public void Setup()
    {
        if (!DesktopWindow.DisplayAvailable(out string why))
        {
            Console.WriteLine($"CrowdWindowBenchmarks: {why}; nothing is measured. Run under xvfb-run to measure the window.");
            return;
        }
        Environment.SetEnvironmentVariable("DEADLANE_DATA_DIR", Directory.CreateTempSubdirectory("deadlane-bench-").FullName);
        host = GameHost.Create(new HostSettings { Seed = 1, AssetsFolder = BenchAssets.Locate(), Store = new InMemoryKeyValueStore() });
        window = new DesktopWindow(new WindowSettings { FixedPictureSize = true, PauseWhenUnfocused = false, Paced = false });
        window.Attach(host.Runtime);
        if (!host.Runtime.Scenes.LoadNow(CrowdLevels.Crowd(Enemies))) throw new InvalidOperationException(host.Runtime.Scenes.LastError);
        player = host.Runtime.Scenes.ActiveScene!.FindWithTag("Player")!;
        new Deadlane.Game.World.EventManager().OpenDoor();
        for (int i = 0; i < 300; i++) Step();
        if (!BareRaylib) return;
        var world = host.Runtime.Require<Deadlane.Engine.Rendering.RenderWorld>();
        bare = new BareRaylibScene(world, BareRaylibScene.InView(world, window.Renderer.TargetSize));
        Console.WriteLine($"CrowdWindowBenchmarks: bare raylib draws {bare.Parts} parts; the lit renderer's last frame made {window.Renderer.LastDrawCalls} draw calls");
    }

    private void Step()
    {
        window!.Step(host!.Runtime, GameHost.HeadlessFrame);
        if (++frames % 90 == 0)
        {
            player.Transform.Position = new System.Numerics.Vector3(0, 0.02f, 6f);
            PlayerHealth.playerHealth = 3;
        }
    }

    [Benchmark]
    public void Frame()
    {
        if (window is null) return;
        if (bare is not null) bare.Draw();
        else Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        window?.Dispose();
        host?.Dispose();
    }
}
