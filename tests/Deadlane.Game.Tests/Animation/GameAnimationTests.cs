/*
 * Checks the animation assets against what the game relies on: parameter names and types, state
 * changes, clip events, override sets and the poses in key clips. Asset checks read the shared
 * Library directly; behaviour tests build a Rig, set an animator parameter or the rig's Speed,
 * step it in frames of 1/60 s and then read CurrentStateName. Pose checks sample single bone
 * tracks and turn the rotations into degrees with Swing and Lean. LogLines changes static log
 * settings while a test runs, so the class has to stay in its collection, whose tests xUnit runs
 * one after another.
 */
using System.Numerics;
using Deadlane.Engine.Animation;
using Deadlane.Engine.Core;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Mathematics;
using Deadlane.Engine.SceneModel;
using Deadlane.Tests.Shared;

namespace Deadlane.Game.Tests.Animation;

/// <summary>The game's controllers, clips and override sets under assets/animation, on rigs laid out as the game builds them.</summary>
[Collection("Static state")]
public sealed class GameAnimationTests
{
    /// <summary>
    /// Loaded on first use and then shared by the tests, since xUnit makes a new class instance per
    /// test case. Lazy also keeps an exception from the factory, so one unreadable asset can fail
    /// each test that touches Library with the same error.
    /// </summary>
    private static readonly Lazy<AnimationLibrary> library = new(() => AnimationLibrary.LoadFolder(AnimationFolder()));
    private static AnimationLibrary Library => library.Value;

    private static string AnimationFolder() => RepositoryAssets.Under("animation");

    // ----- the parameters the game's code sets -----

    public static TheoryData<string, string, AnimatorParameterType> GameParameters => new()
    {
        // PlayerAnimManager
        { "Character", "Defense", AnimatorParameterType.Trigger },
        { "Character", "Shoot", AnimatorParameterType.Trigger },
        { "Character", "Knife", AnimatorParameterType.Trigger },
        { "Character", "Kick", AnimatorParameterType.Trigger },
        { "Character", "Shield", AnimatorParameterType.Bool },
        { "Character", "Throw", AnimatorParameterType.Trigger },
        { "Character", "Death", AnimatorParameterType.Trigger },
        { "Character", "PistolIdle", AnimatorParameterType.Bool },
        // EnemyAnimations on a zombie: the bite routine, ZombieBite, PushAnimation and DeathAnimation
        { "Zombie", "Bite", AnimatorParameterType.Trigger },
        { "Zombie", "Push", AnimatorParameterType.Trigger },
        // EnemyAnimations on a walker (RandomMovement): the lunge as the character comes into reach
        { "Zombie", "Atc", AnimatorParameterType.Trigger },
        // EnemyAnimations on a dog: wandering and chase, the caged dog
        { "Dog", "Walk", AnimatorParameterType.Bool },
        { "Dog", "Run", AnimatorParameterType.Bool },
        { "Dog", "Atc", AnimatorParameterType.Trigger },
        { "Dog", "Bark", AnimatorParameterType.Trigger },
        // BodyBag
        { "BodyBag", "Up", AnimatorParameterType.Trigger },
    };

    [Theory]
    [MemberData(nameof(GameParameters))]
    public void Controller_carries_the_parameter_the_game_sets(string controller, string parameter, AnimatorParameterType type)
    {
        var c = Library.FindController(controller);
        Assert.NotNull(c);
        var p = c!.FindParameter(parameter);
        Assert.True(p is not null, $"controller '{controller}' has no parameter '{parameter}'");
        // The type matters as well as the name: a parameter that the game fires as a trigger but
        // the asset declares as a bool fails here.
        Assert.Equal(type, p!.Type);
    }

    // ----- each parameter moves its rig into its state, without a missing bone on the way -----

