using System.Numerics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Content;

namespace DuskRaid.Game.Tests.Content;

public class MeshBakeCornersTests
{
    /// <summary>Two white walls 2 m square meeting along the Y axis, their faces toward <paramref name="a"/> and <paramref name="b"/>.</summary>
    private static Mesh TwoWalls(Vector3 a, Vector3 b)
    {
        var builder = new MeshBuilder { UnitsPerTile = 0f };
        void Wall(Vector3 along, Vector3 facing)
        {
            Vector3 p0 = Vector3.Zero, p1 = along * 2f, p2 = along * 2f + Vector3.UnitY * 2f, p3 = Vector3.UnitY * 2f;
            if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), facing) >= 0f) builder.AddQuad(p0, p1, p2, p3);
            else builder.AddQuad(p3, p2, p1, p0);
        }
        Wall(Vector3.UnitX, a);
        Wall(Vector3.UnitZ, b);
        return builder.Build("Walls");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Walls_darken_where_they_meet_in_an_inside_corner_and_not_round_an_outside_one(bool inside)
    {
        // Inside: the walls face each other's side (a room's corner); outside: they face away (a building's corner).
        var walls = inside ? TwoWalls(Vector3.UnitZ, Vector3.UnitX) : TwoWalls(-Vector3.UnitZ, -Vector3.UnitX);
        var baked = MeshBake.Corners(walls, reach: 0.5f, drop: 0.25f);
        for (int i = 0; i < baked.VertexCount; i++)
        {
            var p = baked.Positions[i];
            float value = (baked.Colors![i].R + baked.Colors[i].G + baked.Colors[i].B) / 3f;
            bool atCorner = MathF.Abs(p.X) < 1e-3f && MathF.Abs(p.Z) < 1e-3f;
            Assert.Equal(inside && atCorner ? 0.75f : 1f, value, 3);
        }
    }
}
