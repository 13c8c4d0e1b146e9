/*
 * Checks three things around the running character: the camera pitch set by the stick, the
 * PlayerView cone that turns the character toward an enemy, and the SpeedTrack that opens with the
 * shield. Each test sets up its objects in a PlayWorld, calls Start, steps frames and reads the
 * pitch, rotation or speed. ViewSetup hands back a world that has not started, so a test can still
 * change the angle or add a wall, and must then dispose it. PlayerMove, GameBools and the channels
 * are static, hence the "Static state" collection.
 */
using System.Numerics;
using Deadlane.Engine.Mathematics;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.Rendering;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Core;
using Deadlane.Game.Inventory;
using Deadlane.Game.Player;

namespace Deadlane.Game.Tests.Play;

[Collection("Static state")]
public class LookAndTrackTests
{
    [Fact]
    public void Stick_up_tilts_the_camera_ten_degrees_in_five_frames_and_releasing_resets_pitch_while_the_camera_eases_back()
    {
        using var w = new PlayWorld();
        var player = w.Player(Vector3.Zero);
        var cam = new SceneObject("Cam");
        cam.Transform.SetParent(player.Transform, keepWorld: false);
        var look = player.SceneObject.AddComponent<PlayerViewField>();
        look.cam = cam;
        look.speedMultiplier = 2f;
        w.Start();
        w.Stick(0f, 1f);
        var pitches = new List<float>();
        for (int i = 0; i < 7; i++) { w.Step(); pitches.Add(look.pitch); }
        // Full stick times the multiplier of 2 moves the pitch by 2 degrees a step, negative being
        // up. Five steps reach -10, and the last two show that it stops there.
        Assert.Equal(new[] { -2f, -4f, -6f, -8f, -10f, -10f, -10f }, pitches);
        // MathX.Angle gives the size of the rotation without a sign, so a pitch of -10 reads as 10
        // here.
        Assert.Equal(10f, MathX.Angle(Quaternion.Identity, cam.Transform.LocalRotation), 2);

        w.Stick(0f, 0f);
        // One step brings the pitch value to zero at once, while the camera's rotation only
        // follows it gradually, so the two are checked separately.
        w.Step();
        Assert.Equal(0f, look.pitch);
        float afterOne = MathX.Angle(Quaternion.Identity, cam.Transform.LocalRotation);
        Assert.InRange(afterOne, 1f, 9.9f);          // easing back, not snapped
        w.Seconds(2);
        Assert.True(MathX.Angle(Quaternion.Identity, cam.Transform.LocalRotation) < 0.1f);
    }

    /// <summary>
    /// Puts a view cone one unit above the character's origin and a single enemy at the given
    /// place. The world is returned unstarted and belongs to the caller, who must dispose it.
    /// </summary>
    private static (PlayWorld w, PlayerView view, SceneObject target) ViewSetup(Vector3 targetAt)
    {
        var w = new PlayWorld();
        var player = w.Player(Vector3.Zero);
        var cone = new SceneObject("ViewCone");
        cone.Transform.SetParent(player.Transform, keepWorld: false);
        cone.Transform.LocalPosition = new Vector3(0, 1, 0);
        var view = cone.AddComponent<PlayerView>();
        view.targetMask = w.Host.Content.Layers.Mask("Enemy");
        view.obstacleMask = w.Host.Content.Layers.Mask("Obstacle");
        var target = w.Add("Target", targetAt, GameTags.Enemy, GameLayers.Enemy);
        // The view looks for colliders on the enemy layer, so a target without one would not be
        // found at all.
        target.AddComponent<SphereCollider>().Radius = 0.3f;
        return (w, view, target);
    }

