/*
 * Tests the geometry of the game's props, models, soldier parts and buildings. Theories take their
 * names from the model lists, so a new entry in Models.All or PropModels.All is covered without a
 * new test. Most checks read bounds, triangle counts or SignedVolume, which shows both the winding
 * and the enclosed volume of a mesh. Models are also asked for twice, because callers are expected
 * to share one cached instance.
 */
using System.Numerics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Content;

namespace DuskRaid.Game.Tests.Content;

public class ModelsTests
{
    public static TheoryData<string> Names()
    {
        var d = new TheoryData<string>();
        foreach (var e in Models.All) d.Add(e.Name);
        return d;
    }

    /// <summary>
    /// Searches the list afresh on each call, so two calls returning the same mesh show that the
    /// entry caches it. First throws on an unknown name.
    /// </summary>
    private static Mesh Get(string name) => Models.All.First(e => e.Name == name).Get();

    public static TheoryData<string> PropNames() => new(PropModels.All.Select(e => e.Name));

    /// <summary>Parts that hang where the scene puts them rather than standing on the ground.</summary>
    private static readonly string[] Hanging = { "MastLamps", "FloodlightHead", "FloodlightLens" };

    [Theory]
    [MemberData(nameof(PropNames))]
    public void Every_prop_is_a_modest_outward_mesh_standing_on_the_ground(string name)
    {
        var m = PropModels.All.First(e => e.Name == name).Get();
        Assert.Same(m, PropModels.All.First(e => e.Name == name).Get());
        Assert.InRange(m.TriangleCount, 12, 1500);
        Assert.All(m.Indices, i => Assert.InRange(i, 0, m.VertexCount - 1));
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 3));
        Assert.True(SignedVolume(m) > 0, $"{name} is wound inside out");
        // One decimal of precision lets a prop sink or float by about 5 cm, so small unevenness at
        // the base passes.
        if (!Hanging.Contains(name)) Assert.Equal(0f, m.Bounds.Min.Y, 1);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_model_is_a_modest_closed_outward_mesh(string name)
    {
        var m = Get(name);
        Assert.Same(m, Get(name));
        Assert.InRange(m.TriangleCount, 12, 800);
        Assert.All(m.Indices, i => Assert.InRange(i, 0, m.VertexCount - 1));
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 3));
        var size = m.Bounds.Size;
        Assert.True(size.X is > 0.05f and < 10f && size.Y is > 0.05f and < 10f && size.Z is > 0.02f and < 10f, $"{name} is {size}");
        // Models are unions of closed parts; with outward winding every part adds positive volume.
        Assert.True(SignedVolume(m) > 0, $"{name} is wound inside out");
        if (!name.StartsWith("FirstPerson", StringComparison.Ordinal)) Assert.Equal(0f, m.Bounds.Min.Y, 1); // props stand on y = 0; the hands hang from their grips
    }

    [Fact]
    public void Crate_is_a_metre_cube_with_its_edges_chamfered()
    {
        var m = Models.Crate;
        Assert.Equal(new Vector3(-0.5f, 0f, -0.5f), m.Bounds.Min);
        Assert.Equal(new Vector3(0.5f, 1f, 0.5f), m.Bounds.Max);
        // 6 faces and 12 edge chamfers of 2 triangles each, plus 8 corner triangles: 12 + 24 + 8 =
        // 44.
        Assert.Equal(44, m.TriangleCount);
        // A chamfer e off every edge of an a x b x c box takes 2e²(a + b + c) - 16e³/3 from its volume.
        float e = Models.CrateBevel;
        // Here a = b = c = 1, so the sum of the sides is 3. A bevel of 0.1, for example, would
        // leave 1 - 0.06 + 0.0053 = 0.9453.
        Assert.Equal(1f - 2f * e * e * 3f + 16f / 3f * e * e * e, SignedVolume(m), 5);
    }

    [Theory]
    [InlineData("WallSegment", 4f * 3f * 0.3f)]
    [InlineData("WallWithDoor", 4f * 3f * 0.3f - 1.4f * 2.2f * 0.3f)]
    public void Box_built_models_have_their_exact_volume(string name, float volume)
    {
        // The plain wall holds 3.6 cubic metres and the door takes out 0.924, leaving 2.676.
        // Overlapping boxes would count twice in SignedVolume, so this also shows that the pieces
        // round the door only touch.
        Assert.Equal(volume, SignedVolume(Get(name)), 3);
    }

    [Fact]
    public void Soldier_is_six_boxes_whose_parts_hang_from_their_joints()
    {
        var p = Models.SoldierPartMeshes;
        var parts = new[] { p.Head, p.Torso, p.ArmLeft, p.ArmRight, p.LegLeft, p.LegRight };
        Assert.All(parts, part => Assert.Equal(12, part.TriangleCount));
        // The whole soldier is the same six boxes of 12 triangles: 6 x 12 = 72.
        Assert.Equal(72, Models.Soldier.TriangleCount);
        Assert.Equal(Models.SoldierHeight, Models.Soldier.Bounds.Max.Y, 3);
        // Limbs hang below their joint, head and torso rise above theirs: rotating about the origin swings them.
        foreach (var limb in new[] { p.ArmLeft, p.ArmRight, p.LegLeft, p.LegRight })
        {
            Assert.Equal(0f, limb.Bounds.Max.Y, 3);
            Assert.InRange(limb.Bounds.Center.X, -0.01f, 0.01f);
        }
        Assert.Equal(0f, p.Head.Bounds.Min.Y, 3);
        Assert.Equal(0f, p.Torso.Bounds.Min.Y, 3);
        Assert.True(p.ShoulderLeft.X < 0 && p.HipLeft.X < 0 && p.ShoulderRight.X > 0, "left is -X");
        // The leg's lowest point is negative, measured from the hip, so adding it to the hip's
        // height must give 0.
        Assert.Equal(0f, p.HipLeft.Y + p.LegLeft.Bounds.Min.Y, 3);   // legs reach the ground
    }

    [Fact]
    public void Parametric_models_are_cached_per_rounded_argument()
    {
        // Both heights round to the same cache key, so they share one mesh.
        Assert.Same(Models.Ladder(5f), Models.Ladder(5.01f));
        Assert.NotSame(Models.Ladder(5f), Models.Ladder(3f));
        Assert.Equal(3f, Models.Ladder(3f).Bounds.Max.Y, 3);
        Assert.Equal(0.5f, Models.Ladder(float.NaN).Bounds.Max.Y, 3);   // nonsense heights get the shortest ladder
        // The index wraps round, so 10 lands on the same rock as 2.
        Assert.Same(Models.RockVariant(2), Models.RockVariant(10));
        Assert.NotSame(Models.RockVariant(1), Models.RockVariant(2));

        // Many threads asking for a new key at once all get the one instance.
        var seen = new Mesh[16];
        // Each thread writes only its own slot, so the array needs no lock. The height is one no
        // other test here uses, so that the mesh is not cached before the race starts.
        Parallel.For(0, seen.Length, i => seen[i] = Models.Ladder(7.35f));
        Assert.All(seen, m => Assert.Same(seen[0], m));
    }

    [Theory]
    [InlineData(RoofStyle.Flat)]
    [InlineData(RoofStyle.Pitched)]
    [InlineData(RoofStyle.None)]
    public void Building_leaves_the_doorway_open_and_encloses_the_rest(RoofStyle roof)
    {
        // The building is centred on x and z, so its front face is at z = -2.5 and the probes at
        // -2.4 sit 0.1 m inside the wall. The door spans x from -0.7 to 0.7 and y up to 2.2: x =
        // 1.5 is beside it and y = 2.6 above it.
        var size = new Vector3(6f, 3f, 5f);
        var b = Models.Building(size, 1.4f, 2.2f, roof);
        Assert.Same(b, Models.Building(size, 1.4f, 2.2f, roof));
        Assert.Equal(roof == RoofStyle.None, b.Roof == null);

        bool Solid(Vector3 p) => b.Solids.Any(s => s.Contains(p));
        Assert.False(Solid(new Vector3(0f, 1.2f, -2.4f)), "doorway in the front wall is open");
        Assert.True(Solid(new Vector3(1.5f, 1.2f, -2.4f)), "front wall beside the door");
        Assert.True(Solid(new Vector3(0f, 2.6f, -2.4f)), "lintel above the door");
        Assert.True(Solid(new Vector3(0f, 1.2f, 2.4f)), "back wall");
        Assert.True(Solid(new Vector3(-2.9f, 1.2f, 0f)) && Solid(new Vector3(2.9f, 1.2f, 0f)), "side walls");
        Assert.False(Solid(new Vector3(0f, 1.2f, 0f)), "inside is free");
        Assert.True(Solid(new Vector3(0f, 0.05f, 0f)), "floor");
        // The point lies 0.1 m above the 3 m walls, where only the flat roof has a solid. A
        // pitched roof must leave it free.
        Assert.Equal(roof == RoofStyle.Flat, Solid(new Vector3(0f, 3.1f, 0f)));

        Assert.True(SignedVolume(b.Walls) > 0 && SignedVolume(b.Floor) > 0);
        if (b.Roof != null) Assert.True(SignedVolume(b.Roof) > 0);
        Assert.InRange(b.Walls.Bounds.Size.X, 5.99f, 6.01f);
        Assert.InRange(b.Walls.Bounds.Size.Z, 4.99f, 5.01f);
    }

    /// <summary>
    /// Sums the signed tetrahedra between the origin and each triangle, a · (b × c) / 6. On a
    /// closed mesh the parts outside the shape cancel, so the result is its volume wherever it
    /// stands, positive for outward winding and negative for inward. The sum is kept in double so
    /// that many small terms don't lose precision.
    /// </summary>
    private static float SignedVolume(Mesh m)
    {
        double v = 0;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Positions[m.Indices[t]];
            var b = m.Positions[m.Indices[t + 1]];
            var c = m.Positions[m.Indices[t + 2]];
            v += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        return (float)v;
    }
}
