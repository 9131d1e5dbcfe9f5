namespace DuskRaid.Engine.Rendering;

/// <summary>
/// How the world asks to be shown: fullscreen or a window of a size, the frame cap and vertical sync, and the render
/// scale (the 3D world drawn at a fraction of the window and scaled up, the interface at full size). The game sets
/// these; a window backend applies each change once it sees <see cref="Revision"/> move, a headless one ignores them.
/// </summary>
public sealed class DisplaySettings : WorldSystem
{
    public const float MinRenderScale = 0.25f, MaxRenderScale = 1f;

    private bool _fullscreen;
    private int _width = 1280, _height = 720, _frameCap = 144;
    private bool _vsync = true;
    private float _renderScale = 1f;
    private int _lightsPerObject = RenderQueue.MaxLightsPerObject;
    private float _particleShare = 1f;

    public static DisplaySettings Of(World world) => world.GetSystem<DisplaySettings>();

    /// <summary>The run's window size was chosen for it (on the command line): the backend keeps it whatever <see cref="WindowSize"/> says.</summary>
    public bool SizeFixed { get; set; }

    /// <summary>The run's frame pacing was chosen for it (a benchmark draws uncapped): the backend ignores the cap and vertical sync.</summary>
    public bool PacingFixed { get; set; }

    /// <summary>Moves on every change, so a backend applies only what changed since it last looked.</summary>
    public int Revision { get; private set; }

    public bool Fullscreen
    {
        get => _fullscreen;
        set => Change(ref _fullscreen, value);
    }

    /// <summary>The window's size when not fullscreen, in pixels.</summary>
    public (int Width, int Height) WindowSize
    {
        get => (_width, _height);
        set
        {
            int w = Math.Max(1, value.Width), h = Math.Max(1, value.Height);
            if (w == _width && h == _height) return;
            _width = w;
            _height = h;
            Revision++;
        }
    }

    /// <summary>Most frames a second (0: as fast as the machine draws).</summary>
    public int FrameCap
    {
        get => _frameCap;
        set => Change(ref _frameCap, Math.Max(0, value));
    }

    public bool VSync
    {
        get => _vsync;
        set => Change(ref _vsync, value);
    }

    /// <summary>The share of the window's width and height the 3D world is drawn at, <see cref="MinRenderScale"/> to 1.</summary>
    public float RenderScale
    {
        get => _renderScale;
        set => Change(ref _renderScale, float.IsFinite(value) ? Math.Clamp(value, MinRenderScale, MaxRenderScale) : 1f);
    }

    /// <summary>The most point lights one object is lit by (the quality preset's lever on lit scenes), 1 to
    /// <see cref="RenderQueue.MaxLightsPerObject"/>.</summary>
    public int LightsPerObject
    {
        get => _lightsPerObject;
        set => Change(ref _lightsPerObject, Math.Clamp(value, 1, RenderQueue.MaxLightsPerObject));
    }

    /// <summary>The share of their particles that emitters make, 0.1 to 1 (smoke, sparks and fire thinned on slow machines).</summary>
    public float ParticleShare
    {
        get => _particleShare;
        set => Change(ref _particleShare, float.IsFinite(value) ? Math.Clamp(value, 0.1f, 1f) : 1f);
    }

    /// <summary>
    /// The size of the picture the world is drawn into for a window of <paramref name="width"/> by
    /// <paramref name="height"/> pixels at <paramref name="scale"/>: each side scaled and rounded, at least one pixel,
    /// never more than the window.
    /// </summary>
    public static (int Width, int Height) WorldTargetSize(int width, int height, float scale)
    {
        float s = float.IsFinite(scale) ? Math.Clamp(scale, MinRenderScale, MaxRenderScale) : 1f;
        int w = Math.Max(1, width), h = Math.Max(1, height);
        return (Math.Clamp((int)MathF.Round(w * s), 1, w), Math.Clamp((int)MathF.Round(h * s), 1, h));
    }

    /// <summary>The world's picture size for this window at the current <see cref="RenderScale"/>.</summary>
    public (int Width, int Height) WorldTarget(int width, int height) => WorldTargetSize(width, height, _renderScale);

    private void Change<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        Revision++;
    }
}
