using System.Numerics;
using Deadlane.Engine.Ads;
using Deadlane.Engine.Rendering;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Storage;
using Deadlane.Game.Player;
using Deadlane.Game.Tests.Headless;
using Deadlane.Hosting;

namespace Deadlane.Game.Tests.Play;

/// <summary>
/// The shipped levels' crates and barrels stop the run where the character meets them: set off straight at one,
/// the character comes to rest with its figure against the obstacle's, never inside it, and no further short of it
/// than the run carries the character between the physics step that sees the volume and the frame that stops it.
/// Enemies and mines are taken away, so that nothing but the obstacle stops or turns the character. The stop is the
/// obstacle's trigger volume, so this is what its size and centre are for.
/// </summary>
[Collection("Static state")]
public class ObstacleStopTests
{
    // At the run's 6 m/s the stop lands on one of the places 0.1 m (a frame) and 0.12 m (a physics step) apart
    // in front of the volume: the figure rests up to two of them short of its front.
    private const float TouchGap = 0.2f;

    public static TheoryData<string, string> Obstacles()
    {
        var rows = new TheoryData<string, string>();
        foreach (var level in new[] { "Level1", "Level2", "Level3" })
            foreach (var name in Load(level, (_, scene) => scene.Objects.Where(o => o.Tag == "Obstacle" && o.GetComponent<MeshFilter>() is not null).Select(o => o.Name).ToArray()))
                rows.Add(level, name);
        return rows;
    }

    private static T Load<T>(string level, Func<GameHost, Scene, T> use)
    {
        PlayWorld.ResetSharedState();
        using var host = GameHost.Create(new HostSettings
        {
            AssetsFolder = HeadlessRun.AssetsFolder, Store = new InMemoryKeyValueStore(), Ads = new AdSettings { AdvertsOff = true },
        });
        try
        {
            Assert.True(host.Runtime.Scenes.LoadNow(level), host.Runtime.Scenes.LastError);
            return use(host, host.Runtime.Scenes.ActiveScene!);
        }
        finally
        {
            host.Runtime.Scenes.LoadBuilt(new Scene("Empty"));
            host.Runtime.Step(GameHost.HeadlessFrame);
            PlayWorld.ResetSharedState();
        }
    }

    /// <summary>The world positions of the vertices of the figure's dressed parts (its ground shadow is no part of it).</summary>
    private static List<Vector3> Figure(SceneObject root)
    {
        var points = new List<Vector3>();
        var parts = new List<SkinnedMeshRenderer>();
        root.GetComponentsInChildren(parts, false);
        foreach (var part in parts)
        {
            if (part.SharedMesh is not { } mesh) continue;
            foreach (var v in mesh.Vertices) points.Add(part.Transform.TransformPoint(v));
        }
        Assert.NotEmpty(points);
        return points;
    }

    /// <summary>
    /// How far the character's figure stands from the obstacle's, across the ground: the least distance of a
    /// character's vertex outside the obstacle's footprint (in the obstacle's own frame: a box, or a round barrel),
    /// negative by the depth of the deepest vertex inside it.
    /// </summary>
    private static float Gap(SceneObject obstacle, List<Vector3> figure)
    {
        var shape = obstacle.GetComponent<MeshFilter>()!.Mesh!.Vertices;
        float top = shape.Max(v => v.Y);
        bool round = obstacle.GetComponent<MeshFilter>()!.Mesh!.Name == "Barrel";
        float radius = shape.Max(v => MathF.Sqrt(v.X * v.X + v.Z * v.Z));
        float halfX = shape.Max(v => MathF.Abs(v.X)), halfZ = shape.Max(v => MathF.Abs(v.Z));
        float gap = float.MaxValue;
        foreach (var w in figure)
        {
            var local = obstacle.Transform.InverseTransformPoint(w);
            if (local.Y > top) continue; // above the obstacle: over it, not against it
            float d;
            if (round) d = MathF.Sqrt(local.X * local.X + local.Z * local.Z) - radius;
            else
            {
                float dx = MathF.Abs(local.X) - halfX, dz = MathF.Abs(local.Z) - halfZ;
                d = dx > 0 || dz > 0 ? MathF.Sqrt(MathF.Max(dx, 0) * MathF.Max(dx, 0) + MathF.Max(dz, 0) * MathF.Max(dz, 0)) : MathF.Max(dx, dz);
            }
            gap = MathF.Min(gap, d);
        }
        return gap;
    }

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void A_character_run_straight_at_an_obstacle_stops_against_it_never_inside_it(string level, string obstacleName)
    {
        var (stopped, gap, at) = Load(level, (host, scene) =>
        {
            // The stop alone: no enemy turns the character to fight it and no mine throws it.
            foreach (var other in scene.Objects.ToArray())
                if (other.Tag == "Enemy" || other.GetComponent<Deadlane.Game.Combat.Mine>() is not null) other.SetActive(false);
            var obstacle = scene.FindByName(obstacleName)!;
            var player = scene.FindWithTag("Player")!;
            var move = player.GetComponent<PlayerMove>()!;
            // Two metres behind the obstacle, in line with it as far as the lane lets the character go.
            var o = obstacle.Transform.Position;
            player.Transform.Position = new Vector3(Math.Clamp(o.X, -move.boundaryXMax, move.boundaryXMax), 0.02f, o.Z - 2f);
            void Step() => host.Runtime.Step(GameHost.HeadlessFrame);
            for (int f = 0; f < 10; f++) Step();
            host.ScriptPointer.Click(scene.FindByName("StartButton")!);
            int still = 0;
            for (int f = 0; f < 180 && still < 60; f++)
            {
                Step();
                still = move.IsMoving || PlayerMove.isBitten ? 0 : still + 1;
            }
            return (still >= 60, Gap(obstacle, Figure(player)), player.Transform.Position);
        });
        Assert.True(stopped, $"{level} {obstacleName}: the character did not stop (at {at})");
        Assert.True(gap >= 0f, $"{level} {obstacleName}: the character stands {-gap:0.000} m inside the obstacle (at {at})");
        Assert.True(gap <= TouchGap, $"{level} {obstacleName}: the character stops {gap:0.000} m short of the obstacle (at {at})");
    }
}
