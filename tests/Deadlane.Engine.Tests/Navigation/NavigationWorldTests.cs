/*
 * Checks path finding, nearest-point sampling and ray tests on navigation meshes built from small
 * scenes of flat floors and box walls. A test lays out its scene in a NavFixture, starts it, then
 * queries the fixture's World and compares the answer with distances worked out by hand. Surfaces
 * and walls are added before Start, and later changes are made on the running scene. Because the
 * mesh is made of cells, many checks allow a margin around the exact geometry. A second class asks
 * the same kind of question through the static NavMesh calls, which depend on which runtime is
 * current.
 */
using System.Numerics;
using Deadlane.Engine.Core;
using Deadlane.Engine.Navigation;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Tests.Navigation;

public class NavigationWorldTests
{
    /// <summary>A 20 x 20 m floor at the origin with a 12 m wall across its middle (x from -6 to 6 when centred).</summary>
    private static NavFixture FloorWithWall(float wallX = 0f, float yaw = 0f)
    {
        var f = new NavFixture();
        f.AddFloor(Vector3.Zero, 20f, 20f);
        // The centre at y = 1 with a height of 2 stands the wall on the floor. With wallX = -4 it
        // runs from x = -10, the floor's edge, to x = 2.
        f.AddWall(new Vector3(wallX, 1f, 0f), new Vector3(12f, 2f, 0.5f), yaw);
        return f.Start();
    }

