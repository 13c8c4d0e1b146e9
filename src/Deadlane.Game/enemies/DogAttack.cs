using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Captions;
using Deadlane.Game.Core;
using Deadlane.Game.Player;

namespace Deadlane.Game.Enemies;

/// <summary>
/// A dog's bite: its trigger volume costs the player who runs into it two points of health and then closes for
/// good. <see cref="ColChecker"/> runs once, a second after the start, and opens a closed volume again, so only a
/// dog that bit within its first second can bite a second time. A "Player" collider with no
/// <see cref="PlayerHealth"/> on its object or below is not bitten at all.
/// </summary>
public sealed class DogAttack : Component
{
    public EnemyDeathManager? isDead;

    // The bite volume is the trigger of this object: a dog's root also carries its living capsule, which is not it.
    private Collider? volume;
    private SoundCaptions? captions;

    protected override void OnCreate() => captions = Runtime.Get<SoundCaptions>();

    protected override void OnStart()
    {
        volume = BiteVolume();
        Invoke(nameof(ColChecker), 1f);
    }

    private void ColChecker()
    {
        if (volume is not null && !volume.Enabled) volume.Enabled = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(GameTags.Player) || (isDead is not null && isDead.enemyDeath)) return;
        // A player's part without health (a sensing volume under the character) is no one to bite.
        var health = other.SceneObject.GetComponentInChildren<PlayerHealth>();
        if (health is null) return;
        LastHurt.Set(HurtKind.Dog, Transform.Position);
        captions?.Heard(SoundCaption.DogBite, SceneObject);
        health.TakeDamage();
        if (volume is not null) volume.Enabled = false;
        health.TakeDamage();
    }

    private Collider? BiteVolume()
    {
        Collider? first = null;
        foreach (var c in SceneObject.Components)
        {
            if (c is not Collider collider) continue;
            if (collider.IsTrigger) return collider;
            first ??= collider;
        }
        return first;
    }
}
