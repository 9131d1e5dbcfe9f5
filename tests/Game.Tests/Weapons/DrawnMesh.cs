using System.Numerics;
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Game.Tests.Weapons;

/// <summary>Where a renderer's triangles are drawn in the world now: by its own pose, or by each vertex's bone for a
/// skinned one (leaving out what folds into a point: the part of a bone switched off), each triangle with the name of the object that places it.</summary>
internal static class DrawnMesh
{
    /// <summary>The triangles <paramref name="r"/> draws (none when it has no mesh).</summary>
    public static IEnumerable<(Vector3 A, Vector3 B, Vector3 C, string Part)> Triangles(MeshRenderer r)
    {
        if (r.Mesh is not { } mesh) yield break;
        var idx = mesh.Indices;
        if (r.Skin is not { } skin)
        {
            var m = r.Transform.LocalToWorld;
            for (int i = 0; i < idx.Length; i += 3)
                yield return (Vector3.Transform(mesh.Positions[idx[i]], m), Vector3.Transform(mesh.Positions[idx[i + 1]], m),
                    Vector3.Transform(mesh.Positions[idx[i + 2]], m), r.SceneObject.Name);
            yield break;
        }
        skin.Refresh(mesh);
        for (int i = 0; i < idx.Length; i += 3)
        {
            var (a, b, c) = (skin.WorldPosition(mesh, idx[i]), skin.WorldPosition(mesh, idx[i + 1]), skin.WorldPosition(mesh, idx[i + 2]));
            // a bone switched off folds its triangles into a point, which draws nothing
            if (a == b && b == c) continue;
            yield return (a, b, c, skin.Bone(mesh.Bones![idx[i]]).SceneObject.Name);
        }
    }

    /// <summary>The corners of every triangle <paramref name="r"/> draws.</summary>
    public static IEnumerable<Vector3> Corners(MeshRenderer r) => Triangles(r).SelectMany(t => new[] { t.A, t.B, t.C });
}
