using System.Numerics;
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Engine.Tests.Rendering;

/// <summary>A mesh loses the faces buried in solids drawn with it; a first-person mesh keeps only the faces its camera
/// sees in one of its poses.</summary>
public class MeshTrimTests
{
    private static readonly Mesh Cube = MeshBuilder.Box(new Vector3(0.2f, 0.2f, 0.2f), name: "cube");

    /// <summary>The outward normals of the faces left, rounded.</summary>
    private static HashSet<Vector3> Faces(Mesh m)
    {
        var faces = new HashSet<Vector3>();
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var n = MeshBuilder.FaceNormal(m.Positions[m.Indices[t]], m.Positions[m.Indices[t + 1]], m.Positions[m.Indices[t + 2]]);
            faces.Add(Vector3.Round(n));
        }
        return faces;
    }

    public static TheoryData<string, Matrix4x4[], float, Vector3[]> Cases() => new()
    {
        // straight ahead of the eye only the near face shows
        { "ahead", [Matrix4x4.CreateTranslation(0f, 0f, 1f)], 0f, [-Vector3.UnitZ] },
        // off to the right the left side shows too
        { "right", [Matrix4x4.CreateTranslation(0.5f, 0f, 1f)], 0f, [-Vector3.UnitZ, -Vector3.UnitX] },
        // a second pose turned a quarter about Y brings the +X face round to the eye
        { "turned", [Matrix4x4.CreateTranslation(0f, 0f, 1f), Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0f, 1f)], 0f,
            [-Vector3.UnitZ, Vector3.UnitX] },
        // behind the eye, or below the bottom of the view, nothing shows
        { "behind", [Matrix4x4.CreateTranslation(0f, 0f, -1f)], 0f, [] },
        { "below", [Matrix4x4.CreateTranslation(0f, -2f, 1f)], 0f, [] },
        // the slack keeps the sides whose planes pass within it of the eye
        { "slack", [Matrix4x4.CreateTranslation(0f, 0f, 1f)], 0.15f, [-Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Keeps_the_faces_seen_in_some_pose(string why, Matrix4x4[] poses, float slack, Vector3[] seen)
    {
        var cut = MeshTrim.KeepSeen(Cube, poses, 25f, 0.01f, slack, "cut");
        Assert.True(seen.ToHashSet().SetEquals(Faces(cut)), why + ": " + string.Join(" ", Faces(cut)));
        Assert.Equal(seen.Length * 2, cut.TriangleCount);
        // only the vertices of the faces kept (a box face has four of its own)
        Assert.Equal(seen.Length * 4, cut.VertexCount);
    }

    public static TheoryData<string, Vector3, Vector3, bool, int> Sunk() => new()
    {
        // a small cube sunk half way into the big one loses the face inside it; wholly inside it loses every face
        { "half", new Vector3(0.2f, 0f, 0f), new Vector3(0f), true, 1 },
        { "inside", new Vector3(0.05f, 0f, 0f), new Vector3(0f), true, 6 },
        // a face lying on the big one's face is not buried, nor anything outside it
        { "touching", new Vector3(0.3f, 0f, 0f), new Vector3(0f), true, 0 },
        { "apart", new Vector3(1f, 0f, 0f), new Vector3(0f), true, 0 },
        // the big one placed by its offset
        { "placed", new Vector3(0.05f, 0f, 0f), new Vector3(1f, 0f, 0f), true, 0 },
        // an open shape hides nothing: the eye may look into it
        { "open", new Vector3(0.05f, 0f, 0f), new Vector3(0f), false, 0 },
    };

    [Theory]
    [MemberData(nameof(Sunk))]
    public void Drops_the_faces_buried_in_a_closed_solid(string why, Vector3 small, Vector3 bigAt, bool closed, int buriedFaces)
    {
        var big = MeshBuilder.Box(new Vector3(0.4f));
        if (!closed) big = new Mesh("open", big.Positions, big.Normals, big.Uvs, big.Indices[..^6]);
        var cube = new MeshBuilder().AddBox(small, new Vector3(0.2f)).Build("small");
        var solids = new[] { MeshTrim.Solid.Of(big, bigAt) }.OfType<MeshTrim.Solid>().ToList();
        Assert.Equal(closed, solids.Count == 1);
        var cut = MeshTrim.DropBuried(cube, Vector3.Zero, solids, 1e-5f, "cut");
        Assert.True(12 - 2 * buriedFaces == cut.TriangleCount, why + ": " + cut.TriangleCount + " triangles left");
        if (buriedFaces == 0) Assert.Same(cube, cut);
    }
}
