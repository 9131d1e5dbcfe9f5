namespace DuskRaid.Engine.UI;

/// <summary>How a canvas turns reference pixels into window pixels.</summary>
public enum CanvasScaling
{
    /// <summary>The smaller of width ÷ reference width and height ÷ reference height: the reference frame
    /// always fits; anchors still stretch to the whole window.</summary>
    Fit,
    MatchHeight,
    MatchWidth,
    /// <summary><see cref="Canvas.FixedScale"/> window pixels per reference pixel.</summary>
    Fixed,
}

/// <summary>
/// The root of an interface: it covers the whole window and lays its descendants out in reference pixels
/// (1280 × 720 by default) scaled to the window. Canvases draw in ascending <see cref="SortOrder"/>; a higher
/// one is drawn over a lower one and gets the pointer first. A canvas under another canvas is just part of it.
/// </summary>
public sealed class Canvas : UIWidget
{
    public float ReferenceWidth { get; set; } = 1280f;
    public float ReferenceHeight { get; set; } = 720f;
    public CanvasScaling Scaling { get; set; } = CanvasScaling.Fit;
    public float FixedScale { get; set; } = 1f;
    public int SortOrder { get; set; }

    /// <summary>Window pixels per reference pixel in the last layout.</summary>
    public float Scale { get; internal set; } = 1f;

    [NotCopied] internal int Registration;

    public float ComputeScale(int windowWidth, int windowHeight)
    {
        float sx = windowWidth / MathF.Max(1f, ReferenceWidth);
        float sy = windowHeight / MathF.Max(1f, ReferenceHeight);
        float s = Scaling switch
        {
            CanvasScaling.MatchHeight => sy,
            CanvasScaling.MatchWidth => sx,
            CanvasScaling.Fixed => FixedScale,
            _ => MathF.Min(sx, sy),
        };
        return s > 0f ? s : 1f;
    }

    protected override void OnEnabled() => World.GetSystem<UISystem>().Register(this);

    protected override void OnDisabled() => World.FindSystem<UISystem>()?.Unregister(this);
}

/// <summary>
/// Settings for an object and everything under it: <see cref="Alpha"/> multiplies the opacity (at 0 nothing
/// under it is drawn or hit); <see cref="Interactable"/> false leaves buttons visible but dead (they still stop
/// the pointer); <see cref="BlocksPointer"/> false lets the pointer pass through to what lies beneath.
/// </summary>
public sealed class Group : UIWidget
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksPointer { get; set; } = true;
}
