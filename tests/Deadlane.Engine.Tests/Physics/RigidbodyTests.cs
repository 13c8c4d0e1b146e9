/*
 * Checks the rigidbody's observable behaviour: falling and resting, explosions and force modes,
 * kinematic holding and moving, compound shapes, destruction and continuous collision. Each test
 * builds its own scene, adds objects with a body and colliders, calls Start, and only then applies
 * forces or moves and steps the simulation. Results are read back from the body's velocity and
 * from the object's transform, which the simulation writes. Expected numbers are worked out by
 * hand from mass, distance and time, with looser bounds where contacts or integration blur them.
 */
using System.Numerics;
using Deadlane.Engine.Physics;
using Deadlane.Engine.SceneModel;
using static Deadlane.Engine.Tests.Physics.PhysicsScene;

namespace Deadlane.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void A_dynamic_body_falls_onto_the_floor_and_its_object_follows()
    {
        var s = new PhysicsScene();
        s.Floor();
        var ball = s.Add("Ball", new Vector3(0f, 3f, 0f));
        var rb = Body(ball);
        Sphere(ball, 0.5f);
        s.Start();

        s.StepSeconds(0.3f);
        float y = ball.Transform.Position.Y;
        Assert.InRange(y, 2.4f, 2.7f); // about 3 - 9.81 * 0.3^2 / 2
        // Free fall for 0.3 s gives about -2.9 m/s, so -2 leaves room for integration error while
        // still proving that gravity acts.
        Assert.True(rb.Velocity.Y < -2f);

        s.StepSeconds(3f);
        // The ball's centre rests one radius above the floor's top at y = 0. Precision 1 compares
        // after rounding to one decimal, which allows for slight sinking at the contact.
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
        Assert.True(rb.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void An_explosion_pushes_away_from_its_origin_weaker_with_distance_and_not_at_all_beyond_its_radius()
    {
        var s = new PhysicsScene();
        var near = s.Add("Near", new Vector3(2f, 0f, 0f));
        var far = s.Add("Far", new Vector3(0f, 0f, 5f));
        var lifted = s.Add("Lifted", new Vector3(-4f, 0f, 0f));
        // At 10.5 with a collider radius of 0.25, even the nearest surface point is 10.25 away, so
        // the body is outside the blast radius of 10 however distance is measured.
        var outside = s.Add("Outside", new Vector3(0f, 0f, -10.5f));
        var bodies = new Dictionary<string, Rigidbody>();
        foreach (var o in new[] { near, far, lifted, outside })
        {
            // With gravity off, the explosion is the only source of velocity and the sums below
            // hold exactly.
            bodies[o.Name] = Body(o, mass: 2f, gravity: false);
            Sphere(o, 0.25f);
        }
        s.Start();

        foreach (var (name, rb) in bodies)
            rb.AddExplosionForce(20f, Vector3.Zero, 10f, upwardsModifier: name == "Lifted" ? 3f : 0f, ForceMode.Impulse);

        // Speed = force x (1 - distance / radius) / mass, away from the origin (lowered by the modifier).
        AssertClose(new Vector3(8f, 0f, 0f), bodies["Near"].Velocity);
        // Half the radius away gives half the force: 20 x (1 - 5 / 10) / 2 = 5.
        AssertClose(new Vector3(0f, 0f, 5f), bodies["Far"].Velocity);
        // The modifier lowers the origin to (0, -3, 0) for the direction only, giving (-4, 3, 0) /
        // 5. The falloff still uses the true distance of 4, so the speed is 20 x 0.6 / 2 = 6 and
        // the velocity 6 x (-0.8, 0.6, 0).
        AssertClose(new Vector3(-4.8f, 3.6f, 0f), bodies["Lifted"].Velocity);
        Assert.Equal(Vector3.Zero, bodies["Outside"].Velocity);

        // The velocities must also carry the objects along. In half a second Near would coast from
        // 2 to 6, Far from 5 to 7.5, and Lifted to (-6.4, 1.8, 0), so each bound below leaves some
        // slack.
        s.StepSeconds(0.5f);
        Assert.True(near.Transform.Position.X > 5f);
        Assert.True(far.Transform.Position.Z > 6.5f);
        Assert.True(lifted.Transform.Position.Y > 1.5f && lifted.Transform.Position.X < -5f);
        Assert.Equal(new Vector3(0f, 0f, -10.5f), outside.Transform.Position);
    }

    [Fact]
    public void Forces_change_velocity_by_their_mode()
    {
        var s = new PhysicsScene();
        var o = s.Add("Crate", Vector3.Zero);
        var rb = Body(o, mass: 4f, gravity: false);
        Box(o, Vector3.One);
        s.Start();

        // An impulse is divided by the mass, 8 / 4 = 2 m/s, and shows in the velocity at once,
        // without a step.
        rb.AddForce(new Vector3(8f, 0f, 0f), ForceMode.Impulse);
        AssertClose(new Vector3(2f, 0f, 0f), rb.Velocity);
        // A velocity change ignores the mass: 1 stays 1 on a body of 4 kg.
        rb.AddForce(new Vector3(0f, 1f, 0f), ForceMode.VelocityChange);
        AssertClose(new Vector3(2f, 1f, 0f), rb.Velocity);

        // A force acts over the next step: 200 N on 4 kg for 1/50 s is 1 m/s.
        rb.AddForce(new Vector3(0f, 0f, 200f));
        AssertClose(new Vector3(2f, 1f, 0f), rb.Velocity);
        s.StepOnce();
        Assert.Equal(1f, rb.Velocity.Z, 2);
        // The second step shows that the force was used up by the first; a force that stayed on
        // would bring Z to 2.
        s.StepOnce();
        Assert.Equal(1f, rb.Velocity.Z, 2);

        // The body was moving at about (2, 1, 1). Turning kinematic must clear that velocity, and
        // the impulse that follows must not add a new one.
        rb.IsKinematic = true;
        rb.AddForce(Vector3.One * 100f, ForceMode.Impulse);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void A_kinematic_body_holds_its_place_until_switched_to_dynamic_at_run_time()
    {
        var s = new PhysicsScene();
        s.Floor();
        var o = s.Add("Crate", new Vector3(0f, 2f, 0f));
        var rb = Body(o, kinematic: true);
        Box(o, Vector3.One);
        s.Start();
        s.StepSeconds(1f);
        // Exact equality is intended: a kinematic body must not drift at all, even under gravity.
        Assert.Equal(new Vector3(0f, 2f, 0f), o.Transform.Position);

        // The drop from 2 to the resting height of 0.5 takes about 0.55 s, so two seconds leave
        // time to settle.
        rb.IsKinematic = false;
        s.StepSeconds(2f);
        Assert.Equal(0.5f, o.Transform.Position.Y, 1);

        // Back in kinematic mode, a position set by hand must hold in mid-air, with no fall left
        // over from the dynamic phase.
        rb.IsKinematic = true;
        o.Transform.Position = new Vector3(0f, 3f, 0f);
        s.StepSeconds(1f);
        Assert.Equal(new Vector3(0f, 3f, 0f), o.Transform.Position);
    }

    [Fact]
    public void A_kinematic_move_arrives_in_one_step_and_pushes_what_is_in_the_way()
    {
        var s = new PhysicsScene();
        s.Floor();
        var pusher = s.Add("Pusher", new Vector3(0f, 0.5f, 0f));
        var rb = Body(pusher, kinematic: true);
        Box(pusher, Vector3.One);
        // The pusher's face is at x = 0.5 and the ball's near edge at 0.7, so they start 0.2
        // apart.
        var ball = s.Add("Ball", new Vector3(1.0f, 0.3f, 0f));
        Body(ball);
        Sphere(ball, 0.3f);
        s.Start();
        s.StepOnce();

        Quaternion turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        rb.MovePosition(new Vector3(0.2f, 0.5f, 0f));
        rb.MoveRotation(turned);
        s.StepOnce();
        AssertClose(new Vector3(0.2f, 0.5f, 0f), pusher.Transform.Position, 1e-3f);
        // The dot product of two unit quaternions reaches 1 only when they are equal, so this
        // checks the full turn, not just its axis.
        Assert.True(Quaternion.Dot(turned, pusher.Transform.Rotation) > 0.99999f);
        // The body reports no velocity after the move, although it has just travelled 0.2 in one
        // step.
        Assert.Equal(Vector3.Zero, rb.Velocity);

        // 25 small moves of 0.04 take the pusher from 0.2 to 1.2. Short moves let it press against
        // the ball step by step instead of jumping past it.
        for (int i = 1; i <= 25; i++)
        {
            rb.MovePosition(new Vector3(0.2f + 0.04f * i, 0.5f, 0f));
            s.StepOnce();
        }
        AssertClose(new Vector3(1.2f, 0.5f, 0f), pusher.Transform.Position, 1e-3f);
        // The ball started at 1.0, and the pusher's centre alone ends at 1.2, so a ball left in
        // place would fail here.
        Assert.True(ball.Transform.Position.X > 1.6f, $"the ball was not pushed: {ball.Transform.Position}");
    }

    /// <summary>Sends its kinematic body to one pose in every fixed step.</summary>
    private sealed class Hold : Component
    {
        public Vector3 At;
        /// <summary>
        /// Needs a Rigidbody on the same object. The target is a world position, so it does not
        /// shift with the parent.
        /// </summary>
        protected internal override void OnFixedStep() => GetComponent<Rigidbody>()!.MovePosition(At);
    }

    [Fact]
    public void A_kinematic_child_held_by_its_moves_stays_put_while_its_parents_body_falls()
    {
        var s = new PhysicsScene();
        var falling = s.Add("Falling", new Vector3(0f, 5f, 0f));
        Body(falling);
        Sphere(falling, 0.2f);
        // The local offset of 1 above a parent at 5 is world height 6, the same as the held
        // target, so any deviation comes from the parent's fall.
        var held = s.Add("Held", new Vector3(0f, 1f, 0f), parent: falling);
        Body(held, kinematic: true);
        Sphere(held, 0.2f);
        held.AddComponent<Hold>().At = new Vector3(0f, 6f, 0f);
        s.Start();

        // Checking after each step catches a child that lags by one step: the parent's first step
        // alone is about 0.004, far above the tolerance of 1e-4.
        for (int i = 0; i < 30; i++)
        {
            s.StepOnce();
            AssertClose(new Vector3(0f, 6f, 0f), held.Transform.Position, 1e-4f);
        }
        Assert.True(falling.Transform.Position.Y < 4f, $"the parent did not fall: {falling.Transform.Position}");
    }

    [Fact]
    public void Colliders_on_children_move_with_their_parents_body_as_one()
    {
        var s = new PhysicsScene();
        s.Floor();
        var dumbbell = s.Add("Dumbbell", new Vector3(0f, 2f, 0f));
        var rb = Body(dumbbell);
        // A heavy end on the right: the centre of mass lies toward it.
        Box(s.Add("Left", new Vector3(-1f, 0f, 0f), parent: dumbbell), new Vector3(0.4f));
        Box(s.Add("Right", new Vector3(1f, 0f, 0f), parent: dumbbell), new Vector3(0.8f));
        s.Start();

        // Weights go by volume: 0.4^3 = 0.064 and 0.8^3 = 0.512, together 0.576. The centre is
        // (0.512 - 0.064) / 0.576, about 0.778 to the right.
        Assert.Equal(2f * 0.512f / 0.576f - 1f, rb.WorldCenterOfMass.X, 3);
        // The floor counts as a body too; taking it off leaves one body for both child colliders.
        Assert.Equal(1, s.Physics.BodyCount - 1);

        s.StepSeconds(3f);
        var left = dumbbell.Transform.Find("Left")!;
        var right = dumbbell.Transform.Find("Right")!;
        Assert.Equal(2f, Vector3.Distance(left.Position, right.Position), 3);
        // The local offset must be bit-for-bit unchanged, since the simulation may move only the
        // object that owns the body.
        Assert.Equal(new Vector3(-1f, 0f, 0f), left.LocalPosition);
        Assert.True(dumbbell.Transform.Position.Y < 0.5f);
        Assert.True(right.Position.Y > 0.35f);
    }

    [Fact]
    public void A_destroyed_body_leaves_the_world_and_the_world_goes_on()
    {
        var s = new PhysicsScene();
        s.Floor();
        var crates = new List<SceneObject>();
        for (int i = 0; i < 3; i++)
        {
            // A spacing of 1.05 leaves gaps of 0.05 between the unit crates, so none overlap at
            // the start.
            var o = s.Add($"Crate{i}", new Vector3(0f, 0.5f + 1.05f * i, 0f));
            Body(o);
            Box(o, Vector3.One);
            crates.Add(o);
        }
        s.Start();
        Assert.Equal(4, s.Physics.BodyCount);
        s.StepSeconds(0.5f);

        s.Runtime.Destroy(crates[1]);
        s.Step();
        Assert.Equal(3, s.Physics.BodyCount);
        s.StepSeconds(2f);
        // With the middle crate gone, the top one drops onto the lowest: 1 for that crate plus its
        // own half height of 0.5.
        Assert.Equal(1.5f, crates[2].Transform.Position.Y, 1);
        Assert.True(s.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, LayerMask.Everything, out var hit));
        Assert.Equal("Crate2", hit.Collider.Name);

        // Switching off and on with no step between must neither lose the body nor register it
        // twice: the floor and two crates still make 3.
        crates[0].SetActive(false);
        crates[0].SetActive(true);
        s.StepSeconds(0.5f);
        Assert.Equal(3, s.Physics.BodyCount);
    }

    [Fact]
    public void A_fast_body_with_continuous_collision_does_not_pass_through_a_thin_wall()
    {
        // The run without continuous collision is the control: it proves that the wall is thin
        // enough to be missed, so the other run really tests the switch.
        foreach (bool ccd in new[] { true, false })
        {
            var s = new PhysicsScene();
            var wall = s.Add("Wall", new Vector3(0f, 0f, 5f));
            Box(wall, new Vector3(4f, 4f, 0.05f));
            var bullet = s.Add("Bullet", Vector3.Zero);
            var rb = Body(bullet, mass: 0.05f, gravity: false);
            rb.ContinuousCollision = ccd;
            Sphere(bullet, 0.05f);
            s.Start();
            // At 1/50 s a step this covers 3 m, going from z = 3 to z = 6 and skipping the wall of
            // 0.05 at z = 5.
            rb.Velocity = new Vector3(0f, 0f, 150f);
            s.StepSeconds(0.5f);
            if (ccd) Assert.True(bullet.Transform.Position.Z < 5f, $"with CCD the bullet went through to {bullet.Transform.Position}");
            else Assert.True(bullet.Transform.Position.Z > 5f, "without CCD the bullet was expected to tunnel (the switch would not matter)");
        }
    }

    /// <summary>
    /// Bounds the length of the whole difference, not each component. A NaN position fails as well,
    /// because its comparison is false.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
