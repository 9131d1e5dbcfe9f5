using System.Numerics;
using DuskRaid.Engine.Physics;

namespace DuskRaid.Engine.Kits.Tactical;

/// <summary>A path found on the walkable grid: corner points from start to goal, in a buffer that is reused.</summary>
public sealed class NavPath
{
    private Vector3[] _points = new Vector3[32];

    public int Count { get; private set; }

    public Vector3 this[int i] => _points[i];

    public void Clear() => Count = 0;

    /// <summary>Makes room for <paramref name="points"/> corners now, so a long way found in play grows nothing.</summary>
    public void Reserve(int points)
    {
        if (points > _points.Length) Array.Resize(ref _points, points);
    }

    public void Add(Vector3 p)
    {
        if (Count == _points.Length) Array.Resize(ref _points, _points.Length * 2);
        _points[Count++] = p;
    }
}

/// <summary>How a path query ended: the goal reached, the node budget spent on the way (the path leads to the cell
/// nearest the goal that was reached), or no way at all.</summary>
public enum PathResult
{
    None,
    Partial,
    Found,
}

/// <summary>
/// The walkable ground of a level as a grid of square cells, baked once from the still colliders: a ray cast down
/// finds each cell's ground, too steep ground is left out, and a capsule of the soldiers' size must fit above it.
/// Neighbouring cells join when the step between them is one a soldier's mover climbs. Path queries run A* over
/// the cells (no corner cutting) and pull the result straight where the ground allows; they allocate nothing once
/// the buffers have grown to the level's size.
/// </summary>
public sealed class NavGrid
{
    private const float Diagonal = 1.41421356f;
    private static readonly int[] Dx = { 1, -1, 0, 0, 1, 1, -1, -1 };
    private static readonly int[] Dz = { 0, 0, 1, -1, 1, -1, 1, -1 };

    private readonly float[] _height;
    // Bit k: the move Dx[k], Dz[k] from this cell is allowed (walkable, a climbable step, no corner cut).
    private readonly byte[] _links;
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private int[] _heap;
    private float[] _heapKey;
    private int _heapCount;
    private int _search;
    private int[] _cells;

    public NavGrid(Vector3 origin, int width, int depth, float cellSize, float stepHeight)
    {
        Origin = origin;
        Width = Math.Max(width, 1);
        Depth = Math.Max(depth, 1);
        CellSize = cellSize;
        StepHeight = stepHeight;
        int n = Width * Depth;
        _height = new float[n];
        Array.Fill(_height, float.NaN);
        _links = new byte[n];
        _g = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
        _heap = new int[Math.Max(64, n)];
        _heapKey = new float[_heap.Length];
        _cells = new int[Math.Max(256, n)]; // a path passes each cell once at most: no query grows it
    }

    /// <summary>Corner of cell (0, 0) at the lowest X and Z.</summary>
    public Vector3 Origin { get; }
    public int Width { get; }
    public int Depth { get; }
    public float CellSize { get; }
    public float StepHeight { get; }
    public int CellCount => Width * Depth;

    public int WalkableCount
    {
        get
        {
            int k = 0;
            foreach (var h in _height)
                if (!float.IsNaN(h)) k++;
            return k;
        }
    }

    /// <summary>
    /// Bakes the ground inside <paramref name="bounds"/> from the colliders on <paramref name="mask"/> that belong
    /// to no rigid body. A cell is walkable when its ground is no steeper than <paramref name="slopeLimit"/>
    /// degrees and an upright capsule of <paramref name="radius"/> and <paramref name="height"/> fits on it.
    /// </summary>
    public static NavGrid Bake(PhysicsSystem physics, Aabb bounds, float cellSize, int mask, float radius, float height,
        float stepHeight, float slopeLimit)
    {
        cellSize = MathF.Max(cellSize, 0.1f);
        int w = Math.Clamp((int)MathF.Ceiling((bounds.Max.X - bounds.Min.X) / cellSize), 1, 2048);
        int d = Math.Clamp((int)MathF.Ceiling((bounds.Max.Z - bounds.Min.Z) / cellSize), 1, 2048);
        var grid = new NavGrid(new Vector3(bounds.Min.X, bounds.Min.Y, bounds.Min.Z), w, d, cellSize, stepHeight);
        float top = bounds.Max.Y + 0.5f;
        float drop = top - bounds.Min.Y + 1f;
        float minUp = MathF.Cos(slopeLimit * MathX.Deg2Rad) - 1e-4f;
        var hits = new RayHit[16];
        for (int z = 0; z < d; z++)
        for (int x = 0; x < w; x++)
        {
            var c = grid.CellCenter(x, z, top);
            int n = physics.RaycastAll(c, -Vector3.UnitY, hits, drop, mask, false);
            // Under a roof or a platform lies the floor a soldier walks on: the lowest surface it fits on is kept.
            // The top one may have low things on it (a step's worth); one below must be clear from the floor up, or
            // it is the ground buried under a slab or a raised floor.
            bool found = false;
            for (int i = 0; i < n; i++)
            {
                ref var h = ref hits[i];
                if (h.Collider.AttachedBody != null || h.Collider is CharacterMover) continue;
                if (h.Normal.Y < minUp)
                {
                    if (!found) continue;
                    break;
                }
                var feet = h.Point;
                var a = feet + Vector3.UnitY * (radius + (found ? 0.05f : stepHeight + 0.05f));
                var b = feet + Vector3.UnitY * MathF.Max(height - radius, radius + stepHeight + 0.05f);
                if (physics.CheckCapsule(a, b, radius, mask, false)) continue;
                grid._height[z * w + x] = feet.Y;
                found = true;
            }
        }
        for (int c = 0; c < grid.CellCount; c++) grid.Link(c);
        grid.FillRegions(); // with the bake, so play makes no new array for them
        return grid;
    }

