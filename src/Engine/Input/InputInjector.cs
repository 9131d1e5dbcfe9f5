using System.Numerics;

namespace DuskRaid.Engine.Input;

/// <summary>
/// Scripted input for tests, replays and the autopilot. Everything requested here is merged into the
/// devices' state at the start of the next frame, so game code cannot tell it from a player's hands.
/// Durations are in unscaled seconds (they run on while the game is paused).
/// </summary>
public sealed class InputInjector
{
    private const float Epsilon = 1e-5f;

    private readonly InputSystem _system;
    private readonly float[] _keyHold = new float[InputCodes.KeyCount];
    private readonly bool[] _keyHoldStarted = new bool[InputCodes.KeyCount];
    private readonly int[] _keyTaps = new int[InputCodes.KeyCount];
    private readonly bool[] _mouseHeld = new bool[InputCodes.MouseButtonCount];
    private readonly int[] _mouseClicks = new int[InputCodes.MouseButtonCount];
    private readonly List<NamedHold> _buttonHolds = new(16);
    private readonly List<PointerMove> _moves = new(16);
    private readonly Queue<char> _text = new();
    private Vector2? _pointerTarget;
    private Vector2 _scriptedPointer;
    private bool _pointerScripted;

    private struct NamedHold
    {
        public string Name;
        public float Remaining;
        public bool Started;
    }

    private struct PointerMove
    {
        public Vector2 Fraction;
        public float Remaining;
        /// <summary>The move is in window pixels, whatever the window's size, rather than a fraction of it.</summary>
        public bool InPixels;
    }

    internal InputInjector(InputSystem system) => _system = system;

    /// <summary>True while some scripted input is still pending or held.</summary>
    public bool Busy
    {
        get
        {
            if (_buttonHolds.Count > 0 || _moves.Count > 0 || _text.Count > 0 || _pointerTarget.HasValue) return true;
            for (int i = 0; i < _keyHold.Length; i++)
                if (_keyHold[i] > 0f || _keyTaps[i] > 0) return true;
            for (int i = 0; i < _mouseHeld.Length; i++)
                if (_mouseHeld[i] || _mouseClicks[i] > 0) return true;
            return false;
        }
    }

    /// <summary>Presses the key for exactly one frame. Presses in a row are separated by a frame with the key up.</summary>
    public void PressKey(Key key)
    {
        if (Valid(key)) _keyTaps[(int)key]++;
    }

    /// <summary>Holds the key down from the next frame on for <paramref name="seconds"/> of real time (at least one frame).</summary>
    public void HoldKey(Key key, float seconds)
    {
        if (!Valid(key)) return;
        float s = float.IsFinite(seconds) ? Math.Max(seconds, Epsilon * 2) : Epsilon * 2;
        int k = (int)key;
        if (_keyHold[k] > 0f) _keyHold[k] = Math.Max(_keyHold[k], s);
        else
        {
            _keyHold[k] = s;
            _keyHoldStarted[k] = false;
        }
    }

    /// <summary>Ends a scripted hold of the key at once.</summary>
    public void ReleaseKey(Key key)
    {
        if (!Valid(key)) return;
        _keyHold[(int)key] = 0f;
        _keyTaps[(int)key] = 0;
    }

    /// <summary>Holds a named controls button ("Fire1", "Jump"...) for <paramref name="seconds"/> of real time.</summary>
    public void HoldButton(string name, float seconds)
    {
        float s = float.IsFinite(seconds) ? Math.Max(seconds, Epsilon * 2) : Epsilon * 2;
        for (int i = 0; i < _buttonHolds.Count; i++)
        {
            if (_buttonHolds[i].Name != name) continue;
            var h = _buttonHolds[i];
            h.Remaining = Math.Max(h.Remaining, s);
            _buttonHolds[i] = h;
            return;
        }
        _buttonHolds.Add(new NamedHold { Name = name, Remaining = s });
    }

    public void ReleaseButton(string name)
    {
        for (int i = _buttonHolds.Count - 1; i >= 0; i--)
            if (_buttonHolds[i].Name == name) _buttonHolds.RemoveAt(i);
    }

