/*
 * Checks the timing and values of tweens that play in a live scene: easing, delays, loops,
 * callback order, time scale, killing and refused settings. Each test makes a TweenWorld, starts
 * tweens on its objects through Runtime.Tweens and, where playback matters, steps a known number
 * of frames before it compares transforms and flags. StepSeconds rounds to whole frames of 1/60 s,
 * so a length of 0.5 s means 30 frames and the tests can look one frame before an end as well as
 * on it. Callbacks write to local counters and logs, from which order and repetition are read.
 */
using System.Numerics;
using Deadlane.Engine.Mathematics;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Tweens;

namespace Deadlane.Engine.Tests.Tweens;

public class TweenPlaybackTests
{
    [Theory]
    [InlineData(Ease.OutQuad, 0.5, 0.0)]
    [InlineData(Ease.Linear, 0.5, 0.0)]
    [InlineData(Ease.InOutCubic, 1.0, 0.0)]
    [InlineData(Ease.InSine, 0.2, 0.0)]
    [InlineData(Ease.OutSine, 3.0, 0.0)]
    [InlineData(Ease.OutQuad, 0.5, 0.25)]
    public void Move_lands_exactly_on_the_target_at_the_end_and_not_before(Ease ease, double duration, double delay)
    {
        var w = new TweenWorld();
        var door = w.Add("Door");
        door.Transform.Position = new Vector3(0.3f, 1f, 7f);
        var target = new Vector3(-2f, 1.5f, 7.25f);
        var tween = w.Runtime.Tweens.MoveTo(door.Transform, target, (float)duration).SetEase(ease).SetDelay((float)delay);

        // Stops one frame short of the end: with a delay of 0.25 s and a duration of 0.5 s that is
        // 44 of 45 frames.
        w.StepSeconds(delay + duration - 1.0 / 60);
        Assert.True(tween.IsPlaying);
        Assert.False(tween.IsComplete);
        Assert.NotEqual(target, door.Transform.Position);

        w.Step();
        // Compared without a tolerance, because the last advance has to give the target itself and
        // not an eased value close to it.
        Assert.Equal(target, door.Transform.Position);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsPlaying);

