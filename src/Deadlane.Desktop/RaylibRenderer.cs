using System.Numerics;
using Deadlane.Engine.Ads;
using Deadlane.Engine.Core;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Mathematics;
using Deadlane.Engine.Rendering;
using Deadlane.Engine.UI;
using Raylib_cs;
using EngineMaterial = Deadlane.Engine.Assets.Material;
using EngineMesh = Deadlane.Engine.Rendering.Mesh;

namespace Deadlane.Desktop;

/// <summary>
/// Draws a frame with raylib: the 3D view of the render world's drawing camera, then the UI over it, into an
/// off-screen target that is then shown in the window (and that <see cref="SaveScreenshot"/> reads back).
/// Contract, per <see cref="Draw"/>: clear to the fog colour (or the camera's clear colour without fog); the
/// renderers inside the camera's view and, with fog, nearer than the fog's end (past it an opaque mesh would be
/// drawn in the clear colour exactly, so leaving it out changes no pixel; see <see cref="FogCullDistance"/>),
/// grouped by mesh and material and drawn instanced with the lit shader
/// (one draw call per group, since software GL pays per call); particles as camera-facing quads in one batch;
/// then the UI draw list bottom to top; then the ad network's banner and interstitial over everything. Meshes are uploaded once (see <see cref="MeshCache"/>). World to raylib
/// space goes through <see cref="RaylibSpace"/> alone. Steady-state frames allocate nothing managed.
/// </summary>
public sealed unsafe class RaylibRenderer : IFrameRenderer, IDisposable
{
    private sealed class Batch
    {
        public EngineMesh Mesh = null!;
        public EngineMaterial? Material;
        public Matrix4x4[] Matrices = new Matrix4x4[16];
        public int Count;
        public long Frame;
    }

    private readonly MeshCache meshes = new();
    private readonly Dictionary<(EngineMesh, EngineMaterial?), Batch> batchByKey = new();
    private readonly List<Batch> frameBatches = new(64);
    private readonly UiPainter ui = new();
    private readonly AdPainter ads = new();
    private readonly NoticePainter notices = new();
    private readonly Shader shader;
    private Raylib_cs.Material material;
    private RenderTexture2D target;
    private bool hasTarget;
    private long frame;
    private readonly int locSun, locSunColor, locAmbient, locEmission, locView, locFogColor, locFogRange, locFogOn;

    /// <summary>Needs an open window (raylib's GL context).</summary>
    public RaylibRenderer()
    {
        shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        if (!Raylib.IsShaderValid(shader)) DebugLog.Error("rendering: the lit shader did not compile; the 3D view draws with raylib's default");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        locSun = Raylib.GetShaderLocation(shader, "sunDirection");
        locSunColor = Raylib.GetShaderLocation(shader, "sunColor");
        locAmbient = Raylib.GetShaderLocation(shader, "ambientColor");
        locEmission = Raylib.GetShaderLocation(shader, "emission");
        locView = Raylib.GetShaderLocation(shader, "viewPosition");
        locFogColor = Raylib.GetShaderLocation(shader, "fogColor");
        locFogRange = Raylib.GetShaderLocation(shader, "fogRange");
        locFogOn = Raylib.GetShaderLocation(shader, "fogOn");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    /// <summary>The size of the picture drawn, in pixels; the window keeps it at its own size, a screenshot run fixes it.</summary>
    public Vector2 TargetSize { get; private set; }

    /// <summary>Draw calls of the last frame's 3D view (for the benchmark).</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Makes the off-screen target <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public void SetTargetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (hasTarget && target.Texture.Width == width && target.Texture.Height == height) return;
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(width, height);
        hasTarget = true;
        TargetSize = new Vector2(width, height);
    }