    public static TheoryData<string, string, string> ParameterStates => new()
    {
        { "Character", "Defense", "Defense" },
        { "Character", "Shoot", "Shoot" },
        { "Character", "Knife", "Knife" },
        { "Character", "Kick", "Kick" },
        { "Character", "Throw", "Throw" },
        { "Character", "Death", "Death" },
        { "Character", "Shield=true", "ShieldRun" },
        { "Character", "PistolIdle=true", "Idle" },
        { "Zombie", "Bite", "Bite" },
        { "Zombie", "Push", "Push" },
        { "Zombie", "Atc", "Atc" },
        { "Zombie", "Walk=true", "Walk" },
        { "Zombie", "Run=true", "Run" },
        { "Dog", "Walk=true", "Walk" },
        { "Dog", "Run=true", "Run" },
        { "Dog", "Atc", "Atc" },
        { "Dog", "Bark", "Bark" },
        { "BodyBag", "Up", "Up" },
    };

    /// <summary>
    /// An action is either a trigger name or a bool written as "Name=true". The rig settles, takes
    /// the action, must be in the target state one frame later, and is then run on to see where it
    /// ends up.
    /// </summary>
    [Theory]
    [MemberData(nameof(ParameterStates))]
    public void Parameter_takes_the_rig_to_its_state(string controller, string action, string state)
    {
        // Opened before the rig is built, so animator complaints raised while the scene loads are
        // caught too.
        using var log = new LogLines();
        var rig = Rig.For(controller, Library.FindController(controller)!);
        rig.Step(30);
        string start = rig.Animator.CurrentStateName;
        // Without this check a rig that already rests in the target state would pass with no
        // transition at all.
        Assert.NotEqual(state, start);

        // The range drops the five characters of "=true", so "Shield=true" sets the bool "Shield".
        if (action.EndsWith("=true", StringComparison.Ordinal)) rig.Animator.SetBool(action[..^5], true);
        else rig.Animator.SetTrigger(action);
        rig.Step();
        Assert.Equal(state, rig.Animator.CurrentStateName);
        // 240 frames are 4 s of play.
        rig.Step(240); // long enough for any move to end and for looping states to loop

        bool oneShot = !action.Contains('=');
        // Push counts as terminal along with Death because a pushed zombie goes on into the Death
        // state and does not return to its start.
        bool terminal = state is "Death" or "Push";
        if (oneShot && !terminal) Assert.Equal(start, rig.Animator.CurrentStateName);
        // The bool is still set after the 4 s, so a looping state must hold and not fall back when
        // its clip reaches the end.
        if (!oneShot) Assert.Equal(state, rig.Animator.CurrentStateName);
        if (terminal) Assert.Equal("Death", rig.Animator.CurrentStateName);
        // Matches on the text "Animator on" in the log, so changing that wording in the engine
        // would make this check pass without testing anything.
        Assert.DoesNotContain(log.Lines, l => l.Contains("Animator on", StringComparison.Ordinal));
    }

    [Fact]
    public void The_character_stands_until_it_moves_and_stands_again_when_it_stops()
    {
        var rig = Rig.For("Character", Library.FindController("Character")!);
        // Replaces the 6 m/s that Rig.For gives the character before the first frame is stepped.
        // No animator parameter is set in this test: the state has to follow from the root's
        // movement alone.
        rig.Speed = 0f;
        rig.Step(30);
        Assert.Equal("Stand", rig.Animator.CurrentStateName);
        rig.Speed = 6f;
        rig.Step(30);
        Assert.Equal("Run", rig.Animator.CurrentStateName);
        rig.Speed = 0f;
        rig.Step(30);
        Assert.Equal("Stand", rig.Animator.CurrentStateName);
    }

