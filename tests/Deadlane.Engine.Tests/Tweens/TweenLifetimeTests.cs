/*
 * Checks how a tween ends when something outside plain playback steps in: a callback list taken
 * from an event, a callback that throws, a target that is destroyed, or a scene that is unloaded.
 * Each test builds its own TweenWorld, starts tweens through Runtime.Tweens, steps frames and then
 * reads the tween's flags and the target's transform. The event and the debug log are static, so
 * the constructor sets them up before a test and Dispose puts them back after it. Where the
 * captured log must stay empty, the tween has to end without reporting an error.
 */
using System.Numerics;
using Deadlane.Engine.Channels;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Tweens;

namespace Deadlane.Engine.Tests.Tweens;

/// <summary>Channels handed to tweens, failing callbacks and dying targets; these touch channels and the debug log.</summary>
[Collection("Static state")]
public sealed class TweenLifetimeTests : IDisposable
{
    /// <summary>
    /// Static, so a handler left by one test would still be subscribed in the next; the constructor
    /// and Dispose both set it to null.
    /// </summary>
    private static event Action? canvasOn;

    private readonly List<(LogLevel level, string message)> logged = new();
    /// <summary>
    /// Held in a field because RemoveSink needs the very delegate that AddSink received; a second
    /// identical lambda would not compare equal to it.
    /// </summary>
    private readonly Action<LogLevel, string> sink;
    private readonly bool echo;

    public TweenLifetimeTests()
    {
        sink = (level, message) => logged.Add((level, message));
        DebugLog.AddSink(sink);
        // The old setting is read before it is overwritten, otherwise Dispose would have nothing
        // to restore for the tests that follow.
        echo = DebugLog.EchoToStandardError;
        DebugLog.EchoToStandardError = false;
        canvasOn = null;
    }

    public void Dispose()
    {
        DebugLog.RemoveSink(sink);
        DebugLog.EchoToStandardError = echo;
        canvasOn = null;
    }

    [Fact]
    public void A_handed_over_channel_calls_only_the_handlers_present_at_hand_over()
    {
        var w = new TweenWorld();
        var lid = w.Add("Lid");
        var heard = new List<string>();
        Action early = () => heard.Add("early");
        Action late = () => heard.Add("late");
        canvasOn += early;

        w.Runtime.Tweens.RotateTo(lid.Transform, new Vector3(0f, 0f, 100f), 1f, TweenSpace.Local)
            .OnComplete(Channel.HandOver(canvasOn));
        // These two lines replace the event's delegate list and leave the list already passed to
        // HandOver as it was, so late stays unheard and early is still called.
        canvasOn += late;
        canvasOn -= early;

        // 54 of the 60 frames, so the completion is not due; the 12 frames after that carry the
        // tween past its end.
        w.StepSeconds(0.9);
        Assert.Empty(heard);
        w.StepSeconds(0.2);
        Assert.Equal(new[] { "early" }, heard);
    }

