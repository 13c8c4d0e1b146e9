using System.Numerics;
using Deadlane.Engine.Mathematics;

namespace Deadlane.Engine.Rendering;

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
