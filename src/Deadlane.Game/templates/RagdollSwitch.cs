using Deadlane.Engine.Animation;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.Templates;

/// <summary>
/// Switches a rig between the living state and the ragdoll; the one place that does. Living: the root's body is
/// simulated and its collider on, the bones are kinematic with their colliders off, joint projection and
/// preprocessing off. Ragdoll: the reverse; the root's body turns kinematic with its collider off and the bones
/// fall. The character and the enemies follow this rule with their own differences (<see cref="SetCharacter"/>,
/// <see cref="SetEnemy"/>); both gather their rig's parts once, since they switch during play.
/// </summary>
public static class RagdollSwitch
{
    /// <summary>Every collider of the rig switches, trigger volumes too. Walks the rig on every call.</summary>
    public static void SetRagdoll(SceneObject rigRoot, bool on) => Set(rigRoot, RigParts.Of(rigRoot), on, keepTriggers: false);

    /// <summary>
    /// The character's rule: as <see cref="SetRagdoll"/>, and the animation stops while the ragdoll is on; a
    /// trigger volume the character carries (the shield) is equipment, not a bone: it keeps its own state.
    /// </summary>
    public static void SetCharacter(SceneObject rigRoot, RigParts parts, Animator? animator, bool on)
    {
        if (animator is not null) animator.Enabled = !on;
        Set(rigRoot, parts, on, keepTriggers: true);
    }

    /// <summary>
    /// The enemies' rule: the animation stops while the ragdoll is on, and every body of the rig (an enemy's root
    /// has none: its own code moves it) is kinematic while it lives. The root's own colliders (the living capsule,
    /// the bite volume) are never switched here, only <paramref name="bodyCollider"/>, the reverse of the bones:
    /// for each part with a collider off the root, the first collider at or under that part's object switches.
    /// </summary>
    public static void SetEnemy(SceneObject rigRoot, RigParts parts, Animator? animator, Collider? bodyCollider, bool on)
    {
        if (animator is not null) animator.Enabled = !on;
        foreach (var rb in parts.Bodies) rb.IsKinematic = !on;
        foreach (var col in parts.Colliders)
        {
            if (col.SceneObject == rigRoot) continue;
            var own = col.SceneObject.GetComponentInChildren<Collider>(includeInactive: true);
            if (own is null) continue;
            own.Enabled = on;
            if (bodyCollider is not null) bodyCollider.Enabled = !on;
        }
        SetJoints(parts.Joints, on);
    }

    private static void Set(SceneObject rigRoot, RigParts parts, bool on, bool keepTriggers)
    {
        foreach (var body in parts.Bodies)
            body.IsKinematic = body.SceneObject == rigRoot ? on : !on;
        foreach (var collider in parts.Colliders)
        {
            if (keepTriggers && collider.IsTrigger) continue;
            collider.Enabled = collider.SceneObject == rigRoot ? !on : on;
        }
        SetJoints(parts.Joints, on);
    }

    /// <summary>A ragdoll's joints snap back when pulled apart and carry their impulses from step to step; a living rig's do neither.</summary>
    private static void SetJoints(CharacterJoint[] joints, bool on)
    {
        foreach (var joint in joints)
        {
            joint.EnableProjection = on;
            joint.EnablePreprocessing = on;
        }
    }
}
