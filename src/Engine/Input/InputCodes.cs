namespace DuskRaid.Engine.Input;

/// <summary>Keyboard keys the game can read, independent of any backend's key codes.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Escape, Enter, Tab, Backspace, Insert, Delete, Home, End, PageUp, PageDown,
    Up, Down, Left, Right,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equal, Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backslash, Grave,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9, KeypadEnter,
}

public enum MouseButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

/// <summary>
/// Gamepad axes. Sticks read from -1 to 1 with +X to the right and +Y up (away from the player);
/// triggers read from 0 (released) to 1 (fully pulled).
/// </summary>
public enum GamepadAxis
{
    LeftX = 0,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}

/// <summary>Gamepad buttons by the usual face layout: A bottom, B right, X left, Y top.</summary>
public enum GamepadButton
{
    A = 0,
    B,
    X,
    Y,
    LeftBumper,
    RightBumper,
    LeftStick,
    RightStick,
    Start,
    Select,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
}

internal static class InputCodes
{
    public const int KeyCount = (int)Key.KeypadEnter + 1;
    public const int MouseButtonCount = 3;
    public const int GamepadAxisCount = (int)GamepadAxis.RightTrigger + 1;
    public const int GamepadButtonCount = (int)GamepadButton.DpadRight + 1;
}
