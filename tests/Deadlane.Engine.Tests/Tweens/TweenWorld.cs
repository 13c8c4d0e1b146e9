using Deadlane.Engine.Core;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Tests.Tweens;

/// <summary>A running game with one live scene built in code, stepped at 60 frames per second.</summary>
internal sealed class TweenWorld
{
    public const float Frame = 1f / 60f;

    public TweenWorld()
    {
        Scene = new Scene("T");
        Runtime.Scenes.LoadNow(Scene);
    }

    public GameRuntime Runtime { get; } = new();
    public Scene Scene { get; }

    public SceneObject Add(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent is null) Scene.Add(obj);
        else obj.Transform.SetParent(parent.Transform, keepWorld: false);
        return obj;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(Frame);
    }

    /// <summary>Steps whole frames until <paramref name="seconds"/> have passed since now.</summary>
    public void StepSeconds(double seconds) => Step((int)Math.Round(seconds * 60));
}
