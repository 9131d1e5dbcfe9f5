using DuskRaid.Engine;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Content;

namespace DuskRaid.Game.Player;

/// <summary>
/// The pictures of the grenade warning: a dark round badge with a rim in the HUD palette's grenade colour (amber, or
/// light blue) and a grenade drawn in it, and a pointed tip on its rim aimed out from the crosshair, one picture for
/// each of <see cref="FeedbackIcons.ArcSteps"/> directions in each palette.
/// </summary>
public static class GrenadeIcons
{
    /// <summary>Side of a picture, in reference pixels.</summary>
    public const int Size = 72;

    private const float Badge = 19f, TipFrom = 17f, TipTo = 33f;

    private static readonly Lazy<Texture[]>[] _icons = Array.ConvertAll(HudPalette.All, p => new Lazy<Texture[]>(() =>
    {
        var icons = new Texture[FeedbackIcons.ArcSteps];
        for (int i = 0; i < icons.Length; i++) icons[i] = Make(i, p);
        return icons;
    }));

    private static readonly Color Dark = new(0.08f, 0.07f, 0.05f), Olive = new(0.78f, 0.84f, 0.6f);

    /// <summary>The picture in <paramref name="palette"/> whose tip points along direction step <paramref name="step"/>
    /// (any integer, folded onto the circle).</summary>
    public static Texture Of(int step, HudPalette palette)
    {
        int n = FeedbackIcons.ArcSteps;
        return _icons[palette.Index].Value[(step % n + n) % n];
    }

    private static Texture Make(int step, HudPalette palette)
    {
        const int n = Size;
        string name = "hud-grenade-warning" + (palette.Index == 0 ? "" : "-p" + palette.Index + "-") + step;
        var tex = new Texture(name, n, n) { Filter = TextureFilter.Bilinear, Repeat = false };
        var rimColor = palette.Grenade;
        float theta = FeedbackIcons.DegreesOf(step) * MathX.Deg2Rad;
        float dx = MathF.Sin(theta), dy = -MathF.Cos(theta);
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            float px = x + 0.5f - n * 0.5f, py = y + 0.5f - n * 0.5f;
            float r = MathF.Sqrt(px * px + py * py);
            // the tip: a triangle along the direction, its base inside the badge's rim
            float along = px * dx + py * dy, across = MathF.Abs(px * dy - py * dx);
            float half = 9f * (TipTo - along) / (TipTo - TipFrom);
            float tip = along > TipFrom - 2f && along < TipTo ? MathX.Clamp01(half - across + 0.5f) : 0f;
            float disc = MathX.Clamp01(Badge - r + 0.5f);
            float rim = MathX.Clamp01(3f - MathF.Abs(r - Badge + 2f));
            // the grenade: an egg-shaped body with a lever and a ring on top
            float bx = px / 7.5f, by = (py - 3f) / 9.5f;
            float body = MathX.Clamp01((1f - MathF.Sqrt(bx * bx + by * by)) * 8f);
            float cap = MathF.Abs(px + 0.5f) < 3.5f && py > -11.5f && py < -6f ? 1f : 0f;
            float lever = px > 1f && px < 4f && py > -10f && py < 0f ? 1f : 0f;
            float ring = MathX.Clamp01(1.3f - MathF.Abs(MathF.Sqrt((px + 4.5f) * (px + 4.5f) + (py + 10f) * (py + 10f)) - 2.4f));
            float mark = MathF.Max(MathF.Max(body, cap), MathF.Max(lever, ring));
            float a = MathF.Max(MathF.Max(disc, tip), rim);
            if (a <= 0f)
            {
                tex.SetPixel(x, y, Color.Clear);
                continue;
            }
            var c = Color.Lerp(Dark, rimColor, MathF.Max(rim, tip));
            c = Color.Lerp(c, Olive, mark * disc);
            tex.SetPixel(x, y, c.WithAlpha(a));
        }
        return tex;
    }
}
