using Jitter2.Collision;

namespace Deadlane.Engine.Physics.World;

/// <summary>Keeps contacts away from triggers, from layers that do not collide and from bodies tied by a joint.</summary>
internal sealed class ContactFilter : IBroadPhaseFilter
{
    private readonly LayerCollisionMatrix matrix;
    private readonly HashSet<long> jointedPairs;

    public ContactFilter(LayerCollisionMatrix matrix, HashSet<long> jointedPairs)
    {
        this.matrix = matrix;
        this.jointedPairs = jointedPairs;
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return false;
        var ca = a.Owner;
        var cb = b.Owner;
        if (ca.IsTrigger || cb.IsTrigger || !ca.IsActive || !cb.IsActive) return false;
        if (!matrix.Collides(ca.Layer, cb.Layer)) return false;
        if (ca.Entry is { } ea && cb.Entry is { } eb && jointedPairs.Count > 0 && jointedPairs.Contains(SerialOrder.PairKey(ea, eb))) return false;
        return true;
    }
}
