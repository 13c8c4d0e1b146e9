using Deadlane.Engine.Core;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using JWorld = Jitter2.World;

namespace Deadlane.Engine.Physics.World;

/// <summary>
/// The trigger pairs of one physics world: which colliders are inside each other, and the entries and exits
/// waiting for <see cref="Dispatch"/>. After a world step the pairs are looked for either over every trigger
/// (at the first step, or after layers or the collision matrix changed) or only around the bodies that moved,
/// bodies whose shapes were made again (colliders joined, left or changed) counted: a pair of two colliders that
/// both stood still touches exactly as before, and both passes find the same pairs. A collider left without a
/// body ends its pairs (<see cref="EndPairsOf"/>). So volumes that stand still are never tested against each
/// other again, and a moved body costs the pairs its boxes touch. Pairs are looked for a body at a time, and a body's own colliders are left out
/// before any pair is made (<see cref="BodyPairSweep"/>). Every exit, whatever ended the pair, goes out
/// through one path (<see cref="EndPairs"/>).
/// </summary>
internal sealed class TriggerTracker
{
    /// <summary>Which touching pairs end in <see cref="EndPairs"/>.</summary>
    private enum Ending
    {
        /// <summary>After a pass over every trigger: the pairs it did not see again.</summary>
        NotSeenAgain,
        /// <summary>After a pass around the moved bodies: the pairs of a moved body it did not see again.</summary>
        MovedAndNotSeenAgain,
        /// <summary>A collider left the world: every pair it is in.</summary>
        OfLeaving,
    }

    private readonly JWorld world;
    private readonly LayerCollisionMatrix matrix;
    /// <summary>Bodies (static ones included) with at least one trigger collider: where the full pass looks from.</summary>
    private readonly List<BodyEntry> triggerEntries;
    private readonly MovedBodies moved;
    private readonly BodyPairSweep sweep = new();
    private readonly Dictionary<long, TriggerPair> touching = new();
    /// <summary>The number of the present pass, and how many touching pairs it has seen: a pair seen carries the number in its colliders' lists.</summary>
    private int pass;
    private int seenCount;
    private readonly List<long> scratchKeys = new();
    private readonly List<TriggerEvent> pendingEvents = new();
    private readonly List<TriggerEvent> dispatching = new();
    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly List<Component> receivers = new();
    private bool needsFullPass = true;
    private int knownMatrixVersion = -1;

    public TriggerTracker(JWorld world, LayerCollisionMatrix matrix, List<BodyEntry> triggerEntries, MovedBodies moved)
    {
        this.world = world;
        this.matrix = matrix;
        this.triggerEntries = triggerEntries;
        this.moved = moved;
    }

    /// <summary>How many times two shapes were tested for overlap so far: pairs that stood still are never among them.</summary>
    public long PairTests { get; private set; }

    /// <summary>For tests: after every pass a pass over every trigger looks again, without calls, and counts the pairs the two disagree on.</summary>
    public bool CheckAgainstFullPass;

    /// <summary>Pairs the checks found touching, and pairs kept touching that a check did not find or found and were not kept.</summary>
    public long CheckedPairs { get; private set; }
    public long Disagreements { get; private set; }

    private readonly HashSet<long> checkPairs = new();

    private void Check()
    {
        checkPairs.Clear();
        for (int i = 0; i < triggerEntries.Count; i++) FindPairsAround(triggerEntries[i], fullPass: true, checkPairs);
        sweep.Clear();
        CheckedPairs += checkPairs.Count;
        foreach (long key in checkPairs)
            if (!touching.ContainsKey(key)) Disagreements++;
        foreach (long key in touching.Keys)
            if (!checkPairs.Contains(key)) Disagreements++;
        checkPairs.Clear();
    }

    /// <summary>The next pass looks at every pair of every trigger.</summary>
    public void RequireFullPass() => needsFullPass = true;