    [Fact]
    public void Bool_states_go_back_when_the_bool_is_cleared()
    {
        var rig = Rig.For("Character", Library.FindController("Character")!);
        rig.Step();
        rig.Animator.SetBool("Shield", true);
        rig.Step(20);
        Assert.Equal("ShieldRun", rig.Animator.CurrentStateName);
        rig.Animator.SetBool("Shield", false);
        // One frame is enough for the return to Run, as the rig keeps moving at 6 m/s throughout.
        rig.Step();
        Assert.Equal("Run", rig.Animator.CurrentStateName);

        var dog = Rig.For("Dog", Library.FindController("Dog")!);
        dog.Animator.SetBool("Walk", true);
        // Walk and Run are both set here, and Run has to win. Walk stays set underneath, so
        // clearing Run leads to Walk and not to Idle.
        dog.Animator.SetBool("Run", true);
        dog.Step(20);
        Assert.Equal("Run", dog.Animator.CurrentStateName);
        dog.Animator.SetBool("Run", false); // the chase ends, the wander goes on
        dog.Step(20);
        Assert.Equal("Walk", dog.Animator.CurrentStateName);
        dog.Animator.SetBool("Walk", false);
        dog.Step(20);
        Assert.Equal("Idle", dog.Animator.CurrentStateName);
    }

    [Fact]
    public void Move_ending_with_the_shield_up_goes_back_to_the_shield_run()
    {
        var rig = Rig.For("Character", Library.FindController("Character")!);
        rig.Animator.SetBool("Shield", true);
        rig.Step(20);
        rig.Animator.SetTrigger("Kick");
        rig.Step();
        Assert.Equal("Kick", rig.Animator.CurrentStateName);
        // One second is enough for the kick to end. Shield was never cleared, so the way out of
        // the kick must lead to ShieldRun and not to the plain Run.
        rig.Step(60);
        Assert.Equal("ShieldRun", rig.Animator.CurrentStateName);
    }

    // ----- clip events the game's components hear -----

    private sealed class BiteListener : Component
    {
        public int stopBites;
        /// <summary>
        /// Reached through the clip event whose Operation is "StopBite", so the method name has to
        /// match that string exactly.
        /// </summary>
        public void StopBite() => stopBites++;
    }

    private sealed class BarkListener : Component
    {
        public int barks;
        public void RandomBark() => barks++;
    }

    [Fact]
    public void End_of_the_zombie_bite_calls_StopBite_once()
    {
        var bite = Library.FindClip("ZombieBite")!;
        // The event sits exactly on the clip's end, compared without tolerance. That is the edge
        // where an event could be skipped or fired twice as the state is left, which the count
        // below rules out.
        Assert.Contains(bite.Events, e => e.Operation == "StopBite" && e.Time == bite.Length);

        var rig = Rig.For("Zombie", Library.FindController("Zombie")!, typeof(BiteListener));
        var listener = rig.Root.GetComponent<BiteListener>()!;
        rig.Step(10);
        rig.Animator.SetTrigger("Bite");
        // Two seconds cover the whole bite and some idling after it, so a late second call would
        // show in the count.
        rig.Step(120);
        Assert.Equal(1, listener.stopBites);
        Assert.Equal("Idle", rig.Animator.CurrentStateName);
    }

    [Fact]
    public void A_walker_lunges_then_bites_from_the_lunge_and_walks_on_with_one_StopBite()
    {
        // RandomMovement fires "Atc" as the character comes into reach; the zombie's bite routine fires
        // "Bite" pauseRot (0.4 s) later, while the lunge still plays.
        var rig = Rig.For("Zombie", Library.FindController("Zombie")!, typeof(BiteListener));
        var listener = rig.Root.GetComponent<BiteListener>()!;
        rig.Animator.SetBool("Walk", true);
        rig.Step(30);
        Assert.Equal("Walk", rig.Animator.CurrentStateName);
        rig.Animator.SetTrigger("Atc");
        rig.Step();
        Assert.Equal("Atc", rig.Animator.CurrentStateName);
        // With the single step above this makes 24 frames, and 24 / 60 is the 0.4 s after which
        // the bite follows the lunge.
        rig.Step(23);
        Assert.Equal("Atc", rig.Animator.CurrentStateName);
        rig.Animator.SetTrigger("Bite");
        rig.Step();
        Assert.Equal("Bite", rig.Animator.CurrentStateName);
        rig.Step(120);
        // The counter has run since the rig was built, so lunge and bite together may give just
        // one call.
        Assert.Equal(1, listener.stopBites);
        Assert.Equal("Walk", rig.Animator.CurrentStateName);
    }

