using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Deadlane.Engine.Physics.World;

/// <summary>
/// A joint as the physics world holds it while it is made: its constraints, the two bodies and where the pivot
/// sits on each. Made and dropped by <see cref="JointSet"/>; the component keeps only its settings and its
/// reference pose.
/// </summary>
internal sealed class JointEntry
{
    public JointEntry(CharacterJoint joint, BodyEntry? body1, BodyEntry body2)
    {
        Joint = joint;
        Body1 = body1;
        Body2 = body2;
    }

    /// <summary>
    /// A record made ahead for a joint waiting on a parked body, with its list of <paramref name="constraints"/>, so
    /// its making (a death) makes none of ours: it takes its bodies then (<see cref="Tie"/>), and is used once.
    /// </summary>
    public JointEntry(CharacterJoint joint, int constraints)
    {
        Joint = joint;
        Body2 = null!;
        Constraints = new Constraint[constraints];
    }

    /// <summary>A record made ahead takes the joint's two bodies as the joint is made.</summary>
    public void Tie(BodyEntry? body1, BodyEntry body2)
    {
        Body1 = body1;
        Body2 = body2;
    }

    public readonly CharacterJoint Joint;

    /// <summary>The connected body, or null for the world.</summary>
    public BodyEntry? Body1 { get; private set; }

    /// <summary>The body on the joint's own object.</summary>
    public BodyEntry Body2 { get; private set; }

    public Constraint[] Constraints = Array.Empty<Constraint>();
    public HingeJoint? Hinge;
    public AngularServo? FrictionServo;

    /// <summary>The pivot in each body's frame (about its centre of mass), as the physics world holds it.</summary>
    public Vector3 LocalAnchor1;
    public Vector3 LocalAnchor2;

    /// <summary>The pivot in the connected object's frame (in the world's for a world joint) and in this object's frame, unscaled.</summary>
    public Vector3 ConnectedAnchor;
    public Vector3 OwnAnchor;

    /// <summary>The projection settings changed (or the joint was just made): look at the gap after the next step even if nothing moved.</summary>
    public bool ProjectionPending;
}
