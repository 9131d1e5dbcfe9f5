using System.Runtime.CompilerServices;

namespace DuskRaid.Engine.Rendering;

/// <summary>Result of a cellular (Worley) noise lookup.</summary>
/// <param name="F1">Distance to the nearest feature point, in cells.</param>
/// <param name="F2">Distance to the second nearest feature point, in cells.</param>
/// <param name="CellId">A hash of the nearest cell, the same wherever that cell is seen (also across a tiling seam).</param>
public readonly record struct CellSample(float F1, float F2, uint CellId)
{
    /// <summary>The nearest cell's id as a value from 0 to 1.</summary>
    public float CellValue => (CellId >> 8) * (1f / 16777216f);
}

/// <summary>
/// Deterministic procedural helpers for textures: integer hashing, value noise, fractal sums and cellular noise,
/// all a pure function of their coordinates and seed (the same seed gives the same image on every machine and
/// run), plus filling a <see cref="Texture"/> from a per-pixel function. Noise that takes a period repeats
/// every <c>period</c> lattice cells, which makes tileable textures: sample at <c>pixel * period / size</c>.
/// </summary>
public static class TextureGen
{
    /// <summary>A well-mixed 32-bit hash of two integers and a seed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint Hash(int x, int y, uint seed)
    {
        unchecked
        {
            uint h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ seed * 0xCB1AB31Fu;
            h ^= h >> 16;
            h *= 0x7FEB352Du;
            h ^= h >> 15;
            h *= 0x846CA68Bu;
            h ^= h >> 16;
            return h;
        }
    }

    /// <summary>A hash of two integers and a seed as a value from 0 (inclusive) to 1 (exclusive).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Hash01(int x, int y, uint seed) => (Hash(x, y, seed) >> 8) * (1f / 16777216f);

    /// <summary>Smooth value noise from 0 to 1; with <paramref name="period"/> &gt; 0 it repeats every period cells.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float ValueNoise(float x, float y, uint seed, int period = 0)
    {
        int x0 = Floor(x), y0 = Floor(y);
        float tx = Fade(x - x0), ty = Fade(y - y0);
        int x1, y1;
        if (period > 0)
        {
            x0 = Wrap(x0, period);
            y0 = Wrap(y0, period);
            x1 = x0 + 1 == period ? 0 : x0 + 1;
            y1 = y0 + 1 == period ? 0 : y0 + 1;
        }
        else
        {
            x1 = x0 + 1;
            y1 = y0 + 1;
        }
        float a = Hash01(x0, y0, seed), b = Hash01(x1, y0, seed);
        float c = Hash01(x0, y1, seed), d = Hash01(x1, y1, seed);
        float top = a + (b - a) * tx, bottom = c + (d - c) * tx;
        return top + (bottom - top) * ty;
    }

    /// <summary>
    /// Fractal sum of value noise from 0 to 1: each octave doubles the frequency and multiplies the weight by
    /// <paramref name="gain"/>. With <paramref name="period"/> &gt; 0 the sum tiles with that base period.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Fbm(float x, float y, uint seed, int octaves = 4, int period = 0, float gain = 0.5f)
    {
        float sum = 0f, amp = 1f, norm = 0f, f = 1f;
        int p = period;
        for (int o = 0; o < octaves; o++)
        {
            sum += amp * ValueNoise(x * f, y * f, seed + (uint)o * 0x9E3779B9u, p);
            norm += amp;
            amp *= gain;
            f *= 2f;
            p *= 2;
        }
        return norm > 0f ? sum / norm : 0f;
    }

    /// <summary>Ridged fractal noise from 0 to 1 (sharp crests where plain noise crosses its middle).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Ridged(float x, float y, uint seed, int octaves = 4, int period = 0, float gain = 0.5f)
    {
        float sum = 0f, amp = 1f, norm = 0f, f = 1f;
        int p = period;
        for (int o = 0; o < octaves; o++)
        {
            float n = 1f - MathF.Abs(ValueNoise(x * f, y * f, seed + (uint)o * 0x9E3779B9u, p) * 2f - 1f);
            sum += amp * n * n;
            norm += amp;
            amp *= gain;
            f *= 2f;
            p *= 2;
        }
        return norm > 0f ? sum / norm : 0f;
    }

