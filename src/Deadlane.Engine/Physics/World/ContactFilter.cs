using Jitter2.Collision;
using JWorld = Jitter2.World;

namespace Deadlane.Engine.Physics.World;

/// <summary>Keeps contacts away from triggers, from layers that do not collide and from bodies tied by a joint.</summary>
internal sealed class ContactFilter : IBroadPhaseFilter
{
    private readonly LayerCollisionMatrix matrix;
    /// <summary>
    /// Held by reference, so pairs added or removed later count without a new filter.
    /// </summary>
    private readonly HashSet<long> jointedPairs;

    public ContactFilter(LayerCollisionMatrix matrix, HashSet<long> jointedPairs)
    {
        this.matrix = matrix;
        this.jointedPairs = jointedPairs;
    }

    /// <summary>
    /// The broad phase's own filter: which pairs of boxes it keeps in its list of potential contacts, looked at
    /// every step. Besides the library's rule (never two shapes of one body) it leaves out every pair with a
    /// trigger and every pair of two static colliders: neither ever makes a contact, and volumes inside each other
    /// in one spot would fill the list with their number squared. Both hold for as long as the shapes do (a
    /// trigger that becomes solid, or a collider that joins a body, gets new shapes, and the list is asked again).
    /// Trigger pairs are found by <see cref="TriggerTracker"/> from the tree itself.
    /// </summary>
    public static bool KeepsInList(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (!JWorld.DefaultDynamicTreeFilter(proxyA, proxyB)) return false;
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        if (a.Owner.IsTrigger || b.Owner.IsTrigger) return false;
        return a.Owner.Entry is not { Component: null } || b.Owner.Entry is not { Component: null };
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return false;
        var ca = a.Owner;
        var cb = b.Owner;
        if (ca.IsTrigger || cb.IsTrigger || !ca.IsActive || !cb.IsActive) return false;
        if (!matrix.Collides(ca.Layer, cb.Layer)) return false;
        // A collider without an entry skips this test, and the count check saves building a key
        // while the set is empty.
        if (ca.Entry is { } ea && cb.Entry is { } eb && jointedPairs.Count > 0 && jointedPairs.Contains(SerialOrder.PairKey(ea, eb))) return false;
        return true;
    }
}
