using DuskRaid.Engine.Input;

namespace DuskRaid.Engine.Kits.Controls;

/// <summary>What one binding reads from the devices.</summary>
public enum BindingKind
{
    /// <summary>A key: 1 while held (as an axis) or the button held.</summary>
    Key,
    /// <summary>Two keys as an axis: the negative key gives -1, the positive +1, both together 0.</summary>
    KeyAxis,
    MouseButton,
    /// <summary>Pointer motion in pixels times <see cref="ControlBinding.Scale"/>; only while the cursor is locked.</summary>
    MouseMotionX,
    /// <summary>Pointer motion upward in pixels times <see cref="ControlBinding.Scale"/>; only while the cursor is locked.</summary>
    MouseMotionY,
    GamepadButton,
    /// <summary>A stick or trigger as an analog value times <see cref="ControlBinding.Scale"/> (dead zone applied).</summary>
    GamepadAxis,
    /// <summary>A stick as motion: value times <see cref="ControlBinding.Scale"/> per second of real time (look sticks).</summary>
    GamepadAxisRate,
}

/// <summary>
/// One way to produce a named axis or button. Bindings are plain data: a list of them is the whole
/// control scheme, and rebinding is replacing entries.
/// </summary>
public sealed record ControlBinding(string Name, BindingKind Kind, int Code, int NegativeCode = 0, float Scale = 1f)
{
    /// <summary>Above this an analog binding also counts as a held button (a trigger pulled half-way fires).</summary>
    public const float ButtonThreshold = 0.5f;

    /// <summary>How an input taken away from a control reads ("not bound").</summary>
    public const string Unbound = "not bound";

    public static ControlBinding OfKey(string name, Key key) => new(name, BindingKind.Key, (int)key);

    public static ControlBinding OfKeys(string name, Key negative, Key positive) =>
        new(name, BindingKind.KeyAxis, (int)positive, (int)negative);

    public static ControlBinding OfMouse(string name, MouseButton button) => new(name, BindingKind.MouseButton, (int)button);

    public static ControlBinding OfMouseMotionX(string name, float perPixel) => new(name, BindingKind.MouseMotionX, 0, 0, perPixel);

    public static ControlBinding OfMouseMotionY(string name, float perPixel) => new(name, BindingKind.MouseMotionY, 0, 0, perPixel);

    public static ControlBinding OfPad(string name, GamepadButton button) => new(name, BindingKind.GamepadButton, (int)button);

    public static ControlBinding OfPadAxis(string name, GamepadAxis axis, float scale = 1f) =>
        new(name, BindingKind.GamepadAxis, (int)axis, 0, scale);

    public static ControlBinding OfPadAxisRate(string name, GamepadAxis axis, float perSecond) =>
        new(name, BindingKind.GamepadAxisRate, (int)axis, 0, perSecond);

    /// <summary>True for bindings that give motion since the last frame (mouse, look stick) rather than a position.</summary>
    public bool IsMotion => Kind is BindingKind.MouseMotionX or BindingKind.MouseMotionY or BindingKind.GamepadAxisRate;

    /// <summary>True for gamepad bindings; the others are the keyboard's and the mouse's.</summary>
    public bool IsGamepad => Kind is BindingKind.GamepadButton or BindingKind.GamepadAxis or BindingKind.GamepadAxisRate;

    /// <summary>The physical inputs this binding reads (none for mouse motion, both keys of a key axis).</summary>
    public IEnumerable<BoundInput> Inputs()
    {
        switch (Kind)
        {
            case BindingKind.Key: yield return BoundInput.Of((Key)Code); break;
            case BindingKind.KeyAxis:
                if (NegativeCode != 0) yield return BoundInput.Of((Key)NegativeCode);
                if (Code != 0) yield return BoundInput.Of((Key)Code);
                break;
            case BindingKind.MouseButton: yield return BoundInput.Of((MouseButton)Code); break;
            case BindingKind.GamepadButton: yield return BoundInput.Of((GamepadButton)Code); break;
            case BindingKind.GamepadAxis or BindingKind.GamepadAxisRate: yield return BoundInput.Of((GamepadAxis)Code); break;
        }
    }

