/*
 * Checks that merging a prop's parts into one mesh leaves the picture unchanged, and that a
 * pickup's icon turns evenly. The merge happens at the prop's start, in the first step after it
 * enters a scene, so the tests compare world positions of vertices across that step. One test
 * builds a bench by hand, another goes through the props of the real levels. The last samples the
 * icon's angle as time passes.
 */
using System.Numerics;
using Deadlane.Engine.Mathematics;
using Deadlane.Engine.Rendering;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Storage;
using Deadlane.Game.Art;
using Deadlane.Game.Tests.Enemies;
using Deadlane.Game.Tests.Headless;
using Deadlane.Game.Tests.Play;
using Deadlane.Game.World;
using Deadlane.Hosting;
using Combiner = Deadlane.Game.World.MeshCombiner;

namespace Deadlane.Game.Tests.World;

/// <summary>The world props: a prop merged from its parts, and a pickup's spinning icon.</summary>
[Collection("Static state")]
public class PropTests
{
    /// <summary>
    /// Compares vertices by distance, since merging sends them through matrix products that round.
    /// The constant hash is needed because near values must not have different hashes.
    /// </summary>
    private sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }

    private static SceneObject Part(SceneObject parent, string name, string mesh, Vector3 at, Vector3 euler, EnemyScene s)
    {
        var part = new SceneObject(name);
        part.Transform.LocalPosition = at;
        part.Transform.LocalRotation = MathX.Euler(euler.X, euler.Y, euler.Z);
        part.AddComponent<MeshFilter>().Mesh = s.W.Host.Content.Assets.Get<Mesh>(mesh);
        part.AddComponent<MeshRenderer>().SharedMaterial = s.W.Host.Content.Assets.Get<Deadlane.Engine.Assets.Material>(GameArt.White);
        // With keepWorld false, the position and rotation set above are kept as offsets from the
        // parent.
        part.Transform.SetParent(parent.Transform, keepWorld: false);
        return part;
    }

    /// <summary>
    /// Brings vertices into world space, where a part's own mesh and the merged mesh can be
    /// compared although their local spaces differ.
    /// </summary>
    private static Vector3[] WorldVertices(Mesh mesh, Transform at) => mesh.Vertices.Select(v => Vector3.Transform(v, at.LocalToWorld)).ToArray();

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]       // a root at the identity: the merged mesh in world coordinates
    [InlineData(4.6f, 0.61f, 101f, -90f)] // a bench on the pavement, turned to face the road
    [InlineData(-4.3f, 0.16f, 140f, 90f)]
    public void A_prop_merged_at_the_start_shows_its_parts_where_they_stood_wherever_its_root_stands(float x, float y, float z, float yaw)
    {
        using var s = new EnemyScene();
        var bench = new SceneObject("Bench");
        bench.AddComponent<MeshFilter>().Mesh = s.W.Host.Content.Assets.Get<Mesh>(StreetPropMeshes.BenchSeat);
        bench.AddComponent<MeshRenderer>().SharedMaterial = s.W.Host.Content.Assets.Get<Deadlane.Engine.Assets.Material>(GameArt.White);
        bench.AddComponent<Combiner>();
        Part(bench, "Back", StreetPropMeshes.BenchBack, new Vector3(0, 0.24f, -0.22f), new Vector3(-80, 0, 0), s);
        Part(bench, "LegL", StreetPropMeshes.BenchLeg, new Vector3(-0.75f, -0.45f, 0), Vector3.Zero, s);
        new SceneObject("Plaque").Transform.SetParent(bench.Transform, keepWorld: false); // nothing to draw: left alone
        var prop = s.W.Runtime.Instantiate(bench, new Vector3(x, y, z), MathX.Euler(0, yaw, 0));
        // Remembered before the step, because the start replaces the root's mesh.
        var seat = prop.GetComponent<MeshFilter>()!.Mesh!;
        var parts = new[] { prop.Transform, prop.Transform.Find("Back")!, prop.Transform.Find("LegL")! };
        // The order is root, Back, LegL, the order expected in the merged mesh. ToArray matters: a
        // lazy query would run after the step and read the merged mesh as if it were the seat.
        var stood = parts.SelectMany(p => WorldVertices(p.SceneObject.GetComponent<MeshFilter>()!.Mesh!, p)).ToArray();

        s.Step(); // its start

        var merged = prop.GetComponent<MeshFilter>()!.Mesh!;
        Assert.NotSame(seat, merged);
        // The merged vertices go through the root's transform, so they must be stored in its local
        // space. Vertices left in world space would pass for the root at the identity and fail for
        // the two turned benches.
        Assert.Equal(stood, WorldVertices(merged, prop.Transform), new Near(1e-4f));
        Assert.True(prop.ActiveInHierarchy);
        Assert.False(parts[1].SceneObject.ActiveSelf);
        Assert.False(parts[2].SceneObject.ActiveSelf);
        Assert.True(prop.Transform.Find("Plaque")!.SceneObject.ActiveInHierarchy);
        var render = s.W.Runtime.Get<RenderWorld>()!;
        // One renderer is left for the prop and its children together; a part still drawing would
        // show twice, once by itself and once in the merged mesh.
        Assert.Single(render.Renderers, r => r.SceneObject == prop || r.Transform.IsChildOf(prop.Transform));
    }

    [Theory]
    [InlineData("Level1")]
    [InlineData("Level2")]
    [InlineData("Level3")]
    public void Every_merged_prop_of_a_level_draws_its_parts_where_they_stand_beside_the_road(string level)
    {
        // The state shared between tests is static, so it is reset before the level loads and
        // again at the end.
        PlayWorld.ResetSharedState();
        using var host = GameHost.Create(new HostSettings { AssetsFolder = HeadlessRun.AssetsFolder, Store = new InMemoryKeyValueStore() });
        try
        {
            Assert.True(host.Runtime.Scenes.LoadNow(level), host.Runtime.Scenes.LastError);
            // One step lets the props start, and with that merge.
            host.Runtime.Step(GameHost.HeadlessFrame);
            var props = host.Runtime.Scenes.ActiveScene!.FindObjectsOfType<Combiner>();
            Assert.True(props.Count >= 2, $"{level} merges {props.Count} props");
            foreach (var prop in props)
            {
                var filters = new List<MeshFilter>();
                // Inactive objects must be included, because the merge has already switched the
                // parts off.
                prop.SceneObject.GetComponentsInChildren(filters, includeInactive: true);
                // The first filter is the root's own and holds the merged mesh by now; the rest
                // are the parts.
                var parts = filters.Skip(1).ToArray();
                Assert.NotEmpty(parts);
                Assert.All(parts, p => Assert.False(p.SceneObject.ActiveSelf));
                // The merged mesh ends with the children's parts, in order, each where it stands.
                var merged = WorldVertices(filters[0].Mesh!, prop.Transform);
                var stood = parts.SelectMany(p => WorldVertices(p.Mesh!, p.Transform)).ToArray();
                // The root's own vertices may come first and can no longer be read separately, so
                // the tail is compared: with 60 part vertices in a mesh of 100, those are numbers
                // 40 to 99.
                Assert.Equal(stood, merged[^stood.Length..], new Near(1e-3f));
                Assert.All(merged, v => Assert.True(MathF.Abs(v.X) > PropMeshes.RoadWidth / 2, $"{prop.Name} reaches into the road at {v}"));
            }
        }
        finally
        {
            // Runs after a failed check too: the level is replaced by an empty scene and stepped
            // once before the shared state is reset.
            host.Runtime.Scenes.LoadBuilt(new Scene("Empty"));
            host.Runtime.Step(GameHost.HeadlessFrame);
            PlayWorld.ResetSharedState();
        }
    }

    [Fact]
    public void A_pickups_icon_turns_once_every_two_seconds_at_an_even_pace_for_as_long_as_it_lasts()
    {
        using var s = new EnemyScene();
        var pickup = s.Spawn("ItemPickup", new Vector3(0, 0, 10), 30f);
        var icon = pickup.GetComponent<AnimateObject>()!.icon!.Transform;
        Assert.Equal(pickup.Transform, icon.Parent);
        var rest = icon.LocalRotation;
        // Measures the angle between the forward direction at rest and now. It lies between 0 and
        // 180 degrees, so a three-quarter turn of 270 reads as 90.
        float Turned() => MathX.Angle(Vector3.Transform(Vector3.UnitZ, rest), Vector3.Transform(Vector3.UnitZ, icon.LocalRotation));
        s.Step(); // its start

        // A quarter turn every half second, whole turns back at rest, ten turns on as at the first.
        foreach (var (seconds, degrees) in new[] { (0.5, 90f), (0.5, 180f), (0.5, 90f), (0.5, 0f), (19.5, 90f) })
        {
            // The times add up: 1.5 s is 270 degrees and reads 90, 2 s is a whole turn, and 21.5 s
            // is 10.75 turns, which reads 90 again. A pace slightly off would add up over the long
            // wait and leave the 1.5 degree margin.
            s.Seconds(seconds);
            Assert.InRange(Turned(), degrees - 1.5f, degrees + 1.5f);
        }
        // About its own up axis: the icon stays upright.
        Assert.InRange(Vector3.Dot(Vector3.Transform(Vector3.UnitY, icon.LocalRotation), Vector3.UnitY), 0.9999f, 1.0001f);
    }
}
