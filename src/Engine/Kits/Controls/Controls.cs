using DuskRaid.Engine.Input;

namespace DuskRaid.Engine.Kits.Controls;

/// <summary>
/// Named axes and buttons ("Horizontal", "Mouse X", "Fire1", "Jump"...) read from the keyboard, the mouse,
/// the gamepad, on-screen touch controls and scripted input, as the control scheme in <see cref="Bindings"/>
/// says. Names are case-sensitive; an unknown name is reported once on the log and reads 0 / false.
/// All values are worked out once at the start of the frame, so reading them costs a table lookup.
/// </summary>
public sealed class Controls : WorldSystem
{
    /// <summary>Right after the input system.</summary>
    public const int SystemOrder = InputSystem.SystemOrder + 10;

    private readonly Dictionary<string, Control> _byName = new(StringComparer.Ordinal);
    private readonly List<Control> _controls = new();
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private ControlBindings _bindings = ControlBindings.CreateDefault();
    private ControlBindings? _compiledFrom;
    private int _compiledVersion = -1;
    private InputSystem _input = null!;

    private sealed class Control(string name)
    {
        public readonly string Name = name;
        public ControlBinding[] Bindings = [];
        public float Raw, Smooth, SmoothPosition;
        public bool Down, WasDown;
        public bool VirtualDown, VirtualTapped, HasVirtualAxis;
        public float VirtualAxis;
    }

    public override int Order => SystemOrder;

    /// <summary>The control scheme; edits and replacements take effect from the next frame.</summary>
    public ControlBindings Bindings
    {
        get => _bindings;
        set => _bindings = value ?? ControlBindings.CreateDefault();
    }

    /// <summary>How fast a key-driven axis moves toward its key's value, in units per second.</summary>
    public float AxisSensitivity { get; set; } = 3f;

    /// <summary>How fast a key-driven axis falls back to 0 once the keys are released, in units per second.</summary>
    public float AxisGravity { get; set; } = 3f;

    /// <summary>A key-driven axis jumps to 0 before moving the other way when the opposite key is pressed.</summary>
    public bool Snap { get; set; } = true;

    /// <summary>How the left stick's travel becomes a value (dead zones and response curve).</summary>
    public StickResponse LeftStick { get; set; } = StickResponse.Default;

    /// <summary>How the right stick's travel becomes a value (dead zones and response curve).</summary>
    public StickResponse RightStick { get; set; } = StickResponse.Default;

    /// <summary>How the triggers' pull becomes a value.</summary>
    public StickResponse Triggers { get; set; } = new(0.05f);

    /// <summary>Scales every look-stick rate binding: the gamepad's look sensitivity (1 as bound, from 0.1 to 5).</summary>
    public float PadLookSensitivity
    {
        get => _padLook;
        set => _padLook = float.IsFinite(value) ? Math.Clamp(value, MinPadLookSensitivity, MaxPadLookSensitivity) : 1f;
    }

    public const float MinPadLookSensitivity = 0.1f, MaxPadLookSensitivity = 5f;

    /// <summary>Pointer travel in pixels within a frame that counts as using the mouse (a resting hand's jitter does not).</summary>
    public const float MouseUseTravel = 2f;

    /// <summary>
    /// The kind of device the player used last: the keyboard and mouse until a gamepad button is pressed or a stick or
    /// trigger pushed past its dead zone, and back at the next key, mouse button or mouse movement. Prompts follow it.
    /// </summary>
    public bool GamepadLastUsed { get; private set; }

    /// <summary>Raised the frame <see cref="GamepadLastUsed"/> changes.</summary>
    public event Action? DeviceChanged;

    private float _padLook = 1f;
    private readonly float[] _shaped = new float[(int)GamepadAxis.RightTrigger + 1];

    public static Controls Of(World world) => world.GetSystem<Controls>();

    protected internal override void OnAttached()
    {
        _input = World.GetSystem<InputSystem>();
        EnsureCompiled();
    }

    /// <summary>The smoothed value: key axes glide like a virtual stick; sticks and look motion read as they are.</summary>
    public float GetAxis(string name) => Find(name) is { } c ? c.Smooth : 0f;

    /// <summary>The unsmoothed value: -1, 0 or 1 from keys, the stick's value from a gamepad, look motion as it is.</summary>
    public float GetAxisRaw(string name) => Find(name) is { } c ? c.Raw : 0f;