        // Further frames must not move the door past the target, and the finished tween must no
        // longer be held.
        w.Step(10);
        Assert.Equal(target, door.Transform.Position);
        Assert.Equal(0, w.Runtime.Tweens.HeldCount);
    }

    [Fact]
    public void The_default_ease_is_out_quad()
    {
        var w = new TweenWorld();
        var obj = w.Add("Lid");
        var tween = w.Runtime.Tweens.MoveAxisTo(obj.Transform, TweenAxis.X, 10f, 1f);
        Assert.Equal(Ease.OutQuad, tween.Ease);

        // OutQuad gives 1 - (1 - 0.5)² = 0.75 at half time, so 7.5 of 10, where a linear ease
        // would give 5.
        w.StepSeconds(0.5);
        // OutQuad: three quarters of the way at half time.
        Assert.Equal(7.5f, obj.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData(TweenAxis.X)]
    [InlineData(TweenAxis.Y)]
    [InlineData(TweenAxis.Z)]
    public void Local_move_on_one_axis_leaves_the_other_two_to_other_movers(TweenAxis axis)
    {
        var w = new TweenWorld();
        var parent = w.Add("Exit");
        parent.Transform.Position = new Vector3(5f, 0f, 40f);
        // The parent is moved and turned so that local and world coordinates differ; a tween that
        // wrote world values would fail here.
        parent.Transform.Rotation = MathX.Euler(0f, 90f, 0f);
        var cam = w.Add("Cam", parent);
        cam.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        // Relies on TweenAxis being numbered like the Vector3 indexer, with X as 0, Y as 1 and Z
        // as 2.
        int index = (int)axis;

        var tween = w.Runtime.Tweens.LocalMoveAxisTo(cam.Transform, axis, 0.2f, 0.5f);
        w.StepSeconds(0.25);
        // Something else moves the other coordinates while the tween runs.
        Vector3 nudged = cam.Transform.LocalPosition + new Vector3(0.5f);
        // The nudge also shifts the tweened axis, which the tween overwrites on its next advance;
        // the other two must keep the nudged values exactly.
        cam.Transform.LocalPosition = nudged;
        w.StepSeconds(0.25);

        Assert.True(tween.IsComplete);
        Vector3 local = cam.Transform.LocalPosition;
        for (int i = 0; i < 3; i++)
        {
            if (i == index) Assert.Equal(0.2f, local[i]);
            else Assert.Equal(nudged[i], local[i]);
        }
    }

    [Fact]
    public void Moving_one_world_axis_works_under_a_rotated_parent()
    {
        var w = new TweenWorld();
        var parent = w.Add("Hall");
        // Under a quarter turn about Y, world X runs along the parent's local Z, so moving the
        // door along one world axis means changing a different local one.
        parent.Transform.Rotation = MathX.Euler(0f, 90f, 0f);
        var door = w.Add("Door", parent);
        door.Transform.Position = new Vector3(1f, 0f, 12f);

        w.Runtime.Tweens.MoveAxisTo(door.Transform, TweenAxis.X, -2f, 0.5f);
        w.StepSeconds(0.5);

        Vector3 p = door.Transform.Position;
        // Four decimals instead of an exact match, since the position passes through the parent's
        // rotation and picks up rounding.
        Assert.Equal(-2f, p.X, 4);
        Assert.Equal(0f, p.Y, 4);
        Assert.Equal(12f, p.Z, 4);
    }

    [Theory]
    [InlineData(0.25, 90f)]
    [InlineData(0.5, 180f)]
    [InlineData(0.75, 270f)]
    public void Rotate_by_360_is_a_full_spin(double seconds, float expectedYaw)
    {
        var w = new TweenWorld();
        var icon = w.Add("Icon");
        // A turn of 360 degrees ends in the rotation it began with, so blending between the two
        // end rotations would show no movement. Hence the checks at a quarter, a half and three
        // quarters of the way.
        w.Runtime.Tweens.RotateBy(icon.Transform, new Vector3(0f, 360f, 0f), 1f).SetEase(Ease.Linear);

        w.StepSeconds(seconds);

        // Compares the angle between the two rotations, because the same rotation can be read back
        // as different Euler angles.
        Assert.True(MathX.Angle(icon.Transform.Rotation, MathX.Euler(0f, expectedYaw, 0f)) < 0.01f,
            $"yaw is {icon.Transform.EulerAngles.Y}, expected {expectedYaw}");
    }

    [Fact]
    public void An_endless_restart_spin_turns_every_cycle_from_the_start_and_never_completes()
    {
        var w = new TweenWorld();
        var icon = w.Add("Icon");
        icon.Transform.Rotation = MathX.Euler(0f, 30f, 0f);
        int completions = 0, steps = 0;
        var tween = w.Runtime.Tweens.RotateBy(icon.Transform, new Vector3(0f, 360f, 0f), 2f)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart)
            .OnComplete(() => completions++).OnStepComplete(() => steps++);

        // 20.5 s are ten full cycles of 2 s plus 0.5 s, which explains both the ten steps and the
        // quarter turn.
        w.StepSeconds(20.5);

        Assert.True(tween.IsPlaying);
        Assert.False(tween.IsComplete);
        Assert.Equal(0, completions);
        Assert.Equal(10, steps);
        Assert.Equal(10, tween.CompletedLoops);
        // A quarter of the eleventh cycle: 30 + 90 degrees.
        Assert.True(MathX.Angle(icon.Transform.Rotation, MathX.Euler(0f, 120f, 0f)) < 0.05f);

        // An endless tween has no last loop, so even with complete set to true it stops without
        // calling its completion.
        tween.Kill(complete: true);
        Assert.Equal(0, completions);
        Assert.False(tween.IsPlaying);
    }

    [Theory]
    [InlineData(TweenSpace.Local)]
    [InlineData(TweenSpace.World)]
    public void Rotate_to_turns_to_absolute_angles_in_its_space(TweenSpace space)
    {
        var w = new TweenWorld();
        var chest = w.Add("Chest");
        chest.Transform.Rotation = MathX.Euler(0f, 90f, 0f);
        var lid = w.Add("Lid", chest);
        // The 10 degrees about Z must be gone at the end: the angles replace the rotation and are
        // not added to it.
        lid.Transform.LocalRotation = MathX.Euler(0f, 0f, 10f);
        var angles = new Vector3(-60f, 0f, 0f);

        var tween = w.Runtime.Tweens.RotateTo(lid.Transform, angles, 1f, space);
        w.StepSeconds(1.0);

        Assert.True(tween.IsComplete);
        // The two spaces differ by the chest's 90 degree turn, so reading or writing the wrong one
        // would miss the expected angles by far.
        Quaternion reached = space == TweenSpace.Local ? lid.Transform.LocalRotation : lid.Transform.Rotation;
        Assert.True(MathX.Angle(reached, MathX.Euler(angles)) < 0.01f);
    }

    [Theory]
    // Loops of 1 s from x = 0 to x = 10, linear: Restart jumps back at each boundary, Yoyo turns round.
    [InlineData(LoopType.Restart, 1.0, 10f, 1)]
    [InlineData(LoopType.Yoyo, 1.0, 10f, 1)]
    [InlineData(LoopType.Restart, 1.25, 2.5f, 1)]
    [InlineData(LoopType.Yoyo, 1.25, 7.5f, 1)]
    [InlineData(LoopType.Restart, 2.0, 10f, 2)]
    [InlineData(LoopType.Yoyo, 2.0, 0f, 2)]
    [InlineData(LoopType.Restart, 2.25, 2.5f, 2)]
    [InlineData(LoopType.Yoyo, 2.25, 2.5f, 2)]
    [InlineData(LoopType.Restart, 3.0, 10f, 3)]
    [InlineData(LoopType.Yoyo, 3.0, 10f, 3)]
    public void Three_loops_at_and_between_the_loop_boundaries(LoopType type, double seconds, float expectedX, int expectedLoops)
    {
        var w = new TweenWorld();
        var knife = w.Add("Knife");
        var tween = w.Runtime.Tweens.LocalMoveAxisTo(knife.Transform, TweenAxis.X, 10f, 1f).SetEase(Ease.Linear).SetLoops(3, type);

        w.StepSeconds(seconds);

        // Exactly on a boundary the value is the end of the loop just finished: at 1.0 s Restart
        // reads 10 with one loop counted, not 0. At 1.25 s, Restart is a quarter into a new pass
        // at 2.5, while Yoyo is on its way back at 10 - 2.5 = 7.5.
        Assert.Equal(expectedX, knife.Transform.LocalPosition.X, 3);
        Assert.Equal(expectedLoops, tween.CompletedLoops);
        Assert.Equal(expectedLoops == 3, tween.IsComplete);
    }

    [Theory]
    [InlineData(LoopType.Yoyo, 0f)]
    [InlineData(LoopType.Restart, 10f)]
    public void Two_loops_end_where_their_type_says(LoopType type, float expectedX)
    {
        var w = new TweenWorld();
        var knife = w.Add("Knife");
        knife.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        int completions = 0;
        w.Runtime.Tweens.LocalMoveTo(knife.Transform, new Vector3(10f, 1f, 0f), 0.2f).SetLoops(2, type).OnComplete(() => completions++);

        // 24 frames are two passes of 12. Yoyo spends the second one returning to 0, while Restart
        // runs to 10 again, and both complete only once.
        w.StepSeconds(0.4);

        Assert.Equal(new Vector3(expectedX, 1f, 0f), knife.Transform.LocalPosition);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Start_comes_once_after_the_delay_and_completion_once_after_the_last_loop()
    {
        var w = new TweenWorld();
        var door = w.Add("Door");
        var log = new List<string>();
        w.Runtime.Tweens.MoveAxisTo(door.Transform, TweenAxis.X, -2f, 0.5f)
            .SetDelay(0.5f).SetLoops(2, LoopType.Yoyo)
            .OnStart(() => log.Add($"start {w.Runtime.Time.FrameCount}"))
            .OnStepComplete(() => log.Add($"step {w.Runtime.Time.FrameCount}"))
            .OnComplete(() => log.Add($"complete {w.Runtime.Time.FrameCount}"));

        // The delay of 0.5 s ends in frame 30, so after 29 frames nothing may have been called.
        w.Step(29);
        Assert.Empty(log);
        // Runs far past the end at frame 90, so a callback that came twice would show up in the
        // log.
        w.Step(200);

        // Delay 30 frames, then two loops of 30 each: the steps come in frames 60 and 90, and in
        // frame 90 the step comes before the completion.
        Assert.Equal(new[] { "start 30", "step 60", "step 90", "complete 90" }, log);
    }

    [Fact]
    public void Within_one_advance_start_comes_before_the_value_and_loop_ends_and_completion_after_it()
    {
        var w = new TweenWorld();
        var obj = w.Add("Signal");
        var log = new List<string>();
        // A zero-length tween starts, lands and completes in one advance.
        w.Runtime.Tweens.ScaleTo(obj.Transform, 1.3f, 0f)
            .OnStart(() => log.Add($"start {obj.Transform.LocalScale.X}"))
            .OnStepComplete(() => log.Add($"step {obj.Transform.LocalScale.X}"))
            .OnComplete(() => log.Add($"complete {obj.Transform.LocalScale.X}"));

        w.Step();

        // Every callback logs the scale at the moment it is called: still 1 at the start, already
        // 1.3 at the step and the completion.
        Assert.Equal(new[] { "start 1", "step 1.3", "complete 1.3" }, log);
    }

    [Fact]
    public void A_tween_starts_from_the_value_its_target_has_when_the_delay_ends()
    {
        var w = new TweenWorld();
        var obj = w.Add("Cam");
        var tween = w.Runtime.Tweens.LocalMoveAxisTo(obj.Transform, TweenAxis.Z, 0f, 1f).SetEase(Ease.Linear).SetDelay(1f);
        w.StepSeconds(0.5);
        // Changed halfway through the delay. The tween must pick up this 8 and not the 0 from when
        // it was made.
        obj.Transform.LocalPosition = new Vector3(0f, 0f, 8f);
        w.StepSeconds(0.5);
        Assert.True(tween.HasStarted);

        w.StepSeconds(0.5);
        // Half of a linear second from 8 to 0 gives 4; with the start value taken at creation it
        // would be 0.
        Assert.Equal(4f, obj.Transform.LocalPosition.Z, 3);
    }

    [Fact]
    public void A_tween_made_in_a_completion_callback_joins_next_frame_and_counts_from_when_it_was_made()
    {
        var w = new TweenWorld();
        var door = w.Add("Door");
        var cam = w.Add("Cam");
        Tween? camTween = null;
        long completedAt = 0;
        w.Runtime.Tweens.LocalMoveAxisTo(door.Transform, TweenAxis.X, -2f, 0.5f).OnComplete(() =>
        {
            camTween = w.Runtime.Tweens.LocalMoveAxisTo(cam.Transform, TweenAxis.Z, 0.2f, 3f)
                .OnComplete(() => completedAt = w.Runtime.Time.FrameCount);
        });

        // The door completes in frame 30, and the camera tween made in that callback is not
        // advanced in the same frame.
        w.Step(30);
        Assert.NotNull(camTween);
        Assert.False(camTween!.HasStarted);

        w.Step(1);
        Assert.True(camTween.HasStarted);
        // The first advance already carries one frame of time, so the camera has moved by frame
        // 31. That is why the end falls in frame 30 + 180 = 210 and not one later.
        Assert.NotEqual(0f, cam.Transform.LocalPosition.Z);

        w.Step(300);
        // 0.5 s of the door, then 3 s of the camera: 3.5 s at 60 frames per second.
        Assert.Equal(210, completedAt);
    }

    /// <summary>
    /// Makes one tween from inside a frame update and notes the frame number, so the test can count
    /// from there.
    /// </summary>
    private sealed class TweensOnFirstUpdate : Component
    {
        public Tween? Made;
        public long MadeIn;

        protected internal override void OnUpdate()
        {
            // OnUpdate runs each frame, so without this check a new tween would replace the first
            // one every time.
            if (Made is not null) return;
            Made = Runtime.Tweens.LocalMoveAxisTo(Transform, TweenAxis.X, -2f, 0.5f);
            MadeIn = Time.FrameCount;
        }
    }

    [Fact]
    public void A_tween_made_in_a_frame_update_gets_no_time_in_that_frame()
    {
        var w = new TweenWorld();
        var door = w.Add("Door");
        var maker = door.AddComponent<TweensOnFirstUpdate>();

        w.Step();
        Assert.NotNull(maker.Made);
        // Unlike a tween made in a completion callback, this one is started within the same frame,
        // but with no time: X is still 0.
        Assert.True(maker.Made!.HasStarted);
        Assert.Equal(0f, door.Transform.LocalPosition.X);

        // 29 frames after the one it was made in are one short of 0.5 s; the next frame completes
        // it.
        w.Step(29);
        Assert.True(maker.Made.IsPlaying);
        w.Step();
        Assert.True(maker.Made.IsComplete);
        Assert.Equal(maker.MadeIn + 30, w.Runtime.Time.FrameCount);
    }

    [Fact]
    public void Time_scale_zero_freezes_a_scaled_tween_but_not_an_unscaled_one()
    {
        var w = new TweenWorld();
        var scaled = w.Add("Scaled");
        var unscaled = w.Add("Unscaled");
        var a = w.Runtime.Tweens.ScaleTo(scaled.Transform, 0.5f, 0.2f);
        // SetUpdate(true) makes this tween ignore the time scale.
        var b = w.Runtime.Tweens.ScaleTo(unscaled.Transform, 0.5f, 0.2f).SetUpdate(true);

        w.Runtime.Time.TimeScale = 0f;
        // 60 frames against the 12 that 0.2 s needs, so the frozen tween would be long finished if
        // it received any time.
        w.StepSeconds(1.0);
        Assert.Equal(Vector3.One, scaled.Transform.LocalScale);
        Assert.True(a.IsPlaying);
        Assert.Equal(new Vector3(0.5f), unscaled.Transform.LocalScale);
        Assert.True(b.IsComplete);

        w.Runtime.Time.TimeScale = 1f;
        w.StepSeconds(0.2);
        Assert.Equal(new Vector3(0.5f), scaled.Transform.LocalScale);
        Assert.True(a.IsComplete);
    }

    [Fact]
    public void Half_time_scale_takes_twice_as_many_frames()
    {
        var w = new TweenWorld();
        var obj = w.Add("Obj");
        var tween = w.Runtime.Tweens.MoveAxisTo(obj.Transform, TweenAxis.Y, 3f, 0.5f);
        w.Runtime.Time.TimeScale = 0.5f;

        // At half scale a frame is worth 1/120 s, so 0.5 s needs 60 frames and 59 are not enough.
        w.Step(59);
        Assert.True(tween.IsPlaying);
        w.Step();
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Killing_by_target_stops_only_that_targets_tweens_and_can_complete_them()
    {
        var w = new TweenWorld();
        var lid = w.Add("Lid");
        var other = w.Add("Other");
        int lidCompletions = 0;
        var turn = w.Runtime.Tweens.RotateTo(lid.Transform, new Vector3(0f, 0f, 80f), 1f).OnComplete(() => lidCompletions++);
        var slide = w.Runtime.Tweens.MoveAxisTo(lid.Transform, TweenAxis.X, -2f, 1f).OnComplete(() => lidCompletions++);
        var untouched = w.Runtime.Tweens.MoveAxisTo(other.Transform, TweenAxis.X, -2f, 1f);
        w.StepSeconds(0.25);

        Assert.True(w.Runtime.Tweens.IsTweening(lid.Transform));
        // Kill returns how many tweens it stopped. With complete set to true they also jump to
        // their end values and call their completions.
        Assert.Equal(2, w.Runtime.Tweens.Kill(lid.Transform, complete: true));

        Assert.Equal(2, lidCompletions);
        Assert.True(turn.IsComplete && slide.IsComplete);
        Assert.Equal(-2f, lid.Transform.Position.X);
        Assert.True(MathX.Angle(lid.Transform.Rotation, MathX.Euler(0f, 0f, 80f)) < 0.01f);
        // Asked through the object this time, while the tweens were made on its transform; both
        // forms find the same tweens.
        Assert.False(w.Runtime.Tweens.IsTweening(lid));
        Assert.True(untouched.IsPlaying);

        // Killing by the owner object without completing leaves the value where it is and calls nothing.
        var again = w.Runtime.Tweens.MoveAxisTo(lid.Transform, TweenAxis.X, 5f, 1f).OnComplete(() => lidCompletions++);
        w.StepSeconds(0.25);
        float x = lid.Transform.Position.X;
        Assert.Equal(1, w.Runtime.Tweens.Kill(lid));
        // More than the 0.75 s that were left, so a tween still alive would have moved the lid.
        w.StepSeconds(1.0);
        Assert.Equal(x, lid.Transform.Position.X);
        Assert.False(again.IsPlaying || again.IsComplete);
        Assert.Equal(2, lidCompletions);
    }

    [Fact]
    public void A_setter_driven_vector_tween_lives_with_its_owner_and_is_found_by_its_target()
    {
        var w = new TweenWorld();
        var button = w.Add("KnifeButton");
        var rect = new FakeRect { Scale = Vector3.One };
        // The button is the owner, and the last argument is the target under which the tween can
        // be looked up and killed.
        var tween = w.Runtime.Tweens.To(button, () => rect.Scale, s => rect.Scale = s, new Vector3(0.5f), 0.2f, rect)
            .SetLoops(5, LoopType.Yoyo);

        // Five passes of 0.2 s: out, back, out, back, out.
        w.StepSeconds(0.4);
        Assert.Equal(new Vector3(1f), rect.Scale);
        Assert.True(tween.IsPlaying);
        // The fifth pass ends at 1.0 s. Five is odd, so Yoyo finishes on the far value of 0.5 and
        // not back at 1.
        w.StepSeconds(0.6);
        Assert.True(tween.IsComplete);
        Assert.Equal(new Vector3(0.5f), rect.Scale);

        // The end value is worked out once, here: 0.5 × 1.3 = 0.65. This tween is endless, so it
        // has to be killed to stop.
        var pulse = w.Runtime.Tweens.To(button, () => rect.Scale, s => rect.Scale = s, rect.Scale * 1.3f, 0.5f, rect).SetLoops(-1, LoopType.Yoyo);
        Assert.True(w.Runtime.Tweens.IsTweening(rect));
        // Only the pulse is counted; the completed tween on the same target no longer is.
        Assert.Equal(1, w.Runtime.Tweens.Kill(rect));
        Assert.False(pulse.IsPlaying);
    }

    /// <summary>
    /// A class, so the getter, the setter and the target lookup all refer to one and the same
    /// instance.
    /// </summary>
    private sealed class FakeRect
    {
        public Vector3 Scale;
    }

    [Fact]
    public void Bad_settings_are_refused_when_the_tween_is_made()
    {
        var w = new TweenWorld();
        var obj = w.Add("Obj");
        Assert.Throws<ArgumentOutOfRangeException>(() => w.Runtime.Tweens.MoveTo(obj.Transform, Vector3.One, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => w.Runtime.Tweens.MoveTo(obj.Transform, Vector3.One, float.NaN));
        var tween = w.Runtime.Tweens.MoveTo(obj.Transform, Vector3.One, 1f);
        // -1 stands for endless and is accepted; anything lower, as tested here, is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetLoops(-2));
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetDelay(float.PositiveInfinity));
        // MoveTo has already put this tween into play, so handing it to Play again is refused.
        Assert.Throws<InvalidOperationException>(() => w.Runtime.Tweens.Play(tween));
    }
}