    [Theory]
    [InlineData(0f, 0f)]    // open on both sides
    [InlineData(-4f, 0f)]   // the wall meets the left edge: the only way is round its right end
    [InlineData(4f, 0f)]    // and the mirror of it
    [InlineData(0f, 35f)]   // a turned wall
    [InlineData(0f, -35f)]  // and turned the other way
    public void Path_goes_round_the_wall_and_reaches_the_goal(float wallX, float yaw)
    {
        var f = FloorWithWall(wallX, yaw);
        var from = new Vector3(0.3f, 0f, -5f);
        var to = new Vector3(-0.2f, 0f, 5f);
        var path = new NavMeshPath();

        Assert.True(f.World.CalculatePath(from, to, NavMesh.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        var c = path.Corners;
        // The corner list includes both end points, so the first and last corners are compared
        // with the points asked for rather than with cell centres.
        Assert.True(Vector3.Distance(c[0], from) < 0.01f, $"starts at {c[0]}");
        Assert.True(Vector3.Distance(c[^1], to) < 0.01f, $"ends at {c[^1]}");
        for (int i = 1; i < c.Count; i++)
        {
            // The agent's centre keeps its radius from the wall, less at most half a cell's diagonal.
            float clearance = f.Clearance(c[i - 1], c[i]);
            // Whole segments are measured, not just corners, since two good corners could still be
            // joined by a line that cuts the wall's end.
            Assert.True(clearance >= 0.3f, $"segment {c[i - 1]} -> {c[i]} comes {clearance:0.###} m from the wall");
            Assert.True(f.World.IsOnMesh(c[i], NavMesh.AllAreas), $"corner {c[i]} is off the mesh");
        }
        // Straightened, not a staircase of cells.
        Assert.True(c.Count <= 5, $"{c.Count} corners");
    }

    [Fact]
    public void Path_round_the_wall_is_nearly_the_shortest_one()
    {
        var f = FloorWithWall();
        var path = new NavMeshPath();
        Assert.True(f.World.CalculatePath(new Vector3(0, 0, -5), new Vector3(0, 0, 5), NavMesh.AllAreas, path));
        // Round the wall's end grown by the agent radius: (0,-5) -> (6.5,-0.75) -> (6.5,0.75) -> (0,5).
        float shortest = 2f * MathF.Sqrt(6.5f * 6.5f + 4.25f * 4.25f) + 1.5f;
        // Each slanted leg is sqrt(6.5² + 4.25²) = 7.77 m, so the ideal is about 17.03 m and the
        // accepted range about 16.53 to 18.05 m. The lower bound catches a path that cuts through
        // the margin round the wall, the upper one a needless detour.
        Assert.InRange(path.Length, shortest - 0.5f, shortest * 1.06f);
    }

    [Fact]
    public void Obstacle_above_the_agents_head_or_under_the_floor_carves_nothing()
    {
        var f = new NavFixture();
        f.AddFloor(Vector3.Zero, 20f, 20f);
        // The beam fills heights 3 to 4 and the slab on the next line -1 to 0, its top level with
        // the floor. Both span the floor's full width, so carving either would cut the start off
        // from the goal.
        f.AddWall(new Vector3(0f, 3.5f, 0f), new Vector3(20f, 1f, 1f));   // a beam overhead
        f.AddWall(new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 1f));  // a slab under the floor
        f.Start();
        var path = new NavMeshPath();
        Assert.True(f.World.CalculatePath(new Vector3(0, 0, -5), new Vector3(0, 0, 5), NavMesh.AllAreas, path));
        // Two corners are just the start and the goal: the straight line was not bent by either
        // box.
        Assert.Equal(2, path.Corners.Count);
    }

    [Fact]
    public void Wall_across_the_whole_floor_leaves_no_path()
    {
        var f = new NavFixture();
        f.AddFloor(Vector3.Zero, 20f, 20f);
        // At 30 m wide the wall reaches from x = -15 to 15, well past the floor's edges at -10 and
        // 10, so neither end leaves a gap.
        f.AddWall(new Vector3(0f, 1f, 0f), new Vector3(30f, 2f, 0.5f));
        f.Start();
        var path = new NavMeshPath();
        Assert.False(f.World.CalculatePath(new Vector3(0, 0, -5), new Vector3(0, 0, 5), NavMesh.AllAreas, path));
        // A failed query must leave the path object marked invalid and empty, so a caller cannot
        // follow leftover corners.
        Assert.Equal(NavMeshPathStatus.Invalid, path.Status);
        Assert.Empty(path.Corners);
    }

    [Theory]
    [InlineData(0.3f, true)]   // a kerb: one mesh
    [InlineData(1.0f, false)]  // a ledge: two meshes
    public void Neighbouring_surfaces_join_only_over_a_small_step(float rise, bool joined)
    {
        var f = new NavFixture();
        f.AddFloor(new Vector3(0f, 0f, -5f), 10f, 10f);
        // Each floor is 10 m deep and centred 5 m from the origin, so they share the edge z = 0
        // and only the height differs.
        f.AddFloor(new Vector3(0f, rise, 5f), 10f, 10f);
        f.Start();
        var path = new NavMeshPath();
        bool found = f.World.CalculatePath(new Vector3(0, 0, -4), new Vector3(0, rise, 4), NavMesh.AllAreas, path);
        Assert.Equal(joined, found);
        // The goal corner keeps the height of the raised floor, to three decimals, instead of
        // being flattened to the starting one.
        if (joined) Assert.Equal(rise, path.Corners[^1].Y, 3);
    }

    /// <summary>
    /// Expected distances come from the geometry: inside the wall, half its thickness plus the 0.5
    /// m radius gives 0.25 + 0.5 = 0.75. Off the edge and above, 2 m out and 2 m up give sqrt(8) =
    /// 2.83.
    /// </summary>
    [Theory]
    [InlineData(3f, 1.5f, 2f, 2f, 1.5f)]     // above the floor: straight down
    [InlineData(11f, 0f, 0f, 2f, 1f)]        // beside the floor's edge (x = 10)
    [InlineData(0f, 0f, 0f, 2f, 0.75f)]      // inside the wall: out to its grown edge
    [InlineData(12f, 2f, 0f, 3f, 2.83f)]     // off the edge and above it
    public void Closest_point_in_reach_lies_on_the_mesh_within_the_distance(float x, float y, float z, float maxDistance, float expected)
    {
        var f = FloorWithWall();
        var source = new Vector3(x, y, z);

        Assert.True(f.World.SamplePosition(source, out var hit, maxDistance, NavMesh.AllAreas));

        Assert.True(hit.Hit);
        Assert.True(hit.Distance <= maxDistance);
        // The reported distance is the full 3D one, height included, and must agree with the
        // reported position.
        Assert.Equal(Vector3.Distance(source, hit.Position), hit.Distance, 4);
        // Closest, up to the cell grid.
        Assert.InRange(hit.Distance, expected - 0.01f, expected + f.World.CellSize);
        Assert.True(f.World.IsOnMesh(hit.Position, NavMesh.AllAreas, 0.001f));
        Assert.InRange(hit.Position.X, -10f, 10f);
        Assert.InRange(hit.Position.Z, -10f, 10f);
        Assert.Equal(0f, hit.Position.Y);
        // This holds for every row, but bites for the source inside the wall: the answer may not
        // be a point still within the carved margin.
        Assert.True(f.Walls[0].FlatDistance(hit.Position) >= 0.3f);
        Assert.Equal(0, hit.Area);
    }

    [Fact]
    public void Closest_point_is_the_nearest_in_a_straight_line_not_the_nearest_along_the_grid()
    {
        // One patch lies diagonally (its corner 5.66 m away), the other straight ahead (4.5 m away) but more
        // cells away along x than the first is along either axis.
        var f = new NavFixture();
        // The near corner of this patch is (4, 4), so a search widening square by square meets it
        // at 4 m, before the other patch at 4.5 m. Stopping at that first find would return 5.66
        // m.
        f.AddFloor(new Vector3(4.5f, 0f, 4.5f), 1f, 1f);
        f.AddFloor(new Vector3(5f, 0f, 0f), 1f, 1f);
        f.Start();

        Assert.True(f.World.SamplePosition(Vector3.Zero, out var hit, 10f, NavMesh.AllAreas));

        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.True(Vector3.Distance(new Vector3(4.5f, 0f, 0f), hit.Position) < 1e-3f, $"at {hit.Position}");
    }

    public static TheoryData<Vector3, float, int> Misses => new()
    {
        { new Vector3(30f, 0f, 0f), 5f, NavMesh.AllAreas },             // too far from the floor
        { new Vector3(0f, 8f, 0f), 5f, NavMesh.AllAreas },              // high above it
        { new Vector3(1e30f, 0f, -1e30f), 10f, NavMesh.AllAreas },      // absurdly far
        { new Vector3(3f, 0f, 3f), 5f, 1 << 3 },                        // only area 3, which the level lacks
        { new Vector3(3f, 0f, 3f), -1f, NavMesh.AllAreas },             // a negative reach
        { new Vector3(float.NaN, 0f, 0f), 5f, NavMesh.AllAreas },       // a broken source
        { new Vector3(float.PositiveInfinity, 0f, 0f), 5f, NavMesh.AllAreas },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void Closest_point_out_of_reach_is_false_with_the_source_or_origin_as_a_finite_position(Vector3 source, float maxDistance, int mask)
    {
        var f = FloorWithWall();

        Assert.False(f.World.SamplePosition(source, out var hit, maxDistance, mask));

        Assert.False(hit.Hit);
        Assert.True(float.IsFinite(hit.Position.X) && float.IsFinite(hit.Position.Y) && float.IsFinite(hit.Position.Z));
        bool finiteSource = float.IsFinite(source.X) && float.IsFinite(source.Y) && float.IsFinite(source.Z);
        // A finite source comes back unchanged, even at 1e30, while NaN or infinity is replaced by
        // the origin so that no broken number spreads into a caller's positions.
        Assert.Equal(finiteSource ? source : Vector3.Zero, hit.Position);
        // Area 0 is a real area, so a miss is marked with -1.
        Assert.Equal(-1, hit.Area);
    }

    [Fact]
    public void Area_mask_selects_surfaces_by_area()
    {
        var f = new NavFixture();
        f.AddFloor(new Vector3(-5f, 0f, 0f), 10f, 10f, area: 0);
        f.AddFloor(new Vector3(5f, 0f, 0f), 10f, 10f, area: 2);
        f.Start();

        // The source stands on the area 0 floor, yet the mask admits only bit 2, so the answer has
        // to come from the other floor, which begins 4 m away at x = 0.
        Assert.True(f.World.SamplePosition(new Vector3(-4f, 0f, 0f), out var onlyTwo, 20f, 1 << 2));
        Assert.Equal(2, onlyTwo.Area);
        Assert.True(onlyTwo.Position.X >= 0f);
        var path = new NavMeshPath();
        // With bit 0 alone the goal's floor is excluded and the path fails. With both bits the two
        // areas connect across their shared edge.
        Assert.False(f.World.CalculatePath(new Vector3(-4, 0, 0), new Vector3(4, 0, 0), 1 << 0, path));
        Assert.True(f.World.CalculatePath(new Vector3(-4, 0, 0), new Vector3(4, 0, 0), (1 << 0) | (1 << 2), path));
    }

    [Fact]
    public void Raycast_stops_at_the_grown_wall_and_passes_where_the_floor_is_open()
    {
        var f = FloorWithWall();

        // Raycast returns true when something blocks the way. The wall's face is at z = -0.25 and
        // the radius moves the stop to about -0.75, hence the range below.
        Assert.True(f.World.Raycast(new Vector3(0, 0, -5), new Vector3(0, 0, 5), out var blocked, NavMesh.AllAreas));
        Assert.InRange(blocked.Position.Z, -1.0f, -0.5f);
        Assert.True(f.World.IsOnMesh(blocked.Position, NavMesh.AllAreas));

        // At x = 8 the ray passes the wall's grown end at 6.5, and an unblocked ray reports its
        // own end point as the position.
        Assert.False(f.World.Raycast(new Vector3(8, 0, -5), new Vector3(8, 0, 5), out var clear, NavMesh.AllAreas));
        Assert.Equal(new Vector3(8, 0, 5), clear.Position);
    }

    [Fact]
    public void Each_level_gets_its_own_mesh_when_the_scene_is_replaced()
    {
        var f = new NavFixture();
        f.AddFloor(Vector3.Zero, 10f, 10f);
        f.Start();
        Assert.True(f.World.SamplePosition(Vector3.Zero, out _, 1f, NavMesh.AllAreas));

        var next = new Scene("Next");
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(100f, 0f, 0f);
        floor.AddComponent<NavMeshSurface>().Size = new Vector2(10f, 10f);
        next.Add(floor);
        Assert.True(f.Runtime.Scenes.LoadNow(next));

        // No step is run between loading and this check, so only the load itself can have built
        // the mesh.
        Assert.True(f.World.IsBuilt, "the new level's mesh is built when it loads, not in its first frame");
        // The new floor starts at x = 95, so a hit near the origin could only come from the
        // previous level's mesh.
        Assert.False(f.World.SamplePosition(Vector3.Zero, out _, 1f, NavMesh.AllAreas));
        Assert.True(f.World.SamplePosition(new Vector3(100f, 0f, 0f), out _, 1f, NavMesh.AllAreas));
    }

    [Fact]
    public void Disabling_an_obstacle_at_run_time_opens_the_way()
    {
        var f = new NavFixture();
        f.AddFloor(Vector3.Zero, 20f, 20f);
        var door = f.AddWall(new Vector3(0f, 1f, 0f), new Vector3(30f, 2f, 0.5f));
        f.Start();
        var path = new NavMeshPath();
        Assert.False(f.World.CalculatePath(new Vector3(0, 0, -5), new Vector3(0, 0, 5), NavMesh.AllAreas, path));

        // Nothing is stepped or rebuilt by hand after this, so the very next query has to take the
        // change into account.
        door.Enabled = false;

        Assert.True(f.World.CalculatePath(new Vector3(0, 0, -5), new Vector3(0, 0, 5), NavMesh.AllAreas, path));
    }
}

/// <summary>
/// GameRuntime.Current is shared by the whole process. xUnit does not run tests of one collection
/// in parallel, which keeps others in this collection from changing it midway.
/// </summary>
[Collection("Static state")]
public class NavMeshStaticAccessTests
{
    [Fact]
    public void Static_queries_reach_the_current_runtimes_mesh()
    {
        var f = new NavFixture();
        f.AddFloor(Vector3.Zero, 10f, 10f);
        f.Start();
        // Nothing is current until someone makes it so: the queries find nothing.
        Assert.Null(GameRuntime.Current);
        // Starting a runtime does not make it current. Without one the static query returns false
        // and echoes the source instead of throwing.
        Assert.False(NavMesh.SamplePosition(new Vector3(2.1f, 3f, 1.1f), out var none, 5f, NavMesh.AllAreas));
        Assert.Equal(new Vector3(2.1f, 3f, 1.1f), none.Position);

        f.Runtime.MakeCurrent();
        try
        {
            Assert.Same(f.Runtime, GameRuntime.Current);
            Assert.True(NavMesh.SamplePosition(new Vector3(2.1f, 3f, 1.1f), out var hit, 5f, NavMesh.AllAreas));
            // Only the height changes: x and z stay exactly 2.1 and 1.1, so the point is not
            // snapped to a cell centre.
            Assert.Equal(new Vector3(2.1f, 0f, 1.1f), hit.Position);
            Assert.False(NavMesh.SamplePosition(new Vector3(40f, 0f, 0f), out var miss, 5f, NavMesh.AllAreas));
            Assert.Equal(new Vector3(40f, 0f, 0f), miss.Position);
        }
        finally
        {
            // Clearing in the finally block keeps a failed assertion from leaving this runtime
            // current for later tests.
            f.Runtime.ClearCurrent();
        }
        Assert.Null(GameRuntime.Current);
    }
}
