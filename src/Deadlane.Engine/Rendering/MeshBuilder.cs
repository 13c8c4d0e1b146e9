using System.Numerics;

namespace Deadlane.Engine.Rendering;

/// <summary>
/// Builds low-poly meshes from primitives: boxes, cylinders, cones, spheres, capsules, planes and other
/// meshes, each carried by the builder's current <see cref="Transform"/> and painted with its current
/// <see cref="Color"/> (vertex colours), all into one mesh. Round primitives stand along +Y.
/// Contract: every triangle comes out wound clockwise seen from its front (the left-handed world's rule),
/// checked against the surface normal as it is added, so a primitive under a mirroring transform still
/// faces out. Smooth primitives share normals along their rounds; faceted ones give every triangle its own.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector4> colors = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<int> indices = new();
    private Matrix4x4 transform = Matrix4x4.Identity;
    private Matrix4x4 normalMatrix = Matrix4x4.Identity;

    /// <summary>The colour of what is added next.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>The matrix (row-vector convention) that carries what is added next.</summary>
    public Matrix4x4 Transform
    {
        get => transform;
        set
        {
            transform = value;
            normalMatrix = Mesh.NormalMatrix(value);
        }
    }

    public int VertexCount => positions.Count;
    public int TriangleCount => indices.Count / 3;

    public MeshBuilder WithColor(Vector4 color)
    {
        Color = color;
        return this;
    }

    public MeshBuilder WithTransform(Matrix4x4 m)
    {
        Transform = m;
        return this;
    }

    /// <summary>Sets the transform from a pose: scale, then rotation, then translation.</summary>
    public MeshBuilder At(Vector3 position, Quaternion rotation, Vector3? scale = null) =>
        WithTransform(Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));

    public MeshBuilder At(Vector3 position) => WithTransform(Matrix4x4.CreateTranslation(position));

    // ----- primitives -----

    /// <summary>A box of <paramref name="size"/> (full lengths) around <paramref name="center"/>.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size)
    {
        Vector3 h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), Vector3.UnitY);
        Quad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), -Vector3.UnitY);
        Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), Vector3.UnitX);
        Quad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), -Vector3.UnitX);
        Quad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), Vector3.UnitZ);
        Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), -Vector3.UnitZ);
        return this;
    }

    /// <summary>A flat rectangle facing up (+Y), <paramref name="size"/> along X and Z.</summary>
    public MeshBuilder Plane(Vector3 center, Vector2 size)
    {
        Vector3 hx = new(size.X * 0.5f, 0, 0), hz = new(0, 0, size.Y * 0.5f);
        Quad(center - hx - hz, center - hx + hz, center + hx + hz, center + hx - hz, Vector3.UnitY, new Vector2(size.X, size.Y));
        return this;
    }

    /// <summary>A cylinder standing along +Y, <paramref name="height"/> tall, centred on <paramref name="center"/>.</summary>
    public MeshBuilder Cylinder(Vector3 center, float radius, float height, int segments = 10, bool smooth = true) =>
        Frustum(center - new Vector3(0, height * 0.5f, 0), radius, radius, height, segments, smooth, caps: true);

    /// <summary>A cone with its base centred on <paramref name="baseCenter"/> and its tip <paramref name="height"/> above.</summary>
    public MeshBuilder Cone(Vector3 baseCenter, float radius, float height, int segments = 10, bool smooth = false) =>
        Frustum(baseCenter, radius, 0f, height, segments, smooth, caps: true);

    /// <summary>A cylinder with different radii at the bottom and the top (a tapered limb, a lamp shade).</summary>
    public MeshBuilder Frustum(Vector3 baseCenter, float bottomRadius, float topRadius, float height, int segments = 10, bool smooth = true, bool caps = true)
    {
        segments = Math.Max(3, segments);
        Vector3 top = baseCenter + new Vector3(0, height, 0);
        float slope = height > 0 ? (bottomRadius - topRadius) / height : 0f;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            Vector3 d0 = new(MathF.Sin(a0), 0, MathF.Cos(a0)), d1 = new(MathF.Sin(a1), 0, MathF.Cos(a1));
            Vector3 n0 = Vector3.Normalize(d0 + new Vector3(0, slope, 0)), n1 = Vector3.Normalize(d1 + new Vector3(0, slope, 0));
            Vector3 b0 = baseCenter + d0 * bottomRadius, b1 = baseCenter + d1 * bottomRadius;
            Vector3 t0 = top + d0 * topRadius, t1 = top + d1 * topRadius;
            if (!smooth) { Vector3 f = Vector3.Normalize(n0 + n1); n0 = n1 = f; }
            if (topRadius > 0f) Triangle(b0, n0, t0, n0, t1, n1);
            if (bottomRadius > 0f) Triangle(b0, n0, t1, n1, b1, n1);
            if (caps)
            {
                if (bottomRadius > 0f) Triangle(baseCenter, -Vector3.UnitY, b1, -Vector3.UnitY, b0, -Vector3.UnitY);
                if (topRadius > 0f) Triangle(top, Vector3.UnitY, t0, Vector3.UnitY, t1, Vector3.UnitY);
            }
        }
        return this;
    }

    /// <summary>A sphere of <paramref name="segments"/> around and <paramref name="rings"/> from pole to pole.</summary>
    public MeshBuilder Sphere(Vector3 center, float radius, int segments = 10, int rings = 6, bool smooth = true) =>
        Capsule(center, radius, 2f * radius, segments, rings, smooth);

    /// <summary>A capsule standing along +Y, <paramref name="height"/> tall overall (at least its diameter).</summary>
    public MeshBuilder Capsule(Vector3 center, float radius, float height, int segments = 10, int rings = 6, bool smooth = true)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings + (rings & 1));
        float half = MathF.Max(0f, height * 0.5f - radius);
        for (int r = 0; r < rings; r++)
        {
            // Latitudes from the top pole down; the upper half sits on the top cap, the lower on the bottom one.
            float lat0 = MathF.PI * r / rings, lat1 = MathF.PI * (r + 1) / rings;
            float off0 = r < rings / 2 ? half : -half, off1 = off0;
            for (int s = 0; s < segments; s++)
            {
                float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
                Vector3 n00 = Dir(lat0, a0), n01 = Dir(lat0, a1), n10 = Dir(lat1, a0), n11 = Dir(lat1, a1);
                Vector3 p00 = center + n00 * radius + new Vector3(0, off0, 0), p01 = center + n01 * radius + new Vector3(0, off0, 0);
                Vector3 p10 = center + n10 * radius + new Vector3(0, off1, 0), p11 = center + n11 * radius + new Vector3(0, off1, 0);
                if (r == 0) SmoothOrFlat(p00, n00, p11, n11, p10, n10, smooth);
                else if (r == rings - 1) SmoothOrFlat(p00, n00, p01, n01, p10, n10, smooth);
                else
                {
                    SmoothOrFlat(p00, n00, p01, n01, p11, n11, smooth);
                    SmoothOrFlat(p00, n00, p11, n11, p10, n10, smooth);
                }
            }
            // The straight middle of a capsule joins the two caps at the equator.
            if (r == rings / 2 - 1 && half > 0f)
            {
                for (int s = 0; s < segments; s++)
                {
                    float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
                    Vector3 n0 = Dir(lat1, a0), n1 = Dir(lat1, a1);
                    Vector3 up = new(0, half, 0);
                    SmoothOrFlat(center + n0 * radius + up, n0, center + n1 * radius + up, n1, center + n1 * radius - up, n1, smooth);
                    SmoothOrFlat(center + n0 * radius + up, n0, center + n1 * radius - up, n1, center + n0 * radius - up, n0, smooth);
                }
            }
        }
        return this;

        static Vector3 Dir(float lat, float lon) => new(MathF.Sin(lat) * MathF.Sin(lon), MathF.Cos(lat), MathF.Sin(lat) * MathF.Cos(lon));
    }

    /// <summary>Adds a whole mesh, carried by the current transform; its colours are multiplied by the current colour.</summary>
    public MeshBuilder Add(Mesh mesh)
    {
        var src = mesh.Indices;
        for (int t = 0; t < src.Length; t += 3)
        {
            int a = src[t], b = src[t + 1], c = src[t + 2];
            int i = Vertex(mesh.Vertices[a], mesh.Normals[a], mesh.Colors[a] * Color, mesh.UVs[a]);
            Vertex(mesh.Vertices[b], mesh.Normals[b], mesh.Colors[b] * Color, mesh.UVs[b]);
            Vertex(mesh.Vertices[c], mesh.Normals[c], mesh.Colors[c] * Color, mesh.UVs[c]);
            Orient(i, i + 1, i + 2);
        }
        return this;
    }

    /// <summary>The mesh of everything added so far (the builder can go on and make another).</summary>
    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetData(positions.ToArray(), indices.ToArray(), normals.ToArray(), colors.ToArray(), uvs.ToArray());
        return mesh;
    }

    // ----- one-call shapes -----

    public static Mesh CreateBox(string name, Vector3 size, Vector4? color = null) =>
        new MeshBuilder { Color = color ?? Vector4.One }.Box(Vector3.Zero, size).ToMesh(name);

    public static Mesh CreatePlane(string name, Vector2 size, Vector4? color = null) =>
        new MeshBuilder { Color = color ?? Vector4.One }.Plane(Vector3.Zero, size).ToMesh(name);

    // ----- faces -----

    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Vector2? uvSize = null)
    {
        Vector2 s = uvSize ?? Vector2.One;
        int i = Vertex(a, normal, Color, new Vector2(0, 0));
        Vertex(b, normal, Color, new Vector2(0, s.Y));
        Vertex(c, normal, Color, new Vector2(s.X, s.Y));
        Vertex(d, normal, Color, new Vector2(s.X, 0));
        Orient(i, i + 1, i + 2);
        Orient(i, i + 2, i + 3);
    }

    private void SmoothOrFlat(Vector3 a, Vector3 na, Vector3 b, Vector3 nb, Vector3 c, Vector3 nc, bool smooth)
    {
        if (smooth) { Triangle(a, na, b, nb, c, nc); return; }
        Vector3 f = Vector3.Normalize(na + nb + nc);
        Triangle(a, f, b, f, c, f);
    }

    private void Triangle(Vector3 a, Vector3 na, Vector3 b, Vector3 nb, Vector3 c, Vector3 nc)
    {
        if ((b - a).LengthSquared() < 1e-12f || (c - a).LengthSquared() < 1e-12f || (c - b).LengthSquared() < 1e-12f) return;
        int i = Vertex(a, na, Color, Vector2.Zero);
        Vertex(b, nb, Color, Vector2.Zero);
        Vertex(c, nc, Color, Vector2.Zero);
        Orient(i, i + 1, i + 2);
    }

    private int Vertex(Vector3 p, Vector3 n, Vector4 color, Vector2 uv)
    {
        positions.Add(Vector3.Transform(p, transform));
        var tn = Vector3.TransformNormal(n, normalMatrix);
        float l = tn.Length();
        normals.Add(l > 1e-8f ? tn / l : Vector3.UnitY);
        colors.Add(color);
        uvs.Add(uv);
        return positions.Count - 1;
    }

    /// <summary>Adds a triangle of three vertices, turned if needed so it is clockwise seen from its normals' side.</summary>
    private void Orient(int a, int b, int c)
    {
        Vector3 face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        Vector3 normal = normals[a] + normals[b] + normals[c];
        if (Vector3.Dot(face, normal) < 0f) (b, c) = (c, b);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }
}
