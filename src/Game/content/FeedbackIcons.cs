using DuskRaid.Engine;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Player;

namespace DuskRaid.Game.Content;

/// <summary>
/// The pictures of the fight's feedback on the HUD, drawn once per process: the hit marker's two diagonal strokes
/// (white, tinted by the kind of hit) and the damage arcs, one per step round the crosshair, each a curve of the
/// ring at <see cref="ArcRadius"/> in the HUD palette's hurt colour with a point facing outward, toward where the
/// shot came from. The HUD cannot turn a picture, so each direction has its own, in each palette.
/// </summary>
public static class FeedbackIcons
{
    /// <summary>Directions the damage arc is drawn in, evenly round the circle, the first straight up.</summary>
    public const int ArcSteps = 32;

    /// <summary>Side of an arc picture, and the radius of its ring round the crosshair, in reference pixels.</summary>
    public const int ArcSize = 96;
    public const float ArcRadius = 118f;

    /// <summary>How far beyond the ring an arc picture's centre stands, along its direction.</summary>
    public const float ArcCentreOut = 4f;

    /// <summary>Half the angle an arc covers, degrees.</summary>
    public const float ArcHalfSpan = 22f;

    public const int TickSize = 32;

    private static readonly Lazy<Texture> _falling = new(() => MakeTick("hud-hit-falling", falling: true));
    private static readonly Lazy<Texture> _rising = new(() => MakeTick("hud-hit-rising", falling: false));
    private static readonly Lazy<Texture[]>[] _arcs = Array.ConvertAll(HudPalette.All, p => new Lazy<Texture[]>(() => MakeArcs(p)));

    /// <summary>A stroke from top left to bottom right ("\").</summary>
    public static Texture TickFalling => _falling.Value;

    /// <summary>A stroke from bottom left to top right ("/").</summary>
    public static Texture TickRising => _rising.Value;

    /// <summary>The arc of direction step <paramref name="step"/> (any integer, folded onto the circle) in <paramref name="palette"/>.</summary>
    public static Texture Arc(int step, HudPalette palette) => _arcs[palette.Index].Value[(step % ArcSteps + ArcSteps) % ArcSteps];

    /// <summary>The step nearest a direction given in degrees clockwise from straight ahead (up on the screen).</summary>
    public static int StepOf(float degrees)
    {
        int s = (int)MathF.Round(degrees / (360f / ArcSteps)) % ArcSteps;
        return s < 0 ? s + ArcSteps : s;
    }

    /// <summary>Degrees of a step, clockwise from up.</summary>
    public static float DegreesOf(int step) => step * (360f / ArcSteps);

    private static Texture MakeTick(string name, bool falling)
    {
        const int n = TickSize;
        var tex = new Texture(name, n, n) { Filter = TextureFilter.Bilinear, Repeat = false };
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            float px = x + 0.5f, py = y + 0.5f;
            if (!falling) py = n - py;
            // distance from the diagonal, and how far along it (the stroke stops short of the corners)
            float across = MathF.Abs(px - py) * 0.7071f;
            float along = (px + py) * 0.7071f;
            float ends = MathF.Min(along - 3f, n * 1.4142f - 3f - along);
            float core = MathX.Clamp01(2.6f - across) * MathX.Clamp01(ends);
            float edge = MathX.Clamp01(4.2f - across) * MathX.Clamp01(ends + 1.5f);
            // white core, a dark rim, so the marker reads on the moonlit sky as on a lamp
            float a = MathF.Max(core, edge * 0.55f);
            float v = a > 0f ? core / a : 0f;
            tex.SetPixel(x, y, new Color(v, v, v, a));
        }
        return tex;
    }

    private static Texture[] MakeArcs(HudPalette palette)
    {
        var arcs = new Texture[ArcSteps];
        for (int i = 0; i < ArcSteps; i++) arcs[i] = MakeArc(i, palette);
        return arcs;
    }

    private static Texture MakeArc(int step, HudPalette palette)
    {
        const int n = ArcSize;
        string name = "hud-damage-arc" + (palette.Index == 0 ? "" : "-p" + palette.Index + "-") + step;
        var tex = new Texture(name, n, n) { Filter = TextureFilter.Bilinear, Repeat = false };
        float theta = DegreesOf(step) * MathX.Deg2Rad;
        float dx = MathF.Sin(theta), dy = -MathF.Cos(theta);
        float centre = ArcRadius + ArcCentreOut;
        float span = ArcHalfSpan * MathX.Deg2Rad;
        Color hot = palette.Hurt, rimColor = palette.HurtRim, pale = palette.HurtCore;
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            // the pixel relative to the crosshair, in its polar frame turned to this step
            float qx = centre * dx + (x + 0.5f - n * 0.5f), qy = centre * dy + (y + 0.5f - n * 0.5f);
            float dist = MathF.Sqrt(qx * qx + qy * qy);
            float angle = MathF.Atan2(qx, -qy) - theta;
            if (angle > MathF.PI) angle -= MathF.Tau;
            if (angle < -MathF.PI) angle += MathF.Tau;
            float radial = dist - ArcRadius, along = angle * dist;
            float taper = MathX.Clamp01(1f - MathF.Abs(angle) / span);
            float band = MathX.Clamp01(5f - MathF.Abs(radial)) * taper;
            float rim = MathX.Clamp01(7f - MathF.Abs(radial)) * taper;
            // the point: a small triangle outward from the middle of the arc
            float tip = radial > 3f && radial < 17f ? MathX.Clamp01(10f * (17f - radial) / 14f - MathF.Abs(along) + 0.5f) : 0f;
            float body = MathF.Max(band, tip);
            float a = MathX.Clamp01(MathF.Max(body, rim * 0.6f));
            // a pale core down the middle of the band and a dark rim round it: it reads on the sky, the ground and
            // the gun alike, in colour and in grey
            float core = MathX.Clamp01(1.6f - MathF.Abs(radial)) * taper;
            var c = Color.Lerp(Color.Lerp(rimColor, hot, body), pale, core * 0.8f);
            tex.SetPixel(x, y, a > 0f ? c.WithAlpha(a) : Color.Clear);
        }
        return tex;
    }
}
