using DuskRaid.Engine.Input;

namespace DuskRaid.Game.Tests;

/// <summary>A connected gamepad that holds the buttons and axes the test sets.</summary>
internal sealed class GamepadSource : IInputSource
{
    public readonly HashSet<GamepadButton> Buttons = new();
    public readonly Dictionary<GamepadAxis, float> Axes = new();

    public void Poll(InputFrame frame)
    {
        frame.GamepadConnected = true;
        foreach (var b in Buttons) frame.SetPad(b, true);
        foreach (var (a, v) in Axes) frame.SetAxis(a, v);
    }

    public void SetCursorLocked(bool locked)
    {
    }
}
