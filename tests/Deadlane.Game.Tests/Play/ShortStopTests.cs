using System.Numerics;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Combat;
using Deadlane.Game.Core;
using Deadlane.Game.Player;
using Deadlane.Game.World;

namespace Deadlane.Game.Tests.Play;

/// <summary>
/// The short stop of a fight or a throw: it holds a running character for three real seconds and then sets it going
/// again, but it never starts a run that was off, nor undoes a checkpoint or an obstacle reached during the hold.
/// Each stop here comes through the channel a throw raises it on: an armed grenade point switched on at the
/// character's feet.
/// </summary>
[Collection("Static state")]
public class ShortStopTests
{
    /// <summary>What the character is doing when the short stop begins.</summary>
    public enum Before { Running, NotStarted, AtCheckpoint, InventoryOpen, AgainstObstacle }

    /// <summary>What stops the run while a hold lasts.</summary>
    public enum Halt { Checkpoint, Obstacle }

    private sealed class Lane : IDisposable
    {
        public readonly PlayWorld World = new();
        public readonly PlayerMove Player;
        public readonly SceneObject Checkpoint;
        public readonly SceneObject Obstacle;
        private readonly SceneObject[] points = new SceneObject[3];
        private int pointsUsed;

        public Lane(bool inventory = false)
        {
            Player = World.Player(Vector3.Zero);
            Player.SceneObject.AddComponent<SaveSystem>();
            Checkpoint = World.Volume("Checkpoint", new Vector3(0, 1, 4), new Vector3(6, 2, 1)).SceneObject;
            Checkpoint.AddComponent<RespawnManager>().inventoryAvailable = inventory;
            Checkpoint.SetActive(false);
            Obstacle = World.Volume("Crate", new Vector3(0, 0.5f, 4), new Vector3(2, 1, 1), GameTags.Obstacle).SceneObject;
            Obstacle.SetActive(false);
            // No trigger of their own to switch: the points stay armed without the grenade equipped.
            for (int i = 0; i < points.Length; i++)
            {
                points[i] = World.Volume("GrenadePoint", Vector3.Zero, new Vector3(1, 0.2f, 1)).SceneObject;
                points[i].AddComponent<GranadePoint>();
                points[i].SetActive(false);
            }
            World.Start();
        }

        public float Z => Player.Transform.Position.Z;

        /// <summary>Brings a switched-off volume to where the character stands, so it is entered at the next step.</summary>
        public void Under(SceneObject obj)
        {
            obj.Transform.Position = Player.Transform.Position + new Vector3(0, 0.5f, 0);
            obj.SetActive(true);
        }

        /// <summary>A short stop, raised by the character running into a grenade point; the point uses itself up.</summary>
        public void ShortStop()
        {
            var point = points[pointsUsed++];
            Under(point);
            for (int i = 0; i < 3 && point.ActiveSelf; i++) World.Step();   // entered at the next physics step
            Assert.False(point.ActiveSelf);
        }

        public void Dispose() => World.Dispose();
    }

    [Theory]
    [InlineData(Before.Running, true)]
    [InlineData(Before.NotStarted, false)]
    [InlineData(Before.AtCheckpoint, false)]
    [InlineData(Before.InventoryOpen, false)]
    [InlineData(Before.AgainstObstacle, false)]
    public void A_short_stop_sets_the_run_going_three_seconds_later_only_if_it_found_the_run_going(Before before, bool resumes)
    {
        using var lane = new Lane(inventory: before == Before.InventoryOpen);
        if (before is Before.AtCheckpoint or Before.InventoryOpen) lane.Checkpoint.SetActive(true);
        if (before == Before.AgainstObstacle) lane.Obstacle.SetActive(true);
        if (before != Before.NotStarted) PlayWorld.OpenDoor();
        lane.World.Seconds(before == Before.Running ? 0.5 : 1.5);
        if (before == Before.InventoryOpen) new EventManager().InventoryOpen();
        Assert.Equal(before == Before.Running, lane.Player.IsMoving);
        bool steered = lane.Player.IsSteering;

        lane.ShortStop();
        float z = lane.Z;
        Assert.False(lane.Player.IsMoving);
        Assert.Equal(resumes ? false : steered, lane.Player.IsSteering);
        lane.World.Seconds(2.8);
        Assert.False(lane.Player.IsMoving);
        Assert.Equal(z, lane.Z, 3);

        lane.World.Seconds(0.3);                     // past the three seconds
        Assert.Equal(resumes, lane.Player.IsMoving);
        Assert.Equal(resumes || steered, lane.Player.IsSteering);
        float zAfter = lane.Z;
        lane.World.Seconds(1);
        Assert.Equal(zAfter + (resumes ? 6f : 0f), lane.Z, 1);   // normalSpeed for the second, or standing
        if (!resumes) Assert.Equal(z, lane.Z, 3);
    }

    [Theory]
    [InlineData(Halt.Checkpoint)]
    [InlineData(Halt.Obstacle)]
    public void A_checkpoint_or_an_obstacle_reached_during_a_hold_outlasts_it_until_its_own_way_on(Halt halt)
    {
        using var lane = new Lane();
        PlayWorld.OpenDoor();
        lane.World.Seconds(0.5);
        lane.ShortStop();
        lane.World.Seconds(1);
        var stopper = halt == Halt.Checkpoint ? lane.Checkpoint : lane.Obstacle;
        lane.Under(stopper);
        lane.World.Step();
        float z = lane.Z;
        lane.World.Seconds(3);                       // well past the end of the hold
        Assert.False(lane.Player.IsMoving);
        Assert.Equal(z, lane.Z, 3);
        // The hold gives the steering back against an obstacle, so the character can steer clear of it.
        Assert.Equal(halt == Halt.Obstacle, lane.Player.IsSteering);
        lane.World.Stick(1f);
        lane.World.Seconds(0.5);
        Assert.Equal(halt == Halt.Obstacle ? 1.5f : 0f, lane.Player.Transform.Position.X, 1);
        lane.World.Stick(0f);

        // START after a checkpoint, leaving the obstacle's volume: the run goes on.
        if (halt == Halt.Checkpoint) PlayWorld.OpenDoor();
        else lane.Obstacle.SetActive(false);
        lane.World.Seconds(1);
        Assert.True(lane.Player.IsMoving);
        Assert.True(lane.Z > z + 5f, $"ran only to {lane.Z} from {z}");
    }

    [Fact]
    public void A_short_stop_within_a_hold_that_a_checkpoint_ended_keeps_the_character_there()
    {
        // Two fights at a checkpoint, the second after the first hold's end: neither sets the run going.
        using var lane = new Lane();
        lane.Checkpoint.SetActive(true);
        PlayWorld.OpenDoor();
        lane.World.Seconds(1.5);
        float z = lane.Z;
        lane.ShortStop();
        lane.World.Seconds(3.5);
        lane.ShortStop();
        lane.World.Seconds(3.5);
        Assert.False(lane.Player.IsMoving);
        Assert.False(lane.Player.IsSteering);
        Assert.Equal(z, lane.Z, 3);
    }
}