    /// <summary>
    /// The angle between forward (+Z) and the target must be less than half of viewAngle. For
    /// example (4, 4.01) lies about 44.9 degrees off against a half of 45, so the character turns,
    /// while (4, 4) lies at exactly 45 and it does not.
    /// </summary>
    [Theory]
    [InlineData(90f, 3f, 4f, true)]      // 36.9 degrees off forward: inside the 90 degree cone
    [InlineData(180f, 4f, 0f, false)]    // exactly half the cone's angle (90 of 180): the test is strict
    [InlineData(90f, 5f, 2f, false)]     // outside the cone
    [InlineData(90f, 4f, 4f, false)]     // exactly 45 of 90: on the boundary, not inside it
    [InlineData(90f, 4f, 4.01f, true)]   // a hair inside
    [InlineData(270f, 4f, -4f, false)]   // exactly 135 of 270, behind the character
    [InlineData(270f, 4f, -3.99f, true)]
    [InlineData(60f, 1f, 1.7320508f, false)]   // the nearest float to 30 degrees lies just outside it
    [InlineData(60f, 1f, 1.74f, true)]
    public void The_view_cone_turns_only_toward_a_target_strictly_inside_it(float viewAngle, float x, float z, bool turns)
    {
        var (w, view, _) = ViewSetup(new Vector3(x, 0, z));
        view.viewAngle = viewAngle;
        using (w)
        {
            w.Start();
            w.Step(10);
            // The character starts at the identity rotation, so its angle from identity is how far
            // it has turned; the threshold of one degree keeps rounding from counting as a turn.
            bool turned = MathX.Angle(Quaternion.Identity, view.playerTransform!.Rotation) > 1f;
            Assert.Equal(turns, turned);
        }
    }

    [Fact]
    public void A_wall_on_the_obstacle_layers_hides_the_target()
    {
        var (w, view, _) = ViewSetup(new Vector3(2f, 0, 5f));
        using (w)
        {
            // Placed halfway between the character and the target and three units wide, so the
            // line of sight from the cone passes through it.
            var wall = w.Add("Wall", new Vector3(1f, 0.5f, 2.5f), layer: GameLayers.Obstacle);
            wall.AddComponent<BoxCollider>().Size = new Vector3(3, 3, 0.3f);
            w.Start();
            w.Step(10);
            Assert.Equal(Quaternion.Identity, view.playerTransform!.Rotation);
        }
    }

    [Fact]
    public void A_speed_track_follows_the_shield_and_runs_the_character_at_top_speed_only_when_open()
    {
        using var w = new PlayWorld();
        var player = w.Player(Vector3.Zero);
        var strip = w.Add("Track", new Vector3(0, 0, 3));
        var trig = strip.AddComponent<BoxCollider>();
        trig.IsTrigger = true;
        // The strip is centred at Z = 3 and runs from Z = 1 to Z = 5, so the character starts
        // outside it and has to run on.
        trig.Size = new Vector3(2, 2, 4);
        strip.AddComponent<MeshFilter>();
        var renderer = strip.AddComponent<MeshRenderer>();
        var shared = new Deadlane.Engine.Assets.Material("SpeedTrack");
        renderer.SharedMaterial = shared;
        var track = strip.AddComponent<SpeedTrack>();
        track.trig = trig;
        track.mat = renderer;
        w.Start();
        w.Step();
        Assert.Equal(SpeedTrack.Closed, renderer.Material.Color);
        // A closed track keeps its trigger disabled, so running over it causes no contact that
        // could change the speed.
        Assert.False(trig.Enabled);
        Assert.Equal(Vector4.One, shared.Color);     // the shared material is never tinted

        PlayWorld.OpenDoor();
        w.Seconds(0.6);                               // onto the closed track: normal speed
        Assert.False(PlayerMove.isRuning);
        Assert.Equal(player.normalSpeed, player.moveSpeed);

        // The flag goes up before the channel is raised, because the event carries no argument and
        // a handler can learn the shield's state only from the flag.
        GameBools.shieldActive = true;
        new InventoryItemRaiser().RaiseSetShield();
        Assert.Equal(SpeedTrack.Open, renderer.Material.Color);
        Assert.True(trig.Enabled);
        // The character already stands on the strip when the trigger is enabled, so an overlap
        // that exists at that moment has to count as entering.
        w.Step(3);
        Assert.True(PlayerMove.isRuning);
        Assert.Equal(player.maxSpeed, player.moveSpeed);
        w.Seconds(1);                                 // off the far end
        Assert.False(PlayerMove.isRuning);
        Assert.Equal(player.normalSpeed, player.moveSpeed);
    }

    /// <summary>Raises the shield card's channel as the card will once it is built.</summary>
    private sealed class InventoryItemRaiser
    {
        /// <summary>
        /// Reads the event's private backing field, since only InventoryItem itself may invoke
        /// setSh; without subscribers the field is null and the call does nothing.
        /// </summary>
        public void RaiseSetShield()
        {
            var field = typeof(InventoryItem).GetField(nameof(InventoryItem.setSh), System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!;
            ((Action?)field.GetValue(null))?.Invoke();
        }
    }
}
