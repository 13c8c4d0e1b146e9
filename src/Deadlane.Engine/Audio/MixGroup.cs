namespace Deadlane.Engine.Audio;

/// <summary>
/// Which of the player's volumes a source's sounds answer to, besides the main one (see
/// <see cref="AudioService.GroupVolume"/>). <see cref="Main"/> is the main volume alone: a source nobody sorted.
/// </summary>
public enum MixGroup
{
    Main,
    Music,
    Effects,
    Voices,
    Interface,
}
