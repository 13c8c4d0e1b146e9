using Deadlane.Engine.Animation;
using Deadlane.Engine.Audio;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Core;

namespace Deadlane.Game.Enemies;

/// <summary>
/// A body bag beside the road that rises with a groan as the player passes: on each entry of the player into its
/// volume, while its sound is silent, it groans and fires "Up". Whether it can rise again is its controller's.
/// </summary>
public sealed class BodyBag : Component
{
    public Animator? animator;
    public Zombie_SFX? zombie_SFX;
    public AudioSource? audioSource;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(GameTags.Player) || zombie_SFX is null || audioSource is null) return;
        var clip = zombie_SFX.idleSounds.PickOne(Random);
        if (audioSource.IsPlaying) return;
        audioSource.PlayOneShot(clip);
        animator?.SetTrigger("Up");
    }
}
