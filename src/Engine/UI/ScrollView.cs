using System.Numerics;

namespace DuskRaid.Engine.UI;

/// <summary>
/// A window onto a larger content element that the player drags or turns the wheel to move. The scroll
/// view's own rectangle is the viewport; <see cref="Content"/> (default: its first child element) keeps its
/// size from its own layout and is moved along the scrolling axes. The normalised position runs from 0 to 1:
/// horizontally 0 shows the left end, vertically 0 shows the bottom and 1 the top.
/// </summary>
public sealed class ScrollView : UIWidget
{
    private Vector2 _normalized = new(0f, 1f);

    public UIRect? Content { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;

    /// <summary>Hides whatever of the content lies outside the viewport.</summary>
    public bool Clip { get; set; } = true;

    /// <summary>Reference pixels moved by one wheel notch.</summary>
    public float WheelStep { get; set; } = 60f;

    public bool Interactable { get; set; } = true;

    public Vector2 NormalizedPosition
    {
        get => _normalized;
        set => _normalized = new Vector2(Clamp01(value.X), Clamp01(value.Y));
    }

    public float NormalizedX
    {
        get => _normalized.X;
        set => _normalized.X = Clamp01(value);
    }

    public float NormalizedY
    {
        get => _normalized.Y;
        set => _normalized.Y = Clamp01(value);
    }

    /// <summary>How far the content can move, in reference pixels (content size less viewport size, never
    /// negative), from the last layout.</summary>
    public Vector2 ScrollRange { get; private set; }

    /// <summary>How far the content is moved from its start (left end, top end), in reference pixels.</summary>
    public Vector2 ContentOffset => new(
        Horizontal ? _normalized.X * ScrollRange.X : 0f,
        Vertical ? (1f - _normalized.Y) * ScrollRange.Y : 0f);

    [NotCopied] internal UIRect? ResolvedContent;

    /// <summary>Moves the content rectangle (laid out inside the viewport) to the scroll position.</summary>
    internal Rect PlaceContent(Rect content, Rect viewport, float scale)
    {
        float s = scale > 0f ? scale : 1f;
        ScrollRange = new Vector2(
            MathF.Max(0f, (content.Width - viewport.Width) / s),
            MathF.Max(0f, (content.Height - viewport.Height) / s));
        Vector2 off = ContentOffset * s;
        float x = Horizontal ? viewport.X - off.X : content.X;
        float y = Vertical ? viewport.Y - off.Y : content.Y;
        return new Rect(x, y, content.Width, content.Height);
    }

    /// <summary>Moves the content with the pointer by a distance in reference pixels (right and down positive).</summary>
    public void DragBy(Vector2 referencePixels)
    {
        if (Horizontal && ScrollRange.X > 0f) NormalizedX -= referencePixels.X / ScrollRange.X;
        if (Vertical && ScrollRange.Y > 0f) NormalizedY += referencePixels.Y / ScrollRange.Y;
    }

    /// <summary>Wheel notches (positive away from the player) scroll towards the top, or the left.</summary>
    public void ScrollByWheel(float notches)
    {
        if (Vertical) DragBy(new Vector2(0f, notches * WheelStep));
        else if (Horizontal) DragBy(new Vector2(notches * WheelStep, 0f));
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
