/*
 * Checks two things content can attach to an animation: events in a clip, which call a method by
 * name on a component beside the animator, and override sets, which swap clips under an unchanged
 * controller. Kicker and Sets build fresh controllers on each call, so no test sees another's
 * changes. The event tests step the rig to chosen times and compare the counters in EventListener
 * with the number of times the playhead passed each event. The override tests compare state name,
 * clip name, time and pose before and after a controller is assigned.
 */
using System.Numerics;
using Deadlane.Engine.Animation;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.SceneModel;
using static Deadlane.Engine.Tests.Animation.AnimationRig;

namespace Deadlane.Engine.Tests.Animation;

/// <summary>Hears clip events: one public and one private operation, as content binds them.</summary>
internal sealed class EventListener : Component
{
    /// <summary>
    /// The counters only go up and are never reset, so the tests compare them with totals since the
    /// start of the rig.
    /// </summary>
    public int hits, lands, steps, midSteps;
    public void Hit() => hits++;
    private void Land() => lands++;
    public void Step() => steps++;
    public void MidStep() => midSteps++;
}

/// <summary>
/// Shares its collection with AnimatorLogTests, so xUnit does not run the two at the same time
/// while one of them captures the log.
/// </summary>
[Collection("Static state")]
public class ClipEventTests
{
    private static AnimatorController Kicker(bool withUnknownEvent = false)
    {
        // Events at the start and at the middle of the loop: one tests the wrap from end to start,
        // the other an ordinary pass.
        var run = new AnimationClip("Run", 0.5f, loop: true)
            .Rotate("UpperLeg.L", 0f, -30, 0, 0).Rotate("UpperLeg.L", 0.25f, 30, 0, 0)
            .AddEvent(0f, "Step").AddEvent(0.25f, "MidStep");
        // Lies inside the Run loop, so the name that no component answers to comes up again on
        // each pass.
        if (withUnknownEvent) run.AddEvent(0.1f, "Growl");
        // The landing sits at the very end of the kick, which the exit transition cuts away from.
        var kick = new AnimationClip("Kick", 0.5f).Rotate("UpperLeg.R", 0.25f, -80, 0, 0).AddEvent(0.2f, "Hit").AddEvent(0.5f, "Land");
        var c = new AnimatorController("Kicker").AddTrigger("Kick");
        c.AddState("Run", run);
        c.AddState("Kick", kick);
        c.AddTransition("Run", "Kick").When("Kick");
        c.AddTransition("Kick", "Run").AtExitTime(1f);
        return c;
    }

    [Fact]
    public void Clip_event_fires_once_per_pass_also_at_the_end_of_a_clip_that_is_cut_away()
    {
        var rig = new AnimationRig(Kicker(), typeof(EventListener)).Start();
        var listener = rig.Root.GetComponent<EventListener>()!;
        rig.Step();
        for (int kick = 1; kick <= 2; kick++)
        {
            rig.Animator.SetTrigger("Kick");
            // 0.3 s is past Hit at 0.2 s but short of the clip's end at 0.5 s. The next 0.4 s
            // bring the total to 0.7 s, past Land and the return to Run.
            rig.StepSeconds(0.3f);
            Assert.Equal(kick, listener.hits);
            rig.StepSeconds(0.4f);
            Assert.Equal("Run", rig.Animator.CurrentStateName);
            // Still the same count after the clip has ended, so leaving the state does not fire
            // Hit again. The second round shows that the events fire anew when the state is
            // entered again.
            Assert.Equal(kick, listener.hits);
            Assert.Equal(kick, listener.lands); // the private operation, at time = length
        }
    }

    [Fact]
    public void Looping_clip_fires_its_events_once_per_loop()
    {
        var rig = new AnimationRig(Kicker(), typeof(EventListener)).Start();
        var listener = rig.Root.GetComponent<EventListener>()!;
        // The event at time 0 counts in the very first frame. The next midway point would be at
        // 1.25 s and the next start at 1.5 s, both out of reach.
        rig.Step(70); // 1.167 s of a 0.5 s loop: passes at 0, 0.5 and 1.0; midway points at 0.25 and 0.75
        Assert.Equal(3, listener.steps);
        Assert.Equal(2, listener.midSteps);
    }

