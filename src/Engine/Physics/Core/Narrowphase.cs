/*
 * Turns a pair of nearby shapes into a small set of contacts for the rigid-body step. Collide
 * picks a routine by shape kind: pairs with a sphere or capsule get their contacts from
 * Geometry.RoundedDistance, first for the whole segment and then for capsule ends, and Add merges
 * near-duplicates. Two boxes go through a separating-axis search that ends either in one edge-edge
 * contact or in a face polygon cut by Clip and thinned by Reduce. Whatever the path, normals leave
 * Collide pointing from the second shape toward the first. No state is kept between calls.
 */
using System.Numerics;

namespace DuskRaid.Engine.Physics;

/// <summary>A contact between two shapes: the normal points from the second shape toward the first.</summary>
public struct ContactPoint
{
    /// <summary>
    /// Lies halfway between the two surfaces rather than on either one.
    /// </summary>
    public Vector3 Point;
    public Vector3 Normal;
    /// <summary>Gap along the normal; negative when the shapes overlap.</summary>
    public float Separation;
}

/// <summary>Contact points between two shapes, for the rigid-body step.</summary>
internal static class Narrowphase
{
    /// <summary>
    /// Size the span given to Collide by this: the box-box path writes up to this many contacts
    /// without checking the span's length first.
    /// </summary>
    public const int MaxPoints = 4;

    /// <summary>Writes up to four contacts with a separation below <paramref name="margin"/>; returns the count.</summary>
    public static int Collide(in Shape a, in Shape b, float margin, Span<ContactPoint> pts)
    {
        // A gap equal to the margin still counts, so a positive margin reports contacts before the
        // shapes touch.
        if (a.Type == ShapeType.Box && b.Type == ShapeType.Box) return BoxBox(a, b, margin, pts);
        if (a.Type != ShapeType.Box && b.Type != ShapeType.Box) return RoundRound(a, b, margin, pts);
        if (a.Type != ShapeType.Box) return RoundBox(a, b, margin, pts);
        // RoundBox wants the rounded shape first, so the arguments are swapped and its normals
        // point from a toward b. Negating them restores the direction callers rely on; points and
        // separations do not depend on the order.
        int n = RoundBox(b, a, margin, pts);
        for (int i = 0; i < n; i++) pts[i].Normal = -pts[i].Normal;
        return n;
    }

    /// <summary>
    /// Points closer than 0.01 (squared, 1e-4) count as one contact and the deeper of the two
    /// stays. Once the span is full, further distinct points are dropped, so callers add the most
    /// important contact first.
    /// </summary>
    private static void Add(Span<ContactPoint> pts, ref int n, Vector3 p, Vector3 normal, float sep)
    {
        for (int i = 0; i < n; i++)
            if (Vector3.DistanceSquared(pts[i].Point, p) < 1e-4f)
            {
                if (sep < pts[i].Separation) pts[i] = new ContactPoint { Point = p, Normal = normal, Separation = sep };
                return;
            }
        if (n < pts.Length) pts[n++] = new ContactPoint { Point = p, Normal = normal, Separation = sep };
    }

    private static int RoundRound(in Shape a, in Shape b, float margin, Span<ContactPoint> pts)
    {
        int n = 0;
        float sep = Geometry.RoundedDistance(a.PointA, a.PointB, a.Radius, b, out var normal, out var onB);
        // The segment ends belong to the segment, so they cannot be nearer than this closest pair;
        // if it is beyond the margin, nothing else needs testing.
        if (sep > margin) return 0;
        // onB is on b's surface, and half the separation along the normal leads midway between the
        // surfaces: a separation of -0.02 moves the point 0.01 into b.
        Add(pts, ref n, onB + normal * (sep * 0.5f), normal, sep);
        if (a.Type == ShapeType.Capsule)
        {
            // Lying side by side: the segment ends give a second support so the pair does not roll forever.
            EndContact(a.PointA, a.Radius, b, margin, pts, ref n);
            EndContact(a.PointB, a.Radius, b, margin, pts, ref n);
        }
        if (b.Type == ShapeType.Capsule && a.Type == ShapeType.Capsule)
        {
            // The ends of b are wrapped as spheres and passed as the second shape, so the normal
            // still points from b toward a. Calling EndContact with the roles swapped would
            // reverse it.
            var sa = Shape.Sphere(b.PointA, b.Radius);
            float s1 = Geometry.RoundedDistance(a.PointA, a.PointB, a.Radius, sa, out var n1, out var p1);
            if (s1 <= margin) Add(pts, ref n, p1 + n1 * (s1 * 0.5f), n1, s1);
            var sb = Shape.Sphere(b.PointB, b.Radius);
            float s2 = Geometry.RoundedDistance(a.PointA, a.PointB, a.Radius, sb, out var n2, out var p2);
            if (s2 <= margin) Add(pts, ref n, p2 + n2 * (s2 * 0.5f), n2, s2);
        }
        return n;
    }

