using System.Numerics;

namespace DuskRaid.Engine.Rendering;

/// <summary>
/// The bones a skinned mesh follows, set on a <see cref="MeshRenderer"/>: each vertex of the mesh is given in the
/// frame of its bone (<see cref="Mesh.Bones"/>) and drawn where that bone's transform places it, so a jointed figure
/// is one draw however many parts it has. The render queue takes the bones' world poses each time it gathers the
/// renderer, after the frame has moved them (bodies the physics interpolates included), and the backend hands them
/// to the vertex program; the renderer's own transform then plays no part in where the mesh is drawn. A bone whose
/// object is switched off draws nothing of its part (a magazine out of the gun). Each bone may have a look of its own
/// (see <see cref="BoneLook"/>), so parts of different colours and glows still share the one draw.
/// </summary>
public sealed class MeshSkin
{
    /// <summary>The most bones one skin drives (the vertex program's array).</summary>
    public const int MaxBones = 32;

    private readonly Transform[] _bones;
    private readonly Matrix4x4[] _matrices;

    /// <param name="looks">One look per bone (null: every bone draws the material as it is).</param>
    public MeshSkin(Transform[] bones, BoneLook[]? looks = null)
    {
        if (bones.Length == 0 || bones.Length > MaxBones) throw new ArgumentException($"a skin takes 1 to {MaxBones} bones");
        if (looks != null && looks.Length != bones.Length) throw new ArgumentException("one look per bone");
        _bones = bones;
        Looks = looks;
        _matrices = new Matrix4x4[bones.Length];
        for (int i = 0; i < _matrices.Length; i++) _matrices[i] = Matrix4x4.Identity;
    }

    public int BoneCount => _bones.Length;

    /// <summary>The transform whose pose bone <paramref name="index"/> takes.</summary>
    public Transform Bone(int index) => _bones[index];

    /// <summary>Each bone's look, or null when all draw the material as it is.</summary>
    public BoneLook[]? Looks { get; }

    /// <summary>Each bone's frame in the world as of the last <see cref="Refresh"/> (all zero for a bone switched off).</summary>
    public ReadOnlySpan<Matrix4x4> Matrices => _matrices;

    /// <summary>Takes the bones' world poses now and returns the world bounds of <paramref name="mesh"/> posed by them
    /// (the bounds of a plain mesh's rest pose placed by the first bone). A bone switched off takes a zero frame,
    /// which folds its vertices into one point, and adds nothing to the bounds.</summary>
    public Bounds Refresh(Mesh mesh)
    {
        for (int i = 0; i < _bones.Length; i++)
            _matrices[i] = _bones[i].SceneObject.ActiveInHierarchy ? _bones[i].LocalToWorld : default;
        var parts = mesh.BoneBounds;
        if (parts == null) return Place(mesh.Bounds, _matrices[0]);
        int n = Math.Min(parts.Length, _bones.Length);
        Bounds? bounds = null;
        for (int b = 0; b < n; b++)
        {
            if (_matrices[b].M44 == 0f) continue;
            var placed = Place(parts[b], _matrices[b]);
            bounds = bounds is { } had ? had.Encapsulate(placed) : placed;
        }
        // every bone switched off: an empty box where the first bone's object is
        return bounds ?? new Bounds(_bones[0].Position, _bones[0].Position);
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

/// <summary>
/// How one bone of a skin draws its part: its colour multiplies the material's (after lighting, as a material colour
/// does), its glow is added to the material's emission, and <see cref="Textured"/> false draws it without the
/// material's texture (white in its place), so an untextured part can share the draw of textured ones.
/// </summary>
public readonly record struct BoneLook(Color Tint, Color Glow, bool Textured = true)
{
    /// <summary>The material as it is.</summary>
    public static readonly BoneLook Plain = new(Color.White, Color.Black);
}
