using System.Numerics;

namespace DuskRaid.Engine.Audio;

/// <summary>How a spatial source gets quieter with distance.</summary>
public enum AudioRolloff
{
    /// <summary>Full volume up to the minimum distance, then falling as minimum / distance (clamped at the maximum distance).</summary>
    Logarithmic,
    /// <summary>Full volume up to the minimum distance, then falling in a straight line to silence at the maximum distance.</summary>
    Linear,
}

/// <summary>
/// The world's sound: the output device, the listener, the master volume, the global pause and the voices
/// of every audio source. Playback time is kept here from real time and pitch, so sources play and finish
/// the same with a device or without one.
/// </summary>
public sealed class AudioSystem : WorldSystem
{
    /// <summary>Late in each moment of the frame: after the input and the game's systems.</summary>
    public const int SystemOrder = 900;

    /// <summary>How far a source fully to one side pans (1 would silence the other ear).</summary>
    public const float PanSpread = 0.8f;

    private const float SendEpsilon = 0.001f;

    /// <summary>
    /// How long a device voice may run on after the engine's time says its clip ended, so the device's own
    /// latency does not cut the tail; past it the voice is stopped, so a late device never drifts behind.
    /// </summary>
    public const float TailGrace = 0.1f;

    private readonly List<Voice> _active = new();
    private readonly Stack<Voice> _pool = new();
    private readonly List<AudioListener> _listeners = new();
    private readonly List<(int Handle, double Due)> _tails = new(64);
    private IAudioOutput _output = NullAudioOutput.Instance;
    private bool _pausedAll;
    private float _masterVolume = 1f;
    private readonly float[] _groupVolumes = [1f, 1f, 1f];
    private long _serial;

    internal sealed class Voice
    {
        public AudioSource Owner = null!;
        public AudioClip Clip = null!;
        public bool OneShot;
        public float VolumeScale;
        public double Position;
        public bool Paused;
        public bool DevicePaused;
        public bool NeedsDeviceStart;
        public int Handle;
        public float SentVolume, SentPitch, SentPan;
        public long Serial;
    }

    public override int Order => SystemOrder;

    public static AudioSystem Of(World world) => world.GetSystem<AudioSystem>();

    /// <summary>The device (a silent one until the backend sets its own).</summary>
    public IAudioOutput Output
    {
        get => _output;
        set
        {
            var next = value ?? NullAudioOutput.Instance;
            if (ReferenceEquals(next, _output)) return;
            foreach (var v in _active)
            {
                if (v.Handle != 0) _output.StopVoice(v.Handle);
                v.Handle = 0;
                v.NeedsDeviceStart = false;
            }
            foreach (var t in _tails) _output.StopVoice(t.Handle);
            _tails.Clear();
            _output = next;
        }
    }

    /// <summary>The ears: the most recently enabled active listener, or null.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[^1] : null;

    /// <summary>Global pause: every source stops where it is and goes on when the pause ends.</summary>
    public bool PausedAll
    {
        get => _pausedAll;
        set
        {
            if (_pausedAll == value) return;
            _pausedAll = value;
            for (int i = 0; i < _active.Count; i++) SyncDevicePause(_active[i]);
        }
    }

    /// <summary>Scales every voice, 0 to 1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>The volume of one mix, 0 to 1 (1 until set); it scales the group's sources under the master volume.</summary>
    public float GroupVolume(AudioGroup group) => (uint)group < (uint)_groupVolumes.Length ? _groupVolumes[(int)group] : 1f;

    /// <summary>Sets the volume of one mix, held to 0 to 1 (a value that is not a number leaves it at 1).</summary>
    public void SetGroupVolume(AudioGroup group, float volume)
    {
        if ((uint)group >= (uint)_groupVolumes.Length) return;
        _groupVolumes[(int)group] = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
    }

    /// <summary>
    /// Most voices playing at once. Past it a new voice takes the place of the least important playing one
    /// (highest <see cref="AudioSource.Priority"/> number, one-shots before loops, oldest first) when it matters
    /// at least as much; otherwise it does not play.
    /// </summary>
    public int MaxVoices { get; set; } = 64;

