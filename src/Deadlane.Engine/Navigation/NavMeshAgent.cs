using System.Numerics;
using Deadlane.Engine.Mathematics;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Navigation;

/// <summary>
/// Walks its object over the navigation mesh to a destination. The object's position is the agent's feet.
/// <para>
/// Hooks: creation takes the runtime's <see cref="NavigationWorld"/>; activation re-plans from where the
/// object now stands toward the last destination (the object may have been moved while the agent was off);
/// each frame update first re-plans if something else moved the object since the agent's last step, then
/// moves it along the path: the speed grows by <see cref="Acceleration"/> up to <see cref="Speed"/> and
/// brakes so that it comes to rest <see cref="StoppingDistance"/> before the destination, and the object
/// turns (about Y) toward its direction of travel by at most <see cref="AngularSpeed"/> degrees a second.
/// Deactivation stops it where it is (the path is kept for the next activation).
/// </para>
/// <para>
/// Contract: paths are computed at once (<see cref="PathPending"/> is always false). A destination is
/// accepted only when it has a mesh point within the world's <see cref="NavigationWorld.SnapDistance"/> and
/// a path leads there from the agent; otherwise <see cref="SetDestination"/> returns false and changes
/// nothing, so an off-mesh or unreachable point never moves the agent. The agent moves along the straight
/// segments of its path, which lie on the mesh; when it starts off the mesh (within the snap distance) its
/// first segment takes it onto the mesh. Agents do not avoid each other. Arrival reads as
/// <c>RemainingDistance &lt;= StoppingDistance</c>; the path stays until <see cref="ResetPath"/>, a new
/// destination or <see cref="Warp"/>. Its settings refuse negative or non-finite values. A frame allocates
/// nothing; a new destination reuses the path storage (the world's one query path, then the agent's own lists).
/// </para>
/// </summary>
[OnePerObject]
public sealed class NavMeshAgent : Component
{
    private NavigationWorld? world;
    // Room for the corners of a typical path from the start, so that walking about seldom grows the lists.
    private const int TypicalCorners = 64;
    private List<Vector3> route = new(TypicalCorners);
    private List<float> lengthAfter = new(TypicalCorners);
    private int next;
    private float speed;
    private bool hasPath, hasDestination;
    private Vector3 lastPosition;
    private float speedLimit = 3.5f, angularSpeed = 120f, acceleration = 8f, stoppingDistance;

    /// <summary>Top speed in metres a second (default 3.5).</summary>
    public float Speed { get => speedLimit; set => speedLimit = Checked(value, nameof(Speed)); }

    /// <summary>Fastest turn toward the direction of travel, degrees a second (default 120); 0 never turns.</summary>
    public float AngularSpeed { get => angularSpeed; set => angularSpeed = Checked(value, nameof(AngularSpeed)); }

    /// <summary>Speeding up and braking, metres a second squared (default 8); 0 changes speed at once.</summary>
    public float Acceleration { get => acceleration; set => acceleration = Checked(value, nameof(Acceleration)); }

    /// <summary>The agent comes to rest this far (along the path) before its destination (default 0).</summary>
    public float StoppingDistance { get => stoppingDistance; set => stoppingDistance = Checked(value, nameof(StoppingDistance)); }

    /// <summary>Areas the agent may walk on, one bit per area (default all).</summary>
    public int AreaMask { get; set; } = NavMesh.AllAreas;

    /// <summary>While true the agent brakes to a halt on its path and stays there; it keeps the path.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The mesh point of the last accepted destination.</summary>
    public Vector3 Destination { get; private set; }

    public bool HasPath => hasPath;

    /// <summary>Always false: a path is ready when <see cref="SetDestination"/> returns.</summary>
    public bool PathPending => false;

