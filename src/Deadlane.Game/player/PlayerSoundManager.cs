using Deadlane.Engine.Audio;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Combat;
using Deadlane.Game.Core;

namespace Deadlane.Game.Player;

/// <summary>
/// The character's cries and the kick, each a one-shot over whatever its source already plays: the cries on the
/// character's voice (<see cref="audioSource"/>), the kick, a blow, on <see cref="kickSource"/> among the effects
/// (on the voice when there is none).
/// </summary>
public sealed class PlayerSoundManager : Component
{
    public Player_SFX? playerSound;
    public AudioSource? audioSource;
    public AudioSource? kickSource;

    protected override void OnEnable()
    {
        PlayerHealth.damage += DamagehCry;
        PlayerHealth.gameOver += DeathCry;
        EnemyDetector.kicking += Kicking;
    }

    /// <summary>
    /// Mirrors OnEnable; the events are static, so a handler left subscribed would keep this
    /// component referenced and still playing.
    /// </summary>
    protected override void OnDisable()
    {
        PlayerHealth.damage -= DamagehCry;
        PlayerHealth.gameOver -= DeathCry;
        EnemyDetector.kicking -= Kicking;
    }

    private void DamagehCry() => PlayOnce(audioSource, playerSound?.damageCry);
    private void DeathCry() => PlayOnce(audioSource, playerSound?.deathCry);
    private void Kicking() => PlayOnce(kickSource ?? audioSource, playerSound?.kickSound);

    private static void PlayOnce(AudioSource? source, Deadlane.Engine.Assets.AudioClip? clip)
    {
        if (clip is not null) source?.PlayOneShot(clip);
    }
}
