using DuskRaid.Engine;
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Game.Content;

/// <summary>
/// The HUD's small icons, drawn once per process: a heart for health and a ration tin for hunger. Flat shapes
/// with a soft edge, a light rim at the top left and a dark outline, so they read on the dark panel.
/// </summary>
public static class HudIcons
{
    public const int Size = 64;

    public static readonly Color HeartColor = Color.FromHex(0xE5484D);
    public static readonly Color RationColor = Color.FromHex(0xF2A93B);

    private static readonly Lazy<Texture> _heart = new(MakeHeart);
    private static readonly Lazy<Texture> _ration = new(MakeRation);

    public static Texture Heart => _heart.Value;
    public static Texture Ration => _ration.Value;

    /// <summary>
    /// Paints a shape given by its signed distance (negative inside, in pixels): the body in
    /// <paramref name="body"/>, lit toward the top left, a dark outline, smooth edges.
    /// </summary>
    private static Texture Paint(string name, Func<float, float, float> distance, Color body, Func<float, float, Color?>? detail = null)
    {
        const int n = Size;
        var tex = new Texture(name, n, n) { Filter = TextureFilter.Bilinear, Repeat = false };
        var outline = new Color(0.05f, 0.04f, 0.04f);
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            float px = x + 0.5f, py = y + 0.5f;
            float d = distance(px, py);
            float alpha = MathX.Clamp01(0.5f - (d - 0f));
            if (alpha <= 0f)
            {
                tex.SetPixel(x, y, Color.Clear);
                continue;
            }
            float light = 1f + 0.22f * ((n * 0.5f - px) + (n * 0.5f - py)) / n;
            Color c = detail?.Invoke(px, py) ?? body;
            c = c * light;
            // A dark line just inside the edge.
            float edge = MathX.Clamp01(1f - MathF.Abs(d + 2.2f) / 1.6f);
            c = Color.Lerp(c, outline, edge * 0.85f);
            tex.SetPixel(x, y, c.WithAlpha(alpha));
        }
        return tex;
    }

    private static Texture MakeHeart()
    {
        // Two circles over a rotated square: the classic heart, distance measured against the union.
        const float s = Size;
        return Paint("hud-heart", (x, y) =>
        {
            float cx = s * 0.5f;
            float r = s * 0.215f;
            float dl = Dist(x, y, cx - r * 0.95f, s * 0.38f) - r;
            float dr = Dist(x, y, cx + r * 0.95f, s * 0.38f) - r;
            // The lower point: a diamond (rotated square) centred below the circles.
            float ux = MathF.Abs(x - cx), uy = y - s * 0.47f;
            float dPoint = (ux + MathF.Max(uy, -ux) * 0.95f) * 0.7071f - s * 0.29f * 0.7071f;
            if (uy < -s * 0.1f) dPoint = float.MaxValue;
            return MathF.Min(MathF.Min(dl, dr), dPoint);
        }, HeartColor, (x, y) =>
        {
            // A soft highlight on the left lobe.
            float h = Dist(x, y, s * 0.33f, s * 0.32f);
            return h < s * 0.08f ? Color.Lerp(HeartColor, Color.White, 0.45f * (1f - h / (s * 0.08f))) : null;
        });
    }

    private static Texture MakeRation()
    {
        // A ration tin seen from the front: a rounded body, a darker lid band at the top and a pale label band.
        const float s = Size;
        float left = s * 0.2f, right = s * 0.8f, top = s * 0.14f, bottom = s * 0.88f, round = s * 0.08f;
        var lid = Color.FromHex(0xB9771F);
        var label = Color.FromHex(0xF3E3C2);
        return Paint("hud-ration", (x, y) => RoundedBox(x, y, left, top, right, bottom, round), RationColor, (x, y) =>
        {
            if (y < top + s * 0.14f) return lid;
            if (y > s * 0.42f && y < s * 0.66f)
            {
                // A small cross of lines on the label: a stencilled mark.
                bool mark = MathF.Abs(x - s * 0.5f) < s * 0.03f || MathF.Abs(y - s * 0.54f) < s * 0.03f;
                return mark && MathF.Abs(x - s * 0.5f) < s * 0.12f ? lid : label;
            }
            if (MathF.Abs(y - (bottom - s * 0.1f)) < s * 0.015f) return lid;
            return null;
        });
    }

    private static float Dist(float x, float y, float cx, float cy)
    {
        float dx = x - cx, dy = y - cy;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    private static float RoundedBox(float x, float y, float left, float top, float right, float bottom, float r)
    {
        float cx = (left + right) * 0.5f, cy = (top + bottom) * 0.5f;
        float hx = (right - left) * 0.5f - r, hy = (bottom - top) * 0.5f - r;
        float qx = MathF.Abs(x - cx) - hx, qy = MathF.Abs(y - cy) - hy;
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }
}
