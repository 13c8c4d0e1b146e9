using System.Collections;
using Deadlane.Engine.Core;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Routines;

internal enum WaitKind { NextFrame, ScaledTime, RealTime, Routine }

/// <summary>
/// Runs timed routines: C# iterators that yield null (resume next frame), <see cref="WaitForSeconds"/>
/// (scaled time), <see cref="WaitForSecondsRealtime"/> (real time) or another <see cref="Routine"/>
/// (resume when it is done). Contract: a routine's first step runs inside <see cref="Start"/>; later steps
/// run in the routines stage, in the order the routines were started; one started during that stage
/// first resumes on the next frame. A waiting step resumes in the first frame whose clock has reached
/// its wake time. Disabling the owner does not stop its routines; deactivating or destroying the
/// owner's object does. Steady-state resumption allocates nothing.
/// </summary>
public sealed class RoutineScheduler
{
    // A wait ends at the first frame whose clock is within this of the wake time, so that
    // 30 frames of 1/60 s count as 0.5 s despite rounding.
    private const double WakeTolerance = 1e-6;

    private readonly GameRuntime runtime;
    private readonly List<Routine> running = new();
    private bool anyDone;

    internal RoutineScheduler(GameRuntime runtime) => this.runtime = runtime;

    public int Count => running.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!owner.SceneObject.ActiveInHierarchy)
            throw new InvalidOperationException($"cannot start a routine on {owner}: its object is inactive");
        var routine = new Routine(owner, body) { StartedFrame = runtime.Time.FrameCount };
        running.Add(routine);
        owner.SceneObject.TimedWork++;
        Advance(routine);
        return routine;
    }

    public void Stop(Routine? routine)
    {
        if (routine is null || routine.IsDone) return;
        routine.IsDone = true;
        anyDone = true;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in running)
            if (r.Owner == owner) Stop(r);
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (var r in running)
            if (r.Owner.SceneObject == obj) Stop(r);
    }

    /// <summary>Stops every routine of a scene's objects in one walk and drops them from the list (a scene being torn down).</summary>
    internal void StopAllIn(Scene scene)
    {
        foreach (var r in running)
            if (r.Owner.SceneObject.Scene == scene) Stop(r);
        running.RemoveAll(static r =>
        {
            if (!r.IsDone) return false;
            r.Owner.SceneObject.TimedWork--;
            return true;
        });
        anyDone = false;
    }

    internal void StopEverything()
    {
        foreach (var r in running)
        {
            r.IsDone = true;
            r.Owner.SceneObject.TimedWork--;
        }
        running.Clear();
        anyDone = false;
    }

    /// <summary>The routines stage: resumes every routine whose wait is over.</summary>
    internal void Resume()
    {
        int count = running.Count;
        var time = runtime.Time;
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            if (r.IsDone) continue;
            bool due = r.Wait switch
            {
                WaitKind.NextFrame => r.StartedFrame < time.FrameCount,
                WaitKind.ScaledTime => time.Time + WakeTolerance >= r.WakeAt,
                WaitKind.RealTime => time.RealTime + WakeTolerance >= r.WakeAt,
                WaitKind.Routine => r.Awaited!.IsDone,
                _ => false,
            };
            if (due) Advance(r);
        }
        if (anyDone)
        {
            anyDone = false;
            running.RemoveAll(static r =>
            {
                if (!r.IsDone) return false;
                r.Owner.SceneObject.TimedWork--;
                return true;
            });
        }
    }

    private void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            more = false;
            r.IsDone = true;
            anyDone = true;
            Core.ComponentFaults.Report(r.Owner, "a routine", e);
            return;
        }
        if (r.IsDone) return; // stopped from inside its own step
        if (!more)
        {
            r.IsDone = true;
            anyDone = true;
            return;
        }
        var time = runtime.Time;
        switch (r.Body.Current)
        {
            case null:
                r.Wait = WaitKind.NextFrame;
                r.StartedFrame = time.FrameCount;
                break;
            case WaitForSeconds w:
                r.Wait = WaitKind.ScaledTime;
                r.WakeAt = time.Time + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                r.Wait = WaitKind.RealTime;
                r.WakeAt = time.RealTime + w.Seconds;
                break;
            case Routine other:
                r.Wait = WaitKind.Routine;
                r.Awaited = other;
                break;
            default:
                DebugLog.Warning($"routine of {r.Owner} yielded {r.Body.Current.GetType().Name}; treated as one frame");
                r.Wait = WaitKind.NextFrame;
                r.StartedFrame = time.FrameCount;
                break;
        }
    }
}
