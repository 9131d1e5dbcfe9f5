using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace DuskRaid.Engine.Raylib.Audio;

/// <summary>
/// Plays the engine's voices on the sound device. Each clip is uploaded once (16-bit samples); every voice
/// is an alias of that upload, so one clip can sound many times at once. Aliases are pooled and reused.
/// When no device opens, <see cref="IsAvailable"/> is false and every call does nothing: the game runs silently.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>Device voices at most; past it the oldest voice that is not a loop gives way.</summary>
    public const int MaxVoices = 96;

    private readonly Dictionary<int, Sound> _uploads = new();
    private readonly Slot[] _slots = new Slot[MaxVoices];
    private readonly Log _log;
    private int _slotCount;
    private long _starts;
    private bool _disposed;

    private struct Slot
    {
        public Sound Sound;
        public int ClipId;
        public int Generation;
        public bool InUse, Paused, Loop;
        public long StartedAt;
    }

    /// <summary>How long quitting waits for the device to close; a sound server that went away can keep it forever.</summary>
    public static readonly TimeSpan ShutdownTimeout = TimeSpan.FromSeconds(2);

    public RaylibAudioOutput(Log log)
    {
        _log = log;
        SoundLibraryErrors.Silence();
        // The device search reports each failed try; the one line below says what matters.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        RL.InitAudioDevice();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        IsAvailable = RL.IsAudioDeviceReady();
        if (IsAvailable) _log.Info("Audio device ready");
        else _log.Warning("No audio device: the game runs silently");
    }

    public bool IsAvailable { get; private set; }

    /// <summary>Voices sounding on the device right now.</summary>
    public int VoicesInUse
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _slotCount; i++)
                if (_slots[i].InUse) n++;
            return n;
        }
    }

    public int StartVoice(AudioClip clip, bool loop, float volume, float pitch, float pan)
    {
        if (!IsAvailable || clip.FrameCount == 0) return 0;
        if (!_uploads.TryGetValue(clip.Id, out var upload))
        {
            upload = Upload(clip);
            _uploads[clip.Id] = upload;
        }
        if (upload.FrameCount == 0) return 0;

        int index = AcquireSlot(clip.Id, upload);
        if (index < 0) return 0;
        ref var s = ref _slots[index];
        s.InUse = true;
        s.Paused = false;
        s.Loop = loop;
        s.StartedAt = ++_starts;
        s.Generation = (s.Generation + 1) & 0x7FFF;
        Apply(s.Sound, volume, pitch, pan);
        RL.PlaySound(s.Sound);
        return (s.Generation << 16) | (index + 1);
    }

    public void UpdateVoice(int voice, float volume, float pitch, float pan)
    {
        if (Resolve(voice) is int i) Apply(_slots[i].Sound, volume, pitch, pan);
    }

    public void PauseVoice(int voice)
    {
        if (Resolve(voice) is not int i || _slots[i].Paused) return;
        RL.PauseSound(_slots[i].Sound);
        _slots[i].Paused = true;
    }

    public void ResumeVoice(int voice)
    {
        if (Resolve(voice) is not int i || !_slots[i].Paused) return;
        RL.ResumeSound(_slots[i].Sound);
        _slots[i].Paused = false;
    }

    public void StopVoice(int voice)
    {
        if (Resolve(voice) is not int i) return;
        RL.StopSound(_slots[i].Sound);
        _slots[i].InUse = false;
        _slots[i].Paused = false;
    }

    /// <summary>Frees the voices whose clip has played to its end.</summary>
    public void Update()
    {
        if (!IsAvailable) return;
        for (int i = 0; i < _slotCount; i++)
        {
            ref var s = ref _slots[i];
            if (s.InUse && !s.Paused && !RL.IsSoundPlaying(s.Sound)) s.InUse = false;
        }
    }

    /// <summary>
    /// Closes the device on a helper thread and waits at most <see cref="ShutdownTimeout"/>: when the sound
    /// server went away during play the close can hang, and quitting must not. The game is silent either way.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!IsAvailable) return;
        IsAvailable = false;
        var closer = new Thread(CloseDevice) { IsBackground = true, Name = "audio shutdown" };
        closer.Start();
        if (!closer.Join(ShutdownTimeout))
            _log.Warning("The audio device did not close in time (the sound server may have gone away); quitting without it");
    }

    private void CloseDevice()
    {
        for (int i = 0; i < _slotCount; i++)
        {
            RL.StopSound(_slots[i].Sound);
            RL.UnloadSoundAlias(_slots[i].Sound);
        }
        _slotCount = 0;
        foreach (var upload in _uploads.Values)
            if (upload.FrameCount > 0) RL.UnloadSound(upload);
        _uploads.Clear();
        RL.CloseAudioDevice();
    }

    /// <summary>Engine pan runs from -1 (left) to 1 (right); the device's runs from 1 (left) to 0 (right).</summary>
    private static void Apply(Sound sound, float volume, float pitch, float pan)
    {
        RL.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        RL.SetSoundPitch(sound, Math.Clamp(pitch, 0.01f, 8f));
        RL.SetSoundPan(sound, 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f));
    }

    private int? Resolve(int voice)
    {
        int index = (voice & 0xFFFF) - 1;
        if (voice <= 0 || index >= _slotCount) return null;
        ref var s = ref _slots[index];
        return s.InUse && s.Generation == voice >> 16 ? index : null;
    }

    private int AcquireSlot(int clipId, Sound upload)
    {
        for (int i = 0; i < _slotCount; i++)
            if (!_slots[i].InUse && _slots[i].ClipId == clipId) return i;

        int index;
        if (_slotCount < MaxVoices) index = _slotCount++;
        else
        {
            // Reuse a free alias of another clip, else take the place of the oldest one-shot (or, failing that, loop).
            index = -1;
            for (int i = 0; i < _slotCount && index < 0; i++)
                if (!_slots[i].InUse) index = i;
            if (index < 0)
            {
                for (int i = 0; i < _slotCount; i++)
                {
                    if (index < 0) { index = i; continue; }
                    ref var a = ref _slots[i];
                    ref var b = ref _slots[index];
                    if ((a.Loop, a.StartedAt) .CompareTo((b.Loop, b.StartedAt)) < 0) index = i;
                }
                RL.StopSound(_slots[index].Sound);
            }
            RL.UnloadSoundAlias(_slots[index].Sound);
        }

        var alias = RL.LoadSoundAlias(upload);
        _slots[index] = new Slot { Sound = alias, ClipId = clipId, Generation = _slots[index].Generation };
        return index;
    }

    private unsafe Sound Upload(AudioClip clip)
    {
        var samples = clip.Samples;
        var pcm = new short[clip.FrameCount * clip.Channels];
        for (int i = 0; i < pcm.Length; i++)
        {
            float v = samples[i];
            pcm[i] = float.IsFinite(v) ? (short)MathF.Round(Math.Clamp(v, -1f, 1f) * 32767f) : (short)0;
        }
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount, // the native field counts frames (samples per channel)
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            var sound = RL.LoadSoundFromWave(wave);
            if (sound.FrameCount == 0) _log.Warning("Sound " + clip.Name + " could not be loaded on the audio device");
            return sound;
        }
    }
}

/// <summary>
/// The system sound library writes a line to the terminal for every device it fails to find (dozens on a
/// machine without a sound card). Its error hook is pointed at a handler that drops them; the audio output
/// says in one line whether a device opened.
/// </summary>
internal static unsafe class SoundLibraryErrors
{
    private static bool _installed;

    public static void Silence()
    {
        if (_installed || !OperatingSystem.IsLinux()) return;
        _installed = true;
        try
        {
            snd_lib_error_set_handler(&Drop);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No such library: nothing will write those lines either.
        }
    }

    // The hook is variadic in C; the fixed leading arguments are all this handler reads.
    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Drop(nint file, int line, nint function, int error, nint format)
    {
    }

    [System.Runtime.InteropServices.DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);
}