    public int ActiveVoiceCount => _active.Count;

    /// <summary>
    /// Gain of a spatial source at <paramref name="distance"/> (1 near, lower further away, never rising).
    /// </summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance, AudioRolloff rolloff)
    {
        float min = MathF.Max(0.0001f, float.IsFinite(minDistance) ? minDistance : 1f);
        float max = MathF.Max(min, float.IsFinite(maxDistance) ? maxDistance : min);
        float d = float.IsFinite(distance) ? MathF.Max(0f, distance) : max;
        if (d <= min) return 1f;
        if (rolloff == AudioRolloff.Linear)
            return max > min ? Math.Clamp((max - d) / (max - min), 0f, 1f) : 0f;
        return min / MathF.Min(d, max);
    }

    // ---- called by sources and listeners ---------------------------------------------------------------

    internal void AddListener(AudioListener l)
    {
        _listeners.Remove(l);
        _listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    /// <summary>The voices are made ahead, up to <see cref="MaxVoices"/>.</summary>
    protected internal override void OnReserve(IReadOnlyList<Component> components)
    {
        int max = Math.Max(1, MaxVoices);
        _active.EnsureCapacity(max + 1);
        _pool.EnsureCapacity(max + 1);
        while (_pool.Count + _active.Count < max) _pool.Push(new Voice());
    }

    internal Voice? Start(AudioSource owner, AudioClip clip, bool oneShot, float volumeScale)
    {
        if (_active.Count >= Math.Max(1, MaxVoices) && !FreeVoiceFor(owner.Priority)) return null;
        var v = _pool.Count > 0 ? _pool.Pop() : new Voice();
        v.Owner = owner;
        v.Clip = clip;
        v.OneShot = oneShot;
        v.VolumeScale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f;
        v.Position = 0;
        v.Paused = false;
        v.DevicePaused = false;
        v.Handle = 0;
        v.NeedsDeviceStart = true;
        v.Serial = ++_serial;
        _active.Add(v);
        SyncDevicePause(v);
        return v;
    }

    /// <summary>Ends a voice before its time and silences it on the device.</summary>
    internal void Stop(Voice v) => Release(v, stopDevice: true);

    internal void StopAll(AudioSource owner)
    {
        for (int i = _active.Count - 1; i >= 0; i--)
            if (_active[i].Owner == owner) Release(_active[i], stopDevice: true);
    }

    internal void SetPaused(AudioSource owner, bool paused)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var v = _active[i];
            if (v.Owner != owner) continue;
            v.Paused = paused;
            SyncDevicePause(v);
        }
    }

    // ---- the frame -------------------------------------------------------------------------------------

    /// <summary>Advances every playing voice by this frame's real time; ends or wraps those past their clip's end.</summary>
    protected internal override void OnFrameStart()
    {
        double dt = World.Clock.UnscaledDeltaTime;
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var v = _active[i];
            if (IsHeld(v)) continue;
            v.Position += dt * v.Owner.EffectivePitch;
            double length = v.Clip.Length;
            if (v.Position < length) continue;
            if (v.Handle != 0) _tails.Add((v.Handle, World.Clock.UnscaledTime + TailGrace));
            if (!v.OneShot && v.Owner.Loop && length > 0)
            {
                // The device voice is at its very end: let it finish and start the next round.
                v.Position %= length;
                v.Handle = 0;
                v.NeedsDeviceStart = true;
                SyncDevicePause(v);
            }
            else
            {
                v.Handle = 0;
                Release(v, stopDevice: false);
            }
        }
    }

    /// <summary>After everything moved: volume and pan from the listener, sent to the device when they changed.</summary>
    protected internal override void OnLateFrame()
    {
        double now = World.Clock.UnscaledTime;
        for (int i = _tails.Count - 1; i >= 0; i--)
        {
            if (_tails[i].Due > now) continue;
            _output.StopVoice(_tails[i].Handle);
            _tails[i] = _tails[^1];
            _tails.RemoveAt(_tails.Count - 1);
        }

        var listener = ActiveListener();
        for (int i = 0; i < _active.Count; i++)
        {
            var v = _active[i];
            if (v.Handle == 0) continue;
            Mix(v, listener, out float volume, out float pan);
            float pitch = v.Owner.EffectivePitch;
            if (MathF.Abs(volume - v.SentVolume) > SendEpsilon || MathF.Abs(pitch - v.SentPitch) > SendEpsilon
                || MathF.Abs(pan - v.SentPan) > SendEpsilon)
            {
                _output.UpdateVoice(v.Handle, volume, pitch, pan);
                v.SentVolume = volume;
                v.SentPitch = pitch;
                v.SentPan = pan;
            }
        }
        _output.Update();
    }

    // ---- helpers -------------------------------------------------------------------------------------

    private bool IsHeld(Voice v) => v.Paused || (_pausedAll && !v.Owner.IgnoresGlobalPause);

    /// <summary>Brings the device voice in line with the engine's pause state, starting it if it is due.</summary>
    private void SyncDevicePause(Voice v)
    {
        bool held = IsHeld(v);
        if (v.NeedsDeviceStart)
        {
            if (held) return;
            v.NeedsDeviceStart = false;
            if (!_output.IsAvailable) return;
            Mix(v, ActiveListener(), out float volume, out float pan);
            float pitch = v.Owner.EffectivePitch;
            v.Handle = _output.StartVoice(v.Clip, !v.OneShot && v.Owner.Loop, volume, pitch, pan);
            v.SentVolume = volume;
            v.SentPitch = pitch;
            v.SentPan = pan;
            v.DevicePaused = false;
            return;
        }
        if (v.Handle == 0 || held == v.DevicePaused) return;
        if (held) _output.PauseVoice(v.Handle);
        else _output.ResumeVoice(v.Handle);
        v.DevicePaused = held;
    }

    private AudioListener? ActiveListener()
    {
        for (int i = _listeners.Count - 1; i >= 0; i--)
            if (_listeners[i].IsActiveAndEnabled) return _listeners[i];
        return null;
    }

    private void Mix(Voice v, AudioListener? listener, out float volume, out float pan)
    {
        var s = v.Owner;
        float gain = Math.Clamp(s.Volume, 0f, 1f) * v.VolumeScale * GroupVolume(s.Group) * _masterVolume;
        pan = Math.Clamp(s.StereoPan, -1f, 1f);
        if (s.Spatial && listener != null)
        {
            Vector3 d = s.Transform.Position - listener.Transform.Position;
            float dist = d.Length();
            gain *= Attenuation(dist, s.MinDistance, s.MaxDistance, s.Rolloff);
            pan = dist > 1e-4f ? Math.Clamp(Vector3.Dot(d / dist, listener.Transform.Right), -1f, 1f) * PanSpread : 0f;
        }
        volume = Math.Clamp(gain, 0f, 1f);
    }

    private bool FreeVoiceFor(int priority)
    {
        Voice? worst = null;
        for (int i = 0; i < _active.Count; i++)
        {
            var v = _active[i];
            if (worst == null || LessImportant(v, worst)) worst = v;
        }
        if (worst == null || worst.Owner.Priority < priority) return false;
        Release(worst, stopDevice: true);
        return true;
    }

    private static bool LessImportant(Voice a, Voice b)
    {
        if (a.Owner.Priority != b.Owner.Priority) return a.Owner.Priority > b.Owner.Priority;
        if (a.OneShot != b.OneShot) return a.OneShot;
        return a.Serial < b.Serial;
    }

    private void Release(Voice v, bool stopDevice)
    {
        int i = _active.IndexOf(v);
        if (i < 0) return;
        if (stopDevice && v.Handle != 0) _output.StopVoice(v.Handle);
        int last = _active.Count - 1;
        _active[i] = _active[last];
        _active.RemoveAt(last);
        v.Owner.OnVoiceEnded(v);
        v.Owner = null!;
        v.Clip = null!;
        v.Handle = 0;
        _pool.Push(v);
    }
}
