using Deadlane.Engine.Ads;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Storage;
using Deadlane.Game.Tests.Headless;
using Deadlane.Hosting;

namespace Deadlane.Game.Tests.Play;

/// <summary>
/// The shipped scenes played with START pressed (the character runs its road, speed tracks, checkpoints, doors
/// and enemies doing what they do), the physics world looking at every trigger pair again after each step: the
/// pairs its own pass keeps, looking only around what moved or changed, are the pairs a pass over every trigger
/// finds, so every entry and exit goes out at the step it did when every pair was looked at.
/// </summary>
[Collection("Static state")]
public class TriggerPairCheckTests
{
    [Theory]
    [InlineData("Level1", 0UL)]
    [InlineData("Level1", 3UL)]
    [InlineData("Level2", 0UL)]
    [InlineData("Level3", 0UL)]
    [InlineData("PhysicsDemo", 0UL)]
    public void The_pairs_found_around_what_moved_are_the_pairs_of_a_pass_over_every_trigger(string scene, ulong seed)
    {
        PlayWorld.ResetSharedState();
        using var host = GameHost.Create(new HostSettings
        {
            AssetsFolder = HeadlessRun.AssetsFolder, Store = new InMemoryKeyValueStore(), Seed = seed,
            Ads = new AdSettings { AdvertsOff = true },
        });
        try
        {
            Assert.True(host.Runtime.Scenes.LoadNow(scene), host.Runtime.Scenes.LastError);
            var physics = PhysicsWorld.Of(host.Runtime);
            physics.CheckTriggerPairsEveryStep();
            for (int f = 0; f < 60 * 25; f++)
            {
                host.Runtime.Step(GameHost.HeadlessFrame);
                // START whenever the run stands on a screen that offers it.
                if (f % 120 == 30 && host.Runtime.Scenes.ActiveScene?.FindByName("StartButton") is { } start) host.ScriptPointer.Click(start);
            }
            var (checkedPairs, disagreements) = physics.TriggerPairCheck;
            Assert.True(checkedPairs > 0, "no trigger pair touched in the run");
            Assert.Equal(0L, disagreements);
        }
        finally
        {
            host.Runtime.Scenes.LoadBuilt(new Deadlane.Engine.SceneModel.Scene("Empty"));
            host.Runtime.Step(GameHost.HeadlessFrame);
            PlayWorld.ResetSharedState();
        }
    }
}