    [Fact]
    public void DogBark_calls_RandomBark_once_per_bark()
    {
        var rig = Rig.For("Dog", Library.FindController("Dog")!, typeof(BarkListener));
        var listener = rig.Root.GetComponent<BarkListener>()!;
        rig.Step(10);
        // The counter is not reset between barks, so it must read 1 after the first and 2 after
        // the second. The 60 frames give each bark a second to play out before the next trigger.
        for (int bark = 1; bark <= 2; bark++)
        {
            rig.Animator.SetTrigger("Bark");
            rig.Step(60);
            Assert.Equal(bark, listener.barks);
        }
    }

    // ----- override sets -----

    [Fact]
    public void Pistol_set_carries_the_pistol_in_the_moving_clips_and_the_hand_set_changes_nothing()
    {
        var character = Library.FindController("Character")!;
        var hand = Library.FindOverride("CharacterHand")!;
        var pistol = Library.FindOverride("CharacterPistol")!;
        Assert.Same(character, hand.BaseController);
        Assert.Same(character, pistol.BaseController);
        // With no overrides the hand set plays the base controller's own clips.
        Assert.Empty(hand.Overrides);
        Assert.Equal("RunPistol", pistol.ClipFor(character.FindState("Run")!)!.Name);
        Assert.Equal("ShieldRunPistol", pistol.ClipFor(character.FindState("ShieldRun")!)!.Name);
        Assert.Equal("IdlePistol", pistol.ClipFor(character.FindState("Idle")!)!.Name);
        // Kick keeps its usual clip: the pistol set swaps the moving states and leaves this move
        // alone.
        Assert.Equal("Kick", pistol.ClipFor(character.FindState("Kick")!)!.Name);

        // Equipping the pistol mid-run swaps the clip and keeps the run going.
        var rig = Rig.For("Character", hand);
        rig.Step(20);
        // Taken after 20 frames in the run. If swapping the controller restarted the state, the
        // time one frame later would be near zero and fall below this value.
        double time = rig.Animator.StateTime;
        rig.Animator.Controller = pistol;
        rig.Step();
        Assert.Equal("Run", rig.Animator.CurrentStateName);
        Assert.True(rig.Animator.StateTime > time);
        // Read from the live bone one frame after the swap, so it shows that the new clip reaches
        // the rig and not just that the controller changed.
        float rightArm = Swing(rig.Bone("UpperArm.R").LocalRotation);
        Assert.True(rightArm > 20f, $"the pistol hand is carried forward ({rightArm:0.#}°)");
    }

    [Fact]
    public void Zombie_sets_share_the_zombie_controller()
    {
        var zombie = Library.FindController("Zombie")!;
        // Assert.Same compares references: the override sets must point at the library's one
        // Zombie instance, not at an equal copy.
        Assert.Same(zombie, Library.FindOverride("ZombieBase")!.BaseController);
        var limp = Library.FindOverride("ZombieLimp")!;
        Assert.Same(zombie, limp.BaseController);
        Assert.Equal("ZombieLimpWalk", limp.ClipFor(zombie.FindState("Walk")!)!.Name);
    }

    // ----- the clips are on the rigs' bones and read as what they are -----

    public static TheoryData<string> ControllerNames => new() { "Character", "Zombie", "Dog", "BodyBag" };

