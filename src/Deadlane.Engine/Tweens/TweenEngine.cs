using System.Numerics;
using Deadlane.Engine.Core;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Timing;

namespace Deadlane.Engine.Tweens;

/// <summary>
/// Plays tweens: moves, turns and scales of transforms and values driven through a setter, with a delay, an
/// ease (<see cref="DefaultEase"/>, OutQuad, unless set), loops (Restart or Yoyo, -1 without end) and callbacks.
/// The runtime advances it first in its "Late" stage, after the routines and delayed calls of the frame.
/// <para>Contract:</para>
/// <list type="bullet">
/// <item>A tween counts scaled time (a time scale of 0 freezes it) unless <see cref="Tween.SetUpdate"/> asks for
/// real time. Its clock starts when it is made: one made before the late stage of a frame gets no time in that
/// frame's advance, so a tween of 0.5 s made in frame N ends in frame N + 30 at 60 frames per second.</item>
/// <item>Tweens are advanced in the order they were made. A tween made during the advance (in a callback) joins
/// at the next frame with the time since it was made. Finished tweens are removed in place.</item>
/// <item>A tween reads its start value when it starts playing, that is when its delay is over, and writes an absolute
/// value every frame; it lands exactly on its end value at the end of its last loop. With Restart every loop starts
/// again from the start value; with Yoyo odd loops come back, so two Yoyo loops end where they started. A frame that
/// lands on a loop's end shows that end.</item>
/// <item>Order of hooks for one tween within its advance: the start callback (once, when the delay is over), the
/// value update, the step completion of each loop that ended in this frame, then the completion (once, after the
/// last loop; never for a tween without end). Every callback runs on the main thread inside the "Late" stage.</item>
/// <item>A tween whose owner object is destroyed, or whose scene is unloaded, stops silently: no callback, no
/// exception, and it is dropped at the next advance (at once when the scene is unloaded). It goes on while its
/// owner is merely inactive. A callback that throws is one error line in the debug log; the tween and the others go on.</item>
/// <item>Steady-state advances allocate nothing.</item>
/// </list>
/// </summary>
public sealed class TweenEngine : IFrameSystem, ISceneScoped
{
    /// <summary>The ease of a tween that is given none: fast at first, settling gently on the end value.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private readonly GameTime time;
    private readonly List<Tween> active = new(64);
    private readonly List<Tween> joining = new(16);
    private bool advancing;

    public TweenEngine(GameTime time) => this.time = time ?? throw new ArgumentNullException(nameof(time));

