using System.Numerics;
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Game.Content;

/// <summary>
/// Light baked into a finished mesh's vertex colours: the dark where a thing meets the ground (ambient occlusion
/// in the lowest part of walls, props and vehicles) and a gentle mottle of value, so flat faces do not look flat.
/// Meshes come in their own frame with the ground at y = 0.
/// </summary>
public static class MeshBake
{
    /// <summary>
    /// A copy of <paramref name="mesh"/> darkened by up to <paramref name="drop"/> (0.3 = 30 %) at the ground, fading
    /// out at <paramref name="reach"/> metres up, and mottled by ± <paramref name="mottle"/> in value. With
    /// <paramref name="slice"/> the faces that cross that height are cut along it first, so a tall wall darkens over
    /// its lowest half metre only and not from its foot to its top.
    /// </summary>
    public static Mesh Ground(Mesh mesh, float reach = 0.5f, float drop = 0.3f, float mottle = 0.05f, bool slice = true, uint seed = 1, string? name = null)
    {
        var parts = slice ? Slice(mesh, reach) : Copy(mesh);
        for (int i = 0; i < parts.Pos.Count; i++)
        {
            var p = parts.Pos[i];
            float up = Math.Clamp(p.Y / MathF.Max(reach, 1e-3f), 0f, 1f);
            float shade = 1f - drop * (1f - up * up * (3f - 2f * up));
            shade *= 1f + mottle * (2f * Noise(p, seed) - 1f);
            var c = parts.Col[i];
            parts.Col[i] = new Color(c.R * shade, c.G * shade, c.B * shade, c.A);
        }
        return new Mesh(name ?? mesh.Name, parts.Pos.ToArray(), parts.Nrm.ToArray(), parts.Uv.ToArray(), parts.Idx.ToArray(), parts.Col.ToArray());
    }

    /// <summary>
    /// A copy of <paramref name="mesh"/> darkened under its eaves: by up to <paramref name="drop"/> at the height
    /// <paramref name="top"/>, where a wall meets the roof over it, fading out <paramref name="reach"/> metres below.
    /// The faces that cross that lower height are cut along it first, so only the wall's head darkens.
    /// </summary>
    public static Mesh Eaves(Mesh mesh, float top, float reach = 0.45f, float drop = 0.22f)
    {
        float from = top - reach;
        var parts = Slice(mesh, from);
        for (int i = 0; i < parts.Pos.Count; i++)
        {
            float up = Math.Clamp((parts.Pos[i].Y - from) / MathF.Max(reach, 1e-3f), 0f, 1f);
            float shade = 1f - drop * up * up * (3f - 2f * up);
            var c = parts.Col[i];
            parts.Col[i] = new Color(c.R * shade, c.G * shade, c.B * shade, c.A);
        }
        return new Mesh(mesh.Name, parts.Pos.ToArray(), parts.Nrm.ToArray(), parts.Uv.ToArray(), parts.Idx.ToArray(), parts.Col.ToArray());
    }

    /// <summary>
    /// A copy of <paramref name="mesh"/> darkened in its inside corners: a vertex that stands in front of another face
    /// of the mesh, square to its own and rising in front of it (as a room's wall meets the next), loses up to
    /// <paramref name="drop"/> where the faces meet, fading out <paramref name="reach"/> metres away. Outside corners,
    /// where the other face turns away, are left as they are.
    /// </summary>
    public static Mesh Corners(Mesh mesh, float reach = 0.5f, float drop = 0.25f)
    {
        var pos = mesh.Positions;
        var idx = mesh.Indices;
        int faces = idx.Length / 3;
        var normal = new Vector3[faces];
        var middle = new Vector3[faces];
        for (int t = 0; t < faces; t++)
        {
            Vector3 a = pos[idx[3 * t]], b = pos[idx[3 * t + 1]], c = pos[idx[3 * t + 2]];
            var n = Vector3.Cross(b - a, c - a);
            normal[t] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.Zero;
            middle[t] = (a + b + c) / 3f;
        }
        var colors = mesh.Colors?.ToArray() ?? Enumerable.Repeat(Color.White, mesh.VertexCount).ToArray();
        for (int i = 0; i < pos.Length; i++)
        {
            Vector3 p = pos[i], own = mesh.Normals[i];
            float most = 0f;
            for (int t = 0; t < faces; t++)
            {
                var m = normal[t];
                if (m == Vector3.Zero || MathF.Abs(Vector3.Dot(m, own)) > 0.3f) continue;
                // The other face rises in front of this vertex's face, and the vertex stands in front of it.
                if (Vector3.Dot(middle[t] - p, own) < 0.05f) continue;
                Vector3 a = pos[idx[3 * t]];
                float ahead = Vector3.Dot(p - a, m);
                if (ahead < -1e-3f || ahead > reach) continue;
                float gap = Vector3.Distance(p, ClosestOnTriangle(p, a, pos[idx[3 * t + 1]], pos[idx[3 * t + 2]]));
                if (gap < reach) most = MathF.Max(most, 1f - gap / reach);
            }
            float shade = 1f - drop * most * most * (3f - 2f * most);
            var c = colors[i];
            colors[i] = new Color(c.R * shade, c.G * shade, c.B * shade, c.A);
        }
        return new Mesh(mesh.Name, pos.ToArray(), mesh.Normals.ToArray(), mesh.Uvs.ToArray(), idx.ToArray(), colors);
    }

