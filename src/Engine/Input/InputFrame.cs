using System.Numerics;

namespace DuskRaid.Engine.Input;

/// <summary>
/// The state of the input devices for one frame. An <see cref="IInputSource"/> fills it when polled;
/// the input system keeps this frame's and the last frame's to find presses and releases.
/// </summary>
public sealed class InputFrame
{
    public const int MaxTypedChars = 64;

    private readonly bool[] _keys = new bool[InputCodes.KeyCount];
    private readonly bool[] _mouse = new bool[InputCodes.MouseButtonCount];
    private readonly float[] _axes = new float[InputCodes.GamepadAxisCount];
    private readonly bool[] _pad = new bool[InputCodes.GamepadButtonCount];
    private readonly char[] _text = new char[MaxTypedChars];
    private int _textLength;

    /// <summary>Pointer position in window pixels, from the top-left corner (+Y down).</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Pointer motion since the last frame in pixels (+Y down). Still reported while the cursor is locked.</summary>
    public Vector2 MouseDelta { get; set; }

    /// <summary>Wheel turn this frame in notches (positive away from the player).</summary>
    public float MouseWheel { get; set; }

    public bool GamepadConnected { get; set; }

    public ReadOnlySpan<char> TypedText => _text.AsSpan(0, _textLength);

    public bool IsKeyDown(Key key) => (uint)key < (uint)_keys.Length && _keys[(int)key];

    public void SetKey(Key key, bool down)
    {
        if ((uint)key < (uint)_keys.Length && key != Key.None) _keys[(int)key] = down;
    }

    public bool IsMouseDown(MouseButton button) => (uint)button < (uint)_mouse.Length && _mouse[(int)button];

    public void SetMouse(MouseButton button, bool down)
    {
        if ((uint)button < (uint)_mouse.Length) _mouse[(int)button] = down;
    }

    public float GetAxis(GamepadAxis axis) => (uint)axis < (uint)_axes.Length ? _axes[(int)axis] : 0f;

    public void SetAxis(GamepadAxis axis, float value)
    {
        if ((uint)axis < (uint)_axes.Length) _axes[(int)axis] = float.IsFinite(value) ? value : 0f;
    }

    public bool IsPadDown(GamepadButton button) => (uint)button < (uint)_pad.Length && _pad[(int)button];

    public void SetPad(GamepadButton button, bool down)
    {
        if ((uint)button < (uint)_pad.Length) _pad[(int)button] = down;
    }

    /// <summary>Appends a typed character; characters past <see cref="MaxTypedChars"/> in one frame are dropped.</summary>
    public void AddTypedChar(char c)
    {
        if (_textLength < _text.Length) _text[_textLength++] = c;
    }

    /// <summary>Clears everything a frame reports afresh; the pointer position is kept (the pointer stays where it was).</summary>
    public void BeginFrame()
    {
        Array.Clear(_keys);
        Array.Clear(_mouse);
        Array.Clear(_axes);
        Array.Clear(_pad);
        _textLength = 0;
        MouseDelta = Vector2.Zero;
        MouseWheel = 0f;
        GamepadConnected = false;
    }

    public void CopyFrom(InputFrame other)
    {
        other._keys.CopyTo(_keys, 0);
        other._mouse.CopyTo(_mouse, 0);
        other._axes.CopyTo(_axes, 0);
        other._pad.CopyTo(_pad, 0);
        other._text.CopyTo(_text, 0);
        _textLength = other._textLength;
        MousePosition = other.MousePosition;
        MouseDelta = other.MouseDelta;
        MouseWheel = other.MouseWheel;
        GamepadConnected = other.GamepadConnected;
    }
}
