/*
 * Runs the character's enemy detector in a stepped world and checks it by the channels it raises,
 * its rotations, its ray length and its ammunition count. Each test makes a CombatWorld, spawns
 * the character and what stands around it, then lets a Heard record the channels while frames are
 * stepped. The flags that steer the detector are static, so the tests share one xUnit collection
 * and do not run in parallel with each other. The order of setup matters: the character's first
 * frame clears the run and bite flags, so a test sets those only after a first step. Disposing the
 * world fails the test if an error was logged.
 */
using System.Numerics;
using Deadlane.Engine.Mathematics;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Game.Combat;
using Deadlane.Game.Core;
using Deadlane.Game.Enemies;
using Deadlane.Game.Player;

namespace Deadlane.Game.Tests.Combat;

/// <summary>The character's detector with the shipped character and zombie templates: what it aims at, when it attacks, when it turns.</summary>
[Collection("Static state")]
public class EnemyDetectorTests
{
    // The zombie's root stands at the given distance from the character's root; the capsule's front is 0.3 nearer.
    [Theory]
    [InlineData(4.99f, false, true, false)]
    [InlineData(4.99f, true, true, false)]
    [InlineData(5f, false, false, false)]
    [InlineData(5f, true, false, false)]
    [InlineData(5.01f, false, false, false)]
    [InlineData(5.01f, true, false, false)]
    [InlineData(9f, false, false, false)]
    [InlineData(9f, true, false, false)]
    [InlineData(9.01f, false, false, false)]
    [InlineData(9.01f, true, false, true)]
    [InlineData(9.99f, false, false, false)]
    [InlineData(9.99f, true, false, true)]
    [InlineData(10f, false, false, false)]
    [InlineData(10f, true, false, false)]
    public void Melee_and_shot_start_only_strictly_inside_their_bands(float distance, bool pistol, bool melee, bool shot)
    {
        // Both using declarations end in reverse order, so the listener leaves the static channels
        // before the world is disposed.
        using var c = new CombatWorld();
        GameBools.pistolActive = pistol;
        c.Character();
        c.Zombie(new Vector3(0, 0, distance));
        using var heard = Heard.Detector();
        c.Step();
        // One frame has run, so the filtered list must hold exactly one entry: the zombie is
        // reported at every distance in the table, even at 10, because its capsule front is then
        // only 9.7 away.
        Assert.Equal(new[] { "targetFound" }, heard.Order.Where(n => n == "targetFound"));  // held from the first frame
        c.Step(20);
        // The count covers 21 frames, and a 1 also demands that no second attack starts within
        // them. At 4.99 the melee starts with or without the pistol, at 5 neither attack does, and
        // the shot needs both the pistol and a distance between 9 and 10, limits excluded.
        Assert.Equal(melee ? 1 : 0, heard["meleeAnim"]);
        Assert.Equal(shot ? 1 : 0, heard["gunAnim"]);
    }

    [Theory]
    [InlineData(2f, true, 0)]     // the wall hides the zombie behind it
    [InlineData(6f, true, 1)]     // the zombie stands in front of the wall: it is fought
    [InlineData(3f, false, 0)]    // a wall alone: nothing found and nothing lost
    public void An_obstacle_blocks_only_what_stands_behind_it(float wallAt, bool zombie, int melees)
    {
        using var c = new CombatWorld();
        c.Character();
        c.Wall(wallAt);
        // With the zombie at 4 its front is at about 3.7. The wall at 2 has its near face at 1.9
        // and is met first, while the wall at 6 begins at 5.9, behind the zombie.
        if (zombie) c.Zombie(new Vector3(0, 0, 4));
        using var heard = Heard.Detector();
        c.Step(20);
        Assert.Equal(melees, heard["meleeAnim"]);
        // A found target is announced again in every frame, hence 20 raises in 20 frames, whereas
        // the melee above is raised once. The last check separates a blocked ray from an empty
        // one, which would raise targetLost.
        Assert.Equal(melees == 1 ? 20 : 0, heard["targetFound"]);
        Assert.Equal(0, heard["targetLost"]);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]   // a wall fills the ray: the figure keeps the way it faces
    [InlineData(false, true, false)]   // held by a bite: the figure keeps facing the biter
    public void With_nothing_ahead_the_figure_and_the_heading_turn_back_to_the_start(bool wall, bool bitten, bool turnsBack)
    {
        using var c = new CombatWorld();
        var detector = c.Character();
        // The first frame runs before anything is turned, so the start heading is taken from the
        // unturned character. The bite flag also has to wait for it, since the character's start
        // would clear it.
        c.Step();
        if (wall) c.Wall(3f);
        PlayerMove.isBitten = bitten;
        var turned = MathX.Euler(0, 20, 0);
        // The root carries the heading and playerBody the visible figure. Both are set 20 degrees
        // off, because each has to find its own way back.
        detector.Transform.Rotation = turned;
        detector.playerBody!.Rotation = turned;
        using var heard = Heard.Detector();
        c.Step(60);
        float root = MathX.Angle(detector.Transform.Rotation, Quaternion.Identity);
        float body = MathX.Angle(detector.playerBody.Rotation, Quaternion.Identity);
        if (turnsBack)
        {
            Assert.InRange(root, 0f, 1f);
            Assert.InRange(body, 0f, 1f);
        }
        else
        {
            // Neither rotation may have moved in 60 frames, so the angle is still 20 to two
            // decimals.
            Assert.Equal(20f, root, 2);
            Assert.Equal(20f, body, 2);
        }
        // The bitten row still expects 60 raises: the bite stops the turning back, not the report
        // of an empty ray. Only the wall silences that report.
        Assert.Equal(wall ? 0 : 60, heard["targetLost"]);
    }

