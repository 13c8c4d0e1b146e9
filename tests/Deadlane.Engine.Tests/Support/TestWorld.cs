using Deadlane.Engine.Core;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Tests.Support;

/// <summary>A runtime with one live scene built in code, stepped at 60 frames per second.</summary>
public sealed class TestWorld
{
    public const float Frame = 1f / 60f;

    public TestWorld(string sceneName = "Test", ulong seed = 1)
    {
        Runtime = new GameRuntime(seed);
        Scene = new Scene(sceneName, 0);
    }

    public GameRuntime Runtime { get; }
    public Scene Scene { get; private set; }

    /// <summary>Makes the scene live (hooks of objects added before run now).</summary>
    public TestWorld Start()
    {
        Assert.True(Runtime.Scenes.LoadNow(Scene));
        return this;
    }

    public SceneObject Add(string name, params Type[] components)
    {
        var obj = new SceneObject(name);
        foreach (var t in components) obj.AddComponent(t);
        Scene.Add(obj);
        return obj;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(Frame);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>Replaces the scene with a fresh empty one through the normal deferred load.</summary>
    public Scene Reload(string name = "Next")
    {
        var next = new Scene(name, 1);
        Runtime.Scenes.LoadBuilt(next);
        Step();
        Scene = next;
        return next;
    }
}

/// <summary>Records the hooks a component hears, in order, into a shared log.</summary>
public class HookRecorder : Component
{
    public List<string> Log = new();
    public string Label = "";
    private string L => Label.Length > 0 ? Label : Name;

    protected internal override void OnCreate() => Log.Add($"{L}:create");
    protected internal override void OnEnable() => Log.Add($"{L}:enable");
    protected internal override void OnStart() => Log.Add($"{L}:start");
    protected internal override void OnUpdate() => Log.Add($"{L}:update");
    protected internal override void OnDisable() => Log.Add($"{L}:disable");
    protected internal override void OnDestroy() => Log.Add($"{L}:destroy");
    protected internal override void OnPause(bool paused) => Log.Add($"{L}:pause {paused}");
    protected internal override void OnQuit() => Log.Add($"{L}:quit");
}