    [Theory]
    [MemberData(nameof(ControllerNames))]
    public void Every_clip_of_a_controller_and_its_sets_animates_only_bones_of_its_rig(string controller)
    {
        var c = Library.FindController(controller)!;
        var bones = Rig.BonesOf(controller);
        // OfType drops states that have no clip, and Distinct keeps a clip used by several states
        // or sets from being checked twice.
        var clips = c.States.Select(s => s.Clip).OfType<AnimationClip>()
            .Concat(Library.Overrides.Values.Where(o => o.BaseController == c).SelectMany(o => o.Overrides.Values))
            .Distinct().ToList();
        // Guards the loop below, which would pass on an empty list.
        Assert.NotEmpty(clips);
        foreach (var clip in clips)
            foreach (var track in clip.Tracks)
                Assert.True(bones.Contains(track.Bone), $"clip '{clip.Name}' animates '{track.Bone}', which the {controller} rig does not have");
    }

    [Theory]
    [InlineData("Run", "L")]
    [InlineData("Run", "R")]
    [InlineData("ShieldRun", "R")] // the left arm holds the shield
    [InlineData("RunPistol", "L")] // the right hand carries the pistol
    public void Run_swings_each_arm_against_the_leg_on_its_side(string clipName, string side)
    {
        var run = Library.FindClip(clipName)!;
        float half = run.Length / 2f;
        // The start and the middle of the cycle are the two opposite extremes of the stride.
        foreach (float t in new[] { 0f, half })
        {
            float leg = SwingAt(run, "UpperLeg." + side, t);
            float arm = SwingAt(run, "UpperArm." + side, t);
            // The 20° minimum makes the sign test meaningful: a leg at 30° with an arm at -30°
            // passes, while two limbs hanging near 0° fail whatever their signs.
            Assert.True(MathF.Abs(leg) > 20f && MathF.Abs(arm) > 20f && MathF.Sign(leg) != MathF.Sign(arm),
                $"{clipName} at {t:0.###} s: leg {leg:0}°, arm {arm:0}° on the {side} side should swing opposite ways");
        }
        // The product is negative only when one leg is forward and the other backward.
        Assert.True(SwingAt(run, "UpperLeg.L", 0f) * SwingAt(run, "UpperLeg.R", 0f) < 0f, $"{clipName}: the legs swing opposite ways");
    }

    [Fact]
    public void Kick_lifts_the_leg_forward_and_the_bite_lunges_head_and_arms()
    {
        var kick = Library.FindClip("Kick")!;
        Assert.True(Over(kick, t => SwingAt(kick, "UpperLeg.R", t)).Max() > 70f, "the kick raises the right leg forward");

        var bite = Library.FindClip("ZombieBite")!;
        Assert.True(Over(bite, t => SwingAt(bite, "UpperArm.L", t)).Max() > 90f && Over(bite, t => SwingAt(bite, "UpperArm.R", t)).Max() > 90f,
            "the bite reaches forward with both arms");
        Assert.True(Over(bite, t => LeanAt(bite, "Spine", t)).Max() > 30f && Over(bite, t => LeanAt(bite, "Head", t)).Max() > 20f,
            "the bite lunges the body and the head forward");
        var pelvis = bite.Track("Pelvis")!;
        // Reads the offsets stored in the position keys, where +Z is forward; at least one key
        // must move the pelvis more than 0.1 forward.
        Assert.True(Enumerable.Range(0, pelvis.PositionKeyCount).Max(k => pelvis.PositionOffset(k).Z) > 0.1f, "the bite steps in");

        var atc = Library.FindClip("DogAtc")!;
        var hips = atc.Track("Hips")!;
        Assert.True(Enumerable.Range(0, hips.PositionKeyCount).Max(k => hips.PositionOffset(k).Z) > 0.2f, "the dog lunges");
    }

    // ----- helpers -----