    private void Link(int c)
    {
        byte links = 0;
        if (IsWalkable(c))
        {
            int x = c % Width, z = c / Width;
            float hc = _height[c];
            for (int k = 0; k < 8; k++)
            {
                int nx = x + Dx[k], nz = z + Dz[k];
                if ((uint)nx >= (uint)Width || (uint)nz >= (uint)Depth) continue;
                float hn = _height[nz * Width + nx];
                if (float.IsNaN(hn) || MathF.Abs(hn - hc) > StepHeight) continue;
                if (k >= 4 && (!IsWalkable(z * Width + nx) || !IsWalkable(nz * Width + x))) continue;
                links |= (byte)(1 << k);
            }
        }
        _links[c] = links;
    }

    private Vector3 CellCenter(int x, int z, float y) =>
        new(Origin.X + (x + 0.5f) * CellSize, y, Origin.Z + (z + 0.5f) * CellSize);

    public bool InGrid(Vector3 p, out int cell)
    {
        int x = (int)MathF.Floor((p.X - Origin.X) / CellSize), z = (int)MathF.Floor((p.Z - Origin.Z) / CellSize);
        cell = z * Width + x;
        return (uint)x < (uint)Width && (uint)z < (uint)Depth;
    }

    /// <summary>The walkable cell right under <paramref name="p"/> (its ground within <see cref="Reach"/>).</summary>
    public bool Under(Vector3 p, out int cell) => InGrid(p, out cell) && IsWalkable(cell) && MathF.Abs(_height[cell] - p.Y) <= Reach;

    public bool IsWalkable(int cell) => (uint)cell < (uint)_height.Length && !float.IsNaN(_height[cell]);

    /// <summary>Whether the point lies over a walkable cell.</summary>
    public bool IsWalkable(Vector3 p) => InGrid(p, out int c) && IsWalkable(c);

    /// <summary>The ground point at the centre of a cell.</summary>
    public Vector3 CellPoint(int cell) => CellCenter(cell % Width, cell / Width, _height[cell]);

    private int[]? _region;
    private bool _regionsStale = true;

    /// <summary>
    /// Which stretch of joined ground a cell belongs to: two cells of the same region have a way between them (the top
    /// of a container or a tower's platform is a region of its own). -1 for a cell that is not walkable.
    /// </summary>
    public int Region(int cell)
    {
        if (!IsWalkable(cell)) return -1;
        if (_regionsStale) FillRegions();
        return _region![cell];
    }

    private void FillRegions()
    {
        var region = _region ??= new int[CellCount];
        _regionsStale = false;
        Array.Fill(region, -1);
        var stack = _heap; // free between path queries: no query runs while the regions fill
        int next = 0;
        for (int start = 0; start < region.Length; start++)
        {
            if (region[start] >= 0 || !IsWalkable(start)) continue;
            region[start] = next;
            int top = 0;
            stack[top++] = start;
            while (top > 0)
            {
                int c = stack[--top], x = c % Width, z = c / Width;
                for (int k = 0; k < 8; k++)
                {
                    if ((_links[c] & (1 << k)) == 0) continue;
                    int n = (z + Dz[k]) * Width + x + Dx[k];
                    if (region[n] >= 0) continue;
                    region[n] = next;
                    stack[top++] = n;
                }
            }
            next++;
        }
    }

    /// <summary>Blocks or frees a cell after the bake (a cover spot found blocked, a door shut).</summary>
    public void SetBlocked(int cell, bool blocked, float groundY = 0f)
    {
        if ((uint)cell >= (uint)_height.Length) return;
        _regionsStale = true;
        _height[cell] = blocked ? float.NaN : groundY;
        int x = cell % Width, z = cell / Width;
        for (int dz = -1; dz <= 1; dz++)
        for (int dx = -1; dx <= 1; dx++)
            if ((uint)(x + dx) < (uint)Width && (uint)(z + dz) < (uint)Depth) Link((z + dz) * Width + x + dx);
    }

