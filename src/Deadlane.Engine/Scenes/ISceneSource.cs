using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Scenes;

/// <summary>Builds a scene (objects and components, no hooks run) from a build entry or a file.</summary>
public interface ISceneSource
{
    Scene Build(BuildEntry entry);
    Scene BuildFromFile(string path);
}
