using System.Numerics;
using Deadlane.Engine.Core;
using Deadlane.Engine.Mathematics;
using Deadlane.Engine.Navigation;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Tests.Navigation;

/// <summary>A level built in code: floors, walls and agents in a real runtime stepped at 60 frames a second.</summary>
internal sealed class NavFixture
{
    public const float Frame = 1f / 60f;

    public NavFixture(ulong seed = 7)
    {
        Runtime = new GameRuntime(seed);
        Scene = new Scene("T");
        World = NavigationWorld.Install(Runtime);
    }

    public GameRuntime Runtime { get; }
    public Scene Scene { get; }
    public NavigationWorld World { get; }
    public List<Wall> Walls { get; } = new();

    /// <summary>A wall as the test sees it: its footprint from above, read through its own transform.</summary>
    public readonly record struct Wall(Transform Transform, Vector3 Size)
    {
        /// <summary>Distance in the XZ plane from a point to the wall's footprint (0 inside it).</summary>
        public float FlatDistance(Vector3 p)
        {
            var local = Transform.InverseTransformPoint(new Vector3(p.X, Transform.Position.Y, p.Z));
            float ox = MathF.Max(0f, MathF.Abs(local.X) - Size.X / 2f);
            float oz = MathF.Max(0f, MathF.Abs(local.Z) - Size.Z / 2f);
            return MathF.Sqrt(ox * ox + oz * oz);
        }
    }

    public NavMeshSurface AddFloor(Vector3 center, float width, float depth, int area = 0)
    {
        var obj = new SceneObject("Floor");
        obj.Transform.Position = center;
        var surface = obj.AddComponent<NavMeshSurface>();
        surface.Size = new Vector2(width, depth);
        surface.Area = area;
        Scene.Add(obj);
        return surface;
    }

    public NavMeshObstacle AddWall(Vector3 center, Vector3 size, float yawDegrees = 0f)
    {
        var obj = new SceneObject("Wall");
        obj.Transform.Position = center;
        obj.Transform.Rotation = MathX.Euler(0f, yawDegrees, 0f);
        var obstacle = obj.AddComponent<NavMeshObstacle>();
        obstacle.Size = size;
        Scene.Add(obj);
        Walls.Add(new Wall(obj.Transform, size));
        return obstacle;
    }

    public NavMeshAgent AddAgent(Vector3 position, string name = "Agent")
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var agent = obj.AddComponent<NavMeshAgent>();
        Scene.Add(obj);
        return agent;
    }

    public NavFixture Start()
    {
        Assert.True(Runtime.Scenes.LoadNow(Scene));
        return this;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(Frame);
    }

    /// <summary>Smallest distance from the wall footprints of any point on the segment, sampled every 2 cm.</summary>
    public float Clearance(Vector3 a, Vector3 b)
    {
        float best = float.MaxValue;
        int samples = Math.Max(1, (int)(Vector3.Distance(a, b) / 0.02f));
        for (int i = 0; i <= samples; i++)
        {
            var p = Vector3.Lerp(a, b, i / (float)samples);
            foreach (var w in Walls) best = MathF.Min(best, w.FlatDistance(p));
        }
        return best;
    }
}
