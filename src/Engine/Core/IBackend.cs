namespace DuskRaid.Engine;

/// <summary>
/// What the world runs on: a real window with drawing, sound and input, or the headless stand-in used by
/// tests and servers. The host calls BeginFrame, then World.Step, then Present, once a frame.
/// </summary>
public interface IBackend : IDisposable
{
    string Name { get; }
    bool IsHeadless { get; }

    /// <summary>True once the player closed the window.</summary>
    bool ShouldClose { get; }

    /// <summary>Connects the backend's input, audio and drawing to a world (called once, before the first frame).</summary>
    void Attach(World world);

    /// <summary>Polls the window and input devices and updates <see cref="World.Screen"/>.</summary>
    void BeginFrame(World world);

    /// <summary>Draws the world's cameras, effects and interface and shows the frame.</summary>
    void Present(World world);

    /// <summary>Writes the last presented frame as a PNG; false when there is nothing to capture.</summary>
    bool TakeScreenshot(string path);

    /// <summary>Whether the last screenshot asked for reached its file: null until one has been taken (a window
    /// takes it while it presents the next frame) and on a backend that cannot tell.</summary>
    bool? LastScreenshotWritten => null;

    /// <summary>What the last presented frame sent to the drawing device: mesh draws and triangles (none headless).</summary>
    DrawCounts LastFrameDrawn => default;
}

/// <summary>Mesh draws and triangles of one frame, for the frame figures.</summary>
public readonly record struct DrawCounts(int Draws, int Triangles);