    /// <summary>Whether a scripted hold of the named controls button is active this frame.</summary>
    public bool IsButtonHeld(string name)
    {
        for (int i = 0; i < _buttonHolds.Count; i++)
            if (_buttonHolds[i].Started && string.Equals(_buttonHolds[i].Name, name, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>
    /// Moves the pointer by a fraction of the window size (x of the width, y of the height, +Y down),
    /// at once or spread evenly over <paramref name="seconds"/> of real time. Produces pointer motion, so it
    /// turns the view while the cursor is locked.
    /// </summary>
    public void MovePointer(Vector2 fractionOfWindow, float seconds = 0f)
    {
        if (!float.IsFinite(fractionOfWindow.X) || !float.IsFinite(fractionOfWindow.Y)) return;
        _moves.Add(new PointerMove { Fraction = fractionOfWindow, Remaining = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f });
    }

    /// <summary>
    /// Moves the pointer by exactly so many window pixels on the next frame, whatever the window's size (a fraction
    /// of the window times its size would round differently in each size, and turn the view by another hair).
    /// </summary>
    public void MovePointerBy(Vector2 pixels)
    {
        if (float.IsFinite(pixels.X) && float.IsFinite(pixels.Y)) _moves.Add(new PointerMove { Fraction = pixels, InPixels = true });
    }

    /// <summary>Puts the pointer at a position in window pixels on the next frame (the jump counts as motion).</summary>
    public void SetPointer(Vector2 windowPixels)
    {
        if (float.IsFinite(windowPixels.X) && float.IsFinite(windowPixels.Y)) _pointerTarget = windowPixels;
    }

    /// <summary>Presses the mouse button and keeps it down until <see cref="ReleaseMouse"/>.</summary>
    public void PressMouse(MouseButton button)
    {
        if ((uint)button < (uint)_mouseHeld.Length) _mouseHeld[(int)button] = true;
    }

    public void ReleaseMouse(MouseButton button)
    {
        if ((uint)button < (uint)_mouseHeld.Length) _mouseHeld[(int)button] = false;
    }

    /// <summary>Presses the mouse button for exactly one frame (a click).</summary>
    public void ClickMouse(MouseButton button)
    {
        if ((uint)button < (uint)_mouseClicks.Length) _mouseClicks[(int)button]++;
    }

    /// <summary>Types text; it arrives with the next frame (up to the frame's capacity, the rest on the frames after).</summary>
    public void TypeText(string text)
    {
        foreach (char c in text) _text.Enqueue(c);
    }

    /// <summary>Drops every pending and held scripted input.</summary>
    public void Clear()
    {
        Array.Clear(_keyHold);
        Array.Clear(_keyTaps);
        Array.Clear(_mouseHeld);
        Array.Clear(_mouseClicks);
        _buttonHolds.Clear();
        _moves.Clear();
        _text.Clear();
        _pointerTarget = null;
        _pointerScripted = false;
    }

    private static bool Valid(Key key) => key != Key.None && (uint)key < InputCodes.KeyCount;

    internal void Apply(InputFrame current, InputFrame previous, float dt, Screen screen)
    {
        for (int k = 1; k < _keyHold.Length; k++)
        {
            if (_keyHold[k] > 0f)
            {
                if (_keyHoldStarted[k]) _keyHold[k] -= dt;
                _keyHoldStarted[k] = true;
                if (_keyHold[k] > Epsilon) current.SetKey((Key)k, true);
                else _keyHold[k] = 0f;
            }
            if (_keyTaps[k] > 0 && !previous.IsKeyDown((Key)k))
            {
                current.SetKey((Key)k, true);
                _keyTaps[k]--;
            }
        }

        for (int b = 0; b < _mouseHeld.Length; b++)
        {
            if (_mouseHeld[b]) current.SetMouse((MouseButton)b, true);
            if (_mouseClicks[b] > 0 && !previous.IsMouseDown((MouseButton)b))
            {
                current.SetMouse((MouseButton)b, true);
                _mouseClicks[b]--;
            }
        }

        for (int i = _buttonHolds.Count - 1; i >= 0; i--)
        {
            var h = _buttonHolds[i];
            if (h.Started) h.Remaining -= dt;
            h.Started = true;
            if (h.Remaining > Epsilon) _buttonHolds[i] = h;
            else _buttonHolds.RemoveAt(i);
        }

        ApplyPointer(current, dt, screen);

        while (_text.Count > 0 && current.TypedText.Length < InputFrame.MaxTypedChars)
            current.AddTypedChar(_text.Dequeue());
    }

    private void ApplyPointer(InputFrame current, float dt, Screen screen)
    {
        // A real pointer that moves takes the pointer back from the script.
        if (_pointerScripted && current.MouseDelta != Vector2.Zero) _pointerScripted = false;
        Vector2 position = _pointerScripted ? _scriptedPointer : current.MousePosition;
        Vector2 delta = Vector2.Zero;

        if (_pointerTarget is { } target)
        {
            delta += target - position;
            _pointerTarget = null;
        }

        var size = new Vector2(screen.Width, screen.Height);
        for (int i = _moves.Count - 1; i >= 0; i--)
        {
            var m = _moves[i];
            if (m.InPixels || m.Remaining <= dt || m.Remaining <= Epsilon)
            {
                delta += m.InPixels ? m.Fraction : m.Fraction * size;
                _moves.RemoveAt(i);
                continue;
            }
            Vector2 part = m.Fraction * (dt / m.Remaining);
            delta += part * size;
            m.Fraction -= part;
            m.Remaining -= dt;
            _moves[i] = m;
        }

        if (delta == Vector2.Zero && !_pointerScripted) return;
        position = Vector2.Clamp(position + delta, Vector2.Zero, size - Vector2.One);
        _scriptedPointer = position;
        _pointerScripted = true;
        current.MousePosition = position;
        current.MouseDelta += delta;
    }
}
