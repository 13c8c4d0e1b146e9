using System.Numerics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Physics;

/// <summary>The first collider a ray met.</summary>
public struct RaycastHit
{
    /// <summary>Where the ray met the collider's surface, in world space.</summary>
    public Vector3 Point;

    /// <summary>The surface normal there, pointing out of the collider.</summary>
    public Vector3 Normal;

    /// <summary>Distance from the ray's origin to <see cref="Point"/>.</summary>
    public float Distance;

    public Collider Collider;

    /// <summary>The collider's rigid body, or null for a static collider.</summary>
    public Rigidbody? Rigidbody;

    /// <summary>The object hit: the rigid body's object when the collider has one, else the collider's own.</summary>
    public SceneObject SceneObject;

    public readonly Transform Transform => SceneObject.Transform;
}
