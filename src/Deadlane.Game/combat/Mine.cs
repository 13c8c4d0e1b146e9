using System.Collections;
using System.Numerics;
using Deadlane.Engine.Audio;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.Routines;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Captions;
using Deadlane.Game.Core;
using Deadlane.Game.Player;

namespace Deadlane.Game.Combat;

/// <summary>
/// A mine on the road. The character running onto it dies at once (<see cref="PlayerHealth.MineDamage"/>) and, on
/// the killing blast, is thrown by it as a ragdoll with <see cref="exlpForse"/>, <see cref="exlpRad"/> and
/// <see cref="exlpMod"/>; enemies walk over it unharmed. A grenade's blast sets it off on its own
/// (<see cref="MineExplosion"/>), which clears it from the lane. Either way the effect and the sound play, and two
/// seconds later the mine is gone until its scene is loaded again; its trigger stays live for those two seconds.
/// </summary>
public sealed class Mine : Component
{
    public AudioSource? audioSource;
    public SceneObject? explFX;
    public SceneObject? mineObj;
    /// <summary>The character that stepped on the mine.</summary>
    public SceneObject? player;
    public float exlpForse = 50f;
    public float exlpRad = 10f;
    public float exlpMod = 3f;

    private readonly WaitForSeconds aftermath = new(2f);
    private SoundCaptions? captions;

    protected override void OnCreate() => captions = Runtime.Get<SoundCaptions>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(GameTags.Player)) return;
        player = other.SceneObject;
        StartRoutine(Explosion());
    }

    /// <summary>Sets the mine off on its own (a grenade's blast touched it).</summary>
    public void MineExplosion() => StartRoutine(SelfExplosion());

    private IEnumerator Explosion()
    {
        var victim = player!;
        var at = victim.Transform.Position;
        var effect = Effect(new Vector3(at.X, at.Y + 1f, at.Z + 1f));
        audioSource?.Play();
        captions?.Heard(SoundCaption.MineBlast, Transform.Position);
        if (victim.GetComponentInChildren<PlayerHealth>() is { } health)
        {
            bool killed = PlayerHealth.playerHealth != 0;
            LastHurt.Set(HurtKind.Mine, Transform.Position);
            health.MineDamage();
            // The death switched the ragdoll on; the blast that killed throws it, from the mine.
            if (killed) victim.GetComponentInChildren<PlayerRagDoll>()?.ExplDeathAnim(Transform.Position, exlpForse, exlpRad, exlpMod);
        }
        yield return aftermath;
        End(effect);
    }

    private IEnumerator SelfExplosion()
    {
        mineObj?.SetActive(false);
        var effect = Effect(Transform.Position);
        audioSource?.Play();
        captions?.Heard(SoundCaption.MineBlast, Transform.Position);
        yield return aftermath;
        End(effect);
    }

    private SceneObject? Effect(Vector3 at)
    {
        if (explFX is null) return null;
        var effect = Instantiate(explFX, at, Quaternion.Identity);
        // Timed as well: the other routine of this mine may end first and take this one with the mine's object.
        Destroy(effect, 2f);
        return effect;
    }

    private void End(SceneObject? effect)
    {
        if (effect is not null && !effect.IsDestroyed) Destroy(effect);
        SceneObject.SetActive(false);
    }
}
