using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Input;
using DuskRaid.Engine.Platform;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.Raylib.Audio;
using DuskRaid.Engine.Raylib.Input;
using DuskRaid.Engine.Raylib.Rendering;
using DuskRaid.Engine.Raylib.UI;
using DuskRaid.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace DuskRaid.Engine.Raylib;

/// <summary>
/// The real window: raylib's window, OpenGL drawing of the world and the interface, the sound device and
/// the keyboard, mouse and gamepad.
/// </summary>
public sealed class RaylibBackend : IBackend
{
    private readonly Log _log;
    private readonly RaylibRenderer3D _renderer;
    private readonly RaylibUiRenderer _ui;
    private RaylibAudioOutput? _audio;
    private string? _pendingShot;
    private bool _closed;
    private readonly DisplayProbe _display = new();

    /// <param name="targetFps">0 draws as fast as possible (benchmarks); otherwise the frame rate cap.</param>
    public RaylibBackend(int width, int height, string title, Log log, int targetFps = 0, bool withAudio = true)
    {
        _log = log;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | (targetFps > 0 ? ConfigFlags.VSyncHint : 0));
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new WindowUnavailableException("neither DISPLAY nor WAYLAND_DISPLAY is set");
        if (OperatingSystem.IsLinux() && !_display.Connect(out string? why))
            throw new WindowUnavailableException(why!);
        RL.InitWindow(width, height, title);
        // Every later window call would crash on a window that never opened.
        if (!RL.IsWindowReady())
            throw new WindowUnavailableException("the display refused to open a window");
        RL.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (cursor release, back)
        RL.SetWindowMinSize(640, 360);
        if (targetFps > 0) RL.SetTargetFPS(targetFps);
        _renderer = new RaylibRenderer3D(log);
        _ui = new RaylibUiRenderer(renderTextures: _renderer.Cache);
        WithAudio = withAudio;
    }

    public bool WithAudio { get; }
    public string Name => "raylib";
    public bool IsHeadless => false;
    public bool ShouldClose => _closed || RL.WindowShouldClose();

    public void Attach(World world)
    {
        world.Screen.Resize(RL.GetScreenWidth(), RL.GetScreenHeight());
        world.GetSystem<InputSystem>().Source = new RaylibInputSource();
        world.GetSystem<UISystem>().TextMeasurer = _ui;
        world.GetSystem<RenderSystem>().Ahead.BackendAttached = true; // a loading scene waits for its uploads

        if (WithAudio)
        {
            _audio = new RaylibAudioOutput(_log);
            world.GetSystem<AudioSystem>().Output = _audio;
        }
    }

    public DrawCounts LastFrameDrawn => new(_renderer.LastFrameStats.MeshDraws, _renderer.LastFrameStats.Triangles);

    public void BeginFrame(World world)
    {
        if (world.FindSystem<DisplaySettings>() is { } display && display.Revision != _displayRevision)
        {
            _displayRevision = display.Revision;
            ApplyDisplay(display);
        }
        world.Screen.Resize(RL.GetScreenWidth(), RL.GetScreenHeight());
    }

    private int _displayRevision;

    /// <summary>Puts the window in the state the settings ask for: fullscreen or its size, the frame cap and vertical sync.</summary>
    private void ApplyDisplay(DisplaySettings display)
    {
        bool full = RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (display.Fullscreen != full) RL.ToggleBorderlessWindowed();
        if (!display.Fullscreen && !display.SizeFixed)
        {
            var (w, h) = display.WindowSize;
            if (w != RL.GetScreenWidth() || h != RL.GetScreenHeight()) RL.SetWindowSize(w, h);
        }
        if (display.PacingFixed) return;
        RL.SetTargetFPS(display.FrameCap);
        if (display.VSync) RL.SetWindowState(ConfigFlags.VSyncHint);
        else RL.ClearWindowState(ConfigFlags.VSyncHint);
    }

    public void Present(World world)
    {
        RL.BeginDrawing();
        _renderer.Draw(world);
        if (world.FindSystem<RenderSystem>() is { } rs) _ui.ReadyAhead(rs.Ahead, _renderer.AheadBudgetMs);
        _ui.Draw(world);
        if (_pendingShot != null)
        {
            Rlgl.DrawRenderBatchActive(); // what is still batched must reach the frame before it is read back
            LastScreenshotWritten = _renderer.TakeScreenshot(_pendingShot);
            _pendingShot = null;
        }
        RL.EndDrawing();
    }

    /// <summary>Captures the next presented frame into a PNG at that path.</summary>
    public bool TakeScreenshot(string path)
    {
        _pendingShot = path;
        LastScreenshotWritten = null;
        return true;
    }

    public bool? LastScreenshotWritten { get; private set; }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        _ui.Dispose();
        _renderer.Dispose();
        _audio?.Dispose();
        RL.CloseWindow();
        _display.Dispose();
    }
}

/// <summary>
/// Asks the X server named by DISPLAY for a connection before the window library does: that library goes on
/// with a display it failed to open and crashes the process. The connection stays open while the window
/// lives, since a server that loses its last client resets and would refuse the window for a moment.
/// </summary>
internal sealed class DisplayProbe : IDisposable
{
    private nint _connection;

    /// <summary>False, with the reason, when DISPLAY names a server that cannot be reached.</summary>
    public bool Connect(out string? why)
    {
        why = null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return true;
        try
        {
            _connection = XOpenDisplay(0);
            if (_connection != 0) return true;
            why = "cannot connect to the X display " + SafeText.Printable(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = "the X11 client library is missing (" + e.Message + ")";
        }
        return false;
    }

    public void Dispose()
    {
        if (_connection != 0) XCloseDisplay(_connection);
        _connection = 0;
    }

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);
}

/// <summary>The window could not be opened (no display, or the display refused a window).</summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException(string message) : base(message)
    {
    }
}
