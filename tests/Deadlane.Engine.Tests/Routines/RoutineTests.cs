/*
 * Tests routines and delayed calls, which a component starts and the runtime advances as the world
 * steps. Make returns a started world with one Runner, whose routines write a line to its Log at
 * each stage, so the order of the lines shows what ran and when. A routine runs up to its first
 * yield inside StartRoutine, and later parts need frames. Most waits count scaled time, which
 * stands still at time scale zero.
 */
using System.Collections;
using Deadlane.Engine.Routines;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Tests.Support;

namespace Deadlane.Engine.Tests.Routines;

public class RoutineTests
{
    internal sealed class Runner : Component
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Yielded twice by Scaled, so the wait has to be measured afresh from each yield and not
        /// from when the object was made.
        /// </summary>
        private readonly WaitForSeconds half = new(0.5f);
        private readonly WaitForSecondsRealtime realHalf = new(0.5f);

        public IEnumerator Scaled()
        {
            Log.Add("begin");
            yield return half;
            Log.Add("after scaled");
            yield return half; // the same wait object, reused
            Log.Add("after second");
        }

        public IEnumerator Real()
        {
            yield return realHalf;
            Log.Add("after real");
        }

        public IEnumerator Frames()
        {
            Log.Add("f0");
            yield return null;
            Log.Add("f1");
            yield return null;
            Log.Add("f2");
        }

