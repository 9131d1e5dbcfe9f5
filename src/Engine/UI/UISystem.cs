using System.Numerics;
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Engine.UI;

/// <summary>
/// Lays out every canvas once a frame and turns the pointer into interface events: hover, press, click
/// (press and release on the same button), pointer-down and release, dragging and wheel scrolling of scroll
/// views. The element drawn last under the pointer gets it first; the event then goes to the nearest button,
/// pointer-down element or scroll view at or above that element. It runs at the start of the frame, before any
/// component step, and reads the pointer from <see cref="PointerSource"/> (by default <see cref="Pointer"/>,
/// which the window backend, a script or a test writes).
/// </summary>
public sealed class UISystem : WorldSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<UIRect> _nodes = new();
    private readonly List<Label> _labelScratch = new();
    private readonly PointerState _pointer = new();
    private IPointerSource? _source;
    private int _registrations;

    private bool _wasDown;
    private Vector2 _lastPos, _pressPos;
    private Button? _pressButton, _hoverButton;
    private PointerDown? _pressPointerDown;
    private ScrollView? _pressScroll;
    private bool _dragging;

    /// <summary>After the input layer (which may write the pointer in its own frame-start step).</summary>
    public override int Order => 100;

    /// <summary>The pointer this system owns; write it each frame when no other source is set.</summary>
    public PointerState Pointer => _pointer;

    /// <summary>Where the pointer is read from; setting null goes back to <see cref="Pointer"/>.</summary>
    public IPointerSource PointerSource
    {
        get => _source ?? _pointer;
        set => _source = value;
    }

    /// <summary>False while the pointer drives something else (a captured mouse looking around): nothing is
    /// hovered or pressed, and a held press is released.</summary>
    public bool PointerEnabled { get; set; } = true;

    /// <summary>Measures label text; the window backend puts its own here, headless runs keep the estimate.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = EstimatedTextMeasurer.Instance;

    /// <summary>Reference pixels the pointer must travel, pressed, before a scroll view takes it as a drag
    /// (which cancels the click of a button under it).</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Every laid-out element in drawing order: canvases by sort order, parents before children,
    /// earlier siblings before later ones.</summary>
    public IReadOnlyList<UIRect> Nodes => _nodes;

    /// <summary>Live canvases in drawing order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PressedThisFrame { get; private set; }
    public bool ReleasedThisFrame { get; private set; }

    /// <summary>The top-most element under the pointer that stops it, this frame.</summary>
    public UIRect? Hovered { get; private set; }

    /// <summary>The pointer is over an element that stops it (the game should not treat the click as its own).</summary>
    public bool IsPointerOverUI => Hovered != null;

    public Button? HoveredButton => _hoverButton;
    public Button? PressedButton => _pressButton;
    public bool IsDragging => _dragging;

    /// <summary>Raised after every click's own actions; the game plays the button's click sound here.</summary>
    public event Action<Button>? ButtonClicked;

    internal void RaiseClicked(Button b) => ButtonClicked?.Invoke(b);

    // ---- canvases ----------------------------------------------------------------------------------

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.Registration = ++_registrations;
        _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    private void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list is nearly always sorted already.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.Registration < b.Registration);

    // ---- layout -------------------------------------------------------------------------------------

    public Rect WindowRect => new(0f, 0f, World.Screen.Width, World.Screen.Height);

    /// <summary>Lays out every canvas for the current window size. Runs at the start of each frame; the
    /// renderer runs it again before drawing so that changes made during the frame show at once.</summary>
    public void UpdateLayout()
    {
        for (int i = 0; i < _nodes.Count; i++)
        {
            _nodes[i].DrawIndex = -1;
            _nodes[i].CatchesPointer = false;
        }
        _nodes.Clear();
        SortCanvases();
        Rect window = WindowRect;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled || IsNested(canvas)) continue;
            float scale = canvas.ComputeScale(World.Screen.Width, World.Screen.Height);
            canvas.Scale = scale;
            LayoutObject(canvas.SceneObject, window, window, 1f, true, true, null, canvas, scale, true);
        }
    }

    private static bool IsNested(Canvas c)
    {
        for (var t = c.Transform.Parent; t != null; t = t.Parent)
        {
            var other = t.SceneObject.GetComponent<Canvas>();
            if (other != null && other.Enabled) return true;
        }
        return false;
    }

    private void LayoutObject(SceneObject o, Rect parentRect, Rect clip, float alpha, bool interactable, bool blocks,
        UIRect? parentNode, Canvas canvas, float scale, bool isRoot)
    {
        if (!o.ActiveInHierarchy || o.IsDestroying) return;
        UIRect? r = null;
        Group? g = null;
        Image? img = null;
        Label? label = null;
        Button? button = null;
        ScrollView? scroll = null;
        PointerDown? pd = null;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.State == ComponentState.Destroyed || !c.Enabled) continue;
            switch (c)
            {
                case UIRect x: r ??= x; break;
                case Image x: img ??= x; break;
                case Label x: label ??= x; break;
                case Button x: button ??= x; break;
                case ScrollView x: scroll ??= x; break;
                case PointerDown x: pd ??= x; break;
                case Group x: g ??= x; break;
            }
        }
        if (g != null)
        {
            alpha *= g.Alpha;
            interactable &= g.Interactable;
            blocks &= g.BlocksPointer;
        }
        if (alpha <= 0.001f) return;

        Rect rect = parentRect;
        Rect childClip = clip;
        UIRect? node = parentNode;
        if (r != null)
        {
            rect = isRoot ? parentRect : r.Compute(parentRect, scale);
            if (parentNode?.ScrollView is { } owner && ReferenceEquals(owner.ResolvedContent, r))
                rect = owner.PlaceContent(rect, parentNode.ScreenRect, scale);
            r.ScreenRect = rect;
            r.ClipRect = clip;
            r.EffectiveAlpha = alpha;
            r.EffectiveInteractable = interactable;
            r.Scale = scale;
            r.Canvas = canvas;
            r.LayoutParent = parentNode;
            r.Image = img;
            r.Label = label;
            r.Button = button;
            r.ScrollView = scroll;
            r.PointerDown = pd;
            r.CatchesPointer = blocks && ((img != null && img.CatchesPointer) || button != null || pd != null || scroll != null);
            r.DrawIndex = _nodes.Count;
            _nodes.Add(r);
            node = r;
            if (scroll != null)
            {
                scroll.ResolvedContent = scroll.Content ?? FirstChildRect(o);
                if (scroll.Clip) childClip = clip.Intersect(rect);
            }
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            LayoutObject(children[i].SceneObject, rect, childClip, alpha, interactable, blocks, node, canvas, scale, false);
    }

    private static UIRect? FirstChildRect(SceneObject o)
    {
        var ch = o.Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var r = ch[i].SceneObject.GetComponent<UIRect>();
            if (r != null) return r;
        }
        return null;
    }

    // ---- hit testing --------------------------------------------------------------------------------

    /// <summary>The top-most laid-out element at a window position that stops the pointer, or null.</summary>
    public UIRect? HitTest(Vector2 p)
    {
        for (int i = _nodes.Count - 1; i >= 0; i--)
        {
            var n = _nodes[i];
            if (n.CatchesPointer && n.ClipRect.Contains(p) && n.ScreenRect.Contains(p)) return n;
        }
        return null;
    }

    /// <summary>The button a hit on this element goes to: the nearest one at or above it, if it takes input.</summary>
    public static Button? ButtonOf(UIRect? n)
    {
        for (; n != null; n = n.LayoutParent)
            if (n.Button != null)
                return n.Button.Interactable && n.EffectiveInteractable ? n.Button : null;
        return null;
    }

    public static PointerDown? PointerDownOf(UIRect? n)
    {
        for (; n != null; n = n.LayoutParent)
            if (n.PointerDown != null)
                return n.EffectiveInteractable ? n.PointerDown : null;
        return null;
    }

    public static ScrollView? ScrollViewOf(UIRect? n)
    {
        for (; n != null; n = n.LayoutParent)
            if (n.ScrollView != null)
                return n.ScrollView.Interactable && n.EffectiveInteractable ? n.ScrollView : null;
        return null;
    }

    // ---- the pointer ---------------------------------------------------------------------------------

    protected internal override void OnFrameStart()
    {
        UpdateLayout();
        var src = PointerSource;
        Vector2 pos = src.Position;
        bool down = PointerEnabled && src.PrimaryDown;
        float wheel = PointerEnabled ? src.WheelDelta : 0f;
        if (ReferenceEquals(src, _pointer)) _pointer.WheelDelta = 0f;
        ProcessPointer(pos, down, wheel);
    }

    private void ProcessPointer(Vector2 pos, bool down, float wheel)
    {
        bool pressed = down && !_wasDown;
        bool released = !down && _wasDown;
        PointerPosition = pos;
        PointerHeld = down;
        PressedThisFrame = pressed;
        ReleasedThisFrame = released;

        var hit = PointerEnabled ? HitTest(pos) : null;
        Hovered = hit;
        var hoverButton = ButtonOf(hit);
        var hoverScroll = ScrollViewOf(hit);
        PointerDown? downEvent = null, upEvent = null;
        Button? clicked = null;

        if (pressed)
        {
            _pressButton = hoverButton;
            _pressPointerDown = PointerDownOf(hit);
            _pressScroll = hoverScroll;
            _pressPos = pos;
            _dragging = false;
            downEvent = _pressPointerDown;
        }
        else if (down && _pressScroll != null)
        {
            if (!_pressScroll.IsAlive || !_pressScroll.Layout.IsShown)
            {
                _pressScroll = null;
                _dragging = false;
            }
            else
            {
                float scale = MathF.Max(0.01f, _pressScroll.Layout.Scale);
                if (!_dragging && Vector2.Distance(pos, _pressPos) > DragThreshold * scale)
                {
                    _dragging = true;
                    _pressButton = null;
                    _pressScroll.DragBy((pos - _pressPos) / scale);
                }
                else if (_dragging) _pressScroll.DragBy((pos - _lastPos) / scale);
            }
        }

        if (released)
        {
            if (_pressButton != null && ReferenceEquals(_pressButton, hoverButton) && _pressButton.IsAlive) clicked = _pressButton;
            upEvent = _pressPointerDown;
            _pressButton = null;
            _pressPointerDown = null;
            _pressScroll = null;
            _dragging = false;
        }

        if (wheel != 0f && hoverScroll != null) hoverScroll.ScrollByWheel(wheel);

        if (_hoverButton != null && !ReferenceEquals(_hoverButton, hoverButton))
        {
            _hoverButton.IsHovered = false;
            _hoverButton.IsPressed = false;
        }
        _hoverButton = hoverButton;
        if (hoverButton != null)
        {
            hoverButton.IsHovered = _pressButton == null || ReferenceEquals(_pressButton, hoverButton);
            hoverButton.IsPressed = down && ReferenceEquals(_pressButton, hoverButton);
        }
        UpdateTints(World.Clock.UnscaledDeltaTime);

        _lastPos = pos;
        _wasDown = down;
        downEvent?.RaisePressed();
        upEvent?.RaiseReleased();
        clicked?.Click();
    }

    private void UpdateTints(float dt)
    {
        for (int i = 0; i < _nodes.Count; i++)
        {
            var n = _nodes[i];
            var b = n.Button;
            if (b == null) continue;
            Color target = b.StateTint(n.EffectiveInteractable);
            float step = b.TintFadeSeconds > 0f ? dt / b.TintFadeSeconds : 1f;
            var c = b.CurrentTint;
            b.CurrentTint = new Color(Toward(c.R, target.R, step), Toward(c.G, target.G, step),
                Toward(c.B, target.B, step), Toward(c.A, target.A, step));
        }
    }

    private static float Toward(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;

    // ---- queries for scripts and reports -----------------------------------------------------------

    /// <summary>
    /// The button (or pointer-down element) whose object name, or the text of a label on it or under it, equals
    /// <paramref name="text"/> (ignoring case and surrounding spaces), that is shown, visible and takes input.
    /// Among several, the top-most one that the pointer would actually reach at its centre wins.
    /// </summary>
    public UIRect? FindPressable(string text)
    {
        UpdateLayout();
        string wanted = (text ?? "").Trim();
        if (wanted.Length == 0) return null;
        UIRect? first = null;
        for (int i = _nodes.Count - 1; i >= 0; i--)
        {
            var n = _nodes[i];
            if (!IsPressable(n) || !Matches(n, wanted)) continue;
            Vector2 c = VisibleCenter(n);
            var hit = HitTest(c);
            if ((n.Button != null && ReferenceEquals(ButtonOf(hit), n.Button)) ||
                (n.Button == null && ReferenceEquals(PointerDownOf(hit), n.PointerDown)))
                return n;
            first ??= n;
        }
        return first;
    }

    /// <summary>The centre (window pixels) of the visible part of the button <see cref="FindPressable"/> finds.</summary>
    public Vector2? FindButtonByLabelOrName(string text)
    {
        var n = FindPressable(text);
        return n == null ? null : VisibleCenter(n);
    }

    /// <summary>The button <see cref="FindPressable"/> finds, when it is a button.</summary>
    public Button? FindButton(string text) => FindPressable(text)?.Button;

    private bool IsPressable(UIRect n)
    {
        if (!n.CatchesPointer || !n.EffectiveInteractable || n.EffectiveAlpha <= 0.001f) return false;
        if (VisibleArea(n).IsEmpty) return false;
        if (n.Button != null) return n.Button.Interactable;
        return n.PointerDown != null;
    }

    private bool Matches(UIRect n, string wanted)
    {
        if (string.Equals(n.SceneObject.Name.Trim(), wanted, StringComparison.OrdinalIgnoreCase)) return true;
        _labelScratch.Clear();
        n.SceneObject.GetComponentsInChildren(_labelScratch);
        bool found = false;
        for (int i = 0; i < _labelScratch.Count && !found; i++)
        {
            var l = _labelScratch[i];
            found = l.Enabled && l.Text != null && l.Layout.IsShown &&
                    string.Equals(l.Text.Trim(), wanted, StringComparison.OrdinalIgnoreCase);
        }
        _labelScratch.Clear();
        return found;
    }

    private Rect VisibleArea(UIRect n) => n.ScreenRect.Intersect(n.ClipRect).Intersect(WindowRect);

    private Vector2 VisibleCenter(UIRect n)
    {
        var v = VisibleArea(n);
        return v.IsEmpty ? n.ScreenRect.Center : v.Center;
    }

    /// <summary>Appends the text of every label that is drawn and visible now, in drawing order.</summary>
    public void CollectVisibleLabels(List<string> into)
    {
        UpdateLayout();
        for (int i = 0; i < _nodes.Count; i++)
        {
            var n = _nodes[i];
            var l = n.Label;
            if (l == null || string.IsNullOrWhiteSpace(l.Text)) continue;
            if (n.EffectiveAlpha * l.Color.A <= 0.01f || VisibleArea(n).IsEmpty) continue;
            into.Add(l.Text);
        }
    }
}
