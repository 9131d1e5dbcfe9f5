using DuskRaid.Engine.Rendering;

namespace DuskRaid.Engine.UI;

public enum FillMethod
{
    /// <summary>Fills from the left edge (from the right with <see cref="Image.FillFromEnd"/>).</summary>
    Horizontal,
    /// <summary>Fills from the bottom edge (from the top with <see cref="Image.FillFromEnd"/>).</summary>
    Vertical,
    /// <summary>Sweeps clockwise from the top (counter-clockwise with <see cref="Image.FillFromEnd"/>).</summary>
    Radial,
}

/// <summary>
/// A coloured rectangle, a picture, or the live picture of a render texture (the minimap), optionally with
/// rounded corners, a nine-slice border and a partial fill (bars, timers).
/// </summary>
public sealed class Image : UIWidget
{
    private float _fill = 1f;

    /// <summary>The picture; none draws a plain rectangle of <see cref="Color"/>.</summary>
    public Texture? Sprite { get; set; }

    /// <summary>A camera's off-screen picture to show; drawn in place of <see cref="Sprite"/>.</summary>
    public RenderTexture? RenderTexture { get; set; }

    /// <summary>Tint of the picture, or the colour of the rectangle.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>How much of the image is shown, from 0 to 1.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public bool FillFromEnd { get; set; }

    /// <summary>Keeps the picture's proportions, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Corner radius in reference pixels, for plain (untextured) panels, bars and buttons.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Outline drawn along the edge (reference pixels wide); 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = UiTheme.PanelOutline;

    /// <summary>Nine-slice borders in texture pixels (left, top, right, bottom); the corners keep their size and
    /// the edges and middle stretch. All zero draws the picture stretched whole.</summary>
    public SliceBorder Border { get; set; }

    /// <summary>Reference pixels per texture pixel of the nine-slice corners.</summary>
    public float BorderScale { get; set; } = 1f;

    /// <summary>The pointer stops on this image (panels keep clicks from reaching what lies behind them).</summary>
    public bool CatchesPointer { get; set; } = true;
}

/// <summary>Widths of the four nine-slice borders in texture pixels.</summary>
public readonly record struct SliceBorder(float Left, float Top, float Right, float Bottom)
{
    public bool IsZero => Left <= 0f && Top <= 0f && Right <= 0f && Bottom <= 0f;

    public static SliceBorder All(float w) => new(w, w, w, w);
}