    private static void EndContact(Vector3 p, float r, in Shape b, float margin, Span<ContactPoint> pts, ref int n)
    {
        // Passing p twice makes a segment of zero length, so the capsule end is measured as a
        // sphere of radius r.
        float s = Geometry.RoundedDistance(p, p, r, b, out var normal, out var on);
        if (s <= margin) Add(pts, ref n, on + normal * (s * 0.5f), normal, s);
    }

    private static int RoundBox(in Shape a, in Shape box, float margin, Span<ContactPoint> pts)
    {
        int n = 0;
        float sep = Geometry.RoundedDistance(a.PointA, a.PointB, a.Radius, box, out var normal, out var on);
        if (sep > margin) return 0;
        Add(pts, ref n, on + normal * (sep * 0.5f), normal, sep);
        // A capsule lying exactly parallel over a face gives its middle and both ends, three
        // supports that resist tipping. When the closest point is itself an end, Add merges the
        // two.
        if (a.Type == ShapeType.Capsule)
        {
            EndContact(a.PointA, a.Radius, box, margin, pts, ref n);
            EndContact(a.PointB, a.Radius, box, margin, pts, ref n);
        }
        return n;
    }

    /// <summary>Separating-axis test over the fifteen axes, then face clipping or the closest points of two edges.</summary>
    private static int BoxBox(in Shape a, in Shape b, float margin, Span<ContactPoint> pts)
    {
        var t = b.Center - a.Center;
        var ha = a.HalfExtents;
        var hb = b.HalfExtents;
        float faceBest = float.MinValue;
        int faceAxis = -1;
        Vector3 faceN = default;
        // For each face normal, s is the gap along it, and one gap above the margin proves there
        // is no contact. The largest s marks the shallowest overlap: cubes of half extent 0.5 with
        // centres 0.9 apart along Y score 0.9 - 0.5 - 0.5 = -0.1 on Y and -1 on X, so Y wins. On a
        // tie the earlier axis stays, which favours a.
        for (int i = 0; i < 6; i++)
        {
            var L = i < 3 ? a.Axis(i) : b.Axis(i - 3);
            float d = Vector3.Dot(t, L);
            float s = MathF.Abs(d) - Geometry.BoxRadius(a, L) - Geometry.BoxRadius(b, L);
            if (s > margin) return 0;
            if (s > faceBest)
            {
                faceBest = s;
                faceAxis = i;
                faceN = d >= 0f ? L : -L;
            }
        }
        // Edge axes are scored apart from the faces because an edge must win clearly: with
        // faceBest at -0.1 it needs more than -0.095 + 0.01 = -0.085. A face can supply several
        // contacts and an edge only one, so near ties go to the face.
        float edgeBest = float.MinValue;
        int edgeI = -1, edgeJ = -1;
        Vector3 edgeN = default;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var L = Vector3.Cross(a.Axis(i), b.Axis(j));
                float len = L.Length();
                // Nearly parallel edges have a cross product too short to give a reliable
                // direction.
                if (len < 1e-4f) continue;
                L /= len;
                float d = Vector3.Dot(t, L);
                float s = MathF.Abs(d) - Geometry.BoxRadius(a, L) - Geometry.BoxRadius(b, L);
                if (s > margin) return 0;
                if (s > edgeBest)
                {
                    edgeBest = s;
                    edgeI = i;
                    edgeJ = j;
                    edgeN = d >= 0f ? L : -L;
                }
            }
        // faceN / edgeN point from a toward b; contact normals point from b toward a.
        if (edgeI >= 0 && edgeBest > faceBest * 0.95f + 0.01f)
        {
            // Finds the middle of a's edge nearest b by stepping from the centre along the two
            // other axes, to the side edgeN points to. For b the steps are subtracted, because its
            // near side faces against edgeN.
            var ca = a.Center;
            for (int k = 0; k < 3; k++)
                if (k != edgeI) ca += a.Axis(k) * (Geometry.Get(ha, k) * MathF.Sign(Vector3.Dot(a.Axis(k), edgeN)));
            var cb = b.Center;
            for (int k = 0; k < 3; k++)
                if (k != edgeJ) cb -= b.Axis(k) * (Geometry.Get(hb, k) * MathF.Sign(Vector3.Dot(b.Axis(k), edgeN)));
            var ea = a.Axis(edgeI) * Geometry.Get(ha, edgeI);
            var eb = b.Axis(edgeJ) * Geometry.Get(hb, edgeJ);
            Geometry.ClosestSegmentSegment(ca - ea, ca + ea, cb - eb, cb + eb, out _, out _, out var p1, out var p2);
            // The distance between the edge points has no sign and cannot show overlap, so the
            // separation comes from the axis test.
            pts[0] = new ContactPoint { Point = (p1 + p2) * 0.5f, Normal = -edgeN, Separation = edgeBest };
            return 1;
        }
        bool refIsA = faceAxis < 3;
        ref readonly var rf = ref refIsA ? ref a : ref b;
        ref readonly var inc = ref refIsA ? ref b : ref a;
        // faceN points from a toward b, which is outward only when a owns the reference face.
        var nRef = refIsA ? faceN : -faceN; // outward normal of the reference face, toward the incident box
        int rk = refIsA ? faceAxis : faceAxis - 3;
        var hr = rf.HalfExtents;
        var hi = inc.HalfExtents;
        var refCenter = rf.Center + nRef * Geometry.Get(hr, rk);
        int u = (rk + 1) % 3, v = (rk + 2) % 3;
        var au = rf.Axis(u);
        var av = rf.Axis(v);
        float eu = Geometry.Get(hr, u), ev = Geometry.Get(hr, v);
        // Incident face: the face of the other box most opposed to the reference normal.
        int m = 0;
        float mostNeg = float.MaxValue;
        float msign = 1f;
        for (int k = 0; k < 3; k++)
        {
            float d = Vector3.Dot(inc.Axis(k), nRef);
            // The absolute value tests both faces of axis k at once, and the sign then selects
            // one: a dot of 0.9 means the face on the negative side opposes nRef.
            if (-MathF.Abs(d) < mostNeg)
            {
                mostNeg = -MathF.Abs(d);
                m = k;
                msign = d > 0f ? -1f : 1f;
            }
        }
        var incCenter = inc.Center + inc.Axis(m) * (msign * Geometry.Get(hi, m));
        int m1 = (m + 1) % 3, m2 = (m + 2) % 3;
        var i1 = inc.Axis(m1) * Geometry.Get(hi, m1);
        var i2 = inc.Axis(m2) * Geometry.Get(hi, m2);
        // Cutting a convex quad by one plane adds at most one vertex, so four planes leave at most
        // eight. The corners below must go round the face in order, since Clip treats neighbours
        // as edges.
        Span<Vector3> poly = stackalloc Vector3[16];
        Span<Vector3> tmp = stackalloc Vector3[16];
        poly[0] = incCenter + i1 + i2;
        poly[1] = incCenter - i1 + i2;
        poly[2] = incCenter - i1 - i2;
        poly[3] = incCenter + i1 - i2;
        int count = 4;
        float cu = Vector3.Dot(refCenter, au), cv = Vector3.Dot(refCenter, av);
        // Each pair of cuts keeps the band within the reference face: with cu = 2 and eu = 0.5,
        // coordinates from 1.5 to 2.5 survive. The buffers swap roles at each cut, so an even
        // number is needed for the result to end in poly.
        count = Clip(poly, count, tmp, au, cu + eu);
        count = Clip(tmp, count, poly, -au, -cu + eu);
        count = Clip(poly, count, tmp, av, cv + ev);
        count = Clip(tmp, count, poly, -av, -cv + ev);
        Span<ContactPoint> all = stackalloc ContactPoint[16];
        int n = 0;
        var normal = refIsA ? -nRef : nRef; // from b toward a
        for (int k = 0; k < count; k++)
        {
            // Height of the vertex over the reference face; negative means it is below that face.
            float sep = Vector3.Dot(poly[k] - refCenter, nRef);
            if (sep > margin) continue;
            all[n++] = new ContactPoint { Point = poly[k] - nRef * (sep * 0.5f), Normal = normal, Separation = sep };
        }
        return Reduce(all[..n], pts);
    }

    /// <summary>Sutherland–Hodgman: keeps the part of a polygon where dot(p, n) ≤ d.</summary>
    private static int Clip(Span<Vector3> input, int count, Span<Vector3> output, Vector3 n, float d)
    {
        int o = 0;
        if (count == 0) return 0;
        // Starting from the last vertex makes the closing edge part of the loop; the empty case
        // has to return before this read.
        var prev = input[count - 1];
        float dp = Vector3.Dot(prev, n) - d;
        for (int i = 0; i < count; i++)
        {
            var cur = input[i];
            float dc = Vector3.Dot(cur, n) - d;
            if (dc <= 0f)
            {
                // The edge comes back inside, so the crossing goes in before the vertex to keep
                // the order. With dp = 1 and dc = -3 it lies 1 / 4 of the way from prev to cur.
                if (dp > 0f && o < output.Length) output[o++] = prev + (cur - prev) * (dp / (dp - dc));
                if (o < output.Length) output[o++] = cur;
            }
            else if (dp <= 0f && o < output.Length) output[o++] = prev + (cur - prev) * (dp / (dp - dc));
            prev = cur;
            dp = dc;
        }
        return o;
    }

    /// <summary>Keeps at most four points: the deepest, the one farthest from it, then those spanning the most area.</summary>
    private static int Reduce(Span<ContactPoint> all, Span<ContactPoint> outPts)
    {
        int n = all.Length;
        if (n <= MaxPoints)
        {
            all.CopyTo(outPts);
            return n;
        }
        int i0 = 0;
        for (int i = 1; i < n; i++) if (all[i].Separation < all[i0].Separation) i0 = i;
        int i1 = -1;
        // Starting below zero lets a distance of zero still select a point.
        float best = -1f;
        for (int i = 0; i < n; i++)
        {
            float d = Vector3.DistanceSquared(all[i].Point, all[i0].Point);
            if (d > best) { best = d; i1 = i; }
        }
        int i2 = -1;
        best = -1f;
        var normal = all[i0].Normal;
        for (int i = 0; i < n; i++)
        {
            if (i == i0 || i == i1) continue;
            // This is twice the signed triangle area; the sign is dropped because a point on
            // either side of the line will do.
            float area = Vector3.Dot(Vector3.Cross(all[i1].Point - all[i0].Point, all[i].Point - all[i0].Point), normal);
            if (MathF.Abs(area) > best) { best = MathF.Abs(area); i2 = i; }
        }
        int i3 = -1;
        best = -1f;
        for (int i = 0; i < n; i++)
        {
            if (i == i0 || i == i1 || i == i2) continue;
            // The point outside the triangle that adds the most area.
            var p = all[i].Point;
            float a1 = Vector3.Dot(Vector3.Cross(all[i0].Point - p, all[i1].Point - p), normal);
            float a2 = Vector3.Dot(Vector3.Cross(all[i1].Point - p, all[i2].Point - p), normal);
            float a3 = Vector3.Dot(Vector3.Cross(all[i2].Point - p, all[i0].Point - p), normal);
            // A sub-triangle wound against the main one means p is outside that edge, and its size
            // is twice the area gained. For (0,0), (2,0), (0,2) and p = (2,2), a2 is -4, so the
            // gain is 4. If the main triangle is wound the other way, the signs are read in
            // reverse.
            float gain = MathF.Max(MathF.Max(-a1, -a2), -a3);
            float tri = Vector3.Dot(Vector3.Cross(all[i1].Point - all[i0].Point, all[i2].Point - all[i0].Point), normal);
            if (tri < 0f) gain = MathF.Max(MathF.Max(a1, a2), a3);
            if (gain > best) { best = gain; i3 = i; }
        }
        // The deepest contact goes first. The fourth is left out when no remaining point scored
        // above -1.
        outPts[0] = all[i0];
        outPts[1] = all[i1];
        int c = 2;
        if (i2 >= 0) outPts[c++] = all[i2];
        if (i3 >= 0) outPts[c++] = all[i3];
        return c;
    }
}
