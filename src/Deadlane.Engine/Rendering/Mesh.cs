using System.Numerics;
using Deadlane.Engine.Assets;
using Deadlane.Engine.Diagnostics;

namespace Deadlane.Engine.Rendering;

/// <summary>
/// Triangles to draw: positions, normals, colours (red, green, blue, alpha in 0..1), texture coordinates
/// and a triangle list. Triangles are wound clockwise seen from their front, as befits the left-handed world,
/// so <c>cross(b - a, c - a)</c> points out of the front face.
/// Contract: the arrays are owned by the mesh and are not to be changed by callers; every change goes through
/// <see cref="SetData"/>, <see cref="Clear"/> or <see cref="CombineMeshes"/>, which recompute <see cref="Bounds"/>
/// and bump <see cref="Version"/> so that a backend that uploaded the mesh uploads it again. A mesh named in
/// content is shared by every filter that names it.
/// </summary>
public sealed class Mesh : EngineAsset
{
    public Mesh(string name) : base(name) { }

    public Vector3[] Vertices { get; private set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; private set; } = Array.Empty<Vector3>();
    public Vector4[] Colors { get; private set; } = Array.Empty<Vector4>();
    public Vector2[] UVs { get; private set; } = Array.Empty<Vector2>();
    public int[] Indices { get; private set; } = Array.Empty<int>();

    /// <summary>The box around the vertices, in the mesh's own space.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Bumped by every change of the data.</summary>
    public int Version { get; private set; }

    public int VertexCount => Vertices.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>
    /// Replaces the data. Normals, colours and texture coordinates are optional (null gives up-facing normals,
    /// white and zeros); given ones must have one entry per vertex. Every index must name a vertex and the
    /// count must be a multiple of three.
    /// </summary>
    public void SetData(Vector3[] vertices, int[] indices, Vector3[]? normals = null, Vector4[]? colors = null, Vector2[]? uvs = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        int n = vertices.Length;
        if (normals is not null && normals.Length != n) throw new ArgumentException($"mesh {MessageText.Quote(Name)}: {normals.Length} normals for {n} vertices", nameof(normals));
        if (colors is not null && colors.Length != n) throw new ArgumentException($"mesh {MessageText.Quote(Name)}: {colors.Length} colours for {n} vertices", nameof(colors));
        if (uvs is not null && uvs.Length != n) throw new ArgumentException($"mesh {MessageText.Quote(Name)}: {uvs.Length} texture coordinates for {n} vertices", nameof(uvs));
        if (indices.Length % 3 != 0) throw new ArgumentException($"mesh {MessageText.Quote(Name)}: {indices.Length} indices is not a whole number of triangles", nameof(indices));
        foreach (int i in indices)
            if ((uint)i >= (uint)n) throw new ArgumentException($"mesh {MessageText.Quote(Name)}: index {i} names no vertex (there are {n})", nameof(indices));
        Vertices = vertices;
        Indices = indices;
        Normals = normals ?? Filled(n, Vector3.UnitY);
        Colors = colors ?? Filled(n, Vector4.One);
        UVs = uvs ?? new Vector2[n];
        Bounds = Bounds.Of(vertices);
        Version++;
    }

    public void Clear()
    {
        Vertices = Array.Empty<Vector3>();
        Normals = Array.Empty<Vector3>();
        Colors = Array.Empty<Vector4>();
        UVs = Array.Empty<Vector2>();
        Indices = Array.Empty<int>();
        Bounds = default;
        Version++;
    }

    /// <summary>
    /// Replaces the data with every part carried by its matrix, in order: vertices in the parts' order, each
    /// part's triangles after the ones before it. Normals are carried by the inverse transpose, so scaled
    /// parts stay lit right; a part whose matrix mirrors has its triangles turned so they still face out.
    /// </summary>
    public void CombineMeshes(IReadOnlyList<CombineInstance> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        int vertexCount = 0, indexCount = 0;
        for (int p = 0; p < parts.Count; p++)
        {
            vertexCount += parts[p].Mesh.VertexCount;
            indexCount += parts[p].Mesh.Indices.Length;
        }
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var colors = new Vector4[vertexCount];
        var uvs = new Vector2[vertexCount];
        var indices = new int[indexCount];
        int v0 = 0, i0 = 0;
        for (int p = 0; p < parts.Count; p++)
        {
            var (mesh, m) = parts[p];
            var normalMatrix = NormalMatrix(m);
            bool mirrors = m.GetDeterminant() < 0f;
            for (int v = 0; v < mesh.VertexCount; v++)
            {
                vertices[v0 + v] = Vector3.Transform(mesh.Vertices[v], m);
                normals[v0 + v] = SafeNormalize(Vector3.TransformNormal(mesh.Normals[v], normalMatrix));
                colors[v0 + v] = mesh.Colors[v];
                uvs[v0 + v] = mesh.UVs[v];
            }
            var src = mesh.Indices;
            for (int t = 0; t < src.Length; t += 3)
            {
                indices[i0 + t] = src[t] + v0;
                indices[i0 + t + 1] = (mirrors ? src[t + 2] : src[t + 1]) + v0;
                indices[i0 + t + 2] = (mirrors ? src[t + 1] : src[t + 2]) + v0;
            }
            v0 += mesh.VertexCount;
            i0 += src.Length;
        }
        SetData(vertices, indices, normals, colors, uvs);
    }

    /// <summary>The matrix that carries normals for <paramref name="m"/>: the inverse transpose of its linear part.</summary>
    public static Matrix4x4 NormalMatrix(in Matrix4x4 m)
    {
        var linear = m with { M41 = 0, M42 = 0, M43 = 0 };
        return Matrix4x4.Invert(linear, out var inverse) ? Matrix4x4.Transpose(inverse) : linear;
    }

    private static Vector3 SafeNormalize(Vector3 v)
    {
        float l = v.Length();
        return l > 1e-8f ? v / l : Vector3.UnitY;
    }

    private static T[] Filled<T>(int n, T value)
    {
        var a = new T[n];
        Array.Fill(a, value);
        return a;
    }
}
