using Deadlane.Engine.Animation;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Combat;

namespace Deadlane.Game.Enemies;

/// <summary>The animation parameters every enemy, zombie or dog, uses.</summary>
public sealed class EnemyAnimations : Component
{
    public Animator? animator;

    public void BiteAnimation() => animator?.SetTrigger("Bite");

    /// <summary>Fires "Push"; with a weapon out the pushed enemy is also removed half a second later.</summary>
    public void PushAnimation()
    {
        animator?.SetTrigger("Push");
        if (PlayerEquipment.armed) Destroy(SceneObject, 0.5f);
    }

    public void DeathAnimation()
    {
        animator?.SetTrigger("Push");
        Destroy(SceneObject, 0.5f);
    }

    public void DogBiteAnimation() => animator?.SetTrigger("Atc");

    public void DogBarkAnimation() => animator?.SetTrigger("Bark");

    public bool DogWalkAnimation(bool walk)
    {
        animator?.SetBool("Walk", walk);
        return walk;
    }

    public bool DogRunAnimation(bool run)
    {
        animator?.SetBool("Run", run);
        return run;
    }
}
