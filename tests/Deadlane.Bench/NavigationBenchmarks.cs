using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deadlane.Engine.Core;
using Deadlane.Engine.Navigation;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Bench;

/// <summary>
/// One frame (1/60 s) of 100 navigation agents on a lane 12 x 200 m with 80 box obstacles (a mesh of
/// 38,400 cells of 0.25 m). Five agents chase a point running to and fro and re-plan every frame;
/// the others take a new destination up to 12 m away every half second, staggered so that three or
/// four of them re-plan in every frame. Everything else in the frame is the agents walking their paths.
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    public const int Agents = 100;
    public const int Obstacles = 80;
    public const int Chasers = 5;

    private GameRuntime runtime = null!;

    /// <summary>Hands out the destinations; runs before the agents in each frame.</summary>
    public sealed class Director : Component
    {
        public NavMeshAgent[] Agents = Array.Empty<NavMeshAgent>();
        public int Frame;
        public int Replans;

        private static readonly Vector2[] Offsets = MakeOffsets();

        protected override void OnUpdate()
        {
            Frame++;
            // The chased point (the player) runs to and fro over 20 m of the lane.
            var chased = new Vector3(MathF.Sin(Frame * 0.02f) * 4f, 0f, 30f + 10f * MathF.Sin(Frame * 0.01f));
            for (int i = 0; i < Agents.Length; i++)
            {
                var agent = Agents[i];
                Vector3 target;
                if (i < Chasers) target = chased;
                else if ((Frame + i) % 30 == 0)
                {
                    var o = Offsets[(Frame / 30 + i) % Offsets.Length];
                    var at = agent.Transform.Position;
                    target = new Vector3(Math.Clamp(at.X + o.X, -5.5f, 5.5f), 0f, Math.Clamp(at.Z + o.Y, 1f, 199f));
                }
                else continue;
                agent.SetDestination(target);
                Replans++;
            }
        }

        private static Vector2[] MakeOffsets()
        {
            var offsets = new Vector2[37];
            for (int i = 0; i < offsets.Length; i++)
                offsets[i] = new Vector2((i * 7 % 11 - 5) * 1.0f, (i * 13 % 25 - 12) * 1.0f);
            return offsets;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        runtime = new GameRuntime(seed: 1);
        var nav = NavigationWorld.Install(runtime);
        var scene = new Scene("NavLane");
        var director = new SceneObject("Director").AddComponent<Director>();
        scene.Add(director.SceneObject);
        var floor = new SceneObject("Floor");
        floor.Transform.LocalPosition = new Vector3(0f, 0f, 100f);
        floor.AddComponent<NavMeshSurface>().Size = new Vector2(12f, 200f);
        scene.Add(floor);
        for (int i = 0; i < Obstacles; i++)
        {
            var crate = new SceneObject($"Crate{i}");
            crate.Transform.LocalPosition = new Vector3((i * 5 % 7 - 3) * 1.6f, 0.5f, 5f + i * 2.4f);
            crate.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.4f);
            crate.AddComponent<NavMeshObstacle>().Size = new Vector3(1.5f, 1f, 1.5f);
            scene.Add(crate);
        }
        var agents = new NavMeshAgent[Agents];
        for (int i = 0; i < Agents; i++)
        {
            var obj = new SceneObject($"Walker{i}");
            obj.Transform.LocalPosition = new Vector3((i % 5 - 2) * 2.2f, 0f, 1f + i * 1.9f);
            agents[i] = obj.AddComponent<NavMeshAgent>();
            scene.Add(obj);
        }
        director.Agents = agents;
        if (!runtime.Scenes.LoadNow(scene)) throw new InvalidOperationException("the lane did not load");
        for (int i = 0; i < agents.Length; i++) agents[i].Warp(agents[i].Transform.Position);
        // Past the first plans and the growth of the path lists: the wanderers take about a minute of
        // play to have walked every length of path they will walk.
        for (int i = 0; i < 6000; i++) runtime.Step(1f / 60f);
        int walking = agents.Count(a => a.Velocity.LengthSquared() > 0f);
        Console.WriteLine($"// nav: {nav.WalkableCellCount} walkable cells, {director.Replans / (float)director.Frame:F1} re-plans a frame, {walking} agents walking");
    }

    [Benchmark]
    public void Frame() => runtime.Step(1f / 60f);
}
