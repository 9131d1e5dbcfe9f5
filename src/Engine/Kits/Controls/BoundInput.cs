using DuskRaid.Engine.Input;

namespace DuskRaid.Engine.Kits.Controls;

/// <summary>The kinds of physical input a binding can take.</summary>
public enum InputDevice
{
    Key,
    MouseButton,
    GamepadButton,
    GamepadAxis,
}

/// <summary>
/// One physical input: a key, a mouse button, a gamepad button or a gamepad axis. Two bindings that read the same
/// bound input conflict when they belong to different controls.
/// </summary>
public readonly record struct BoundInput(InputDevice Device, int Code)
{
    public static BoundInput Of(Key key) => new(InputDevice.Key, (int)key);
    public static BoundInput Of(MouseButton button) => new(InputDevice.MouseButton, (int)button);
    public static BoundInput Of(GamepadButton button) => new(InputDevice.GamepadButton, (int)button);
    public static BoundInput Of(GamepadAxis axis) => new(InputDevice.GamepadAxis, (int)axis);

    public bool IsGamepad => Device is InputDevice.GamepadButton or InputDevice.GamepadAxis;

    /// <summary>The input in the words of the controls guide: "Space", "left mouse button", "A", "right trigger".</summary>
    public string Describe() => Device switch
    {
        InputDevice.Key => ControlBinding.KeyName((Key)Code),
        InputDevice.MouseButton => ((MouseButton)Code).ToString().ToLowerInvariant() + " mouse button",
        InputDevice.GamepadButton => ControlBinding.PadButtonName((GamepadButton)Code),
        _ => ControlBinding.PadAxisName((GamepadAxis)Code),
    };

    /// <summary>
    /// The first input pressed this frame on the given kind of device (keyboard and mouse, or gamepad), for a
    /// player choosing a new binding: a key, a mouse button, a gamepad button, or a stick or trigger pushed past
    /// half-way that was not past it the frame before. Null when nothing new was pressed.
    /// </summary>
    public static BoundInput? PressedThisFrame(InputSystem input, bool gamepad)
    {
        if (!gamepad)
        {
            for (var k = Key.A; k <= Key.KeypadEnter; k++)
                if (input.GetKeyDown(k)) return Of(k);
            for (var b = MouseButton.Left; b <= MouseButton.Middle; b++)
                if (input.GetMouseButtonDown(b)) return Of(b);
            return null;
        }
        for (var b = GamepadButton.A; b <= GamepadButton.DpadRight; b++)
            if (input.GetGamepadButtonDown(b)) return Of(b);
        for (var a = GamepadAxis.LeftX; a <= GamepadAxis.RightTrigger; a++)
            if (MathF.Abs(input.Current.GetAxis(a)) >= ControlBinding.ButtonThreshold
                && MathF.Abs(input.Previous.GetAxis(a)) < ControlBinding.ButtonThreshold) return Of(a);
        return null;
    }
}
