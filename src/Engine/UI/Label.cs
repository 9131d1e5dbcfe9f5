using System.Numerics;
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Engine.UI;

public enum TextAlign
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

/// <summary>
/// Text drawn inside the element's rectangle. <see cref="FontSize"/> is in reference pixels, so text grows
/// with the window; the backend draws it with a font rasterised at the size on screen.
/// </summary>
public sealed class Label : UIWidget
{
    // room for a few lines from the start, so a label first laid out in play makes nothing
    [NotCopied] private readonly List<TextLine> _lines = new(4);
    [NotCopied] private string? _laidText;
    [NotCopied] private float _laidSize, _laidWidth, _laidHeight, _laidPixelSize;
    [NotCopied] private bool _laidWrap, _laidBold, _laidShrink;
    [NotCopied] private ITextMeasurer? _laidMeasurer;

    public string Text { get; set; } = "";

    /// <summary>Height of the text in reference pixels.</summary>
    public float FontSize { get; set; } = UiTheme.BodySize;

    public Color Color { get; set; } = UiTheme.Text;
    public TextAlign Alignment { get; set; } = TextAlign.Center;
    public bool Bold { get; set; }

    /// <summary>Breaks lines at spaces to fit the width; otherwise only line feeds start new lines.</summary>
    public bool Wrap { get; set; }

    /// <summary>Draws a soft dark copy behind the text, for text over the 3D view.</summary>
    public bool Shadow { get; set; }

    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.7f);

    /// <summary>Shadow displacement in reference pixels (right and down).</summary>
    public Vector2 ShadowOffset { get; set; } = new(2f, 2f);

    /// <summary>Line pitch as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>Makes the text smaller when it does not fit the rectangle (never larger than <see cref="FontSize"/>).</summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>The lines of the last <see cref="Arrange"/>.</summary>
    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>The pixel size the last <see cref="Arrange"/> chose.</summary>
    public float ArrangedPixelSize => _laidPixelSize;

    /// <summary>
    /// Lays the text out for drawing at a canvas scale inside a width and height in window pixels and returns the
    /// font size in whole window pixels. The result is kept until the text or the sizes change, so drawing the
    /// same label every frame measures nothing.
    /// </summary>
    public float Arrange(ITextMeasurer measurer, float scale, float width, float height)
    {
        string text = Text ?? "";
        float size = MathF.Max(1f, MathF.Round(FontSize * scale));
        if (string.Equals(text, _laidText, StringComparison.Ordinal) && size == _laidSize && width == _laidWidth && height == _laidHeight &&
            Wrap == _laidWrap && Bold == _laidBold && ShrinkToFit == _laidShrink && ReferenceEquals(measurer, _laidMeasurer))
            return _laidPixelSize;
        _laidText = text;
        _laidSize = size;
        _laidWidth = width;
        _laidHeight = height;
        _laidWrap = Wrap;
        _laidBold = Bold;
        _laidShrink = ShrinkToFit;
        _laidMeasurer = measurer;

        float px = size;
        BreakInto(text, px, width, measurer);
        if (ShrinkToFit)
        {
            // A few passes: shrink by the overflow ratio until it fits, never below 8 pixels.
            for (int pass = 0; pass < 6; pass++)
            {
                float widest = 0f;
                for (int i = 0; i < _lines.Count; i++) widest = MathF.Max(widest, _lines[i].Width);
                float tall = _lines.Count * px * LineSpacing;
                float k = 1f;
                if (!Wrap && widest > width && widest > 0f) k = MathF.Min(k, width / widest);
                if (height > 0f && tall > height) k = MathF.Min(k, height / tall);
                if (k >= 0.999f || px <= 8f) break;
                float next = MathF.Max(8f, MathF.Floor(px * k));
                if (next >= px) next = px - 1f;
                px = next;
                BreakInto(text, px, width, measurer);
            }
        }
        _laidPixelSize = px;
        return px;
    }

    private void BreakInto(string text, float px, float width, ITextMeasurer measurer)
    {
        _lines.Clear();
        TextLayout.BreakLines(text, width, px, Bold, Wrap, measurer, _lines);
    }
}