    [Fact]
    public void Frame_longer_than_the_loop_fires_each_pass()
    {
        var rig = new AnimationRig(Kicker(), typeof(EventListener)).Start();
        var listener = rig.Root.GetComponent<EventListener>()!;
        rig.Step(); // 1/60 s: the pass at 0
        // Goes from 0.017 s to 1.217 s in one frame, crossing 0.25, 0.5, 0.75 and 1.0. That adds
        // two of each event, and the step from the first frame makes three. Looking only at the
        // wrapped time before and after would miss whole passes.
        rig.Runtime.Step(1.2f); // a stall: passes at 0.5 and 1.0 in one frame
        Assert.Equal(3, listener.steps);
        Assert.Equal(2, listener.midSteps);
    }

    [Fact]
    public void Event_naming_no_operation_is_one_error_line()
    {
        using var log = new LogCapture();
        var rig = new AnimationRig(Kicker(withUnknownEvent: true), typeof(EventListener)).Start();
        // 100 frames are 1.67 s, so Growl comes up at 0.1, 0.6, 1.1 and 1.6 s: four passes but one
        // error line.
        rig.Step(100); // several loops
        var errors = log.Of(LogLevel.Error).ToList();
        Assert.Single(errors);
        Assert.Contains("'Growl'", errors[0]);
        Assert.Contains("'Run'", errors[0]);
        Assert.True(rig.Root.GetComponent<EventListener>()!.steps >= 3, "the other events still fire");
    }

    [Fact]
    public void Event_that_disables_the_animator_stops_it_where_it_is()
    {
        var clip = new AnimationClip("Fall", 1f).Rotate("Spine", 0f, 0, 0, 0).Rotate("Spine", 1f, 90, 0, 0).AddEvent(0.5f, "GoLimp");
        var c = new AnimatorController("Faller");
        c.AddState("Fall", clip);
        var rig = new AnimationRig(c, typeof(Limp)).Start();
        // 45 frames are 0.75 s, well past the event at 0.5 s, so the animator is already off when
        // the time and pose are read. The 20 frames after that must change neither, hence the
        // exact comparisons.
        rig.Step(45);
        Assert.False(rig.Animator.Enabled);
        double time = rig.Animator.StateTime;
        var pose = rig["Spine"].LocalRotation;
        rig.Step(20);
        Assert.Equal(time, rig.Animator.StateTime);
        Assert.Equal(pose, rig["Spine"].LocalRotation);
    }

    private sealed class Limp : Component
    {
        /// <summary>
        /// Runs while the animator is firing its events, so the animator is switched off from
        /// inside its own update.
        /// </summary>
        public void GoLimp() => GetComponent<Animator>()!.Enabled = false;
    }
}

public class OverrideTests
{
    /// <summary>
    /// Both sets wrap the same controller instance, which is what lets a swap between them keep the
    /// state. The hand set overrides nothing and plays the controller's own clips.
    /// </summary>
    private static (AnimatorController controller, AnimatorOverrideController hand, AnimatorOverrideController pistol) Sets()
    {
        var run = new AnimationClip("Run", 0.6f, loop: true).Rotate("UpperArm.R", 0f, 20, 0, 0).Rotate("UpperArm.R", 0.3f, -20, 0, 0);
        var idle = new AnimationClip("Idle", 1f, loop: true).Rotate("Spine", 0f, 3, 0, 0);
        // As long as the Run clip it replaces, so a kept state time means the same point in the
        // cycle. It also moves LowerArm.R, which no clip of the controller touches.
        var runPistol = new AnimationClip("RunPistol", 0.6f, loop: true).Rotate("UpperArm.R", 0f, -85, 0, 0).Rotate("LowerArm.R", 0f, -10, 0, 0);
        var c = new AnimatorController("Hero").AddBool("Stop");
        c.AddState("Run", run);
        c.AddState("Idle", idle);
        c.AddTransition("Run", "Idle").When("Stop", true);
        c.AddTransition("Idle", "Run").When("Stop", false);
        var hand = new AnimatorOverrideController("HeroHand", c);
        var pistol = new AnimatorOverrideController("HeroPistol", c).Override("Run", runPistol);
        return (c, hand, pistol);
    }

