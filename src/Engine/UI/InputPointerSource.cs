using System.Numerics;
using DuskRaid.Engine.Input;

namespace DuskRaid.Engine.UI;

/// <summary>
/// The pointer as the input system sees it: the mouse position, the left button and the wheel. While the
/// cursor is locked (looking around in play) the pointer is off the window and never pressed.
/// Hook it up with <c>ui.PointerSource = new InputPointerSource(world.GetSystem&lt;InputSystem&gt;())</c>.
/// </summary>
public sealed class InputPointerSource(InputSystem input) : IPointerSource
{
    private static readonly Vector2 Away = new(-10000f, -10000f);

    public Vector2 Position => input.CursorLocked ? Away : input.MousePosition;
    public bool PrimaryDown => !input.CursorLocked && input.GetMouseButton(MouseButton.Left);
    public float WheelDelta => input.CursorLocked ? 0f : input.MouseWheel;
}
