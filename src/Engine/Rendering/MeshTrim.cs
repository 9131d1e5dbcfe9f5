using System.Numerics;

namespace DuskRaid.Engine.Rendering;

/// <summary>
/// Cuts out of a mesh the triangles nobody sees: those buried inside solids drawn with it (<see cref="DropBuried"/>),
/// and for a mesh that only ever takes a few known poses before its camera (a first-person model) those the camera
/// never faces (<see cref="KeepSeen"/>).
/// </summary>
public static class MeshTrim
{
    /// <summary>A closed mesh as the planes of its faces, placed in the frame of the meshes tested against it.</summary>
    public sealed class Solid
    {
        internal readonly (Vector3 Normal, float Offset)[] Planes;

        private Solid((Vector3, float)[] planes, Bounds box)
        {
            Planes = planes;
            Box = box;
        }

        /// <summary>The box around the solid.</summary>
        public Bounds Box { get; }

        /// <summary>The solid of <paramref name="mesh"/> moved by <paramref name="offset"/>; null when the mesh is not closed.</summary>
        public static Solid? Of(Mesh mesh, Vector3 offset)
        {
            if (!IsClosed(mesh)) return null;
            var list = new List<(Vector3, float)>(mesh.TriangleCount);
            for (int t = 0; t + 2 < mesh.Indices.Length; t += 3)
            {
                var a = mesh.Positions[mesh.Indices[t]] + offset;
                var n = MeshBuilder.FaceNormal(a, mesh.Positions[mesh.Indices[t + 1]] + offset, mesh.Positions[mesh.Indices[t + 2]] + offset);
                if (n != Vector3.Zero) list.Add((n, Vector3.Dot(n, a)));
            }
            var b = mesh.Bounds;
            return new Solid(list.ToArray(), new Bounds(b.Min + offset, b.Max + offset));
        }

        /// <summary>True when <paramref name="point"/> lies deeper than <paramref name="depth"/> behind every face plane.</summary>
        public bool Holds(Vector3 point, float depth)
        {
            if (!Box.Contains(point)) return false;
            foreach (var (n, d) in Planes)
                if (Vector3.Dot(n, point) - d > -depth) return false;
            return true;
        }
    }