    [Fact]
    public void Override_set_plays_its_clips_in_the_places_of_the_originals()
    {
        var (_, _, pistol) = Sets();
        var rig = new AnimationRig(pistol).Start();
        rig.Step(10);
        // An override changes the clip and not the state. Transitions go by state name, so the
        // Stop bool below works as it does on the plain controller.
        Assert.Equal("Run", rig.Animator.CurrentStateName);
        Assert.Equal("RunPistol", rig.Animator.CurrentClip!.Name);
        AssertRotation(new Vector3(-85, 0, 0), rig["UpperArm.R"].LocalRotation);
        AssertRotation(new Vector3(-10, 0, 0), rig["LowerArm.R"].LocalRotation);

        // Clips the set leaves alone are the controller's.
        rig.Animator.SetBool("Stop", true);
        rig.Step();
        Assert.Equal("Idle", rig.Animator.CurrentClip!.Name);
    }

    [Fact]
    public void Swapping_sets_of_one_controller_keeps_state_time_and_parameters()
    {
        var (_, hand, pistol) = Sets();
        var rig = new AnimationRig(hand).Start();
        rig.Step(12);
        double time = rig.Animator.StateTime;
        Assert.Equal("Run", rig.Animator.CurrentClip!.Name);

        rig.Animator.Controller = pistol;
        // Checked before any step: the assignment itself must keep state and time. The pose
        // follows with the next frame.
        Assert.Equal("Run", rig.Animator.CurrentStateName);
        Assert.Equal(time, rig.Animator.StateTime);
        rig.Step();
        Assert.Equal("RunPistol", rig.Animator.CurrentClip!.Name);
        AssertRotation(new Vector3(-85, 0, 0), rig["UpperArm.R"].LocalRotation);
        Assert.Equal(3, rig.Animator.BoundBoneCount); // UpperArm.R and Spine, and LowerArm.R that the pistol set adds

        rig.Animator.Controller = hand;
        rig.Step();
        Assert.Equal("Run", rig.Animator.CurrentClip!.Name);
        // The bone that only the pistol set moved is back at rest.
        Assert.Equal(Quaternion.Identity, rig["LowerArm.R"].LocalRotation);
    }

    [Fact]
    public void Another_controller_starts_over_from_its_default_state()
    {
        var (c, _, _) = Sets();
        var other = new AnimatorController("Other").AddBool("Stop");
        other.AddState("Stand", new AnimationClip("Stand", 1f));
        var rig = new AnimationRig(c).Start();
        // Stop exists in both controllers and is true in the first. Reading false after the switch
        // shows that parameters start afresh and are not carried over by name.
        rig.Animator.SetBool("Stop", true);
        rig.Step(3);
        Assert.Equal("Idle", rig.Animator.CurrentStateName);
        rig.Animator.Controller = other;
        Assert.Equal("Stand", rig.Animator.CurrentStateName);
        Assert.False(rig.Animator.GetBool("Stop"));
    }

    [Fact]
    public void Override_of_a_clip_the_controller_does_not_play_is_refused()
    {
        var (c, _, _) = Sets();
        // Refused by Override itself, before the set reaches an animator. Assert.Throws wants
        // exactly ArgumentException and would not accept a type derived from it.
        var e = Assert.Throws<ArgumentException>(() => new AnimatorOverrideController("X", c).Override("Walk", new AnimationClip("W", 1f)));
        Assert.Contains("'Walk'", e.Message);
    }
}
