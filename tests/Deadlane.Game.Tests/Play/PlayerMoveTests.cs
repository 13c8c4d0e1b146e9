/*
 * Drives the character's movement through a world built in code and compares its position and
 * flags after a known number of frames. Each test adds the player and its volumes to a PlayWorld
 * before Start, then opens the door where a run is needed and steps time on. Positions follow from
 * the speeds PlayWorld.Player sets and its lane bounds of 3 and 1.5. The run and bite flags are
 * static, so the class shares a collection with the other tests that touch them, and PlayWorld
 * resets them at both ends.
 */
using System.Numerics;
using Deadlane.Game.Core;
using Deadlane.Game.Player;
using Deadlane.Game.World;

namespace Deadlane.Game.Tests.Play;

[Collection("Static state")]
public class PlayerMoveTests
{
    [Fact]
    public void Stands_still_until_the_door_opens_then_runs_forward_and_steers()
    {
        using var w = new PlayWorld();
        var player = w.Player(Vector3.Zero);
        w.Start();
        w.Stick(1f);
        w.Seconds(1);
        // The stick has been held fully right for a second, so an exact zero shows that a closed
        // door blocks steering as well as running.
        Assert.Equal(Vector3.Zero, player.Transform.Position);

        PlayWorld.OpenDoor();
        w.Seconds(1);
        var p = player.Transform.Position;
        Assert.Equal(6f, p.Z, 1);                    // normalSpeed for one second
        Assert.Equal(3f, p.X, 1);                    // strafeSpeed 3 for one second, at the bound of 3
    }

    [Theory]
    [InlineData(0.5f, 1.5f)]   // 1.5 to the right in half a second
    [InlineData(2f, 3f)]       // stopped by the lane bound
    public void Full_right_stick_moves_strafe_speed_per_second_up_to_the_bound(float seconds, float expectedX)
    {
        using var w = new PlayWorld();
        var player = w.Player(Vector3.Zero);
        w.Start();
        PlayWorld.OpenDoor();
        w.Stick(1f);
        w.Seconds(seconds);
        // At 3 m/s half a second gives 1.5, while two seconds would give 6 and is cut to the bound
        // of 3.
        Assert.Equal(expectedX, player.Transform.Position.X, 1);
    }

    [Fact]
    public void Bite_position_outside_the_lane_is_pulled_back_but_neither_steers_nor_runs()
    {
        using var w = new PlayWorld();
        var player = w.Player(Vector3.Zero);
        w.Start();
        w.Step();                                    // past the start, which clears the flag
        PlayWorld.OpenDoor();
        PlayerMove.isBitten = true;
        player.Transform.Position = new Vector3(7, 0, 4);
        w.Stick(-1f);
        w.Step(10);
        // X is clamped from 7 to 3. Ten frames of steering left would have taken it on to 2.5, and
        // ten of running would have moved Z from 4 to 5.
        Assert.Equal(new Vector3(3, 0, 4), player.Transform.Position);
    }

    [Fact]
    public void Obstacle_stops_running_while_touched_and_leaving_it_starts_running_even_if_never_started()
    {
        using var w = new PlayWorld();
        var player = w.Player(Vector3.Zero);
        var wall = w.Volume("Crate", new Vector3(0, 0.5f, 3f), new Vector3(2, 1, 1), GameTags.Obstacle);
        w.Start();
        PlayWorld.OpenDoor();
        // Unhindered, 1.5 seconds would carry the character 9 m. The crate's front is at 2.5 and
        // the capsule's radius 0.35, so they touch at about 2.15.
        w.Seconds(1.5);
        float z = player.Transform.Position.Z;
        Assert.InRange(z, 1.5f, 3.5f);               // stopped against the crate
        Assert.False(player.IsMoving);
        w.Seconds(1);
        Assert.Equal(z, player.Transform.Position.Z, 3);

        wall.SceneObject.SetActive(false);          // leaving it, for whatever reason, sets the run on
        w.Step(3);
        Assert.True(player.IsMoving);
    }

    [Fact]
    public void Hub_narrows_the_lane_at_once_and_leaving_it_widens_it_again()
    {
        using var w = new PlayWorld();
        var player = w.Player(new Vector3(2.5f, 0, 0));
        // The volume spans 5 m to either side and 2 m before and behind, so the player starts
        // inside it and no run is needed to enter.
        var hub = w.Volume("Hub", new Vector3(0, 1, 0), new Vector3(10, 2, 4), GameTags.Hub);
        w.Start();
        w.Step(3);
        Assert.Equal(1.5f, player.BoundaryX);
        Assert.Equal(1.5f, player.Transform.Position.X, 3);
        // Switching the collider off counts as leaving the hub, though the character has not
        // moved.
        hub.Enabled = false;
        w.Step(3);
        Assert.Equal(3f, player.BoundaryX);
    }

    [Fact]
    public void Overlapping_short_stops_resume_three_real_seconds_after_the_first_and_ignore_time_scale()
    {
        using var w = new PlayWorld();
        var player = w.Player(Vector3.Zero);
        w.Start();
        PlayWorld.OpenDoor();
        player.ShortStop();
        Assert.False(player.IsMoving);
        w.Seconds(1);
        player.ShortStop();                           // finds the run already off, changes nothing now
        w.Runtime.Time.TimeScale = 0f;               // real-time waits go on
        // This makes 2.9 seconds since the first stop, and the next 0.2 takes it to 3.1. Had the
        // second stop restarted the wait, the run would resume only at 4.
        w.Seconds(1.9);
        Assert.False(player.IsMoving);
        w.Seconds(0.2);
        Assert.True(player.IsMoving);
        w.Runtime.Time.TimeScale = 1f;
        w.Seconds(1.5);
        Assert.True(player.IsMoving);                 // the second stop ends finding the run on
    }


    [Fact]
    public void Game_over_stops_the_component_for_good()
    {
        using var w = new PlayWorld();
        var player = w.Player(Vector3.Zero);
        w.Start();
        PlayWorld.OpenDoor();
        w.Step(5);
        var health = player.GetComponent<PlayerHealth>()!;
        // The hit disables the component within the call, so the check needs no step in between.
        health.MineDamage();
        Assert.False(player.Enabled);
        var at = player.Transform.Position;
        w.Stick(1f);
        w.Seconds(1);
        Assert.Equal(at, player.Transform.Position);
    }
}