    [Fact]
    public void An_empty_channel_or_null_gives_no_callback_and_the_tween_still_completes()
    {
        var w = new TweenWorld();
        var cam = w.Add("Cam");
        // The constructor cleared the event and nobody has subscribed since, so HandOver receives
        // null and returns null.
        Action? handedOver = Channel.HandOver(canvasOn);
        Assert.Null(handedOver);

        var tween = w.Runtime.Tweens.LocalMoveAxisTo(cam.Transform, TweenAxis.Z, 0.2f, 0.5f)
            .OnStart(null).OnStepComplete(null).OnComplete(handedOver);
        canvasOn += () => Assert.Fail("subscribed after the hand-over");

        w.StepSeconds(0.5);
        Assert.True(tween.IsComplete);
        Assert.Equal(0.2f, cam.Transform.LocalPosition.Z);
        Assert.Empty(logged);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_other_tweens_go_on()
    {
        var w = new TweenWorld();
        var door = w.Add("ExitDoor");
        var cam = w.Add("Cam");
        int camCompletions = 0;
        var failing = w.Runtime.Tweens.MoveAxisTo(door.Transform, TweenAxis.X, -2f, 0.5f)
            .OnStart(() => throw new InvalidOperationException("boom at start"))
            .OnComplete(() => throw new InvalidOperationException("boom at the end"));
        // Made after the failing tween and just as long, so both end in the same frame; an
        // exception escaping from the first would keep this one from completing.
        var other = w.Runtime.Tweens.MoveAxisTo(cam.Transform, TweenAxis.Z, 0.2f, 0.5f).OnComplete(() => camCompletions++);

        w.StepSeconds(0.5);

        Assert.True(failing.IsComplete);
        Assert.Equal(-2f, door.Transform.Position.X);
        Assert.True(other.IsComplete);
        Assert.Equal(1, camCompletions);
        // One entry for each throwing callback, in the order they ran. The throw at the start did
        // not stop the move either, since the door reached -2.
        Assert.Equal(2, logged.Count);
        Assert.All(logged, l => Assert.Equal(LogLevel.Error, l.level));
        Assert.All(logged, l => Assert.Contains("ExitDoor", l.message));
        Assert.Contains("boom at start", logged[0].message);
        Assert.Contains("boom at the end", logged[1].message);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Destroying_the_target_stops_its_tween_silently_and_drops_it(bool now)
    {
        var w = new TweenWorld();
        var zombie = w.Add("Zombie");
        var bystander = w.Add("Bystander");
        int callbacks = 0;
        var tween = w.Runtime.Tweens.MoveTo(zombie.Transform, new Vector3(0f, 0f, 10f), 1f)
            .SetLoops(3, LoopType.Yoyo)
            .OnStepComplete(() => callbacks++).OnComplete(() => callbacks++);
        var kept = w.Runtime.Tweens.MoveTo(bystander.Transform, new Vector3(0f, 0f, 10f), 1f);
        // 30 frames are half of the first 1 s pass, so no step callback is due before the
        // destruction.
        w.StepSeconds(0.5);

        if (now) w.Runtime.DestroyNow(zombie);
        else w.Runtime.Destroy(zombie);
        // A deferred destruction happens at the end of the next frame; the advance after it drops the tween.
        w.Step(now ? 1 : 2);
        Assert.True(zombie.IsDestroyed);
        // Only the bystander's tween is left in the count.
        Assert.Equal(1, w.Runtime.Tweens.HeldCount);
        Vector3 left = zombie.Transform.Position;
        // Longer than the 3 s that three loops would have taken, so a surviving tween would have
        // moved the target or called back by now.
        w.StepSeconds(4.0);

        Assert.Equal(left, zombie.Transform.Position);
        Assert.Equal(0, callbacks);
        // A tween ended by destruction is neither playing nor complete, which tells it apart from
        // one that ran to its end.
        Assert.False(tween.IsPlaying);
        Assert.False(tween.IsComplete);
        Assert.True(kept.IsComplete);
        Assert.Equal(0, w.Runtime.Tweens.HeldCount);
        Assert.Empty(logged);
    }

    [Fact]
    public void A_start_callback_that_destroys_the_target_ends_the_tween_before_its_completion()
    {
        var w = new TweenWorld();
        var grenade = w.Add("Grenade");
        bool completed = false;
        var tween = w.Runtime.Tweens.ScaleTo(grenade.Transform, 3f, 0f)
            .OnStart(() => w.Runtime.DestroyNow(grenade))
            .OnComplete(() => completed = true);

        // With zero length, start, value and completion all fall in this one advance. The
        // destruction in the start callback must therefore cut off the two later steps, which is
        // why the scale is still one.
        w.Step();

        Assert.False(completed);
        Assert.False(tween.IsPlaying);
        Assert.Equal(Vector3.One, grenade.Transform.LocalScale);
        Assert.Empty(logged);
    }

    [Fact]
    public void Unloading_the_scene_kills_its_tweens_at_once()
    {
        var w = new TweenWorld();
        var door = w.Add("Door");
        int callbacks = 0;
        var waiting = w.Runtime.Tweens.MoveAxisTo(door.Transform, TweenAxis.X, -2f, 0.5f).SetDelay(1f).OnStart(() => callbacks++);
        var running = w.Runtime.Tweens.RotateBy(door.Transform, new Vector3(0f, 360f, 0f), 2f).SetLoops(-1).OnStepComplete(() => callbacks++);
        // After 0.25 s the first tween is still in its 1 s delay and the second is inside its
        // first 2 s loop, so neither callback has been due.
        w.StepSeconds(0.25);

        var next = new Scene("Next");
        var icon = new SceneObject("Icon");
        next.Add(icon);
        Assert.True(w.Runtime.Scenes.LoadNow(next));

        // Checked without stepping again: the load itself drops the tweens, not the next advance.
        Assert.Equal(0, w.Runtime.Tweens.HeldCount);
        Assert.False(waiting.IsPlaying || running.IsPlaying);

        // The new scene's tweens play as usual.
        var spin = w.Runtime.Tweens.ScaleTo(icon.Transform, 2f, 0.5f);
        // Long enough to pass both the old delay and the old loop end, so a leftover tween would
        // raise the callback count.
        w.StepSeconds(3.0);
        Assert.Equal(0, callbacks);
        Assert.True(spin.IsComplete);
        Assert.Empty(logged);
    }

    [Fact]
    public void A_scene_loaded_from_a_tween_callback_drops_the_old_scenes_tweens()
    {
        var w = new TweenWorld();
        var a = w.Add("A");
        var b = w.Add("B");
        int bCompletions = 0;
        var next = new Scene("Next");
        w.Runtime.Tweens.MoveAxisTo(a.Transform, TweenAxis.X, 1f, 0.5f).OnComplete(() => w.Runtime.Scenes.LoadNow(next));
        var later = w.Runtime.Tweens.MoveAxisTo(b.Transform, TweenAxis.X, 1f, 0.5f).OnComplete(() => bCompletions++);

        // Both tweens are due in frame 30. The first one's completion swaps the scene in the
        // middle of that advance, and the second must be dropped before its own completion is
        // called.
        w.StepSeconds(1.0);

        Assert.Same(next, w.Runtime.Scenes.ActiveScene);
        Assert.Equal(0, bCompletions);
        Assert.False(later.IsPlaying);
        Assert.Equal(0, w.Runtime.Tweens.HeldCount);
        Assert.Empty(logged);
    }
}
