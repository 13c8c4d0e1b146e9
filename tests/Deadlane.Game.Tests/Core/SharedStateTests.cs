using System.Reflection;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Storage;
using Deadlane.Game.Core;
using Deadlane.Game.Tests.Headless;
using Deadlane.Hosting;

namespace Deadlane.Game.Tests.Core;

[Collection("Static state")]
public class SharedStateTests
{
    [Fact]
    public void ResetEquipClearsTheFourEquipmentFlagsOnlyAndReportsTrue()
    {
        GameBools.gameLoaded = GameBools.pistolActive = GameBools.knifeActive = GameBools.grenadeActive = GameBools.shieldActive = true;
        try
        {
            Assert.True(GameBools.ResetEquip());
            Assert.Equal((true, false, false, false, false),
                (GameBools.gameLoaded, GameBools.pistolActive, GameBools.knifeActive, GameBools.grenadeActive, GameBools.shieldActive));
        }
        finally { GameBools.gameLoaded = false; }
    }

    [Fact]
    public void FlagsStartFalseAndSurviveASceneReload()
    {
        foreach (var f in typeof(GameBools).GetFields(BindingFlags.Public | BindingFlags.Static))
            Assert.False((bool)f.GetValue(null)!, $"{f.Name} should be false when nothing has set it");

        using var host = GameHost.Create(new HostSettings { AssetsFolder = HeadlessRun.AssetsFolder, Store = new InMemoryKeyValueStore() });
        Assert.True(host.Runtime.Scenes.LoadNow("Demo"));
        GameBools.pistolActive = true;
        try
        {
            host.Runtime.Scenes.LoadScene(host.Runtime.Scenes.ActiveSceneIndex);
            host.Runtime.Step(GameHost.HeadlessFrame);
            Assert.Equal(2, host.Runtime.Scenes.LoadCount);
            Assert.True(GameBools.pistolActive);
        }
        finally { GameBools.ResetEquip(); }
    }

    /// <summary>
    /// Every component of an unloaded scene is deactivated first, so no handler of it may stay on any
    /// game channel. Walks every scene of the build and every static event of the game.
    /// </summary>
    [Fact]
    public void NoHandlerOfAnUnloadedSceneStaysOnAnyGameChannel()
    {
        using var host = GameHost.Create(new HostSettings { AssetsFolder = HeadlessRun.AssetsFolder, Store = new InMemoryKeyValueStore() });
        var channels = typeof(GameBools).Assembly.GetTypes()
            .SelectMany(t => t.GetEvents(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)
                .Select(e => t.GetField(e.Name, BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.Static)!)
                .Where(f => f is not null))
            .ToList();
        Assert.NotEmpty(channels);
        foreach (var entry in host.Content.BuildList.Entries)
        {
            Assert.True(host.Runtime.Scenes.LoadNow(entry.Name), host.Runtime.Scenes.LastError);
            for (int i = 0; i < 30; i++) host.Runtime.Step(GameHost.HeadlessFrame);
            host.Runtime.Scenes.LoadBuilt(new Scene("Empty"));
            host.Runtime.Step(GameHost.HeadlessFrame);
            foreach (var field in channels)
                Assert.True(field.GetValue(null) is null, $"{field.DeclaringType!.Name}.{field.Name} still has handlers after '{entry.Name}' was unloaded");
        }
    }
}
