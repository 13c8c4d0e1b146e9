using System.Collections.Concurrent;
using System.Reflection;
using Deadlane.Engine.Core;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Routines;

/// <summary>
/// Delayed calls of a component's own parameterless operation by name, after a delay in scaled time.
/// Contract: calls fire in the routines stage, after the routines, earliest first and in scheduling order
/// among equal times; a name the component's type lacks is one error line in the log and no call.
/// Like routines, a delayed call survives disabling its component and is dropped when the component's
/// object is deactivated or destroyed.
/// </summary>
public sealed class DelayedCalls
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> methods = new();

    private readonly GameRuntime runtime;
    private readonly List<Call> calls = new();
    private long sequence;

    private sealed class Call
    {
        public required Component Owner;
        public required string Name;
        public required Action Target;
        public double DueAt;
        public long Sequence;
        public bool Cancelled;
    }

    internal DelayedCalls(GameRuntime runtime) => this.runtime = runtime;

    public void Schedule(Component owner, string methodName, float delay)
    {
        var method = methods.GetOrAdd((owner.GetType(), methodName), static key =>
            key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
        if (method is null)
        {
            DebugLog.Error($"delayed call: {owner.GetType().Name} has no parameterless operation {MessageText.Quote(methodName)}");
            return;
        }
        var call = new Call
        {
            Owner = owner,
            Name = methodName,
            Target = (Action)Delegate.CreateDelegate(typeof(Action), owner, method),
            DueAt = runtime.Time.Time + Math.Max(0f, delay),
            Sequence = sequence++,
        };
        // Keep the list sorted by due time, then by scheduling order.
        int i = calls.Count;
        while (i > 0 && calls[i - 1].DueAt > call.DueAt) i--;
        calls.Insert(i, call);
        owner.SceneObject.TimedWork++;
    }

    public void Cancel(Component owner, string? methodName)
    {
        foreach (var c in calls)
            if (c.Owner == owner && (methodName is null || c.Name == methodName)) c.Cancelled = true;
    }

    public bool IsScheduled(Component owner, string methodName)
    {
        foreach (var c in calls)
            if (!c.Cancelled && c.Owner == owner && c.Name == methodName) return true;
        return false;
    }

    internal void CancelAllOn(SceneObject obj)
    {
        foreach (var c in calls)
            if (c.Owner.SceneObject == obj) c.Cancelled = true;
    }

    /// <summary>Cancels every call of a scene's objects in one walk and drops them from the list (a scene being torn down).</summary>
    internal void CancelAllIn(Scene scene)
    {
        foreach (var c in calls)
            if (c.Owner.SceneObject.Scene == scene) c.Cancelled = true;
        calls.RemoveAll(static c =>
        {
            if (!c.Cancelled) return false;
            c.Owner.SceneObject.TimedWork--;
            return true;
        });
    }

    internal void Clear()
    {
        foreach (var c in calls) c.Owner.SceneObject.TimedWork--;
        calls.Clear();
    }

    /// <summary>Fires every call that is due; one scheduled while firing waits for the next frame.</summary>
    internal void Fire()
    {
        if (calls.Count == 0) return;
        double now = runtime.Time.Time + 1e-6;
        long limit = sequence;
        int fired = 0;
        while (fired < calls.Count && calls[fired].DueAt <= now)
        {
            var c = calls[fired];
            fired++;
            if (c.Cancelled || c.Sequence >= limit || c.Owner.IsDestroyed) continue;
            c.Cancelled = true;
            try { c.Target(); }
            catch (Exception e) { Core.ComponentFaults.Report(c.Owner, $"its delayed call {c.Name}", e); }
        }
        calls.RemoveAll(static c =>
        {
            if (!c.Cancelled) return false;
            c.Owner.SceneObject.TimedWork--;
            return true;
        });
    }
}
