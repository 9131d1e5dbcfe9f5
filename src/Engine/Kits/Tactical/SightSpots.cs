using System.Numerics;
using DuskRaid.Engine.Physics;

namespace DuskRaid.Engine.Kits.Tactical;

/// <summary>
/// Finds ground from which a standing soldier sees a place: walkable cells on rings round it, within a band of
/// distances and on the soldier's own stretch of ground, from which the line from the soldier's eyes to the place's
/// eyes or body passes the level. A place up on a platform is seen from some metres off, where the platform's floor
/// no longer hides it. The spots come cheapest first: near the soldier, a little nearer the band's middle; the rings
/// are turned by a given offset so that soldiers looking at one place spread round it.
/// </summary>
public sealed class SightSpots
{
    /// <summary>Most spots a query hands back (the next ones stand in when no way leads to the first).</summary>
    public const int Keep = 4;

    /// <summary>Metres between the rings and, at most, between two spots on a ring.</summary>
    private const float Step = 1.5f;

    private const int MaxCandidates = 512;

    private readonly int[] _cells = new int[MaxCandidates];
    private readonly float[] _costs = new float[MaxCandidates];
    private readonly Vector3[] _spots = new Vector3[Keep];

    // The runtime makes its sorter for these keys on the first sort: made with the first soldier, not in play.
    static SightSpots() => Array.Sort([1f, 0f], [0, 0], 0, 2);

    public int Count { get; private set; }

    public Vector3 this[int i] => _spots[i];

    /// <summary>
    /// Fills the spots for a soldier standing at <paramref name="from"/> with its eyes <paramref name="eye"/> metres up
    /// to see <paramref name="place"/> (feet) at its <paramref name="eyesUp"/> or <paramref name="bodyUp"/>, from
    /// <paramref name="near"/> to <paramref name="far"/> metres off it along the ground. Returns how many it found.
    /// </summary>
    public int Find(NavGrid grid, PhysicsSystem physics, int mask, Vector3 from, float eye, Vector3 place, float eyesUp, float bodyUp,
        float near, float far, float turn)
    {
        Count = 0;
        if (!grid.Under(from, out int fromCell) && (fromCell = grid.NearestWalkable(from, 4)) < 0) return 0;
        int region = grid.Region(fromCell);
        float middle = (near + far) * 0.5f;
        int n = 0;
        for (float r = MathF.Max(near, 0.5f); r <= far + 1e-3f && n < MaxCandidates; r += Step)
        {
            int around = Math.Clamp((int)MathF.Ceiling(2f * MathF.PI * r / Step), 6, 64);
            for (int k = 0; k < around && n < MaxCandidates; k++)
            {
                float a = turn + k * 2f * MathF.PI / around;
                var p = place + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
                if (!grid.InGrid(p, out int cell) || grid.Region(cell) != region) continue;
                var q = grid.CellPoint(cell);
                _cells[n] = cell;
                _costs[n++] = Flat(q - from).Length() + 0.5f * MathF.Abs(r - middle);
            }
        }
        Array.Sort(_costs, _cells, 0, n);
        var eyes = place + Vector3.UnitY * eyesUp;
        var body = place + Vector3.UnitY * bodyUp;
        int last = -1;
        for (int i = 0; i < n && Count < Keep; i++)
        {
            if (_cells[i] == last) continue;
            last = _cells[i];
            var at = grid.CellPoint(_cells[i]) + Vector3.UnitY * eye;
            if (physics.Linecast(at, eyes, out _, mask, false) && physics.Linecast(at, body, out _, mask, false)) continue;
            _spots[Count++] = grid.CellPoint(_cells[i]);
        }
        return Count;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