    /// <summary>Cellular noise: one jittered feature point per cell; distances are in cells.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static CellSample Cellular(float x, float y, uint seed, int period = 0, float jitter = 1f)
    {
        int cx = Floor(x), cy = Floor(y);
        float f1 = float.MaxValue, f2 = float.MaxValue;
        int bx = 0, by = 0;
        for (int oy = -1; oy <= 1; oy++)
        {
            for (int ox = -1; ox <= 1; ox++)
            {
                int gx = cx + ox, gy = cy + oy;
                int hx = period > 0 ? Wrap(gx, period) : gx;
                int hy = period > 0 ? Wrap(gy, period) : gy;
                uint h = Hash(hx, hy, seed);
                float px = gx + 0.5f + ((h & 0xFFFF) / 65535f - 0.5f) * jitter;
                float py = gy + 0.5f + ((h >> 16) / 65535f - 0.5f) * jitter;
                float dx = px - x, dy = py - y;
                float d = dx * dx + dy * dy;
                if (d < f1)
                {
                    f2 = f1;
                    f1 = d;
                    bx = hx;
                    by = hy;
                }
                else if (d < f2)
                {
                    f2 = d;
                }
            }
        }
        return new CellSample(MathF.Sqrt(f1), MathF.Sqrt(f2), Hash(bx, by, seed ^ 0x5BD1E995u));
    }

    /// <summary>Hermite step from 0 at <paramref name="edge0"/> to 1 at <paramref name="edge1"/>.</summary>
    public static float Smoothstep(float edge0, float edge1, float x)
    {
        if (edge0 == edge1) return x < edge0 ? 0f : 1f;
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Positive remainder: Wrap(-1, 4) = 3.</summary>
    public static int Wrap(int v, int period)
    {
        int r = v % period;
        return r < 0 ? r + period : r;
    }

    /// <summary>Positive remainder for floats, in [0, period).</summary>
    public static float Wrap(float v, float period)
    {
        float r = v % period;
        return r < 0 ? r + period : r;
    }

    /// <summary>
    /// Writes every pixel of <paramref name="texture"/> from <paramref name="pixel"/>(x, y); row 0 is the top.
    /// With <paramref name="parallel"/> rows are shared among worker threads, so <paramref name="pixel"/> must be a
    /// pure function of its coordinates (all the noise here is); the result is the same either way.
    /// </summary>
    public static void Fill(Texture texture, Func<int, int, Color> pixel, bool parallel = true)
    {
        int h = texture.Height;
        if (parallel && h >= 32 && texture.Width * h >= 16384)
        {
            const int band = 8;
            Parallel.For(0, (h + band - 1) / band, b => FillRows(texture, pixel, b * band, Math.Min(h, b * band + band)));
        }
        else
        {
            FillRows(texture, pixel, 0, h);
        }
        texture.MarkChanged();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void FillRows(Texture texture, Func<int, int, Color> pixel, int y0, int y1)
    {
        var px = texture.Pixels;
        int w = texture.Width;
        for (int y = y0; y < y1; y++)
        {
            int i = y * w * 4;
            for (int x = 0; x < w; x++, i += 4)
            {
                var c = pixel(x, y);
                px[i] = ToByte(c.R);
                px[i + 1] = ToByte(c.G);
                px[i + 2] = ToByte(c.B);
                px[i + 3] = ToByte(c.A);
            }
        }
    }

    /// <summary>Makes a texture and fills it from <paramref name="pixel"/>(x, y) (see <see cref="Fill"/>).</summary>
    public static Texture Create(string name, int width, int height, Func<int, int, Color> pixel,
        bool repeat = true, TextureFilter filter = TextureFilter.Trilinear, bool parallel = true)
    {
        var t = new Texture(name, width, height) { Repeat = repeat, Filter = filter };
        Fill(t, pixel, parallel);
        return t;
    }

    /// <summary>A texture of one colour.</summary>
    public static Texture Solid(string name, int width, int height, Color color)
    {
        var t = new Texture(name, width, height) { Filter = TextureFilter.Point };
        byte r = ToByte(color.R), g = ToByte(color.G), b = ToByte(color.B), a = ToByte(color.A);
        var px = t.Pixels;
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = r;
            px[i + 1] = g;
            px[i + 2] = b;
            px[i + 3] = a;
        }
        return t;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Floor(float v)
    {
        int i = (int)v;
        return v < i ? i - 1 : i;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private static byte ToByte(float v)
    {
        if (!(v > 0f)) return 0; // also NaN
        if (v >= 1f) return 255;
        return (byte)(v * 255f + 0.5f);
    }
}
