namespace DuskRaid.Engine.Audio;

/// <summary>
/// Plays clips from a scene object: one main clip (looping or not) and any number of overlapping one-shots.
/// Playback time runs in real time times the pitch and is kept by the engine, so <see cref="IsPlaying"/>
/// turns false when the clip ends whether or not there is a sound device. Everything stops when the object
/// is deactivated or destroyed.
/// </summary>
public sealed class AudioSource : Component
{
    public const float MinPitch = 0.05f, MaxPitch = 4f;

    private AudioClip? _clip;
    [NotCopied] private AudioSystem? _system;
    [NotCopied] private AudioSystem.Voice? _main;
    [NotCopied] private int _oneShots;
    [NotCopied] private bool _warnedNoClip, _warnedInactive;

    /// <summary>The main clip. Changing it stops the main clip that is playing (one-shots go on).</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            if (_main != null) System.Stop(_main);
        }
    }

    /// <summary>The main clip starts again from its beginning each time it ends.</summary>
    public bool Loop { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>The mix the source plays in (its group volume scales it, under the master volume).</summary>
    public AudioGroup Group { get; set; } = AudioGroup.Effects;

    /// <summary>Playback speed: 2 plays twice as fast and an octave up (and ends in half the time).</summary>
    public float Pitch { get; set; } = 1f;

    /// <summary>0 matters most, 256 least; decides which sound gives way when too many play at once.</summary>
    public int Priority { get; set; } = 128;

    /// <summary>Plays the clip whenever the source becomes active (when its scene starts, and when re-enabled).</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>A sound in the world: quieter with distance to the listener and panned by its direction.</summary>
    public bool Spatial { get; set; }

    /// <summary>Within this distance a spatial source plays at full volume.</summary>
    public float MinDistance { get; set; } = 1f;

    /// <summary>Where a linear rolloff reaches silence and a logarithmic one stops getting quieter.</summary>
    public float MaxDistance { get; set; } = 500f;

    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Logarithmic;

    /// <summary>Left (-1) to right (1) placement of a source that is not spatial.</summary>
    public float StereoPan { get; set; }

    /// <summary>Keeps playing through the global pause (menu sounds while the game is paused).</summary>
    public bool IgnoresGlobalPause { get; set; }

    /// <summary>The main clip is playing (not paused by <see cref="Pause"/>, not ended). The global pause does not change it.</summary>
    public bool IsPlaying => _main != null && !_main.Paused;

    /// <summary>The main clip was paused by <see cref="Pause"/> and can go on with <see cref="UnPause"/>.</summary>
    public bool IsPaused => _main != null && _main.Paused;

    /// <summary>Position in the main clip in seconds (0 when nothing plays).</summary>
    public float Time => _main != null ? (float)_main.Position : 0f;

    /// <summary>One-shots of this source still sounding.</summary>
    public int PlayingOneShots => _oneShots;

    internal float EffectivePitch => float.IsFinite(Pitch) ? Math.Clamp(Pitch, MinPitch, MaxPitch) : 1f;

    private AudioSystem System => _system ??= World.GetSystem<AudioSystem>();

    /// <summary>Plays the main clip from its beginning (restarting it when it already plays).</summary>
    public void Play()
    {
        if (!CanPlay(_clip)) return;
        if (_main != null) System.Stop(_main);
        _main = System.Start(this, _clip!, oneShot: false, 1f);
    }

    /// <summary>Plays a clip once on top of whatever this source plays; one-shots overlap freely.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay(clip)) return;
        if (System.Start(this, clip!, oneShot: true, volumeScale) != null) _oneShots++;
    }

    /// <summary>Pauses the main clip and the one-shots where they are.</summary>
    public void Pause() => System.SetPaused(this, true);

    public void UnPause() => System.SetPaused(this, false);

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        if (_main == null && _oneShots == 0) return;
        System.StopAll(this);
    }

    protected override void OnEnabled()
    {
        if (PlayOnStart && _clip != null) Play();
    }

    protected override void OnDisabled() => Stop();

    protected override void OnDestroyed() => Stop();

    internal void OnVoiceEnded(AudioSystem.Voice v)
    {
        if (ReferenceEquals(v, _main)) _main = null;
        else if (_oneShots > 0) _oneShots--;
    }

    private bool CanPlay(AudioClip? clip)
    {
        if (clip == null)
        {
            if (!_warnedNoClip) Log.Warning("AudioSource on " + Name + " has no clip to play");
            _warnedNoClip = true;
            return false;
        }
        if (!IsActiveAndEnabled)
        {
            if (!_warnedInactive) Log.Warning("AudioSource on " + Name + " cannot play while it is disabled or its object inactive");
            _warnedInactive = true;
            return false;
        }
        return true;
    }
}
