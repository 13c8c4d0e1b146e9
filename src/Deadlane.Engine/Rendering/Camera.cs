using System.Numerics;
using Deadlane.Engine.Mathematics;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Rendering;

/// <summary>
/// A view into the world from its object's pose, looking along the object's forward (+Z) with its up (+Y).
/// Contract: of the active cameras, the one with the highest <see cref="Depth"/> draws the frame (among equal
/// depths the one activated last), so a second camera (a close-up, a cut-away) takes over by being activated and gives the view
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
