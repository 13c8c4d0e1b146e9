using System.Numerics;

namespace Deadlane.Engine.Navigation;

/// <summary>A walkable rectangle as the grid builder sees it: world-space, axis-aligned, at height Y.</summary>
internal readonly record struct SurfaceRect(float MinX, float MinZ, float MaxX, float MaxZ, float Y, int Area);

/// <summary>An obstacle box as the grid builder sees it: world centre, half extents, turned about Y only.</summary>
internal readonly record struct ObstacleBox(Vector3 Center, Vector3 HalfSize, float CosYaw, float SinYaw);

/// <summary>
/// The built navigation mesh: one layer of square cells over the XZ plane, each either walkable (with an
/// area index and a height) or not. Neighbours (eight of them) connect when both are walkable in the
/// query's areas and their heights differ by at most the step height; a diagonal also needs both
/// orthogonal cells beside it, so paths never cut an obstacle's corner. Search scratch (costs, parents,
/// visit stamps, the open heap) is allocated at build time and reused by every query.
/// </summary>
internal sealed partial class NavGrid
{
    public const byte NotWalkable = 255;

    private static readonly int[] stepX = { 1, -1, 0, 0, 1, 1, -1, -1 };
    private static readonly int[] stepZ = { 0, 0, 1, -1, 1, -1, 1, -1 };
    private const float Diagonal = 1.41421356f;

    public readonly float CellSize;
    public readonly float OriginX, OriginZ;
    public readonly int Width, Depth;
    public readonly float MaxStep;
    private readonly byte[] area;
    private readonly float[] height;
    private readonly int[] island;

    private NavGrid(float cellSize, float originX, float originZ, int width, int depth, float maxStep)
    {
        CellSize = cellSize;
        OriginX = originX;
        OriginZ = originZ;
        Width = width;
        Depth = depth;
        MaxStep = maxStep;
        int n = width * depth;
        area = new byte[n];
        height = new float[n];
        island = new int[n];
        cost = new float[n];
        parent = new int[n];
        seenStamp = new int[n];
        closedStamp = new int[n];
        Array.Fill(area, NotWalkable);
    }

    public int CellCount => Width * Depth;

    /// <summary>An empty mesh: every query misses.</summary>
    public static NavGrid Empty(float cellSize, float maxStep) => new(cellSize, 0f, 0f, 0, 0, maxStep);

