using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.Flow;

/// <summary>A button's target that loads one named scene.</summary>
public sealed class RepeatGame : Component
{
    public string sceneName = "";

    public void LoadScene() => Runtime.Scenes.LoadScene(sceneName);
}