    /// <summary>The point of triangle <paramref name="a"/>, <paramref name="b"/>, <paramref name="c"/> nearest to <paramref name="p"/>.</summary>
    internal static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 ab = b - a, ac = c - a, ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        Vector3 bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        Vector3 cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6)));
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    /// <summary>A value in [0, 1) from a point, the same for equal points (so corners shared by faces match).</summary>
    public static float Noise(Vector3 p, uint seed)
    {
        int x = (int)MathF.Round(p.X * 20f), y = (int)MathF.Round(p.Y * 20f), z = (int)MathF.Round(p.Z * 20f);
        return TextureGen.Hash01(x ^ (z * 7919), y, seed);
    }

    private sealed class Parts
    {
        public readonly List<Vector3> Pos = new(), Nrm = new();
        public readonly List<Vector2> Uv = new();
        public readonly List<Color> Col = new();
        public readonly List<int> Idx = new();

        public int Add(Vector3 p, Vector3 n, Vector2 uv, Color c)
        {
            Pos.Add(p);
            Nrm.Add(n);
            Uv.Add(uv);
            Col.Add(c);
            return Pos.Count - 1;
        }
    }

    private static Parts Copy(Mesh m)
    {
        var parts = new Parts();
        for (int i = 0; i < m.VertexCount; i++) parts.Add(m.Positions[i], m.Normals[i], m.Uvs[i], m.Colors?[i] ?? Color.White);
        parts.Idx.AddRange(m.Indices);
        return parts;
    }

    /// <summary>The mesh with every triangle that crosses the plane y = <paramref name="h"/> cut into three along it.</summary>
    private static Parts Slice(Mesh m, float h)
    {
        var parts = Copy(m);
        parts.Idx.Clear();
        var idx = m.Indices;
        Span<int> v = stackalloc int[3];
        for (int t = 0; t < idx.Length; t += 3)
        {
            v[0] = idx[t];
            v[1] = idx[t + 1];
            v[2] = idx[t + 2];
            int below = 0;
            for (int k = 0; k < 3; k++) if (parts.Pos[v[k]].Y < h) below++;
            if (below == 0 || below == 3 || Touches(parts, v, h))
            {
                parts.Idx.Add(v[0]);
                parts.Idx.Add(v[1]);
                parts.Idx.Add(v[2]);
                continue;
            }
            // The lone vertex on its side of the plane, then the other two in winding order.
            int lone = 0;
            for (int k = 0; k < 3; k++)
                if ((parts.Pos[v[k]].Y < h) == (below == 1)) lone = k;
            int a = v[lone], b = v[(lone + 1) % 3], c = v[(lone + 2) % 3];
            int ab = Cut(parts, a, b, h), ac = Cut(parts, a, c, h);
            parts.Idx.AddRange(new[] { a, ab, ac, ab, b, c, ab, c, ac });
        }
        return parts;
    }

    /// <summary>Whether a vertex lies on the plane already (then nothing is cut).</summary>
    private static bool Touches(Parts p, ReadOnlySpan<int> v, float h)
    {
        foreach (int i in v)
            if (MathF.Abs(p.Pos[i].Y - h) < 1e-4f) return true;
        return false;
    }

    private static int Cut(Parts p, int a, int b, float h)
    {
        float t = (h - p.Pos[a].Y) / (p.Pos[b].Y - p.Pos[a].Y);
        return p.Add(Vector3.Lerp(p.Pos[a], p.Pos[b], t), p.Nrm[a], Vector2.Lerp(p.Uv[a], p.Uv[b], t),
            Color.Lerp(p.Col[a], p.Col[b], t));
    }
}

