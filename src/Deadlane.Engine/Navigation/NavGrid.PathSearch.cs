using System.Numerics;

namespace Deadlane.Engine.Navigation;

// Path search: A* over the cells with scratch that every query reuses, then the cell path smoothed to
// the corners an agent steers by.
internal sealed partial class NavGrid
{
    // A* scratch, reused: a cell's cost and parent are valid only when its stamp is the current search's.
    private readonly float[] cost;
    private readonly int[] parent;
    private readonly int[] seenStamp;
    private readonly int[] closedStamp;
    private int stamp;
    private float[] heapKey = new float[256];
    private int[] heapCell = new int[256];
    private int heapCount;
    private readonly List<int> cellPath = new(256);

    /// <summary>
    /// Fills <paramref name="corners"/> with a path from the start point (in cell <paramref name="startCell"/>)
    /// to the goal point (in <paramref name="goalCell"/>): A* over the cells, then the corners of the cell
    /// path are pulled straight wherever a line over the mesh joins them. False when they are not connected.
    /// </summary>
    public bool FindPath(Vector3 start, int startCell, Vector3 goal, int goalCell, int areaMask, List<Vector3> corners)
    {
        corners.Clear();
        if (island[startCell] != island[goalCell]) return false;
        if (startCell == goalCell)
        {
            corners.Add(start);
            corners.Add(goal);
            return true;
        }
        if (!Search(startCell, goalCell, areaMask)) return false;
        Smooth(start, goal, areaMask, corners);
        return true;
    }

    private bool Search(int startCell, int goalCell, int areaMask)
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(seenStamp);
            Array.Clear(closedStamp);
            stamp = 1;
        }
        int gx = goalCell % Width, gz = goalCell / Width;
        heapCount = 0;
        cost[startCell] = 0f;
        parent[startCell] = -1;
        seenStamp[startCell] = stamp;
        Push(Heuristic(startCell, gx, gz), startCell);
        while (heapCount > 0)
        {
            int c = Pop();
            if (closedStamp[c] == stamp) continue;
            closedStamp[c] = stamp;
            if (c == goalCell)
            {
                cellPath.Clear();
                for (int p = goalCell; p >= 0; p = parent[p]) cellPath.Add(p);
                cellPath.Reverse();
                return true;
            }
            float baseCost = cost[c];
            for (int dir = 0; dir < 8; dir++)
            {
                int n = Neighbour(c, dir, areaMask);
                if (n < 0 || closedStamp[n] == stamp) continue;
                float g = baseCost + (dir < 4 ? 1f : Diagonal);
                if (seenStamp[n] == stamp && g >= cost[n]) continue;
                seenStamp[n] = stamp;
                cost[n] = g;
                parent[n] = c;
                Push(g + Heuristic(n, gx, gz), n);
            }
        }
        return false;
    }

    /// <summary>Octile distance in cells, weighted a little so that ties lean toward the goal.</summary>
    private float Heuristic(int cell, int gx, int gz)
    {
        int dx = Math.Abs(cell % Width - gx), dz = Math.Abs(cell / Width - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi - lo + Diagonal * lo) * 1.001f;
    }

    /// <summary>
    /// String pulling: from each corner the path runs straight to the farthest candidate it can see over the
    /// mesh; the candidates are the turning cells of the cell path (where it changes direction or height)
    /// and the goal. When rounding hides even the next candidate, the raw cells up to it are used, since
    /// neighbouring cells always see each other.
    /// </summary>
    private void Smooth(Vector3 start, Vector3 goal, int areaMask, List<Vector3> corners)
    {
        int count = cellPath.Count;
        corners.Add(start);
        Vector3 anchor = start;
        int anchorIndex = 0, seenIndex = 0;
        for (int i = 1; i < count; i++)
        {
            if (i < count - 1 && !IsTurn(i)) continue;
            Vector3 candidate = PathPoint(i, goal);
            if (Trace(anchor, candidate, areaMask, out _, out _))
            {
                seenIndex = i;
                continue;
            }
            if (seenIndex > anchorIndex)
            {
                anchorIndex = seenIndex;
                anchor = PathPoint(anchorIndex, goal);
                corners.Add(anchor);
                if (Trace(anchor, candidate, areaMask, out _, out _))
                {
                    seenIndex = i;
                    continue;
                }
            }
            for (int k = anchorIndex + 1; k <= i; k++) corners.Add(PathPoint(k, goal));
            anchorIndex = seenIndex = i;
            anchor = candidate;
        }
        if (anchorIndex != count - 1) corners.Add(goal);
    }

    private Vector3 PathPoint(int index, Vector3 goal) => index == cellPath.Count - 1 ? goal : CellCenter(cellPath[index]);

    private bool IsTurn(int i)
    {
        int a = cellPath[i - 1], b = cellPath[i], c = cellPath[i + 1];
        return b - a != c - b || height[a] != height[b] || height[b] != height[c];
    }

    private void Push(float key, int cell)
    {
        if (heapCount == heapKey.Length)
        {
            Array.Resize(ref heapKey, heapKey.Length * 2);
            Array.Resize(ref heapCell, heapCell.Length * 2);
        }
        int i = heapCount++;
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (heapKey[up] <= key) break;
            heapKey[i] = heapKey[up];
            heapCell[i] = heapCell[up];
            i = up;
        }
        heapKey[i] = key;
        heapCell[i] = cell;
    }

    private int Pop()
    {
        int top = heapCell[0];
        float key = heapKey[--heapCount];
        int cell = heapCell[heapCount];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= heapCount) break;
            if (child + 1 < heapCount && heapKey[child + 1] < heapKey[child]) child++;
            if (heapKey[child] >= key) break;
            heapKey[i] = heapKey[child];
            heapCell[i] = heapCell[child];
            i = child;
        }
        if (heapCount > 0)
        {
            heapKey[i] = key;
            heapCell[i] = cell;
        }
        return top;
    }
}
