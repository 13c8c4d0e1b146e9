using Deadlane.Engine.Assets;
using Deadlane.Engine.Content;

namespace Deadlane.Game.Core;

/// <summary>Interface sounds: the chest, and the pistol clips whose first one plays when a pistol card is equipped or taken off.</summary>
public sealed class UI_SFX : DataAsset
{
    [Required] public AudioClip chestSound = null!;
    [NotEmpty] public AudioClip[] pistolSound = Array.Empty<AudioClip>();
}
