/*
 * Checks the procedural noise functions of TextureGen and the way colours become texture bytes.
 * The noise tests sample fixed grids of points, so results repeat exactly, and look at
 * determinism, range and tiling. The last test creates a tiny texture and reads its RGBA bytes
 * directly.
 */
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Engine.Tests.Content;

public class TextureGenTests
{
    [Fact]
    public void Noise_is_a_pure_function_of_coordinates_and_seed()
    {
        int differ = 0;
        for (int i = 0; i < 200; i++)
        {
            // Both coordinates run from negative to positive, so the rounding of cells on either
            // side of zero is covered.
            float x = i * 0.37f - 20f, y = i * 0.91f - 50f;
            Assert.Equal(TextureGen.Fbm(x, y, 42), TextureGen.Fbm(x, y, 42));
            Assert.Equal(TextureGen.Cellular(x, y, 42), TextureGen.Cellular(x, y, 42));
            if (TextureGen.ValueNoise(x, y, 42) != TextureGen.ValueNoise(x, y, 43)) differ++;
        }
        Assert.True(differ > 190, $"seeds 42 and 43 gave the same noise at {200 - differ} of 200 points");
    }

    [Fact]
    public void Noise_values_stay_in_range_and_spread_out()
    {
        float min = 1, max = 0, sum = 0;
        for (int i = 0; i < 4000; i++)
        {
            // Walks a grid 63 points wide: i = 64 is column 1 of row 1, giving (0.53, 0.47).
            float x = (i % 63) * 0.53f, y = (i / 63) * 0.47f;
            foreach (var v in new[] { TextureGen.ValueNoise(x, y, 1), TextureGen.Fbm(x, y, 2, 5), TextureGen.Ridged(x, y, 3) })
            {
                Assert.InRange(v, 0f, 1f);
                min = MathF.Min(min, v); max = MathF.Max(max, v); sum += v;
            }
            var c = TextureGen.Cellular(x, y, 4);
            Assert.True(c.F1 <= c.F2);
            Assert.InRange(c.F1, 0f, 1.5f);
        }
        Assert.True(min < 0.15f && max > 0.85f, $"noise only covers {min}..{max}");
        // 4000 points times three noise functions give 12000 values.
        Assert.InRange(sum / 12000, 0.3f, 0.7f);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(7)]
    public void Noise_with_a_period_tiles(int period)
    {
        for (int i = 0; i < 50; i++)
        {
            float x = i * 0.173f, y = i * 0.311f;
            // Shifts one axis up and the other down, so wrapping must also hold for negative
            // coordinates.
            Assert.Equal(TextureGen.ValueNoise(x, y, 9, period), TextureGen.ValueNoise(x + period, y - period, 9, period), 4);
            Assert.Equal(TextureGen.Fbm(x, y, 9, 4, period), TextureGen.Fbm(x - period, y + 2 * period, 9, 4, period), 4);
            var a = TextureGen.Cellular(x, y, 9, period);
            var b = TextureGen.Cellular(x + period, y, 9, period);
            // The cell must match as well as the distance, or anything chosen by CellId would
            // break at the seam.
            Assert.Equal(a.CellId, b.CellId);
            Assert.Equal(a.F1, b.F1, 4);
        }
    }

    [Fact]
    public void Fill_writes_rows_top_first_and_marks_the_texture_changed()
    {
        var t = TextureGen.Create("grad", 8, 4, (x, y) => new Color(x / 7f, y / 3f, 0f, 0.5f));
        Assert.Equal(1, t.Version);
        // An alpha of 0.5 becomes 127.5, which rounds up to 128.
        Assert.Equal(new byte[] { 0, 0, 0, 128 }, t.Pixels[..4]);
        // Row 3, column 7 is pixel 31 at 4 bytes each, so it starts at byte 124. There x / 7 and y
        // / 3 both reach 1.
        int last = (3 * 8 + 7) * 4;
        Assert.Equal(new byte[] { 255, 255, 0, 128 }, t.Pixels[last..(last + 4)]);
        // Out-of-range and NaN channels clamp instead of wrapping around.
        TextureGen.Fill(t, (_, _) => new Color(2f, -1f, float.NaN, 1f));
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, t.Pixels[..4]);
    }
}
