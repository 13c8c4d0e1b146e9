using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Core;

/// <summary>A frame system that holds per-scene state and drops it when the scene is unloaded.</summary>
public interface ISceneScoped
{
    void OnSceneUnloaded(Scene scene);
}
