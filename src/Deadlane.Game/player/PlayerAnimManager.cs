using Deadlane.Engine.Animation;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Combat;
using Deadlane.Game.Core;
using Deadlane.Game.Enemies;
using Deadlane.Game.Inventory;

namespace Deadlane.Game.Player;

/// <summary>
/// Drives the character's animation from the channels: the hand or pistol clip set (following the item
/// cards), defence on a bite, shot, knife or kick, throw, the shield run, and at death the death camera
/// switched on before the "Death" trigger.
/// </summary>
public sealed class PlayerAnimManager : Component
{
    public Animator? anim;
    /// <summary>Element 0: the hand set; element 1: the pistol set.</summary>
    public AnimatorOverrideController[] overrideControllers = Array.Empty<AnimatorOverrideController>();
    public SceneObject? cam;

    protected override void OnEnable()
    {
        InventoryItem.setPistol += SetPistolTipeAnimation;
        InventoryItem.putAwayPistol += SetHandTipeAnimation;
        Zombie.zombieAttack += DefenseAnimation;
        PlayerHealth.gameOver += ChangeCam;
        EnemyDetector.gunAnim += ShootAnimation;
        EnemyDetector.meleeAnim += KnifeAnimation;
        GranadePoint.throwGrenade += ThrowGrenadeAnimation;
    }

    protected override void OnDisable()
    {
        InventoryItem.setPistol -= SetPistolTipeAnimation;
        InventoryItem.putAwayPistol -= SetHandTipeAnimation;
        Zombie.zombieAttack -= DefenseAnimation;
        PlayerHealth.gameOver -= ChangeCam;
        EnemyDetector.gunAnim -= ShootAnimation;
        EnemyDetector.meleeAnim -= KnifeAnimation;
        GranadePoint.throwGrenade -= ThrowGrenadeAnimation;
    }

    protected override void OnStart() => SetHandTipeAnimation();

    public void SetHandTipeAnimation()
    {
        if (anim is not null && overrideControllers.Length > 0) anim.Controller = overrideControllers[0];
    }

    public void SetPistolTipeAnimation()
    {
        if (anim is not null && overrideControllers.Length > 1) anim.Controller = overrideControllers[1];
    }

    public void DefenseAnimation() => anim?.SetTrigger("Defense");

    public void ShootAnimation() => anim?.SetTrigger("Shoot");

    public void KnifeAnimation()
    {
        if (GameBools.knifeActive) anim?.SetTrigger("Knife");
        if (!GameBools.knifeActive) anim?.SetTrigger("Kick");
    }

    public bool ShieldAnimation(bool ready)
    {
        anim?.SetBool("Shield", ready);
        return ready;
    }

    public void ThrowGrenadeAnimation() => anim?.SetTrigger("Throw");

    public void ChangeCam()
    {
        cam?.SetActive(true);
        anim?.SetTrigger("Death");
    }

    public void ReadyToShootAnimation() => anim?.SetBool("PistolIdle", GameBools.pistolActive);
}
