using System.Numerics;
using Raylib_cs;
using EngineMesh = Deadlane.Engine.Rendering.Mesh;

namespace Deadlane.Desktop;

/// <summary>
/// The GPU copies of the engine's meshes: uploaded on first draw, again only when the mesh's version changes,
/// and unloaded once unused for a while (a scene load leaves the old level's meshes behind). A mesh of more
/// vertices than raylib's 16-bit indices reach is uploaded in pieces.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private const int MaxVerticesPerPiece = 65532;
    private const long UnusedFramesBeforeUnload = 600;

    private sealed class Entry
    {
        public Raylib_cs.Mesh[] Pieces = Array.Empty<Raylib_cs.Mesh>();
        public int Version;
        public long LastUsed;
    }

    private readonly Dictionary<EngineMesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> stale = new();
    private long frame;

    public int Count => entries.Count;

    public void BeginFrame()
    {
        frame++;
        if (frame % UnusedFramesBeforeUnload != 0) return;
        stale.Clear();
        foreach (var (mesh, entry) in entries)
            if (frame - entry.LastUsed > UnusedFramesBeforeUnload) stale.Add(mesh);
        foreach (var mesh in stale)
        {
            Unload(entries[mesh]);
            entries.Remove(mesh);
        }
    }

    /// <summary>The uploaded pieces of <paramref name="mesh"/>, uploading it if it is new or changed.</summary>
    public Raylib_cs.Mesh[] Get(EngineMesh mesh)
    {
        if (!entries.TryGetValue(mesh, out var entry))
        {
            entry = new Entry { Version = mesh.Version - 1 };
            entries[mesh] = entry;
        }
        if (entry.Version != mesh.Version)
        {
            Unload(entry);
            entry.Pieces = Upload(mesh);
            entry.Version = mesh.Version;
        }
        entry.LastUsed = frame;
        return entry.Pieces;
    }

    private static Raylib_cs.Mesh[] Upload(EngineMesh mesh)
    {
        if (mesh.TriangleCount == 0) return Array.Empty<Raylib_cs.Mesh>();
        if (mesh.VertexCount <= MaxVerticesPerPiece)
            return new[] { UploadPiece(mesh, 0, mesh.Indices.Length, indexed: true) };
        // Too many vertices for 16-bit indices: pieces of whole triangles, each with its own copy of the corners.
        var pieces = new List<Raylib_cs.Mesh>();
        for (int start = 0; start < mesh.Indices.Length; start += MaxVerticesPerPiece)
            pieces.Add(UploadPiece(mesh, start, Math.Min(MaxVerticesPerPiece, mesh.Indices.Length - start), indexed: false));
        return pieces.ToArray();
    }

    private static Raylib_cs.Mesh UploadPiece(EngineMesh mesh, int firstIndex, int indexCount, bool indexed)
    {
        int vertexCount = indexed ? mesh.VertexCount : indexCount;
        var rm = new Raylib_cs.Mesh(vertexCount, indexCount / 3);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocColors();
        rm.AllocTexCoords();
        var positions = rm.VerticesAs<Vector3>();
        var normals = rm.NormalsAs<Vector3>();
        var colors = rm.ColorsAs<Color>();
        var uvs = rm.TexCoordsAs<Vector2>();
        for (int v = 0; v < vertexCount; v++)
        {
            // Corners in raylib's triangle order when there are no indices to turn.
            int src = indexed ? v : mesh.Indices[firstIndex + Corner(v)];
            positions[v] = mesh.Vertices[src];
            normals[v] = mesh.Normals[src];
            colors[v] = ToColor(mesh.Colors[src]);
            uvs[v] = mesh.UVs[src];
        }
        if (indexed)
        {
            rm.AllocIndices();
            RaylibSpace.Triangles(mesh.Indices.AsSpan(firstIndex, indexCount), rm.IndicesAs<ushort>());
        }
        Raylib.UploadMesh(ref rm, false);
        return rm;
    }

    private static int Corner(int v) => (v % 3) switch { 1 => v + 1, 2 => v - 1, _ => v };

    public static Color ToColor(Vector4 c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.X * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.Y * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.Z * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.W * 255f), 0, 255));

    private static void Unload(Entry entry)
    {
        foreach (var piece in entry.Pieces) Raylib.UnloadMesh(piece);
        entry.Pieces = Array.Empty<Raylib_cs.Mesh>();
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values) Unload(entry);
        entries.Clear();
    }
}