    /// <summary>
    /// Drops the triangles of <paramref name="mesh"/> (placed by <paramref name="offset"/>) lying wholly inside one of
    /// <paramref name="solids"/>, drawn opaque with it: every corner deeper than <paramref name="depth"/> behind each of
    /// the solid's face planes. For a solid that is not convex the test finds less, never more. Returns the mesh
    /// itself when nothing is buried.
    /// </summary>
    public static Mesh DropBuried(Mesh mesh, Vector3 offset, IReadOnlyList<Solid> solids, float depth, string name)
    {
        var idx = mesh.Indices;
        var p = mesh.Positions;
        var placed = new Bounds(mesh.Bounds.Min + offset, mesh.Bounds.Max + offset);
        var near = new List<Solid>();
        foreach (var solid in solids)
            if (solid.Box.Intersects(placed)) near.Add(solid);
        if (near.Count == 0) return mesh;
        var kept = new List<int>(idx.Length);
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            Vector3 a = p[idx[t]] + offset, b = p[idx[t + 1]] + offset, c = p[idx[t + 2]] + offset;
            bool buried = false;
            for (int k = 0; k < near.Count && !buried; k++)
                buried = near[k].Holds(a, depth) && near[k].Holds(b, depth) && near[k].Holds(c, depth);
            if (buried) continue;
            kept.Add(idx[t]);
            kept.Add(idx[t + 1]);
            kept.Add(idx[t + 2]);
        }
        return kept.Count == idx.Length ? mesh : Compact(mesh, kept, name);
    }

    /// <summary>True when every edge (by the places of its ends, to a hundredth of a millimetre) joins two triangles.</summary>
    private static bool IsClosed(Mesh m)
    {
        var corner = new Dictionary<Vector3, int>();
        var edges = new Dictionary<long, int>();
        var idx = m.Indices;
        Span<int> id = stackalloc int[3];
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                var at = Vector3.Round(m.Positions[idx[t + k]] * 1e5f);
                if (!corner.TryGetValue(at, out id[k])) corner[at] = id[k] = corner.Count;
            }
            for (int k = 0; k < 3; k++)
            {
                int a = id[k], b = id[(k + 1) % 3];
                long edge = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
                edges[edge] = edges.GetValueOrDefault(edge) + 1;
            }
        }
        foreach (var count in edges.Values)
            if (count != 2) return false;
        return edges.Count > 0;
    }


    /// <summary>
    /// Keeps the triangles that, in at least one of <paramref name="poses"/>, face the camera, lie in front of it and
    /// reach above the bottom of its view. Poses between the given ones are covered by <paramref name="slack"/>: a
    /// face that turns away by less than that, or lies less than that past an edge, is kept.
    /// </summary>
    /// <param name="mesh">The mesh to cut.</param>
    /// <param name="poses">From the mesh's frame into the camera's (the camera at the origin looking along +Z, +Y up), one a pose.</param>
    /// <param name="halfFieldOfView">Half the camera's vertical view angle in degrees (its widest).</param>
    /// <param name="near">The camera's near plane distance.</param>
    /// <param name="slack">Metres of leeway toward keeping a triangle.</param>
    /// <param name="name">Name of the cut mesh.</param>
    /// <returns>A mesh of the triangles seen in some pose, with only the vertices they use.</returns>
    public static Mesh KeepSeen(Mesh mesh, ReadOnlySpan<Matrix4x4> poses, float halfFieldOfView, float near, float slack, string name)
    {
        var idx = mesh.Indices;
        var p = mesh.Positions;
        float slope = MathF.Tan(Math.Clamp(halfFieldOfView, 1f, 89f) * MathX.Deg2Rad);
        // The bottom of the view is the plane through the eye with inward normal (0, 1, slope) / |...|.
        var bottom = Vector3.Normalize(new Vector3(0f, 1f, slope));
        var kept = new List<int>(idx.Length);
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            Vector3 a = p[idx[t]], b = p[idx[t + 1]], c = p[idx[t + 2]];
            for (int k = 0; k < poses.Length; k++)
            {
                var m = poses[k];
                Vector3 ca = Vector3.Transform(a, m), cb = Vector3.Transform(b, m), cc = Vector3.Transform(c, m);
                if (Seen(ca, cb, cc, bottom, near, slack))
                {
                    kept.Add(idx[t]);
                    kept.Add(idx[t + 1]);
                    kept.Add(idx[t + 2]);
                    break;
                }
            }
        }
        return Compact(mesh, kept, name);
    }

    private static bool Seen(Vector3 a, Vector3 b, Vector3 c, Vector3 bottom, float near, float slack)
    {
        var n = MeshBuilder.FaceNormal(a, b, c);
        if (n == Vector3.Zero) return false;
        // the eye's height over the face's plane: below it the face turns its back on the eye
        if (Vector3.Dot(n, -a) < -slack) return false;
        if (MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) < near - slack) return false;
        float above = MathF.Max(Vector3.Dot(a, bottom), MathF.Max(Vector3.Dot(b, bottom), Vector3.Dot(c, bottom)));
        return above >= -slack;
    }

    /// <summary>
    /// A copy of <paramref name="mesh"/> with only the triangles that <paramref name="keep"/> accepts (it gets the
    /// corners and the unit face normal); faces of no area go, and so do the vertices no triangle uses any more.
    /// </summary>
    public static Mesh Keep(Mesh mesh, Func<Vector3, Vector3, Vector3, Vector3, bool> keep, string? name = null)
    {
        var p = mesh.Positions;
        var idx = mesh.Indices;
        var kept = new List<int>(idx.Length);
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int ia = idx[t], ib = idx[t + 1], ic = idx[t + 2];
            var n = Vector3.Cross(p[ib] - p[ia], p[ic] - p[ia]);
            float len = n.Length();
            if (len < 1e-12f) continue; // a face of no area draws nothing
            if (!keep(p[ia], p[ib], p[ic], n / len)) continue;
            kept.Add(ia);
            kept.Add(ib);
            kept.Add(ic);
        }
        return Compact(mesh, kept, name ?? mesh.Name);
    }

    private static Mesh Compact(Mesh mesh, List<int> kept, string name)
    {
        var remap = new int[mesh.VertexCount];
        Array.Fill(remap, -1);
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var col = mesh.Colors != null ? new List<Color>() : null;
        var indices = new int[kept.Count];
        for (int i = 0; i < kept.Count; i++)
        {
            int v = kept[i];
            if (remap[v] < 0)
            {
                remap[v] = pos.Count;
                pos.Add(mesh.Positions[v]);
                nrm.Add(mesh.Normals[v]);
                uv.Add(mesh.Uvs[v]);
                col?.Add(mesh.Colors![v]);
            }
            indices[i] = remap[v];
        }
        return new Mesh(name, pos.ToArray(), nrm.ToArray(), uv.ToArray(), indices, col?.ToArray());
    }
}