    /// <summary>Ground more than this far above or below a point does not count as under it (a roof, a pillar's top).</summary>
    public const float Reach = 1.2f;

    /// <summary>
    /// The walkable cell nearest to <paramref name="p"/> within <paramref name="maxRings"/> rings of cells whose ground
    /// lies within <see cref="Reach"/> of the point's height; -1 when none.
    /// </summary>
    public int NearestWalkable(Vector3 p, int maxRings = 8)
    {
        int cx = Math.Clamp((int)MathF.Floor((p.X - Origin.X) / CellSize), 0, Width - 1);
        int cz = Math.Clamp((int)MathF.Floor((p.Z - Origin.Z) / CellSize), 0, Depth - 1);
        int best = -1;
        float bestD = float.MaxValue;
        for (int r = 0; r <= maxRings && best < 0; r++)
        for (int z = cz - r; z <= cz + r; z++)
        for (int x = cx - r; x <= cx + r; x++)
        {
            if (Math.Max(Math.Abs(x - cx), Math.Abs(z - cz)) != r || (uint)x >= (uint)Width || (uint)z >= (uint)Depth) continue;
            int c = z * Width + x;
            if (!IsWalkable(c) || MathF.Abs(_height[c] - p.Y) > Reach) continue;
            var q = CellPoint(c);
            float dd = (q.X - p.X) * (q.X - p.X) + (q.Z - p.Z) * (q.Z - p.Z);
            if (dd < bestD)
            {
                bestD = dd;
                best = c;
            }
        }
        return best;
    }

    /// <summary>
    /// Finds a path from <paramref name="from"/> to <paramref name="to"/> into <paramref name="path"/>. Points off the
    /// walkable ground are moved to the nearest walkable cell first. False (and an empty path) when either end has no
    /// walkable cell near it or no way joins them.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, NavPath path) => FindPath(from, to, path, int.MaxValue) == PathResult.Found;

    /// <summary>
    /// The same, opening at most <paramref name="budget"/> cells: when the budget is spent first the path leads to
    /// the cell nearest the goal among those opened (<see cref="PathResult.Partial"/>), so a walker gets closer and
    /// asks again from there. <see cref="PathResult.None"/> (and an empty path) when an end has no walkable cell near
    /// it or no way joins them.
    /// </summary>
    public PathResult FindPath(Vector3 from, Vector3 to, NavPath path, int budget)
    {
        path.Clear();
        int start = Under(from, out int s) ? s : NearestWalkable(from);
        int goal = Under(to, out int g) ? g : NearestWalkable(to);
        if (start < 0 || goal < 0) return PathResult.None;
        var result = Search(start, goal, Math.Max(budget, 1), out int end);
        if (result == PathResult.None) return result;

        int n = 0;
        for (int c = end; ; c = _parent[c])
        {
            if (n == _cells.Length) Array.Resize(ref _cells, n * 2);
            _cells[n++] = c;
            if (c == start) break;
        }
        Array.Reverse(_cells, 0, n);
        var startPoint = s == start ? new Vector3(from.X, _height[start], from.Z) : CellPoint(start);
        var goalPoint = end != goal ? CellPoint(end) : g == goal ? new Vector3(to.X, _height[goal], to.Z) : CellPoint(goal);
        path.Add(startPoint);
        if (n == 1 && end != goal) return result;
        // Pull the string: from each corner, go on to the farthest cell (within a window) still reached in a
        // straight walk, and make the last one reached the next corner.
        var anchor = startPoint;
        int at = 0;
        while (at < n - 1)
        {
            int j = at + 1;
            while (j < n - 1 && j - at < SmoothWindow && Straight(anchor, PointOf(j + 1, n, goalPoint))) j++;
            anchor = PointOf(j, n, goalPoint);
            if (j < n - 1) path.Add(anchor);
            at = j;
        }
        path.Add(goalPoint);
        return result;
    }

    /// <summary>How many cells ahead the smoothing looks from a corner: keeps a cross-map query cheap.</summary>
    private const int SmoothWindow = 24;

    private Vector3 PointOf(int i, int n, Vector3 goalPoint) => i == n - 1 ? goalPoint : CellPoint(_cells[i]);

