using Deadlane.Engine.Assets;
using Deadlane.Engine.Content;

namespace Deadlane.Game.Core;

/// <summary>
/// Enemy voices. A user plays one clip of a set chosen uniformly (<see cref="SoundPick.PickOne{T}"/>);
/// every set must hold at least one clip, which the loader checks when the file is read.
/// </summary>
public sealed class Zombie_SFX : DataAsset
{
    [NotEmpty] public AudioClip[] attackSounds = Array.Empty<AudioClip>();
    [NotEmpty] public AudioClip[] deathSounds = Array.Empty<AudioClip>();
    [NotEmpty] public AudioClip[] idleSounds = Array.Empty<AudioClip>();
    [NotEmpty] public AudioClip[] barkSounds = Array.Empty<AudioClip>();
}
