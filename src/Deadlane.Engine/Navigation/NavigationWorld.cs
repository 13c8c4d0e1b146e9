using System.Numerics;
using Deadlane.Engine.Core;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Mathematics;

namespace Deadlane.Engine.Navigation;

/// <summary>
/// The navigation mesh of the running level and its queries.
/// <para>
/// Representation: the walkable ground is authored as <see cref="NavMeshSurface"/> components, each an
/// axis-aligned rectangle at one height with an area index (0..31); <see cref="NavMeshObstacle"/> boxes are
/// carved out of it, grown by <see cref="AgentRadius"/> so that a path of the agent's centre keeps its body
/// clear. The mesh is a single layer of square cells of <see cref="CellSize"/> metres: a cell is walkable
/// when its centre lies on a surface (the surface enabled last wins where they overlap) and outside every
/// grown obstacle whose box reaches into the agent's standing column (<see cref="AgentHeight"/>). Neighbouring
/// cells join when their heights differ by at most <see cref="MaxStepHeight"/>, which lets adjacent surfaces
/// at slightly different heights form one mesh. Surface edges are not shrunk: author a surface where an
/// agent's centre may stand. Bridges (one surface above another) are not supported.
/// </para>
/// <para>
/// Contract: one world per runtime, made by <see cref="Install"/>. Surfaces and obstacles register while
/// they are active; any change marks the mesh stale and the next query rebuilds it from the poses of that
/// moment. Hooks: right after a scene load has made the new level live the world builds its mesh, so that
/// no frame of the level pays for it; later changes rebuild at the next query. Moving a surface or obstacle
/// needs <see cref="Invalidate"/>. Queries never allocate once the mesh is built; a <see cref="NavMeshPath"/>
/// is refilled in place. Nothing here runs in a frame stage: agents (<see cref="NavMeshAgent"/>) move in
/// their own frame updates and ask the world for paths.
/// </para>
/// </summary>
public sealed class NavigationWorld
{
    /// <summary>Upper bound on the number of cells of one level's mesh (a 700 m square at 0.25 m).</summary>
    public const int MaxCells = 8_000_000;

    private readonly List<NavMeshSurface> surfaces = new();
    private readonly List<NavMeshObstacle> obstacles = new();
    private readonly List<SurfaceRect> surfaceScratch = new();
    private readonly List<ObstacleBox> obstacleScratch = new();
    private NavGrid? grid;
    private float cellSize = 0.25f, agentRadius = 0.5f, agentHeight = 2f, maxStepHeight = 0.4f, snapDistance = 2f;

    private NavigationWorld() { }

    /// <summary>
    /// The path every agent plans into before taking the corners over: queries run one at a time on the game's
    /// thread, so one path object, grown once to the longest path, serves them all.
    /// </summary>
    internal NavMeshPath AgentScratch { get; } = new();

    /// <summary>
    /// Makes the runtime's navigation world and registers it (the host does, before a scene loads; agents, surfaces,
    /// obstacles and <see cref="NavMesh"/> require it); a second call returns the first.
    /// </summary>
    public static NavigationWorld Install(GameRuntime runtime)
    {
        if (runtime.Get<NavigationWorld>() is { } existing) return existing;
        var world = new NavigationWorld();
        runtime.Register(world);
        runtime.Scenes.Loaded += _ => world.EnsureBuilt();
        return world;
    }

    /// <summary>Edge of a mesh cell in metres (default 0.25).</summary>
    public float CellSize { get => cellSize; set => SetSetting(ref cellSize, value, nameof(CellSize), 0.01f); }

    /// <summary>Margin carved around every obstacle, the agents' radius (default 0.5).</summary>
    public float AgentRadius { get => agentRadius; set => SetSetting(ref agentRadius, value, nameof(AgentRadius), 0f); }

    /// <summary>An obstacle carves a cell only when its box reaches below this height above the cell (default 2).</summary>
    public float AgentHeight { get => agentHeight; set => SetSetting(ref agentHeight, value, nameof(AgentHeight), 0f); }

    /// <summary>Largest height difference between neighbouring cells that an agent walks over (default 0.4).</summary>
    public float MaxStepHeight { get => maxStepHeight; set => SetSetting(ref maxStepHeight, value, nameof(MaxStepHeight), 0f); }

    /// <summary>
    /// How far from the mesh a path's start and goal may lie: <see cref="CalculatePath"/>,
    /// <see cref="NavMeshAgent.SetDestination"/> and <see cref="NavMeshAgent.Warp"/> take the closest mesh point
    /// within this distance (default 2).
    /// </summary>
    public float SnapDistance { get => snapDistance; set => SetSetting(ref snapDistance, value, nameof(SnapDistance), 0f); }

    /// <summary>Whether the mesh is up to date with the registered surfaces and obstacles.</summary>
    public bool IsBuilt => grid is not null;

    /// <summary>Walkable cells of the built mesh (builds it first when stale); for diagnostics and benchmarks.</summary>
    public int WalkableCellCount
    {
        get
        {
            var g = EnsureBuilt();
            int n = 0;
            for (int i = 0; i < g.CellCount; i++)
                if (g.IsWalkable(i, NavMesh.AllAreas)) n++;
            return n;
        }
    }

    /// <summary>Marks the mesh stale; the next query rebuilds it.</summary>
    public void Invalidate() => grid = null;

    /// <summary>Builds the mesh now (levels may call it when they start, so that the first query is cheap).</summary>
    public void Build()
    {
        grid = null;
        EnsureBuilt();
    }

    // ----- queries -----

