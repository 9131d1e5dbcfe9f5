using System.Numerics;

namespace DuskRaid.Engine.Animation;

/// <summary>
/// Plays named clips on a scene object and its children: each frame (after the components' frame steps and
/// routines) it moves the playing clips on by game time and writes the transforms their curves drive.
/// Several clips may play at once with weights (cross-fades, blends); where their weights add up to less than
/// one, the rest is made up from the pose the transform had when the player first bound it.
/// Child paths are resolved once, the first time the player samples; call <see cref="Rebind"/> after building
/// new children under it. A path that names no child is reported once and its curve skipped.
/// Deactivating the object stops every clip.
/// </summary>
public sealed class ClipPlayer : Component
{
    private enum ChannelKind : byte { Position, Rotation, Scale }

    private readonly List<ClipState> _states = new();
    private ClipState? _current;
    private float _speed = 1f;

    [NotCopied] private Dictionary<string, int>? _index;
    [NotCopied] private HashSet<string>? _warnedNames;
    [NotCopied] private AnimationSystem? _system;
    [NotCopied] private List<ClipState>? _ended;
    [NotCopied] private bool _bound;

    // Channels: one per (transform, property kind) driven by any clip of this player. A copy of the
    // player starts without them and binds to its own hierarchy.
    [NotCopied] private Transform?[]? _targets;
    [NotCopied] private ChannelKind[]? _kinds;
    [NotCopied] private Vector4[]? _rest;
    [NotCopied] private Vector4[]? _sum;
    [NotCopied] private float[]? _weightSum;
    [NotCopied] private int _channelCount;