    /// <summary>The input one part of this binding reads: a key axis's negative or positive key, else its one input.</summary>
    public BoundInput? InputOf(BindingPart part) => Kind switch
    {
        BindingKind.KeyAxis when part == BindingPart.Negative => BoundInput.Of((Key)NegativeCode),
        BindingKind.KeyAxis => BoundInput.Of((Key)Code),
        BindingKind.MouseMotionX or BindingKind.MouseMotionY => null,
        _ => Inputs().First(),
    };

    /// <summary>
    /// This binding with one part read from another input, or null when that input cannot do its work: a key axis
    /// takes only keys, a look stick only a stick, and mouse motion is not rebound. A button may become a key, a mouse
    /// button, a gamepad button or a trigger; an analog axis may become a button or another axis.
    /// </summary>
    public ControlBinding? WithInput(BindingPart part, BoundInput input)
    {
        switch (Kind)
        {
            case BindingKind.KeyAxis:
                if (input.Device != InputDevice.Key) return null;
                return part == BindingPart.Negative ? this with { NegativeCode = input.Code } : this with { Code = input.Code };
            case BindingKind.MouseMotionX or BindingKind.MouseMotionY:
                return null;
            case BindingKind.GamepadAxisRate:
                return input.Device == InputDevice.GamepadAxis ? this with { Code = input.Code } : null;
        }
        var kind = input.Device switch
        {
            InputDevice.Key => BindingKind.Key,
            InputDevice.MouseButton => BindingKind.MouseButton,
            InputDevice.GamepadButton => BindingKind.GamepadButton,
            _ => BindingKind.GamepadAxis,
        };
        return this with { Kind = kind, Code = input.Code, NegativeCode = 0 };
    }

    /// <summary>
    /// What a player presses, in words: "Space", "Left Shift", "left mouse button", "mouse", "A", "left bumper",
    /// "right trigger", "left stick", "left stick press". A key axis reads as its two keys ("A / D").
    /// </summary>
    public string Describe() => Kind switch
    {
        BindingKind.Key => KeyName((Key)Code),
        BindingKind.KeyAxis => KeyName((Key)NegativeCode) + " / " + KeyName((Key)Code),
        BindingKind.MouseButton => ((MouseButton)Code).ToString().ToLowerInvariant() + " mouse button",
        BindingKind.MouseMotionX or BindingKind.MouseMotionY => "mouse",
        BindingKind.GamepadButton => PadButtonName((GamepadButton)Code),
        _ => PadAxisName((GamepadAxis)Code),
    };

    /// <summary>A key's name as printed on it: letters and digits as they are, "Left Shift", "Escape", "Up".</summary>
    public static string KeyName(Key key)
    {
        if (key == Key.None) return Unbound;
        string n = key.ToString();
        if (n.StartsWith("Digit", StringComparison.Ordinal)) return n[5..];
        return SplitWords(n, lower: false);
    }

    public static string PadButtonName(GamepadButton b) => b switch
    {
        GamepadButton.A or GamepadButton.B or GamepadButton.X or GamepadButton.Y => b.ToString(),
        GamepadButton.LeftStick => "left stick press",
        GamepadButton.RightStick => "right stick press",
        GamepadButton.DpadUp or GamepadButton.DpadDown or GamepadButton.DpadLeft or GamepadButton.DpadRight =>
            "d-pad " + b.ToString()[4..].ToLowerInvariant(),
        _ => SplitWords(b.ToString(), lower: true),
    };

    public static string PadAxisName(GamepadAxis a) => a switch
    {
        GamepadAxis.LeftX or GamepadAxis.LeftY => "left stick",
        GamepadAxis.RightX or GamepadAxis.RightY => "right stick",
        _ => SplitWords(a.ToString(), lower: true),
    };

    /// <summary>"LeftShift" to "Left Shift" (or "left shift").</summary>
    private static string SplitWords(string name, bool lower)
    {
        var sb = new System.Text.StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (i > 0 && char.IsUpper(c)) sb.Append(' ');
            sb.Append(lower ? char.ToLowerInvariant(c) : c);
        }
        return sb.ToString();
    }
}

