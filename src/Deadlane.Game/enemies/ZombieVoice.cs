using System.Collections;
using Deadlane.Engine.Assets;
using Deadlane.Engine.Audio;
using Deadlane.Engine.Routines;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Captions;
using Deadlane.Game.Core;

namespace Deadlane.Game.Enemies;

/// <summary>
/// A zombie's voice: one groan, drawn once, repeated after a pause drawn once between timeMin and timeMax while
/// the zombie lives and its voice is silent; a bite sound whenever any zombie bites (<see cref="Zombie.zombieAttack"/>
/// is one channel for the level); a death cry at each of its own deaths (<see cref="RagDollManager.zombieDie"/>).
/// The groan's volume and pitch stay on the source for every later sound of it. The groan and the cry are reported
/// to the captions (the bite is the biting zombie's to report: every zombie's voice sounds it).
/// </summary>
public sealed class ZombieVoice : Component
{
    public AudioSource? audioSource;
    public Zombie_SFX? zombie_SFX;
    public RagDollManager? ragDollManager;
    public EnemyDeathManager? enemyDeathManager;
    public float timeMin;
    public float timeMax;
    public float vol;
    public float pitch;
    private WaitForSeconds timer = null!;

    private RagDollManager? heardDeath;
    private SoundCaptions? captions;

    protected override void OnCreate()
    {
        timer = new WaitForSeconds(Random.Range(timeMin, timeMax));
        captions = Runtime.Get<SoundCaptions>();
    }

    protected override void OnEnable()
    {
        Zombie.zombieAttack += BiteSound;
        heardDeath = ragDollManager;
        if (heardDeath is not null) heardDeath.zombieDie += DeathSound;
    }

    protected override void OnDisable()
    {
        Zombie.zombieAttack -= BiteSound;
        if (heardDeath is not null) heardDeath.zombieDie -= DeathSound;
        heardDeath = null;
    }

    protected override void OnStart() => StartRoutine(Idle());

    public void BiteSound() => Play(zombie_SFX?.attackSounds);

    public void DeathSound()
    {
        Play(zombie_SFX?.deathSounds);
        captions?.Heard(SoundCaption.Cry, SceneObject);
    }

    /// <summary>The pitch the groans set on the source: a pitch of 0 would hold a sound for ever and silence the zombie, so it plays as recorded.</summary>
    public float GroanPitch => pitch > 0f ? pitch : 1f;

    private IEnumerator Idle()
    {
        if (zombie_SFX is null || audioSource is null) yield break;
        AudioClip audioClip = zombie_SFX.idleSounds.PickOne(Random);
        while (enemyDeathManager is null || !enemyDeathManager.enemyDeath)
        {
            if (!audioSource.IsPlaying)
            {
                audioSource.Volume = vol;
                audioSource.Pitch = GroanPitch;
                audioSource.PlayOneShot(audioClip);
                captions?.Heard(SoundCaption.Groan, SceneObject);
            }
            yield return timer;
        }
    }

    private void Play(AudioClip[]? set)
    {
        if (set is null || audioSource is null) return;
        audioSource.PlayOneShot(set.PickOne(Random));
    }
}
