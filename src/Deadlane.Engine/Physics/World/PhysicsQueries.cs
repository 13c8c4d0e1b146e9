using System.Numerics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;
using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Deadlane.Engine.Physics.World;

/// <summary>
/// Ray casts and overlap tests over one physics world's shapes, behind <see cref="PhysicsWorld"/>'s queries.
/// Each query first brings the world up to date (its safe point), then sees bodies where the last step (or their
/// joining) left them. Scratch lists are kept, so steady use allocates nothing.
/// </summary>
internal sealed class PhysicsQueries
{
    /// <summary>How much farther than asked a ray is cast, per metre of its length (at least one metre's worth).</summary>
    private const float RaySlack = 1e-3f;

    private readonly PhysicsWorld owner;
    private readonly JWorld world;
    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private int rayMask;
    private bool rayHitsTriggers;

    public PhysicsQueries(PhysicsWorld owner, JWorld world)
    {
        this.owner = owner;
        this.world = world;
        rayPre = RayPre;
        rayPost = RayPost;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask layerMask, out RaycastHit hit, bool hitTriggers)
    {
        hit = default;
        float length = direction.Length();
        if (length < 1e-6f || !(maxDistance > 0f)) return false;
        owner.ApplyPendingChanges();
        Vector3 dir = direction / length;
        rayMask = layerMask.Value;
        rayHitsTriggers = hitTriggers;
        // The library keeps only hits strictly nearer than its limit and skips colliders whose exact bounding box
        // starts beyond it, while its distance to a round shape comes out a little short of that box. A ray exactly
        // as long as a distance it reported would then miss the very collider: cast a little farther, keep what
        // lies within maxDistance (the nearest hit beyond it means there is none within).
        bool found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.RayCast(J.V(origin), J.V(dir), rayPre, rayPost, out var proxy, out var normal, out float lambda)
            : world.DynamicTree.RayCast(J.V(origin), J.V(dir), maxDistance + RaySlack * MathF.Max(1f, maxDistance), rayPre, rayPost, out proxy, out normal, out lambda);
        if (!found || lambda > maxDistance || proxy is not ColliderShape shape) return false;
        var collider = shape.Owner;
        Vector3 n = J.V(normal);
        float nl = n.Length();
        hit = new RaycastHit
        {
            Point = origin + dir * lambda,
            Normal = nl > 0f ? n / nl : Vector3.Zero,
            Distance = lambda,
            Collider = collider,
            Rigidbody = collider.AttachedRigidbody,
            SceneObject = collider.BodyObject,
        };
        return true;
    }

    public int OverlapSphere(Vector3 center, float radius, LayerMask layerMask, List<Collider> results, bool includeTriggers)
    {
        results.Clear();
        if (!(radius >= 0f) || float.IsInfinity(radius)) return 0;
        owner.ApplyPendingChanges();
        var box = new JBoundingBox(J.V(center - new Vector3(radius)), J.V(center + new Vector3(radius)));
        candidates.Clear();
        world.DynamicTree.Query(candidates, box);
        var sphere = new SupportPrimitives.Sphere(radius);
        JQuaternion identity = JQuaternion.Identity;
        JVector position = J.V(center);
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not ColliderShape shape || !Accepts(shape, layerMask.Value, includeTriggers)) continue;
            var body = shape.RigidBody;
            if (NarrowPhase.Overlap(sphere, shape, identity, body.Orientation, position, body.Position))
                results.Add(shape.Owner);
        }
        candidates.Clear();
        if (results.Count > 1) results.Sort(SerialOrder.BySerial);
        return results.Count;
    }

    public bool AreTouching(Collider a, Collider b)
    {
        owner.ApplyPendingChanges();
        if (a.Shape is null || b.Shape is null || !a.IsActive || !b.IsActive) return false;
        return ColliderShape.Overlap(a.Shape, b.Shape);
    }

    private bool RayPre(IDynamicTreeProxy proxy) => proxy is ColliderShape shape && Accepts(shape, rayMask, rayHitsTriggers);

    // The library reports a zero normal when the ray starts inside the shape; such a ray never crosses its surface.
    private static bool RayPost(DynamicTree.RayCastResult result) => !MathHelper.IsZero(result.Normal);

    private static bool Accepts(ColliderShape shape, int mask, bool includeTriggers)
    {
        var c = shape.Owner;
        return c.IsActive && c.Shape == shape && (mask & (1 << c.Layer)) != 0 && (includeTriggers || !c.IsTrigger);
    }
}