    /// <summary>How far a hanging limb points forward of straight down, in degrees (negative: backward).</summary>
    private static float Swing(Quaternion q)
    {
        // Straight down gives atan2(0, 1) = 0°, straight forward atan2(1, 0) = 90°, straight back
        // -90°. X is left out, so a limb spread sideways does not count as swing. A turn of +30°
        // about X reads as -30° here but as +30° in Lean, because the two start from opposite
        // directions.
        var d = Vector3.Transform(-Vector3.UnitY, q);
        return MathF.Atan2(d.Z, -d.Y) * MathX.Rad2Deg;
    }

    /// <summary>How far an upright bone (spine, head) leans forward of straight up, in degrees.</summary>
    private static float Lean(Quaternion q)
    {
        var u = Vector3.Transform(Vector3.UnitY, q);
        return MathF.Atan2(u.Z, u.Y) * MathX.Rad2Deg;
    }

    /// <summary>
    /// Gives the rotation from the bone's own track, without its parents' turns, so an arm angle is
    /// relative to the spine. A clip with no track for the bone makes the test fail with a null
    /// reference.
    /// </summary>
    private static Quaternion Sample(AnimationClip clip, string bone, float time) =>
        clip.Track(bone)!.SampleRotation(time, clip.Length, clip.Loop);

    private static float SwingAt(AnimationClip clip, string bone, float time) => Swing(Sample(clip, bone, time));
    private static float LeanAt(AnimationClip clip, string bone, float time) => Lean(Sample(clip, bone, time));

    /// <summary>
    /// Takes 61 evenly spaced samples with both ends included: a 0.6 s clip is read every 0.01 s
    /// from 0 to 0.6.
    /// </summary>
    private static IEnumerable<float> Over(AnimationClip clip, Func<float, float> f) =>
        Enumerable.Range(0, 61).Select(i => f(clip.Length * i / 60f));

    /// <summary>A rig as the game lays it out (joints relative to the parent bone), in a live scene.</summary>
    private sealed class Rig
    {
        /// <summary>
        /// Offsets are from the parent joint, so the head stands at 1.0 + 0.1 + 0.55 = 1.65. A
        /// parent must come before its children, because the constructor looks it up among the
        /// bones already made; an empty parent means the rig's root.
        /// </summary>
        private static readonly (string bone, string parent, float x, float y, float z)[] Humanoid =
        {
            ("Pelvis", "", 0, 1.0f, 0), ("Spine", "Pelvis", 0, 0.1f, 0), ("Head", "Spine", 0, 0.55f, 0),
            ("UpperArm.L", "Spine", -0.22f, 0.45f, 0), ("LowerArm.L", "UpperArm.L", 0, -0.3f, 0),
            ("UpperArm.R", "Spine", 0.22f, 0.45f, 0), ("LowerArm.R", "UpperArm.R", 0, -0.3f, 0),
            ("UpperLeg.L", "Pelvis", -0.1f, 0, 0), ("LowerLeg.L", "UpperLeg.L", 0, -0.45f, 0),
            ("UpperLeg.R", "Pelvis", 0.1f, 0, 0), ("LowerLeg.R", "UpperLeg.R", 0, -0.45f, 0),
        };

        /// <summary>
        /// Laid out facing +Z: the chest is at -0.3 + 0.6 = 0.3 and the head ends up 0.65 ahead of
        /// the root. The rule of parents first holds here too.
        /// </summary>
        private static readonly (string bone, string parent, float x, float y, float z)[] Quadruped =
        {
            ("Hips", "", 0, 0.55f, -0.3f), ("Chest", "Hips", 0, 0, 0.6f),
            ("Neck", "Chest", 0, 0.1f, 0.15f), ("Head", "Neck", 0, 0.1f, 0.2f),
            ("FrontUpperLeg.L", "Chest", -0.12f, 0, 0), ("FrontLowerLeg.L", "FrontUpperLeg.L", 0, -0.25f, 0),
            ("FrontUpperLeg.R", "Chest", 0.12f, 0, 0), ("FrontLowerLeg.R", "FrontUpperLeg.R", 0, -0.25f, 0),
            ("HindUpperLeg.L", "Hips", -0.12f, 0, 0), ("HindLowerLeg.L", "HindUpperLeg.L", 0, -0.25f, 0),
            ("HindUpperLeg.R", "Hips", 0.12f, 0, 0), ("HindLowerLeg.R", "HindUpperLeg.R", 0, -0.25f, 0),
            ("Tail", "Hips", 0, 0.05f, -0.1f),
        };