    /// <summary>Movement of the last frame update, in metres a second; zero while stopped or inactive.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Length of the rest of the path from the object's position; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!hasPath || next >= route.Count) return 0f;
            return Vector3.Distance(Transform.Position, route[next]) + lengthAfter[next];
        }
    }

    /// <summary>The navigation world this agent walks in.</summary>
    public NavigationWorld World => world ??= Runtime.Require<NavigationWorld>();

    /// <summary>
    /// Sends the agent to the mesh point nearest <paramref name="target"/>. Returns false, and keeps the
    /// present destination and path, when there is no mesh point near the target or no path to it.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!NavMeshHit.IsFinite(target)) return false;
        Vector3 from = Transform.Position;
        var scratch = World.AgentScratch;
        if (!World.CalculatePath(from, target, AreaMask, scratch)) return false;
        Adopt(scratch, from);
        Destination = scratch.Corners[^1];
        hasDestination = true;
        return true;
    }

    /// <summary>Places the agent on the mesh point nearest <paramref name="position"/> and drops its path; false (no change) when none is near.</summary>
    public bool Warp(Vector3 position)
    {
        if (!World.SamplePosition(position, out var hit, World.SnapDistance, AreaMask)) return false;
        Transform.Position = hit.Position;
        lastPosition = hit.Position;
        ResetPath();
        return true;
    }

    /// <summary>Drops the path and the destination; the agent stands still.</summary>
    public void ResetPath()
    {
        hasPath = hasDestination = false;
        route.Clear();
        lengthAfter.Clear();
        next = 0;
        speed = 0f;
        Velocity = Vector3.Zero;
    }

    protected internal override void OnCreate()
    {
        // A copy of a live agent arrives with the original's path objects; give it its own.
        world = Runtime.Require<NavigationWorld>();
        route = new List<Vector3>(TypicalCorners);
        lengthAfter = new List<float>(TypicalCorners);
        hasPath = hasDestination = false;
        next = 0;
        speed = 0f;
        Velocity = Vector3.Zero;
    }

    protected internal override void OnEnable()
    {
        lastPosition = Transform.Position;
        if (hasDestination) Replan(lastPosition);
    }

    protected internal override void OnDisable()
    {
        speed = 0f;
        Velocity = Vector3.Zero;
    }

    protected internal override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        Vector3 position = Transform.Position;
        if (hasPath && Vector3.DistanceSquared(position, lastPosition) > 1e-8f) Replan(position);
        lastPosition = position;
        if (!hasPath || dt <= 0f)
        {
            Velocity = Vector3.Zero;
            if (!hasPath) speed = 0f;
            return;
        }

        float remaining = next < route.Count ? Vector3.Distance(position, route[next]) + lengthAfter[next] : 0f;
        float travel = MathF.Max(0f, remaining - stoppingDistance);
        UpdateSpeed(dt, travel);
        float step = MathF.Min(speed * dt, travel);
        if (step <= 0f)
        {
            Velocity = Vector3.Zero;
            if (travel <= 0f) speed = 0f;
            return;
        }

        Vector3 start = position;
        while (step > 0f && next < route.Count)
        {
            Vector3 toCorner = route[next] - position;
            float length = toCorner.Length();
            if (length <= step)
            {
                position = route[next];
                step -= length;
                next++;
            }
            else
            {
                position += toCorner * (step / length);
                step = 0f;
            }
        }
        Transform.Position = position;
        lastPosition = position;
        Vector3 moved = position - start;
        Velocity = moved / dt;
        Turn(new Vector3(moved.X, 0f, moved.Z), dt);
    }

    private void UpdateSpeed(float dt, float travel)
    {
        if (IsStopped)
        {
            speed = acceleration > 0f ? MathF.Max(0f, speed - acceleration * dt) : 0f;
            return;
        }
        if (acceleration == 0f)
        {
            speed = speedLimit;
            return;
        }
        speed = MathF.Min(speedLimit, speed + acceleration * dt);
        // Brake so that the speed reaches zero where the travel ends: v^2 = 2 a d.
        speed = MathF.Min(speed, MathF.Sqrt(2f * acceleration * travel));
    }

    private static float Checked(float value, string name) =>
        value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite number of at least 0");

    private void Turn(Vector3 flatDirection, float dt)
    {
        if (angularSpeed == 0f || flatDirection.LengthSquared() < 1e-10f) return;
        Quaternion target = MathX.LookRotation(flatDirection);
        Transform.Rotation = MathX.RotateTowards(Transform.Rotation, target, angularSpeed * dt);
    }

    private void Replan(Vector3 from)
    {
        if (hasDestination && World.CalculatePath(from, Destination, AreaMask, World.AgentScratch))
        {
            Adopt(World.AgentScratch, from);
            return;
        }
        hasPath = false;
        route.Clear();
        lengthAfter.Clear();
        next = 0;
        speed = 0f;
    }

    private void Adopt(NavMeshPath path, Vector3 from)
    {
        route.Clear();
        var corners = path.Corners;
        // Off the mesh, the agent first walks onto the path's start.
        if (Vector3.DistanceSquared(from, corners[0]) > 1e-8f) route.Add(from);
        for (int i = 0; i < corners.Count; i++) route.Add(corners[i]);
        lengthAfter.Clear();
        for (int i = 0; i < route.Count; i++) lengthAfter.Add(0f);
        for (int i = route.Count - 2; i >= 0; i--) lengthAfter[i] = lengthAfter[i + 1] + Vector3.Distance(route[i], route[i + 1]);
        next = route.Count > 1 ? 1 : route.Count;
        hasPath = true;
        lastPosition = from;
    }
}
