using System.Numerics;
using System.Runtime.CompilerServices;

namespace DuskRaid.Engine.Physics;

/// <summary>
/// Exact ray tests, closest points and distances between the three shape kinds. Spheres and capsules are
/// handled as "rounded segments" (a segment swept by a radius), so every query reduces to segment against
/// segment or segment against box.
/// </summary>
internal static class Geometry
{
    public const float Epsilon = 1e-6f;

    // ---- rays --------------------------------------------------------------------------------------------

    /// <summary>First hit of a ray with a shape; a ray that starts inside the shape does not hit it.</summary>
    public static bool Ray(in Shape s, Vector3 origin, Vector3 dir, float maxT, out float t, out Vector3 normal)
    {
        switch (s.Type)
        {
            case ShapeType.Box: return RayBox(s, origin, dir, maxT, out t, out normal);
            case ShapeType.Sphere: return RaySphere(s.Center, s.Radius, origin, dir, maxT, out t, out normal);
            default: return RayCapsule(s.PointA, s.PointB, s.Radius, origin, dir, maxT, out t, out normal);
        }
    }

    public static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var m = o - c;
        float b = Vector3.Dot(m, d);
        float cc = Vector3.Dot(m, m) - r * r;
        if (cc <= 0f) return false; // starts inside
        if (b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0f) t = 0f;
        if (t > maxT) return false;
        normal = r > 0f ? (o + d * t - c) / r : -d;
        return true;
    }

    public static bool RayCapsule(Vector3 a, Vector3 b, float r, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        t = float.MaxValue;
        normal = default;
        var ba = b - a;
        float baba = Vector3.Dot(ba, ba);
        if (baba < Epsilon * Epsilon) return RaySphere(a, r, o, d, maxT, out t, out normal);
        if (DistSqPointSegment(o, a, b, out _) <= r * r) return false; // starts inside
        bool hit = false;
        var oa = o - a;
        float bard = Vector3.Dot(ba, d);
        float baoa = Vector3.Dot(ba, oa);
        float rdoa = Vector3.Dot(d, oa);
        float oaoa = Vector3.Dot(oa, oa);
        float qa = baba - bard * bard;
        if (qa > Epsilon)
        {
            float qb = baba * rdoa - baoa * bard;
            float qc = baba * oaoa - baoa * baoa - r * r * baba;
            float h = qb * qb - qa * qc;
            if (h >= 0f)
            {
                float tc = (-qb - MathF.Sqrt(h)) / qa;
                float y = baoa + tc * bard;
                if (tc >= 0f && y > 0f && y < baba && tc <= maxT)
                {
                    t = tc;
                    normal = (oa + d * tc - ba * (y / baba)) / r;
                    hit = true;
                }
            }
        }
        if (RaySphere(a, r, o, d, MathF.Min(maxT, t), out float ta, out var na) && ta < t) { t = ta; normal = na; hit = true; }
        if (RaySphere(b, r, o, d, MathF.Min(maxT, t), out float tb, out var nb) && tb < t) { t = tb; normal = nb; hit = true; }
        return hit;
    }

    public static bool RayBox(in Shape box, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var lo = box.BoxToLocal(o);
        var ld = box.BoxDirToLocal(d);
        var h = box.HalfExtents;
        if (MathF.Abs(lo.X) <= h.X && MathF.Abs(lo.Y) <= h.Y && MathF.Abs(lo.Z) <= h.Z) return false; // starts inside
        float tmin = 0f, tmax = maxT;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = Get(lo, i), di = Get(ld, i), hi = Get(h, i);
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            float s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tmin) { tmin = t1; axis = i; sign = s; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        if (axis < 0) return false;
        t = tmin;
        normal = box.Axis(axis) * sign;
        return true;
    }

    // ---- closest points -----------------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    public static float DistSqPointSegment(Vector3 p, Vector3 a, Vector3 b, out Vector3 closest)
    {
        var ab = b - a;
        float denom = Vector3.Dot(ab, ab);
        float t = denom > Epsilon * Epsilon ? Math.Clamp(Vector3.Dot(p - a, ab) / denom, 0f, 1f) : 0f;
        closest = a + ab * t;
        return Vector3.DistanceSquared(p, closest);
    }

    /// <summary>Closest points of two segments (p1..q1 and p2..q2); returns the squared distance.</summary>
    public static float ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out float s, out float t, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        const float eps = 1e-10f;
        if (a <= eps && e <= eps)
        {
            s = t = 0f;
            c1 = p1;
            c2 = p2;
            return Vector3.DistanceSquared(c1, c2);
        }
        if (a <= eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                if (denom > eps * a * e) s = Math.Clamp((b * f - c * e) / denom, 0f, 1f);
                else
                {
                    // Parallel: take the middle of the overlap along the first segment so contacts sit centrally.
                    float s0 = Math.Clamp(-c / a, 0f, 1f), s1 = Math.Clamp((b - c) / a, 0f, 1f);
                    s = 0.5f * (s0 + s1);
                }
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return Vector3.DistanceSquared(c1, c2);
    }

    /// <summary>Point clamped into a box given in its local frame (centre at the origin).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ClampToBox(Vector3 local, Vector3 half) => Vector3.Clamp(local, -half, half);

    /// <summary>
    /// Closest points between a segment and a box, both in the box's local frame. The squared distance is a
    /// piecewise quadratic in the segment parameter, with pieces bounded where the segment crosses a slab
    /// face; each piece is minimised exactly.
    /// </summary>
    public static float ClosestSegmentBoxLocal(Vector3 p0, Vector3 p1, Vector3 half, out float tBest, out Vector3 onSeg, out Vector3 onBox)
    {
        var d = p1 - p0;
        Span<float> ts = stackalloc float[8];
        int n = 0;
        ts[n++] = 0f;
        ts[n++] = 1f;
        for (int i = 0; i < 3; i++)
        {
            float di = Get(d, i);
            if (MathF.Abs(di) < 1e-12f) continue;
            float oi = Get(p0, i), hi = Get(half, i);
            float ta = (-hi - oi) / di, tb = (hi - oi) / di;
            if (ta > 0f && ta < 1f) ts[n++] = ta;
            if (tb > 0f && tb < 1f) ts[n++] = tb;
        }
        for (int i = 1; i < n; i++)
        {
            float v = ts[i];
            int j = i - 1;
            while (j >= 0 && ts[j] > v) { ts[j + 1] = ts[j]; j--; }
            ts[j + 1] = v;
        }
        float best = float.MaxValue;
        tBest = 0f;
        for (int k = 0; k + 1 < n; k++)
        {
            float ta = ts[k], tb = ts[k + 1];
            if (tb - ta < 1e-9f && n > 2) continue;
            float tm = 0.5f * (ta + tb);
            var pm = p0 + d * tm;
            float num = 0f, den = 0f;
            for (int i = 0; i < 3; i++)
            {
                float x = Get(pm, i), hi = Get(half, i);
                float c;
                if (x > hi) c = hi;
                else if (x < -hi) c = -hi;
                else continue;
                float oi = Get(p0, i) - c, di = Get(d, i);
                num -= oi * di;
                den += di * di;
            }
            float t = den > 1e-12f ? Math.Clamp(num / den, ta, tb) : tm;
            var pt = p0 + d * t;
            float dsq = Vector3.DistanceSquared(pt, ClampToBox(pt, half));
            if (dsq < best)
            {
                best = dsq;
                tBest = t;
                if (dsq <= 0f) break;
            }
        }
        if (n == 2 && d.LengthSquared() < 1e-12f) tBest = 0f;
        onSeg = p0 + d * tBest;
        onBox = ClampToBox(onSeg, half);
        return Vector3.DistanceSquared(onSeg, onBox);
    }

    /// <summary>
    /// Least push that takes a segment out of a box it crosses (local frame): separating-axis search over the
    /// box faces and the cross products of the segment with the box edges. Returns the depth; the normal
    /// points from the box toward the segment.
    /// </summary>
    public static float SegmentBoxPenetrationLocal(Vector3 p0, Vector3 p1, Vector3 half, out Vector3 normal, out Vector3 deepest)
    {
        float best = float.MaxValue;
        normal = Vector3.UnitY;
        var d = p1 - p0;
        var mid = (p0 + p1) * 0.5f;
        for (int k = 0; k < 6; k++)
        {
            Vector3 axis;
            if (k < 3) axis = k == 0 ? Vector3.UnitX : k == 1 ? Vector3.UnitY : Vector3.UnitZ;
            else
            {
                var e = k == 3 ? Vector3.UnitX : k == 4 ? Vector3.UnitY : Vector3.UnitZ;
                axis = Vector3.Cross(d, e);
                float len = axis.Length();
                if (len < 1e-5f) continue;
                axis /= len;
            }
            float rb = MathF.Abs(axis.X) * half.X + MathF.Abs(axis.Y) * half.Y + MathF.Abs(axis.Z) * half.Z;
            float a0 = Vector3.Dot(p0, axis), a1 = Vector3.Dot(p1, axis);
            float smin = MathF.Min(a0, a1), smax = MathF.Max(a0, a1);
            float pushPos = rb - smin; // moving the segment along +axis
            float pushNeg = smax + rb; // moving it along -axis
            float depth;
            Vector3 n;
            if (Vector3.Dot(mid, axis) >= 0f) { depth = pushPos; n = axis; }
            else { depth = pushNeg; n = -axis; }
            if (depth < best)
            {
                best = depth;
                normal = n;
            }
        }
        deepest = Vector3.Dot(p0, normal) <= Vector3.Dot(p1, normal) ? p0 : p1;
        if (MathF.Abs(Vector3.Dot(d, normal)) < 1e-5f) deepest = mid;
        return best;
    }

    // ---- rounded segment against a shape -----------------------------------------------------------------

    /// <summary>
    /// Signed distance between a rounded segment (a..b with radius r) and a shape: negative when they overlap.
    /// The normal points from the shape toward the segment; the point lies on the shape's surface.
    /// </summary>
    public static float RoundedDistance(Vector3 a, Vector3 b, float r, in Shape s, out Vector3 normal, out Vector3 onShape)
    {
        if (s.Type != ShapeType.Box)
        {
            float dsq = ClosestSegmentSegment(a, b, s.PointA, s.PointB, out _, out _, out var c1, out var c2);
            float len = MathF.Sqrt(dsq);
            if (len > 1e-6f) normal = (c1 - c2) / len;
            else
            {
                // The axes touch: push sideways, away from the shape's centre where that means something.
                var away = (a + b) * 0.5f - s.Center;
                var axis = s.PointB - s.PointA;
                if (axis.LengthSquared() > 1e-10f) away -= axis * (Vector3.Dot(away, axis) / axis.LengthSquared());
                if (away.LengthSquared() < 1e-10f)
                {
                    away = Vector3.Cross(axis.LengthSquared() > 1e-10f ? axis : b - a, Vector3.UnitY);
                    if (away.LengthSquared() < 1e-10f) away = Vector3.UnitX;
                    if (axis.LengthSquared() < 1e-10f && (b - a).LengthSquared() < 1e-10f) away = Vector3.UnitY;
                }
                normal = Vector3.Normalize(away);
            }
            onShape = c2 + normal * s.Radius;
            return len - r - s.Radius;
        }
        var la = s.BoxToLocal(a);
        var lb = s.BoxToLocal(b);
        float sq = ClosestSegmentBoxLocal(la, lb, s.HalfExtents, out _, out var ps, out var pb);
        if (sq > 1e-12f)
        {
            float len = MathF.Sqrt(sq);
            normal = s.BoxDirToWorld((ps - pb) / len);
            onShape = s.BoxToWorld(pb);
            return len - r;
        }
        float depth = SegmentBoxPenetrationLocal(la, lb, s.HalfExtents, out var nl, out var deep);
        normal = s.BoxDirToWorld(nl);
        onShape = s.BoxToWorld(deep + nl * depth);
        return -depth - r;
    }

    /// <summary>
    /// Sweeps a rounded segment along <paramref name="dir"/> (unit) by conservative advancement: at each step
    /// the separating distance along the closest-point normal bounds how far the segment can safely move.
    /// Exact for these convex pairs and free of tunnelling. A start in contact counts as a hit at 0 only when
    /// <paramref name="startOverlapHits"/> is set and the motion goes into the shape.
    /// </summary>
    public static bool Cast(Vector3 a, Vector3 b, float r, Vector3 dir, float maxDist, in Shape s, bool startOverlapHits,
        out float t, out Vector3 normal, out Vector3 point)
    {
        const float tol = 1e-4f;
        t = 0f;
        normal = point = default;
        for (int iter = 0; iter < 48; iter++)
        {
            var off = dir * t;
            float d = RoundedDistance(a + off, b + off, r, s, out normal, out point);
            float approach = -Vector3.Dot(dir, normal);
            if (d <= tol)
            {
                if (iter == 0)
                {
                    if (approach <= 0f) return false; // already touching but moving away or along
                    if (d < -tol && !startOverlapHits) return false;
                }
                return true;
            }
            if (approach <= 1e-6f) return false;
            t += (d - tol * 0.5f) / approach;
            if (t > maxDist) return false;
        }
        return true;
    }

    /// <summary>Whether two shapes overlap (or touch).</summary>
    public static bool Overlap(in Shape x, in Shape y)
    {
        if (x.Type == ShapeType.Box && y.Type == ShapeType.Box) return BoxBoxSeparation(x, y) <= 0f;
        if (x.Type != ShapeType.Box) return RoundedDistance(x.PointA, x.PointB, x.Radius, y, out _, out _) <= 0f;
        return RoundedDistance(y.PointA, y.PointB, y.Radius, x, out _, out _) <= 0f;
    }

    /// <summary>Largest separation over the fifteen box axes (negative: overlapping).</summary>
    public static float BoxBoxSeparation(in Shape a, in Shape b)
    {
        var t = b.Center - a.Center;
        float best = float.MinValue;
        for (int i = 0; i < 15; i++)
        {
            Vector3 L;
            if (i < 3) L = a.Axis(i);
            else if (i < 6) L = b.Axis(i - 3);
            else
            {
                L = Vector3.Cross(a.Axis((i - 6) / 3), b.Axis((i - 6) % 3));
                float len = L.Length();
                if (len < 1e-5f) continue;
                L /= len;
            }
            float s = MathF.Abs(Vector3.Dot(t, L)) - BoxRadius(a, L) - BoxRadius(b, L);
            if (s > 0f) return s;
            if (s > best) best = s;
        }
        return best;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float BoxRadius(in Shape b, Vector3 axis) =>
        b.HalfExtents.X * MathF.Abs(Vector3.Dot(b.AxisX, axis)) + b.HalfExtents.Y * MathF.Abs(Vector3.Dot(b.AxisY, axis)) +
        b.HalfExtents.Z * MathF.Abs(Vector3.Dot(b.AxisZ, axis));

    /// <summary>Closest point on a shape's surface or inside it to <paramref name="p"/>.</summary>
    public static Vector3 ClosestPoint(in Shape s, Vector3 p)
    {
        if (s.Type == ShapeType.Box) return s.BoxToWorld(ClampToBox(s.BoxToLocal(p), s.HalfExtents));
        float dsq = DistSqPointSegment(p, s.PointA, s.PointB, out var c);
        if (dsq <= s.Radius * s.Radius) return p;
        return c + (p - c) * (s.Radius / MathF.Sqrt(dsq));
    }
}
