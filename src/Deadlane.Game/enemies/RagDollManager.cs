using System.Numerics;
using Deadlane.Engine.Animation;
using Deadlane.Engine.Channels;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Core;
using Deadlane.Game.Templates;

namespace Deadlane.Game.Enemies;

/// <summary>
/// How an enemy dies: each hit reaction marks it dead, switches it from the animated body to the ragdoll and,
/// except for the stab, throws the ragdoll's bodies with an explosion impulse. Living: animation on, bodies
/// kinematic, the bones' colliders off and <see cref="bodyCol"/> on; the ragdoll is the reverse. The root's own
/// colliders (the living capsule, the bite volume) are never switched by the loop, only bodyCol is.
/// The reactions do not test the dead flag: a second hit throws the body again.
/// </summary>
public sealed class RagDollManager : Component
{
    /// <summary>This enemy's death, heard by its own voice: raised at the start of a hit reaction.</summary>
    public event Action? zombieDie;

    /// <summary>Not <see cref="SpikeHandler.zombiePind"/>, which announces a pin: declared here, never raised or heard.</summary>
#pragma warning disable CS0067 // declared with the game's channels; nothing raises or hears it
    public static event Action? zombiePind;
#pragma warning restore CS0067

    public Animator? animator;
    public Zombie? zombie;
    public SceneObject? bloodSplash;
    public SceneObject? shootPoint;
    public float exlpForse = 50f;
    public float pushForse = 10f;
    public float exlpRad = 10f;
    public float exlpMod = 3f;
    public EnemyDeathManager? deathManager;
    public Collider? bodyCol;
    public Rigidbody[] ragDollRb = Array.Empty<Rigidbody>();
    public Collider[] regDollCol = Array.Empty<Collider>();
    public CharacterJoint[] regDolJoints = Array.Empty<CharacterJoint>();

    private SceneObject? player;

    /// <summary>Whether the ragdoll is on (read by tests and the run summary).</summary>
    public bool IsRagdoll { get; private set; }

    protected override void OnStart()
    {
        (ragDollRb, regDollCol, regDolJoints) = RigParts.Of(SceneObject);
        foreach (var rb in ragDollRb) rb.ContinuousCollision = true;
        player = FindWithTag(GameTags.Player);
        RagDoll(false);
    }

    public void RagDoll(bool active)
    {
        IsRagdoll = active;
        RagdollSwitch.SetEnemy(SceneObject, new RigParts(ragDollRb, regDollCol, regDolJoints), animator, bodyCol, active);
    }

    /// <summary>The push and the shield: every body is thrown away from the player.</summary>
    public void EnemyIsPushedBack()
    {
        if (zombie is not null) Channel.Raise(zombieDie);
        MarkDead();
        // The player is looked up once before the first frame; its present position is read at the push.
        Vector3 origin = player?.Transform.Position ?? Transform.Position;
        RagDoll(true);
        foreach (var rb in ragDollRb) Throw(rb, pushForse, origin);
    }

    /// <summary>A pistol shot: one body, chosen at random, is thrown from the shoot point and bleeds.</summary>
    public void EnemyIsShot()
    {
        if (zombie is not null) Channel.Raise(zombieDie);
        MarkDead();
        Vector3 origin = shootPoint?.Transform.Position ?? Transform.Position;
        RagDoll(true);
        if (ragDollRb.Length == 0) return;
        var rb = ragDollRb[Random.Range(0, ragDollRb.Length)];
        Throw(rb, exlpForse, origin);
        Blood(rb);
    }

    /// <summary>A knife stab: the heads bleed and the body falls where it stands.</summary>
    public void EnemyIsStab()
    {
        if (zombie is not null) Channel.Raise(zombieDie);
        MarkDead();
        foreach (var rb in ragDollRb)
            if (rb.CompareTag(GameTags.ZombieHead)) Blood(rb);
        RagDoll(true);
    }

    /// <summary>A grenade's blast at <paramref name="grenade"/>: every body is thrown and bleeds.</summary>
    public void EnemyExpl(Vector3 grenade)
    {
        Channel.Raise(zombieDie);
        MarkDead();
        RagDoll(true);
        foreach (var rb in ragDollRb)
        {
            Throw(rb, exlpForse, grenade);
            Blood(rb);
        }
    }

    private void MarkDead()
    {
        if (deathManager is not null) deathManager.enemyDeath = true;
    }

    private void Throw(Rigidbody rb, float force, Vector3 origin) =>
        rb.AddExplosionForce(force, origin, exlpRad, exlpMod, ForceMode.Impulse);

    /// <summary>A copy of the blood effect on the body, riding with it, gone two seconds later.</summary>
    private void Blood(Rigidbody rb)
    {
        if (bloodSplash is null) return;
        var splash = Instantiate(bloodSplash, rb.Transform.Position, Quaternion.Identity, rb.Transform);
        Destroy(splash, 2f);
    }
}
