using System.Numerics;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;
using static Deadlane.Engine.Tests.Physics.PhysicsScene;

namespace Deadlane.Engine.Tests.Physics;

/// <summary>
/// Kinematic bodies without an enabled collider (the bones of a living rig) are kept out of the library's world with
/// the joints between them, and come in at their objects' poses when they can touch something or be simulated.
/// </summary>
public class ParkedBodyTests
{
    private static (PhysicsScene s, Rigidbody upper, Rigidbody lower, BoxCollider lowerBox, CharacterJoint joint) Bones()
    {
        var s = new PhysicsScene();
        s.Floor();
        var upper = s.Add("Upper", new Vector3(0f, 3f, 0f));
        var upperBody = Body(upper, kinematic: true);
        var lower = s.Add("Lower", new Vector3(0f, -0.5f, 0f), upper);
        var lowerBody = Body(lower, kinematic: true);
        var box = Box(lower, new Vector3(0.2f, 0.5f, 0.2f));
        box.Enabled = false;
        var joint = lower.AddComponent<CharacterJoint>();
        joint.ConnectedBody = upperBody;
        s.Start();
        return (s, upperBody, lowerBody, box, joint);
    }

    [Fact]
    public void Bones_without_colliders_stay_out_with_their_joint_yet_count_as_in_the_world()
    {
        var (s, upper, lower, _, joint) = Bones();
        s.Step(10);
        Assert.False(joint.IsBuilt);
        Assert.True(upper.IsInWorld && lower.IsInWorld);
        Assert.Equal(3, s.Physics.BodyCount);
        lower.Velocity = new Vector3(5f, 0f, 0f);
        Assert.Equal(Vector3.Zero, lower.Velocity);
        Assert.True(lower.IsSleeping);
    }

    [Fact]
    public void A_collider_coming_on_brings_the_bone_in_where_its_object_stands_and_a_joint_to_it_is_made()
    {
        var (s, _, lower, box, joint) = Bones();
        s.Step(10);
        // Animated while out: the bone comes in at its object's pose, not at the pose it was parked in.
        lower.Transform.Position = new Vector3(1f, 2f, 0f);
        box.Enabled = true;
        s.StepOnce();
        Assert.True(joint.IsBuilt);
        Assert.True(s.Physics.Raycast(new Vector3(1f, 2f, -5f), Vector3.UnitZ, 10f, new LayerMask(~0), out var hit));
        Assert.Same(lower, hit.Rigidbody);
        Assert.Equal(new Vector3(1f, 2f, 0f), lower.Transform.Position);
    }

    [Fact]
    public void A_bone_switched_to_dynamic_comes_in_and_falls()
    {
        var (s, _, lower, box, joint) = Bones();
        s.Step(10);
        // Loose from its joint, so that nothing but gravity moves it once it is simulated.
        joint.Enabled = false;
        box.Enabled = true;
        lower.IsKinematic = false;
        lower.Transform.SetParent(null, keepWorld: true);
        float start = lower.Transform.Position.Y;
        s.StepSeconds(0.3f);
        Assert.True(lower.Transform.Position.Y < start - 0.1f, $"still at {lower.Transform.Position.Y}");
    }
}
