using System.Numerics;

namespace DuskRaid.Engine.Rendering;

/// <summary>
/// The bones a skinned mesh follows, set on a <see cref="MeshRenderer"/>: each vertex of the mesh is given in the
/// frame of its bone (<see cref="Mesh.Bones"/>) and drawn where that bone's transform places it, so a jointed figure
/// is one draw however many parts it has. The render queue takes the bones' world poses each time it gathers the
/// renderer, after the frame has moved them (bodies the physics interpolates included), and the backend hands them
/// to the vertex program; the renderer's own transform then plays no part in where the mesh is drawn.
/// </summary>
public sealed class MeshSkin
{
    /// <summary>The most bones one skin drives (the vertex program's array).</summary>
    public const int MaxBones = 32;

    private readonly Transform[] _bones;
    private readonly Matrix4x4[] _matrices;

    public MeshSkin(Transform[] bones)
    {
        if (bones.Length == 0 || bones.Length > MaxBones) throw new ArgumentException($"a skin takes 1 to {MaxBones} bones");
        _bones = bones;
        _matrices = new Matrix4x4[bones.Length];
        for (int i = 0; i < _matrices.Length; i++) _matrices[i] = Matrix4x4.Identity;
    }

    public int BoneCount => _bones.Length;

    /// <summary>The transform whose pose bone <paramref name="index"/> takes.</summary>
    public Transform Bone(int index) => _bones[index];

    /// <summary>Each bone's frame in the world as of the last <see cref="Refresh"/>.</summary>
    public ReadOnlySpan<Matrix4x4> Matrices => _matrices;

    /// <summary>Takes the bones' world poses now and returns the world bounds of <paramref name="mesh"/> posed by them
    /// (the bounds of a plain mesh's rest pose placed by the first bone).</summary>
    public Bounds Refresh(Mesh mesh)
    {
        for (int i = 0; i < _bones.Length; i++) _matrices[i] = _bones[i].LocalToWorld;
        var parts = mesh.BoneBounds;
        if (parts == null) return Place(mesh.Bounds, _matrices[0]);
        int n = Math.Min(parts.Length, _bones.Length);
        var bounds = Place(parts[0], _matrices[0]);
        for (int b = 1; b < n; b++) bounds = bounds.Encapsulate(Place(parts[b], _matrices[b]));
        return bounds;
    }

    /// <summary>Where vertex <paramref name="vertex"/> of <paramref name="mesh"/> is drawn, in the world, as of the last <see cref="Refresh"/>.</summary>
    public Vector3 WorldPosition(Mesh mesh, int vertex)
    {
        int bone = mesh.Bones is { } bones ? Math.Min(bones[vertex], _matrices.Length - 1) : 0;
        return Vector3.Transform(mesh.Positions[vertex], _matrices[bone]);
    }

    /// <summary>The world box round a box placed by <paramref name="m"/>.</summary>
    private static Bounds Place(in Bounds b, in Matrix4x4 m)
    {
        var center = Vector3.Transform(b.Center, m);
        var e = b.Extents;
        var half = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(center - half, center + half);
    }
}