        private static readonly (string bone, string parent, float x, float y, float z)[] Bag = { ("Bag", "", 0, 0, 0) };

        /// <summary>
        /// A controller without a layout throws, so a new one needs its bones added here before it
        /// can be tested.
        /// </summary>
        private static (string bone, string parent, float x, float y, float z)[] Layout(string controller) => controller switch
        {
            "Character" or "Zombie" => Humanoid,
            "Dog" => Quadruped,
            "BodyBag" => Bag,
            _ => throw new ArgumentException(controller),
        };

        public static HashSet<string> BonesOf(string controller) => Layout(controller).Select(b => b.bone).ToHashSet();

        private readonly GameRuntime runtime = new(3);
        private readonly Dictionary<string, Transform> bones = new();

        private Rig(string controller, AnimatorControllerAsset asset, Type[] extra)
        {
            AnimationSystem.Install(runtime);
            Root = new SceneObject(controller);
            Animator = Root.AddComponent<Animator>();
            Animator.Controller = asset;
            // Listeners go on the root, the same object as the Animator, and the tests fetch them
            // from there.
            foreach (var t in extra) Root.AddComponent(t);
            foreach (var (bone, parent, x, y, z) in Layout(controller))
            {
                var o = new SceneObject(bone);
                o.Transform.LocalPosition = new Vector3(x, y, z);
                // With keepWorld false the local position set above stays as the offset from the
                // parent.
                o.Transform.SetParent(parent.Length == 0 ? Root.Transform : bones[parent], keepWorld: false);
                bones[bone] = o.Transform;
            }
            var scene = new Scene("T");
            scene.Add(Root);
            // The scene is loaded only once the whole skeleton hangs on the root, so the first
            // step already finds each bone in place.
            Assert.True(runtime.Scenes.LoadNow(scene));
        }

        /// <summary>
        /// The initializer runs after the constructor, so Speed is set once the scene has loaded
        /// but before the first step.
        /// </summary>
        public static Rig For(string controller, AnimatorControllerAsset asset, params Type[] extra) =>
            new(controller, asset, extra) { Speed = controller == "Character" ? 6f : 0f };

        public SceneObject Root { get; }
        public Animator Animator { get; }
        public Transform Bone(string name) => bones[name];

        /// <summary>Ground speed the root moves at, in m/s; the character runs at 6 unless a test stands it still.</summary>
        public float Speed;

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                // The root moves before the runtime steps, so the animator sees this frame's
                // movement. At 6 m/s that is 0.1 m per frame.
                Root.Transform.Position += new Vector3(0, 0, Speed / 60f);
                runtime.Step(1f / 60f);
            }
        }
    }

    /// <summary>The debug log's lines while a test runs.</summary>
    private sealed class LogLines : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so this holds the setting as it was
        /// before the constructor turns echo off.
        /// </summary>
        private readonly bool echo = DebugLog.EchoToStandardError;
        public readonly List<string> Lines = new();

        public LogLines()
        {
            DebugLog.EchoToStandardError = false;
            DebugLog.AddSink(Sink);
        }

        private void Sink(LogLevel level, string line) => Lines.Add(line);

        /// <summary>
        /// The using declaration runs this even when an assertion throws, so neither the sink nor
        /// the muted echo carries over into later tests.
        /// </summary>
        public void Dispose()
        {
            DebugLog.RemoveSink(Sink);
            DebugLog.EchoToStandardError = echo;
        }
    }
}
