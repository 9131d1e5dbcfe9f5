/*
 * Checks the shading that is baked into the vertex colours of walls. One test runs MeshBake.Eaves
 * on a single hand-built quad with known numbers, and the others read the finished walls of
 * Models.Building. They all pick vertices by position and turn colours into one brightness with
 * Value, so they rely on the mesh having vertices at the heights they sample.
 */
using System.Numerics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Content;

namespace DuskRaid.Game.Tests.Content;

public class MeshBakeTests
{
    private static float Value(Color c) => (c.R + c.G + c.B) / 3f;

    [Fact]
    public void A_wall_darkens_under_its_eaves_over_its_head_only()
    {
        // A plain white wall 4 m long and 3 m high, one quad.
        var builder = new MeshBuilder { UnitsPerTile = 0f };
        builder.AddQuad(new(0, 0, 0), new(4, 0, 0), new(4, 3, 0), new(0, 3, 0));
        var wall = builder.Build("Wall");
        // The shade should start at 3 - 0.5 = 2.5 m and reach full depth at the top, where white
        // falls to 1 - 0.25 = 0.75.
        var baked = MeshBake.Eaves(wall, top: 3f, reach: 0.5f, drop: 0.25f);
        var tops = Enumerable.Range(0, baked.VertexCount).Where(i => baked.Positions[i].Y > 2.999f).ToList();
        var cut = Enumerable.Range(0, baked.VertexCount).Where(i => MathF.Abs(baked.Positions[i].Y - 2.5f) < 1e-3f).ToList();
        var feet = Enumerable.Range(0, baked.VertexCount).Where(i => baked.Positions[i].Y < 1e-3f).ToList();
        // The quad has corners only at 0 and 3 m, and Assert.All passes on an empty list, so this
        // is what proves the bake cut the wall at 2.5 m.
        Assert.NotEmpty(cut);
        Assert.All(tops, i => Assert.Equal(0.75f, Value(baked.Colors![i]), 3));
        Assert.All(cut.Concat(feet), i => Assert.Equal(1f, Value(baked.Colors![i]), 3));
    }

    [Fact]
    public void A_building_wall_is_darker_at_its_foot_and_head_than_in_its_middle()
    {
        var shell = Models.Building(new Vector3(8f, 3.2f, 6f));
        var walls = shell.Walls;
        float Mean(Func<float, bool> at) =>
            Enumerable.Range(0, walls.VertexCount).Where(i => at(walls.Positions[i].Y)).Average(i => Value(walls.Colors![i]));
        // Dividing by the middle band cancels the wall's own colour, leaving only the shade.
        // Average throws when a band holds no vertex.
        float foot = Mean(y => y < 0.01f), middle = Mean(y => y > 1f && y < 2.4f), head = Mean(y => y > 3.19f);
        Assert.InRange(foot / middle, 0.6f, 0.8f);
        Assert.InRange(head / middle, 0.7f, 0.85f);
    }

    [Fact]
    public void A_near_building_wall_has_vertices_every_metre_or_two_and_a_mottle_of_value_across_them()
    {
        var walls = Models.Building(new Vector3(8f, 3.2f, 6f)).Walls;
        for (int t = 0; t < walls.Indices.Length; t += 3)
            for (int k = 0; k < 3; k++)
            {
                var a = walls.Positions[walls.Indices[t + k]];
                // The modulo closes the triangle: for k = 2 the edge runs from corner 2 back to
                // corner 0.
                var b = walls.Positions[walls.Indices[t + (k + 1) % 3]];
                Assert.True(Vector3.Distance(a, b) <= Models.WallMottleStep + 1e-3f, $"an edge of {Vector3.Distance(a, b):0.00} m");
            }
        // Along the middle of the front face, clear of the foot's and the head's shade, the value still varies.
        var front = Enumerable.Range(0, walls.VertexCount)
            .Where(i => walls.Normals[i].Z < -0.9f && walls.Positions[i].Z < -2.99f && walls.Positions[i].Y is > 0.7f and < 2.6f)
            .Select(i => Value(walls.Colors![i])).ToList();
        Assert.True(front.Count >= 6, $"{front.Count} vertices on the front's middle band");
        Assert.InRange(front.Max() / front.Min(), 1.06f, 1.2f);
    }
}
