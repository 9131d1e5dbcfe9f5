using System.Numerics;
using DuskRaid.Engine.Kits.Tactical;

namespace DuskRaid.Game.Player;

/// <summary>
/// The points the bot sweeps the level between when it knows of no soldier: one out on the open ground in front of
/// each place soldiers come in at, never in the narrow pocket they come in through. A point is found by walking the
/// way from the entry toward the level's middle to the first open ground (a square of walkable ground around it)
/// and on from there a few metres more. Found once as the level starts; the points are kept for the level.
/// </summary>
public sealed class AutopilotRoam
{
    /// <summary>Half the side of the square of walkable ground that makes a spot open ground, in metres.</summary>
    public const float OpenHalf = 1.5f;

    /// <summary>How far the bot stands on from where the way out of an entry reaches open ground, in metres.</summary>
    public const float Beyond = 3f;

    private readonly Vector3[] _points;
    private readonly NavPath _path = new();

    private readonly Vector3[] _entries;

    public AutopilotRoam(int capacity)
    {
        _points = new Vector3[capacity];
        _entries = new Vector3[capacity];
    }

    public int Count { get; private set; }

    public Vector3 this[int i] => _points[i];

    public void Clear() => Count = 0;

    /// <summary>
    /// Adds the point out in front of <paramref name="entry"/>, on the way from it to <paramref name="toward"/>; false
    /// (nothing added) when no way leads there, the way never reaches open ground, or the points are full.
    /// </summary>
    public bool AddOutOf(NavGrid grid, Vector3 entry, Vector3 toward)
    {
        if (Count == _points.Length || !grid.FindPath(entry, toward, _path)) return false;
        float step = grid.CellSize;
        float walked = 0f, openAt = -1f;
        Vector3 found = default;
        for (int i = 1; i < _path.Count; i++)
        {
            Vector3 a = _path[i - 1], b = _path[i];
            float length = Vector3.Distance(a, b);
            for (float t = 0f; t < length; t += step)
            {
                var p = Vector3.Lerp(a, b, t / length);
                if (!IsOpen(grid, p)) continue;
                if (openAt < 0f) openAt = walked + t;
                found = p;
                if (walked + t - openAt >= Beyond) return Add(found, entry);
            }
            walked += length;
        }
        if (IsOpen(grid, _path[_path.Count - 1])) found = _path[_path.Count - 1];
        return openAt >= 0f && Add(found, entry);
    }

    private bool Add(Vector3 p, Vector3 entry)
    {
        _entries[Count] = entry;
        _points[Count++] = p;
        return true;
    }

    /// <summary>How far from an entry its pocket may reach, in metres.</summary>
    public const float PocketReach = 8f;

    /// <summary>
    /// The roam point in front of the pocket <paramref name="p"/> lies in (off open ground, the nearest entry close by), where the bot
    /// waits for what is in there to come out; null when <paramref name="p"/> is in no pocket.
    /// </summary>
    public Vector3? Pocketed(NavGrid grid, Vector3 p)
    {
        int nearest = -1;
        float best = PocketReach * PocketReach;
        for (int i = 0; i < Count; i++)
        {
            float dx = p.X - _entries[i].X, dz = p.Z - _entries[i].Z;
            if (dx * dx + dz * dz < best)
            {
                best = dx * dx + dz * dz;
                nearest = i;
            }
        }
        return nearest >= 0 && !IsOpen(grid, p) ? _points[nearest] : null;
    }

    /// <summary>Every cell within <see cref="OpenHalf"/> of <paramref name="p"/> (across and along) is walkable ground
    /// at its height.</summary>
    public static bool IsOpen(NavGrid grid, Vector3 p)
    {
        float s = grid.CellSize;
        int n = (int)MathF.Ceiling(OpenHalf / s);
        for (int dz = -n; dz <= n; dz++)
        for (int dx = -n; dx <= n; dx++)
            if (!grid.Under(new Vector3(p.X + dx * s, p.Y, p.Z + dz * s), out _)) return false;
        return true;
    }
}
