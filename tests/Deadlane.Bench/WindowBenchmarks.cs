using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deadlane.Desktop;
using Deadlane.Engine.Core;
using Deadlane.Engine.Mathematics;
using Deadlane.Engine.Rendering;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Storage;
using Deadlane.Game.Art;
using Deadlane.Hosting;
using Raylib_cs;
using Transform = Deadlane.Engine.SceneModel.Transform;

namespace Deadlane.Bench;

/// <summary>
/// Whole frames in the window (update, visibility, drawing, the UI, the swap), unpaced: the Showcase scene,
/// a lane with 200 (and 400) zombies whose bones swing every frame, and beside them a bare raylib loop drawing the same
/// 200 (400) x 11 part meshes one DrawMesh call each, as the cost a naive backend would pay; the zombie lane is also
/// measured without its draw stage, to tell the frame's own work from the drawing. Needs a display
/// (run under <c>xvfb-run -a -s "-screen 0 1280x720x24"</c>); without one every benchmark says so and returns.
/// </summary>
[MemoryDiagnoser]
public class WindowBenchmarks
{
    private GameHost? host;
    private DesktopWindow? window;
    private BareRaylibScene? bare;
    private bool noDisplay;

    [Params("Showcase", "Lane200Zombies", "Lane200ZombiesNoDraw", "BareRaylib200Zombies", "Lane400Zombies", "BareRaylib400Zombies")]
    public string Case = "Showcase";

    // 200 zombies stand five abreast on 160 m of lane; 400 stand ten abreast on the same lane, so both fill the same view.
    private int Zombies => Case.Contains("400", StringComparison.Ordinal) ? 400 : 200;
    private bool Bare => Case.StartsWith("BareRaylib", StringComparison.Ordinal);

    /// <summary>Swings a zombie's arms and legs every frame, so its bones move as under a clip.</summary>
    public sealed class Shamble : Component
    {
        private readonly List<Transform> bones = new();
        private float phase;

        protected override void OnStart()
        {
            foreach (var name in new[] { "UpperArm.L", "UpperArm.R", "UpperLeg.L", "UpperLeg.R", "Spine", "Head" })
                if (Find(Transform, name) is { } t) bones.Add(t);
            phase = Transform.Position.Z * 0.7f + Transform.Position.X;
        }

        protected override void OnUpdate()
        {
            phase += Time.DeltaTime * 4f;
            float s = MathF.Sin(phase);
            for (int i = 0; i < bones.Count; i++)
                bones[i].LocalRotation = MathX.Euler(i < 2 ? -75f + 10f * s : i < 4 ? 25f * (i == 2 ? s : -s) : 6f * s, 0f, i >= 4 ? 8f * s : 0f);
        }

        private static Transform? Find(Transform t, string name)
        {
            if (t.SceneObject.Name == name) return t;
            foreach (var c in t.Children)
                if (Find(c, name) is { } found) return found;
            return null;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        if (!DesktopWindow.DisplayAvailable(out string why))
        {
            noDisplay = true;
            Console.WriteLine($"WindowBenchmarks: {why}; nothing is measured. Run under xvfb-run to measure the window.");
            return;
        }
        Environment.SetEnvironmentVariable("DEADLANE_DATA_DIR", Directory.CreateTempSubdirectory("deadlane-bench-").FullName);
        host = GameHost.Create(new HostSettings { Seed = 1, AssetsFolder = BenchAssets.Locate(), Store = new InMemoryKeyValueStore() });
        window = new DesktopWindow(new WindowSettings { FixedPictureSize = true, PauseWhenUnfocused = false, Paced = false });
        window.Attach(host.Runtime);
        var runtime = host.Runtime;
        if (Case == "Showcase") runtime.Scenes.LoadNow("Showcase");
        else BuildZombieLane(runtime);
        for (int i = 0; i < 30; i++) window.Step(runtime, 1f / 60f); // uploads, first allocations, starts
        if (Bare) PrepareBare(runtime);
        // The same frame without its draw stage: what updates, animation and visibility cost on their own.
        if (Case == "Lane200ZombiesNoDraw") runtime.Renderer = null;
    }

    private void BuildZombieLane(GameRuntime runtime)
    {
        var scene = new Scene("Lane200", 9);
        var cam = new SceneObject("MainCamera");
        cam.Transform.LocalPosition = new Vector3(0, 3.3f, -5.2f);
        cam.Transform.LocalRotation = MathX.Euler(15, 0, 0);
        cam.AddComponent<Camera>().FieldOfView = 55f;
        scene.Add(cam);
        scene.Add(new SceneObject("Environment")).AddComponent<RenderEnvironment>();
        runtime.Scenes.LoadNow(scene);
        var templates = host!.Content.Templates;
        foreach (float z in new[] { -20f, 20f, 60f, 100f })
            runtime.Instantiate(templates.Get(GameArt.LaneSectionTemplate), new Vector3(0, 0, z), Quaternion.Identity);
        int abreast = Zombies / 40;
        float step = 6f / abreast;
        for (int i = 0; i < Zombies; i++)
        {
            var at = new Vector3(-3f + step * 0.5f + (i % abreast) * step, 0, 4f + (i / abreast) * 2f);
            var zombie = runtime.Instantiate(templates.Get(GameArt.ZombieModel), at, MathX.Euler(0, 180f + (i * 37 % 40) - 20f, 0));
            zombie.AddComponent<Shamble>();
        }
    }

    private void PrepareBare(GameRuntime runtime)
    {
        // The same part meshes and poses the engine draws, handed to raylib one DrawMesh call each.
        var world = runtime.Require<RenderWorld>();
        var parts = new List<Renderer>();
        foreach (var r in world.Renderers) if (r is SkinnedMeshRenderer) parts.Add(r);
        bare = new BareRaylibScene(world, parts);
    }

    [Benchmark]
    public void Frame()
    {
        if (noDisplay) return;
        if (!Bare)
        {
            window!.Step(host!.Runtime, 1f / 60f);
            return;
        }
        bare!.Draw();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        window?.Dispose();
        host?.Dispose();
    }
}