/// <summary>
/// The control scheme: the list of bindings that the controls read. Editing it (add, remove, rebind)
/// takes effect on the next frame.
/// </summary>
public sealed class ControlBindings
{
    /// <summary>Look motion per pixel of pointer travel.</summary>
    public const float DefaultMouseSensitivity = 0.1f;

    /// <summary>Look motion per second with the right stick fully over.</summary>
    public const float DefaultPadLookRate = 30f;

    public static readonly string[] StandardAxes = ["Horizontal", "Vertical", "Mouse X", "Mouse Y"];

    public static readonly string[] StandardButtons =
        ["Fire1", "Fire2", "Aim", "Reload", "ThrowGrenade", "Melee", "Jump", "Crouch", "Inventory", "Action"];

    private readonly List<ControlBinding> _items = new();

    public ControlBindings()
    {
    }

    public ControlBindings(IEnumerable<ControlBinding> bindings) => _items.AddRange(bindings);

    /// <summary>Bumped on every change; the controls rebuild their tables when it moves.</summary>
    public int Version { get; private set; }

    public IReadOnlyList<ControlBinding> Items => _items;

    /// <summary>The bindings of one name, in the order of the scheme.</summary>
    public IEnumerable<ControlBinding> Of(string name)
    {
        foreach (var b in _items)
            if (b.Name == name) yield return b;
    }

    /// <summary>
    /// How a player works one named control on one kind of device, in words, each way once, joined by " or ":
    /// "V or F", "left mouse button", "A". Empty when the device has no binding for it.
    /// </summary>
    public string Describe(string name, bool gamepad)
    {
        var parts = new List<string>();
        foreach (var b in Of(name))
        {
            if (b.IsGamepad != gamepad) continue;
            string d = b.Describe();
            if (!parts.Contains(d)) parts.Add(d);
        }
        return string.Join(" or ", parts);
    }

    /// <summary>
    /// How a player works a pair of axes (moving, looking) on one kind of device: key pairs read as four keys,
    /// up, left, down, right ("W A S D"), the four arrows as "arrow keys", sticks and the mouse by their name.
    /// </summary>
    public string DescribeAxes(string horizontal, string vertical, bool gamepad)
    {
        var parts = new List<string>();
        var h = new List<ControlBinding>(Of(horizontal));
        var v = new List<ControlBinding>(Of(vertical));
        var hKeys = h.FindAll(b => b.Kind == BindingKind.KeyAxis);
        var vKeys = v.FindAll(b => b.Kind == BindingKind.KeyAxis);
        if (!gamepad)
        {
            for (int i = 0; i < Math.Min(hKeys.Count, vKeys.Count); i++)
            {
                Key up = (Key)vKeys[i].Code, left = (Key)hKeys[i].NegativeCode, down = (Key)vKeys[i].NegativeCode, right = (Key)hKeys[i].Code;
                parts.Add(up == Key.Up && left == Key.Left && down == Key.Down && right == Key.Right
                    ? "arrow keys"
                    : ControlBinding.KeyName(up) + " " + ControlBinding.KeyName(left) + " " + ControlBinding.KeyName(down) + " "
                        + ControlBinding.KeyName(right));
            }
        }
        foreach (var b in h.Concat(v))
        {
            if (b.Kind == BindingKind.KeyAxis || b.IsGamepad != gamepad) continue;
            string d = b.Describe();
            if (!parts.Contains(d)) parts.Add(d);
        }
        return string.Join(" or ", parts);
    }

    public void Add(ControlBinding binding)
    {
        _items.Add(binding);
        Version++;
    }

    /// <summary>Removes one binding; false when it is not in the list.</summary>
    public bool Remove(ControlBinding binding)
    {
        int i = _items.IndexOf(binding);
        if (i < 0) return false;
        _items.RemoveAt(i);
        Version++;
        return true;
    }

    /// <summary>Makes this scheme a copy of another (reset to defaults keeps the one object every reader holds).</summary>
    public void CopyFrom(ControlBindings other)
    {
        _items.Clear();
        _items.AddRange(other._items);
        Version++;
    }