    public void Draw(GameRuntime runtime)
    {
        frame++;
        if (!hasTarget) SetTargetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        meshes.BeginFrame();
        var world = runtime.Get<RenderWorld>();
        Raylib.BeginTextureMode(target);
        var camera = world?.ActiveCamera;
        if (world is null || camera is null) Raylib.ClearBackground(new Color(20, 22, 28, 255));
        else DrawWorld(world, camera, runtime);
        if (runtime.Get<UiSystem>() is { } system) ui.Draw(system);
        if (runtime.Get<UiFocus>() is { } focus && focus.Focused is not null && !focus.OnAdvertClose)
            FocusPainter.Draw(focus, runtime.Get<AdService>(), TargetSize);
        if (runtime.Get<AdService>() is { } network) ads.Draw(network, TargetSize);
        if (runtime.Get<UiFocus>() is { OnAdvertClose: true } advertFocus) FocusPainter.Draw(advertFocus, runtime.Get<AdService>(), TargetSize);
        if (runtime.Get<PlayerNotice>() is { } notice) notices.Draw(notice, TargetSize);
        Raylib.EndTextureMode();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        float w = target.Texture.Width, h = target.Texture.Height;
        float sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        float scale = MathF.Min(sw / w, sh / h);
        var dest = new Rectangle((sw - w * scale) * 0.5f, (sh - h * scale) * 0.5f, w * scale, h * scale);
        // Render textures are stored bottom-up: a negative source height shows them upright.
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, w, -h), dest, Vector2.Zero, 0f, Color.White);
        Raylib.EndDrawing();
    }

    /// <summary>Writes the last drawn picture to a PNG file (the path may have folders, unlike raylib's TakeScreenshot).</summary>
    public void SaveScreenshot(string path)
    {
        if (!hasTarget) throw new InvalidOperationException("nothing has been drawn yet");
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image);
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!ok) throw new IOException($"could not write the screenshot {MessageText.Quote(path)}");
    }

    private void DrawWorld(RenderWorld world, Camera camera, GameRuntime runtime)
    {
        var settings = world.Settings;
        bool fog = camera.Fog && settings.FogEnabled;
        Raylib.ClearBackground(MeshCache.ToColor(fog ? settings.FogColor : camera.ClearColor));

        var t = camera.Transform;
        Vector3 eye = t.Position, forward = t.Forward, up = t.Up;
        var cam3d = new Camera3D(RaylibSpace.Point(eye), RaylibSpace.Point(eye + forward), RaylibSpace.Direction(up), camera.FieldOfView, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(camera.Near, camera.Far);
        Raylib.BeginMode3D(cam3d);

        world.GetSun(out var sunDirection, out var sunColor);
        SetVec3(locSun, RaylibSpace.Direction(sunDirection));
        SetVec3(locSunColor, sunColor);
        SetVec3(locAmbient, settings.AmbientColor);
        SetVec3(locView, RaylibSpace.Point(eye));
        Raylib.SetShaderValue(shader, locFogColor, settings.FogColor, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, locFogRange, new Vector2(settings.FogStart, settings.FogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, locFogOn, fog ? 1f : 0f, ShaderUniformDataType.Float);

        var frustum = camera.GetFrustum(Camera.AspectOf(TargetSize));
        CollectBatches(world, frustum, eye, fog ? FogCullDistance(world, frustum, eye) : float.PositiveInfinity);
        int calls = 0;
        // Opaque groups first, then see-through ones over them.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < frameBatches.Count; i++)
            {
                var b = frameBatches[i];
                var color = b.Material?.Color ?? Vector4.One;
                if ((color.W < 0.999f) != (pass == 1)) continue;
                calls += DrawBatch(b, color);
            }
        }
        LastDrawCalls = calls;
        DrawParticles(world, forward, up);
        Raylib.EndMode3D();
        Rlgl.SetClipPlanes(0.01, 1000.0);
    }

    /// <summary>
    /// How far from the eye an opaque mesh must lie, all of it, to be left out. The lit shader mixes a fragment
    /// fully into the fog colour from the fog's end on, and that is the clear colour, so such a mesh only hides
    /// what lies behind it: farther opaque fragments are fog-coloured too, but a see-through mesh or a particle
    /// behind it would blend its alpha into the picture. So the distance is the fog's end (with a margin for the
    /// shader's rounding of distances) or, when farther, the far side of the farthest see-through mesh in view
    /// or live particle. Never, when the fog colour would not come out as the clear colour to the bit (a channel
    /// on a rounding edge, or not opaque).
    /// </summary>
    private static float FogCullDistance(RenderWorld world, in Frustum frustum, Vector3 eye)
    {
        var settings = world.Settings;
        var c = settings.FogColor;
        if (c.W < 1f || OnRoundingEdge(c.X) || OnRoundingEdge(c.Y) || OnRoundingEdge(c.Z)) return float.PositiveInfinity;
        float end = MathF.Max(settings.FogEnd, settings.FogStart);
        float farthest = end + 0.5f + end * 1e-3f;
        float farthestSquared = farthest * farthest;
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if ((r.SharedMaterial?.Color.W ?? 1f) >= 0.999f) continue;
            world.RefreshMatrix(r);
            if (!r.HasBounds) continue;
            var bounds = r.WorldBounds;
            if (!frustum.Intersects(bounds)) continue;
            farthestSquared = MathF.Max(farthestSquared, FarthestSquared(eye, bounds));
        }
        var effects = world.ParticleEffects;
        for (int e = 0; e < effects.Count; e++)
        {
            if (effects[e].AliveCount == 0) continue;
            var particles = effects[e].Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                // A particle is a camera-facing shape about its centre, no wider than its size.
                float reach = Vector3.Distance(particles[i].Position, eye) + particles[i].Size + 0.5f;
                farthestSquared = MathF.Max(farthestSquared, reach * reach);
            }
        }
        return MathF.Sqrt(farthestSquared);

        static bool OnRoundingEdge(float channel)
        {
            float f = channel * 255f - MathF.Floor(channel * 255f);
            return MathF.Abs(f - 0.5f) < 0.02f;
        }
    }

    private void CollectBatches(RenderWorld world, in Frustum frustum, Vector3 eye, float cullDistance)
    {
        frameBatches.Clear();
        var renderers = world.Renderers;
        float cullSquared = cullDistance * cullDistance;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            world.RefreshMatrix(r);
            if (!r.HasBounds) continue;
            var bounds = r.WorldBounds;
            if (!frustum.Intersects(bounds)) continue;
            // A renderer seen by its culling box alone has nothing to draw.
            if (r.DrawnMesh is not { VertexCount: > 0 } mesh) continue;
            var mat = r.SharedMaterial;
            // Wholly past the fog's end an opaque mesh would come out in the clear colour: nothing to draw.
            if (DistanceSquaredToBox(eye, bounds) > cullSquared && (mat?.Color.W ?? 1f) >= 0.999f) continue;
            if (!batchByKey.TryGetValue((mesh, mat), out var batch))
            {
                batch = new Batch { Mesh = mesh, Material = mat };
                batchByKey[(mesh, mat)] = batch;
            }
            if (batch.Frame != frame)
            {
                batch.Frame = frame;
                batch.Count = 0;
                frameBatches.Add(batch);
            }
            if (batch.Count == batch.Matrices.Length) Array.Resize(ref batch.Matrices, batch.Matrices.Length * 2);
            batch.Matrices[batch.Count++] = RaylibSpace.ModelMatrix(r.WorldMatrix);
        }
        // Groups of meshes or materials no longer drawn are dropped now and then, so copies made at run time do not pile up.
        if (frame % 600 == 0 && batchByKey.Count > frameBatches.Count)
        {
            foreach (var (key, b) in batchByKey)
                if (frame - b.Frame > 600) batchByKey.Remove(key);
        }
    }

    private static float FarthestSquared(Vector3 point, in Bounds box)
    {
        Vector3 d = Vector3.Abs(point - box.Center) + box.Extents;
        return d.LengthSquared();
    }

    private static float DistanceSquaredToBox(Vector3 point, in Bounds box)
    {
        Vector3 nearest = Vector3.Clamp(point, box.Min, box.Max);
        return Vector3.DistanceSquared(point, nearest);
    }

    private int DrawBatch(Batch b, Vector4 color)
    {
        var pieces = meshes.Get(b.Mesh);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = MeshCache.ToColor(color);
        SetVec3(locEmission, b.Material?.Emission ?? Vector3.Zero);
        for (int p = 0; p < pieces.Length; p++) Raylib.DrawMeshInstanced(pieces[p], material, b.Matrices, b.Count);
        return pieces.Length;
    }

    private static void DrawParticles(RenderWorld world, Vector3 cameraForward, Vector3 cameraUp)
    {
        var effects = world.ParticleEffects;
        bool any = false;
        for (int i = 0; i < effects.Count && !any; i++) any = effects[i].AliveCount > 0;
        if (!any) return;
        // Shapes facing the camera: its right and up, in raylib's space.
        Vector3 right = RaylibSpace.Direction(MathX.Normalized(Vector3.Cross(cameraUp, cameraForward)));
        Vector3 up = RaylibSpace.Direction(cameraUp);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        for (int e = 0; e < effects.Count; e++)
        {
            var particles = effects[e].Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                Vector3 c = RaylibSpace.Point(p.Position);
                float s = p.Size * 0.5f;
                var col = MeshCache.ToColor(p.Color);
                byte rim = (byte)(col.A / 4);
                // A soft hexagon facing the camera: full colour at the centre, fading to the rim.
                for (int k = 0; k < 6; k++)
                {
                    Vector3 a = c + (right * Hex[k].X + up * Hex[k].Y) * s;
                    Vector3 b = c + (right * Hex[k + 1].X + up * Hex[k + 1].Y) * s;
                    Rlgl.Color4ub(col.R, col.G, col.B, col.A); Vertex(c);
                    Rlgl.Color4ub(col.R, col.G, col.B, rim); Vertex(a);
                    Rlgl.Color4ub(col.R, col.G, col.B, rim); Vertex(b);
                }
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();

        static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    // Corners of a unit hexagon, counter-clockwise in raylib's space (seen from the camera), the first repeated.
    private static readonly Vector2[] Hex = BuildHex();

    private static Vector2[] BuildHex()
    {
        var h = new Vector2[7];
        for (int k = 0; k <= 6; k++) h[k] = new Vector2(MathF.Cos(MathF.Tau * k / 6f), MathF.Sin(MathF.Tau * k / 6f));
        return h;
    }

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        meshes.Dispose();
        ui.Dispose();
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        hasTarget = false;
        Raylib.UnloadShader(shader);
    }
}
