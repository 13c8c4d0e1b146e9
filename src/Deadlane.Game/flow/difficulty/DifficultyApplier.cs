using Deadlane.Engine.Core;
using Deadlane.Engine.Navigation;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Enemies;
using Deadlane.Game.Flow.Settings;
using Deadlane.Game.Player;

namespace Deadlane.Game.Flow.Difficulty;

/// <summary>
/// Gives each scene the player's difficulty level. Contract: <see cref="Install"/> once, after the game's settings
/// service; at every scene load, once the scene's objects exist with their level's values and before any start hook,
/// it sets what the level changes (<see cref="DifficultyTuning"/>) on the scene's components: the dogs' speeds
/// (<see cref="NavMeshAgent.Speed"/> and <see cref="RandomMovement.chaseSpeed"/>), each zombie's <c>pauseRot</c> and
/// <c>pauseAfterAtc</c>, the character's <c>maxHealth</c> (and so its health at the start), and it gives the character
/// an <see cref="AimHelper"/> with the scene's enemies and obstacles. At Normal it does nothing at all. A level chosen in the middle
/// of a scene takes effect at the next load (a restart, the next level, a respawn). Nothing runs per frame.
/// </summary>
public sealed class DifficultyApplier
{
    private readonly GameSettingsService settings;
    private readonly List<Aimable> enemies = new();
    private readonly List<SceneObject> obstacles = new();

    private DifficultyApplier(GameSettingsService settings) => this.settings = settings;

    public static DifficultyApplier Install(GameRuntime runtime)
    {
        if (runtime.Get<DifficultyApplier>() is { } existing) return existing;
        var applier = new DifficultyApplier(runtime.Require<GameSettingsService>());
        runtime.Register(applier);
        runtime.Scenes.Loaded += applier.Apply;
        return applier;
    }

    /// <summary>The level applied at the last load (Normal before any).</summary>
    public DifficultyLevel Applied { get; private set; } = DifficultyLevel.Normal;

    private void Apply(Scene scene)
    {
        Applied = settings.Difficulty;
        var tuning = DifficultyTuning.Of(Applied);
        if (tuning.IsNormal) return;
        enemies.Clear();
        obstacles.Clear();
        PlayerMove? player = null;
        foreach (var obj in scene.Objects)
        {
            if (obj.CompareTag(Core.GameTags.Obstacle)) obstacles.Add(obj);
            foreach (var component in obj.Components)
            {
                switch (component)
                {
                    case Zombie zombie:
                        zombie.pauseRot *= tuning.BiteHold;
                        zombie.pauseAfterAtc *= tuning.BiteHold;
                        enemies.Add(new Aimable(obj, zombie.deathManager));
                        break;
                    case RandomMovement mover:
                        mover.chaseSpeed *= tuning.EnemySpeed;
                        if (obj.GetComponent<NavMeshAgent>() is { } agent) agent.Speed *= tuning.EnemySpeed;
                        if (obj.GetComponent<Zombie>() is null) enemies.Add(new Aimable(obj, mover.isDead));
                        break;
                    case PlayerHealth health:
                        health.maxHealth += tuning.ExtraHealth;
                        // The health was taken from the maximum when the component was made, just before this.
                        PlayerHealth.playerHealth = health.maxHealth;
                        break;
                    case PlayerMove move:
                        player ??= move;
                        break;
                }
            }
        }
        if (tuning.AimHelp > 0f && player is not null)
        {
            var helper = player.SceneObject.AddComponent<AimHelper>();
            helper.Aim(tuning.AimHelp, enemies, obstacles);
        }
    }
}
