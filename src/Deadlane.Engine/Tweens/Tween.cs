using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Tweens;

/// <summary>
/// One running tween: a value of one owner object driven from a start value toward an end value. Configure it
/// in the frame it is made (fluent: every setter returns the tween); <see cref="TweenEngine"/> plays it.
/// Callbacks are delegate values taken when they are set: a channel handed over with
/// <c>Channel.HandOver</c> keeps the handlers it had then, and null means no callback. Setting a callback
/// again replaces the earlier one.
/// A subclass is the extension point for new kinds of values (the UI's rectangle scale): it reads its start
/// value in <see cref="CaptureStart"/> and writes the value for an eased progress in <see cref="Apply"/>,
/// then is handed to <see cref="TweenEngine.Play"/>.
/// </summary>
public abstract class Tween
{
    // Frames are summed in double and loop ends compared with this slack, so 30 frames of 1/60 s end a 0.5 s tween.
    private const double Epsilon = 1e-6;

    private enum State { Waiting, Playing, Complete, Killed }

    private State state;
    private double delayLeft;
    private double loopElapsed;
    private int loopsDone;
    private bool startCaptured;
    private Action? onStart, onStepComplete, onComplete;

    /// <param name="owner">The scene object whose destruction (or its scene's unloading) stops the tween silently.</param>
    /// <param name="target">What <see cref="TweenEngine.Kill(object, bool)"/> finds the tween by (a transform, a UI rectangle); the owner when null.</param>
    /// <param name="duration">Seconds per loop, at least 0.</param>
    protected Tween(SceneObject owner, object? target, float duration)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (!(duration >= 0f) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "a tween's duration must be a finite number of at least 0 seconds");
        Owner = owner;
        Target = target ?? owner;
        Duration = duration;
    }

    public SceneObject Owner { get; }
    public object Target { get; }
    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = TweenEngine.DefaultEase;

    /// <summary>Number of loops; -1 plays without end.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; } = LoopType.Restart;
    public bool UsesUnscaledTime { get; private set; }

    /// <summary>True from the moment the engine takes the tween until it completes or is killed (the delay included).</summary>
    public bool IsPlaying => state is State.Waiting or State.Playing;

    /// <summary>True once the delay is over and the start value has been read.</summary>
    public bool HasStarted => startCaptured;

    /// <summary>True once the last loop has ended (or <see cref="Kill"/> completed it).</summary>
    public bool IsComplete => state == State.Complete;

    /// <summary>Loops that have ended so far.</summary>
    public int CompletedLoops => loopsDone;

    internal TweenEngine? Engine { get; set; }
    internal long CreatedFrame { get; set; }

    /// <summary>The owner still lives: not destroyed and its scene not unloaded.</summary>
    public bool IsOwnerAlive => !Owner.IsDestroyed && Owner.Scene is not { IsUnloaded: true };

    // ----- configuration -----

    /// <summary>Seconds to wait before the tween starts; only meaningful before it has started.</summary>
    public Tween SetDelay(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a tween's delay must be a finite number of at least 0 seconds");
        if (state != State.Waiting) return this;
        Delay = seconds;
        delayLeft = seconds;
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>
    /// Plays <paramref name="count"/> loops (-1: without end) of the given type; 0 is taken as 1. A loop is one pass
    /// of the duration: with Yoyo, 1 loop only goes out, 2 go out and come back, 5 end at the end value.
    /// </summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        if (count < -1) throw new ArgumentOutOfRangeException(nameof(count), count, "a loop count is -1 (without end) or at least 1");
        Loops = count == 0 ? 1 : count;
        LoopType = type;
        return this;
    }

    /// <summary>Counts real time instead of scaled time, so a time scale of 0 does not freeze the tween.</summary>
    public Tween SetUpdate(bool useUnscaledTime)
    {
        UsesUnscaledTime = useUnscaledTime;
        return this;
    }

    /// <summary>Called once, when the delay is over and the tween starts playing.</summary>
    public Tween OnStart(Action? callback)
    {
        onStart = callback;
        return this;
    }

    /// <summary>Called each time a loop ends, the last one included.</summary>
    public Tween OnStepComplete(Action? callback)
    {
        onStepComplete = callback;
        return this;
    }

    /// <summary>Called once, when the last loop ends; never for a tween without end.</summary>
    public Tween OnComplete(Action? callback)
    {
        onComplete = callback;
        return this;
    }

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its final value and calls its completion
    /// (and its start, if the delay was not over yet); a tween without end jumps to the end of its current loop and
    /// has no completion. A tween whose owner is gone just stops.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsPlaying) return;
        if (!complete || !IsOwnerAlive)
        {
            state = State.Killed;
            return;
        }
        if (!Begin()) return;
        if (Loops < 0)
        {
            ApplyLoop(loopsDone, 1.0);
            state = State.Killed;
            return;
        }
        ApplyLoop(Loops - 1, 1.0);
        loopsDone = Loops;
        state = State.Complete;
        Invoke(onComplete, "completion");
    }

    // ----- what a kind of tween does -----

    /// <summary>Reads the start value from the target; called once, when the tween starts playing.</summary>
    protected abstract void CaptureStart();

    /// <summary>Writes the value at an eased progress: 0 is the start value, 1 the end value.</summary>
    protected abstract void Apply(float eased);

    /// <summary>A short name for log lines, like "local move".</summary>
    protected virtual string Kind => GetType().Name;

    public override string ToString() => $"{Kind} of {MessageText.Quote(Owner.Name)}";

    // ----- playing -----

    /// <summary>Drops the tween without callbacks (owner gone, scene unloaded).</summary>
    internal void Drop()
    {
        if (IsPlaying) state = State.Killed;
    }

    /// <summary>Moves the tween on by <paramref name="dt"/> seconds: start, value, loop ends, completion, in that order.</summary>
    internal void Advance(double dt)
    {
        if (state == State.Waiting)
        {
            delayLeft -= dt;
            if (delayLeft > Epsilon) return;
            dt = Math.Max(0.0, -delayLeft);
            delayLeft = 0;
            if (!Begin()) return;
        }

        loopElapsed += dt;
        int loopEnds = 0;
        bool finished = false;
        bool onBoundary = false;
        while (loopElapsed >= Duration - Epsilon)
        {
            loopEnds++;
            if (Loops > 0 && loopsDone + 1 >= Loops)
            {
                finished = true;
                break;
            }
            bool exact = loopElapsed - Duration <= Epsilon;
            loopsDone++;
            if (exact || Duration <= 0f)
            {
                // A frame that lands on a loop's end shows that end; the next loop begins with the next frame.
                // A zero-length loop ends once per frame, so a tween without end cannot spin here.
                loopElapsed = 0;
                onBoundary = true;
                break;
            }
            loopElapsed -= Duration;
        }

        if (finished) ApplyLoop(loopsDone, 1.0);
        else if (onBoundary) ApplyLoop(loopsDone - 1, 1.0);
        else ApplyLoop(loopsDone, loopElapsed / Duration);

        for (int i = 0; i < loopEnds; i++)
        {
            if (!StillRunning()) return;
            Invoke(onStepComplete, "step completion");
        }
        if (!finished || !StillRunning()) return;
        loopsDone++;
        state = State.Complete;
        Invoke(onComplete, "completion");
    }

    /// <summary>Starts playing: reads the start value, then calls the start callback. False when that stopped the tween.</summary>
    private bool Begin()
    {
        if (state != State.Waiting) return true;
        state = State.Playing;
        CaptureStart();
        startCaptured = true;
        Invoke(onStart, "start");
        return StillRunning();
    }

    /// <summary>A callback may have killed the tween or destroyed its owner at once; either ends it silently.</summary>
    private bool StillRunning()
    {
        if (!IsOwnerAlive) Drop();
        return state == State.Playing;
    }

    private void ApplyLoop(int loop, double progress)
    {
        float t = (float)progress;
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        Apply(Easing.Evaluate(Ease, t));
    }

    private void Invoke(Action? callback, string which)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { DebugLog.Error($"tween {this}: its {which} callback failed ({e.GetType().Name}: {e.Message})"); }
    }
}