    /// <summary>After the world step: finds the pairs that began or ended, as entries and exits for <see cref="Dispatch"/>.</summary>
    public void FindPairs()
    {
        if (knownMatrixVersion != matrix.Version)
        {
            knownMatrixVersion = matrix.Version;
            needsFullPass = true;
        }
        pass++;
        seenCount = 0;
        if (needsFullPass)
        {
            needsFullPass = false;
            for (int i = 0; i < triggerEntries.Count; i++) FindPairsAround(triggerEntries[i], fullPass: true);
            sweep.Clear();
            // Every pair seen is touching now: when the counts agree, no pair ended.
            if (touching.Count != seenCount) EndPairs(Ending.NotSeenAgain, leaving: null);
        }
        else if (moved.Count > 0)
        {
            for (int m = 0; m < moved.Count; m++) FindPairsAround(moved[m], fullPass: false);
            sweep.Clear();
            EndPairs(Ending.MovedAndNotSeenAgain, leaving: null);
        }
        if (CheckAgainstFullPass) Check();
    }

    /// <summary>A collider that leaves ends every pair it is in; the exits go out after the next step.</summary>
    public void EndPairsOf(Collider c)
    {
        if (c.TouchingKeys is not { Count: > 0 }) return;
        EndPairs(Ending.OfLeaving, c);
    }

    /// <summary>
    /// The pairs around one body. A full pass starts from every body with a trigger and looks only from its
    /// triggers; a pass around moved bodies looks from all their colliders. Either way each pair is tested once,
    /// from its trigger (the one created first when both are), so both passes find the same pairs.
    /// </summary>
    private void FindPairsAround(BodyEntry entry, bool fullPass) => FindPairsAround(entry, fullPass, checkInto: null);

    /// <summary>The pairs around one body; a check only gathers the touching ones into <paramref name="checkInto"/>, it neither counts nor begins pairs.</summary>
    private void FindPairsAround(BodyEntry entry, bool fullPass, HashSet<long>? checkInto)
    {
        GatherPairs(entry, ownTriggersOnly: fullPass);
        var pairs = sweep.Pairs;
        for (int k = 0; k < pairs.Count; k++)
        {
            var (shape, otherShape) = pairs[k];
            var c = shape.Owner;
            var o = otherShape.Owner;
            if (!c.IsTrigger && !o.IsTrigger) continue;
            // In a full pass two triggers meet from both sides: only from the one created first.
            if (fullPass && o.IsTrigger && o.Serial < c.Serial) continue;
            if (o.SceneObject == c.SceneObject) continue;
            if (!matrix.Collides(c.Layer, o.Layer)) continue;
            // Around moved bodies, a pair of two moved bodies is tested from the one numbered first. So every pair is
            // met once in a pass, and none needs looking up before its test.
            if (!fullPass && o.Entry is { } oe && oe.Serial < entry.Serial && moved.Has(oe)) continue;
            long key = SerialOrder.PairKey(c, o);
            bool fromC = c.IsTrigger && (!o.IsTrigger || c.Serial < o.Serial);
            if (checkInto is null) PairTests++;
            if (!(fromC ? ColliderShape.Overlap(shape, otherShape) : ColliderShape.Overlap(otherShape, shape))) continue;
            if (checkInto is not null)
            {
                checkInto.Add(key);
                continue;
            }
            seenCount++;
            // The colliders' own lists, not a table of every pair: a spot of thousands of pairs stays in the cache.
            if (c.TouchingKeys is { } keys)
            {
                ref int seenIn = ref CollectionsMarshal.GetValueRefOrNullRef(keys, key);
                if (!Unsafe.IsNullRef(ref seenIn))
                {
                    seenIn = pass;
                    o.TouchingKeys![key] = pass;
                    continue;
                }
            }
            BeginPair(key, TriggerPair.Of(c, o));
        }
    }

