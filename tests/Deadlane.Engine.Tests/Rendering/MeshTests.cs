/*
 * Checks mesh geometry at three levels: primitives made by the builder, meshes joined by matrix,
 * and a scene prop merged into its root. The builder tests look at winding, normals, bounds and
 * data validation. The combine tests use boxes and planes whose expected positions can be worked
 * out by hand. The prop tests assemble a root and its children with Part, start a world, call
 * MeshMerge.Combine and compare where the vertices stood before with where they end up. Vector
 * results that may carry rounding error go through Vector3Comparer, which accepts a small
 * distance.
 */
using System.Numerics;
using Deadlane.Engine.Mathematics;
using Deadlane.Engine.Rendering;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Tests.Support;

namespace Deadlane.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// Each name is a key into the switch in Build and the label in a failure message, so a new
    /// shape needs an entry in both places. A name without a case adds no geometry and cannot pass
    /// the triangle count check.
    /// </summary>
    public static TheoryData<string> Primitives => new() { "box", "plane", "cylinder", "cone", "sphere", "capsule", "faceted capsule", "mirrored box", "mirrored cylinder" };

    private static Mesh Build(string kind)
    {
        var b = new MeshBuilder();
        switch (kind)
        {
            case "box": b.Box(new Vector3(1, 2, 3), new Vector3(1, 2, 0.5f)); break;
            case "plane": b.Plane(Vector3.Zero, new Vector2(4, 8)); break;
            case "cylinder": b.Cylinder(Vector3.Zero, 0.5f, 2f); break;
            case "cone": b.Cone(Vector3.Zero, 0.5f, 1f); break;
            case "sphere": b.Sphere(Vector3.Zero, 0.7f); break;
            case "capsule": b.Capsule(Vector3.Zero, 0.2f, 1.8f); break;
            case "faceted capsule": b.Capsule(Vector3.Zero, 0.2f, 1.8f, smooth: false); break;
            // One negative scale axis makes the determinant negative (-1 here, -2 in the next
            // case), which reverses the turn of each triangle. These cases pass only if the corner
            // order is swapped back.
            case "mirrored box": b.WithTransform(Matrix4x4.CreateScale(-1, 1, 1)).Box(Vector3.Zero, Vector3.One); break;
            case "mirrored cylinder": b.WithTransform(Matrix4x4.CreateScale(1, 1, -2)).Cylinder(Vector3.Zero, 0.5f, 1f); break;
        }
        return b.ToMesh(kind);
    }

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Every_triangle_is_clockwise_seen_from_the_front_and_normals_point_out(string kind)
    {
        var mesh = Build(kind);
        Assert.True(mesh.TriangleCount > 0);
        // The middle of the bounds serves as an interior point, which works because the solid
        // shapes are convex. A bent or hollow shape could fail the outward check even with correct
        // winding.
        var center = mesh.Bounds.Center;
        var v = mesh.Vertices;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            // In the left-handed world, cross(b - a, c - a) of a clockwise triangle points at the viewer.
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            var outward = (v[a] + v[b] + v[c]) / 3f - center;
            // Only the sign counts, so a smooth normal may lean away from the flat face by less
            // than 90 degrees. A triangle without area has a zero cross product and fails.
            Assert.True(Vector3.Dot(face, mesh.Normals[a]) > 0f, $"{kind}: triangle {t / 3} is wound against its normal");
            // A plane's center lies in the plane itself, so its dot product would be zero; it has
            // no inside to face away from.
            if (kind != "plane") Assert.True(Vector3.Dot(face, outward) > 0f, $"{kind}: triangle {t / 3} faces inward");
        }
    }

    [Fact]
    public void Shapes_fill_the_box_they_were_asked_for()
    {
        // The height of 1.8 includes both round ends: the half height must come out as 0.9, not
        // 0.9 plus the radius of 0.3.
        var capsule = new MeshBuilder().Capsule(new Vector3(0, 0.9f, 0), 0.3f, 1.8f).ToMesh("c");
        Assert.Equal(new Vector3(0, 0.9f, 0), capsule.Bounds.Center, new Vector3Comparer(1e-4f));
        Assert.Equal(0.9f, capsule.Bounds.Extents.Y, 4);
        Assert.InRange(capsule.Bounds.Extents.X, 0.28f, 0.3f); // the widest ring reaches the radius between its corners

        // The box has half sizes 0.5, 0.5 and 1.5 before the turn. The position is applied after
        // the rotation, so the center lands exactly at the given point.
        var moved = new MeshBuilder().At(new Vector3(5, 0, 0), MathX.Euler(0, 90, 0)).Box(Vector3.Zero, new Vector3(1, 1, 3)).ToMesh("b");
        // A yaw of 90 turns +Z toward +X: the long side now lies along X.
        Assert.Equal(new Vector3(1.5f, 0.5f, 0.5f), moved.Bounds.Extents, new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(5, 0, 0), moved.Bounds.Center, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void Bad_data_is_refused_with_the_mesh_named()
    {
        var mesh = new Mesh("Broken");
        var verts = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        // Three vertices allow indices 0 to 2, so 3 is out of range. The next two calls break the
        // other rules: indices come in threes, and normals, if given, match the vertex count.
        Assert.Contains("Broken", Assert.Throws<ArgumentException>(() => mesh.SetData(verts, new[] { 0, 1, 3 })).Message);
        Assert.Throws<ArgumentException>(() => mesh.SetData(verts, new[] { 0, 1 }));
        Assert.Throws<ArgumentException>(() => mesh.SetData(verts, new[] { 0, 1, 2 }, normals: new Vector3[2]));
        // Read after the refused calls, so the increase of one belongs to the accepted call alone.
        // That call passes no colors, and white is filled in for each vertex.
        int version = mesh.Version;
        mesh.SetData(verts, new[] { 0, 1, 2 });
        Assert.Equal(version + 1, mesh.Version);
        Assert.Equal(Vector4.One, mesh.Colors[2]);
    }
}

public class MeshCombineTests
{
    [Fact]
    public void Combining_keeps_every_vertex_and_carries_each_part_by_its_matrix()
    {
        var box = MeshBuilder.CreateBox("Box", Vector3.One, new Vector4(1, 0, 0, 1));
        var plane = MeshBuilder.CreatePlane("Plane", new Vector2(2, 2));
        var combined = new Mesh("Both");
        var move = Matrix4x4.CreateTranslation(10, 0, 0);
        // System.Numerics multiplies row vectors, so the factors apply from left to right: scale,
        // then turn, then move. In another order the lift of 3 would itself be scaled.
        var turnAndScale = Matrix4x4.CreateScale(2) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 3, 0);
        combined.CombineMeshes(new[] { new CombineInstance(box, move), new CombineInstance(plane, turnAndScale) });

        Assert.Equal(box.VertexCount + plane.VertexCount, combined.VertexCount);
        Assert.Equal(box.TriangleCount + plane.TriangleCount, combined.TriangleCount);
        // Parts are appended in the order of the instance array: the box takes the first vertices,
        // and the plane starts at box.VertexCount.
        for (int i = 0; i < box.VertexCount; i++)
        {
            Assert.Equal(box.Vertices[i] + new Vector3(10, 0, 0), combined.Vertices[i]);
            Assert.Equal(new Vector4(1, 0, 0, 1), combined.Colors[i]);
        }
        for (int i = 0; i < plane.VertexCount; i++)
        {
            var expected = Vector3.Transform(plane.Vertices[i], turnAndScale);
            Assert.Equal(expected, combined.Vertices[box.VertexCount + i], new Vector3Comparer(1e-5f));
            // A turn about Y leaves an up normal as it is, but the scale of 2 would double its
            // length; the comparison therefore also demands unit length.
            Assert.Equal(Vector3.UnitY, combined.Normals[box.VertexCount + i], new Vector3Comparer(1e-5f));
        }
        // The second part's triangles point at its own vertices.
        Assert.All(combined.Indices.AsSpan(box.Indices.Length).ToArray(), i => Assert.True(i >= box.VertexCount));
        // The moved box gives the greatest X (10 + 0.5) and the lowest Y (-0.5). The plane,
        // doubled to 4 by 4 and lifted to 3, gives the rest.
        Assert.Equal(Bounds.FromMinMax(new Vector3(-2, -0.5f, -2), new Vector3(10.5f, 3f, 2)), combined.Bounds);
    }

    [Fact]
    public void A_mirrored_part_is_turned_so_it_still_faces_out()
    {
        var box = MeshBuilder.CreateBox("Box", Vector3.One);
        var combined = new Mesh("Mirrored");
        combined.CombineMeshes(new[] { new CombineInstance(box, Matrix4x4.CreateScale(-1, 1, 1)) });
        var v = combined.Vertices;
        for (int t = 0; t < combined.Indices.Length; t += 3)
        {
            int a = combined.Indices[t], b = combined.Indices[t + 1], c = combined.Indices[t + 2];
            Assert.True(Vector3.Dot(Vector3.Cross(v[b] - v[a], v[c] - v[a]), combined.Normals[a]) > 0f);
        }
    }

    [Fact]
    public void A_prop_is_merged_into_its_root_whose_parts_go_inactive()
    {
        var world = new TestWorld();
        // Installed before the scene starts, so that the renderer list can be checked after the
        // merge.
        var render = RenderWorld.Install(world.Runtime);
        var root = new SceneObject("Fence");
        var rootMat = new Deadlane.Engine.Assets.Material("Wood");
        var post = Part(root, "Post", new Vector3(-1, 0, 0), rootMat);
        var rail = Part(root, "Rail", new Vector3(1, 0.5f, 0), rootMat);
        rail.Transform.LocalRotation = MathX.Euler(0, 90, 0);
        var bare = new SceneObject("Bare"); // no mesh: left alone
        bare.Transform.SetParent(root.Transform, false);
        world.Scene.Add(root);
        world.Start();
        var cube = post.GetComponent<MeshFilter>()!.Mesh!;
        // Taken before the merge as the reference pose. The root stands at the origin, so world
        // positions and the root's local positions coincide in this test.
        var railWorld = rail.Transform.LocalToWorld;

        var combined = MeshMerge.Combine(root);

        Assert.Equal(2 * cube.VertexCount, combined.VertexCount);
        Assert.Same(combined, root.GetComponent<MeshFilter>()!.Mesh);
        Assert.Same(rootMat, root.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.False(post.ActiveInHierarchy);
        Assert.False(rail.ActiveInHierarchy);
        Assert.True(bare.ActiveInHierarchy);
        Assert.True(root.ActiveInHierarchy);
        // The rail is the second child, so its vertices follow the post's. Its 90 degree turn
        // makes a merge that ignores rotation fail.
        Assert.Equal(Vector3.Transform(cube.Vertices[0], railWorld), combined.Vertices[cube.VertexCount], new Vector3Comparer(1e-5f));
        Assert.Single(render.Renderers); // only the root draws now
    }

    /// <summary>
    /// The first row is the plain case with the root at the origin; the others add position, yaw
    /// and, in the last, a scale of 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 1f)]
    [InlineData(4.3f, 0.16f, 39f, -90f, 1f)]
    [InlineData(-2f, 1f, 5f, 30f, 2f)]
    public void A_merged_prop_is_drawn_where_its_parts_stood_wherever_its_root_stands(float x, float y, float z, float yaw, float scale)
    {
        var world = new TestWorld();
        RenderWorld.Install(world.Runtime);
        var root = new SceneObject("Cage");
        var mat = new Deadlane.Engine.Assets.Material("Wood");
        var post = Part(root, "Post", new Vector3(-1, 0, 0), mat);
        var rail = Part(root, "Rail", new Vector3(1, 0.5f, 0), mat);
        rail.Transform.LocalRotation = MathX.Euler(10, 90, 0);
        root.Transform.LocalPosition = new Vector3(x, y, z);
        root.Transform.LocalRotation = MathX.Euler(0, yaw, 0);
        root.Transform.LocalScale = new Vector3(scale, scale, scale);
        world.Scene.Add(root);
        world.Start();
        var cube = post.GetComponent<MeshFilter>()!.Mesh!;
        // ToArray matters: a lazy query would read the part transforms only after the merge. The
        // order, post and then rail, must match the merged mesh, because the arrays are compared
        // element by element.
        var stood = new[] { post, rail }.SelectMany(p => cube.Vertices.Select(v => Vector3.Transform(v, p.Transform.LocalToWorld))).ToArray();

        var combined = MeshMerge.Combine(root);

        // The merged vertices are local to the root. Had they been stored in world space, the
        // root's pose would be applied twice here and only the first row would pass.
        var drawn = combined.Vertices.Select(v => Vector3.Transform(v, root.Transform.LocalToWorld)).ToArray();
        Assert.Equal(stood, drawn, new Vector3Comparer(1e-4f));
    }

    /// <summary>
    /// Callers place the root only after adding parts, so the given position is an offset from a
    /// root still at the origin.
    /// </summary>
    private static SceneObject Part(SceneObject root, string name, Vector3 at, Deadlane.Engine.Assets.Material material)
    {
        var part = new SceneObject(name);
        part.Transform.LocalPosition = at;
        part.AddComponent<MeshFilter>().Mesh = MeshBuilder.CreateBox("Cube", new Vector3(0.2f, 1, 2));
        part.AddComponent<MeshRenderer>().SharedMaterial = material;
        part.Transform.SetParent(root.Transform, false);
        return part;
    }
}

/// <summary>
/// The tolerance is a straight-line distance, not a limit for each axis. The constant hash keeps
/// the contract that vectors counted as equal have equal hashes.
/// </summary>
public sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    public int GetHashCode(Vector3 v) => 0;
}
