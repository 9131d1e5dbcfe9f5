/*
 * Tests the generated textures by reading their pixels. Theories over names check size, caching
 * and tiling, and separate tests cover the skies, overlays, gun skins and repeatable generation.
 * Tiling rests on Seam, which compares the colour step across the wrap with the steps inside the
 * image. One test feeds Seam noise that does not repeat, to show that the limit used elsewhere
 * really rejects a bad tile.
 */
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Content;

namespace DuskRaid.Game.Tests.Content;

public class TexturesTests
{
    public static TheoryData<string> Names()
    {
        var d = new TheoryData<string>();
        foreach (var e in Textures.All) d.Add(e.Name);
        return d;
    }

    private static Texture Get(string name) => Textures.All.First(e => e.Name == name).Get();

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_texture_builds_with_a_sane_size_and_is_cached(string name)
    {
        var t = Get(name);
        Assert.Equal(name, t.Name);
        Assert.InRange(t.Width, 4, 256);
        Assert.InRange(t.Height, 4, 256);
        // A power of two has a single bit set, so clearing the lowest set bit leaves 0: 64 & 63 =
        // 0, but 96 & 95 = 64.
        Assert.True((t.Width & (t.Width - 1)) == 0 && (t.Height & (t.Height - 1)) == 0, "power-of-two sizes mip cleanly");
        Assert.Same(t, Get(name));
    }

    [Theory]
    [InlineData("Concrete")] [InlineData("Wood")] [InlineData("Metal")] [InlineData("RustyMetal")] [InlineData("Sand")]
    [InlineData("Ground")] [InlineData("Brick")] [InlineData("Grass")] [InlineData("RoofTiles")] [InlineData("CamoWoodland")]
    [InlineData("CamoDesert")] [InlineData("CamoUrban")] [InlineData("CamoNight")] [InlineData("CamoArctic")]
    [InlineData("CamoTiger")] [InlineData("Gunmetal")] [InlineData("Gold")]
    public void Surface_textures_have_detail_and_no_seam_when_tiled(string name)
    {
        var t = Get(name);
        Assert.True(t.Repeat);
        var x = Seam(t, alongX: true);
        var y = Seam(t, alongX: false);
        // 0.004 is about one step of an 8-bit channel, so neighbouring columns must differ by more
        // than that on average.
        Assert.True(x.Mean > 0.004f, $"{name} is nearly flat");
        // Across the wrap the image may change as much as it does at its sharpest inner edge (a mortar line,
        // a panel seam) but no more: noise that does not repeat leaves a step far above every inner one.
        Assert.True(x.Wrap <= x.Max * 1.1f, $"{name}: seam across x ({x.Wrap:F4}, sharpest inner edge {x.Max:F4})");
        Assert.True(y.Wrap <= y.Max * 1.1f, $"{name}: seam across y ({y.Wrap:F4}, sharpest inner edge {y.Max:F4})");
    }

    [Fact]
    public void Seam_check_catches_noise_that_does_not_repeat()
    {
        // The same noise without a period: the check above must reject it.
        var t = TextureGen.Create("untiled", 128, 128, (x, y) =>
        {
            // The noise runs from 0 to 127 / 32 = 3.97 across the width with nothing tying the two
            // ends together, so the last column does not lead back into the first.
            float v = TextureGen.Fbm(x / 32f, y / 32f, 3, 4);
            return new Color(v, v, v);
        });
        var s = Seam(t, alongX: true);
        // The exact opposite of the condition the tiling tests assert, with the same factor of
        // 1.1. Change them together.
        Assert.True(s.Wrap > s.Max * 1.1f, $"wrap {s.Wrap:F4} against sharpest inner {s.Max:F4}");
    }

    [Theory]
    [InlineData("SkyNight")]
    [InlineData("SkyDusk")]
    public void Sky_strips_wrap_sideways_and_darken_toward_the_zenith(string name)
    {
        var t = Get(name);
        var s = Seam(t, alongX: true);
        Assert.True(s.Wrap <= s.Max * 1.1f, $"{name}: seam {s.Wrap:F4} against sharpest inner {s.Max:F4}");
        // Row 0 is the top of the sky. Row 2 is close to the zenith, and the other row sits just
        // above three quarters of the way down, near the horizon.
        Assert.True(RowLuma(t, 2) < RowLuma(t, t.Height * 3 / 4 - 4), "the zenith is darker than the horizon");
    }

