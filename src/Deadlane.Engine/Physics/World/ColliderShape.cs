using Deadlane.Engine.Physics.Colliders;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Deadlane.Engine.Physics.World;

/// <summary>A shape in the physics world that knows the collider it stands for.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape shape, in JVector translation, in JMatrix transform)
        : base(shape, translation, transform) => Owner = owner;

    public Collider Owner { get; }

    /// <summary>The owner's layer when the trigger pairs were last found with it: a layer that changed sends the trigger pass over every pair.</summary>
    public int KnownLayer;

    /// <summary>Whether two shapes in the world overlap where their bodies stand now.</summary>
    public static bool Overlap(ColliderShape a, ColliderShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        return NarrowPhase.Overlap(a, b, ba.Orientation, bb.Orientation, ba.Position, bb.Position);
    }
}
