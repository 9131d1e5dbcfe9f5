using System.Numerics;

namespace DuskRaid.Game.Player;

/// <summary>
/// When the bot throws a grenade, and how: only at a group (two or more soldiers it knows of standing within
/// <see cref="groupRadius"/> of their middle), only where the burst stays out of its own blast (farther than
/// <see cref="blastRadius"/> and a margin), and within its reach; the view is lifted to the pitch that bursts a
/// grenade at that distance on level ground.
/// </summary>
public sealed class AutopilotThrow
{
    /// <summary>Radius of the grenade's blast, metres.</summary>
    public float blastRadius = 7f;

    /// <summary>Room kept beyond the blast's edge, metres (the grenade rolls on, the bot moves).</summary>
    public float margin = 1.5f;

    /// <summary>Soldiers within this of their middle make a group.</summary>
    public float groupRadius = 3.5f;

    /// <summary>Seconds between two throws.</summary>
    public float pause = 6f;

    /// <summary>Where a grenade thrown from standing bursts on level ground (metres) for a view pitched up by the
    /// <see cref="ArcPitch"/> of the same place: a high lob drops short, a flat throw rolls on. Both are constant data
    /// in the program, so the bot's first throw in a level makes nothing.</summary>
    private static ReadOnlySpan<float> ArcDistance => [7.5f, 10f, 11.7f, 13.3f, 15f];

    /// <summary>The view's pitch, degrees up, for each of <see cref="ArcDistance"/>.</summary>
    private static ReadOnlySpan<float> ArcPitch => [50f, 40f, 30f, 20f, 0f];

    /// <summary>Farthest burst the bot can throw to.</summary>
    public static float Reach => ArcDistance[^1];

    /// <summary>The nearest burst distance allowed: the blast's edge and the margin.</summary>
    public float Nearest => blastRadius + margin;

    /// <summary>
    /// The group to throw at among <paramref name="known"/> (the feet of the soldiers the bot knows of just now) from
    /// <paramref name="self"/>: the largest within reach and out of the bot's blast, the nearer of two as large.
    /// False when there is none; else <paramref name="at"/> is the group's middle and <paramref name="pitch"/> the
    /// view's pitch for the throw, degrees up.
    /// </summary>
    public bool Pick(Vector3 self, ReadOnlySpan<Vector3> known, out Vector3 at, out float pitch)
    {
        at = default;
        pitch = 0f;
        int bestCount = 1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < known.Length; i++)
        {
            // The soldiers round this one, and their middle; each of them within the group's radius of it.
            Vector3 sum = Vector3.Zero;
            int n = 0;
            for (int j = 0; j < known.Length; j++)
                if (Flat(known[j] - known[i]) <= 2f * groupRadius) { sum += known[j]; n++; }
            var middle = sum / n;
            int count = 0;
            for (int j = 0; j < known.Length; j++)
                if (Flat(known[j] - middle) <= groupRadius) count++;
            if (count < 2) continue;
            float d = Flat(middle - self);
            // Every soldier of the group, not only the middle, must stand beyond the bot's blast.
            bool clear = d >= Nearest && d <= Reach;
            for (int j = 0; j < known.Length && clear; j++)
                if (Flat(known[j] - middle) <= groupRadius && Flat(known[j] - self) < Nearest) clear = false;
            if (!clear) continue;
            if (count > bestCount || count == bestCount && d < bestDistance)
            {
                bestCount = count;
                bestDistance = d;
                at = middle;
            }
        }
        if (bestCount < 2) return false;
        pitch = PitchFor(bestDistance);
        return true;
    }

    /// <summary>The view's pitch, degrees up, that bursts a grenade <paramref name="distance"/> m away on level ground.</summary>
    public static float PitchFor(float distance)
    {
        var ds = ArcDistance;
        var ps = ArcPitch;
        if (distance <= ds[0]) return ps[0];
        for (int i = 1; i < ds.Length; i++)
            if (distance <= ds[i])
                return ps[i - 1] + (ps[i] - ps[i - 1]) * (distance - ds[i - 1]) / (ds[i] - ds[i - 1]);
        return ps[^1];
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
