using System.Numerics;
using Deadlane.Desktop;
using Deadlane.Engine.Mathematics;
using Deadlane.Engine.Rendering;

namespace Deadlane.Desktop.Tests.Window;

/// <summary>The one conversion from the left-handed world to raylib's right-handed space (pure arithmetic, no window).</summary>
public class RaylibSpaceTests
{
    // raylib multiplies column vectors: p' = M p, with the matrix as handed over.
    private static Vector3 Apply(in Matrix4x4 m, Vector3 p) =>
        new(m.M11 * p.X + m.M12 * p.Y + m.M13 * p.Z + m.M14,
            m.M21 * p.X + m.M22 * p.Y + m.M23 * p.Z + m.M24,
            m.M31 * p.X + m.M32 * p.Y + m.M33 * p.Z + m.M34);

    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(90f, 0f, 0f, 1f)]
    [InlineData(-30f, 20f, 10f, 2.5f)]
    public void A_model_matrix_puts_a_local_point_where_the_world_has_it_flipped(float yaw, float pitch, float roll, float scale)
    {
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathX.Euler(pitch, yaw, roll)) * Matrix4x4.CreateTranslation(3, 1, 7);
        var local = new Vector3(0.3f, -1.2f, 2f);
        var expected = RaylibSpace.Point(Vector3.Transform(local, world));
        var got = Apply(RaylibSpace.ModelMatrix(world), local);
        Assert.True(Vector3.Distance(expected, got) < 1e-4f, $"{got} instead of {expected}");
    }

    [Fact]
    public void Forward_and_right_keep_their_place_on_screen()
    {
        // Looking down +Z with +X to the right becomes looking down -Z with +X to the right: the same picture.
        Vector3 forward = RaylibSpace.Direction(MathX.Forward), up = RaylibSpace.Direction(MathX.Up);
        Vector3 rightInRaylib = Vector3.Cross(forward, up); // right-handed: right = forward x up
        Assert.Equal(new Vector3(0, 0, -1), forward);
        Assert.Equal(RaylibSpace.Direction(MathX.Right), rightInRaylib);
    }

    [Fact]
    public void A_front_face_of_the_world_is_a_front_face_for_raylib()
    {
        // A quad 5 m ahead of a camera at the origin, facing it.
        var mesh = new MeshBuilder().WithTransform(Matrix4x4.CreateRotationX(-MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, 5))
            .Plane(Vector3.Zero, Vector2.One).ToMesh("Facing");
        Assert.True(mesh.Normals[0].Z < -0.99f, "the quad faces the camera");
        var order = new ushort[mesh.Indices.Length];
        RaylibSpace.Triangles(mesh.Indices, order);
        Vector3 eye = RaylibSpace.Point(Vector3.Zero);
        for (int t = 0; t < order.Length; t += 3)
        {
            Vector3 a = RaylibSpace.Point(mesh.Vertices[order[t]]), b = RaylibSpace.Point(mesh.Vertices[order[t + 1]]), c = RaylibSpace.Point(mesh.Vertices[order[t + 2]]);
            // Counter-clockwise seen from the eye (OpenGL's front) means the right-handed normal points at the eye.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), eye - a) > 0f, $"triangle {t / 3} would be culled");
        }
    }
}
