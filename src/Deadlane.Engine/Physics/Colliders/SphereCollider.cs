/*
 * Turns a radius and an object's scale into a physics sphere and its volume, both through MaxAxis
 * so they agree on size.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Deadlane.Engine.Physics.Colliders;

/// <summary>A sphere; the largest axis of the object's scale scales its radius.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { if (radius == value) return; radius = value; ShapeChanged(); }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) => new SphereShape(Positive(radius * MaxAxis(scale), this, "sphere radius"));

    internal override float Volume(Vector3 scale)
    {
        float r = radius * MaxAxis(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }

    /// <summary>
    /// Signs are dropped so a mirrored scale keeps its size: (-3, 1, 2) gives 3, making radius 0.5
    /// into 1.5.
    /// </summary>
    internal static float MaxAxis(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
}
