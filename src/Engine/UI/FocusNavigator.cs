using System.Numerics;
using DuskRaid.Engine.Input;
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Engine.UI;

/// <summary>
/// A button that takes the left and right directions itself while it has the focus (a setting's row steps its value)
/// instead of letting the focus move sideways.
/// </summary>
public interface IFocusAdjustable
{
    /// <summary>One step to the right (1) or the left (-1); Enter and the gamepad's A step right.</summary>
    void Adjust(int direction);
}

/// <summary>
/// Keyboard and gamepad focus for a screen: the arrow keys, the D-pad and the left stick move the focus to the nearest
/// button in that direction, Enter or A presses it, and Escape or B presses the screen's back button (the first of
/// <see cref="BackButtons"/> the pointer could reach now, so an open dialog's close button comes before the page's).
/// Only buttons a click could reach count, so a dialog or a loading screen keeps the focus off what lies under it.
/// A visible ring (<see cref="Ring"/>) frames the focused button.
/// </summary>
public sealed class FocusNavigator : Component
{
    /// <summary>How far the stick must lean to move the focus once, and how far back it must come before it moves it again.</summary>
    public const float StickPress = 0.6f, StickRelease = 0.3f;

    /// <summary>Back buttons, most specific first.</summary>
    public List<Button> BackButtons = new();

    /// <summary>Focused when the keys are first used, if it can be reached.</summary>
    public Button? First;

    /// <summary>The frame drawn around the focused button (a child of the canvas, drawn last).</summary>
    public Image? Ring;

    /// <summary>Escape is left to the screen (a level's pause menu answers it itself); B still presses the back buttons.</summary>
    public bool LeavesBackKey;

    /// <summary>When not empty, the focus works only while one of these is shown (a level's panels over play, where
    /// the arrow keys walk and Enter is no menu key); the ring hides meanwhile.</summary>
    public List<SceneObject> ActiveWith = new();

    [NotCopied] private Button? _focus;
    [NotCopied] private InputSystem? _input;
    [NotCopied] private UISystem? _ui;
    [NotCopied] private readonly List<Button> _reachable = new();
    [NotCopied] private bool _stickHeld;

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
        if (!Working)
        {
            _focus = null;
            return;
        }
        if ((!LeavesBackKey && _input.GetKeyDown(Key.Escape)) || _input.GetGamepadButtonDown(GamepadButton.B))
        {
            PressBack();
            return;
        }
        Vector2 dir = Direction(_input);
        if (dir != Vector2.Zero)
        {
            if (dir.Y == 0f && _focus != null && CanReach(_focus) && _focus.SceneObject.GetComponent<IFocusAdjustable>() is { } row)
                row.Adjust(dir.X > 0f ? 1 : -1);
            else
                Move(dir);
            return;
        }
        bool alt = _input.GetKey(Key.LeftAlt) || _input.GetKey(Key.RightAlt); // Alt+Enter is the fullscreen switch
        bool press = (!alt && (_input.GetKeyDown(Key.Enter) || _input.GetKeyDown(Key.KeypadEnter)))
            || _input.GetGamepadButtonDown(GamepadButton.A);
        if (press) Press();
    }

    protected override void OnLateFrame() => PlaceRing();

    private bool Working
    {
        get
        {
            if (ActiveWith.Count == 0) return true;
            foreach (SceneObject o in ActiveWith)
                if (o != null && !o.IsDestroyed && o.ActiveInHierarchy) return true;
            return false;
        }
    }

    /// <summary>Presses the focused button (a row steps its value); with nothing focused yet, focuses the first button.</summary>
    public void Press()
    {
        if (_focus == null || !CanReach(_focus))
        {
            Move(new Vector2(0f, 1f));
            return;
        }
        if (_focus.SceneObject.GetComponent<IFocusAdjustable>() is { } row) row.Adjust(1);
        else _focus.Click();
    }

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

    /// <summary>
    /// Moves the focus toward <paramref name="dir"/> (screen axes, y down): to the nearest reachable button ahead,
    /// straight ahead before off to the side. With no reachable focus yet it goes to <see cref="First"/> (or the first
    /// reachable button) instead. With nothing that way, up and down go to the previous or next button in the screen's order.
    /// </summary>
    public void Move(Vector2 dir)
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
            float score = along + across * 2.5f;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        if (best != null)
        {
            _focus = best;
            return;
        }
        // Nothing lies that way: up and down go on to the previous or next button in the screen's order, so the end of
        // one column leads to the top of the next and rows that take left and right for their values do not trap it.
        if (dir.X != 0f) return;
        int at = _reachable.IndexOf(_focus) + (dir.Y > 0f ? 1 : -1);
        if (at >= 0 && at < _reachable.Count) _focus = _reachable[at];
    }

    /// <summary>Puts the focus on <paramref name="button"/> (a screen that opens a dialog hands it the dialog's first button).</summary>
    public void FocusOn(Button? button) => _focus = button;

    /// <summary>The direction asked for this frame: an arrow key, the D-pad, or the left stick leaning past <see cref="StickPress"/>.</summary>
    private Vector2 Direction(InputSystem input)
    {
        if (input.GetKeyDown(Key.Up) || input.GetGamepadButtonDown(GamepadButton.DpadUp)) return new Vector2(0f, -1f);
        if (input.GetKeyDown(Key.Down) || input.GetGamepadButtonDown(GamepadButton.DpadDown)) return new Vector2(0f, 1f);
        if (input.GetKeyDown(Key.Left) || input.GetGamepadButtonDown(GamepadButton.DpadLeft)) return new Vector2(-1f, 0f);
        if (input.GetKeyDown(Key.Right) || input.GetGamepadButtonDown(GamepadButton.DpadRight)) return new Vector2(1f, 0f);
        var stick = new Vector2(input.GetGamepadAxis(GamepadAxis.LeftX), input.GetGamepadAxis(GamepadAxis.LeftY));
        float lean = MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y));
        if (_stickHeld)
        {
            if (lean < StickRelease) _stickHeld = false;
            return Vector2.Zero;
        }
        if (lean < StickPress) return Vector2.Zero;
        _stickHeld = true;
        return MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f) : new Vector2(0f, MathF.Sign(stick.Y));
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
        // A button a dialog now covers keeps no ring: the next key goes into the dialog.
        bool show = _focus != null && CanReach(_focus);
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
