using System.Numerics;
using DuskRaid.Engine.Platform;

namespace DuskRaid.Engine.Input;

/// <summary>
/// Reads the input devices once at the start of every frame, merges in scripted input and answers
/// held / pressed-this-frame / released-this-frame questions for keys, mouse buttons and the gamepad.
/// </summary>
public sealed class InputSystem : WorldSystem
{
    /// <summary>Runs before every other system, so pointer events and the controls see this frame's input.</summary>
    public const int SystemOrder = -1000;

    private InputFrame _current = new();
    private InputFrame _previous = new();
    private bool _cursorLocked;
    private bool? _appliedCursor;
    private IInputSource? _source;

    public InputSystem()
    {
        Inject = new InputInjector(this);
    }

    public override int Order => SystemOrder;

    /// <summary>The backend's devices; null when only scripted input drives the world (headless runs, tests).</summary>
    public IInputSource? Source
    {
        get => _source;
        set
        {
            _source = value;
            _appliedCursor = null;
        }
    }

    /// <summary>Scripted input: acts exactly as a player on the devices would.</summary>
    public InputInjector Inject { get; }

    /// <summary>When set, its back-key state follows the back key (Escape on the desktop).</summary>
    public DeviceServices? Device { get; set; }

    /// <summary>
    /// The requested cursor state, applied by the backend at the start of the next frame: locked hides the
    /// cursor and turns pointer motion into look motion; unlocked shows it for menus.
    /// </summary>
    public bool CursorLocked
    {
        get => _cursorLocked;
        set => _cursorLocked = value;
    }

    /// <summary>This frame's merged state (devices and script).</summary>
    public InputFrame Current => _current;

    public InputFrame Previous => _previous;

    public Vector2 MousePosition => _current.MousePosition;
    public Vector2 MouseDelta => _current.MouseDelta;
    public float MouseWheel => _current.MouseWheel;
    public ReadOnlySpan<char> TypedText => _current.TypedText;
    public bool GamepadConnected => _current.GamepadConnected;

    public bool GetKey(Key key) => _current.IsKeyDown(key);
    public bool GetKeyDown(Key key) => _current.IsKeyDown(key) && !_previous.IsKeyDown(key);
    public bool GetKeyUp(Key key) => !_current.IsKeyDown(key) && _previous.IsKeyDown(key);

    public bool GetMouseButton(MouseButton b) => _current.IsMouseDown(b);
    public bool GetMouseButtonDown(MouseButton b) => _current.IsMouseDown(b) && !_previous.IsMouseDown(b);
    public bool GetMouseButtonUp(MouseButton b) => !_current.IsMouseDown(b) && _previous.IsMouseDown(b);

    public float GetGamepadAxis(GamepadAxis axis) => _current.GetAxis(axis);
    public bool GetGamepadButton(GamepadButton b) => _current.IsPadDown(b);
    public bool GetGamepadButtonDown(GamepadButton b) => _current.IsPadDown(b) && !_previous.IsPadDown(b);
    public bool GetGamepadButtonUp(GamepadButton b) => !_current.IsPadDown(b) && _previous.IsPadDown(b);

    /// <summary>The platform's back key (Escape on the desktop) is held.</summary>
    public bool BackHeld => GetKey(Key.Escape);

    /// <summary>The back key went down this frame.</summary>
    public bool BackPressed => GetKeyDown(Key.Escape);

    protected internal override void OnFrameStart()
    {
        (_previous, _current) = (_current, _previous);
        _current.MousePosition = _previous.MousePosition;
        _current.BeginFrame();

        bool lockChanged = _appliedCursor != _cursorLocked;
        if (lockChanged)
        {
            _source?.SetCursorLocked(_cursorLocked);
            _appliedCursor = _cursorLocked;
        }

        _source?.Poll(_current);
        // The frame the cursor is captured or released the pointer jumps; that jump is not motion.
        if (lockChanged) _current.MouseDelta = Vector2.Zero;

        Inject.Apply(_current, _previous, World.Clock.UnscaledDeltaTime, World.Screen);

        if (Device != null) Device.BackKeyHeld = BackHeld;
    }
}
