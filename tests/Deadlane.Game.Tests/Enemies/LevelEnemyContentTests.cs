using Deadlane.Engine.Animation;
using Deadlane.Engine.Audio;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.Rendering;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Storage;
using Deadlane.Game.Art;
using Deadlane.Game.Combat;
using Deadlane.Game.Core;
using Deadlane.Game.Enemies;
using Deadlane.Game.Inventory;
using Deadlane.Game.Tests.Headless;
using Deadlane.Game.Tests.Play;
using Deadlane.Game.World;
using Deadlane.Hosting;

namespace Deadlane.Game.Tests.Enemies;

/// <summary>What every shipped level gives its enemies, body bags and pickups, as loaded from the files.</summary>
[Collection("Static state")]
public class LevelEnemyContentTests
{
    private const float RoadHalfWidth = PropMeshes.RoadWidth / 2;

    [Theory]
    [InlineData("Level1")]
    [InlineData("Level2")]
    [InlineData("Level3")]
    public void Every_level_has_biting_dogs_a_caged_dog_groaning_zombies_a_body_bag_hidden_models_and_spinning_pickups(string level)
    {
        PlayWorld.ResetSharedState();
        using var host = GameHost.Create(new HostSettings { AssetsFolder = HeadlessRun.AssetsFolder, Store = new InMemoryKeyValueStore() });
        try
        {
            Assert.True(host.Runtime.Scenes.LoadNow(level), host.Runtime.Scenes.LastError);
            var scene = host.Runtime.Scenes.ActiveScene!;

            // Every enemy model hides its parts out of view, and is seen by a renderer of its own that stays on.
            foreach (var enemy in scene.FindObjectsOfType<EnemyDeathManager>())
            {
                Assert.NotNull(enemy.GetComponent<RenderManager>());
                Assert.NotNull(enemy.GetComponent<MeshRenderer>()?.CullingBox);
            }

            // Dogs bite with their own dead flag; the caged ones stand beside the road, and neither bite nor get fought.
            var dogs = scene.FindObjectsOfType<DogAttack>();
            Assert.NotEmpty(dogs);
            Assert.All(dogs, d => Assert.Same(d.GetComponent<EnemyDeathManager>(), d.isDead));
            var caged = scene.FindObjectsOfType<DogBark>().Where(b => b.inCage).ToArray();
            Assert.NotEmpty(caged);
            foreach (var dog in caged)
            {
                Assert.True(MathF.Abs(dog.Transform.Position.X) > RoadHalfWidth, $"{dog.Name} stands in the road");
                Assert.False(dog.GetComponent<DogAttack>()!.Enabled);
                Assert.NotEqual(GameLayers.Enemy, dog.SceneObject.Layer);
                Assert.True(Reaches(dog.SceneObject, 0f), $"{dog.Name} cannot hear the character on the centre line");
                Assert.Same(dog.GetComponent<AudioSource>(), dog.audioSource);
            }

            // Every zombie groans at a pause for play, not a wall of noise, on its own voice.
            var zombies = scene.FindObjectsOfType<Zombie>();
            Assert.NotEmpty(zombies);
            foreach (var zombie in zombies)
            {
                var voice = zombie.GetComponent<ZombieVoice>();
                Assert.NotNull(voice);
                Assert.InRange(voice.timeMin, 3f, 6f);
                Assert.InRange(voice.timeMax, voice.timeMin + 2f, 12f);
                Assert.InRange(voice.vol, 0.2f, 0.8f);
                Assert.InRange(voice.pitch, 0.85f, 1.15f);
                Assert.Same(zombie.GetComponent<AudioSource>(), voice.audioSource);
                Assert.Same(zombie.GetComponent<RagDollManager>(), voice.ragDollManager);
                Assert.Same(zombie.GetComponent<EnemyDeathManager>(), voice.enemyDeathManager);
            }

            // A body bag lies on the pavement and rises for the character on the centre line.
            var bags = scene.FindObjectsOfType<BodyBag>();
            Assert.NotEmpty(bags);
            foreach (var bag in bags)
            {
                Assert.True(MathF.Abs(bag.Transform.Position.X) > RoadHalfWidth, $"{bag.Name} lies in the road");
                Assert.Equal("BodyBag", bag.animator!.ControllerName);
                Assert.True(Reaches(bag.SceneObject, 0f), $"{bag.Name} cannot feel the character on the centre line");
            }

            // Ammo boxes and supply cases spin an icon of their own.
            var pickups = scene.FindObjectsOfType<Ammo>().Select(a => a.SceneObject)
                .Concat(scene.FindObjectsOfType<UnlockItem>().Select(u => u.SceneObject)).ToArray();
            Assert.True(pickups.Length >= 3);
            foreach (var pickup in pickups)
            {
                var icon = pickup.GetComponent<AnimateObject>()?.icon;
                Assert.NotNull(icon);
                Assert.Same(pickup.Transform, icon.Transform.Parent);
                Assert.NotNull(icon.GetComponent<MeshRenderer>());
            }
        }
        finally
        {
            host.Runtime.Scenes.LoadBuilt(new Scene("Empty"));
            host.Runtime.Step(GameHost.HeadlessFrame);
            PlayWorld.ResetSharedState();
        }
    }

    /// <summary>Whether the object's trigger volume spans the world x <paramref name="x"/> (within the character's radius of it).</summary>
    private static bool Reaches(SceneObject o, float x)
    {
        var box = o.Components.OfType<BoxCollider>().Single(c => c.IsTrigger);
        var world = new Bounds(box.Center, box.Size / 2).Transformed(o.Transform.LocalToWorld);
        return world.Min.X < x - 0.35f && world.Max.X > x + 0.35f;
    }
}