    [Theory]
    [InlineData(true, false, 4f, false, 0, 0)]
    [InlineData(true, false, 9.5f, true, 0, 0)]
    [InlineData(false, true, 4f, false, 0, 0)]
    [InlineData(false, true, 9.5f, true, 0, 1)]   // a bite does not hold the pistol
    [InlineData(false, false, 9.5f, true, 0, 1)]
    public void Running_stops_every_attack_and_a_bite_stops_the_melee(bool running, bool bitten, float distance, bool pistol, int melees, int shots)
    {
        using var c = new CombatWorld();
        c.Character();
        c.Step();   // the character's start clears the run's flags
        PlayerMove.isRuning = running;
        PlayerMove.isBitten = bitten;
        GameBools.pistolActive = pistol;
        c.Zombie(new Vector3(0, 0, distance));
        using var heard = Heard.Detector();
        // 0.8 seconds leave time for one shot to start and be counted. The distances pick the
        // attack: 4 lies within melee reach, and 9.5 lies in the pistol's band.
        c.Seconds(0.8);
        // The target has to be found in every row, otherwise a count of zero attacks could simply
        // mean that the ray met nothing.
        Assert.True(heard["targetFound"] > 0);
        Assert.Equal(melees, heard["meleeAnim"]);
        Assert.Equal(shots, heard["gunAnim"]);
    }

    [Fact]
    public void While_running_the_character_still_turns_to_its_target_but_does_not_attack()
    {
        using var c = new CombatWorld();
        var detector = c.Character();
        c.Step();
        PlayerMove.isRuning = true;
        // An offset of 0.2 at a distance of 4 is an angle of about 2.9 degrees: enough to measure
        // a turn, yet small enough for the ray to meet the zombie from the first heading.
        var zombie = c.Zombie(new Vector3(0.2f, 0, 4));
        using var heard = Heard.Detector();
        c.Step(60);
        var toZombie = Vector3.Normalize(zombie.Transform.Position - detector.Transform.Position);
        Assert.True(MathX.Angle(toZombie, Vector3.UnitZ) > 2.5f);   // the fixture: the zombie is off the start direction
        Assert.InRange(MathX.Angle(detector.playerBody!.Forward, toZombie), 0f, 0.2f);
        Assert.Equal(0, heard["meleeAnim"]);
    }

    [Theory]
    [InlineData(4f)]
    [InlineData(9.5f)]
    public void A_dead_enemy_on_the_ray_is_found_every_frame_but_neither_fought_nor_faced(float distance)
    {
        using var c = new CombatWorld();
        // With both weapons active, each distance would bring an attack on a living enemy: the
        // melee at 4 and the shot at 9.5. Only the death flag can then explain the silence.
        GameBools.pistolActive = GameBools.knifeActive = true;
        var detector = c.Character();
        // Off the start direction, so that a turn toward it would show.
        var corpse = c.Zombie(new Vector3(0.2f, 0, distance));
        // Only the flag is set, without the death itself, so the body stays upright where the ray
        // can meet it.
        corpse.GetComponent<EnemyDeathManager>()!.enemyDeath = true;
        using var heard = Heard.Detector().Dies(corpse);
        c.Step(60);
        // The whole list is compared, so a single raise of any other recorded channel, the
        // corpse's own death cry included, would fail here.
        Assert.Equal(Enumerable.Repeat("targetFound", 60), heard.Order);
        Assert.Equal(Quaternion.Identity, detector.playerBody!.Rotation);
        Assert.Equal(5, detector.ammoCount);
        Assert.False(corpse.IsRagdoll);
    }

