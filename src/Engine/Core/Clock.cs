namespace DuskRaid.Engine;

/// <summary>
/// The one source of time for engine and game code. The host feeds it the real length of each frame;
/// the time scale is applied here and nowhere else. Game time stops while the scale is 0.
/// </summary>
public sealed class Clock
{
    private float _timeScale = 1f;
    private float _frameDelta;
    private double _levelLoadTime;

    public Clock(float fixedDeltaTime = 1f / 60f, float maxDeltaTime = 0.1f)
    {
        if (fixedDeltaTime <= 0) throw new ArgumentOutOfRangeException(nameof(fixedDeltaTime));
        if (maxDeltaTime <= 0) throw new ArgumentOutOfRangeException(nameof(maxDeltaTime));
        FixedDeltaTime = fixedDeltaTime;
        MaxDeltaTime = maxDeltaTime;
    }

    /// <summary>Scaled length of this frame, or the fixed step while one runs: the fixed steps are taken from game
    /// time already scaled, so each one is a fixed step of game time.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;

    /// <summary>Real length of this frame (after the cap), unaffected by the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>0 pauses game time, 1 runs it; negative values are refused.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    /// <summary>Game seconds since the world started. Kept in double precision, so an hour-long session is
    /// still exact to the microsecond; timed calls, routines and delayed destruction are due against it.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the world started.</summary>
    public double UnscaledTime { get; private set; }

    public double TimeSinceLevelLoad => Time - _levelLoadTime;

    /// <summary>Game time gathered toward the next fixed step and not yet simulated (0 up to one fixed step).</summary>
    public float FixedStepRemainder { get; internal set; }

    /// <summary>How far the frame is between the last fixed step and the next, from 0 to 1: drawn poses of moving
    /// bodies are blended by it.</summary>
    public float FixedStepFraction => Math.Clamp(FixedStepRemainder / FixedDeltaTime, 0f, 1f);

    /// <summary>Number of the frame being stepped (1 for the first); between frames, that of the last one.</summary>
    public long FrameCount { get; private set; }

    public float FixedDeltaTime { get; set; }

    /// <summary>Longest frame the game simulates; a longer one (a window drag, a debugger pause) is cut to this.</summary>
    public float MaxDeltaTime { get; set; }

    public bool InFixedStep { get; internal set; }

    internal void BeginFrame(float rawDelta)
    {
        FrameCount++;
        if (!float.IsFinite(rawDelta) || rawDelta < 0) rawDelta = 0;
        float dt = Math.Min(rawDelta, MaxDeltaTime);
        UnscaledDeltaTime = dt;
        _frameDelta = dt * _timeScale;
        Time += _frameDelta;
        UnscaledTime += dt;
    }

    internal void MarkLevelLoaded() => _levelLoadTime = Time;
}
