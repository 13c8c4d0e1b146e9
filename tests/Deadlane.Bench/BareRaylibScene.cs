using System.Numerics;
using Deadlane.Desktop;
using Deadlane.Engine.Rendering;
using Raylib_cs;

namespace Deadlane.Bench;

/// <summary>
/// The cost a naive backend would pay: raylib alone drawing a frozen set of the render world's part meshes, each
/// at the pose it has now, one <c>DrawMesh</c> call each with raylib's default (unlit, unfogged) material and the
/// world's drawing camera; no UI, no off-screen target. Meshes are uploaded once, shared by every part that has them.
/// </summary>
internal sealed class BareRaylibScene
{
    private readonly Raylib_cs.Mesh[] meshes;
    private readonly Matrix4x4[] matrices;
    private readonly Raylib_cs.Material material;
    private readonly Camera3D camera;

    /// <summary>Takes the meshes and poses of <paramref name="parts"/> and the camera of <paramref name="world"/>.</summary>
    public BareRaylibScene(RenderWorld world, IReadOnlyList<Renderer> parts)
    {
        var uploads = new Dictionary<Deadlane.Engine.Rendering.Mesh, Raylib_cs.Mesh>();
        meshes = new Raylib_cs.Mesh[parts.Count];
        matrices = new Matrix4x4[parts.Count];
        for (int i = 0; i < parts.Count; i++)
        {
            var m = parts[i].DrawnMesh!;
            if (!uploads.TryGetValue(m, out var uploaded))
            {
                uploaded = Upload(m);
                uploads[m] = uploaded;
            }
            meshes[i] = uploaded;
            world.RefreshMatrix(parts[i]);
            matrices[i] = RaylibSpace.ModelMatrix(parts[i].WorldMatrix);
        }
        material = Raylib.LoadMaterialDefault();
        var cam = world.ActiveCamera!;
        var t = cam.Transform;
        camera = new Camera3D(RaylibSpace.Point(t.Position), RaylibSpace.Point(t.Position + t.Forward), RaylibSpace.Direction(t.Up), cam.FieldOfView, CameraProjection.Perspective);
    }

    /// <summary>How many DrawMesh calls a frame makes.</summary>
    public int Parts => meshes.Length;

    /// <summary>The parts of <paramref name="world"/> the lit renderer would draw now: inside the camera's view, nearer than the fog's end.</summary>
    public static List<Renderer> InView(RenderWorld world, Vector2 screen)
    {
        var cam = world.ActiveCamera!;
        var frustum = cam.GetFrustum(Camera.AspectOf(screen));
        Vector3 eye = cam.Transform.Position;
        float reach = world.Settings.FogEnabled && cam.Fog ? MathF.Max(world.Settings.FogEnd, world.Settings.FogStart) + 0.5f : float.PositiveInfinity;
        var parts = new List<Renderer>();
        foreach (var r in world.Renderers)
        {
            world.RefreshMatrix(r);
            // raylib's meshes have 16-bit indices: a bigger mesh is left out (the lit renderer draws it in pieces).
            if (!r.HasBounds || r.DrawnMesh is not { TriangleCount: > 0, VertexCount: <= ushort.MaxValue }) continue;
            var b = r.WorldBounds;
            if (!frustum.Intersects(b)) continue;
            if (Vector3.Distance(eye, Vector3.Clamp(eye, b.Min, b.Max)) > reach) continue;
            parts.Add(r);
        }
        return parts;
    }

    /// <summary>One frame: clear, the parts, the swap.</summary>
    public void Draw()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(163, 181, 201, 255));
        Raylib.BeginMode3D(camera);
        for (int i = 0; i < meshes.Length; i++) Raylib.DrawMesh(meshes[i], material, matrices[i]);
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    private static Raylib_cs.Mesh Upload(Deadlane.Engine.Rendering.Mesh m)
    {
        var rm = new Raylib_cs.Mesh(m.VertexCount, m.TriangleCount);
        rm.AllocVertices(); rm.AllocNormals(); rm.AllocColors(); rm.AllocIndices(); rm.AllocTexCoords();
        var v = rm.VerticesAs<Vector3>(); var n = rm.NormalsAs<Vector3>(); var c = rm.ColorsAs<Color>();
        for (int i = 0; i < m.VertexCount; i++)
        {
            v[i] = m.Vertices[i];
            n[i] = m.Normals[i];
            var col = m.Colors[i];
            c[i] = new Color((byte)(col.X * 255), (byte)(col.Y * 255), (byte)(col.Z * 255), (byte)255);
        }
        RaylibSpace.Triangles(m.Indices, rm.IndicesAs<ushort>());
        Raylib.UploadMesh(ref rm, false);
        return rm;
    }
}
