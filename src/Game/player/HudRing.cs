using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Content;

namespace DuskRaid.Game.Player;

/// <summary>
/// The ring of direction pictures round the crosshair that the damage arcs and the grenade badges stand on: where a
/// picture of a direction step sits, and which step an idle picture warms next.
/// </summary>
internal sealed class HudRing
{
    private int _warmed;
    private HudPalette? _warmedPalette;

    /// <summary>Puts <paramref name="img"/> on the ring of <paramref name="radius"/> at direction <paramref name="step"/> (up is ahead).</summary>
    public static void Place(Image img, int step, float radius, float size)
    {
        float a = FeedbackIcons.DegreesOf(step) * MathX.Deg2Rad;
        img.Layout.Place(new Vector2(0.5f, 0.5f), new Vector2(MathF.Sin(a) * radius, -MathF.Cos(a) * radius),
            new Vector2(size, size), new Vector2(0.5f, 0.5f));
    }

    /// <summary>
    /// The interface uploads a picture the first time it draws it: an idle picture draws every direction once, fully
    /// clear, over the first frames, so the fight's first use makes nothing new; a change of palette warms its set
    /// again. False once the palette's set is warm.
    /// </summary>
    public bool NextToWarm(HudPalette palette, out int step)
    {
        if (palette != _warmedPalette)
        {
            _warmedPalette = palette;
            _warmed = 0;
        }
        step = _warmed;
        if (_warmed >= FeedbackIcons.ArcSteps) return false;
        _warmed++;
        return true;
    }
}
