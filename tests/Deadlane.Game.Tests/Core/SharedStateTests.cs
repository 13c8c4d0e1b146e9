using System.Reflection;
using Deadlane.Engine.Core;
using Deadlane.Engine.Input;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Storage;
using Deadlane.Game.Combat;
using Deadlane.Game.Core;
using Deadlane.Game.Enemies;
using Deadlane.Game.Flow;
using Deadlane.Game.Inventory;
using Deadlane.Game.Tests.Headless;
using Deadlane.Hosting;

namespace Deadlane.Game.Tests.Core;

[Collection("Static state")]
public class SharedStateTests
{
    [Fact]
    public void ResetEquip_clears_the_four_equipment_flags_only_and_reports_true()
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
    public void Flags_start_false_and_survive_a_scene_reload()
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
    /// A host makes its runtime current for the game's static entry points (a player input made without a system,
    /// NavMesh) and lets go of it when disposed, so the next host of the process never reaches a finished run; the
    /// player's movement reads its own runtime's devices whether or not its runtime is the current one.
    /// </summary>
    [Fact]
    public void A_host_is_the_current_runtime_until_disposed_and_its_players_actions_use_its_own_input()
    {
        GameRuntime first;
        using (var host = GameHost.Create(new HostSettings { AssetsFolder = HeadlessRun.AssetsFolder, Store = new InMemoryKeyValueStore() }))
        {
            first = host.Runtime;
            Assert.Same(first, GameRuntime.Current);
            Assert.Same(host.Input, InputSystem.Current);
        }
        Assert.Null(GameRuntime.Current);
        Assert.Null(InputSystem.Current);

        using var a = GameHost.Create(new HostSettings { AssetsFolder = HeadlessRun.AssetsFolder, Store = new InMemoryKeyValueStore() });
        using var b = GameHost.Create(new HostSettings { AssetsFolder = HeadlessRun.AssetsFolder, Store = new InMemoryKeyValueStore() });
        Assert.Same(b.Runtime, GameRuntime.Current);
        Assert.True(a.Runtime.Scenes.LoadNow("Level1"));
        Assert.True(b.Runtime.Scenes.LoadNow("Level1"));
        // The player's movement and its view each enable their own copy of the input map, on their own runtime's system.
        int actionsOfAScene = a.Input.EnabledActionCount;
        Assert.True(actionsOfAScene >= 2, $"{actionsOfAScene} actions enabled on the first host's input system");
        Assert.Equal(actionsOfAScene, b.Input.EnabledActionCount);
    }

    /// <summary>
    /// Every component of an unloaded scene is deactivated first, so no handler of it may stay on any
    /// game channel. Walks every scene of the build and every static event of the game.
    /// </summary>
    [Fact]
    public void No_handler_of_an_unloaded_scene_stays_on_any_game_channel()
    {
        using var host = GameHost.Create(new HostSettings { AssetsFolder = HeadlessRun.AssetsFolder, Store = new InMemoryKeyValueStore() });
        var channels = typeof(GameBools).Assembly.GetTypes()
            .SelectMany(t => t.GetEvents(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)
                .Select(e => t.GetField(e.Name, BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.Static)!)
                .Where(f => f is not null))
            .ToList();
        Assert.NotEmpty(channels);
        foreach (var (owner, name, perObject) in DeclaredOnly.Where(c => !c.PerObject))
            Assert.Contains(channels, f => f.DeclaringType == owner && f.Name == name);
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

    /// <summary>Channels and per-object lists that the game declares and never raises or hears.</summary>
    private static readonly (Type Owner, string Name, bool PerObject)[] DeclaredOnly =
    {
        (typeof(RagDollManager), "zombiePind", false),
        (typeof(GameStatuse), "loadGame", false),
        (typeof(Shield), "shieldStrike", false),
        (typeof(InventoryItem), "showPopUp", false),
        (typeof(RandomMovement), "walking", true),
        (typeof(RandomMovement), "runing", true),
        (typeof(RandomMovement), "attack", true),
    };

    public static TheoryData<Type, string, bool> DeclaredOnlyChannels()
    {
        var data = new TheoryData<Type, string, bool>();
        foreach (var (owner, name, perObject) in DeclaredOnly) data.Add(owner, name, perObject);
        return data;
    }

    /// <summary>A channel is a static event Action of its owner; a per-object list is the same on the instance.</summary>
    [Theory]
    [MemberData(nameof(DeclaredOnlyChannels))]
    public void A_channel_declared_and_never_raised_is_an_event_of_its_owner_like_every_other(Type owner, string name, bool perObject)
    {
        var flags = BindingFlags.Public | (perObject ? BindingFlags.Instance : BindingFlags.Static);
        var declared = owner.GetEvent(name, flags);
        Assert.True(declared is not null, $"{owner.Name}.{name} is no public {(perObject ? "instance" : "static")} event");
        Assert.Equal(typeof(Action), declared.EventHandlerType);
        Assert.NotNull(owner.GetField(name, BindingFlags.NonPublic | (perObject ? BindingFlags.Instance : BindingFlags.Static)));
    }

    /// <summary>While each shipped scene plays, nothing has put a handler on a channel or list declared and never raised.</summary>
    [Fact]
    public void No_shipped_scene_hears_a_channel_declared_and_never_raised()
    {
        using var host = GameHost.Create(new HostSettings { AssetsFolder = HeadlessRun.AssetsFolder, Store = new InMemoryKeyValueStore() });
        int perObjectLists = 0;
        foreach (var entry in host.Content.BuildList.Entries)
        {
            Assert.True(host.Runtime.Scenes.LoadNow(entry.Name), host.Runtime.Scenes.LastError);
            for (int i = 0; i < 30; i++) host.Runtime.Step(GameHost.HeadlessFrame);
            foreach (var (owner, name, perObject) in DeclaredOnly)
            {
                if (!perObject)
                {
                    var field = owner.GetField(name, BindingFlags.NonPublic | BindingFlags.Static)!;
                    Assert.True(field.GetValue(null) is null, $"{owner.Name}.{name} has handlers in '{entry.Name}'");
                    continue;
                }
                var list = owner.GetField(name, BindingFlags.NonPublic | BindingFlags.Instance)!;
                foreach (var holder in host.Runtime.Scenes.ActiveScene!.FindObjectsOfType<Component>().Where(owner.IsInstanceOfType))
                {
                    perObjectLists++;
                    Assert.True(list.GetValue(holder) is null, $"{owner.Name}.{name} of '{holder.SceneObject.Name}' has handlers in '{entry.Name}'");
                }
            }
        }
        Assert.True(perObjectLists > 0, "no shipped scene has an object with a per-object list declared and never raised");
    }
}
