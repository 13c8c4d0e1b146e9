using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.Enemies;

/// <summary>The enemy's dead flag: once a hit reaction sets it, the enemy no longer bites, wanders, chases, groans or gets targeted.</summary>
public sealed class EnemyDeathManager : Component
{
    public bool enemyDeath;
}
