using System.Numerics;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Core;
using Deadlane.Game.Enemies;
using Deadlane.Game.Player;
using Deadlane.Game.Tests.Combat;

namespace Deadlane.Game.Tests.Enemies;

/// <summary>The shipped dog's bite on a character standing at the origin: the dog is held still and its jaws brought onto the character.</summary>
[Collection("Static state")]
public class DogBiteTests
{
    private static SceneObject StillDog(EnemyScene s)
    {
        var dog = s.Spawn("Dog", new Vector3(0, 0, 20), 180f);
        dog.GetComponent<RandomMovement>()!.Enabled = false;
        s.Step(); // its start
        return dog;
    }

    /// <summary>The dog's jaws (a box 0.6 m ahead of it) over the character, a few fixed steps, and away again.</summary>
    private static void Lunge(EnemyScene s, SceneObject dog, Vector3 at)
    {
        dog.Transform.Position = at + new Vector3(0, 0, 1f);
        s.Step(6);
        dog.Transform.Position = new Vector3(0, 0, 20);
        s.Step(6);
    }

    private static Heard HealthChannels() => new Heard()
        .On("gameOver", h => PlayerHealth.gameOver += h, h => PlayerHealth.gameOver -= h)
        .On("damage", h => PlayerHealth.damage += h, h => PlayerHealth.damage -= h);

    private static Collider Jaws(SceneObject dog) => dog.Components.OfType<Collider>().Single(c => c.IsTrigger);

    [Theory]
    // A bite after the first second: two points, two pairs of damage, and the jaws stay shut.
    [InlineData(3, 1.5, new[] { "damage", "damage", "damage", "damage" }, 1, new string[0], 1)]
    // With one point left the first of the two hits kills; the second meets a health of 0.
    [InlineData(1, 1.5, new[] { "gameOver", "damage", "damage" }, 0, new string[0], 0)]
    // A bite in the first second is undone at 1 s: the same dog bites again.
    [InlineData(3, 0.5, new[] { "damage", "damage", "damage", "damage" }, 1, new[] { "gameOver", "damage", "damage" }, 0)]
    public void A_dogs_bite_costs_two_points_and_shuts_its_jaws_for_good_unless_it_came_in_the_first_second(
        int health, double biteAt, string[] first, int healthAfter, string[] second, int healthAtEnd)
    {
        using var s = new EnemyScene(player: Vector3.Zero);
        var dog = StillDog(s);
        PlayerHealth.playerHealth = health;
        using var heard = HealthChannels();

        s.Seconds(biteAt);
        Lunge(s, dog, Vector3.Zero);
        Assert.Equal(first, heard.Order);
        Assert.Equal(healthAfter, PlayerHealth.playerHealth);
        Assert.Equal(healthAfter == 0, PlayerHealth.playerDead);

        s.Seconds(2);
        Assert.Equal(second.Length > 0, Jaws(dog).Enabled);
        heard.Clear();
        Lunge(s, dog, Vector3.Zero);
        Assert.Equal(second, heard.Order);
        Assert.Equal(healthAtEnd, PlayerHealth.playerHealth);
    }

    [Fact]
    public void A_player_part_without_health_is_not_bitten_and_the_jaws_stay_open_for_the_character()
    {
        using var s = new EnemyScene(player: Vector3.Zero);
        var dog = StillDog(s);
        // Something tagged "Player" that carries no health: a sensing volume under a character, say.
        var part = new SceneObject("Sensor") { Tag = GameTags.Player, Layer = GameLayers.Player };
        part.AddComponent<BoxCollider>().Size = Vector3.One;
        part.AddComponent<Rigidbody>().IsKinematic = true;
        var sensor = s.W.Runtime.Instantiate(part, new Vector3(0, 0.5f, -10), Quaternion.Identity);
        using var heard = HealthChannels();
        s.Seconds(1.5);

        Lunge(s, dog, sensor.Transform.Position);
        Assert.Empty(heard.Order);
        Assert.True(Jaws(dog).Enabled);
        Assert.Equal(3, PlayerHealth.playerHealth);

        Lunge(s, dog, Vector3.Zero);
        Assert.Equal(4, heard["damage"]);
        Assert.Equal(1, PlayerHealth.playerHealth);
    }

    [Fact]
    public void A_dead_dog_does_not_bite()
    {
        using var s = new EnemyScene(player: Vector3.Zero);
        var dog = StillDog(s);
        dog.GetComponent<EnemyDeathManager>()!.enemyDeath = true;
        using var heard = HealthChannels();
        s.Seconds(1.5);
        Lunge(s, dog, Vector3.Zero);
        Assert.Empty(heard.Order);
        Assert.Equal(3, PlayerHealth.playerHealth);
        Assert.True(Jaws(dog).Enabled);
    }
}