    /// <summary>
    /// Finds the point of the mesh closest to <paramref name="source"/> (3D distance) within
    /// <paramref name="maxDistance"/>, on the areas of <paramref name="areaMask"/> (bit i selects area i;
    /// <see cref="NavMesh.AllAreas"/> selects all). Returns false when there is none; callers must check the
    /// result: <paramref name="hit"/> then holds <c>Hit = false</c> and, as its position, the source itself
    /// (the origin when the source is not finite), which is never infinite or NaN.
    /// </summary>
    public bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        if (!NavMeshHit.IsFinite(source) || !(maxDistance >= 0f))
        {
            hit = NavMeshHit.Miss(source);
            return false;
        }
        var g = EnsureBuilt();
        if (!g.Closest(source, maxDistance, areaMask, out var point, out int cell))
        {
            hit = NavMeshHit.Miss(source);
            return false;
        }
        hit = new NavMeshHit(point, Vector3.Distance(source, point), g.AreaOf(cell), true);
        return true;
    }

    /// <summary>
    /// Computes a path over the areas of <paramref name="areaMask"/> from the mesh point nearest
    /// <paramref name="sourcePosition"/> to the one nearest <paramref name="targetPosition"/> (each within
    /// <see cref="SnapDistance"/>) and writes it into <paramref name="path"/>. Returns true for a complete
    /// path; false, with an empty <see cref="NavMeshPathStatus.Invalid"/> path, when either end has no mesh
    /// point near it or the two are not connected.
    /// </summary>
    public bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        if (!NavMeshHit.IsFinite(sourcePosition) || !NavMeshHit.IsFinite(targetPosition)) return false;
        var g = EnsureBuilt();
        if (!g.Closest(sourcePosition, snapDistance, areaMask, out var start, out int startCell)) return false;
        if (!g.Closest(targetPosition, snapDistance, areaMask, out var goal, out int goalCell)) return false;
        if (!g.FindPath(start, startCell, goal, goalCell, areaMask, path.Writable))
        {
            path.Clear();
            return false;
        }
        path.MarkComplete();
        return true;
    }

    /// <summary>
    /// Walks the mesh in a straight line (seen from above) from <paramref name="sourcePosition"/> toward
    /// <paramref name="targetPosition"/>. Returns true when the line leaves the mesh (or the source is not on
    /// it): <paramref name="hit"/> is then the last point on the mesh before the edge. Returns false when the
    /// whole line is on the mesh: <paramref name="hit"/> holds the target at the mesh's height.
    /// </summary>
    public bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask)
    {
        if (!NavMeshHit.IsFinite(sourcePosition) || !NavMeshHit.IsFinite(targetPosition))
        {
            hit = NavMeshHit.Miss(sourcePosition);
            return true;
        }
        var g = EnsureBuilt();
        if (g.Trace(sourcePosition, targetPosition, areaMask, out float t, out int last))
        {
            var end = new Vector3(targetPosition.X, g.HeightOf(last), targetPosition.Z);
            hit = new NavMeshHit(end, Vector3.Distance(sourcePosition, end), g.AreaOf(last), false);
            return false;
        }
        if (last < 0)
        {
            hit = NavMeshHit.Miss(sourcePosition);
            return true;
        }
        // Step back a hair from the edge so the point reads back as the last walkable cell.
        float length = Vector3.Distance(sourcePosition, targetPosition);
        float back = length > 0f ? MathF.Max(0f, t - g.CellSize * 1e-3f / length) : 0f;
        var p = Vector3.Lerp(sourcePosition, targetPosition, back);
        p.Y = g.HeightOf(last);
        hit = new NavMeshHit(p, Vector3.Distance(sourcePosition, p), g.AreaOf(last), true);
        return true;
    }

    /// <summary>Whether <paramref name="position"/> lies over a walkable cell of the areas, within <paramref name="maxHeightDifference"/> of its height.</summary>
    public bool IsOnMesh(Vector3 position, int areaMask, float maxHeightDifference = 0.05f)
    {
        if (!NavMeshHit.IsFinite(position)) return false;
        var g = EnsureBuilt();
        int cell = g.CellAt(position, areaMask);
        return cell >= 0 && MathF.Abs(g.HeightOf(cell) - position.Y) <= maxHeightDifference;
    }

    // ----- registration -----

    internal void Add(NavMeshSurface surface)
    {
        if (!surfaces.Contains(surface)) surfaces.Add(surface);
        grid = null;
    }

    internal void Remove(NavMeshSurface surface)
    {
        if (surfaces.Remove(surface)) grid = null;
    }

    internal void Add(NavMeshObstacle obstacle)
    {
        if (!obstacles.Contains(obstacle)) obstacles.Add(obstacle);
        grid = null;
    }

    internal void Remove(NavMeshObstacle obstacle)
    {
        if (obstacles.Remove(obstacle)) grid = null;
    }

    internal NavGrid EnsureBuilt()
    {
        if (grid is not null) return grid;
        surfaceScratch.Clear();
        obstacleScratch.Clear();
        foreach (var s in surfaces)
            if (s.TryGetRect(out var rect)) surfaceScratch.Add(rect);
        foreach (var o in obstacles)
            if (o.TryGetBox(out var box)) obstacleScratch.Add(box);
        grid = NavGrid.Build(surfaceScratch, obstacleScratch, cellSize, agentRadius, agentHeight, maxStepHeight, MaxCells, out string? error);
        if (error is not null) DebugLog.Error($"navigation: {error}");
        return grid;
    }

    private void SetSetting(ref float field, float value, string name, float min)
    {
        if (!(value >= min) || float.IsInfinity(value))
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite number of at least {min}");
        if (field == value) return;
        field = value;
        grid = null;
    }

    internal static float YawOf(Quaternion rotation)
    {
        Vector3 f = Vector3.Transform(MathX.Forward, rotation);
        return MathF.Atan2(f.X, f.Z);
    }
}