    /// <summary>Held this frame.</summary>
    public bool GetButton(string name) => Find(name) is { } c && c.Down;

    /// <summary>Went down this frame.</summary>
    public bool GetButtonDown(string name) => Find(name) is { } c && c.Down && !c.WasDown;

    /// <summary>Was released this frame.</summary>
    public bool GetButtonUp(string name) => Find(name) is { } c && !c.Down && c.WasDown;

    /// <summary>True when the name is an axis or button of the scheme (no warning is written).</summary>
    public bool IsDefined(string name)
    {
        EnsureCompiled();
        return _byName.ContainsKey(name);
    }

    /// <summary>
    /// Holds or releases a named button from an on-screen control. A press and release within one frame
    /// still counts as one frame held.
    /// </summary>
    public void SetVirtualButton(string name, bool held)
    {
        if (Find(name) is not { } c) return;
        c.VirtualDown = held;
        if (held) c.VirtualTapped = true;
    }

    /// <summary>Sets a named axis from an on-screen stick (-1 to 1); it acts as a gamepad stick until cleared.</summary>
    public void SetVirtualAxis(string name, float value)
    {
        if (Find(name) is not { } c) return;
        c.VirtualAxis = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
        c.HasVirtualAxis = c.VirtualAxis != 0f;
    }

    /// <summary>On-screen buttons of the old scene are gone, so nothing they held stays held.</summary>
    protected internal override void OnSceneUnloaded() => ClearVirtual();

    /// <summary>Releases every on-screen button and stick (for instance when the touch controls are hidden).</summary>
    public void ClearVirtual()
    {
        foreach (var c in _controls)
        {
            c.VirtualDown = c.VirtualTapped = c.HasVirtualAxis = false;
            c.VirtualAxis = 0f;
        }
    }

    protected internal override void OnFrameStart()
    {
        EnsureCompiled();
        float dt = World.Clock.UnscaledDeltaTime;
        var frame = _input.Current;
        bool locked = _input.CursorLocked;
        var inject = _input.Inject;
        ShapeAxes(frame);
        FollowDevice(frame);
        for (int i = 0; i < _controls.Count; i++) Update(_controls[i], frame, locked, inject, dt);
    }

    private void Update(Control c, InputFrame frame, bool locked, InputInjector inject, float dt)
    {
        float digital = 0f, analog = 0f, motion = 0f;
        bool down = c.VirtualDown || c.VirtualTapped || inject.IsButtonHeld(c.Name);
        c.VirtualTapped = false;

        var bindings = c.Bindings;
        for (int i = 0; i < bindings.Length; i++)
        {
            var b = bindings[i];
            switch (b.Kind)
            {
                case BindingKind.Key:
                    if (frame.IsKeyDown((Key)b.Code)) { digital += b.Scale; down = true; }
                    break;
                case BindingKind.KeyAxis:
                {
                    float v = (frame.IsKeyDown((Key)b.Code) ? 1f : 0f) - (frame.IsKeyDown((Key)b.NegativeCode) ? 1f : 0f);
                    digital += v * b.Scale;
                    if (v != 0f) down = true;
                    break;
                }
                case BindingKind.MouseButton:
                    if (frame.IsMouseDown((MouseButton)b.Code)) { digital += b.Scale; down = true; }
                    break;
                case BindingKind.GamepadButton:
                    if (frame.IsPadDown((GamepadButton)b.Code)) { digital += b.Scale; down = true; }
                    break;
                case BindingKind.MouseMotionX:
                    if (locked) motion += frame.MouseDelta.X * b.Scale;
                    break;
                case BindingKind.MouseMotionY:
                    // Screen +Y is down; looking up is positive.
                    if (locked) motion -= frame.MouseDelta.Y * b.Scale;
                    break;
                case BindingKind.GamepadAxis:
                {
                    float v = Shaped((GamepadAxis)b.Code) * b.Scale;
                    if (MathF.Abs(v) > MathF.Abs(analog)) analog = v;
                    break;
                }
                case BindingKind.GamepadAxisRate:
                    motion += Shaped((GamepadAxis)b.Code) * b.Scale * _padLook * dt;
                    break;
            }
        }

        digital = Math.Clamp(digital, -1f, 1f);
        if (c.HasVirtualAxis && MathF.Abs(c.VirtualAxis) > MathF.Abs(analog)) analog = c.VirtualAxis;
        if (MathF.Abs(analog) >= ControlBinding.ButtonThreshold) down = true;

        bool stickLeads = MathF.Abs(analog) > MathF.Abs(digital);
        float position = stickLeads ? analog : digital;
        c.Raw = position + motion;

        // The glide applies to the position part only; look motion is added on top as it is.
        float smooth = c.SmoothPosition;
        if (stickLeads) smooth = analog;
        else if (digital != 0f)
        {
            if (Snap && smooth != 0f && MathF.Sign(smooth) != MathF.Sign(digital)) smooth = 0f;
            smooth = MathX.MoveTowards(smooth, digital, AxisSensitivity * dt);
        }
        else smooth = MathX.MoveTowards(smooth, 0f, AxisGravity * dt);
        c.SmoothPosition = smooth;
        c.Smooth = smooth + motion;

        c.WasDown = c.Down;
        c.Down = down;
    }

