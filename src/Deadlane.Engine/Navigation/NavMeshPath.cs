using System.Numerics;

namespace Deadlane.Engine.Navigation;

/// <summary>
/// A path over the navigation mesh as its corners: the first is the start's point on the mesh, the last
/// the goal's; every straight segment between two corners lies on the mesh, clear of carved obstacles.
/// Contract: a path object is meant to be made once and refilled by every query (its corner list keeps
/// its capacity), so repeated queries allocate nothing.
/// </summary>
public sealed class NavMeshPath
{
    private readonly List<Vector3> corners = new();

    public IReadOnlyList<Vector3> Corners => corners;
    public NavMeshPathStatus Status { get; private set; } = NavMeshPathStatus.Invalid;

    /// <summary>Sum of the segment lengths, in metres (0 for an invalid path).</summary>
    public float Length
    {
        get
        {
            float total = 0f;
            for (int i = 1; i < corners.Count; i++) total += Vector3.Distance(corners[i - 1], corners[i]);
            return total;
        }
    }

    public void Clear()
    {
        corners.Clear();
        Status = NavMeshPathStatus.Invalid;
    }

    internal List<Vector3> Writable => corners;

    internal void MarkComplete() => Status = NavMeshPathStatus.Complete;
}
