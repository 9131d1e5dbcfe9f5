/*
 * Copies raylib's current device state into an engine InputFrame. Two static tables translate
 * engine key and button numbers to raylib's; Poll walks them, then reads mouse, gamepad and typed
 * text. It only ever writes true for keys and pad buttons, so one that is up keeps whatever the
 * frame already holds. Between polls the object remembers nothing but the gamepad number.
 */
using DuskRaid.Engine.Input;
using RAxis = Raylib_cs.GamepadAxis;
using RKey = Raylib_cs.KeyboardKey;
using RL = Raylib_cs.Raylib;
using RMouse = Raylib_cs.MouseButton;
using RPad = Raylib_cs.GamepadButton;

namespace DuskRaid.Engine.Raylib.Input;

/// <summary>
/// The window's keyboard, mouse and first gamepad. Create it after the window is open: it takes Escape away
/// from closing the window, since the game uses it as the back key.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    /// <summary>
    /// Indexed by the engine's Key value. A slot that BuildKeyMap leaves unset stays RKey.Null,
    /// which Poll skips.
    /// </summary>
    private static readonly RKey[] KeyMap = BuildKeyMap();

    /// <summary>
    /// The position is the engine's GamepadButton value, because Poll casts the index to it:
    /// LeftTrigger1 at index 4 is reported as (GamepadButton)4. Inserting or reordering an entry
    /// remaps the buttons after it.
    /// </summary>
    private static readonly RPad[] PadMap =
    [
        RPad.RightFaceDown, RPad.RightFaceRight, RPad.RightFaceLeft, RPad.RightFaceUp,
        RPad.LeftTrigger1, RPad.RightTrigger1, RPad.LeftThumb, RPad.RightThumb,
        RPad.MiddleRight, RPad.MiddleLeft,
        RPad.LeftFaceUp, RPad.LeftFaceDown, RPad.LeftFaceLeft, RPad.LeftFaceRight,
    ];

    public RaylibInputSource()
    {
        RL.SetExitKey(RKey.Null);
    }

    /// <summary>The most gamepads looked at for the one to read.</summary>
    public const int MaxGamepads = 4;

    /// <summary>
    /// Which gamepad to read: the one read so far while it stays connected, else the first connected (a pad
    /// plugged in again may come back under another number).
    /// </summary>
    public int Gamepad { get; set; }

    public void Poll(InputFrame frame)
    {
        for (int k = 1; k < KeyMap.Length; k++)
            if (KeyMap[k] != RKey.Null && RL.IsKeyDown(KeyMap[k])) frame.SetKey((Key)k, true);

        frame.MousePosition = RL.GetMousePosition();
        frame.MouseDelta = RL.GetMouseDelta();
        frame.MouseWheel = RL.GetMouseWheelMove();
        frame.SetMouse(MouseButton.Left, RL.IsMouseButtonDown(RMouse.Left));
        frame.SetMouse(MouseButton.Right, RL.IsMouseButtonDown(RMouse.Right));
        frame.SetMouse(MouseButton.Middle, RL.IsMouseButtonDown(RMouse.Middle));

        // The scan runs only once the current pad is gone, so a second pad cannot take over from a
        // connected one. It picks the lowest connected number; if there is none, Gamepad keeps its
        // old value, the next test fails and the frame's pad values stay untouched.
        if (!RL.IsGamepadAvailable(Gamepad))
            for (int i = 0; i < MaxGamepads; i++)
                if (RL.IsGamepadAvailable(i))
                {
                    Gamepad = i;
                    break;
                }
        if (RL.IsGamepadAvailable(Gamepad))
        {
            frame.GamepadConnected = true;
            frame.SetAxis(GamepadAxis.LeftX, RL.GetGamepadAxisMovement(Gamepad, RAxis.LeftX));
            // Negated so that pushing the stick up gives a positive value, here and for RightY.
            frame.SetAxis(GamepadAxis.LeftY, -RL.GetGamepadAxisMovement(Gamepad, RAxis.LeftY)); // the device's +Y is down
            frame.SetAxis(GamepadAxis.RightX, RL.GetGamepadAxisMovement(Gamepad, RAxis.RightX));
            frame.SetAxis(GamepadAxis.RightY, -RL.GetGamepadAxisMovement(Gamepad, RAxis.RightY));
            frame.SetAxis(GamepadAxis.LeftTrigger, Trigger(RL.GetGamepadAxisMovement(Gamepad, RAxis.LeftTrigger)));
            frame.SetAxis(GamepadAxis.RightTrigger, Trigger(RL.GetGamepadAxisMovement(Gamepad, RAxis.RightTrigger)));
            for (int b = 0; b < PadMap.Length; b++)
                if (RL.IsGamepadButtonDown(Gamepad, PadMap[b])) frame.SetPad((GamepadButton)b, true);
        }

        int codepoint;
        // raylib queues typed characters and returns 0 once the queue is empty, so the loop takes
        // several typed in one frame, in order.
        while ((codepoint = RL.GetCharPressed()) != 0)
        {
            if (codepoint < 0x10000) frame.AddTypedChar((char)codepoint);
            else if (codepoint <= 0x10FFFF)
            {
                // A char holds 16 bits, so a larger code point goes out as a surrogate pair, high
                // half first. U+1F600 gives v = 0xF600, then 0xD83D and 0xDE00. Values above
                // 0x10FFFF have no pair and are dropped.
                int v = codepoint - 0x10000;
                frame.AddTypedChar((char)(0xD800 + (v >> 10)));
                frame.AddTypedChar((char)(0xDC00 + (v & 0x3FF)));
            }
        }
    }

    public void SetCursorLocked(bool locked)
    {
        if (locked) RL.DisableCursor();
        else RL.EnableCursor();
    }

    /// <summary>Triggers rest at -1 and read 1 fully pulled; the engine reads them from 0 to 1.</summary>
    private static float Trigger(float v) => Math.Clamp((v + 1f) * 0.5f, 0f, 1f);

    private static RKey[] BuildKeyMap()
    {
        // KeypadEnter sets the length, so it must stay the highest Key mapped here; a higher one
        // would throw while the class initialises.
        var map = new RKey[(int)Key.KeypadEnter + 1];
        // These four loops need both enums to number each run without gaps and in the same order:
        // i = 2 pairs Key.A + 2 with RKey.C.
        for (int i = 0; i < 26; i++) map[(int)Key.A + i] = RKey.A + i;
        for (int i = 0; i < 10; i++) map[(int)Key.Digit0 + i] = RKey.Zero + i;
        for (int i = 0; i < 12; i++) map[(int)Key.F1 + i] = RKey.F1 + i;
        for (int i = 0; i < 10; i++) map[(int)Key.Keypad0 + i] = RKey.Kp0 + i;
        map[(int)Key.Space] = RKey.Space;
        map[(int)Key.Escape] = RKey.Escape;
        map[(int)Key.Enter] = RKey.Enter;
        map[(int)Key.Tab] = RKey.Tab;
        map[(int)Key.Backspace] = RKey.Backspace;
        map[(int)Key.Insert] = RKey.Insert;
        map[(int)Key.Delete] = RKey.Delete;
        map[(int)Key.Home] = RKey.Home;
        map[(int)Key.End] = RKey.End;
        map[(int)Key.PageUp] = RKey.PageUp;
        map[(int)Key.PageDown] = RKey.PageDown;
        map[(int)Key.Up] = RKey.Up;
        map[(int)Key.Down] = RKey.Down;
        map[(int)Key.Left] = RKey.Left;
        map[(int)Key.Right] = RKey.Right;
        map[(int)Key.LeftShift] = RKey.LeftShift;
        map[(int)Key.RightShift] = RKey.RightShift;
        map[(int)Key.LeftControl] = RKey.LeftControl;
        map[(int)Key.RightControl] = RKey.RightControl;
        map[(int)Key.LeftAlt] = RKey.LeftAlt;
        map[(int)Key.RightAlt] = RKey.RightAlt;
        map[(int)Key.Minus] = RKey.Minus;
        map[(int)Key.Equal] = RKey.Equal;
        map[(int)Key.Comma] = RKey.Comma;
        map[(int)Key.Period] = RKey.Period;
        map[(int)Key.Slash] = RKey.Slash;
        map[(int)Key.Semicolon] = RKey.Semicolon;
        map[(int)Key.Apostrophe] = RKey.Apostrophe;
        map[(int)Key.LeftBracket] = RKey.LeftBracket;
        map[(int)Key.RightBracket] = RKey.RightBracket;
        map[(int)Key.Backslash] = RKey.Backslash;
        map[(int)Key.Grave] = RKey.Grave;
        map[(int)Key.KeypadEnter] = RKey.KpEnter;
        return map;
    }
}
