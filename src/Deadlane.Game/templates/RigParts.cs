using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.Templates;

/// <summary>The physical parts of a rig, gathered once from its root and everything under it (inactive parts too).</summary>
public readonly record struct RigParts(Rigidbody[] Bodies, Collider[] Colliders, CharacterJoint[] Joints)
{
    public static RigParts Of(SceneObject root)
    {
        var bodies = new List<Rigidbody>();
        var colliders = new List<Collider>();
        var joints = new List<CharacterJoint>();
        root.GetComponentsInChildren(bodies, includeInactive: true);
        root.GetComponentsInChildren(colliders, includeInactive: true);
        root.GetComponentsInChildren(joints, includeInactive: true);
        return new RigParts(bodies.ToArray(), colliders.ToArray(), joints.ToArray());
    }
}
