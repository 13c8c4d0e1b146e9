using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.Flow;

/// <summary>Hooks for level analytics; the game reports nothing, so they do nothing.</summary>
public sealed class TrackLevelEvents : Component
{
    public void LevelComplete() { }
}
