using System.Numerics;

namespace DuskRaid.Engine.Rendering;

/// <summary>
/// Triangle mesh as plain data; the backend uploads it once and keys its copy by <see cref="Id"/>.
/// Triangles wind so that normalize(cross(b - a, c - a)) is the outward face normal.
/// </summary>
public sealed class Mesh : ISharedAsset
{
    private static int _nextId;

    /// <param name="bones">For a skinned mesh, the bone each vertex follows (see <see cref="MeshSkin"/>); its
    /// positions and normals are then given in that bone's own frame.</param>
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null, byte[]? bones = null)
    {
        if (positions.Length != normals.Length || positions.Length != uvs.Length)
            throw new ArgumentException("positions, normals and uvs must have the same length");
        if (indices.Length % 3 != 0) throw new ArgumentException("index count must be a multiple of 3");
        if (colors != null && colors.Length != positions.Length) throw new ArgumentException("one colour per vertex");
        if (bones != null && bones.Length != positions.Length) throw new ArgumentException("one bone per vertex");
        Name = name;
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Colors = colors;
        Id = Interlocked.Increment(ref _nextId);
        Bounds = Bounds.FromPoints(positions);
        if (bones != null)
        {
            Bones = bones;
            BoneBounds = BoundsOfBones(positions, bones);
        }
    }

    public int Id { get; }
    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public int[] Indices { get; }
    /// <summary>Optional per-vertex colour, multiplied with the material colour.</summary>
    public Color[]? Colors { get; }
    public Bounds Bounds { get; }
    public int VertexCount => Positions.Length;

    /// <summary>The bone each vertex follows, for a mesh drawn with a <see cref="MeshSkin"/>; null for a plain mesh.</summary>
    public byte[]? Bones { get; }

    /// <summary>Per bone, the bounds of its vertices in its own frame (empty bounds for a bone with none); null for a plain mesh.</summary>
    public Bounds[]? BoneBounds { get; }

    /// <summary>One more than the highest bone a vertex follows (0 for a plain mesh).</summary>
    public int BoneCount => BoneBounds?.Length ?? 0;

    private static Bounds[] BoundsOfBones(Vector3[] positions, byte[] bones)
    {
        int count = 0;
        foreach (var b in bones) count = Math.Max(count, b + 1);
        var min = new Vector3[count];
        var max = new Vector3[count];
        var seen = new bool[count];
        for (int i = 0; i < positions.Length; i++)
        {
            int b = bones[i];
            min[b] = seen[b] ? Vector3.Min(min[b], positions[i]) : positions[i];
            max[b] = seen[b] ? Vector3.Max(max[b], positions[i]) : positions[i];
            seen[b] = true;
        }
        var result = new Bounds[count];
        for (int b = 0; b < count; b++) result[b] = new Bounds(min[b], max[b]);
        return result;
    }

    /// <summary>Length of the longest triangle edge (metres in the mesh's own units), found once.</summary>
    public float LongestEdge
    {
        get
        {
            if (_longestEdge < 0f) _longestEdge = FindLongestEdge(Positions, Indices);
            return _longestEdge;
        }
    }

    /// <summary>
    /// Negative means not yet measured. A real result is at least 0, so even a mesh without
    /// triangles is scanned once and then cached.
    /// </summary>
    private float _longestEdge = -1f;

    private static float FindLongestEdge(Vector3[] p, int[] idx)
    {
        float max = 0f;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int ia = idx[t], ib = idx[t + 1], ic = idx[t + 2];
            // Casting to uint turns a negative index into a huge value, so one comparison rejects
            // both ends; such a triangle is skipped.
            if ((uint)ia >= (uint)p.Length || (uint)ib >= (uint)p.Length || (uint)ic >= (uint)p.Length) continue;
            Vector3 a = p[ia], b = p[ib], c = p[ic];
            // Compares squared lengths so that one root at the end is enough: sides 3, 4 and 5
            // give 9, 16 and 25, then 5.
            max = Math.Max(max, Math.Max(Vector3.DistanceSquared(a, b), Math.Max(Vector3.DistanceSquared(b, c), Vector3.DistanceSquared(c, a))));
        }
        return MathF.Sqrt(max);
    }
    public int TriangleCount => Indices.Length / 3;
}

/// <summary>Axis-aligned box given by its minimum and maximum corners.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public Vector3 Extents => (Max - Min) * 0.5f;

    public static Bounds FromPoints(ReadOnlySpan<Vector3> points)
    {
        // No points gives a zero-size box at the origin, which the other methods treat as a real
        // point.
        if (points.Length == 0) return new Bounds(Vector3.Zero, Vector3.Zero);
        Vector3 min = points[0], max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new Bounds(min, max);
    }

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;

    /// <summary>
    /// Boxes must overlap on all three axes, and touching counts: X ranges 0..1 and 1..2 meet.
    /// </summary>
    public bool Intersects(Bounds o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public Bounds Encapsulate(Bounds o) => new(Vector3.Min(Min, o.Min), Vector3.Max(Max, o.Max));
}
