using System.Numerics;

namespace DuskRaid.Engine.UI;

/// <summary>Where the pointer is and what it does this frame, in window pixels (top-left origin).</summary>
public interface IPointerSource
{
    Vector2 Position { get; }

    /// <summary>The primary button (left mouse button, or a touch) is held down.</summary>
    bool PrimaryDown { get; }

    /// <summary>Wheel notches turned this frame; positive turns away from the player (scrolls up).</summary>
    float WheelDelta { get; }
}

/// <summary>
/// A pointer anyone can write each frame: the mouse of the window backend, a scripted player, a test.
/// The interface system reads it at the start of the frame and then clears <see cref="WheelDelta"/>,
/// so one written wheel turn scrolls once.
/// </summary>
public sealed class PointerState : IPointerSource
{
    public Vector2 Position { get; set; }
    public bool PrimaryDown { get; set; }
    public float WheelDelta { get; set; }

    public void MoveTo(float x, float y) => Position = new Vector2(x, y);

    public void MoveTo(Vector2 p) => Position = p;

    public void Press() => PrimaryDown = true;

    public void Release() => PrimaryDown = false;

    public void Scroll(float notches) => WheelDelta += notches;
}
