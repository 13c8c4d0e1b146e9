using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Deadlane.Engine.Physics.Colliders;

/// <summary>An axis-aligned box in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>Full extents of the box along the local axes.</summary>
    public Vector3 Size
    {
        get => size;
        set { if (size == value) return; size = value; ShapeChanged(); }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new BoxShape(Positive(size.X * scale.X, this, "box width"), Positive(size.Y * scale.Y, this, "box height"), Positive(size.Z * scale.Z, this, "box depth"));

    internal override float Volume(Vector3 scale) => MathF.Abs(size.X * scale.X * size.Y * scale.Y * size.Z * scale.Z);
}