    private void FollowDevice(InputFrame frame)
    {
        bool pad = false;
        for (var b = GamepadButton.A; b <= GamepadButton.DpadRight && !pad; b++) pad = frame.IsPadDown(b);
        for (int a = 0; a < _shaped.Length && !pad; a++) pad = _shaped[a] != 0f;
        bool keys = !pad && (frame.MouseDelta.LengthSquared() >= MouseUseTravel * MouseUseTravel || frame.MouseWheel != 0f
            || frame.IsMouseDown(MouseButton.Left) || frame.IsMouseDown(MouseButton.Right) || frame.IsMouseDown(MouseButton.Middle));
        for (var k = Key.A; k <= Key.KeypadEnter && !pad && !keys; k++) keys = frame.IsKeyDown(k);
        if (pad == keys || pad == GamepadLastUsed) return;
        GamepadLastUsed = pad;
        DeviceChanged?.Invoke();
    }

    /// <summary>This frame's sticks and triggers through their responses, each stick shaped as one.</summary>
    private void ShapeAxes(InputFrame frame)
    {
        var left = LeftStick.Shape(new System.Numerics.Vector2(frame.GetAxis(GamepadAxis.LeftX), frame.GetAxis(GamepadAxis.LeftY)));
        var right = RightStick.Shape(new System.Numerics.Vector2(frame.GetAxis(GamepadAxis.RightX), frame.GetAxis(GamepadAxis.RightY)));
        _shaped[(int)GamepadAxis.LeftX] = left.X;
        _shaped[(int)GamepadAxis.LeftY] = left.Y;
        _shaped[(int)GamepadAxis.RightX] = right.X;
        _shaped[(int)GamepadAxis.RightY] = right.Y;
        _shaped[(int)GamepadAxis.LeftTrigger] = Triggers.Shape(frame.GetAxis(GamepadAxis.LeftTrigger));
        _shaped[(int)GamepadAxis.RightTrigger] = Triggers.Shape(frame.GetAxis(GamepadAxis.RightTrigger));
    }

    /// <summary>A gamepad axis as shaped this frame (0 for a code that is no axis).</summary>
    public float Shaped(GamepadAxis axis) => (uint)axis < (uint)_shaped.Length ? _shaped[(int)axis] : 0f;

    private Control? Find(string name)
    {
        EnsureCompiled();
        if (name != null && _byName.TryGetValue(name, out var c)) return c;
        name ??= "";
        if (_warned.Add(name)) World.Log.Warning("Controls: no axis or button named \"" + name + "\"");
        return null;
    }

    private void EnsureCompiled()
    {
        if (ReferenceEquals(_compiledFrom, _bindings) && _compiledVersion == _bindings.Version) return;
        _compiledFrom = _bindings;
        _compiledVersion = _bindings.Version;

        foreach (var name in ControlBindings.StandardAxes) Ensure(name);
        foreach (var name in ControlBindings.StandardButtons) Ensure(name);
        var lists = new Dictionary<Control, List<ControlBinding>>();
        foreach (var b in _bindings.Items)
        {
            if (b == null || string.IsNullOrEmpty(b.Name)) continue;
            var c = Ensure(b.Name);
            if (!lists.TryGetValue(c, out var list)) lists[c] = list = new List<ControlBinding>();
            list.Add(b);
        }
        foreach (var c in _controls) c.Bindings = lists.TryGetValue(c, out var l) ? l.ToArray() : [];
    }

    private Control Ensure(string name)
    {
        if (_byName.TryGetValue(name, out var c)) return c;
        c = new Control(name);
        _byName[name] = c;
        _controls.Add(c);
        return c;
    }
}
