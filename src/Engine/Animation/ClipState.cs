namespace DuskRaid.Engine.Animation;

/// <summary>
/// One clip as a particular <see cref="ClipPlayer"/> plays it: its own speed, time, wrap mode and weight.
/// Get it with <c>player["fire"]</c>; settings made here last across plays (a gun sets its fire clip's speed once).
/// </summary>
public sealed class ClipState
{
    private float _speed = 1f;
    private float _blendFactor = 1f;

    internal ClipState(AnimationClip clip)
    {
        Clip = clip;
        WrapMode = clip.WrapMode;
    }

    public AnimationClip Clip { get; internal set; }

    public string Name => Clip.Name;

    /// <summary>Seconds of the clip at speed 1.</summary>
    public float Length => Clip.Length;

    /// <summary>This clip's own playback speed, multiplied by the player's <see cref="ClipPlayer.Speed"/>.
    /// Negative plays backwards (from the end when started).</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? value : 1f;
    }

    /// <summary>Defaults to the clip's; a player may loop a clip that was made to play once, or the other way.</summary>
    public WrapMode WrapMode { get; set; }

    /// <summary>Position in the clip in seconds, from 0 to <see cref="Length"/> (a looping clip wraps around).</summary>
    public float Time
    {
        get => _time;
        set
        {
            if (!float.IsFinite(value)) return;
            _time = value;
            _loops = 0;
            if (WrapMode == WrapMode.Loop && Length > 0f && (value >= Length || value < 0f))
            {
                float wraps = MathF.Floor(value / Length);
                _loops = (int)wraps;
                _time = value - wraps * Length;
            }
            else _time = Math.Clamp(value, 0f, Length);
            Finished = false;
        }
    }

    /// <summary>Time over length: 0 at the start, 1 at the end; a looping clip counts up by one per completed loop.</summary>
    public float NormalizedTime
    {
        get => Length > 0f ? _loops + _time / Length : (Finished ? 1f : 0f);
        set
        {
            if (float.IsFinite(value)) Time = value * Length;
        }
    }

    /// <summary>Completed loops since the clip was started.</summary>
    public int LoopCount => _loops;

    public bool IsPlaying { get; internal set; }

    /// <summary>Fade weight from 0 to 1 (cross-fades move it over time).</summary>
    public float Weight => _weight;

    /// <summary>The weight the fade is heading for.</summary>
    public float TargetWeight => _targetWeight;

    /// <summary>A second weight from 0 to 1 multiplied with <see cref="Weight"/>; a blend of two clips by a
    /// parameter sets it on both every frame. 1 by default.</summary>
    public float BlendFactor
    {
        get => _blendFactor;
        set => _blendFactor = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    internal float _time;
    internal int _loops;
    internal float _weight;
    internal float _targetWeight;
    internal float _fadeRate; // weight per second, 0 = jump at once

    /// <summary>Set when a clip that plays once or holds has reached its end.</summary>
    internal bool Finished;

    // Binding to the player's channels, rebuilt for each live player.
    [NotCopied] internal int[]? ChannelOfCurve;
    [NotCopied] internal int[]? Hints;

    internal float EffectiveWeight => _weight * _blendFactor;

    internal void Start(float effectiveSpeed)
    {
        _loops = 0;
        _time = effectiveSpeed < 0f ? Length : 0f;
        Finished = false;
        IsPlaying = true;
    }

    internal void Halt()
    {
        IsPlaying = false;
        _weight = 0f;
        _targetWeight = 0f;
        _fadeRate = 0f;
        Finished = false;
    }

    internal void FadeTo(float target, float seconds)
    {
        _targetWeight = target;
        _fadeRate = seconds > 0f ? 1f / seconds : 0f;
        if (_fadeRate == 0f) _weight = target;
    }

    /// <summary>Moves the fade by <paramref name="dt"/> and the time by dt × <paramref name="speed"/>; returns true when
    /// a clip that plays once or holds reached its end in this step.</summary>
    internal bool Advance(float dt, float speed)
    {
        if (_weight != _targetWeight)
            _weight = _fadeRate > 0f ? MathX.MoveTowards(_weight, _targetWeight, _fadeRate * dt) : _targetWeight;
        float delta = dt * speed;
        if (Finished) return false;
        float length = Length;
        float t = _time + delta;
        if (WrapMode == WrapMode.Loop)
        {
            if (length <= 0f)
            {
                _time = 0f;
                return false;
            }
            if (t >= length || t < 0f)
            {
                float wraps = MathF.Floor(t / length);
                _loops += (int)wraps;
                t -= wraps * length;
                if (t >= length) t = 0f; // rounding at the seam
            }
            _time = t;
            return false;
        }
        if (t >= length || (t <= 0f && delta < 0f))
        {
            _time = t >= length ? length : 0f;
            Finished = true;
            return true;
        }
        _time = t;
        return false;
    }

    public override string ToString() => $"{Name} t={_time:0.###} w={_weight:0.##}{(IsPlaying ? " playing" : "")}";
}
