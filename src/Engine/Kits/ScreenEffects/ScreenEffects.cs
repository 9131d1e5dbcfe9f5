using DuskRaid.Engine.Rendering;

namespace DuskRaid.Engine.Kits.ScreenEffects;

/// <summary>
/// Full-screen effects of the view: a fade to a colour (black by default) and a blur that eases out. Both run
/// in real time, so they keep going while the game is paused. The backend draws the fade over the 3D picture
/// (below the interface) and blurs the picture of <see cref="Camera"/> while <see cref="BlurAmount"/> is above zero.
/// Reach it with <c>World.GetSystem&lt;ScreenEffects&gt;()</c>. A newly loaded scene starts clear.
/// </summary>
public sealed class ScreenEffects : WorldSystem
{
    private float _fadeFrom, _fadeTo, _fadeAlpha, _fadeDuration, _fadeElapsed;
    private bool _fading;
    private float _blurDuration, _blurElapsed;
    private bool _blurring;
    private Camera? _camera;
    private int _loadCount;

    /// <summary>Opacity of the fade overlay from 0 (clear) to 1 (only the fade colour).</summary>
    public float FadeAlpha
    {
        get
        {
            SyncScene();
            return _fadeAlpha;
        }
    }

    public Color FadeColor { get; set; } = Color.Black;

    public bool IsFading
    {
        get
        {
            SyncScene();
            return _fading;
        }
    }

    /// <summary>Strength of the blur from 0 (none) to 1 (full), easing out over the blur's duration.</summary>
    public float BlurAmount
    {
        get
        {
            SyncScene();
            if (!_blurring || _blurDuration <= 0f) return 0f;
            float t = MathX.Clamp01(_blurElapsed / _blurDuration);
            float k = 1f - t;
            return k * k * (3f - 2f * k); // smooth ease from 1 to 0
        }
    }

    public bool IsBlurring => BlurAmount > 0f;

    /// <summary>Blur radius in pixels at full strength, for a picture 720 pixels high (scaled with the screen).</summary>
    public float MaxBlurRadius { get; set; } = 10f;

    /// <summary>The camera whose picture the blur applies to. <see cref="Blur"/> gives it the main camera when unset.</summary>
    public Camera? Camera
    {
        get
        {
            SyncScene();
            if (_camera != null && !_camera.IsAlive) _camera = null;
            return _camera;
        }
        set
        {
            SyncScene();
            _camera = value;
        }
    }

    /// <summary>
    /// Fades the screen to the fade colour (<paramref name="toBlack"/> true) or back to the picture (false), from
    /// where the fade stands now, over <paramref name="seconds"/> of real time (0 or less: at once).
    /// </summary>
    public void Fade(bool toBlack, float seconds)
    {
        SyncScene();
        float target = toBlack ? 1f : 0f;
        if (!float.IsFinite(seconds) || seconds <= 0f)
        {
            _fadeAlpha = target;
            _fading = false;
            return;
        }
        _fadeFrom = _fadeAlpha;
        _fadeTo = target;
        _fadeDuration = seconds;
        _fadeElapsed = 0f;
        _fading = true;
    }

    /// <summary>Sets the fade at once and stops any fade in progress.</summary>
    public void SetFade(float alpha)
    {
        SyncScene();
        _fadeAlpha = MathX.Clamp01(alpha);
        _fading = false;
    }

    /// <summary>Blurs the picture at full strength and eases the blur out over <paramref name="seconds"/> of real time.</summary>
    public void Blur(float seconds)
    {
        SyncScene();
        if (_camera == null || !_camera.IsAlive) _camera = World.GetSystem<RenderSystem>().MainCamera;
        if (!float.IsFinite(seconds) || seconds <= 0f)
        {
            _blurring = false;
            return;
        }
        _blurDuration = seconds;
        _blurElapsed = 0f;
        _blurring = true;
    }

    public void StopBlur()
    {
        SyncScene();
        _blurring = false;
    }

    protected internal override void OnFrame() => Advance(World.Clock.UnscaledDeltaTime);

    private void Advance(float dt)
    {
        SyncScene();
        if (_fading)
        {
            _fadeElapsed += dt;
            if (_fadeElapsed >= _fadeDuration * 0.9999f)
            {
                _fadeAlpha = _fadeTo;
                _fading = false;
            }
            else _fadeAlpha = _fadeFrom + (_fadeTo - _fadeFrom) * (_fadeElapsed / _fadeDuration);
        }
        if (_blurring)
        {
            _blurElapsed += dt;
            if (_blurElapsed >= _blurDuration * 0.9999f) _blurring = false;
        }
    }

    /// <summary>A new scene starts without fade or blur, and forgets the old scene's camera.</summary>
    private void SyncScene()
    {
        if (World.Director.LoadCount == _loadCount) return;
        _loadCount = World.Director.LoadCount;
        _fading = _blurring = false;
        _fadeAlpha = 0f;
        _camera = null;
    }
}
