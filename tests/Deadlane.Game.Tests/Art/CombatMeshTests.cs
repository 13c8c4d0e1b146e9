/*
 * Builds fighting meshes by name and holds each one to measurable rules: finite geometry, unit
 * normals, several colours, a size range per axis and a placement around its origin. One theory
 * method runs for each row of data, and the row's Origin value picks which placement checks follow
 * the size checks. The measured bounds go to the test output, so a failing range can be compared
 * with the real numbers.
 */
using Deadlane.Engine.Content;
using Deadlane.Engine.Rendering;
using Deadlane.Game.Art;
using Xunit.Abstractions;

namespace Deadlane.Game.Tests.Art;

public class CombatMeshTests(ITestOutputHelper output)
{
    /// <summary>
    /// Base means the lowest point is at y 0 with x and z centred, Centre means the origin is near
    /// the middle on all three axes, and Held means the origin is inside the bounds with more of
    /// the mesh ahead than behind.
    /// </summary>
    public enum Origin { Base, Centre, Held }

    /// <summary>Sizes are ranges in metres per axis; the origin rule says where the mesh sits around its origin.</summary>
    [Theory]
    [InlineData("Spikes", 1.9, 2.1, 0.45, 0.6, 1.1, 1.3, Origin.Base)]
    [InlineData("AmmoBox", 0.4, 0.52, 0.25, 0.4, 0.27, 0.35, Origin.Base)]
    [InlineData("Pistol", 0.02, 0.06, 0.1, 0.2, 0.19, 0.25, Origin.Held)]
    [InlineData("Knife", 0.01, 0.04, 0.03, 0.09, 0.27, 0.33, Origin.Held)]
    [InlineData("Shield", 0.65, 0.75, 1.05, 1.15, 0.04, 0.16, Origin.Centre)]
    [InlineData("Grenade", 0.07, 0.1, 0.11, 0.13, 0.07, 0.1, Origin.Centre)]
    [InlineData("Mine", 0.4, 0.44, 0.09, 0.11, 0.4, 0.44, Origin.Base)]
    public void A_fighting_mesh_is_built_by_name_coloured_and_of_its_size(string name, float x0, float x1, float y0, float y1, float z0, float z1, Origin origin)
    {
        // Through the catalog, as a level's MeshFilter gets it.
        var content = new GameContent(new ContentRoot(Path.GetTempPath()));
        GameArt.Register(content.Assets, content.Templates);
        var mesh = content.Assets.Get<Mesh>(name);

        Assert.Equal(name, mesh.Name);
        // A plain box has exactly 12 triangles, so a mesh that is only one box fails here.
        Assert.True(mesh.TriangleCount > 12, $"{name} has only {mesh.TriangleCount} triangles");
        Assert.All(mesh.Vertices, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"{name} has a vertex at {v}"));
        // Normals must be of unit length to within one percent; a zero normal fails too.
        Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.99f, 1.01f));
        Assert.True(mesh.Colors.Distinct().Count() >= 3, $"{name} is painted in fewer than three colours");

        var b = mesh.Bounds;
        output.WriteLine($"{name}: min {b.Min}, max {b.Max}, size {b.Size}");
        Assert.InRange(b.Size.X, x0, x1);
        Assert.InRange(b.Size.Y, y0, y1);
        Assert.InRange(b.Size.Z, z0, z1);
        switch (origin)
        {
            case Origin.Base:
                Assert.InRange(b.Min.Y, -0.005f, 0.005f);
                // The tolerance scales with the mesh: Spikes 2 m wide may be off centre by 0.1 m,
                // a Mine 0.42 m wide by only 0.021 m.
                Assert.InRange(b.Center.X, -0.05f * b.Size.X, 0.05f * b.Size.X);
                Assert.InRange(b.Center.Z, -0.05f * b.Size.Z, 0.05f * b.Size.Z);
                break;
            case Origin.Centre:
                // Depth gets a looser share than width and height: a Shield 0.1 m deep may sit up
                // to 0.03 m off centre in z.
                Assert.True(MathF.Abs(b.Center.X) < 0.1f * b.Size.X && MathF.Abs(b.Center.Y) < 0.1f * b.Size.Y && MathF.Abs(b.Center.Z) < 0.3f * b.Size.Z, $"{name} is centred on {b.Center}");
                break;
            case Origin.Held:
                // The hand's point lies inside the weapon, and the weapon points forward from it.
                Assert.True(b.Min.X < 0 && b.Max.X > 0 && b.Min.Y < 0 && b.Max.Y > 0 && b.Min.Z < 0 && b.Max.Z > 0, $"{name}'s origin is outside it ({b.Min}..{b.Max})");
                // Min.Z is negative here, so it is negated to give the reach backwards. A Knife
                // 0.3 m long must have less than 0.1 m of it behind the hand.
                Assert.True(b.Max.Z > 2f * -b.Min.Z, $"{name} reaches {b.Max.Z} forward and {-b.Min.Z} back");
                break;
        }
    }
}
