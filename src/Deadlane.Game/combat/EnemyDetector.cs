using System.Collections;
using System.Numerics;
using Deadlane.Engine.Channels;
using Deadlane.Engine.Mathematics;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Routines;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Core;
using Deadlane.Game.Enemies;
using Deadlane.Game.Player;

namespace Deadlane.Game.Combat;

/// <summary>
/// The character's automatic fighting. Every frame a ray straight ahead from <see cref="playerBody"/> takes the
/// first enemy on it as the target: the body turns to it, a living one 9-10 away is shot while the pistol is
/// equipped and has ammo, one nearer than 5 is stabbed or pushed. With no target the body, and the heading the
/// run follows (this component's own object), turn back to the front. The detector deals no damage itself:
/// it hands the target to its <see cref="RagDollManager"/>.
/// </summary>
public sealed class EnemyDetector : Component
{
    /// <summary>A melee attack starts: the run halts and the knife or kick plays.</summary>
    public static event Action? meleeAnim;

    /// <summary>The push lands (no knife equipped).</summary>
    public static event Action? kicking;

    /// <summary>The knife lands.</summary>
    public static event Action? knifeReward;

    /// <summary>A pistol shot.</summary>
    public static event Action? gunAnim;

    /// <summary>Heard by the money counter; a pistol kill pays nothing, so nothing raises it.</summary>
#pragma warning disable CS0067
    public static event Action? gunReward;
#pragma warning restore CS0067

    /// <summary>The target ray hits an enemy collider (a dead one too).</summary>
    public static event Action? targetFound;

    /// <summary>The target ray hits nothing.</summary>
    public static event Action? targetLost;

    /// <summary>The latest ray cast of either kind.</summary>
    public static RaycastHit hit;

    public Transform? playerBody;
    public float meleeAttackDistance = 5f;
    public float gunDistMin = 9f;
    public float gunDistMax = 10f;
    public float rotationSpeed = 5f;
    public int ammoCount = 5;
    public LayerMask targetLayer;
    public LayerMask obst;

    public Quaternion initialRotation = Quaternion.Identity;
    public EnemyDeathManager? deathManager;
    public RagDollManager? ragDoll;
    public bool shoot;
    public bool melee;
    public float rayLength;

    private PhysicsWorld physics = null!;
    private readonly WaitForSeconds shotPause = new(1f);
    private readonly WaitForSeconds meleeHalf = new(0.5f);

    protected override void OnEnable()
    {
        PlayerHealth.gameOver += StopScript;
        Ammo.relodingAmmo += Reloding;
    }

    protected override void OnDisable()
    {
        PlayerHealth.gameOver -= StopScript;
        Ammo.relodingAmmo -= Reloding;
    }

    protected override void OnStart()
    {
        physics = PhysicsWorld.Of(Runtime);
        initialRotation = Transform.Rotation;
        rayLength = gunDistMax;
    }

    /// <summary>Stops the frame update for good; a shot or push already under way still lands.</summary>
    public void StopScript() => Enabled = false;

    /// <summary>An ammo pickup: a count of 4 or less becomes 5, a larger one stays.</summary>
    public void Reloding()
    {
        if (ammoCount <= 4) ammoCount = 5;
    }

    protected override void OnUpdate()
    {
        if (PlayerHealth.playerDead)
        {
            Enabled = false;
            return;
        }
        if (playerBody is null) return;
        Vector3 origin = playerBody.Position;
        Vector3 direction = playerBody.Forward;

        // An obstacle hides only what stands behind it: an enemy in front of a wall is still fought.
        bool blocked = physics.Raycast(origin, direction, rayLength, obst, out var obstacle);
        bool found = physics.Raycast(origin, direction, rayLength, targetLayer, out var target);
        if (blocked && (!found || obstacle.Distance <= target.Distance))
        {
            hit = obstacle;
            return;
        }
        hit = target;
        if (!found)
        {
            Channel.Raise(targetLost);
            rayLength = gunDistMax;
            LookForward();
            return;
        }

        Channel.Raise(targetFound);
        rayLength = hit.Distance;
        var struck = hit.SceneObject;
        deathManager = struck.GetComponentInParent<EnemyDeathManager>();
        ragDoll = struck.GetComponentInParent<RagDollManager>();
        if (deathManager is null || deathManager.enemyDeath) return;

        Vector3 toTarget = struck.Transform.Position - Transform.Position;
        toTarget.Y = 0f;
        var look = MathX.LookRotation(MathX.Normalized(toTarget));
        playerBody.Rotation = MathX.Nlerp(playerBody.Rotation, look, TurnFraction);

        float d = Vector3.Distance(Transform.Position, struck.Transform.Position);
        if (d < gunDistMax && d > gunDistMin && GameBools.pistolActive && !PlayerMove.isRuning && ammoCount != 0 && !shoot)
        {
            shoot = true;
            StartRoutine(Shoting());
        }
        if (d < meleeAttackDistance && !PlayerMove.isRuning && !melee && !PlayerMove.isBitten)
        {
            melee = true;
            StartRoutine(MeleeAttack());
        }
    }

    /// <summary>Turns the body and the run's heading back toward the front they had at the start; not while a zombie holds the character.</summary>
    public void LookForward()
    {
        if (PlayerMove.isBitten || playerBody is null) return;
        playerBody.Rotation = MathX.Nlerp(playerBody.Rotation, initialRotation, TurnFraction);
        Transform.Rotation = MathX.Nlerp(Transform.Rotation, initialRotation, TurnFraction);
    }

    private float TurnFraction => Math.Clamp(Time.DeltaTime * rotationSpeed, 0f, 1f);

    private IEnumerator Shoting()
    {
        Channel.Raise(gunAnim);
        // The target was alive when the shot started, in this same frame; the test guards a missing ragdoll.
        var target = LivingTarget();
        target?.EnemyIsShot();
        ammoCount -= 1;
        yield return shotPause;
        shoot = false;
    }

    private IEnumerator MeleeAttack()
    {
        Channel.Raise(meleeAnim);
        yield return meleeHalf;
        // The stab or push lands on whatever the ray holds now; a body already on the ground is neither hit
        // nor paid for again.
        if (GameBools.knifeActive && LivingTarget() is { } stabbed)
        {
            Channel.Raise(knifeReward);
            stabbed.EnemyIsStab();
        }
        if (!GameBools.knifeActive && LivingTarget() is { } pushed)
        {
            Channel.Raise(kicking);
            pushed.EnemyIsPushedBack();
        }
        yield return meleeHalf;
        melee = false;
    }

    /// <summary>The ragdoll the ray holds, unless it is missing or its enemy is already dead.</summary>
    private RagDollManager? LivingTarget()
    {
        if (ragDoll is null || ragDoll.IsDestroyed) return null;
        var dead = ragDoll.deathManager ?? deathManager;
        return dead is { enemyDeath: true } ? null : ragDoll;
    }
}
