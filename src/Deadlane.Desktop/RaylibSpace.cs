using System.Numerics;

namespace Deadlane.Desktop;

/// <summary>
/// The one place where the world's space becomes raylib's. Our world is left-handed (Y up, +Z forward,
/// +X right); raylib's is right-handed. Flipping Z maps one onto the other: a world point (x, y, z) is drawn at
/// (x, y, -z). Everything the backend hands raylib goes through here: points and directions (camera, sun,
/// particles), model matrices (the world matrix followed by the flip, transposed into raylib's layout) and
/// triangle order. The camera is placed in the flipped space too, so the picture is the same one, not a
/// mirror image, and a triangle that is clockwise on screen stays clockwise; raylib culls clockwise triangles,
/// so the upload reverses each triangle's order to keep front faces in front.
/// </summary>
public static class RaylibSpace
{
    private static readonly Matrix4x4 Flip = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 world) => new(world.X, world.Y, -world.Z);

    public static Vector3 Direction(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>A model matrix for raylib from a world matrix (row-vector convention): world, then the flip, transposed.</summary>
    public static Matrix4x4 ModelMatrix(in Matrix4x4 world) => Matrix4x4.Transpose(world * Flip);

    /// <summary>Writes the triangle list in raylib's order (second and third corner swapped).</summary>
    public static void Triangles(ReadOnlySpan<int> indices, Span<ushort> into)
    {
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            into[t] = (ushort)indices[t];
            into[t + 1] = (ushort)indices[t + 2];
            into[t + 2] = (ushort)indices[t + 1];
        }
    }
}
