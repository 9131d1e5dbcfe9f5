using DuskRaid.Engine;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.UI;

namespace DuskRaid.Game.Player;

/// <summary>
/// The level's subtitle line: what the player hears said (the soldiers' call-outs) written low in the middle of the
/// screen for <see cref="holdTime"/> seconds, then faded out over <see cref="fadeTime"/>. A newer line replaces the
/// one shown. <see cref="show"/> turns the subtitles off.
/// </summary>
public sealed class HudSubtitles : Component
{
    public Label? line;
    public float holdTime = 2f, fadeTime = 0.5f;
    public bool show = true;

    [NotCopied] private double _shownAt = double.NegativeInfinity;
    [NotCopied] private Color _color;
    [NotCopied] private bool _colorKept;

    /// <summary>The line on screen now ("" when none).</summary>
    public string Shown => line != null ? line.Text : "";

    public void Show(string text)
    {
        if (!show || line == null) return;
        if (!_colorKept)
        {
            _color = line.Color;
            _colorKept = true;
        }
        line.Text = text;
        line.Color = _color with { A = 1f };
        _shownAt = Clock.Time;
    }

    protected override void OnFrame()
    {
        var l = line;
        if (l == null || l.Text.Length == 0) return;
        float age = (float)(Clock.Time - _shownAt);
        if (age >= holdTime + fadeTime || !show)
        {
            l.Text = "";
            return;
        }
        float a = age <= holdTime ? 1f : 1f - (age - holdTime) / MathF.Max(fadeTime, 1e-3f);
        l.Color = _color with { A = a };
    }
}