        public void Ping() => Log.Add("ping");
    }

    internal static (TestWorld, Runner) Make()
    {
        var world = new TestWorld();
        var runner = world.Add("runner").AddComponent<Runner>();
        world.Start();
        return (world, runner);
    }

    [Fact]
    public void First_step_runs_at_once_then_one_step_per_frame()
    {
        var (world, r) = Make();
        r.StartRoutine(r.Frames());
        Assert.Equal(new[] { "f0" }, r.Log);
        world.Step();
        Assert.Equal(new[] { "f0", "f1" }, r.Log);
        world.Step();
        // The routine already ended in the second step, after "f2". The third step shows that
        // nothing more runs, and the count below that a finished routine is dropped.
        world.Step();
        Assert.Equal(new[] { "f0", "f1", "f2" }, r.Log);
        Assert.Equal(0, world.Runtime.Routines.Count);
    }

    [Fact]
    public void Scaled_wait_stops_at_time_scale_zero_while_real_wait_goes_on()
    {
        var (world, r) = Make();
        world.Runtime.Time.TimeScale = 0f;
        r.StartRoutine(r.Scaled());
        r.StartRoutine(r.Real());
        // One second of frames passes with no scaled time. The real wait of 0.5 s ends, while the
        // scaled one still has its full 0.5 s to go when the scale returns to 1.
        world.StepSeconds(1f);
        Assert.Equal(new[] { "begin", "after real" }, r.Log);
        world.Runtime.Time.TimeScale = 1f;
        world.StepSeconds(0.5f);
        Assert.Equal("after scaled", r.Log[^1]);
        world.StepSeconds(0.5f);
        Assert.Equal("after second", r.Log[^1]);
    }

    [Fact]
    public void Half_second_wait_ends_on_the_thirtieth_frame()
    {
        var (world, r) = Make();
        r.StartRoutine(r.Scaled());
        // A step is a sixtieth of a second, so 0.5 s takes 30 of them. The rounding of 30 summed
        // frame times must not push the end to frame 31.
        world.Step(29);
        Assert.DoesNotContain("after scaled", r.Log);
        world.Step();
        Assert.Contains("after scaled", r.Log);
    }

    [Fact]
    public void Disabling_the_component_keeps_routines_and_delayed_calls_but_deactivating_the_object_stops_them()
    {
        var (world, r) = Make();
        r.StartRoutine(r.Scaled());
        r.Invoke(nameof(Runner.Ping), 0.2f);
        // Enabled turns off the component but not its object, and only the object's deactivation
        // ends routines and delayed calls.
        r.Enabled = false;
        world.StepSeconds(0.6f);
        Assert.Equal(new[] { "begin", "ping", "after scaled" }, r.Log);

        r.Enabled = true;
        r.Log.Clear();
        r.StartRoutine(r.Scaled());
        r.Invoke(nameof(Runner.Ping), 0.2f);
        r.SceneObject.SetActive(false);
        // Switching the object back on must not revive what was stopped. The 1.5 s below outlast
        // the call at 0.2 s and both waits, yet only the "begin" written inside StartRoutine
        // remains.
        r.SceneObject.SetActive(true);
        world.StepSeconds(1.5f);
        Assert.Equal(new[] { "begin" }, r.Log);
        Assert.False(r.IsInvoking(nameof(Runner.Ping)));
    }

    [Fact]
    public void Delayed_calls_fire_in_due_order_and_stop_under_time_scale_zero()
    {
        var (world, r) = Make();
        r.Invoke(nameof(Runner.Ping), 1f);
        Assert.True(r.IsInvoking(nameof(Runner.Ping)));
        world.Runtime.Time.TimeScale = 0f;
        // Three frozen seconds count for nothing, so the call still needs its whole second: 0.9 s
        // is too little and the next 0.1 s completes it.
        world.StepSeconds(3f);
        Assert.Empty(r.Log);
        world.Runtime.Time.TimeScale = 1f;
        world.StepSeconds(0.9f);
        Assert.Empty(r.Log);
        world.StepSeconds(0.1f);
        Assert.Equal(new[] { "ping" }, r.Log);
        Assert.False(r.IsInvoking(nameof(Runner.Ping)));
    }

    [Fact]
    public void Cancelled_delayed_call_does_nothing()
    {
        var (world, r) = Make();
        r.Invoke(nameof(Runner.Ping), 0.1f);
        r.CancelInvoke(nameof(Runner.Ping));
        world.StepSeconds(0.5f);
        Assert.Empty(r.Log);
    }

    [Fact]
    public void Stopped_routine_never_resumes_and_awaited_routine_resumes_the_waiter()
    {
        var (world, r) = Make();
        var scaled = r.StartRoutine(r.Scaled());
        r.StopRoutine(scaled);
        world.StepSeconds(2f);
        Assert.Equal(new[] { "begin" }, r.Log);
        // IsDone is true for a stopped routine as well as for one that ran to its end.
        Assert.True(scaled.IsDone);

        r.Log.Clear();
        // Waits on another routine by yielding the handle from StartRoutine, so its last line may
        // only come after "f2".
        IEnumerator Waiter()
        {
            yield return r.StartRoutine(r.Frames());
            r.Log.Add("waiter done");
        }
        r.StartRoutine(Waiter());
        world.Step(4);
        Assert.Equal(new[] { "f0", "f1", "f2", "waiter done" }, r.Log);
    }

    [Fact]
    public void Stop_all_routines_stops_only_the_components_own_routines()
    {
        var (world, r) = Make();
        var other = world.Add("other").AddComponent<Runner>();
        var scaled = r.StartRoutine(r.Scaled());
        var frames = r.StartRoutine(r.Frames());
        // A second component with the same kind of routine, which must run on to "f2" when the
        // first one stops all of its own.
        var kept = other.StartRoutine(other.Frames());
        r.StopAllRoutines();
        world.StepSeconds(2f);
        Assert.Equal(new[] { "begin", "f0" }, r.Log);
        Assert.True(scaled.IsDone && frames.IsDone);
        Assert.Equal(new[] { "f0", "f1", "f2" }, other.Log);
        Assert.True(kept.IsDone);
    }
}

/// <summary>
/// Tests in one xUnit collection don't run at the same time as each other. The sink below hangs on
/// a static log, where a line from another test would break the check for a single line.
/// </summary>
[Collection("Static state")]
public class DelayedCallErrorTests
{
    [Fact]
    public void Unknown_operation_name_is_one_error_line_and_no_call()
    {
        var (world, r) = RoutineTests.Make();
        var lines = new List<string>();
        Action<Deadlane.Engine.Diagnostics.LogLevel, string> sink = (_, m) => lines.Add(m);
        Deadlane.Engine.Diagnostics.DebugLog.AddSink(sink);
        try
        {
            r.Invoke("NoSuchOperation", 0.1f);
            world.StepSeconds(0.5f);
        }
        finally { Deadlane.Engine.Diagnostics.DebugLog.RemoveSink(sink); }
        var line = Assert.Single(lines);
        Assert.Contains("Runner", line);
        Assert.Contains("NoSuchOperation", line);
        Assert.Empty(r.Log);
    }
}
