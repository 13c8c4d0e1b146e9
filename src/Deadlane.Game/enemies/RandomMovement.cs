using System.Numerics;
using Deadlane.Engine.Core;
using Deadlane.Engine.Mathematics;
using Deadlane.Engine.Navigation;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Core;
using Deadlane.Game.Player;

namespace Deadlane.Game.Enemies;

/// <summary>
/// Moves an enemy until it meets the player: far away it wanders to random points of the navigation mesh,
/// within detectionDis and while the player has not passed it, it leaves the mesh and runs at the spot where it
/// first saw the player, turned toward the player; a reached player gets the attack animation.
/// </summary>
public sealed class RandomMovement : Component
{
    // This enemy's own callback lists, beside RagDollManager.zombieDie: declared, never raised or heard.
#pragma warning disable CS0067 // declared with the game's channels; nothing raises or hears it
    public event Action? walking;
    public event Action? runing;
    public event Action? attack;
#pragma warning restore CS0067

    public EnemyAnimations? enemyAnimations;
    public EnemyDeathManager? isDead;
    public float wanderRadius = 10f;
    public float wanderTimer = 5f;
    public float detectionDis = 15f;
    public bool walkable = true;
    /// <summary>How fast it runs at the player, in scene units per second (the gentler difficulty levels lower it).</summary>
    public float chaseSpeed = 5f;
    public SceneObject? player;
    public NavMeshAgent? agent;
    public Vector3 newPos;
    public bool isPlayerDetected;
    public float timer;

    protected override void OnStart()
    {
        player = FindWithTag(GameTags.Player);
        if (walkable) agent = GetComponent<NavMeshAgent>();
        timer = wanderTimer;
    }

    protected override void OnUpdate()
    {
        if (isDead is not null && isDead.enemyDeath) return;
        float t = Time.DeltaTime;
        Vector3 position = Transform.Position;
        if (player is null)
        {
            // A scene without a player (a showcase of the enemies): nobody to chase, so it only wanders.
            if (walkable) Wander(position, t);
            return;
        }
        Vector3 playerPosition = player.Transform.Position;
        float d = Vector3.Distance(position, playerPosition);

        if (walkable && (d > detectionDis || PlayerHealth.playerDead)) Wander(position, t);

        if (d < detectionDis && !PlayerHealth.playerDead && playerPosition.Z < position.Z)
        {
            if (!isPlayerDetected)
            {
                newPos = playerPosition;
                isPlayerDetected = true;
            }
            if (agent is not null && agent.Enabled) agent.Enabled = false;
            Quaternion look = MathX.LookRotation(MathX.Normalized(playerPosition - position));
            Transform.Position = MathX.MoveTowards(position, newPos, chaseSpeed * t);
            Transform.Rotation = MathX.Nlerp(Transform.Rotation, look, Math.Clamp(20f * t, 0f, 1f));
            enemyAnimations?.DogRunAnimation(true);
        }

        if (playerPosition.Z > position.Z)
        {
            enemyAnimations?.DogRunAnimation(false);
            enemyAnimations?.DogWalkAnimation(false);
        }
    }

    private void Wander(Vector3 position, float t)
    {
        timer += t;
        if (agent is not null && !agent.Enabled) agent.Enabled = true;
        if (timer >= wanderTimer)
        {
            // A wander point that the mesh cannot place leaves the agent's destination as it was.
            if (TryRandomNavSphere(Runtime, position, wanderRadius, -1, out var point)) agent?.SetDestination(point);
            timer = 0f;
        }
        enemyAnimations?.DogWalkAnimation(true);
        enemyAnimations?.DogRunAnimation(true);
        enemyAnimations?.DogWalkAnimation(true);
        enemyAnimations?.DogRunAnimation(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(GameTags.Player)) return;
        if (other.SceneObject.GetComponentInChildren<PlayerHealth>(includeInactive: true) is null) return;
        if (PlayerHealth.playerDead) return;
        enemyAnimations?.DogRunAnimation(false);
        enemyAnimations?.DogBiteAnimation();
    }

    /// <summary>
    /// A random point of the navigation mesh near <paramref name="origin"/>, and whether the mesh had one within
    /// <paramref name="dist"/>; when it had none the point is the sampled point itself (finite, never off to infinity).
    /// </summary>
    public static bool TryRandomNavSphere(Vector3 origin, float dist, int layermask, out Vector3 point)
    {
        if (GameRuntime.Current is { } runtime) return TryRandomNavSphere(runtime, origin, dist, layermask, out point);
        point = origin;
        return false;
    }

    /// <summary>As <see cref="TryRandomNavSphere(Vector3, float, int, out Vector3)"/> on the mesh and random source of <paramref name="runtime"/>.</summary>
    public static bool TryRandomNavSphere(GameRuntime runtime, Vector3 origin, float dist, int layermask, out Vector3 point)
    {
        Vector3 randDirection = runtime.Random.InsideUnitSphere * dist + origin;
        bool found = runtime.Require<NavigationWorld>().SamplePosition(randDirection, out var navHit, dist, layermask);
        point = navHit.Position;
        return found;
    }
}