    /// <summary>Tweens that are playing (waiting out a delay included).</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < active.Count; i++) if (active[i].IsPlaying) n++;
            for (int i = 0; i < joining.Count; i++) if (joining[i].IsPlaying) n++;
            return n;
        }
    }

    /// <summary>Tweens held in the engine's lists, finished ones not yet removed included.</summary>
    internal int HeldCount => active.Count + joining.Count;

    // ----- making tweens -----

    /// <summary>Moves the world position to <paramref name="target"/>.</summary>
    public Tween MoveTo(Transform transform, Vector3 target, float duration) =>
        Play(new PositionTween(Checked(transform), target, duration, local: false));

    /// <summary>Moves the position relative to the parent to <paramref name="target"/>.</summary>
    public Tween LocalMoveTo(Transform transform, Vector3 target, float duration) =>
        Play(new PositionTween(Checked(transform), target, duration, local: true));

    /// <summary>Moves one world coordinate to <paramref name="target"/>; the other two are left to whatever else moves them.</summary>
    public Tween MoveAxisTo(Transform transform, TweenAxis axis, float target, float duration) =>
        Play(new AxisPositionTween(Checked(transform), axis, target, duration, local: false));

    /// <summary>Moves one coordinate of the local position to <paramref name="target"/>; the other two are left alone.</summary>
    public Tween LocalMoveAxisTo(Transform transform, TweenAxis axis, float target, float duration) =>
        Play(new AxisPositionTween(Checked(transform), axis, target, duration, local: true));

    /// <summary>Turns to the absolute rotation given by Euler degrees, along the shorter arc.</summary>
    public Tween RotateTo(Transform transform, Vector3 eulerDegrees, float duration, TweenSpace space = TweenSpace.World) =>
        Play(new RotateToTween(Checked(transform), eulerDegrees, duration, space));

    /// <summary>Turns by Euler degrees from the start rotation (world axes or the object's own), so 360 is a full spin.</summary>
    public Tween RotateBy(Transform transform, Vector3 eulerDegrees, float duration, TweenSpace space = TweenSpace.World) =>
        Play(new RotateByTween(Checked(transform), eulerDegrees, duration, space));

    /// <summary>Scales the local scale to <paramref name="target"/>.</summary>
    public Tween ScaleTo(Transform transform, Vector3 target, float duration) =>
        Play(new ScaleTween(Checked(transform), target, duration));

    /// <summary>Scales the local scale to <paramref name="target"/> on every axis.</summary>
    public Tween ScaleTo(Transform transform, float target, float duration) =>
        ScaleTo(transform, new Vector3(target), duration);

    /// <summary>
    /// Drives a float from its value at start (read through <paramref name="getter"/>) to <paramref name="end"/>
    /// through <paramref name="setter"/>. The tween lives as long as <paramref name="owner"/>; <paramref name="target"/>
    /// (the owner when null) is what <see cref="Kill(object, bool)"/> finds it by.
    /// </summary>
    public Tween To(SceneObject owner, Func<float> getter, Action<float> setter, float end, float duration, object? target = null) =>
        Play(new FloatTween(owner, getter, setter, end, duration, target));

    /// <summary>Drives a vector through a getter and a setter, as the float overload does (a UI rectangle's scale).</summary>
    public Tween To(SceneObject owner, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, object? target = null) =>
        Play(new VectorTween(owner, getter, setter, end, duration, target));

    /// <summary>Starts a tween of a custom kind (see <see cref="Tween"/>). Each tween is played once.</summary>
    public Tween Play(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.Engine is not null) throw new InvalidOperationException($"tween {tween} is already playing");
        tween.Engine = this;
        tween.CreatedFrame = time.FrameCount;
        joining.Add(tween);
        return tween;
    }

    // ----- stopping tweens -----

    /// <summary>
    /// Kills every playing tween whose target or owner is <paramref name="target"/> (a transform, its scene object,
    /// a UI rectangle), completing each first when <paramref name="complete"/> is set. Returns how many it killed.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        // Completion callbacks may make new tweens; those join the list past the counts taken here.
        int killed = KillIn(active, active.Count, target, complete);
        killed += KillIn(joining, joining.Count, target, complete);
        return killed;
    }

    /// <summary>Whether a tween of <paramref name="target"/> (matched as in <see cref="Kill(object, bool)"/>) is playing.</summary>
    public bool IsTweening(object target)
    {
        for (int i = 0; i < active.Count; i++) if (active[i].IsPlaying && Matches(active[i], target)) return true;
        for (int i = 0; i < joining.Count; i++) if (joining[i].IsPlaying && Matches(joining[i], target)) return true;
        return false;
    }

    private static int KillIn(List<Tween> list, int count, object target, bool complete)
    {
        int killed = 0;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var t = list[i];
            if (!t.IsPlaying || !Matches(t, target)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    private static bool Matches(Tween t, object target) => ReferenceEquals(t.Target, target) || ReferenceEquals(t.Owner, target);

    // ----- the frame -----

    /// <summary>The late-stage advance: tweens made since the last advance join, then each playing tween moves on.</summary>
    public void Advance(GameTime frameTime)
    {
        for (int i = 0; i < joining.Count; i++)
            if (joining[i].IsPlaying) active.Add(joining[i]);
        joining.Clear();

        long frame = frameTime.FrameCount;
        double scaled = frameTime.DeltaTime;
        double real = frameTime.UnscaledDeltaTime;
        advancing = true;
        try
        {
            int count = active.Count;
            for (int i = 0; i < count; i++)
            {
                var t = active[i];
                if (!t.IsPlaying) continue;
                if (!t.IsOwnerAlive)
                {
                    t.Drop();
                    continue;
                }
                double dt = t.CreatedFrame == frame ? 0.0 : t.UsesUnscaledTime ? real : scaled;
                t.Advance(dt);
            }
        }
        finally
        {
            advancing = false;
        }
        RemoveFinished();
    }

    /// <summary>The scene's objects are gone: their tweens stop now, without callbacks.</summary>
    public void OnSceneUnloaded(Scene scene)
    {
        DropOf(active, scene);
        DropOf(joining, scene);
        if (!advancing) RemoveFinished();
    }

    private static void DropOf(List<Tween> list, Scene scene)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.Owner.Scene == scene || !t.IsOwnerAlive) t.Drop();
        }
    }

    private void RemoveFinished()
    {
        Compact(active);
        Compact(joining);
    }

    private static void Compact(List<Tween> list)
    {
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.IsPlaying) list[kept++] = t;
        }
        if (kept < list.Count) list.RemoveRange(kept, list.Count - kept);
    }

    private static Transform Checked(Transform transform) => transform ?? throw new ArgumentNullException(nameof(transform));
}
