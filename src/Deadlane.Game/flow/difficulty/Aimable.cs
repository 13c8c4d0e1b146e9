using Deadlane.Engine.SceneModel;
using Deadlane.Game.Enemies;

namespace Deadlane.Game.Flow.Difficulty;

/// <summary>An enemy the aim helper may steer toward: its object, and its dead flag when it has one.</summary>
public readonly record struct Aimable(SceneObject Enemy, EnemyDeathManager? Death)
{
    /// <summary>Still there to line up with: not destroyed, active and not dead.</summary>
    public bool Standing => !Enemy.IsDestroyed && Enemy.ActiveInHierarchy && Death is not { enemyDeath: true };
}
