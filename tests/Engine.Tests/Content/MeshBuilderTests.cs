/*
 * Checks the meshes that MeshBuilder produces: winding, closedness, bounds, UV mapping, vertex
 * colours and the transform stack. The theories pass shape names, which Make turns into meshes of
 * fixed dimensions, so the numbers in the bounds test must change together with the sizes in Make.
 * AssertOutward and FaceUvSpan measure the geometry, and Key lets corners be matched by position
 * instead of by vertex index. The tests share no mutable state, so they can run in any order.
 */
using System.Numerics;
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Engine.Tests.Content;

public class MeshBuilderTests
{
    public static TheoryData<string> Shapes => new()
    {
        "box", "wedge", "cylinder", "cylinder-smooth", "cone", "sphere", "sphere-flat", "capsule", "capsule-flat",
    };

    /// <summary>
    /// A name in Shapes without an arm here throws, so its theory cases fail instead of being
    /// skipped.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "box" => MeshBuilder.Box(new Vector3(2, 3, 4)),
        "wedge" => MeshBuilder.Wedge(new Vector3(2, 1, 3)),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2f, 7),
        "cylinder-smooth" => MeshBuilder.Cylinder(0.5f, 2f, 12, smooth: true),
        "cone" => MeshBuilder.Cone(1f, 2f, 5),
        "sphere" => MeshBuilder.Sphere(1f, 10, 6),
        "sphere-flat" => MeshBuilder.Sphere(1f, 6, 4, smooth: false),
        "capsule" => MeshBuilder.Capsule(0.4f, 1.8f, 12),
        "capsule-flat" => MeshBuilder.Capsule(0.4f, 1.8f, 8, smooth: false),
        _ => throw new ArgumentException(shape),
    };

    /// <summary>Every shape is convex: each face must point away from an interior point, and its vertex normals with it.</summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Faces_wind_outward_and_vertex_normals_agree(string shape)
    {
        var m = Make(shape);
        AssertOutward(m);
    }

    /// <summary>Closed and consistently wound: every edge is used once in each direction.</summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_are_closed_with_consistent_winding(string shape)
    {
        var m = Make(shape);
        // Edges are keyed by corner position, not by vertex index, because flat faces keep
        // separate vertices where they meet. A box has 24 vertices for 8 corners, so by index its
        // faces would seem to share no edges.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            for (int e = 0; e < 3; e++)
            {
                var a = Key(m.Positions[m.Indices[t + e]]);
                // The modulo closes the triangle: e = 2 pairs corner 2 with corner 0, giving edges
                // 0-1, 1-2 and 2-0.
                var b = Key(m.Positions[m.Indices[t + (e + 1) % 3]]);
                edges[(a, b)] = edges.GetValueOrDefault((a, b)) + 1;
            }
        }
        foreach (var ((a, b), count) in edges)
        {
            // Neighbouring triangles with the same winding run along their shared edge in opposite
            // directions. A count of 2 means that two triangles run along it the same way, as when
            // one is flipped or doubled.
            Assert.Equal(1, count);
            Assert.True(edges.ContainsKey((b, a)), $"{shape}: edge {a}->{b} has no twin (hole or flipped face)");
        }
    }

    [Fact]
    public void Mirroring_transform_keeps_faces_outward()
    {
        // The scale has determinant -2, so it mirrors, and the triangles would face inward unless
        // the builder compensated. With row vectors the left matrix applies first: scale, then
        // move to x = 5.
        var b = new MeshBuilder { Transform = Matrix4x4.CreateScale(-1, 1, 2) * Matrix4x4.CreateTranslation(5, 0, 0) };
        b.AddBox(Vector3.Zero, Vector3.One);
        b.Add(MeshBuilder.Sphere(0.5f), Matrix4x4.CreateScale(1, -1, 1));
        var m = b.Build("mirrored");
        // The box was added first and owns the first 12 triangles, that is 24 vertices and 36
        // indices. The sphere is cut out from there and its indices are lowered by 24, because
        // AssertOutward needs one convex shape at a time.
        AssertOutward(m, firstTriangles: 12);
        var sphere = new Mesh("s", m.Positions[24..], m.Normals[24..], m.Uvs[24..], m.Indices[36..].Select(i => i - 24).ToArray());
        AssertOutward(sphere);
    }

    [Theory]
    [InlineData("box", -1f, -1.5f, -2f, 1f, 1.5f, 2f)]
    [InlineData("cylinder", -0.5f, -1f, -0.5f, 0.5f, 1f, 0.5f)]
    [InlineData("capsule", -0.4f, -0.9f, -0.4f, 0.4f, 0.9f, 0.4f)]
    [InlineData("sphere", -1f, -1f, -1f, 1f, 1f, 1f)]
    [InlineData("wedge", -1f, -0.5f, -1.5f, 1f, 0.5f, 1.5f)]
    public void Primitive_bounds_match_their_size(string shape, float x0, float y0, float z0, float x1, float y1, float z1)
    {
        var b = Make(shape).Bounds;
        // Y extents and the +Z extent (the first lathe angle) are exact; X of round shapes may fall short by the facets.
        Assert.Equal(y0, b.Min.Y, 4);
        Assert.Equal(y1, b.Max.Y, 4);
        Assert.Equal(z1, b.Max.Z, 4);
        Assert.InRange(b.Max.X, x1 * 0.85f, x1 + 1e-4f);
        // On the negative side the full extent is the lower limit and the 85% value the upper one,
        // the reverse of the check on Max.X.
        Assert.InRange(b.Min.X, x0 - 1e-4f, x0 * 0.85f);
        // The 7-sided cylinder shows why the slack is needed: with a vertex at +Z, its lowest Z is
        // 0.5 * cos(154.3°) = -0.45, within -0.5 to -0.425.
        Assert.InRange(b.Min.Z, z0 - 1e-4f, z0 * 0.85f);
    }

    [Fact]
    public void Box_uvs_tile_by_world_size_or_stretch_per_face()
    {
        var tiled = MeshBuilder.Box(new Vector3(4, 2, 1), unitsPerTile: 2f);
        var (uSpan, vSpan) = FaceUvSpan(tiled, Vector3.UnitZ);
        Assert.Equal(2f, uSpan, 4);   // 4 m wide / 2 m per tile
        Assert.Equal(1f, vSpan, 4);   // 2 m high / 2 m per tile
        // World up on a wall goes up the image (v falls with height, row 0 is the top).
        for (int i = 0; i < tiled.VertexCount; i++)
        {
            if (tiled.Normals[i].Z < 0.9f) continue;
            // The expected value is -y / 2 measured from the centre of the box: the top edge at y
            // = 1 gives -0.5 and the bottom edge at y = -1 gives 0.5.
            float expectedV = tiled.Positions[i].Y > 0 ? -0.5f : 0.5f;
            Assert.Equal(expectedV, tiled.Uvs[i].Y, 4);
        }

        // With unitsPerTile at 0 a face spans exactly one tile whatever its size. The three faces
        // checked measure 2 x 1, 4 x 1 and 4 x 2, so a leftover dependence on size would show.
        var stretched = MeshBuilder.Box(new Vector3(4, 2, 1), unitsPerTile: 0f);
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitY, -Vector3.UnitZ })
        {
            var (u, v) = FaceUvSpan(stretched, n);
            Assert.Equal(1f, u, 4);
            Assert.Equal(1f, v, 4);
        }
    }

    [Fact]
    public void Colours_are_kept_only_when_used_and_tints_multiply()
    {
        Assert.Null(MeshBuilder.Box(Vector3.One).Colors);

        var part = new MeshBuilder { Color = new Color(1f, 0.5f, 0.5f) }.AddBox(Vector3.Zero, Vector3.One).Build("part");
        var b = new MeshBuilder();
        // The tint multiplies the part's own colours per channel: (1, 0.5, 0.5) * (0.5, 1, 1) =
        // (0.5, 0.5, 0.5).
        b.Add(part, Matrix4x4.CreateTranslation(0, 2, 0), new Color(0.5f, 1f, 1f));
        b.Color = new Color(0f, 1f, 0f);
        // Without a tint argument the builder's current Color takes that role, giving (0, 0.5, 0).
        // Parts are appended in order, so the first colour belongs to the first part and the last
        // to the second.
        b.Add(part, Matrix4x4.Identity);
        var m = b.Build("both");
        Assert.NotNull(m.Colors);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), m.Colors![0]);
        Assert.Equal(new Color(0f, 0.5f, 0f), m.Colors[^1]);
        Assert.Equal(2.5f, m.Bounds.Max.Y, 4);
    }

    [Fact]
    public void Push_and_pop_nest_transforms()
    {
        var b = new MeshBuilder();
        // The second push is relative to the first, so the first box lands at (10, 5, 0) and,
        // after one pop, the second at (10, 0, 0). If pushes replaced each other, the minimum X
        // would be -0.5.
        b.PushTranslation(new Vector3(10, 0, 0)).PushTranslation(new Vector3(0, 5, 0));
        b.AddBox(Vector3.Zero, Vector3.One);
        b.PopTransform();
        b.AddBox(Vector3.Zero, Vector3.One);
        b.PopTransform();
        Assert.Throws<InvalidOperationException>(() => b.PopTransform());
        var m = b.Build("nested");
        Assert.Equal(new Vector3(9.5f, -0.5f, -0.5f), m.Bounds.Min);
        Assert.Equal(new Vector3(10.5f, 5.5f, 0.5f), m.Bounds.Max);
    }

    [Fact]
    public void Plane_faces_up_with_requested_tiling()
    {
        var m = MeshBuilder.Plane(10, 4, uvTile: 5);
        Assert.Equal(2, m.TriangleCount);
        Assert.All(m.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.Equal(Vector3.UnitY, MeshBuilder.FaceNormal(m.Positions[m.Indices[0]], m.Positions[m.Indices[1]], m.Positions[m.Indices[2]]));
        // uvTile counts repeats across the plane: a tile size in metres would give 10 / 5 = 2
        // here, not 5.
        Assert.Equal(5f, m.Uvs.Max(u => u.X) - m.Uvs.Min(u => u.X), 4);
    }

    /// <summary>
    /// Works only for a single convex shape, where the average of the corners is sure to lie inside
    /// and an outward face points away from it. The triangle limit lets a test check just the first
    /// shape of a combined mesh.
    /// </summary>
    private static void AssertOutward(Mesh m, int firstTriangles = int.MaxValue)
    {
        int tris = Math.Min(firstTriangles, m.TriangleCount);
        var inside = Vector3.Zero;
        int used = 0;
        // Averages through the indices, not over all positions, so that vertices beyond the
        // triangle limit don't pull the point out of the shape.
        for (int t = 0; t < tris * 3; t++) { inside += m.Positions[m.Indices[t]]; used++; }
        inside /= used;
        for (int t = 0; t < tris * 3; t += 3)
        {
            Vector3 a = m.Positions[m.Indices[t]], b = m.Positions[m.Indices[t + 1]], c = m.Positions[m.Indices[t + 2]];
            var n = MeshBuilder.FaceNormal(a, b, c);
            Assert.True(n != Vector3.Zero, $"{m.Name}: degenerate triangle {t / 3}");
            Assert.True(Vector3.Dot(n, (a + b + c) / 3 - inside) > 0, $"{m.Name}: triangle {t / 3} faces inward");
            // Smooth shading tilts vertex normals away from the flat face. For unit vectors, 0.3
            // allows up to about 72 degrees.
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(m.Normals[m.Indices[t + k]], n) > 0.3f, $"{m.Name}: vertex normal disagrees with face {t / 3}");
        }
    }

    private static (float U, float V) FaceUvSpan(Mesh m, Vector3 normal)
    {
        // The limits start inverted, so the first matching vertex sets both ends of the range.
        float u0 = float.MaxValue, u1 = float.MinValue, v0 = float.MaxValue, v1 = float.MinValue;
        for (int i = 0; i < m.VertexCount; i++)
        {
            if (Vector3.Dot(m.Normals[i], normal) < 0.99f) continue;
            u0 = MathF.Min(u0, m.Uvs[i].X); u1 = MathF.Max(u1, m.Uvs[i].X);
            v0 = MathF.Min(v0, m.Uvs[i].Y); v1 = MathF.Max(v1, m.Uvs[i].Y);
        }
        return (u1 - u0, v1 - v0);
    }

    /// <summary>
    /// Rounding to 4 decimals joins corners that were computed along different paths. Adding 0f
    /// turns negative zero into plain zero, so both give the same key.
    /// </summary>
    private static Vector3 Key(Vector3 p) => new(MathF.Round(p.X, 4) + 0f, MathF.Round(p.Y, 4) + 0f, MathF.Round(p.Z, 4) + 0f);
}
