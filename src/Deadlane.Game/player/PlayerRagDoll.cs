using System.Numerics;
using Deadlane.Engine.Animation;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Templates;

namespace Deadlane.Game.Player;

/// <summary>
/// Switches the character between the animated body and the physical ragdoll. In play the animation drives
/// the bones, the root body is simulated with its collider on and the bones are kinematic with colliders off;
/// at death the animation stops, the root turns kinematic with its collider off and the bones fall freely.
/// </summary>
public sealed class PlayerRagDoll : Component
{
    public Animator? animator;
    public Rigidbody[] ragDollRb = Array.Empty<Rigidbody>();
    public Collider[] regDollCol = Array.Empty<Collider>();
    public CharacterJoint[] regDolJoints = Array.Empty<CharacterJoint>();

    /// <summary>Whether the ragdoll is on (read by tests and the run summary).</summary>
    public bool IsRagdoll { get; private set; }

    protected override void OnEnable() => PlayerHealth.gameOver += RagDollDeathAnim;
    protected override void OnDisable() => PlayerHealth.gameOver -= RagDollDeathAnim;

    protected override void OnStart()
    {
        animator = GetComponent<Animator>();
        (ragDollRb, regDollCol, regDolJoints) = RigParts.Of(SceneObject);
        foreach (var rb in ragDollRb) rb.ContinuousCollision = true;
        RagDoll(false);
    }

    public void RagDollDeathAnim() => RagDoll(true);

    public void ExplDeathAnim(Vector3 expl, float exlpForse, float exlpRad, float exlpMod)
    {
        RagDoll(true);
        foreach (var rb in ragDollRb) rb.AddExplosionForce(exlpForse, expl, exlpRad, exlpMod, ForceMode.Impulse);
    }

    private void RagDoll(bool active)
    {
        IsRagdoll = active;
        RagdollSwitch.SetCharacter(SceneObject, new RigParts(ragDollRb, regDollCol, regDolJoints), animator, active);
    }
}