    /// <summary>
    /// Rasterises the surfaces (a cell takes the last surface, in the given order, that covers its centre),
    /// then clears every cell whose centre lies within <paramref name="agentRadius"/> of an obstacle box seen
    /// from above and whose standing column (its height up to <paramref name="agentHeight"/>) meets the box.
    /// </summary>
    public static NavGrid Build(IReadOnlyList<SurfaceRect> surfaces, IReadOnlyList<ObstacleBox> obstacles,
        float cellSize, float agentRadius, float agentHeight, float maxStep, int maxCells, out string? error)
    {
        error = null;
        if (surfaces.Count == 0) return Empty(cellSize, maxStep);
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var s in surfaces)
        {
            minX = MathF.Min(minX, s.MinX); minZ = MathF.Min(minZ, s.MinZ);
            maxX = MathF.Max(maxX, s.MaxX); maxZ = MathF.Max(maxZ, s.MaxZ);
        }
        // Snap the origin to the cell lattice so that the same level always gives the same cells.
        float originX = MathF.Floor(minX / cellSize) * cellSize;
        float originZ = MathF.Floor(minZ / cellSize) * cellSize;
        double w = Math.Ceiling((maxX - originX) / cellSize), d = Math.Ceiling((maxZ - originZ) / cellSize);
        w = Math.Max(w, 1); d = Math.Max(d, 1);
        if (w * d > maxCells)
        {
            error = $"the walkable surfaces span {w * cellSize:0.#} x {d * cellSize:0.#} m, more than {maxCells} cells of {cellSize} m; the navigation mesh is left empty";
            return Empty(cellSize, maxStep);
        }
        var grid = new NavGrid(cellSize, originX, originZ, (int)w, (int)d, maxStep);
        foreach (var s in surfaces) grid.Fill(s);
        foreach (var o in obstacles) grid.Carve(o, agentRadius, agentHeight);
        grid.LabelIslands();
        return grid;
    }

    private void Fill(SurfaceRect s)
    {
        // Cells whose centre lies inside the rectangle (edges included).
        int x0 = Math.Max(0, (int)MathF.Ceiling((s.MinX - OriginX) / CellSize - 0.5f));
        int x1 = Math.Min(Width - 1, (int)MathF.Floor((s.MaxX - OriginX) / CellSize - 0.5f));
        int z0 = Math.Max(0, (int)MathF.Ceiling((s.MinZ - OriginZ) / CellSize - 0.5f));
        int z1 = Math.Min(Depth - 1, (int)MathF.Floor((s.MaxZ - OriginZ) / CellSize - 0.5f));
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int i = z * Width + x;
                area[i] = (byte)s.Area;
                height[i] = s.Y;
            }
    }

    private void Carve(ObstacleBox o, float radius, float agentHeight)
    {
        float hx = o.HalfSize.X + radius, hz = o.HalfSize.Z + radius;
        // The box's footprint, grown by the agent radius, bounds the cells to test.
        float reachX = MathF.Abs(o.CosYaw) * hx + MathF.Abs(o.SinYaw) * hz;
        float reachZ = MathF.Abs(o.SinYaw) * hx + MathF.Abs(o.CosYaw) * hz;
        int x0 = Math.Max(0, (int)MathF.Floor((o.Center.X - reachX - OriginX) / CellSize));
        int x1 = Math.Min(Width - 1, (int)MathF.Floor((o.Center.X + reachX - OriginX) / CellSize));
        int z0 = Math.Max(0, (int)MathF.Floor((o.Center.Z - reachZ - OriginZ) / CellSize));
        int z1 = Math.Min(Depth - 1, (int)MathF.Floor((o.Center.Z + reachZ - OriginZ) / CellSize));
        float bottom = o.Center.Y - o.HalfSize.Y, top = o.Center.Y + o.HalfSize.Y;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int i = z * Width + x;
                if (area[i] == NotWalkable) continue;
                float h = height[i];
                // A box under the floor or above the agent's head leaves the cell walkable.
                if (top <= h + 1e-3f || bottom >= h + agentHeight) continue;
                float wx = OriginX + (x + 0.5f) * CellSize - o.Center.X;
                float wz = OriginZ + (z + 0.5f) * CellSize - o.Center.Z;
                float lx = wx * o.CosYaw - wz * o.SinYaw;
                float lz = wx * o.SinYaw + wz * o.CosYaw;
                if (MathF.Abs(lx) <= hx && MathF.Abs(lz) <= hz) area[i] = NotWalkable;
            }
    }

    /// <summary>Numbers the connected parts of the mesh over all areas, so that a search between parts fails at once.</summary>
    private void LabelIslands()
    {
        Array.Fill(island, -1);
        var queue = new int[CellCount];
        int next = 0;
        for (int start = 0; start < CellCount; start++)
        {
            if (area[start] == NotWalkable || island[start] >= 0) continue;
            int head = 0, tail = 0;
            queue[tail++] = start;
            island[start] = next;
            while (head < tail)
            {
                int c = queue[head++];
                for (int dir = 0; dir < 8; dir++)
                {
                    int n = Neighbour(c, dir, -1);
                    if (n < 0 || island[n] >= 0) continue;
                    island[n] = next;
                    queue[tail++] = n;
                }
            }
            next++;
        }
    }

    // ----- cells -----

    public bool IsWalkable(int cell, int areaMask)
    {
        byte a = area[cell];
        return a != NotWalkable && (areaMask & (1 << a)) != 0;
    }

    public int AreaOf(int cell) => area[cell];
    public float HeightOf(int cell) => height[cell];

    public Vector3 CellCenter(int cell)
    {
        int x = cell % Width, z = cell / Width;
        return new Vector3(OriginX + (x + 0.5f) * CellSize, height[cell], OriginZ + (z + 0.5f) * CellSize);
    }

    /// <summary>The walkable cell under a world point, or -1.</summary>
    public int CellAt(Vector3 p, int areaMask)
    {
        float fx = (p.X - OriginX) / CellSize, fz = (p.Z - OriginZ) / CellSize;
        if (!(fx >= 0f && fz >= 0f && fx < Width && fz < Depth)) return -1;
        int cell = (int)fz * Width + (int)fx;
        return IsWalkable(cell, areaMask) ? cell : -1;
    }

    private bool StepOk(int a, int b) => MathF.Abs(height[a] - height[b]) <= MaxStep;

    /// <summary>The neighbour of <paramref name="cell"/> in direction <paramref name="dir"/> when it can be entered, else -1.</summary>
    private int Neighbour(int cell, int dir, int areaMask)
    {
        int x = cell % Width, z = cell / Width;
        int nx = x + stepX[dir], nz = z + stepZ[dir];
        if ((uint)nx >= (uint)Width || (uint)nz >= (uint)Depth) return -1;
        int n = nz * Width + nx;
        if (!IsWalkable(n, areaMask) || !StepOk(cell, n)) return -1;
        if (dir >= 4)
        {
            int sideA = z * Width + nx, sideB = nz * Width + x;
            if (!IsWalkable(sideA, areaMask) || !IsWalkable(sideB, areaMask)) return -1;
            if (!StepOk(cell, sideA) || !StepOk(cell, sideB) || !StepOk(sideA, n) || !StepOk(sideB, n)) return -1;
        }
        return n;
    }

    // ----- closest point -----

    /// <summary>
    /// The closest point of the walkable cells (in <paramref name="areaMask"/>) to <paramref name="source"/>,
    /// measured in 3D to the cell's square at its height, within <paramref name="maxDistance"/>. Rings of cells
    /// are searched outward from the source's cell and the search stops once a ring cannot hold a closer point.
    /// </summary>
    public bool Closest(Vector3 source, float maxDistance, int areaMask, out Vector3 point, out int cell)
    {
        point = source;
        cell = -1;
        if (CellCount == 0) return false;
        float maxX = OriginX + Width * CellSize, maxZ = OriginZ + Depth * CellSize;
        // Far from the grid's rectangle: nothing can be near.
        float outX = MathF.Max(0f, MathF.Max(OriginX - source.X, source.X - maxX));
        float outZ = MathF.Max(0f, MathF.Max(OriginZ - source.Z, source.Z - maxZ));
        if (outX * outX + outZ * outZ > maxDistance * maxDistance) return false;

        // Cell coordinates of the source, clamped to a range an int can hold without overflow.
        long gx = (long)Math.Floor(Math.Clamp((source.X - OriginX) / (double)CellSize, -4e8, 4e8));
        long gz = (long)Math.Floor(Math.Clamp((source.Z - OriginZ) / (double)CellSize, -4e8, 4e8));
        long rMin = Math.Max(0, Math.Max(Math.Max(-gx, gx - (Width - 1)), Math.Max(-gz, gz - (Depth - 1))));
        long rMax = Math.Max(Math.Max(Math.Abs(gx), Math.Abs(gx - (Width - 1))), Math.Max(Math.Abs(gz), Math.Abs(gz - (Depth - 1))));
        double reach = Math.Ceiling(maxDistance / CellSize) + 1;
        if (reach < rMax) rMax = (long)reach;

        float best = maxDistance;
        bool found = false;
        Vector3 bestPoint = source;
        int bestCell = -1;
        for (long r = rMin; r <= rMax; r++)
        {
            // Every cell of ring r is at least (r - 1) cells away along one axis.
            if (found && (r - 1) * CellSize > best) break;
            long zLo = Math.Max(0, gz - r), zHi = Math.Min(Depth - 1, gz + r);
            long xLo = Math.Max(0, gx - r), xHi = Math.Min(Width - 1, gx + r);
            for (long z = zLo; z <= zHi; z++)
            {
                bool edgeRow = z == gz - r || z == gz + r;
                if (edgeRow)
                {
                    for (long x = xLo; x <= xHi; x++) Consider((int)x, (int)z);
                }
                else
                {
                    if (gx - r >= 0 && gx - r < Width) Consider((int)(gx - r), (int)z);
                    if (r > 0 && gx + r >= 0 && gx + r < Width) Consider((int)(gx + r), (int)z);
                }
            }
        }
        point = bestPoint;
        cell = bestCell;
        return found;

        void Consider(int x, int z)
        {
            int c = z * Width + x;
            if (!IsWalkable(c, areaMask)) return;
            float x0 = OriginX + x * CellSize, z0 = OriginZ + z * CellSize;
            var p = new Vector3(InCell(source.X, x0, x, OriginX), height[c], InCell(source.Z, z0, z, OriginZ));
            float dist = Vector3.Distance(source, p);
            if (dist < best || (!found && dist <= best))
            {
                best = dist;
                bestPoint = p;
                bestCell = c;
                found = true;
            }
        }
    }

    /// <summary>
    /// Clamps a coordinate onto a cell's extent; where that lands on the edge shared with the next cell,
    /// it moves a hair inside so that the point reads back as this cell.
    /// </summary>
    private float InCell(float v, float lo, int index, float origin)
    {
        float p = Math.Clamp(v, lo, lo + CellSize);
        if ((int)MathF.Floor((p - origin) / CellSize) != index)
        {
            float inset = CellSize * 1e-3f;
            p = Math.Clamp(p, lo + inset, lo + CellSize - inset);
        }
        return p;
    }

    // ----- straight lines over the mesh -----

    /// <summary>
    /// Walks the cells under the segment from <paramref name="a"/> to <paramref name="b"/> (XZ). Returns false
    /// when it leaves the mesh, with <paramref name="blockedAt"/> the fraction of the segment where it does
    /// and <paramref name="lastCell"/> the last cell it could stand on. Where the line passes exactly through
    /// a cell corner both cells beside the corner must be walkable.
    /// </summary>
    public bool Trace(Vector3 a, Vector3 b, int areaMask, out float blockedAt, out int lastCell)
    {
        blockedAt = 0f;
        lastCell = CellAt(a, areaMask);
        if (lastCell < 0) return false;
        float ax = (a.X - OriginX) / CellSize, az = (a.Z - OriginZ) / CellSize;
        float dx = (b.X - OriginX) / CellSize - ax, dz = (b.Z - OriginZ) / CellSize - az;
        int cx = lastCell % Width, cz = lastCell / Width;
        int sx = Math.Sign(dx), sz = Math.Sign(dz);
        float tDeltaX = sx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = sz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tMaxX = sx > 0 ? (cx + 1 - ax) / dx : sx < 0 ? (ax - cx) / -dx : float.PositiveInfinity;
        float tMaxZ = sz > 0 ? (cz + 1 - az) / dz : sz < 0 ? (az - cz) / -dz : float.PositiveInfinity;
        int guard = Width + Depth + 4;
        while (guard-- > 0)
        {
            float t = MathF.Min(tMaxX, tMaxZ);
            if (t > 1f) return true;
            int prev = lastCell;
            bool cornerHit = MathF.Abs(tMaxX - tMaxZ) <= 1e-6f * MathF.Max(1f, t);
            if (cornerHit)
            {
                if (!Enterable(prev, cx + sx, cz, areaMask) || !Enterable(prev, cx, cz + sz, areaMask))
                {
                    blockedAt = t;
                    return false;
                }
                cx += sx; cz += sz;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                cx += sx;
                tMaxX += tDeltaX;
            }
            else
            {
                cz += sz;
                tMaxZ += tDeltaZ;
            }
            if (!Enterable(prev, cx, cz, areaMask))
            {
                blockedAt = t;
                return false;
            }
            lastCell = cz * Width + cx;
        }
        return true;
    }

    private bool Enterable(int from, int x, int z, int areaMask)
    {
        if ((uint)x >= (uint)Width || (uint)z >= (uint)Depth) return false;
        int c = z * Width + x;
        return IsWalkable(c, areaMask) && StepOk(from, c);
    }

    // ----- paths -----
}
