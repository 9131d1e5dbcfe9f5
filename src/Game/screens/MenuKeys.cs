using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Input;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.UI;

namespace DuskRaid.Game.Screens;

/// <summary>
/// Drives a menu screen from the keyboard: the arrow keys move a highlight to the nearest button in that
/// direction, Enter presses it, and Escape presses the screen's back button (the first of
/// <see cref="BackButtons"/> the pointer could reach now, so an open dialog's close button comes before the
/// page's). Only buttons a click could reach count, so a dialog or a loading screen keeps the keys off what
/// lies under it.
/// </summary>
public sealed class MenuKeys : Component
{
    /// <summary>Back buttons, most specific first.</summary>
    public List<Button> BackButtons = new();

    /// <summary>Highlighted when the keys are first used, if it can be reached.</summary>
    public Button? First;

    /// <summary>The frame drawn around the highlighted button (a child of the canvas, drawn last).</summary>
    public Image? Ring;

    [NotCopied] private Button? _focus;
    [NotCopied] private InputSystem? _input;
    [NotCopied] private UISystem? _ui;
    [NotCopied] private readonly List<Button> _reachable = new();

    public Button? Focus => _focus;

    protected override void OnStart()
    {
        _input = World.GetSystem<InputSystem>();
        _ui = World.GetSystem<UISystem>();
        if (Ring != null) Ring.SceneObject.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (_input == null || _ui == null) return;
        if (_input.GetKeyDown(Key.Escape))
        {
            PressBack();
            return;
        }
        Vector2 dir = Vector2.Zero;
        if (_input.GetKeyDown(Key.Up)) dir = new Vector2(0f, -1f);
        else if (_input.GetKeyDown(Key.Down)) dir = new Vector2(0f, 1f);
        else if (_input.GetKeyDown(Key.Left)) dir = new Vector2(-1f, 0f);
        else if (_input.GetKeyDown(Key.Right)) dir = new Vector2(1f, 0f);
        if (dir != Vector2.Zero)
            Move(dir);
        else if ((_input.GetKeyDown(Key.Enter) || _input.GetKeyDown(Key.KeypadEnter)) && _focus != null && CanReach(_focus))
            _focus.Click();
    }

    protected override void OnLateFrame() => PlaceRing();

    /// <summary>Presses the first back button that can be reached; true if one was.</summary>
    public bool PressBack()
    {
        foreach (Button b in BackButtons)
            if (b != null && CanReach(b))
            {
                b.Click();
                return true;
            }
        return false;
    }

    private void Move(Vector2 dir)
    {
        CollectReachable();
        if (_reachable.Count == 0) return;
        if (_focus == null || !_reachable.Contains(_focus))
        {
            _focus = First != null && _reachable.Contains(First) ? First : _reachable[0];
            return;
        }
        Vector2 from = _focus.Layout.ScreenRect.Center;
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (Button b in _reachable)
        {
            if (ReferenceEquals(b, _focus)) continue;
            Vector2 d = b.Layout.ScreenRect.Center - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(dir.X != 0f ? d.Y : d.X);
            // Straight ahead beats off to the side.
            float score = along + across * 2.5f;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        if (best != null) _focus = best;
    }

    private void CollectReachable()
    {
        _reachable.Clear();
        _ui!.UpdateLayout();
        IReadOnlyList<UIRect> nodes = _ui.Nodes;
        for (int i = 0; i < nodes.Count; i++)
            if (nodes[i].SceneObject.GetComponent<Button>() is { } b && CanReach(b))
                _reachable.Add(b);
    }

    private bool CanReach(Button b)
    {
        if (!b.IsAlive || !b.Interactable || _ui == null) return false;
        UIRect r = b.Layout;
        if (!r.IsShown || !r.EffectiveInteractable || r.ScreenRect.IsEmpty) return false;
        Rect visible = r.ScreenRect.Intersect(r.ClipRect);
        if (visible.IsEmpty) return false;
        return ReferenceEquals(UISystem.ButtonOf(_ui.HitTest(visible.Center)), b);
    }

    private void PlaceRing()
    {
        if (Ring == null || !Ring.IsAlive) return;
        bool show = _focus != null && _focus.IsAlive && _focus.Layout.IsShown;
        if (Ring.SceneObject.ActiveSelf != show) Ring.SceneObject.SetActive(show);
        if (!show) return;
        UIRect r = _focus!.Layout;
        float s = r.Scale > 0f ? r.Scale : 1f;
        const float pad = 5f;
        Rect box = r.ScreenRect;
        Ring.Layout.SetAnchors(Vector2.Zero, Vector2.Zero, box.Min / s - new Vector2(pad), box.Max / s + new Vector2(pad));
    }

    /// <summary>A frame for <see cref="Ring"/>: an accent outline that lets clicks through.</summary>
    public static Image MakeRing(Transform canvas)
    {
        var ring = UiFactory.Panel(canvas, "KeyFocus", new Color(0f, 0f, 0f, 0f), UiTheme.CornerRadius + 4f);
        ring.OutlineWidth = 3f;
        ring.OutlineColor = UiTheme.Accent;
        ring.CatchesPointer = false;
        return ring;
    }
}

/// <summary>Hides its object a moment after it was shown (a short message such as "Equipped").</summary>
public sealed class MessageFade : Component
{
    /// <summary>Seconds of real time the message stays.</summary>
    public float Seconds = 1.6f;

    [NotCopied] private double _shownAt;

    protected override void OnEnabled() => _shownAt = Clock.UnscaledTime;

    protected override void OnFrame()
    {
        if (Clock.UnscaledTime - _shownAt >= Seconds) SceneObject.SetActive(false);
    }
}

/// <summary>Shows its lock mark while the button on the same object cannot be pressed.</summary>
public sealed class LockMark : Component
{
    public SceneObject? Mark;

    [NotCopied] private Button? _button;

    protected override void OnLateFrame()
    {
        _button ??= GetComponent<Button>();
        if (_button == null || Mark == null || Mark.IsDestroyed) return;
        if (Mark.ActiveSelf == _button.Interactable) Mark.SetActive(!_button.Interactable);
    }
}

/// <summary>Turns its object slowly about the vertical axis (a model on show).</summary>
public sealed class Turntable : Component
{
    /// <summary>Degrees a second of game time.</summary>
    public float Speed = 30f;

    protected override void OnFrame() => Transform.Rotate(new Vector3(0f, Speed * Clock.DeltaTime, 0f));
}
