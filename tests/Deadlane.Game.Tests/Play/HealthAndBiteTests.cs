/*
 * Checks what damage and zombie bites do to the player's health, equipment and freedom to move.
 * The health tests call TakeDamage or MineDamage directly and compare the events that Listen
 * recorded, in order. The bite tests place a zombie with AddZombie, start the world and step it
 * until the reach trigger meets the player, then read PlayerMove.isBitten and
 * PlayerHealth.playerHealth. Those values and the events are static, so handlers added by a test
 * must be removed before the next one, and the class runs in the "Static state" collection.
 */
using System.Numerics;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Core;
using Deadlane.Game.Enemies;
using Deadlane.Game.Player;

namespace Deadlane.Game.Tests.Play;

[Collection("Static state")]
public class HealthAndBiteTests
{
    /// <summary>
    /// Each entry holds the health as it was when the event fired, so comparing the list checks
    /// both the order of events and what a handler sees at that moment. No reference to the lambdas
    /// is kept, so they cannot be removed one by one and callers must finish with Unlisten.
    /// </summary>
    private static List<string> Listen()
    {
        var heard = new List<string>();
        PlayerHealth.gameOver += () => heard.Add($"gameOver health={PlayerHealth.playerHealth} dead={PlayerHealth.playerDead}");
        PlayerHealth.damage += () => heard.Add($"damage health={PlayerHealth.playerHealth}");
        return heard;
    }

