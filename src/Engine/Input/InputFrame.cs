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

    /// <summary>Writes the whole frame (keys, buttons, gamepad, pointer, wheel, typed text) for a recording.</summary>
    public void WriteTo(BinaryWriter w)
    {
        UInt128 keys = Bits(_keys);
        w.Write((ulong)keys);
        w.Write((ulong)(keys >> 64));
        w.Write((byte)Bits(_mouse));
        w.Write((ushort)Bits(_pad));
        w.Write(GamepadConnected);
        if (GamepadConnected)
            foreach (float a in _axes) w.Write(a);
        w.Write(MousePosition.X);
        w.Write(MousePosition.Y);
        w.Write(MouseDelta.X);
        w.Write(MouseDelta.Y);
        w.Write(MouseWheel);
        w.Write((byte)_textLength);
        for (int i = 0; i < _textLength; i++) w.Write((ushort)_text[i]);
    }

    /// <summary>Reads a frame <see cref="WriteTo"/> wrote, replacing everything this frame holds. A stream that ends
    /// early throws <see cref="EndOfStreamException"/>; a typed text longer than a frame takes, <see cref="InvalidDataException"/>.</summary>
    public void ReadFrom(BinaryReader r)
    {
        ulong low = r.ReadUInt64();
        FromBits(new UInt128(r.ReadUInt64(), low), _keys);
        FromBits(r.ReadByte(), _mouse);
        FromBits(r.ReadUInt16(), _pad);
        GamepadConnected = r.ReadBoolean();
        for (int i = 0; i < _axes.Length; i++) _axes[i] = GamepadConnected ? Finite(r.ReadSingle()) : 0f;
        MousePosition = new Vector2(Finite(r.ReadSingle()), Finite(r.ReadSingle()));
        MouseDelta = new Vector2(Finite(r.ReadSingle()), Finite(r.ReadSingle()));
        MouseWheel = Finite(r.ReadSingle());
        int length = r.ReadByte();
        if (length > MaxTypedChars) throw new InvalidDataException($"{length} typed characters in one frame (at most {MaxTypedChars})");
        for (int i = 0; i < length; i++) _text[i] = (char)r.ReadUInt16();
        _textLength = length;
    }

    // Keys, mouse buttons and pad buttons fit in 128, 8 and 16 bits.
    private static UInt128 Bits(bool[] flags)
    {
        UInt128 bits = 0;
        for (int i = 0; i < flags.Length; i++)
            if (flags[i]) bits |= UInt128.One << i;
        return bits;
    }

    private static void FromBits(UInt128 bits, bool[] flags)
    {
        for (int i = 0; i < flags.Length; i++) flags[i] = ((bits >> i) & UInt128.One) != 0;
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;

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
