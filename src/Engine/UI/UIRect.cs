using System.Numerics;

namespace DuskRaid.Engine.UI;

/// <summary>
/// Where an interface element sits inside its parent's rectangle. Anchors are fractions of the parent
/// (0,0 the top-left corner, 1,1 the bottom-right); offsets are in reference pixels of the canvas and move the
/// element's corners away from the anchor points. Equal anchors make a fixed-size element pinned to one point
/// of the parent; anchors 0 and 1 make it stretch with the parent.
/// The interface system lays every element out once a frame and keeps the result here (window pixels).
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin { get; set; } = Vector2.Zero;
    public Vector2 AnchorMax { get; set; } = Vector2.One;
    public Vector2 OffsetMin { get; set; }
    public Vector2 OffsetMax { get; set; }

    /// <summary>The point of the element, as a fraction of its own size, that <see cref="Position"/> places and
    /// that stays put when <see cref="Size"/> changes.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    // ---- placement helpers ---------------------------------------------------------------------

    /// <summary>A fixed-size element: its pivot (default: the anchor itself, so an element anchored top-right
    /// is placed by its own top-right corner) sits at <paramref name="position"/> reference pixels from the
    /// anchor point of the parent.</summary>
    public UIRect Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        OffsetMin = position - Pivot * size;
        OffsetMax = OffsetMin + size;
        return this;
    }

    /// <summary>Fills the parent, less margins in reference pixels.</summary>
    public UIRect Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(left, top);
        OffsetMax = new Vector2(-right, -bottom);
        return this;
    }

    /// <summary>Anchors and corner offsets at once.</summary>
    public UIRect SetAnchors(Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        OffsetMin = offsetMin;
        OffsetMax = offsetMax;
        return this;
    }

    /// <summary>Size beyond the span of the anchors, in reference pixels: the whole size when the anchors
    /// coincide. Setting it keeps the pivot point where it is.</summary>
    public Vector2 Size
    {
        get => OffsetMax - OffsetMin;
        set
        {
            Vector2 p = Position;
            OffsetMin = p - Pivot * value;
            OffsetMax = OffsetMin + value;
        }
    }

    /// <summary>Where the pivot point is, relative to the anchors, in reference pixels. Setting it moves the
    /// element without changing its size.</summary>
    public Vector2 Position
    {
        get => OffsetMin + Pivot * (OffsetMax - OffsetMin);
        set
        {
            Vector2 d = value - Position;
            OffsetMin += d;
            OffsetMax += d;
        }
    }

    // ---- the last layout ----------------------------------------------------------------------

    /// <summary>Rectangle in window pixels, from the last layout.</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>What of the window the element may draw into (scroll views clip their content).</summary>
    public Rect ClipRect { get; internal set; }

    /// <summary>Opacity after every enclosing group's alpha.</summary>
    public float EffectiveAlpha { get; internal set; }

    /// <summary>No enclosing group turned input off.</summary>
    public bool EffectiveInteractable { get; internal set; }

    /// <summary>The pointer stops on this element (it has a widget that catches it and no group lets it through).</summary>
    public bool CatchesPointer { get; internal set; }

    /// <summary>Window pixels per reference pixel of the canvas the element is on.</summary>
    public float Scale { get; internal set; } = 1f;

    /// <summary>Position in the last layout's drawing order; -1 when it was not laid out (inactive, hidden,
    /// outside any canvas).</summary>
    public int DrawIndex { get; internal set; } = -1;

    /// <summary>Laid out and drawn in the last layout.</summary>
    public bool IsShown => DrawIndex >= 0;

    /// <summary>The enclosing element of the last layout.</summary>
    public UIRect? LayoutParent { get; internal set; }

    public Canvas? Canvas { get; internal set; }

    /// <summary>The laid-out size in reference pixels.</summary>
    public Vector2 ReferenceSize => Scale > 0f ? ScreenRect.Size / Scale : ScreenRect.Size;

    // Widgets on the same object, found at layout time.
    [NotCopied] internal Image? Image;
    [NotCopied] internal Label? Label;
    [NotCopied] internal Button? Button;
    [NotCopied] internal ScrollView? ScrollView;
    [NotCopied] internal PointerDown? PointerDown;

    /// <summary>This element's rectangle inside the parent's rectangle at the given canvas scale.</summary>
    public Rect Compute(Rect parent, float scale)
    {
        Vector2 size = parent.Size;
        Vector2 min = parent.Min + AnchorMin * size + OffsetMin * scale;
        Vector2 max = parent.Min + AnchorMax * size + OffsetMax * scale;
        return Rect.FromMinMax(min, max);
    }
}

/// <summary>Base of the interface widgets: each sits on an object with a <see cref="UIRect"/> and adds one
/// (filling its parent) when it has none.</summary>
public abstract class UIWidget : Component
{
    /// <summary>The element's rectangle; added on first use when the object has none.</summary>
    public UIRect Layout => GetComponent<UIRect>() ?? SceneObject.AddComponent<UIRect>();

    protected override void OnCreated()
    {
        if (GetComponent<UIRect>() == null) SceneObject.AddComponent<UIRect>();
    }
}