    /// <summary>Speed of every clip of this player (times each clip's own speed).</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? value : 1f;
    }

    /// <summary>Runs on real time, so the clips move on while the game is paused (menus).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Name of a clip played when the player starts and again whenever it becomes active; empty or null for none.</summary>
    public string? PlayOnStart { get; set; }

    /// <summary>The clip last started with <see cref="Play"/> or <see cref="CrossFade"/> (null before any).</summary>
    public ClipState? Current => _current;

    public string? CurrentClipName => _current?.Name;

    /// <summary>A clip that plays once ended (it has stopped), or a holding clip reached its end (it stays on its last pose).</summary>
    [field: NotCopied]
    public event Action<ClipState>? ClipEnded;

    public int ClipCount => _states.Count;

    public ClipState GetState(int index) => _states[index];

    /// <summary>Number of transform properties this player's clips drive (known after the first sample).</summary>
    public int ChannelCount => _channelCount;

    /// <summary>The state of a clip by name, or null (with one warning per unknown name).</summary>
    public ClipState? this[string name] => Find(name, warn: true);

    /// <summary>Adds a clip (replacing one of the same name) and returns its state.</summary>
    public ClipState Add(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int i = IndexOf(clip.Name);
        if (i >= 0)
        {
            var old = _states[i];
            old.Halt();
            old.Clip = clip;
            old.WrapMode = clip.WrapMode;
            old.ChannelOfCurve = null;
            old.Hints = null;
            return old;
        }
        var state = new ClipState(clip);
        _states.Add(state);
        NameIndex[clip.Name] = _states.Count - 1;
        return state;
    }

    public bool Has(string name) => IndexOf(name) >= 0;

    /// <summary>Length in seconds of the named clip at speed 1 (0, with a warning, for an unknown name).</summary>
    public float Length(string name) => Find(name, warn: true)?.Length ?? 0f;

    /// <summary>Any clip is playing (a clip fading out counts).</summary>
    public bool IsPlaying()
    {
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].IsPlaying) return true;
        return false;
    }

    public bool IsPlaying(string name) => Find(name, warn: false)?.IsPlaying ?? false;

    /// <summary>Seconds into the current clip; setting it moves the current clip (the pose follows on the next sample).</summary>
    public float Time
    {
        get => _current?.Time ?? 0f;
        set
        {
            if (_current != null) _current.Time = value;
        }
    }

    public float NormalizedTime
    {
        get => _current?.NormalizedTime ?? 0f;
        set
        {
            if (_current != null) _current.NormalizedTime = value;
        }
    }

    /// <summary>Stops every other clip and plays this one from its start at full weight. False for an unknown name.</summary>
    public bool Play(string name)
    {
        var s = Find(name, warn: true);
        if (s == null) return false;
        for (int i = 0; i < _states.Count; i++)
            if (!ReferenceEquals(_states[i], s)) _states[i].Halt();
        s.Start(_speed * s.Speed);
        s.FadeTo(1f, 0f);
        _current = s;
        SampleIfLive();
        return true;
    }

    /// <summary>
    /// Fades this clip in over <paramref name="fadeSeconds"/> and every other playing clip out. A clip that was
    /// not playing starts from its beginning; one that is already playing (or fading out) goes on where it is.
    /// </summary>
    public bool CrossFade(string name, float fadeSeconds)
    {
        if (!float.IsFinite(fadeSeconds) || fadeSeconds <= 0f) return Play(name);
        var s = Find(name, warn: true);
        if (s == null) return false;
        for (int i = 0; i < _states.Count; i++)
        {
            var other = _states[i];
            if (!ReferenceEquals(other, s) && other.IsPlaying) other.FadeTo(0f, fadeSeconds);
        }
        StartFade(s, 1f, fadeSeconds);
        _current = s;
        return true;
    }

    /// <summary>Fades one clip toward a weight without touching the others (starting it if it was not playing).</summary>
    public bool Blend(string name, float targetWeight, float fadeSeconds)
    {
        var s = Find(name, warn: true);
        if (s == null) return false;
        StartFade(s, float.IsFinite(targetWeight) ? Math.Clamp(targetWeight, 0f, 1f) : 1f, fadeSeconds);
        return true;
    }

    /// <summary>Stops every clip where it is; the transforms keep their last pose.</summary>
    public void Stop()
    {
        for (int i = 0; i < _states.Count; i++) _states[i].Halt();
    }

    public void Stop(string name) => Find(name, warn: false)?.Halt();

    /// <summary>Resolves the child paths again on the next sample (after children were added or renamed).</summary>
    public void Rebind()
    {
        _bound = false;
        _channelCount = 0;
        for (int i = 0; i < _states.Count; i++)
        {
            _states[i].ChannelOfCurve = null;
            _states[i].Hints = null;
        }
    }

    /// <summary>Writes the pose of the playing clips at their present times, without moving time on.</summary>
    public void Sample()
    {
        if (!IsPlaying()) return;
        Bind();
        Write();
    }

    // ---- lifecycle ---------------------------------------------------------------------------

    protected override void OnStart()
    {
        if (!string.IsNullOrEmpty(PlayOnStart)) Play(PlayOnStart);
    }

    protected override void OnEnabled()
    {
        System.Add(this);
        // The first activation plays at the start step; later ones (the object shown again) play here.
        if (State == ComponentState.Started && !string.IsNullOrEmpty(PlayOnStart)) Play(PlayOnStart);
    }

    protected override void OnDisabled()
    {
        System.Remove(this);
        Stop();
    }

    protected override void OnDestroyed() => System.Remove(this);

    /// <summary>The list of clips ending in a frame is made ahead, so a first jump's dip ending makes nothing.</summary>
    protected override void OnReserve() => _ended ??= new List<ClipState>(4);

    private AnimationSystem System => _system ??= World.GetSystem<AnimationSystem>();

    /// <summary>One frame: fades and times move on, the pose is written, then the end events are raised.</summary>
    internal void Tick()
    {
        float dt = UseUnscaledTime ? Clock.UnscaledDeltaTime : Clock.DeltaTime;
        bool any = false;
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.IsPlaying) continue;
            if (s.Advance(dt, _speed * s.Speed)) (_ended ??= new List<ClipState>(4)).Add(s);
            if (s.Weight <= 0f && s.TargetWeight <= 0f)
            {
                s.Halt();
                continue;
            }
            any = true;
        }
        if (any)
        {
            Bind();
            Write();
        }
        if (_ended == null || _ended.Count == 0) return;
        // Stop the finished clips before telling anyone, so a listener sees them stopped and may start them again.
        for (int i = 0; i < _ended.Count; i++)
            if (_ended[i].WrapMode == WrapMode.Once) _ended[i].Halt();
        for (int i = 0; i < _ended.Count; i++)
        {
            try
            {
                ClipEnded?.Invoke(_ended[i]);
            }
            catch (Exception e)
            {
                World.Failures.Report(this, "listener of the end of clip " + _ended[i].Name, e);
            }
        }
        _ended.Clear();
    }

    // ---- internals -------------------------------------------------------------------------

    private Dictionary<string, int> NameIndex
    {
        get
        {
            if (_index != null) return _index;
            _index = new Dictionary<string, int>(StringComparer.Ordinal);
            for (int i = 0; i < _states.Count; i++) _index[_states[i].Name] = i;
            return _index;
        }
    }

    private int IndexOf(string? name) => name != null && NameIndex.TryGetValue(name, out int i) ? i : -1;

    private ClipState? Find(string? name, bool warn)
    {
        int i = IndexOf(name);
        if (i >= 0) return _states[i];
        if (warn)
        {
            _warnedNames ??= new HashSet<string>(StringComparer.Ordinal);
            string key = name ?? "";
            if (_warnedNames.Add(key)) Log.Warning($"ClipPlayer on {Name}: no clip named \"{key}\"");
        }
        return null;
    }

    private void StartFade(ClipState s, float target, float fadeSeconds)
    {
        if (!s.IsPlaying)
        {
            s.Start(_speed * s.Speed);
            s.FadeTo(0f, 0f);
        }
        s.FadeTo(target, float.IsFinite(fadeSeconds) ? fadeSeconds : 0f);
    }

    private void SampleIfLive()
    {
        // Before the first frame the hierarchy may still be under construction; the first frame binds it.
        if (State == ComponentState.Started && SceneObject.ActiveInHierarchy) Sample();
    }

    private void Bind()
    {
        if (_bound) return;
        for (int i = 0; i < _states.Count; i++) BindState(_states[i]);
        _bound = true;
    }

    private void BindState(ClipState s)
    {
        if (s.ChannelOfCurve != null) return;
        var curves = s.Clip.CurveArray;
        var map = new int[curves.Length];
        for (int c = 0; c < curves.Length; c++)
        {
            var curve = curves[c];
            var target = curve.Path.Length == 0 ? Transform : Transform.Find(curve.Path);
            if (target == null)
            {
                map[c] = -1;
                Log.Warning($"ClipPlayer on {Name}: clip \"{s.Name}\" animates \"{curve.Path}\", which is not a child of {Name}; that curve is skipped");
                continue;
            }
            var kind = curve.Property switch
            {
                AnimatedProperty.LocalPosition => ChannelKind.Position,
                AnimatedProperty.LocalScale => ChannelKind.Scale,
                _ => ChannelKind.Rotation,
            };
            map[c] = ChannelFor(target, kind);
        }
        s.Hints = new int[curves.Length];
        s.ChannelOfCurve = map;
    }

    private int ChannelFor(Transform target, ChannelKind kind)
    {
        for (int i = 0; i < _channelCount; i++)
            if (ReferenceEquals(_targets![i], target) && _kinds![i] == kind) return i;
        if (_targets == null || _channelCount == _targets.Length)
        {
            int size = Math.Max(4, (_targets?.Length ?? 0) * 2);
            Array.Resize(ref _targets, size);
            Array.Resize(ref _kinds, size);
            Array.Resize(ref _rest, size);
            Array.Resize(ref _sum, size);
            Array.Resize(ref _weightSum, size);
        }
        int n = _channelCount++;
        _targets![n] = target;
        _kinds![n] = kind;
        _rest![n] = kind switch
        {
            ChannelKind.Position => new Vector4(target.LocalPosition, 0f),
            ChannelKind.Scale => new Vector4(target.LocalScale, 0f),
            _ => QuatToVec(target.LocalRotation),
        };
        return n;
    }

    private void Write()
    {
        // Clips added after the first bind get their channels before the arrays are read below.
        for (int si = 0; si < _states.Count; si++)
            if (_states[si].IsPlaying && _states[si].ChannelOfCurve == null) BindState(_states[si]);
        int n = _channelCount;
        if (n == 0) return;
        var targets = _targets!;
        var kinds = _kinds!;
        var sum = _sum!;
        var weightSum = _weightSum!;
        for (int i = 0; i < n; i++)
        {
            sum[i] = Vector4.Zero;
            weightSum[i] = 0f;
        }
        for (int si = 0; si < _states.Count; si++)
        {
            var s = _states[si];
            float w = s.EffectiveWeight;
            if (!s.IsPlaying || w <= 0f) continue;
            var map = s.ChannelOfCurve!;
            var hints = s.Hints!;
            var curves = s.Clip.CurveArray;
            float t = s._time;
            for (int c = 0; c < curves.Length; c++)
            {
                int ch = map[c];
                if (ch < 0) continue;
                var curve = curves[c];
                Vector4 v = curve.Evaluate(t, ref hints[c]);
                if (kinds[ch] == ChannelKind.Rotation)
                {
                    v = QuatToVec(curve.ToRotation(v));
                    if (Vector4.Dot(v, sum[ch]) < 0f) v = -v;
                }
                sum[ch] += v * w;
                weightSum[ch] += w;
            }
        }
        for (int i = 0; i < n; i++)
        {
            float ws = weightSum[i];
            if (ws <= 0f) continue;
            var target = targets[i];
            if (target == null || target.SceneObject.IsDestroyed) continue;
            Vector4 v = sum[i];
            if (ws < 1f)
            {
                Vector4 rest = _rest![i];
                if (kinds[i] == ChannelKind.Rotation && Vector4.Dot(rest, v) < 0f) rest = -rest;
                v += rest * (1f - ws);
            }
            else v /= ws;
            switch (kinds[i])
            {
                case ChannelKind.Position:
                    target.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                    break;
                case ChannelKind.Scale:
                    target.LocalScale = new Vector3(v.X, v.Y, v.Z);
                    break;
                default:
                    target.LocalRotation = v.LengthSquared() > 1e-12f
                        ? Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W))
                        : Quaternion.Identity;
                    break;
            }
        }
    }

    private static Vector4 QuatToVec(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
