using System.Collections;
using System.Numerics;
using Deadlane.Engine.Channels;
using Deadlane.Engine.Mathematics;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.Routines;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Captions;
using Deadlane.Game.Core;
using Deadlane.Game.Player;

namespace Deadlane.Game.Enemies;

/// <summary>
/// A zombie perceives the player through its trigger volume alone. On entry it holds the character
/// (<see cref="PlayerMove.isBitten"/>), turns itself and the character to face each other for pauseRot
/// seconds, bites once unless the character runs on a speed track, has bitten already or the zombie is dead,
/// and lets the character go pauseAfterAtc seconds later.
/// </summary>
public sealed class Zombie : Component
{
    public static event Action? zombieAttack;

    public SceneObject? pointOfView;
    public EnemyAnimations? enemyAnimations;
    public EnemyDeathManager? deathManager;
    public float rotationSpeed = 10f;
    public SceneObject? player;
    public bool bite;
    private WaitForSeconds pauseTime = null!;
    public float pauseRot;
    public float pauseAfterAtc;

    // Bites of this zombie that still hold the character: if the zombie's object goes away mid-bite, its
    // routines stop with it, and the hold they would have released is released here instead.
    private int holding;

    private bool Dead => deathManager is not null && deathManager.enemyDeath;

    private SoundCaptions? captions;

    protected override void OnCreate() => captions = Runtime.Get<SoundCaptions>();

    protected override void OnStart()
    {
        pauseTime = new WaitForSeconds(pauseAfterAtc);
        player = FindWithTag(GameTags.Player);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(GameTags.Player) && !Dead) StartRoutine(ZombieBiteAttack());
    }

    /// <summary>A bite bound from an animation clip: raises the channel and fires "Bite" while alive.</summary>
    public void ZombieBite()
    {
        if (Dead) return;
        LastHurt.Set(HurtKind.Zombie, Transform.Position);
        Channel.Raise(zombieAttack);
        captions?.Heard(SoundCaption.ZombieBite, SceneObject);
        enemyAnimations?.BiteAnimation();
    }

    /// <summary>Bound to the end of the bite clip: the zombie may bite again.</summary>
    public void StopBite() => bite = false;

    private IEnumerator ZombieBiteAttack()
    {
        holding++;
        PlayerMove.isBitten = true;
        float time = pauseRot;
        Vector3 origin = (pointOfView ?? SceneObject).Transform.Position;
        Vector3 direction = player is null ? Vector3.Zero : player.Transform.Position - origin;
        direction.Y = 0f;
        Vector3 facing = MathX.Normalized(direction);
        while (time > 0f)
        {
            time -= Time.DeltaTime;
            float factor = Math.Clamp(Time.DeltaTime * rotationSpeed, 0f, 1f);
            Transform.Rotation = MathX.Nlerp(Transform.Rotation, MathX.LookRotation(facing), factor);
            if (player is not null)
                player.Transform.Rotation = MathX.Nlerp(player.Transform.Rotation, MathX.LookRotation(-facing), factor);
            yield return null;
        }
        if (!PlayerMove.isRuning && !Dead && !bite)
        {
            LastHurt.Set(HurtKind.Zombie, Transform.Position);
            Channel.Raise(zombieAttack);
            captions?.Heard(SoundCaption.ZombieBite, SceneObject);
            enemyAnimations?.BiteAnimation();
            bite = true;
        }
        yield return pauseTime;
        PlayerMove.isBitten = false;
        holding--;
    }

    protected override void OnDisable()
    {
        // Disabling the component alone keeps its routines running; losing the object stops them.
        if (!SceneObject.ActiveInHierarchy) ReleaseHold();
    }

    protected override void OnDestroy() => ReleaseHold();

    private void ReleaseHold()
    {
        if (holding == 0) return;
        holding = 0;
        PlayerMove.isBitten = false;
    }
}
