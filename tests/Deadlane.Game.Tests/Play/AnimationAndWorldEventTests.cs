/*
 * Drives animation, hinged lids, doors and the security camera through static event channels in a
 * headless PlayWorld and checks the state that results. A test builds its objects and sets their
 * fields, calls Start, then triggers an event by reflection, through a helper such as EventManager
 * or PlayWorld.OpenDoor, or by damage. It then steps simulated time and reads the outcome. The
 * channels and the GameBools flags are static and outlive a world, so the class belongs to the
 * "Static state" collection, whose tests xUnit does not run in parallel with each other, and
 * handlers are taken off again.
 */
using System.Numerics;
using Deadlane.Engine.Animation;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Combat;
using Deadlane.Game.Core;
using Deadlane.Game.Inventory;
using Deadlane.Game.Player;
using Deadlane.Game.World;

namespace Deadlane.Game.Tests.Play;

[Collection("Static state")]
public class AnimationAndWorldEventTests
{
    /// <summary>
    /// An event can be invoked only inside its declaring type, so this reads the private static
    /// backing field, which carries the event's name, and invokes the delegate found there. With no
    /// subscribers the field holds null and nothing happens; a name that matches no such field
    /// throws.
    /// </summary>
    private static void Raise(Type owner, string channel) =>
        ((Action?)owner.GetField(channel, System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!.GetValue(null))?.Invoke();

    [Fact]
    public void Melee_fires_knife_or_kick_pistol_card_swaps_the_set_and_death_switches_the_camera_on_first()
    {
        using var w = new PlayWorld();
        var player = w.Player(Vector3.Zero);
        var animator = player.SceneObject.AddComponent<Animator>();
        animator.ControllerName = "CharacterHand";
        var library = w.Runtime.Require<AnimationLibrary>();
        var manager = player.SceneObject.AddComponent<PlayerAnimManager>();
        manager.anim = animator;
        // The order matters: index 0 is the set expected at the start and after putAwayPistol,
        // index 1 the one expected after setPistol.
        manager.overrideControllers = new[] { library.FindOverride("CharacterHand")!, library.FindOverride("CharacterPistol")! };
        var deathCam = w.Add("DeathCam", Vector3.Zero);
        deathCam.SetActive(false);
        manager.cam = deathCam;
        w.Start();
        w.Step();
        Assert.Same(manager.overrideControllers[0], animator.Controller);

        GameBools.knifeActive = true;
        Raise(typeof(EnemyDetector), nameof(EnemyDetector.meleeAnim));
        Assert.True(animator.IsTriggerSet("Knife"));
        Assert.False(animator.IsTriggerSet("Kick"));
        // Cleared by hand so that the later check that Knife is unset tests the second raise and
        // not what the first one left behind.
        animator.ResetTrigger("Knife");
        GameBools.knifeActive = false;
        Raise(typeof(EnemyDetector), nameof(EnemyDetector.meleeAnim));
        Assert.True(animator.IsTriggerSet("Kick"));
        Assert.False(animator.IsTriggerSet("Knife"));

        Raise(typeof(InventoryItem), nameof(InventoryItem.setPistol));
        Assert.Same(manager.overrideControllers[1], animator.Controller);
        Raise(typeof(InventoryItem), nameof(InventoryItem.putAwayPistol));
        Assert.Same(manager.overrideControllers[0], animator.Controller);

        bool camOnWhenDeathFired = false;
        // Handlers run in the order they were added, so Check, added after the world has started,
        // comes behind those registered by then and sees what they have already done.
        PlayerHealth.gameOver += Check;
        try
        {
            // One mine takes full health to zero, so a single call is enough to raise gameOver.
            player.GetComponent<PlayerHealth>()!.MineDamage();
        }
        finally { PlayerHealth.gameOver -= Check; }
        Assert.True(deathCam.ActiveSelf);
        // The flag starts out false, so this also fails if gameOver was never raised.
        Assert.True(camOnWhenDeathFired);
        void Check() => camOnWhenDeathFired = deathCam.ActiveSelf && animator.IsTriggerSet("Death");
    }

    /// <summary>
    /// Must be called before the world starts, so that the angle and the axis flags are in place
    /// when the part first runs.
    /// </summary>
    private static RotateObject Hinge(PlayWorld w, bool x, bool y, bool z)
    {
        var lid = w.Add("Lid", new Vector3(0, 1, 10));
        var r = lid.AddComponent<RotateObject>();
        r.angle = 80f;
        (r._x, r._y, r._z) = (x, y, z);
        return r;
    }

    /// <summary>
    /// The expected count is the number of true flags: (true, true, false) gives two "on" entries
    /// and later two "off" entries, while no flags give none of either.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, 0)]
    [InlineData(true, false, false, 1)]
    [InlineData(true, true, false, 2)]
    public void A_hinged_part_calls_canvasOn_once_per_flagged_axis_at_the_end_of_opening(bool x, bool y, bool z, int calls)
    {
        using var w = new PlayWorld();
        Hinge(w, x, y, z);
        var heard = new List<string>();
        var listener = w.Add("Screen", Vector3.Zero).AddComponent<CanvasListener>();
        listener.Heard = heard;
        w.Start();
        new EventManager().InventoryOpen();
        // The two waits bracket the end of the opening: nothing may be heard at 0.9 s, and all the
        // calls must have come by 1.1 s.
        w.Seconds(0.9);
        Assert.Empty(heard);
        w.Seconds(0.2);
        Assert.Equal(calls, heard.Count(h => h == "on"));

        new EventManager().InventoryClosed();
        w.Step(2);
        Assert.Equal(calls, heard.Count(h => h == "off"));   // at the start of the closing
    }

    /// <summary>
    /// Records the canvas events in the order heard. Subscribing and unsubscribing are paired with
    /// enabling and disabling, because a handler left on a static event would keep this listener
    /// alive and hearing later tests.
    /// </summary>
    public sealed class CanvasListener : Deadlane.Engine.SceneModel.Component
    {
        public List<string> Heard = new();
        protected override void OnEnable() { RotateObject.canvasOn += On; RotateObject.canvasOff += Off; }
        protected override void OnDisable() { RotateObject.canvasOn -= On; RotateObject.canvasOff -= Off; }
        private void On() => Heard.Add("on");
        private void Off() => Heard.Add("off");
    }

    /// <summary>
    /// The limit is strict: at 2.9 units the door has slid to X = -2 after 0.6 s, at 3.0 it is
    /// still at X = 0.
    /// </summary>
    [Theory]
    [InlineData(2.9f, true)]
    [InlineData(3.0f, false)]   // exactly 3 units away: too far
    public void A_door_opened_by_setting_off_slides_only_when_the_player_is_nearer(float distance, bool opens)
    {
        using var w = new PlayWorld();
        w.Player(Vector3.Zero);
        var door = w.Add("Door", new Vector3(0, 0, distance)).AddComponent<RotateObject>();
        door.door = true;
        w.Start();
        PlayWorld.OpenDoor();
        w.Seconds(0.6);
        Assert.Equal(opens ? -2f : 0f, door.Transform.Position.X, 3);
    }

    [Fact]
    public void A_touch_door_ignores_setting_off_and_slides_when_the_character_runs_into_it()
    {
        using var w = new PlayWorld();
        w.Player(Vector3.Zero);
        var obj = w.Add("Door", new Vector3(0, 0, 2));
        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // With the door at Z = 2 the trigger spans Z 1.75 to 2.25, so the character starting at Z
        // = 0 is still short of it after the single step below.
        box.Size = new Vector3(2, 2, 0.5f);
        box.Center = new Vector3(0, 1, 0);
        obj.AddComponent<RotateObject>().door = false;
        w.Start();
        PlayWorld.OpenDoor();
        w.Step();
        Assert.Equal(0f, obj.Transform.Position.X);   // setting off alone does not open it
        w.Seconds(1);                                // the run reaches it
        Assert.Equal(-2f, obj.Transform.Position.X, 3);
    }

    [Fact]
    public void The_security_view_glides_for_six_seconds_then_switches_off_and_returns_a_second_later()
    {
        using var w = new PlayWorld();
        var camObj = w.Add("SecurityCamera", new Vector3(0, 5, 0));
        var view = new SceneObject("View");
        // With keepWorld false the view keeps its local position of zero under the camera, which
        // is the place it must come back to at the end.
        view.Transform.SetParent(camObj.Transform, keepWorld: false);
        view.SetActive(false);
        var security = camObj.AddComponent<SecurityCamera>();
        security.cam = view;
        w.Start();
        new CamSignal().UseCamera();
        Assert.True(view.ActiveSelf);
        // The waits bracket the six seconds: still on at 5.9 s, off at 6.1 s. The last wait ends
        // at 7.2 s, past the further second before the return.
        w.Seconds(5.9);
        Assert.True(view.ActiveSelf);
        w.Seconds(0.2);
        Assert.False(view.ActiveSelf);
        // Switching off and returning are separate steps: the view is still at the end of its
        // glide here and goes back to zero only later.
        Assert.Equal(SecurityCamera.GlideTarget, view.Transform.LocalPosition);
        w.Seconds(1.1);
        Assert.Equal(Vector3.Zero, view.Transform.LocalPosition);
    }
}
