/*
 * Turns static game events into one-shot sounds: while the component is enabled, each event's
 * handler picks a clip and hands it to PlayOnce.
 */
using Deadlane.Engine.Audio;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Combat;
using Deadlane.Game.Core;

namespace Deadlane.Game.Player;

/// <summary>The character's cries and the kick, each a one-shot over whatever the source already plays.</summary>
public sealed class PlayerSoundManager : Component
{
    public Player_SFX? playerSound;
    public AudioSource? audioSource;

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

    private void DamagehCry() => PlayOnce(playerSound?.damageCry);
    private void DeathCry() => PlayOnce(playerSound?.deathCry);
    private void Kicking() => PlayOnce(playerSound?.kickSound);

    private void PlayOnce(Deadlane.Engine.Assets.AudioClip? clip)
    {
        // A missing sound set, clip or source results in silence, not an exception.
        if (clip is not null) audioSource?.PlayOneShot(clip);
    }
}
