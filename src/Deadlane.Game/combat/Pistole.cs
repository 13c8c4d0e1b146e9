using Deadlane.Engine.Audio;
using Deadlane.Engine.Rendering;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.Combat;

/// <summary>The pistol's flash and bang at every shot, heard only while the pistol model is shown.</summary>
public sealed class Pistole : Component
{
    public ParticleEffect? flash;
    public AudioSource? audioSource;

    protected override void OnEnable() => EnemyDetector.gunAnim += PistolFlash;
    protected override void OnDisable() => EnemyDetector.gunAnim -= PistolFlash;

    public void PistolFlash()
    {
        flash?.Play();
        audioSource?.Play();
    }
}
