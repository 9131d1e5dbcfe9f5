using DuskRaid.Engine.Rendering;

namespace DuskRaid.Game.Content;

/// <summary>
/// The mission panels' icons, drawn by code in white with soft edges so an image's colour tints them: a heart for a
/// death by wounds, a ration tin for a death by hunger, and a target reticle for the kill counter.
/// </summary>
public static class MissionIcons
{
    private const int S = 64;

    private static readonly Lazy<Texture> _heart = new(() => Make("IconHeart", HeartShape));
    private static readonly Lazy<Texture> _ration = new(() => Make("IconRation", RationShape));
    private static readonly Lazy<Texture> _target = new(() => Make("IconTarget", TargetShape));

    public static Texture Heart => _heart.Value;
    public static Texture Ration => _ration.Value;
    public static Texture Target => _target.Value;

    /// <summary>Coverage of the heart at a point of the unit square (y down): inside the classic heart curve.</summary>
    private static float HeartShape(float x, float y)
    {
        float u = (x - 0.5f) * 2.6f, v = (0.53f - y) * 2.6f;
        float a = u * u + v * v - 1f;
        float f = a * a * a - u * u * v * v * v;
        return Soft(-f, 0.03f);
    }

    /// <summary>A rounded tin with a rim at its top and a band round its middle.</summary>
    private static float RationShape(float x, float y)
    {
        float body = Soft(-RoundBox(x - 0.5f, y - 0.56f, 0.3f, 0.3f, 0.08f), 0.015f);
        float rim = Soft(-RoundBox(x - 0.5f, y - 0.22f, 0.34f, 0.06f, 0.04f), 0.015f);
        float band = Soft(0.03f - MathF.Abs(y - 0.56f), 0.01f) * body;
        return MathF.Max(rim, body * (1f - 0.6f * band));
    }

    /// <summary>A ring with four ticks and a dot.</summary>
    private static float TargetShape(float x, float y)
    {
        float dx = x - 0.5f, dy = y - 0.5f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        float ring = Soft(0.045f - MathF.Abs(r - 0.3f), 0.012f);
        float dot = Soft(0.07f - r, 0.012f);
        float ticks = MathF.Max(Soft(0.03f - MathF.Abs(dx), 0.01f) * Soft(MathF.Abs(dy) - 0.2f, 0.01f) * Soft(0.46f - MathF.Abs(dy), 0.01f),
            Soft(0.03f - MathF.Abs(dy), 0.01f) * Soft(MathF.Abs(dx) - 0.2f, 0.01f) * Soft(0.46f - MathF.Abs(dx), 0.01f));
        return MathF.Max(ring, MathF.Max(dot, ticks));
    }

    private static float RoundBox(float dx, float dy, float hx, float hy, float radius)
    {
        float qx = MathF.Abs(dx) - hx + radius, qy = MathF.Abs(dy) - hy + radius;
        float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    }

    /// <summary>0 below 0, 1 above <paramref name="width"/>, smooth between.</summary>
    private static float Soft(float d, float width)
    {
        float t = Math.Clamp(d / width, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static Texture Make(string name, Func<float, float, float> coverage)
    {
        var pixels = new byte[S * S * 4];
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                float a = coverage((x + 0.5f) / S, (y + 0.5f) / S);
                int i = (y * S + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(Math.Clamp(a, 0f, 1f) * 255f);
            }
        return new Texture(name, S, S, pixels) { Repeat = false, Filter = TextureFilter.Bilinear };
    }
}
