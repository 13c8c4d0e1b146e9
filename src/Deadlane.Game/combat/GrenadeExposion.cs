using System.Collections;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.Routines;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Captions;
using Deadlane.Game.Core;
using Deadlane.Game.Enemies;

namespace Deadlane.Game.Combat;

/// <summary>
/// A grenade's blast part: a trigger volume that goes off at the first collider entering it. Every enemy whose own
/// collider enters dies in the blast once (<see cref="RagDollManager.EnemyExpl"/> from the blast's position), a
/// mine that enters is set off, and one explosion effect is made under the blast. Half a second after the first
/// entry the volume closes; two seconds after that the whole grenade is removed. A blast that nothing enters
/// removes its grenade <see cref="fizzleAfter"/> seconds after it was armed, so a grenade lost off the road does
/// not lie there for ever.
/// </summary>
public sealed class GrenadeExposion : Component
{
    public SceneObject? root;
    public SceneObject? explFX;
    /// <summary>The enemy most recently caught by the blast.</summary>
    public RagDollManager? ragDoll;
    public float fizzleAfter = 4f;

    // Each enemy is blasted at its first entry only: its second collider, its ragdoll's bones (switched on by the
    // blast itself) and the road entering later would otherwise throw and kill it again, with a new effect each time.
    private readonly List<RagDollManager> blasted = new(8);
    private readonly List<Collider> colliders = new(2);
    private readonly WaitForSeconds open = new(0.5f);
    private readonly WaitForSeconds linger = new(2f);
    private Collider? volume;
    private bool wentOff;

    /// <summary>Whether the blast has gone off (read by tests and the run summary).</summary>
    public bool WentOff => wentOff;

    private SoundCaptions? captions;

    protected override void OnCreate()
    {
        volume = GetComponent<Collider>();
        captions = Runtime.Get<SoundCaptions>();
    }

    protected override void OnEnable()
    {
        if (!wentOff) Invoke(nameof(Fizzle), fizzleAfter);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        RagDollManager? enemy = null;
        if (other.CompareTag(GameTags.Enemy)) ragDoll = enemy = other.GetComponent<RagDollManager>();
        // Every collider of the entering object asks its mine, as the blast was first written (a mine has one).
        colliders.Clear();
        other.SceneObject.GetComponents(colliders);
        for (int i = 0; i < colliders.Count; i++)
            other.GetComponent<Mine>()?.MineExplosion();
        colliders.Clear();

        if (enemy is not null && !blasted.Contains(enemy))
        {
            blasted.Add(enemy);
            enemy.EnemyExpl(Transform.Position);
        }
        if (wentOff) return;
        wentOff = true;
        CancelInvoke(nameof(Fizzle));
        StartRoutine(Explosion());
    }

    private IEnumerator Explosion()
    {
        if (explFX is not null) Instantiate(explFX, Transform.Position, Transform.Rotation, Transform);
        captions?.Heard(SoundCaption.GrenadeBlast, Transform.Position);
        yield return open;
        if (volume is not null) volume.Enabled = false;
        yield return linger;
        if (root is not null) Destroy(root);
    }

    /// <summary>Nothing entered the armed blast: the grenade goes quietly.</summary>
    public void Fizzle()
    {
        if (!wentOff && root is not null) Destroy(root);
    }
}