    [Fact]
    public void Overlays_fade_out_where_they_should()
    {
        var glow = Textures.Glow;
        Assert.False(glow.Repeat);
        Assert.True(glow.GetPixel(glow.Width / 2, glow.Height / 2).A > 0.95f);
        Assert.Equal(0f, glow.GetPixel(0, 0).A);
        // The middle of an edge is nearer the centre than a corner is, so it only has to be zero
        // to two decimals, while the corner must be exactly zero.
        Assert.Equal(0f, glow.GetPixel(glow.Width / 2, 0).A, 2);

        var v = Textures.Vignette;
        Assert.True(v.GetPixel(v.Width / 2, v.Height / 2).A < 0.02f, "the middle of the view stays clear");
        Assert.True(v.GetPixel(1, 1).A > 0.7f, "the corners are strongly tinted");
        var corner = v.GetPixel(1, 1);
        // Comparing red with the other channels tests the hue without fixing an exact shade.
        Assert.True(corner.R > corner.G * 3 && corner.R > corner.B * 3, "the overlay is red");

        Assert.All(new[] { Textures.White.GetPixel(1, 2), Textures.Fade.GetPixel(3, 0) }, c => Assert.Equal(1f, c.A));
        Assert.Equal(Color.White, Textures.White.GetPixel(3, 3));
        Assert.Equal(Color.Black, Textures.Fade.GetPixel(0, 0));
    }

    [Fact]
    public void Gun_skins_are_eight_different_textures()
    {
        var skins = Enumerable.Range(0, 8).Select(Textures.GunSkin).ToList();
        Assert.Equal(8, skins.Distinct().Count());
        Assert.Same(Textures.Gunmetal, Textures.GunSkin(0));
        // With eight skins the index wraps: 11 - 8 = 3.
        Assert.Same(Textures.GunSkin(3), Textures.GunSkin(11));
    }

    [Fact]
    public void Generation_is_deterministic()
    {
        // The names differ but the other arguments match, so this also shows that the name has no
        // influence on the pixels.
        Assert.Equal(Textures.MakeCamo("a", 7, Color.White, Color.Black, Color.Red, Color.Blue).Pixels,
            Textures.MakeCamo("b", 7, Color.White, Color.Black, Color.Red, Color.Blue).Pixels);
        Assert.Equal(Textures.Concrete.Pixels, Textures.MakeConcrete().Pixels);
    }

    /// <summary>Mean colour step between neighbouring lines: across the wrap, the largest inside, and the average inside.</summary>
    private static (float Wrap, float Max, float Mean) Seam(Texture t, bool alongX)
    {
        // A line is a column when checking along x and a row when checking along y. The length is
        // the number of pixels in one such line.
        int lines = alongX ? t.Width : t.Height, length = alongX ? t.Height : t.Width;
        float Step(int a, int b)
        {
            float sum = 0;
            for (int k = 0; k < length; k++)
                sum += alongX ? Diff(t, a, k, b, k) : Diff(t, k, a, k, b);
            return sum / length;
        }
        float max = 0, mean = 0;
        for (int i = 1; i < lines; i++)
        {
            float s = Step(i - 1, i);
            max = MathF.Max(max, s);
            mean += s;
        }
        // The wrap step is kept out of both the maximum and the mean, or a bad seam would raise
        // the limit it is judged by. With 128 columns, Wrap compares column 127 with column 0, and
        // Mean averages the 127 inner steps.
        return (Step(lines - 1, 0), max, mean / (lines - 1));
    }

    private static float Diff(Texture t, int x0, int y0, int x1, int y1)
    {
        var a = t.GetPixel(x0, y0);
        var b = t.GetPixel(x1, y1);
        // Averages the three colour channels and ignores alpha: black against white gives 1.
        return (MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B)) / 3f;
    }

    private static float RowLuma(Texture t, int y)
    {
        float sum = 0;
        for (int x = 0; x < t.Width; x++)
        {
            var c = t.GetPixel(x, y);
            // The weights add up to 1, so a white row gives 1. Green counts most and blue least,
            // as they do for the eye.
            sum += 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        }
        return sum / t.Width;
    }
}
