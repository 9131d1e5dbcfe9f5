using System.Numerics;
using DuskRaid.Engine.Input;
using DuskRaid.Engine.UI;

namespace DuskRaid.Desktop;

/// <summary>The interface pointer is the mouse as the input system sees it (real device plus scripted moves).</summary>
internal sealed class InputPointer(InputSystem input) : IPointerSource
{
    public Vector2 Position => input.MousePosition;
    public bool PrimaryDown => input.GetMouseButton(MouseButton.Left);
    public float WheelDelta => input.MouseWheel;
}