    [Fact]
    public void The_ray_reaches_only_as_far_as_the_held_target()
    {
        using var c = new CombatWorld();
        var detector = c.Character();
        var zombie = c.Zombie(new Vector3(0, 0, 7));
        using var heard = Heard.Detector();
        // Runs one frame and returns the channels raised in it, joined by commas. A frame that
        // raised both found and lost would give a longer string and fail the comparison.
        string Frame()
        {
            heard.Clear();
            c.Step();
            return string.Join(",", heard.Order);
        }

        Assert.Equal("targetFound", Frame());
        Assert.Equal(EnemyDetector.hit.Distance, detector.rayLength);
        // The ray meets the capsule's front at the feet, about its radius short of its centre.
        Assert.Equal(6.7f, detector.rayLength, 1);

        zombie.Transform.Position = new Vector3(0, 0, 6);       // nearer: still held, the ray shortens
        Assert.Equal("targetFound", Frame());
        Assert.Equal(5.7f, detector.rayLength, 1);

        zombie.Transform.Position = new Vector3(0, 0, 8);       // beyond the held length: lost for one frame
        Assert.Equal("targetLost", Frame());
        // The miss puts the ray back to its full length. Without that, a ray of 5.7 could not
        // reach the capsule front at 7.7 in the next frame.
        Assert.Equal(detector.gunDistMax, detector.rayLength);
        Assert.Equal("targetFound", Frame());
        Assert.Equal(7.7f, detector.rayLength, 1);
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(4, 5)]
    [InlineData(5, 5)]
    [InlineData(7, 7)]
    public void Every_touch_of_an_ammo_pickup_refills_a_low_count(int before, int after)
    {
        using var c = new CombatWorld();
        var detector = c.Character();
        // The pickup waits at x = 6 and the zombie stands at x = -6, both well off the character
        // and its ray along +Z, so a refill can only come from moving the pickup.
        var pickup = AmmoPickup(c, new Vector3(6, 1, 0));
        c.Zombie(new Vector3(-6, 0, 0));
        c.Step();
        using var heard = Heard.Detector();
        detector.ammoCount = before;
        pickup.Transform.Position = new Vector3(-6, 1, 0);   // a zombie in the pickup refills nothing
        c.Step(2);
        Assert.Equal(0, heard["relodingAmmo"]);
        // The second round shows that the pickup is not used up. It is moved away in between so
        // that the next contact counts as a new entry.
        for (int touch = 1; touch <= 2; touch++)
        {
            // The count is set back for each touch, because the first one may already have raised
            // it. A count below 5 is lifted to 5, not increased by 5, and 7 stays 7.
            detector.ammoCount = before;
            pickup.Transform.Position = new Vector3(0, 1, 0);
            c.Step(2);
            Assert.Equal(touch, heard["relodingAmmo"]);
            Assert.Equal(after, detector.ammoCount);
            pickup.Transform.Position = new Vector3(6, 1, 0);
            c.Step(2);
        }
    }

    /// <summary>
    /// Builds a pickup from a trigger box one unit wide on the trigger layer and returns its Ammo
    /// component, through whose transform a test can move it onto the character.
    /// </summary>
    internal static Ammo AmmoPickup(CombatWorld c, Vector3 at)
    {
        var obj = c.W.Add("AmmoBox", at, layer: GameLayers.Trigger);
        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = Vector3.One;
        return obj.AddComponent<Ammo>();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Game_over_or_the_characters_death_switches_the_detector_off(bool byGameOver)
    {
        using var c = new CombatWorld();
        var detector = c.Character();
        c.Step();
        // The two cases reach the detector differently: the first through an event that it must be
        // subscribed to, the second through a static flag that it has to read for itself while
        // frames run.
        if (byGameOver) CombatWorld.Raise(typeof(PlayerHealth), nameof(PlayerHealth.gameOver));
        else PlayerHealth.playerDead = true;
        c.Zombie(new Vector3(0, 0, 4));
        using var heard = Heard.Detector();
        c.Step(20);
        Assert.False(detector.Enabled);
        // A zombie at 4 would be found and fought at once, so the empty list means the detector
        // stopped before its ray reported anything, even in the first frame after the change.
        Assert.Empty(heard.Order);
    }
}
