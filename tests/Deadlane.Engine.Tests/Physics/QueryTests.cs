/*
 * Checks the physics world's ray casts and sphere overlaps, and the matrix that says which layers
 * collide. The ray tests mostly share a lane of objects strung along +Z, so the expected hit
 * follows from the layer mask, the trigger flag and each box's near face. The other tests build
 * their own scene or need none. In the calls here that leave the trigger argument out, rays pass
 * through triggers while overlaps report them.
 */
using System.Numerics;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;
using static Deadlane.Engine.Tests.Physics.PhysicsScene;

namespace Deadlane.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Layer numbers, not masks: a query needs the bit, as in 1 &lt;&lt; EnemyLayer.
    /// </summary>
    private const int EnemyLayer = 8;
    private const int PropLayer = 9;

    /// <summary>
    /// Along +Z from the origin: a trigger at z 2 (layer 0), an enemy whose collider sits on a child of its
    /// body at z 4 (layer 8), a wall at z 7 (layer 0) and a crate at z 10 (layer 9).
    /// </summary>
    private sealed class Lane
    {
        public readonly PhysicsScene S = new();
        public readonly SceneObject Enemy, Torso, Wall, Crate, Gate;

        public Lane()
        {
            Gate = S.Add("Gate", new Vector3(0f, 0f, 2f));
            Box(Gate, new Vector3(2f, 2f, 0.2f), trigger: true);
            Enemy = S.Add("Enemy", new Vector3(0f, -1f, 4f), layer: EnemyLayer);
            Body(Enemy, kinematic: true);
            // The local offset of +1 cancels the enemy's y of -1, which puts the torso at (0, 0,
            // 4), right on the ray. The body is on the parent, so a hit names Torso as the
            // collider but Enemy as the scene object.
            Torso = S.Add("Torso", new Vector3(0f, 1f, 0f), parent: Enemy, layer: EnemyLayer);
            Box(Torso, new Vector3(0.5f, 0.8f, 0.4f));
            Wall = S.Add("Wall", new Vector3(0f, 0f, 7f));
            Box(Wall, new Vector3(4f, 4f, 1f));
            Crate = S.Add("Crate", new Vector3(0f, 0f, 10f), layer: PropLayer);
            Box(Crate, Vector3.One);
            S.Start();
        }
    }

    /// <summary>
    /// Each distance is the centre's z less half the box's depth: gate 2 - 0.1 = 1.9, torso 4 - 0.2
    /// = 3.8, wall 7 - 0.5 = 6.5, crate 10 - 0.5 = 9.5. A mask of -1 has every bit set.
    /// </summary>
    [Theory]
    [InlineData(-1, false, "Torso", "Enemy", 3.8f)]
    [InlineData(-1, true, "Gate", "Gate", 1.9f)]
    [InlineData(1 << EnemyLayer, false, "Torso", "Enemy", 3.8f)]
    [InlineData(1 << 0, false, "Wall", "Wall", 6.5f)]
    [InlineData(1 << 0, true, "Gate", "Gate", 1.9f)]
    [InlineData(1 << PropLayer, false, "Crate", "Crate", 9.5f)]
    [InlineData((1 << PropLayer) | (1 << 0), false, "Wall", "Wall", 6.5f)]
    public void A_ray_reports_the_nearest_collider_on_its_mask(int mask, bool hitTriggers, string collider, string obj, float distance)
    {
        var lane = new Lane();
        // The direction has length 3 on purpose: the distance must still come back in world units,
        // not in multiples of the vector.
        Assert.True(lane.S.Physics.Raycast(Vector3.Zero, Vector3.UnitZ * 3f, 100f, new LayerMask(mask), out var hit, hitTriggers));
        Assert.Equal(collider, hit.Collider.Name);
        Assert.Equal(obj, hit.SceneObject.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(new Vector3(0f, 0f, distance), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
    }

    /// <summary>A box is met exactly; a capsule's distance comes out a little short of its bounding box.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ray_as_long_as_a_distance_it_reported_reaches_the_same_collider_again(bool round)
    {
        var s = new PhysicsScene();
        var target = s.Add("Target", new Vector3(0f, 0f, 4f), layer: EnemyLayer);
        if (round)
        {
            var capsule = target.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.3f;
            capsule.Height = 1.8f;
        }
        else Box(target, new Vector3(0.6f, 1.8f, 0.6f));
        s.Start();
        var enemy = new LayerMask(1 << EnemyLayer);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, enemy, out var first));
        // Both shapes reach 0.3 towards the origin, so the front is at 4 - 0.3 = 3.7.
        Assert.Equal(3.7f, first.Distance, 3);
        for (int i = 0; i < 3; i++)
        {
            // The reported distance is used unrounded as the ray's length, so the end lies right
            // on the surface. The hit must repeat with exactly the same value, while a ray 1 mm
            // shorter must miss.
            Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, first.Distance, enemy, out var again));
            Assert.Equal(first.Distance, again.Distance);
        }
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, first.Distance - 1e-3f, enemy, out _));
    }

    [Fact]
    public void A_ray_sees_nothing_off_its_mask_beyond_its_length_or_inside_its_start()
    {
        var lane = new Lane();
        var physics = lane.S.Physics;
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, new LayerMask(1 << 12), out _));
        // Stops 0.1 short of the torso's face at 3.8.
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 3.7f, new LayerMask(1 << EnemyLayer), out _));
        // The whole lane lies on the +Z side, so even an endless ray the other way finds nothing.
        Assert.False(physics.Raycast(Vector3.Zero, -Vector3.UnitZ, float.PositiveInfinity, LayerMask.Everything, out _));
        // From inside the torso the ray leaves it and meets the wall.
        Assert.True(physics.Raycast(new Vector3(0f, 0f, 4f), Vector3.UnitZ, 100f, LayerMask.Everything, out var hit));
        Assert.Equal("Wall", hit.Collider.Name);
        // The wall has a collider but no body.
        Assert.Null(hit.Rigidbody);
    }

    [Fact]
    public void A_ray_follows_bodies_that_move_and_forgets_colliders_that_leave()
    {
        var lane = new Lane();
        var physics = lane.S.Physics;
        // Three units sideways takes the torso, only 0.5 wide, off the ray. The step comes first
        // so that the physics world takes up the new pose.
        lane.Enemy.Transform.Position = new Vector3(3f, -1f, 4f);
        lane.S.StepOnce();
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.Everything, out var hit));
        Assert.Equal("Wall", hit.Collider.Name);

        lane.Wall.GetComponent<BoxCollider>()!.Enabled = false;
        // No step in between: a disabled collider must be gone from the very next query.
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.Everything, out hit));
        Assert.Equal("Crate", hit.Collider.Name);

        lane.S.Runtime.Destroy(lane.Crate);
        lane.S.Step();
        // Only the gate is still on the ray, and as a trigger it is passed over.
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.Everything, out _));
    }

    [Fact]
    public void A_sphere_overlap_lists_every_touching_collider_on_the_mask_in_creation_order()
    {
        // A sphere of radius 0.5 touches the query sphere of radius 2 when their centres are at
        // most 2.5 apart. Edge at 2.4 is in and Far at 3.5 is out. Corner is about 2.77 away,
        // though its bounds begin at 1.1 on each axis.
        var s = new PhysicsScene();
        // Created in an order unlike their positions; "Corner" has its bounds inside the query box but not its shape.
        var names = new (string name, Vector3 at, int layer, bool trigger)[]
        {
            ("Far", new Vector3(0f, 0f, 3.5f), 0, false),
            ("Near", new Vector3(0f, 0f, 0.5f), 0, false),
            ("Corner", new Vector3(1.6f, 1.6f, 1.6f), 0, false),
            ("Zone", new Vector3(-1f, 0f, 0f), 0, true),
            ("Other", new Vector3(0f, 1f, 0f), PropLayer, false),
            ("Edge", new Vector3(2.4f, 0f, 0f), 0, false),
        };
        foreach (var (name, at, layer, trigger) in names) Sphere(s.Add(name, at, layer: layer), 0.5f, trigger);
        s.Start();

        // Starts with a stale null entry, so the query has to clear the list before filling it.
        var results = new List<Collider> { null! };
        int count = s.Physics.OverlapSphere(Vector3.Zero, 2f, new LayerMask(1 << 0), results);
        Assert.Equal(new[] { "Near", "Zone", "Edge" }, results.Select(c => c.Name));
        Assert.Equal(3, count);

        s.Physics.OverlapSphere(Vector3.Zero, 2f, new LayerMask(1 << 0), results, includeTriggers: false);
        Assert.Equal(new[] { "Near", "Edge" }, results.Select(c => c.Name));

        // With every layer allowed, Other joins in its place by creation, between Zone and Edge,
        // not by distance.
        s.Physics.OverlapSphere(Vector3.Zero, 2f, LayerMask.Everything, results);
        Assert.Equal(new[] { "Near", "Zone", "Other", "Edge" }, results.Select(c => c.Name));
    }

    [Fact]
    public void The_collision_matrix_is_symmetric_and_collides_everything_by_default()
    {
        var m = new LayerCollisionMatrix();
        for (int a = 0; a < 32; a++)
            for (int b = 0; b < 32; b++)
                Assert.True(m.Collides(a, b));
        // Set in one order and read in both. Layer 3 must still collide with itself.
        m.SetCollision(3, 17, false);
        Assert.False(m.Collides(17, 3));
        Assert.False(m.Collides(3, 17));
        Assert.True(m.Collides(3, 3));
        m.Ignore("Default", "UI");
        // The names given to Ignore stand for layers 0 and 5, read here in the opposite order.
        Assert.False(m.Collides(5, 0));
        // One unknown name is enough to throw, even when the other is known.
        Assert.Throws<KeyNotFoundException>(() => m.Ignore("UI", "No such layer"));
    }
}
