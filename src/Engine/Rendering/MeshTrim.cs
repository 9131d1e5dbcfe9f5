using System.Numerics;

namespace DuskRaid.Engine.Rendering;

/// <summary>
/// Cuts the triangles a camera never sees out of a mesh that only ever takes a few known poses before it (a
/// first-person model): a triangle stays if, in at least one pose, it faces the camera, lies in front of it and
/// reaches above the bottom of its view. Poses between the given ones are covered by a slack: a face that turns
/// away by less than that, or lies less than that past an edge, is kept.
/// </summary>
public static class MeshTrim
{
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
