using System.Numerics;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;
using static Deadlane.Engine.Tests.Physics.PhysicsScene;

namespace Deadlane.Engine.Tests.Physics;

/// <summary>Trigger pairs of bodies made of many colliders: a body's own colliders never meet each other.</summary>
public class BodyTriggerPairTests
{
    /// <summary>A kinematic body "Walker" at <paramref name="at"/> with <paramref name="children"/> sphere triggers inside each other.</summary>
    private static SceneObject Walker(PhysicsScene s, Vector3 at, int children, List<string>? log = null, float spread = 0.5f)
    {
        var walker = s.Add("Walker", at);
        Body(walker, kinematic: true, gravity: false);
        Sphere(walker, 0.4f, trigger: true);
        if (log is not null) walker.AddComponent<TriggerLog>().Log = log;
        var random = new Random(3);
        float Spread() => ((float)random.NextDouble() * 2f - 1f) * spread;
        for (int i = 0; i < children; i++)
        {
            var part = s.Add($"Piece{i}", new Vector3(Spread(), Spread(), Spread()), parent: walker);
            Sphere(part, 0.3f, trigger: true);
            if (log is not null) part.AddComponent<TriggerLog>().Log = log;
        }
        return walker;
    }

    [Fact]
    public void A_body_with_2000_trigger_children_inside_each_other_loads_steps_and_enters_a_zone_once_per_child()
    {
        var s = new PhysicsScene();
        var zoneLog = new List<string>();
        var zone = s.Add("Zone", new Vector3(0f, 1f, 0f));
        Box(zone, new Vector3(4f), trigger: true);
        zone.AddComponent<TriggerLog>().Log = zoneLog;
        var walker = Walker(s, new Vector3(0f, 1f, 0f), 2000);
        s.Start();
        s.StepOnce();

        // The walker's own 2001 triggers and every one of them in the zone: 2001 entries, none among themselves.
        Assert.Equal(2001, zoneLog.Count);
        Assert.Equal(2001, zoneLog.Distinct().Count());
        Assert.All(zoneLog, e => Assert.StartsWith("Zone+", e));

        // Walking within the zone changes nothing; walking out of it ends every pair.
        walker.Transform.Position = new Vector3(0.3f, 1f, 0f);
        s.StepOnce();
        Assert.Equal(2001, zoneLog.Count);
        walker.Transform.Position = new Vector3(10f, 1f, 0f);
        s.StepOnce();
        Assert.Equal(4002, zoneLog.Count);
        Assert.All(zoneLog.Skip(2001), e => Assert.StartsWith("Zone-", e));
    }

    [Theory]
    [InlineData(3)]  // few colliders: every combination is tested
    [InlineData(60)] // many: the colliders are swept
    public void Triggers_of_one_body_never_report_each_other_however_the_body_moves(int children)
    {
        var s = new PhysicsScene();
        var log = new List<string>();
        var walker = Walker(s, Vector3.Zero, children, log);
        // A solid collider of the same body, also inside all its triggers.
        var core = s.Add("Core", Vector3.Zero, parent: walker);
        Box(core, new Vector3(0.5f));
        core.AddComponent<TriggerLog>().Log = log;
        s.Start();
        s.StepOnce();
        for (int i = 1; i <= 5; i++)
        {
            walker.Transform.Position = new Vector3(i * 0.2f, 0f, 0f);
            walker.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.5f);
            s.StepOnce();
        }
        // A full pass over every pair (the collision matrix changed) finds nothing either.
        s.Physics.CollisionMatrix.SetCollision(30, 31, false);
        s.StepOnce();
        Assert.Empty(log);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(40)]
    public void Triggers_of_a_body_with_many_colliders_enter_and_exit_another_bodys_collider_one_by_one(int children)
    {
        var s = new PhysicsScene();
        var log = new List<string>();
        // The body's triggers in a row along X, 1 m apart, each 0.3 m round; a collider of the body sits in all of
        // them as well (it must not count).
        var row = s.Add("Row", Vector3.Zero);
        Body(row, kinematic: true, gravity: false);
        var spine = s.Add("Spine", new Vector3(children / 2f, 0f, 0f), parent: row);
        Box(spine, new Vector3(children + 1f, 0.2f, 0.2f));
        for (int i = 0; i < children; i++)
        {
            var part = s.Add($"Piece{i}", new Vector3(i, 0f, 0f), parent: row);
            Sphere(part, 0.3f, trigger: true);
            part.AddComponent<TriggerLog>().Log = log;
        }
        var ball = s.Add("Ball", new Vector3(-5f, 0f, 0f));
        Body(ball, kinematic: true, gravity: false);
        Sphere(ball, 0.1f);
        ball.AddComponent<TriggerLog>().Log = log;
        s.Start();
        s.StepOnce();
        Assert.Empty(log);

        // The ball sits on one part, then the next; then between two parts, touching neither.
        int last = children - 1;
        ball.Transform.Position = new Vector3(last - 1, 0f, 0.2f);
        s.StepOnce();
        Assert.Equal(new[] { $"Piece{last - 1}+Ball", $"Ball+Piece{last - 1}" }, log);
        log.Clear();
        ball.Transform.Position = new Vector3(last, 0f, 0.2f);
        s.StepOnce();
        Assert.Equal(new[] { $"Piece{last - 1}-Ball", $"Ball-Piece{last - 1}", $"Piece{last}+Ball", $"Ball+Piece{last}" }, log);
        log.Clear();
        ball.Transform.Position = new Vector3(last - 0.5f, 0f, 0f);
        s.StepOnce();
        Assert.Equal(new[] { $"Piece{last}-Ball", $"Ball-Piece{last}" }, log);
        log.Clear();

        // The row moves instead, onto the ball resting still: the moving body's own pass finds the pair.
        row.Transform.Position = new Vector3(-0.5f, 0f, 0f);
        s.StepOnce();
        Assert.Equal(new[] { $"Piece{last}+Ball", $"Ball+Piece{last}" }, log);
    }

    [Fact]
    public void Two_bodies_of_many_triggers_report_each_pair_across_them_once_and_none_within()
    {
        var s = new PhysicsScene();
        var log = new List<string>();
        var a = Walker(s, new Vector3(-3f, 0f, 0f), 30);
        var b = s.Add("Other", new Vector3(3f, 0f, 0f));
        Body(b, kinematic: true, gravity: false);
        for (int i = 0; i < 30; i++)
        {
            var part = s.Add($"O{i}", new Vector3(0f, i * 0.02f, 0f), parent: b);
            Sphere(part, 0.05f, trigger: true);
            part.AddComponent<TriggerLog>().Log = log;
        }
        s.Start();
        s.StepOnce();
        Assert.Empty(log);

        // The other body's 30 small triggers move into the walker: each enters exactly the walker's triggers it
        // touches (by the world's own overlap test, pair by pair), and neither body's triggers meet their own.
        b.Transform.Position = a.Transform.Position;
        s.StepOnce();
        var walkerColliders = new List<Collider>();
        a.GetComponentsInChildren(walkerColliders);
        var otherColliders = new List<Collider>();
        b.GetComponentsInChildren(otherColliders);
        var expected = new List<string>();
        foreach (var o in otherColliders)
            foreach (var w in walkerColliders)
                if (s.Physics.AreTouching(w, o)) expected.Add($"{o.SceneObject.Name}+{w.SceneObject.Name}");
        Assert.True(expected.Count > 30, $"only {expected.Count} pairs touch: the scene does not test much");
        Assert.Equal(expected.OrderBy(e => e), log.OrderBy(e => e));
        Assert.All(log, e => Assert.StartsWith("O", e));
    }
}
