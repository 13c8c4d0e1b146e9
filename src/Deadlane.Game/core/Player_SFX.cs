using Deadlane.Engine.Assets;
using Deadlane.Engine.Content;

namespace Deadlane.Game.Core;

/// <summary>The character's cries and the kick, played by the player's sound manager.</summary>
public sealed class Player_SFX : DataAsset
{
    [Required] public AudioClip damageCry = null!;
    [Required] public AudioClip deathCry = null!;
    [Required] public AudioClip kickSound = null!;
}
