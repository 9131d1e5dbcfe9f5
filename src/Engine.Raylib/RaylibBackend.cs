using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Input;
using DuskRaid.Engine.Platform;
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

    /// <param name="targetFps">0 draws as fast as possible (benchmarks); otherwise the frame rate cap.</param>
    public RaylibBackend(int width, int height, string title, Log log, int targetFps = 0, bool withAudio = true)
    {
        _log = log;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | (targetFps > 0 ? ConfigFlags.VSyncHint : 0));
        RL.InitWindow(width, height, title);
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
        if (WithAudio)
        {
            _audio = new RaylibAudioOutput(_log);
            world.GetSystem<AudioSystem>().Output = _audio;
        }
    }

    public void BeginFrame(World world) => world.Screen.Resize(RL.GetScreenWidth(), RL.GetScreenHeight());

    public void Present(World world)
    {
        RL.BeginDrawing();
        _renderer.Draw(world);
        _ui.Draw(world);
        if (_pendingShot != null)
        {
            Rlgl.DrawRenderBatchActive(); // what is still batched must reach the frame before it is read back
            _renderer.TakeScreenshot(_pendingShot);
            _pendingShot = null;
        }
        RL.EndDrawing();
    }

    /// <summary>Captures the next presented frame into a PNG at that path.</summary>
    public bool TakeScreenshot(string path)
    {
        _pendingShot = path;
        return true;
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        _ui.Dispose();
        _renderer.Dispose();
        _audio?.Dispose();
        RL.CloseWindow();
    }
}