    private static void Unlisten()
    {
        // The test's own lambdas are the only handlers outside components; dropping every handler is safe once the scene is gone.
        typeof(PlayerHealth).GetField(nameof(PlayerHealth.gameOver), System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!.SetValue(null, null);
        // Only the declaring type may assign an event, so the backing field is cleared by
        // reflection, as above.
        typeof(PlayerHealth).GetField(nameof(PlayerHealth.damage), System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!.SetValue(null, null);
    }

    [Fact]
    public void Three_bites_then_one_after_death()
    {
        using var w = new PlayWorld();
        var health = w.Player(Vector3.Zero).GetComponent<PlayerHealth>()!;
        w.Start();
        w.Step();
        var heard = Listen();
        try
        {
            for (int i = 0; i < 4; i++) health.TakeDamage();
        }
        finally { w.Dispose(); Unlisten(); }
        // Health starts at 3. The first two bites lower it to 2 and then 1, with damage raised
        // twice each time. The third reaches 0 and raises gameOver before damage, while playerDead
        // is still false. The fourth neither takes health below 0 nor raises gameOver again.
        Assert.Equal(new[]
        {
            "damage health=2", "damage health=2",
            "damage health=1", "damage health=1",
            "gameOver health=0 dead=False", "damage health=0",
            "damage health=0",
        }, heard);
    }

    [Fact]
    public void Mine_at_full_health_clears_the_equipment_after_game_over_and_a_mine_after_death_only_hurts()
    {
        using var w = new PlayWorld();
        var health = w.Player(Vector3.Zero).GetComponent<PlayerHealth>()!;
        w.Start();
        w.Step();
        var heard = Listen();
        try
        {
            GameBools.pistolActive = GameBools.shieldActive = true;
            // Added after the handlers from Listen, so its entry follows theirs. It finds the
            // pistol still active, which shows that the equipment is cleared only once the
            // gameOver handlers have run.
            PlayerHealth.gameOver += () => heard.Add($"equipped during gameOver={GameBools.pistolActive}");
            health.MineDamage();
            Assert.False(GameBools.pistolActive || GameBools.shieldActive);
            // Set again after death so that the second mine would visibly clear it if the
            // equipment were still being reset.
            GameBools.knifeActive = true;
            health.MineDamage();
            Assert.True(GameBools.knifeActive);
        }
        finally { w.Dispose(); Unlisten(); }
        Assert.Equal(new[] { "gameOver health=0 dead=False", "equipped during gameOver=True", "damage health=0", "damage health=0" }, heard);
    }

    /// <summary>
    /// Builds a zombie with both pauses in seconds; call it before the world starts, so that its
    /// references and pauses are set when it first runs.
    /// </summary>
    private static Zombie AddZombie(PlayWorld w, Vector3 at, float pauseRot, float pauseAfterAtc)
    {
        var obj = w.Add("Zombie", at, GameTags.Enemy, GameLayers.Enemy);
        // As in the zombie template: the reach sits on the trigger layer, which meets the player's
        // (the enemy layer itself ignores the player, so that the character runs through bodies).
        var reachObject = new SceneObject("Reach") { Layer = GameLayers.Trigger };
        reachObject.Transform.SetParent(obj.Transform, keepWorld: false);
        obj.AddComponent<Rigidbody>().IsKinematic = true; // the reach belongs to the zombie's body, so the zombie hears it
        var reach = reachObject.AddComponent<BoxCollider>();
        reach.IsTrigger = true;
        // The box reaches one unit to each side and, with its centre raised by one, from the feet
        // to a height of 2. A zombie at Z = 4 therefore reaches to Z = 3, and a player placed at Z
        // = 3.5 is inside from the start.
        reach.Size = new Vector3(2, 2, 2);
        reach.Center = new Vector3(0, 1, 0);
        var head = new SceneObject("Head");
        head.Transform.SetParent(obj.Transform, keepWorld: false);
        head.Transform.LocalPosition = new Vector3(0, 1.7f, 0);
        var zombie = obj.AddComponent<Zombie>();
        zombie.pointOfView = head;
        zombie.deathManager = obj.AddComponent<EnemyDeathManager>();
        zombie.enemyAnimations = obj.AddComponent<EnemyAnimations>();
        zombie.pauseRot = pauseRot;
        zombie.pauseAfterAtc = pauseAfterAtc;
        return zombie;
    }

    [Fact]
    public void A_bite_holds_the_player_for_pauseRot_plus_pauseAfterAtc_and_costs_one_point()
    {
        using var w = new PlayWorld();
        var player = w.Player(Vector3.Zero);
        var zombie = AddZombie(w, new Vector3(0, 0, 4), pauseRot: 0.5f, pauseAfterAtc: 1f);
        w.Start();
        PlayWorld.OpenDoor();
        int bites = 0;
        // Kept in a variable so that the same delegate can be removed in the finally block.
        Action count = () => bites++;
        Zombie.zombieAttack += count;
        try
        {
            // The step limit turns a run that never makes contact into a failed assertion instead
            // of an endless loop.
            for (int i = 0; i < 240 && !PlayerMove.isBitten; i++) w.Step();
            Assert.True(PlayerMove.isBitten, "the run never reached the zombie");
            float heldFrom = (float)w.Runtime.Time.Time;
            var heldAt = player.Transform.Position;
            for (int i = 0; i < 600 && PlayerMove.isBitten; i++) w.Step();
            float held = (float)w.Runtime.Time.Time - heldFrom;
            // 0.5 s of pauseRot plus 1 s of pauseAfterAtc make 1.5 s; the margin of 0.05 s allows
            // for whole frames at either end.
            Assert.InRange(held, 1.45f, 1.55f);
            Assert.Equal(1, bites);
            Assert.Equal(2, PlayerHealth.playerHealth);
            Assert.True(zombie.bite);
            Assert.Equal(heldAt.Z, player.Transform.Position.Z, 1);
            // Zombie and player face each other: the zombie (which faced +Z) turned round toward the player.
            Assert.True(zombie.Transform.Forward.Z < -0.9f, $"zombie faces {zombie.Transform.Forward}");
            Assert.True(player.Transform.Forward.Z > 0.9f);
        }
        finally { Zombie.zombieAttack -= count; }
    }

    [Fact]
    public void On_a_speed_track_the_zombie_holds_but_does_not_bite()
    {
        using var w = new PlayWorld();
        w.Player(new Vector3(0, 0, 3.5f));
        var zombie = AddZombie(w, new Vector3(0, 0, 4), pauseRot: 0.2f, pauseAfterAtc: 0.3f);
        w.Start();
        w.Step();
        // Set directly, without a SpeedTrack in the scene, so the test depends only on how the
        // zombie reads the flag.
        PlayerMove.isRuning = true;
        w.Step(3);
        Assert.True(PlayerMove.isBitten);
        // The hold lasts 0.2 + 0.3 = 0.5 s, so one second is enough for the release and for any
        // bite to have shown in the health.
        w.Seconds(1);
        Assert.False(PlayerMove.isBitten);
        Assert.False(zombie.bite);
        Assert.Equal(3, PlayerHealth.playerHealth);
    }

    [Fact]
    public void Two_zombies_biting_at_once_cost_two_points()
    {
        using var w = new PlayWorld();
        w.Player(new Vector3(0, 0, 3.5f));
        // The two reach boxes overlap at X = 0, so both hold the player. With pauseRot at 0 both
        // bites land within the three steps, 3 - 2 = 1, so a player already held can still be
        // bitten by another zombie.
        AddZombie(w, new Vector3(0.5f, 0, 4), 0f, 0.5f);
        AddZombie(w, new Vector3(-0.5f, 0, 4), 0f, 0.5f);
        w.Start();
        w.Step(3);
        Assert.Equal(1, PlayerHealth.playerHealth);
    }

    [Fact]
    public void A_zombie_removed_mid_bite_still_releases_the_player()
    {
        using var w = new PlayWorld();
        w.Player(new Vector3(0, 0, 3.5f));
        var zombie = AddZombie(w, new Vector3(0, 0, 4), pauseRot: 1f, pauseAfterAtc: 1f);
        w.Start();
        w.Step(3);
        Assert.True(PlayerMove.isBitten);
        // Removed during the one second of pauseRot, before the bite has cost anything, hence the
        // full health below. The hold must end with the zombie, or nothing would be left to
        // release the player.
        w.Runtime.Destroy(zombie.SceneObject);
        w.Step();
        Assert.False(PlayerMove.isBitten);
        Assert.Equal(3, PlayerHealth.playerHealth);
    }

    [Fact]
    public void A_dead_zombie_starts_no_bite()
    {
        using var w = new PlayWorld();
        w.Player(new Vector3(0, 0, 3.5f));
        var zombie = AddZombie(w, new Vector3(0, 0, 4), 0f, 0.5f);
        // Marked dead before the start, so it is dead at first contact. A living zombie with the
        // same zero pauseRot bites within three steps, so five are enough to show that none comes.
        zombie.deathManager!.enemyDeath = true;
        w.Start();
        w.Step(5);
        Assert.False(PlayerMove.isBitten);
        Assert.Equal(3, PlayerHealth.playerHealth);
    }
}
