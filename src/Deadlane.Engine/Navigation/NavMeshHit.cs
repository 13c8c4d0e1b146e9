using System.Numerics;

namespace Deadlane.Engine.Navigation;

/// <summary>
/// The answer of a navigation mesh query. When <see cref="Hit"/> is false nothing was found and
/// <see cref="Position"/> is the query's own source point (the origin when that point was not finite),
/// never an infinite or NaN value; <see cref="Distance"/> is then 0 and <see cref="Area"/> is -1.
/// </summary>
public readonly struct NavMeshHit
{
    public NavMeshHit(Vector3 position, float distance, int area, bool hit)
    {
        Position = position;
        Distance = distance;
        Area = area;
        Hit = hit;
    }

    /// <summary>The point found on the mesh, or the documented fallback when <see cref="Hit"/> is false.</summary>
    public Vector3 Position { get; }

    /// <summary>Distance from the query's source to <see cref="Position"/>.</summary>
    public float Distance { get; }

    /// <summary>The area index (0..31) of the mesh under <see cref="Position"/>; -1 when nothing was found.</summary>
    public int Area { get; }

    /// <summary>Whether the query found what it looked for.</summary>
    public bool Hit { get; }

    /// <summary>The answer "nothing found": the fallback position is the source when finite, else the origin.</summary>
    internal static NavMeshHit Miss(Vector3 source) => new(IsFinite(source) ? source : Vector3.Zero, 0f, -1, false);

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public override string ToString() => Hit ? $"hit {Position} at {Distance:0.###} (area {Area})" : $"no hit (fallback {Position})";
}
