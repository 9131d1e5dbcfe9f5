using System.Numerics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Content;

namespace DuskRaid.Game.Tests.Content;

/// <summary>
/// The guns read as paint, steel, polymer and wood through what a skin leaves alone (the tint and the vertex
/// colours): worn bright edges on paint and steel, matte polymer, warm wood with dark end grain, cool steel.
/// </summary>
public sealed class GunFinishTests
{
    private static float Value(Color c) => (c.R + c.G + c.B) / 3f;

    /// <summary>Mean vertex colour of a mesh's flat faces (normal along an axis) and of its bevels (any other normal).</summary>
    private static (Color Flat, Color Bevel) Shades(Mesh mesh)
    {
        Assert.NotNull(mesh.Colors);
        Vector4 flat = Vector4.Zero, bevel = Vector4.Zero;
        int nf = 0, nb = 0;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var n = Vector3.Abs(mesh.Normals[i]);
            var c = mesh.Colors![i];
            var v = new Vector4(c.R, c.G, c.B, 1f);
            if (MathF.Max(n.X, MathF.Max(n.Y, n.Z)) > 0.999f) { flat += v; nf++; }
            else { bevel += v; nb++; }
        }
        Assert.True(nf > 0 && nb > 0, "a bevelled box has both flat faces and bevels");
        return (new Color(flat.X / nf, flat.Y / nf, flat.Z / nf), new Color(bevel.X / nb, bevel.Y / nb, bevel.Z / nb));
    }

    private static GunPart Part(GunModel model, string name) => model.Parts.First(p => p.Name == name);

    [Fact]
    public void PaintAndSteelWearBrightOnTheirEdgesWhilePolymerStaysMatte()
    {
        var smg = GunModels.Get(2);
        foreach (var (name, finish) in (ReadOnlySpan<(string, GunFinish)>)[("Receiver", GunFinish.Paint), ("MagWell", GunFinish.Metal)])
        {
            var part = Part(smg, name);
            Assert.Equal(finish, part.Finish);
            var (flat, bevel) = Shades(part.Mesh);
            Assert.True(Value(bevel) > Value(flat) * 1.1f, $"{name}: edges {Value(bevel):0.00} against faces {Value(flat):0.00}");
        }
        var grip = Part(smg, "Grip");
        Assert.Equal(GunFinish.Polymer, grip.Finish);
        var (gripFlat, gripBevel) = Shades(grip.Mesh);
        Assert.True(Value(gripBevel) < Value(gripFlat), "polymer edges do not shine");
    }

    [Fact]
    public void UnderAnySkinSteelIsCoolPolymerDarkAndWoodWarm()
    {
        // the skin multiplies the tint and the vertex colours alike, so the finishes differ in what is left
        var pump = GunModels.Get(5);
        Color Seen(GunPart p)
        {
            Assert.NotNull(p.Mesh.Colors);
            var sum = Vector3.Zero;
            foreach (var c in p.Mesh.Colors!) sum += new Vector3(c.R, c.G, c.B);
            sum /= p.Mesh.Colors!.Length;
            return new Color(sum.X * p.Tint.R, sum.Y * p.Tint.G, sum.Z * p.Tint.B);
        }
        var body = Seen(Part(pump, "Receiver"));
        var steel = Seen(Part(pump, "Barrel"));
        var polymer = Seen(Part(pump, "Grip"));
        var wood = Seen(Part(pump, "Pump"));
        Assert.True(steel.B > steel.R * 1.1f, $"steel {steel}");
        Assert.True(wood.R > wood.B * 1.6f, $"wood {wood}");
        Assert.True(Value(polymer) < Value(body) * 0.5f, $"polymer {Value(polymer):0.00} against the body {Value(body):0.00}");
        // wood shows its end grain darker than its long faces
        var stock = Part(pump, "Pump").Mesh;
        float ends = 0f, sides = 0f;
        for (int i = 0; i < stock.VertexCount; i++)
        {
            var n = stock.Normals[i];
            if (MathF.Abs(n.Z) > 0.95f) ends = MathF.Max(ends, Value(stock.Colors![i]));
            else if (MathF.Abs(n.X) > 0.999f) sides = MathF.Max(sides, Value(stock.Colors![i]));
        }
        Assert.True(ends < sides * 0.8f, $"end grain {ends:0.00} against the sides {sides:0.00}");
    }

    [Fact]
    public void MainRoundPartsHaveBevelledRimsAndPinsStayPlain()
    {
        var smg = GunModels.Get(2);
        static int Rims(Mesh m)
        {
            int n = 0;
            for (int i = 0; i < m.VertexCount; i++)
                if (MathF.Abs(m.Normals[i].Z) is > 0.3f and < 0.95f) n++;
            return n;
        }
        var shroud = Part(smg, "Shroud").Mesh;
        Assert.True(Rims(shroud) >= 2 * 12, "the shroud's rims are square");
        float rim = 0f, side = 0f;
        for (int i = 0; i < shroud.VertexCount; i++)
        {
            float z = MathF.Abs(shroud.Normals[i].Z);
            if (z is > 0.3f and < 0.95f) rim = MathF.Max(rim, Value(shroud.Colors![i]));
            else if (z < 0.05f) side = MathF.Max(side, Value(shroud.Colors![i]));
        }
        Assert.True(rim > side, "the rims are not worn brighter than the side");
        // a bolt knob is too small to bevel: its triangles go to the main parts
        var knob = Part(GunModels.Get(6), "BoltKnob").Mesh;
        Assert.Equal(0, Rims(knob));
    }

    [Fact]
    public void NeighbouringPartsOfOneFinishDifferALittle()
    {
        var smg = GunModels.Get(2);
        var values = smg.Parts.Where(p => p.Finish == GunFinish.Metal && p.Mesh.Colors != null)
            .Select(p => Value(p.Mesh.Colors![0])).Distinct().Count();
        Assert.True(values >= 3, $"only {values} shades among the steel parts");
    }
}
