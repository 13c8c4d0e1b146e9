/*
 * Fires the events a clip holds between two state times by calling methods on the components of
 * the animator's object. Evaluate calls FireEvents after advancing time, for the current state and
 * then for one fading out, and passes the state version it saw. FireEvents picks the events inside
 * the step, and Invoke calls their targets, which FindTargets looks up on the first use of an
 * operation name.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Animation;

// Clip events: the operations a clip names at its times, found once per name on the animator's object
// and called as the state's time passes them.
public sealed partial class Animator
{
    /// <summary>
    /// Shared by all animators and keyed by component type and name; a null result is stored too,
    /// so a failed lookup is not repeated.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> operations = new();

    private readonly record struct EventTarget(Component Owner, Action Call);

    private void FireEvents(AnimationClip clip, double from, double to, int version)
    {
        var events = clip.Events;
        // Nothing fires when time stood still or ran backwards.
        if (events.Count == 0 || !(to > from)) return;
        // A pass through an event's time fires it: the window is (from, to], and includes 0 on a state's first step.
        bool fromStart = from <= 0.0;
        if (!clip.Loop)
        {
            for (int i = 0; i < events.Count; i++)
            {
                double at = events[i].Time;
                if ((at > from || (fromStart && at >= from)) && at <= to)
                {
                    Invoke(events[i], clip);
                    // The called operation may have switched state or disabled the animator; the
                    // remaining events then belong to a state no longer playing.
                    if (version != stateVersion || !IsActive) return;
                }
            }
            return;
        }
        double length = clip.Length;
        // Starts one pass early to allow for rounding; the window test drops what is too old. With
        // length 2, an event at 0.5 and a step from 3.9 to 4.6, passes 0 to 2 give 0.5, 2.5 and
        // 4.5, and only 4.5 fires.
        long first = Math.Max(0L, (long)Math.Floor(from / length) - 1);
        long last = (long)Math.Floor(to / length);
        // A frame far longer than the clip fires the last passes only, not thousands of them.
        if (last - first > 64) first = last - 64;
        for (long k = first; k <= last; k++)
        {
            double start = k * length;
            for (int i = 0; i < events.Count; i++)
            {
                double at = start + events[i].Time;
                if ((at > from || (fromStart && at >= from)) && at <= to)
                {
                    Invoke(events[i], clip);
                    if (version != stateVersion || !IsActive) return;
                }
            }
        }
    }

    private void Invoke(AnimationEvent e, AnimationClip clip)
    {
        // An empty result is cached as well, so a missing operation is logged once, and components
        // added after the first lookup are not called.
        if (!eventTargets.TryGetValue(e.Operation, out var targets))
        {
            targets = FindTargets(e.Operation, clip);
            eventTargets[e.Operation] = targets;
        }
        for (int i = 0; i < targets.Length; i++)
        {
            var target = targets[i];
            if (target.Owner.IsDestroyed) continue;
            // A throwing operation is reported against its component, and the other targets and
            // the pose still get their turn.
            try { target.Call(); }
            catch (Exception ex) { Core.ComponentFaults.Report(target.Owner, $"the clip event {e.Operation} of clip {MessageText.Quote(clip.Name)}", ex); }
        }
    }

    private EventTarget[] FindTargets(string operation, AnimationClip clip)
    {
        var found = new List<EventTarget>();
        foreach (var c in SceneObject.Components)
        {
            if (c.IsDestroyed) continue;
            var method = operations.GetOrAdd((c.GetType(), operation), static key =>
                key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
            // An Action can only be bound to a method that returns void.
            if (method is null || method.ReturnType != typeof(void)) continue;
            found.Add(new EventTarget(c, (Action)Delegate.CreateDelegate(typeof(Action), c, method)));
        }
        if (found.Count == 0)
            DebugLog.Error($"clip {MessageText.Quote(clip.Name)} on {MessageText.Quote(Name)}: no component of this object has a parameterless operation {MessageText.Quote(operation)} for its event");
        return found.ToArray();
    }

    // ----- pose -----
}