    /// <summary>
    /// The one exit path: the touching pairs <paramref name="rule"/> picks stop touching, and their exits wait for
    /// delivery. Only a full pass looks at every touching pair; the others look at the pairs of the moved bodies'
    /// colliders or of the leaving collider, so volumes that stood still inside each other cost nothing here.
    /// </summary>
    private void EndPairs(Ending rule, Collider? leaving)
    {
        scratchKeys.Clear();
        switch (rule)
        {
            case Ending.NotSeenAgain:
                foreach (var kv in touching)
                    if (kv.Value.A.TouchingKeys![kv.Key] != pass) scratchKeys.Add(kv.Key);
                break;
            case Ending.MovedAndNotSeenAgain:
                for (int m = 0; m < moved.Count; m++)
                {
                    var colliders = moved[m].Colliders;
                    for (int i = 0; i < colliders.Count; i++)
                        if (colliders[i].TouchingKeys is { } keys)
                            foreach (var kv in keys)
                                if (kv.Value != pass) scratchKeys.Add(kv.Key);
                }
                break;
            default:
                if (leaving!.TouchingKeys is { } own) scratchKeys.AddRange(own.Keys);
                break;
        }
        // A pair of two moved bodies is listed from both; the exits are put in delivery order at dispatch.
        foreach (long key in scratchKeys)
        {
            if (!touching.Remove(key, out var pair)) continue;
            pair.A.TouchingKeys!.Remove(key);
            pair.B.TouchingKeys!.Remove(key);
            pendingEvents.Add(pair.Event(enter: false));
        }
        scratchKeys.Clear();
    }

    private void BeginPair(long key, in TriggerPair pair)
    {
        touching.Add(key, pair);
        (pair.A.TouchingKeys ??= new Dictionary<long, int>()).Add(key, pass);
        (pair.B.TouchingKeys ??= new Dictionary<long, int>()).Add(key, pass);
        pendingEvents.Add(pair.Event(enter: true));
    }

    /// <summary>
    /// Leaves in <see cref="sweep"/> the pairs of boxes that touch between the body's active colliders (only its
    /// triggers when asked) and the active colliders of other bodies. The tree is asked once for the whole body,
    /// and its own colliders are dropped from the answer at once: one collider's query would list every other
    /// collider of its body, and a body made of many colliders inside each other would cost their number squared.
    /// </summary>
    private void GatherPairs(BodyEntry entry, bool ownTriggersOnly)
    {
        sweep.Clear();
        bool ownTrigger = false;
        var colliders = entry.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsActive || c.Shape is not { } shape || (ownTriggersOnly && !c.IsTrigger)) continue;
            ownTrigger |= c.IsTrigger;
            sweep.AddOwn(shape);
        }
        if (sweep.OwnCount == 0) return;
        candidates.Clear();
        world.DynamicTree.Query(candidates, sweep.OwnBounds);
        for (int k = 0; k < candidates.Count; k++)
        {
            if (candidates[k] is not ColliderShape otherShape) continue;
            var o = otherShape.Owner;
            if (o.Entry == entry || !o.IsActive || o.Shape != otherShape) continue;
            // Without a trigger of its own, the body pairs only with triggers.
            if (!ownTrigger && !o.IsTrigger) continue;
            sweep.AddOther(otherShape);
        }
        candidates.Clear();
        sweep.FindPairs();
    }

    /// <summary>Delivers the waiting exits, then the entries, in the order of the pairs' serials.</summary>
    public void Dispatch()
    {
        if (pendingEvents.Count == 0) return;
        dispatching.AddRange(pendingEvents);
        pendingEvents.Clear();
        dispatching.Sort(TriggerEvent.DeliveryOrder);
        for (int i = 0; i < dispatching.Count; i++)
        {
            var e = dispatching[i];
            Deliver(e.A.SceneObject, e.BodyA, e.B, e.Enter);
            Deliver(e.B.SceneObject, e.BodyB, e.A, e.Enter);
        }
        dispatching.Clear();
    }

    private void Deliver(SceneObject own, SceneObject? body, Collider other, bool enter)
    {
        DeliverTo(own, other, enter);
        if (body is not null && body != own) DeliverTo(body, other, enter);
    }

    private void DeliverTo(SceneObject target, Collider other, bool enter)
    {
        if (target.IsDestroyed) return;
        // A handler may add or remove components; walk a copy.
        receivers.AddRange(target.Components);
        for (int i = 0; i < receivers.Count; i++)
        {
            var c = receivers[i];
            if (!c.IsActive) continue;
            try
            {
                if (enter) c.OnTriggerEnter(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception e)
            {
                ComponentFaults.Report(c, enter ? "OnTriggerEnter" : "OnTriggerExit", e);
            }
        }
        receivers.Clear();
    }
}
