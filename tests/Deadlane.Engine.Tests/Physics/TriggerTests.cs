/*
 * Checks when trigger entries and exits are reported and in what order. Each test builds a small
 * scene, adds colliders and log components, calls Start, changes something between steps, and
 * compares a shared string list. An entry reads listener, sign, other object: "Zone+Mover" is Zone
 * hearing Mover enter, and "Mover-Zone" is Mover hearing that it left Zone. Changes take effect in
 * the log at the next step, so a test must step before it looks. Comparisons are exact, so a
 * repeated, missing or reordered message fails.
 */
using System.Numerics;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;
using static Deadlane.Engine.Tests.Physics.PhysicsScene;

namespace Deadlane.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>A static trigger "Zone" at the origin and a kinematic ball "Mover" outside it, both logging into one list.</summary>
    private sealed class ZoneSetup
    {
        public readonly PhysicsScene S = new();
        public readonly List<string> Log = new();
        public readonly SceneObject Zone;
        public readonly SceneObject Mover;
        public readonly BoxCollider ZoneCollider;
        public readonly SphereCollider MoverCollider;

        /// <summary>
        /// Starts the scene but runs no step, so the log is still empty and the caller decides what
        /// happens before the first one. The zone spans -1 to 1 on each axis and the ball has
        /// radius 0.5, so a mover at the origin begins inside and one at x = 5 begins well clear.
        /// </summary>
        public ZoneSetup(Vector3 moverAt)
        {
            Zone = S.Add("Zone", Vector3.Zero);
            ZoneCollider = Box(Zone, new Vector3(2f), trigger: true);
            Zone.AddComponent<TriggerLog>().Log = Log;
            Mover = S.Add("Mover", moverAt);
            Body(Mover, kinematic: true);
            MoverCollider = Sphere(Mover, 0.5f);
            Mover.AddComponent<TriggerLog>().Log = Log;
            S.Start();
        }
    }

    [Fact]
    public void A_kinematic_body_entering_and_leaving_a_static_trigger_tells_both_objects()
    {
        var z = new ZoneSetup(new Vector3(5f, 0f, 0f));
        z.S.Step(3);
        Assert.Empty(z.Log);

        // The ball now covers x from 0 to 1, within the zone's box.
        z.Mover.Transform.Position = new Vector3(0.5f, 0f, 0f);
        z.S.StepOnce();
        Assert.Equal(new[] { "Zone+Mover", "Mover+Zone" }, z.Log);

        // Further steps with the pair still overlapping must add nothing, since an entry is told
        // once and not on every step.
        z.S.Step(6);
        Assert.Equal(2, z.Log.Count);

        z.Mover.Transform.Position = new Vector3(1.6f, 0f, 0f); // the ball's edge is past the box's face at 1.0
        z.S.StepOnce();
        Assert.Equal(new[] { "Zone+Mover", "Mover+Zone", "Zone-Mover", "Mover-Zone" }, z.Log);
    }

    [Fact]
    public void A_collider_that_starts_inside_a_trigger_enters_on_the_first_step()
    {
        var z = new ZoneSetup(Vector3.Zero);
        Assert.Empty(z.Log);
        z.S.StepOnce();
        Assert.Equal(new[] { "Zone+Mover", "Mover+Zone" }, z.Log);
    }

    /// <summary>
    /// Ways to end an overlap without moving anything. Disabling a collider or the body leaves both
    /// objects active, so both logs hear the exit. Deactivating or destroying an object silences
    /// its own log, so the other side alone reports.
    /// </summary>
    public enum Leaving { MoverColliderDisabled, MoverDeactivated, MoverDestroyed, ZoneColliderDisabled, ZoneDeactivated, ZoneDestroyed, MoverBodyDisabled }

    [Theory]
    [InlineData(Leaving.MoverColliderDisabled, new[] { "Zone-Mover", "Mover-Zone" })]
    [InlineData(Leaving.MoverDeactivated, new[] { "Zone-Mover" })]
    [InlineData(Leaving.MoverDestroyed, new[] { "Zone-Mover" })]
    [InlineData(Leaving.ZoneColliderDisabled, new[] { "Zone-Mover", "Mover-Zone" })]
    [InlineData(Leaving.ZoneDeactivated, new[] { "Mover-Zone" })]
    [InlineData(Leaving.ZoneDestroyed, new[] { "Mover-Zone" })]
    [InlineData(Leaving.MoverBodyDisabled, new[] { "Zone-Mover", "Mover-Zone" })]
    public void A_pair_exits_whatever_makes_it_stop_overlapping(Leaving how, string[] exits)
    {
        var z = new ZoneSetup(Vector3.Zero);
        z.S.StepOnce();
        // Drops the two entries from the first step so that the expected arrays hold exits alone.
        z.Log.Clear();

        switch (how)
        {
            case Leaving.MoverColliderDisabled: z.MoverCollider.Enabled = false; break;
            case Leaving.MoverDeactivated: z.Mover.SetActive(false); break;
            case Leaving.MoverDestroyed: z.S.Runtime.Destroy(z.Mover); break;
            case Leaving.ZoneColliderDisabled: z.ZoneCollider.Enabled = false; break;
            case Leaving.ZoneDeactivated: z.Zone.SetActive(false); break;
            case Leaving.ZoneDestroyed: z.S.Runtime.Destroy(z.Zone); break;
            // The ball's collider stays enabled and in place here, yet the pair must exit and stay
            // out.
            case Leaving.MoverBodyDisabled: z.Mover.GetComponent<Rigidbody>()!.Enabled = false; break;
        }
        // The first step delivers the exits; the second would expose an exit told twice or a pair
        // that enters again.
        z.S.StepOnce();
        z.S.StepOnce();
        Assert.Equal(exits, z.Log);
    }

    [Fact]
    public void A_collider_disabled_and_enabled_again_inside_a_trigger_exits_then_enters()
    {
        var z = new ZoneSetup(Vector3.Zero);
        z.S.StepOnce();
        z.Log.Clear();

        // By the time of the step the collider is enabled and overlapping as before, so comparing
        // overlaps alone would show no change. The switch must still be seen and give a full exit
        // followed by a new entry.
        z.MoverCollider.Enabled = false;
        z.MoverCollider.Enabled = true;
        z.S.StepOnce();
        Assert.Equal(new[] { "Zone-Mover", "Mover-Zone", "Zone+Mover", "Mover+Zone" }, z.Log);
    }

    [Fact]
    public void Entries_of_one_step_come_in_creation_order_and_exits_come_before_entries()
    {
        var s = new PhysicsScene();
        var log = new List<string>();
        var zone = s.Add("Zone", Vector3.Zero);
        Box(zone, new Vector3(4f), trigger: true);
        zone.AddComponent<TriggerLog>().Log = log;
        // Created in the order C, A, B and spread so that no spatial order matches it.
        var c = s.Add("C", new Vector3(10f, 0f, 0f));
        var a = s.Add("A", new Vector3(-10f, 0f, 0f));
        var b = s.Add("B", new Vector3(0f, 0f, 10f));
        // Bodies and colliders are added in the same C, A, B order as their objects, so creation
        // order is the same at each level.
        foreach (var o in new[] { c, a, b }) { Body(o, kinematic: true); Sphere(o, 0.25f); }
        s.Start();
        s.StepOnce();

        // Moved in the order B, A, C, so the expected C, A, B cannot come from the order of the
        // moves either. Each ball's furthest reach is 1.5 + 0.25 = 1.75, inside the zone's half
        // size of 2.
        b.Transform.Position = new Vector3(-1.5f, 0f, 1.5f);
        a.Transform.Position = new Vector3(1.5f, 0f, -1.5f);
        c.Transform.Position = new Vector3(0f, 1.5f, 0f);
        s.StepOnce();
        Assert.Equal(new[] { "Zone+C", "Zone+A", "Zone+B" }, log);

        log.Clear();
        c.Transform.Position = new Vector3(10f, 0f, 0f);
        var d = s.Add("D", new Vector3(0f, -1.5f, 0f)); // joins inside while C leaves
        Body(d, kinematic: true);
        Sphere(d, 0.25f);
        s.StepOnce();
        Assert.Equal(new[] { "Zone-C", "Zone+D" }, log);
    }

    [Fact]
    public void A_collider_of_a_compound_body_reports_to_its_own_object_and_to_the_body_object()
    {
        var s = new PhysicsScene();
        var log = new List<string>();
        var zone = s.Add("Zone", Vector3.Zero);
        Box(zone, new Vector3(2f), trigger: true);
        var body = s.Add("Body", new Vector3(5f, 0f, 0f));
        Body(body, kinematic: true);
        body.AddComponent<TriggerLog>().Log = log;
        // The hand's position is relative to its parent, so it starts at (5, 1, 0), outside the
        // zone. The body object has no collider of its own; what it hears comes through the
        // hand's.
        var hand = s.Add("Hand", new Vector3(0f, 1f, 0f), parent: body);
        Sphere(hand, 0.3f);
        hand.AddComponent<TriggerLog>().Log = log;
        s.Start();
        s.StepOnce();

        // Puts the hand at the origin, since -1 + 1 = 0 in y. The collider's own object is told
        // before the body's object.
        body.Transform.Position = new Vector3(0f, -1f, 0f);
        s.StepOnce();
        Assert.Equal(new[] { "Hand+Zone", "Body+Zone" }, log);
    }

    [Fact]
    public void Layers_that_do_not_collide_never_enter_and_a_pair_inside_exits_when_they_stop_colliding()
    {
        var z = new ZoneSetup(Vector3.Zero);
        z.Mover.Layer = 9;
        z.S.Physics.CollisionMatrix.SetCollision(0, 9, false);
        z.S.StepOnce();
        Assert.Empty(z.Log);

        // Nothing moves from here on, so the entry and the later exit come from the matrix change
        // alone. The last call names the layers as 9, 0 instead of 0, 9 and must act on the same
        // pair.
        z.S.Physics.CollisionMatrix.Reset();
        z.S.StepOnce();
        Assert.Equal(new[] { "Zone+Mover", "Mover+Zone" }, z.Log);

        z.S.Physics.CollisionMatrix.SetCollision(9, 0, false);
        z.S.StepOnce();
        Assert.Equal(new[] { "Zone+Mover", "Mover+Zone", "Zone-Mover", "Mover-Zone" }, z.Log);
    }

    [Fact]
    public void A_sleeping_body_still_enters_a_trigger_moved_onto_it()
    {
        var s = new PhysicsScene();
        var log = new List<string>();
        s.Floor();
        var crate = s.Add("Crate", new Vector3(0f, 0.5f, 0f));
        var rb = Body(crate);
        Box(crate, Vector3.One);
        crate.AddComponent<TriggerLog>().Log = log;
        // Starts with its near face at z = 7, far from the crate, whose face is at 0.5. It carries
        // no log, so one message is expected instead of two.
        var zone = s.Add("Zone", new Vector3(0f, 0.5f, 8f));
        Body(zone, kinematic: true);
        Box(zone, new Vector3(2f), trigger: true);
        s.Start();
        s.StepSeconds(4f);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        // The test depends on this: a crate still awake would not show that a sleeping body is
        // noticed.
        Assert.True(rb.IsSleeping);
        Assert.Empty(log);

        zone.Transform.Position = new Vector3(0f, 0.5f, 0.5f);
        s.StepOnce();
        Assert.Equal(new[] { "Crate+Zone" }, log);
    }
}
