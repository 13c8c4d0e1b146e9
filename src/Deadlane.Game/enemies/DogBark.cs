using Deadlane.Engine.Audio;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Captions;
using Deadlane.Game.Core;

namespace Deadlane.Game.Enemies;

/// <summary>
/// A dog's bark. A caged dog (<see cref="inCage"/>) fires "Bark" when the player comes into its volume; the bark
/// clip calls <see cref="RandomBark"/> as the mouth opens, whether or not the dog is caged.
/// </summary>
public sealed class DogBark : Component
{
    public AudioSource? audioSource;
    public EnemyAnimations? enemyAnimations;
    public Zombie_SFX? bark;
    public bool inCage;

    private SoundCaptions? captions;

    protected override void OnCreate() => captions = Runtime.Get<SoundCaptions>();

    /// <summary>One bark of the set, over whatever the dog's voice already plays.</summary>
    public void RandomBark()
    {
        if (audioSource is null || bark is null) return;
        audioSource.PlayOneShot(bark.barkSounds.PickOne(Random));
        captions?.Heard(SoundCaption.Bark, SceneObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(GameTags.Player) && inCage) enemyAnimations?.DogBarkAnimation();
    }
}
