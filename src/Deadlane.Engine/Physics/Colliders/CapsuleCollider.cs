using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Deadlane.Engine.Physics.Colliders;

/// <summary>
/// A capsule: <see cref="Height"/> is the full height, end caps included, along <see cref="Direction"/>
/// (Y unless set); a height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private CapsuleDirection direction = CapsuleDirection.Y;

    public float Radius
    {
        get => radius;
        set { if (radius == value) return; radius = value; ShapeChanged(); }
    }

    public float Height
    {
        get => height;
        set { if (height == value) return; height = value; ShapeChanged(); }
    }

    public CapsuleDirection Direction
    {
        get => direction;
        set { if (direction == value) return; direction = value; ShapeChanged(); }
    }

    internal override Quaternion ShapeRotation => direction switch
    {
        // The physics capsule stands along Y; turn it onto the chosen axis.
        CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
        CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };

    private (float r, float cylinder) Scaled(Vector3 s)
    {
        s = Vector3.Abs(s);
        (float along, float across) = direction switch
        {
            CapsuleDirection.X => (s.X, MathF.Max(s.Y, s.Z)),
            CapsuleDirection.Z => (s.Z, MathF.Max(s.X, s.Y)),
            _ => (s.Y, MathF.Max(s.X, s.Z)),
        };
        float r = radius * across;
        return (r, MathF.Max(0f, height * along - 2f * r));
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (r, cylinder) = Scaled(scale);
        return new CapsuleShape(Positive(r, this, "capsule radius"), cylinder);
    }

    internal override float Volume(Vector3 scale)
    {
        var (r, cylinder) = Scaled(scale);
        return MathF.PI * r * r * (cylinder + 4f / 3f * r);
    }
}