/// <summary>Cutting a finished mesh's long triangles so the renderer can light it at the vertices.</summary>
public static class MeshSplit
{
    /// <summary>
    /// A copy of <paramref name="mesh"/> whose triangles are halved across their longest edge until no edge is
    /// longer than <paramref name="maxEdge"/>. The surface, normals and colours are unchanged.
    /// </summary>
    public static Mesh LongEdges(Mesh mesh, float maxEdge, string? name = null)
    {
        var pos = new List<Vector3>(mesh.Positions);
        var nrm = new List<Vector3>(mesh.Normals);
        var uv = new List<Vector2>(mesh.Uvs);
        var col = new List<Color>(mesh.Colors ?? Enumerable.Repeat(Color.White, mesh.VertexCount).ToArray());
        var idx = new List<int>(mesh.Indices.Length);
        float max2 = maxEdge * maxEdge;
        var todo = new Stack<(int, int, int)>();
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            todo.Push((mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2]));
            while (todo.Count > 0)
            {
                var (a, b, c) = todo.Pop();
                float ab = Vector3.DistanceSquared(pos[a], pos[b]), bc = Vector3.DistanceSquared(pos[b], pos[c]), ca = Vector3.DistanceSquared(pos[c], pos[a]);
                if (MathF.Max(ab, MathF.Max(bc, ca)) <= max2)
                {
                    idx.Add(a);
                    idx.Add(b);
                    idx.Add(c);
                    continue;
                }
                // Turn the triangle so that a-b is its longest edge, then halve it there.
                if (bc >= ab && bc >= ca) (a, b, c) = (b, c, a);
                else if (ca >= ab && ca >= bc) (a, b, c) = (c, a, b);
                pos.Add((pos[a] + pos[b]) * 0.5f);
                nrm.Add(Vector3.Normalize(nrm[a] + nrm[b]) is var n && float.IsFinite(n.X) ? n : nrm[a]);
                uv.Add((uv[a] + uv[b]) * 0.5f);
                col.Add(Color.Lerp(col[a], col[b], 0.5f));
                int m = pos.Count - 1;
                todo.Push((a, m, c));
                todo.Push((m, b, c));
            }
        }
        return new Mesh(name ?? mesh.Name, pos.ToArray(), nrm.ToArray(), uv.ToArray(), idx.ToArray(), mesh.Colors != null ? col.ToArray() : null);
    }
}

/// <summary>Leaving out the faces of a finished mesh that no one in the game can see.</summary>
public static class MeshCull
{
    /// <summary>
    /// The lowest the player's eye goes (crouched on the ground is 0.9 m): a face that looks straight down from below
    /// this height is only ever seen from its back.
    /// </summary>
    public const float EyeFloor = 0.8f;

    /// <summary>
    /// A copy of <paramref name="mesh"/> (in a frame whose y = 0 is the ground) without the faces no one sees: those
    /// lying wholly at or under the ground, and those facing straight down from below <see cref="EyeFloor"/> (the
    /// undersides of things standing on the ground or low over it). The rest is unchanged, vertices included.
    /// </summary>
    public static Mesh Unseen(Mesh mesh, string? name = null) => Keep(mesh, (a, b, c, n) => !UnderGround(a, b, c) && !LowUnderside(a, b, c, n), name);

    /// <summary>True for a face lying wholly at or under the ground.</summary>
    public static bool UnderGround(Vector3 a, Vector3 b, Vector3 c) => MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) <= 2e-3f;

    /// <summary>True for a face looking straight down from below <see cref="EyeFloor"/>.</summary>
    public static bool LowUnderside(Vector3 a, Vector3 b, Vector3 c, Vector3 normal) =>
        normal.Y < -0.99f && MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) < EyeFloor;

    /// <summary>
    /// A copy of <paramref name="mesh"/> with only the triangles that <paramref name="keep"/> accepts (it gets the
    /// corners and the unit face normal); the vertices no triangle uses any more are dropped.
    /// </summary>
    public static Mesh Keep(Mesh mesh, Func<Vector3, Vector3, Vector3, Vector3, bool> keep, string? name = null) =>
        MeshTrim.Keep(mesh, keep, name);
}
