using System.Numerics;
using Deadlane.Engine.Mathematics;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Rendering;

/// <summary>
/// A view into the world from its object's pose, looking along the object's forward (+Z) with its up (+Y).
/// Contract: of the active cameras, the one with the highest <see cref="Depth"/> draws the frame (among equal
/// depths the one activated last), so a death or exit camera takes over by being activated and gives the view
/// back by being deactivated. Every active camera counts for visibility. Field of view is vertical, in degrees.
/// </summary>
[OnePerObject]
public sealed class Camera : Component
{
    internal int WorldIndex = -1;
    internal long ActivationOrder;

    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;
    public float Depth { get; set; }

    /// <summary>Filled behind everything when fog is off (with fog on, the fog colour is the sky).</summary>
    public Vector4 ClearColor { get; set; } = new(0.45f, 0.6f, 0.75f, 1f);

    /// <summary>Whether this camera draws the environment's fog.</summary>
    public bool Fog { get; set; } = true;

    protected internal override void OnEnable() => Runtime.Get<RenderWorld>()?.Add(this);
    protected internal override void OnDisable() => Runtime.Get<RenderWorld>()?.Remove(this);

    /// <summary>Width over height of a screen, 16:9 for a degenerate one.</summary>
    public static float AspectOf(Vector2 screen) => screen.X > 0f && screen.Y > 0f ? screen.X / screen.Y : 16f / 9f;

    /// <summary>The camera's view volume for a screen of <paramref name="aspect"/> (width over height).</summary>
    public Frustum GetFrustum(float aspect)
    {
        var t = Transform;
        return Frustum.Create(t.Position, t.Rotation, FieldOfView, aspect, Near, Far);
    }

    /// <summary>
    /// Where a world point lands on a screen of <paramref name="screen"/> pixels: x right and y down from the
    /// top-left corner, z the distance in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screen)
    {
        var t = Transform;
        Vector3 local = Vector3.Transform(world - t.Position, Quaternion.Inverse(t.Rotation));
        float tan = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        float aspect = AspectOf(screen);
        float z = local.Z;
        float nz = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float x = local.X / (nz * tan * aspect);
        float y = local.Y / (nz * tan);
        return new Vector3((x * 0.5f + 0.5f) * screen.X, (0.5f - y * 0.5f) * screen.Y, z);
    }
}

/// <summary>Six planes bounding a camera's view, normals pointing inward.</summary>
public readonly struct Frustum
{
    private readonly Plane left, right, bottom, top, near, far;

    private Frustum(Plane left, Plane right, Plane bottom, Plane top, Plane near, Plane far)
    {
        this.left = left; this.right = right; this.bottom = bottom; this.top = top; this.near = near; this.far = far;
    }

    public static Frustum Create(Vector3 position, Quaternion rotation, float verticalFovDegrees, float aspect, float nearDistance, float farDistance)
    {
        Vector3 f = Vector3.Transform(MathX.Forward, rotation);
        Vector3 r = Vector3.Transform(MathX.Right, rotation);
        Vector3 u = Vector3.Transform(MathX.Up, rotation);
        float tanV = MathF.Tan(verticalFovDegrees * 0.5f * MathX.Deg2Rad);
        float tanH = tanV * aspect;
        // Side planes pass through the eye; their inward normals lean toward the view direction.
        Vector3 nLeft = Vector3.Normalize(r + f * tanH);
        Vector3 nRight = Vector3.Normalize(-r + f * tanH);
        Vector3 nBottom = Vector3.Normalize(u + f * tanV);
        Vector3 nTop = Vector3.Normalize(-u + f * tanV);
        return new Frustum(
            Through(nLeft, position), Through(nRight, position), Through(nBottom, position), Through(nTop, position),
            Through(f, position + f * nearDistance), Through(-f, position + f * farDistance));
    }

    private static Plane Through(Vector3 normal, Vector3 point) => new(normal, -Vector3.Dot(normal, point));

    /// <summary>Whether any part of the box may lie inside (a box near a corner may pass without being seen).</summary>
    public bool Intersects(in Bounds box) =>
        Inside(left, box) && Inside(right, box) && Inside(bottom, box) && Inside(top, box) && Inside(near, box) && Inside(far, box);

    public bool Contains(Vector3 p) =>
        Side(left, p) >= 0 && Side(right, p) >= 0 && Side(bottom, p) >= 0 && Side(top, p) >= 0 && Side(near, p) >= 0 && Side(far, p) >= 0;

    private static float Side(in Plane p, Vector3 point) => Vector3.Dot(p.Normal, point) + p.D;

    private static bool Inside(in Plane p, in Bounds box)
    {
        // The box corner furthest along the normal decides.
        Vector3 c = box.Center, e = box.Extents, n = p.Normal;
        float reach = MathF.Abs(n.X) * e.X + MathF.Abs(n.Y) * e.Y + MathF.Abs(n.Z) * e.Z;
        return Vector3.Dot(n, c) + p.D + reach >= 0f;
    }
}
