/*
 * Steps an Animator through frames of 1/60 s on an AnimationRig and checks its state name, state
 * time, parameters and bone rotations. Most tests take the controller from Runner, which
 * AnimatorLogTests shares, so its clip lengths, key angles and order of states are numbers the
 * assertions rely on. The usual path is to build the rig, change the rest pose if needed, call
 * Start, take a step so that the default state plays, then set parameters and step again.
 * Parameters act on the state at the next step, while Play acts at once. The last tests of
 * AnimatorTests check what is refused while a controller is built or assigned.
 */
using System.Numerics;
using Deadlane.Engine.Animation;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Mathematics;
using Deadlane.Engine.SceneModel;
using static Deadlane.Engine.Tests.Animation.AnimationRig;

namespace Deadlane.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Run (default) and ShieldRun on the "Shield" bool, a kick on the "Kick" trigger that returns at its end,
    /// and a death from any state.
    /// </summary>
    internal static AnimatorController Runner(float kickFade = 0f)
    {
        // The loop is 0.6 s long but its last key is at 0.3 s, so the second half of each pass
        // blends from that key back to the first. The pose and seam tests calculate their expected
        // angles from these keys and must change with them.
        var run = new AnimationClip("Run", 0.6f, loop: true)
            .Rotate("UpperLeg.L", 0f, -30, 0, 0).Rotate("UpperLeg.L", 0.3f, 30, 0, 0)
            .Rotate("UpperLeg.R", 0f, 30, 0, 0).Rotate("UpperLeg.R", 0.3f, -30, 0, 0)
            .Move("Pelvis", 0f, new Vector3(0, 0, 0)).Move("Pelvis", 0.15f, new Vector3(0, 0.05f, 0)).Move("Pelvis", 0.3f, Vector3.Zero);
        var shieldRun = new AnimationClip("ShieldRun", 0.4f, loop: true)
            .Rotate("UpperArm.L", 0f, -80, 0, 0);
        var kick = new AnimationClip("Kick", 0.5f)
            .Rotate("UpperLeg.R", 0f, 0, 0, 0).Rotate("UpperLeg.R", 0.25f, -80, 0, 0).Rotate("UpperLeg.R", 0.5f, 0, 0, 0);
        var death = new AnimationClip("Death", 1f).Rotate("Spine", 0f, 0, 0, 0).Rotate("Spine", 1f, 80, 0, 0);

        var c = new AnimatorController("Runner").AddTrigger("Kick").AddBool("Shield").AddTrigger("Death");
        // No call names a default state. Run is added first and is the state the tests find after
        // their first step, so keep it first.
        c.AddState("Run", run);
        c.AddState("ShieldRun", shieldRun);
        c.AddState("Kick", kick);
        c.AddState("Death", death);
        c.AddTransition("Run", "ShieldRun").When("Shield", true);
        c.AddTransition("ShieldRun", "Run").When("Shield", false);
        // The fade applies only to a kick out of Run. At the default of 0 the kick takes over the
        // pose without a blend.
        c.AddTransition("Run", "Kick").When("Kick").FadingOver(kickFade);
        c.AddTransition("ShieldRun", "Kick").When("Kick");
        // The exit time is a share of the clip and not seconds: 1 on the 0.5 s kick means leaving
        // after 0.5 s.
        c.AddTransition("Kick", "Run").AtExitTime(1f);
        c.AddTransition(AnimatorController.AnyState, "Death").When("Death");
        return c;
    }

    [Fact]
    public void Trigger_fires_its_transition_once_and_the_state_returns_at_its_exit_time()
    {
        var rig = new AnimationRig(Runner()).Start();
        var anim = rig.Animator;
        rig.Step();
        Assert.Equal("Run", anim.CurrentStateName);

        anim.SetTrigger("Kick");
        anim.SetTrigger("Kick"); // a trigger is a flag: two sets before a frame are one kick
        Assert.True(anim.IsTriggerSet("Kick"));
        rig.Step();
        Assert.Equal("Kick", anim.CurrentStateName);
        Assert.False(anim.IsTriggerSet("Kick"));

        // A quarter second in, the leg is near its key of -80 degrees. The angle is read as a
        // positive turn, so -80 comes out as 280, and anything above 270 is a forward lift of less
        // than 90 degrees.
        rig.StepSeconds(0.25f);
        Assert.True(MathX.ToEuler(rig["UpperLeg.R"].LocalRotation).X > 270f, "the kick lifts the right leg forward (negative pitch)");

        // Counts changes into Kick, not frames spent there. Since last starts as Kick, the kick in
        // progress is not counted. The 120 frames are 2 s, four times the kick's length, so a
        // second kick left over from the double SetTrigger would show up here.
        int kicksEntered = 0;
        string last = anim.CurrentStateName;
        for (int i = 0; i < 120; i++)
        {
            rig.Step();
            if (anim.CurrentStateName != last && anim.CurrentStateName == "Kick") kicksEntered++;
            last = anim.CurrentStateName;
        }
        Assert.Equal("Run", anim.CurrentStateName);
        Assert.Equal(0, kicksEntered);
    }

    [Fact]
    public void Bool_transitions_go_both_ways_and_the_bool_stays_set()
    {
        var rig = new AnimationRig(Runner()).Start();
        var anim = rig.Animator;
        rig.Step();

        anim.SetBool("Shield", true);
        rig.Step();
        Assert.Equal("ShieldRun", anim.CurrentStateName);
        // 30 frames are 0.5 s, longer than the 0.4 s ShieldRun clip, so the state also has to
        // survive its own loop point. Unlike a trigger, the bool is not used up by the transition
        // it fired.
        rig.Step(30);
        Assert.Equal("ShieldRun", anim.CurrentStateName);
        Assert.True(anim.GetBool("Shield"));

        anim.SetBool("Shield", false);
        rig.Step();
        Assert.Equal("Run", anim.CurrentStateName);
        Assert.False(anim.GetBool("Shield"));
    }

    [Fact]
    public void Any_state_transition_interrupts_but_does_not_restart_its_own_target()
    {
        var rig = new AnimationRig(Runner()).Start();
        var anim = rig.Animator;
        rig.Step();
        anim.SetTrigger("Kick");
        // Five frames are about 0.08 s of the 0.5 s kick, so Death has to cut into a clip that is
        // still playing.
        rig.Step(5);
        anim.SetTrigger("Death");
        rig.Step();
        Assert.Equal("Death", anim.CurrentStateName);

        // Lets the state time grow to well above one frame. A restart on the second trigger would
        // then drop it below the value in before.
        rig.Step(10);
        double before = anim.StateTime;
        anim.SetTrigger("Death");
        rig.Step();
        Assert.Equal("Death", anim.CurrentStateName);
        Assert.True(anim.StateTime > before, "the death state goes on instead of starting over");
        Assert.True(anim.IsTriggerSet("Death"), "no transition consumed the second trigger");
    }

    [Fact]
    public void Trigger_set_in_a_frame_update_acts_in_the_same_frame()
    {
        // The single step both runs OnUpdate and picks the transition. It ends in Kick only if the
        // animator evaluates its parameters after the components' updates.
        var rig = new AnimationRig(Runner(), typeof(KickOnUpdate)).Start();
        rig.Step();
        Assert.Equal("Kick", rig.Animator.CurrentStateName);
    }

    private sealed class KickOnUpdate : Component
    {
        /// <summary>
        /// Limits the component to one trigger. Without it the trigger would be set again in each
        /// frame, and the runner would kick again after each return to Run.
        /// </summary>
        private bool done;
        protected internal override void OnUpdate()
        {
            if (done) return;
            done = true;
            GetComponent<Animator>()!.SetTrigger("Kick");
        }
    }

    [Fact]
    public void Pose_is_the_clip_on_top_of_the_rest_pose()
    {
        var rig = new AnimationRig(Runner());
        // A rig whose rest pose is not the identity: the clip turns the leg relative to it.
        var restTurn = MathX.Euler(0, 20, 0);
        // Has to be written before Start, so that the animator takes this turn as the bone's rest.
        // Later on, a running animator overwrites the rotation with its own pose.
        rig["UpperLeg.L"].LocalRotation = restTurn;
        Vector3 pelvisRest = rig["Pelvis"].LocalPosition;
        rig.Start();

        rig.Step(9); // 0.15 s into the run cycle: halfway from -30 to +30, the pelvis at the top of its bob
        Assert.Equal(0.15, rig.Animator.StateTime, 3);
        // Taken from the actual state time instead of a fixed 0.15, so rounding in the summed
        // frame times does not matter. At 0.15 s it is -30 + 60 * 0.5 = 0 degrees.
        float expectedPitch = -30f + 60f * (float)(rig.Animator.StateTime / 0.3);
        // System.Numerics applies the right-hand rotation first, so the clip's pitch is made in
        // the bone's own rest frame and the rest turn comes after it. Swapping the operands would
        // pitch about the parent's axis.
        var expected = restTurn * MathX.Euler(expectedPitch, 0, 0);
        Assert.True(MathX.Angle(expected, rig["UpperLeg.L"].LocalRotation) < 0.5f);
        // The right leg has the left leg's keys with opposite signs and an untouched rest
        // rotation, so its angle is the negated pitch alone.
        AssertRotation(new Vector3(-expectedPitch, 0, 0), rig["UpperLeg.R"].LocalRotation);
        Assert.Equal(pelvisRest.Y + 0.05f, rig["Pelvis"].LocalPosition.Y, 3);
        // Bones the clip does not animate are held at rest.
        Assert.Equal(Quaternion.Identity, rig["Head"].LocalRotation);
    }

    [Fact]
    public void Looping_clip_blends_across_the_seam_back_to_its_first_key()
    {
        var rig = new AnimationRig(Runner()).Start();
        rig.Step(27); // 0.45 s: halfway from the key at 0.3 (+30) back to the first key (-30) at 0.6
        AssertRotation(new Vector3(0, 0, 0), rig["UpperLeg.L"].LocalRotation, 1f);
        rig.Step(21); // 0.8 s: second pass, 0.2 s in
        // 27 + 21 = 48 frames are 0.8 s, which is 0.2 s into the second pass, so the leg is at -30
        // + 40 = 10 degrees. It turns 200 degrees a second, or about 3.3 a frame, so being one
        // frame off is visible.
        AssertRotation(new Vector3(-30f + 60f * (0.2f / 0.3f), 0, 0), rig["UpperLeg.L"].LocalRotation, 1f);
    }

    [Fact]
    public void Transition_with_a_duration_cross_fades_the_pose()
    {
        // Both clips hold a single key and so stand still, which leaves the fade as the only thing
        // that moves the arm.
        var rest = new AnimationClip("Down", 1f, loop: true).Rotate("UpperArm.R", 0f, 0, 0, 0);
        var raised = new AnimationClip("Raised", 1f, loop: true).Rotate("UpperArm.R", 0f, -90, 0, 0);
        var c = new AnimatorController("Fade").AddBool("Aim");
        c.AddState("Down", rest);
        c.AddState("Raised", raised);
        c.AddTransition("Down", "Raised").When("Aim", true).FadingOver(0.5f);
        var rig = new AnimationRig(c).Start();
        rig.Step();

        rig.Animator.SetBool("Aim", true);
        rig.Step(15); // a quarter second of a half-second fade
        // The target counts as the current state from the start of the fade, not from its end.
        // Halfway between 0 and -90 degrees the arm is at -45.
        Assert.Equal("Raised", rig.Animator.CurrentStateName);
        Assert.True(rig.Animator.IsInTransition);
        AssertRotation(new Vector3(-45, 0, 0), rig["UpperArm.R"].LocalRotation, 2f);

        // Makes 31 frames in all, one more than the 30 that a fade of 0.5 s lasts.
        rig.Step(16);
        Assert.False(rig.Animator.IsInTransition);
        AssertRotation(new Vector3(-90, 0, 0), rig["UpperArm.R"].LocalRotation);
    }

    [Fact]
    public void Disabled_animator_neither_advances_nor_touches_the_bones()
    {
        var rig = new AnimationRig(Runner()).Start();
        var anim = rig.Animator;
        rig.Step(10);
        double time = anim.StateTime;

        anim.Enabled = false;
        var posed = MathX.Euler(0, 0, 45);
        rig["UpperLeg.L"].LocalRotation = posed; // as a ragdoll would leave it
        // A disabled animator still accepts parameters. The trigger is kept and picked up in the
        // first frame after it is enabled again.
        anim.SetTrigger("Kick");
        rig.Step(30);
        Assert.Equal(time, anim.StateTime);
        Assert.Equal("Run", anim.CurrentStateName);
        Assert.True(MathX.Angle(posed, rig["UpperLeg.L"].LocalRotation) < 1e-3f);

        anim.Enabled = true;
        rig.Step();
        Assert.Equal("Kick", anim.CurrentStateName); // the trigger waited
        // Kick has no keys for the left leg, so the animator puts that bone back to rest and the
        // hand-set 45 degrees are gone.
        Assert.False(MathX.Angle(posed, rig["UpperLeg.L"].LocalRotation) < 1e-3f);
    }

    [Fact]
    public void Play_jumps_to_a_state_from_its_start()
    {
        var rig = new AnimationRig(Runner()).Start();
        rig.Step(5);
        // Needs no transition, trigger or step: the name and the time are checked before the next
        // frame runs.
        rig.Animator.Play("Death");
        Assert.Equal("Death", rig.Animator.CurrentStateName);
        Assert.Equal(0, rig.Animator.StateTime);
        rig.Step();
        Assert.Equal("Death", rig.Animator.CurrentStateName);
    }

    [Fact]
    public void Time_scale_zero_freezes_the_animator()
    {
        var rig = new AnimationRig(Runner()).Start();
        rig.Step(5);
        double time = rig.Animator.StateTime;
        rig.Runtime.Time.TimeScale = 0f;
        // The frames still run but add no time, so the two state times can be compared exactly.
        rig.Step(20);
        Assert.Equal(time, rig.Animator.StateTime);
    }

    [Fact]
    public void Controller_with_a_transition_that_would_fire_every_frame_is_refused()
    {
        var c = new AnimatorController("Bad");
        c.AddState("A", null);
        c.AddState("B", null);
        // With neither a condition nor an exit time, nothing would hold this transition back.
        // AddTransition accepts it, because conditions are chained on afterwards, and the check
        // comes when the controller is given to an animator.
        c.AddTransition("A", "B");
        var animator = new SceneObject("x").AddComponent<Animator>();
        var e = Assert.Throws<InvalidOperationException>(() => animator.Controller = c);
        Assert.Contains("A -> B", e.Message);
    }

    [Fact]
    public void Code_built_transitions_reject_unknown_names_and_wrong_kinds()
    {
        var c = new AnimatorController("C").AddTrigger("Kick").AddBool("Shield");
        c.AddState("A", null);
        c.AddState("B", null);
        Assert.Throws<ArgumentException>(() => c.AddTransition("A", "Nowhere"));
        // The name is looked up when the condition is added. The form without a value is for
        // triggers and the form with a value is for bools, so the next two lines each use the
        // wrong form for a parameter that does exist.
        Assert.Throws<ArgumentException>(() => c.AddTransition("A", "B").When("Kik"));
        Assert.Throws<ArgumentException>(() => c.AddTransition("A", "B").When("Shield"));
        Assert.Throws<ArgumentException>(() => c.AddTransition("A", "B").When("Kick", true));
    }
}

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other. ClipEventTests is in the
/// same one and captures the log too, so neither can add lines to the other's capture.
/// </summary>
[Collection("Static state")]
public class AnimatorLogTests
{
    [Fact]
    public void Unknown_parameter_or_wrong_kind_is_one_warning_per_name_and_changes_nothing()
    {
        using var log = new LogCapture();
        var rig = new AnimationRig(AnimatorTests.Runner()).Start();
        rig.Step();
        // Three rounds make six bad calls, and the GetBool below makes a seventh. Three different
        // names are involved, so three warnings are expected.
        for (int i = 0; i < 3; i++)
        {
            rig.Animator.SetTrigger("Kik");
            rig.Animator.SetBool("Kick", true);
            rig.Step();
        }
        // Reading an unknown bool gives false and does not throw, but it warns just as writing one
        // does.
        Assert.False(rig.Animator.GetBool("Sheild"));
        var warnings = log.Of(LogLevel.Warning).ToList();
        Assert.Equal(3, warnings.Count);
        Assert.Single(warnings, w => w.Contains("'Kik'") && w.Contains("no parameter"));
        Assert.Single(warnings, w => w.Contains("'Kick'") && w.Contains("is a trigger, not a bool"));
        Assert.Single(warnings, w => w.Contains("'Sheild'"));
        Assert.Equal("Run", rig.Animator.CurrentStateName);
        // Kick is a trigger, so the SetBool calls above must not have set it by a side door.
        Assert.False(rig.Animator.IsTriggerSet("Kick"));
    }

    [Fact]
    public void Missing_bone_is_one_warning_and_the_other_bones_still_move()
    {
        using var log = new LogCapture();
        // The rig has a Head but no Tail. The track without a bone comes first, so giving up at it
        // would leave the head unturned.
        var clip = new AnimationClip("Wag", 1f, loop: true).Rotate("Tail", 0f, 0, 40, 0).Rotate("Head", 0f, 0, 30, 0);
        var c = new AnimatorController("Dogish");
        c.AddState("Wag", clip);
        var rig = new AnimationRig(c).Start();
        rig.Step(3);
        Assert.Single(log.Of(LogLevel.Warning), w => w.Contains("'Tail'"));
        AssertRotation(new Vector3(0, 30, 0), rig["Head"].LocalRotation);
        Assert.Equal(1, rig.Animator.BoundBoneCount);
    }
}
