using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Storage;
using Deadlane.Game.Tests.Headless;
using Deadlane.Game.Tests.Play;
using Deadlane.Hosting;

namespace Deadlane.Game.Tests.Inventory;

/// <summary>
/// A shipped level on the real engine, stepped frame by frame, with the player's taps and drags going through the
/// UI's hit test as the input scripts' do. <see cref="ToInventory"/> plays the unsteered run to the checkpoint that
/// offers the inventory (START half a second in, the checkpoint screen 25 s later) and opens it at the chest.
/// </summary>
public sealed class LevelSession : IDisposable
{
    public LevelSession(string level = "Level1", IKeyValueStore? store = null, Deadlane.Game.Flow.Settings.GameSettingValues? game = null)
    {
        PlayWorld.ResetSharedState();
        InventoryWorld.ResetInventoryState();
        Store = store ?? new InMemoryKeyValueStore();
        Host = GameHost.Create(new HostSettings { AssetsFolder = HeadlessRun.AssetsFolder, Store = Store, Seed = 3, Game = game ?? new() });
        Assert.True(Host.Runtime.Scenes.LoadNow(level), Host.Runtime.Scenes.LastError);
    }

    public GameHost Host { get; }
    public IKeyValueStore Store { get; }
    public Scene Scene => Host.Runtime.Scenes.ActiveScene!;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Runtime.Step(GameHost.HeadlessFrame);
    }

    public void Seconds(double seconds) => Step((int)Math.Round(seconds / GameHost.HeadlessFrame));

    /// <summary>Steps until <paramref name="done"/> holds, for at most <paramref name="seconds"/>; false when it never did.</summary>
    public bool StepUntil(Func<bool> done, double seconds)
    {
        for (int f = 0; f < seconds * 60; f++)
        {
            Step();
            if (done()) return true;
        }
        return false;
    }

    /// <summary>The first active object of this name, as a script's press finds it.</summary>
    public SceneObject Find(string name)
    {
        foreach (var root in Scene.Roots)
            if (FindIn(root, name) is { } found) return found;
        throw new Xunit.Sdk.XunitException($"no active object named '{name}'");
    }

    public T Find<T>(string name) where T : Component => Find(name).GetComponent<T>()!;

    public void Press(string name)
    {
        Assert.True(Host.Ui.Click(Find(name)), $"'{name}' cannot be pressed");
        Step();
    }

    public void Drag(string from, string to)
    {
        Assert.True(Host.Ui.Drag(Find(from), Find(to), frames: 4), $"cannot drag '{from}' to '{to}'");
        Step(8);
    }

    /// <summary>
    /// START, the run to the inventory's checkpoint (START again a second after each checkpoint on the way),
    /// INVENTORY, and the lid's second to swing open.
    /// </summary>
    public void ToInventory()
    {
        Seconds(0.5);
        Press("StartButton");
        for (int f = 0; TryFind("InventoryButton") is null; f++)
        {
            Assert.True(f < 120 * 60, "the run never reached the checkpoint that offers the inventory");
            Step();
            if (TryFind("StartButton") is not null)
            {
                Seconds(1);
                if (TryFind("InventoryButton") is null) Press("StartButton");
            }
        }
        Seconds(0.5);
        Press("InventoryButton");
        Seconds(1.2);
        Assert.True(Find<Deadlane.Engine.UI.Canvas>("InventoryScreen").Enabled, "the inventory screen did not come up");
    }

    /// <summary>CLOSE, the lid's second to shut, START.</summary>
    public void CloseAndRunOn()
    {
        Press("CloseInventoryButton");
        Seconds(1.2);
        Press("StartButton");
    }

    public SceneObject? TryFind(string name)
    {
        foreach (var root in Scene.Roots)
            if (FindIn(root, name) is { } found) return found;
        return null;
    }

    private static SceneObject? FindIn(SceneObject obj, string name)
    {
        if (!obj.ActiveSelf) return null;
        if (obj.Name == name) return obj;
        for (int i = 0; i < obj.Transform.ChildCount; i++)
            if (FindIn(obj.Transform.GetChild(i).SceneObject, name) is { } found) return found;
        return null;
    }

    public void Dispose()
    {
        Host.Dispose();
        PlayWorld.ResetSharedState();
        InventoryWorld.ResetInventoryState();
    }
}
