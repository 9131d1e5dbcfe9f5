using System.Numerics;

namespace DuskRaid.Engine.Rendering;

/// <summary>
/// Joins the meshes of a jointed figure's parts, each modelled in its own part's frame, into one skinned mesh whose
/// vertices follow the part they came from (bone n is part n), and its detail levels likewise.
/// </summary>
public static class SkinnedMeshes
{
    /// <summary>One mesh of every part's vertices and triangles in order, bone n the n-th part (a null part adds nothing);
    /// null when no part has a mesh.</summary>
    public static Mesh? Combine(string name, ReadOnlySpan<Mesh?> parts)
    {
        if (parts.Length > MeshSkin.MaxBones) throw new ArgumentException($"a skin takes at most {MeshSkin.MaxBones} bones");
        int vertices = 0, indices = 0;
        bool colors = false;
        foreach (var m in parts)
        {
            if (m == null) continue;
            vertices += m.VertexCount;
            indices += m.Indices.Length;
            colors |= m.Colors != null;
        }
        if (vertices == 0) return null;
        var pos = new Vector3[vertices];
        var nrm = new Vector3[vertices];
        var uv = new Vector2[vertices];
        var col = colors ? new Color[vertices] : null;
        var bone = new byte[vertices];
        var idx = new int[indices];
        int v = 0, k = 0;
        for (int b = 0; b < parts.Length; b++)
        {
            var m = parts[b];
            if (m == null) continue;
            m.Positions.CopyTo(pos, v);
            m.Normals.CopyTo(nrm, v);
            m.Uvs.CopyTo(uv, v);
            if (col != null)
            {
                if (m.Colors != null) m.Colors.CopyTo(col, v);
                else Array.Fill(col, Color.White, v, m.VertexCount);
            }
            Array.Fill(bone, (byte)b, v, m.VertexCount);
            foreach (int i in m.Indices) idx[k++] = i + v;
            v += m.VertexCount;
        }
        return new Mesh(name, pos, nrm, uv, idx, col, bone);
    }

    /// <summary>
    /// The detail levels of the joined mesh: at each distance any part changes its mesh, the join of what every part
    /// draws from there (see <see cref="MeshRenderer.Details"/>); null when no part has lighter meshes.
    /// </summary>
    public static MeshDetail[]? CombineDetails(string name, ReadOnlySpan<Mesh?> parts, ReadOnlySpan<MeshDetail[]?> details)
    {
        var distances = new SortedSet<float>();
        foreach (var d in details)
            if (d != null)
                foreach (var level in d) distances.Add(level.FromDistance);
        if (distances.Count == 0) return null;
        var result = new MeshDetail[distances.Count];
        var chosen = new Mesh?[parts.Length];
        int n = 0;
        foreach (float from in distances)
        {
            for (int b = 0; b < parts.Length; b++)
                chosen[b] = parts[b] is { } full && b < details.Length && details[b] is { } d ? RenderQueue.DetailFor(full, d, from) : parts[b];
            result[n] = new MeshDetail(Combine($"{name}.{n + 1}", chosen), from);
            n++;
        }
        return result;
    }
}
