namespace DuskRaid.Engine.Input;

/// <summary>
/// The real input devices of a backend. The input system polls it once a frame, at the start of the frame.
/// </summary>
public interface IInputSource
{
    /// <summary>
    /// Writes the devices' state into <paramref name="frame"/>, which arrives cleared except for the pointer
    /// position of the last frame.
    /// </summary>
    void Poll(InputFrame frame);

    /// <summary>
    /// Applies a cursor request: locked hides the cursor and reports relative motion only; unlocked shows it.
    /// Called when the request changes, before that frame's poll.
    /// </summary>
    void SetCursorLocked(bool locked);
}