    /// <summary>Whether a soldier can walk straight from <paramref name="a"/> to <paramref name="b"/> over walkable cells.</summary>
    public bool Straight(Vector3 a, Vector3 b)
    {
        // Walk the cells the segment crosses, in order, checking each move between them.
        float fx = (a.X - Origin.X) / CellSize, fz = (a.Z - Origin.Z) / CellSize;
        float tx = (b.X - Origin.X) / CellSize, tz = (b.Z - Origin.Z) / CellSize;
        int x = (int)MathF.Floor(fx), z = (int)MathF.Floor(fz);
        int ex = (int)MathF.Floor(tx), ez = (int)MathF.Floor(tz);
        if ((uint)x >= (uint)Width || (uint)z >= (uint)Depth || (uint)ex >= (uint)Width || (uint)ez >= (uint)Depth) return false;
        float dx = tx - fx, dz = tz - fz;
        int sx = dx > 0 ? 1 : -1, sz = dz > 0 ? 1 : -1;
        float ddx = dx != 0f ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float ddz = dz != 0f ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float nextX = dx != 0f ? (sx > 0 ? x + 1 - fx : fx - x) * ddx : float.PositiveInfinity;
        float nextZ = dz != 0f ? (sz > 0 ? z + 1 - fz : fz - z) * ddz : float.PositiveInfinity;
        int cell = z * Width + x;
        if (!IsWalkable(cell)) return false;
        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            int k;
            if (MathF.Abs(nextX - nextZ) < 1e-6f)
            {
                // Through a corner: the diagonal move must be allowed (both side cells walkable).
                k = sx > 0 ? (sz > 0 ? 4 : 5) : (sz > 0 ? 6 : 7);
                x += sx;
                z += sz;
                nextX += ddx;
                nextZ += ddz;
            }
            else if (nextX < nextZ)
            {
                k = sx > 0 ? 0 : 1;
                x += sx;
                nextX += ddx;
            }
            else
            {
                k = sz > 0 ? 2 : 3;
                z += sz;
                nextZ += ddz;
            }
            if ((_links[cell] & (1 << k)) == 0) return false;
            cell = z * Width + x;
        }
        return true;
    }

    private PathResult Search(int start, int goal, int budget, out int end)
    {
        if (++_search == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _search = 1;
        }
        int id = _search;
        _heapCount = 0;
        int gx = goal % Width, gz = goal / Width;
        _g[start] = 0f;
        _seen[start] = id;
        _parent[start] = start;
        Push(start, Heuristic(start, gx, gz));
        end = start;
        float nearest = float.MaxValue;
        int opened = 0;
        while (_heapCount > 0)
        {
            int c = Pop();
            if (_closed[c] == id) continue;
            _closed[c] = id;
            if (c == goal)
            {
                end = goal;
                return PathResult.Found;
            }
            float h = Heuristic(c, gx, gz);
            if (h < nearest)
            {
                nearest = h;
                end = c;
            }
            if (++opened >= budget) return PathResult.Partial;
            int links = _links[c];
            float gc = _g[c];
            for (int k = 0; k < 8; k++)
            {
                if ((links & (1 << k)) == 0) continue;
                int nc = c + Dz[k] * Width + Dx[k];
                if (_closed[nc] == id) continue;
                float ng = gc + (k >= 4 ? Diagonal : 1f);
                if (_seen[nc] == id && ng >= _g[nc]) continue;
                _seen[nc] = id;
                _g[nc] = ng;
                _parent[nc] = c;
                Push(nc, ng + Heuristic(nc, gx, gz));
            }
        }
        return PathResult.None;
    }

    /// <summary>
    /// Above 1 the search heads for the goal more eagerly: far fewer cells opened, paths at most this much longer
    /// before smoothing straightens them.
    /// </summary>
    private const float HeuristicWeight = 1.25f;

    private float Heuristic(int c, int gx, int gz)
    {
        int dx = Math.Abs(c % Width - gx), dz = Math.Abs(c / Width - gz);
        return HeuristicWeight * (dx > dz ? dx + (Diagonal - 1f) * dz : dz + (Diagonal - 1f) * dx);
    }

    private void Push(int cell, float key)
    {
        if (_heapCount == _heap.Length)
        {
            Array.Resize(ref _heap, _heap.Length * 2);
            Array.Resize(ref _heapKey, _heap.Length);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_heapKey[p] <= key) break;
            _heap[i] = _heap[p];
            _heapKey[i] = _heapKey[p];
            i = p;
        }
        _heap[i] = cell;
        _heapKey[i] = key;
    }

    private int Pop()
    {
        int top = _heap[0];
        int last = _heap[--_heapCount];
        float key = _heapKey[_heapCount];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= _heapCount) break;
            int r = l + 1;
            int m = r < _heapCount && _heapKey[r] < _heapKey[l] ? r : l;
            if (_heapKey[m] >= key) break;
            _heap[i] = _heap[m];
            _heapKey[i] = _heapKey[m];
            i = m;
        }
        _heap[i] = last;
        _heapKey[i] = key;
        return top;
    }
}