    /// <summary>Removes every binding of that name.</summary>
    public int RemoveAll(string name)
    {
        int n = _items.RemoveAll(b => b.Name == name);
        if (n > 0) Version++;
        return n;
    }

    /// <summary>Replaces one binding by another; false when <paramref name="old"/> is not in the list.</summary>
    public bool Rebind(ControlBinding old, ControlBinding replacement)
    {
        int i = _items.IndexOf(old);
        if (i < 0) return false;
        _items[i] = replacement;
        Version++;
        return true;
    }

    /// <summary>Replaces every binding of that name by the given ones.</summary>
    public void Rebind(string name, params ControlBinding[] replacements)
    {
        _items.RemoveAll(b => b.Name == name);
        _items.AddRange(replacements);
        Version++;
    }

    /// <summary>
    /// The desktop scheme: WASD or arrows move, the mouse looks, left button fires, left shift runs, right button
    /// aims; R reload, G grenade, V or F melee, Space jump, C crouch, Tab or I inventory, E action, 1 and 2 the first and second weapon. On the gamepad
    /// the left stick moves and the right stick looks, right trigger fires, left trigger aims, a left stick press
    /// runs; A jump, B crouch, X reload, Y inventory, left bumper grenade, right bumper melee.
    /// </summary>
    public static ControlBindings CreateDefault(float mouseSensitivity = DefaultMouseSensitivity, float padLookRate = DefaultPadLookRate) => new(
    [
        ControlBinding.OfKeys("Horizontal", Key.A, Key.D),
        ControlBinding.OfKeys("Horizontal", Key.Left, Key.Right),
        ControlBinding.OfPadAxis("Horizontal", GamepadAxis.LeftX),
        ControlBinding.OfKeys("Vertical", Key.S, Key.W),
        ControlBinding.OfKeys("Vertical", Key.Down, Key.Up),
        ControlBinding.OfPadAxis("Vertical", GamepadAxis.LeftY),
        ControlBinding.OfMouseMotionX("Mouse X", mouseSensitivity),
        ControlBinding.OfPadAxisRate("Mouse X", GamepadAxis.RightX, padLookRate),
        ControlBinding.OfMouseMotionY("Mouse Y", mouseSensitivity),
        ControlBinding.OfPadAxisRate("Mouse Y", GamepadAxis.RightY, padLookRate),

        ControlBinding.OfMouse("Fire1", MouseButton.Left),
        ControlBinding.OfPadAxis("Fire1", GamepadAxis.RightTrigger),
        ControlBinding.OfKey("Fire2", Key.LeftShift),
        ControlBinding.OfPad("Fire2", GamepadButton.LeftStick),
        ControlBinding.OfMouse("Aim", MouseButton.Right),
        ControlBinding.OfPadAxis("Aim", GamepadAxis.LeftTrigger),
        ControlBinding.OfKey("Reload", Key.R),
        ControlBinding.OfPad("Reload", GamepadButton.X),
        ControlBinding.OfKey("ThrowGrenade", Key.G),
        ControlBinding.OfPad("ThrowGrenade", GamepadButton.LeftBumper),
        ControlBinding.OfKey("Melee", Key.V),
        ControlBinding.OfKey("Melee", Key.F),
        ControlBinding.OfPad("Melee", GamepadButton.RightBumper),
        ControlBinding.OfKey("Jump", Key.Space),
        ControlBinding.OfPad("Jump", GamepadButton.A),
        ControlBinding.OfKey("Crouch", Key.C),
        ControlBinding.OfPad("Crouch", GamepadButton.B),
        ControlBinding.OfKey("Inventory", Key.Tab),
        ControlBinding.OfKey("Inventory", Key.I),
        ControlBinding.OfPad("Inventory", GamepadButton.Y),
        ControlBinding.OfKey("Action", Key.E),
        ControlBinding.OfKey("SelectWeapon1", Key.Digit1),
        ControlBinding.OfKey("SelectWeapon1", Key.Keypad1),
        ControlBinding.OfKey("SelectWeapon2", Key.Digit2),
        ControlBinding.OfKey("SelectWeapon2", Key.Keypad2),
    ]);
}
