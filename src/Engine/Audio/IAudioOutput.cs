namespace DuskRaid.Engine.Audio;

/// <summary>
/// A sound device seen as voices: each voice plays one clip once from its start. The engine keeps the
/// time of every voice itself (so playback ends by the clip's length with or without a device), starts
/// a looping clip again when it wraps, and stops a device voice shortly after its clip ended by the
/// engine's time; an output never restarts anything on its own.
/// Volume is 0 to 1; pitch 1 is the clip's own speed; pan is -1 (left) to 1 (right), 0 centred.
/// </summary>
public interface IAudioOutput
{
    /// <summary>False when there is no device: every call is then accepted and does nothing.</summary>
    bool IsAvailable { get; }

    /// <summary>
    /// Starts the clip from its beginning and returns a handle (never 0), or 0 when it cannot be played.
    /// <paramref name="loop"/> tells the output the voice belongs to a loop (kept in preference when voices run short).
    /// </summary>
    int StartVoice(AudioClip clip, bool loop, float volume, float pitch, float pan);

    void UpdateVoice(int voice, float volume, float pitch, float pan);

    void PauseVoice(int voice);

    void ResumeVoice(int voice);

    void StopVoice(int voice);

    /// <summary>Once a frame, after the engine's updates: housekeeping of finished voices.</summary>
    void Update();
}

/// <summary>No device: the game runs silently, and sources still play and finish by their clips' lengths.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    public static readonly NullAudioOutput Instance = new();

    public bool IsAvailable => false;

    public int StartVoice(AudioClip clip, bool loop, float volume, float pitch, float pan) => 0;

    public void UpdateVoice(int voice, float volume, float pitch, float pan) { }

    public void PauseVoice(int voice) { }

    public void ResumeVoice(int voice) { }

    public void StopVoice(int voice) { }

    public void Update() { }
}
