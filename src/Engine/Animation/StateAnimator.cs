namespace DuskRaid.Engine.Animation;

/// <summary>
/// Named parameters (floats, bools, triggers) and a small state machine over the clips of the
/// <see cref="ClipPlayer"/> on the same object. Each frame, before the player moves on, the animator takes
/// at most one transition whose conditions hold and keeps the mix of a blend state in step with its parameter.
/// Parameters work without any state or player (other code may only read them).
/// <para>
/// Lookups by name cost one hash of the name and allocate nothing once the name is known; an unknown name is
/// created by its first Set. Hot code can keep the index from <see cref="ParameterIndex(string)"/>.
/// </para>
/// </summary>
public sealed class StateAnimator : Component
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _fromAny = new();
    private AnimatorState? _current;

    [NotCopied] private Dictionary<string, int>? _index;
    [NotCopied] private ClipPlayer? _player;
    [NotCopied] private bool _entered;
    [NotCopied] private bool _warnedNoPlayer;
    [NotCopied] private AnimationSystem? _system;

    /// <summary>Name of the state entered first; the first state added when unset.</summary>
    public string? DefaultState { get; set; }

    /// <summary>The state the animator is in (null before the first frame or without states).</summary>
    public AnimatorState? CurrentState => _current;

    public string? CurrentStateName => _current?.Name;

    /// <summary>Raised when a state is entered (also the first one).</summary>
    [field: NotCopied]
    public event Action<AnimatorState>? StateEntered;

    /// <summary>The clip player driven (the one on this object), or null.</summary>
    public ClipPlayer? Player => _player != null && _player.IsAlive ? _player : _player = GetComponent<ClipPlayer>();

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorTransition> TransitionsFromAny => _fromAny;

    public bool IsInState(string name) => _current != null && _current.Name == name;

    // ---- parameters ------------------------------------------------------------------------------

    public int ParameterCount => _parameters.Count;

    public string ParameterName(int index) => _parameters[index].Name;

    public ParameterKind GetParameterKind(int index) => _parameters[index].Kind;

    public bool HasParameter(string name) => NameIndex.ContainsKey(name);

    /// <summary>Index of a parameter, creating a float parameter of that name when it is unknown.</summary>
    public int ParameterIndex(string name) => ParameterIndex(name, ParameterKind.Float);

    internal int ParameterIndex(string name, ParameterKind kindIfNew)
    {
        ArgumentNullException.ThrowIfNull(name);
        var index = NameIndex;
        if (index.TryGetValue(name, out int i)) return i;
        _parameters.Add(new AnimatorParameter { Name = name, Kind = kindIfNew });
        i = _parameters.Count - 1;
        index[name] = i;
        return i;
    }

    public void SetFloat(string name, float value) => SetFloat(ParameterIndex(name, ParameterKind.Float), value);

    public void SetFloat(int index, float value)
    {
        var p = _parameters[index];
        if (!Usable(p, value)) return;
        p.Value = value;
        p.Velocity = 0f;
    }

    /// <summary>
    /// Moves the parameter toward <paramref name="value"/> by one damped step of <paramref name="deltaTime"/>
    /// seconds (critically damped: no overshoot, about 1% away after four damping times).
    /// </summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime) =>
        SetFloat(ParameterIndex(name, ParameterKind.Float), value, dampTime, deltaTime);

    public void SetFloat(int index, float value, float dampTime, float deltaTime)
    {
        var p = _parameters[index];
        if (!Usable(p, value)) return;
        if (!float.IsFinite(dampTime) || dampTime <= 0f)
        {
            p.Value = value;
            p.Velocity = 0f;
            return;
        }
        if (!float.IsFinite(deltaTime) || deltaTime <= 0f) return;
        p.Value = MathX.SmoothDamp(p.Value, value, ref p.Velocity, dampTime, deltaTime);
    }

    /// <summary>The value, or 0 for an unknown name (which is not created).</summary>
    public float GetFloat(string name) => NameIndex.TryGetValue(name, out int i) ? _parameters[i].Value : 0f;

    public float GetFloat(int index) => _parameters[index].Value;

    public void SetBool(string name, bool value) => SetBool(ParameterIndex(name, ParameterKind.Bool), value);

    public void SetBool(int index, bool value)
    {
        var p = _parameters[index];
        p.Value = value ? 1f : 0f;
        p.Velocity = 0f;
    }

    public bool GetBool(string name) => NameIndex.TryGetValue(name, out int i) && _parameters[i].Value != 0f;

    public bool GetBool(int index) => _parameters[index].Value != 0f;

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(string name) => SetBool(ParameterIndex(name, ParameterKind.Trigger), true);

    public void ResetTrigger(string name)
    {
        if (NameIndex.TryGetValue(name, out int i)) SetBool(i, false);
    }

    // ---- states and transitions -----------------------------------------------------------------

    /// <summary>A state that plays one clip. A second state of the same name is reported and the first returned.</summary>
    public AnimatorState AddState(string name, string clipName)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(clipName);
        var existing = FindState(name);
        if (existing != null)
        {
            Log.Warning($"StateAnimator on {Name}: state \"{name}\" is already defined; the second one is ignored");
            return existing;
        }
        var s = new AnimatorState(name, clipName);
        _states.Add(s);
        return s;
    }

    /// <summary>A state that mixes two clips by a float parameter (for example idle to walk by "speed").</summary>
    public AnimatorState AddBlendState(string name, string parameter, string lowClip, string highClip, float low = 0f, float high = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(highClip);
        var s = AddState(name, lowClip);
        if (s.BlendClipName == null && s.ClipName == lowClip)
        {
            s.BlendClipName = highClip;
            s.BlendParameter = ParameterIndex(parameter, ParameterKind.Float);
            s.BlendLow = float.IsFinite(low) ? low : 0f;
            s.BlendHigh = float.IsFinite(high) ? high : 1f;
        }
        return s;
    }

    public AnimatorState? FindState(string name)
    {
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].Name == name) return _states[i];
        return null;
    }

    /// <summary>A transition between two states by name; an unknown name is reported and the transition never taken.</summary>
    public AnimatorTransition AddTransition(string from, string to, float fadeSeconds)
    {
        var f = FindState(from);
        var t = FindState(to);
        if (f == null || t == null)
        {
            Log.Warning($"StateAnimator on {Name}: transition \"{from}\" -> \"{to}\" names no state \"{(f == null ? from : to)}\"; it is ignored");
            return new AnimatorTransition(this, f, null, fadeSeconds);
        }
        return AddTransition(f, t, fadeSeconds);
    }

    public AnimatorTransition AddTransition(AnimatorState from, AnimatorState to, float fadeSeconds)
    {
        var tr = new AnimatorTransition(this, from, to, fadeSeconds);
        from.TransitionList.Add(tr);
        return tr;
    }

    /// <summary>A transition taken from whichever state the animator is in; these are tried before the state's own.</summary>
    public AnimatorTransition AddTransitionFromAny(string to, float fadeSeconds)
    {
        var t = FindState(to);
        if (t == null)
        {
            Log.Warning($"StateAnimator on {Name}: transition from any state names no state \"{to}\"; it is ignored");
            return new AnimatorTransition(this, null, null, fadeSeconds);
        }
        var tr = new AnimatorTransition(this, null, t, fadeSeconds);
        _fromAny.Add(tr);
        return tr;
    }

    /// <summary>Goes to a state now, whatever the transitions say. False (with a warning) for an unknown name.</summary>
    public bool Play(string stateName, float fadeSeconds = 0f)
    {
        var s = FindState(stateName);
        if (s == null)
        {
            Log.Warning($"StateAnimator on {Name}: no state named \"{stateName}\"");
            return false;
        }
        var player = Player;
        if (player == null) WarnNoPlayer();
        Enter(s, fadeSeconds, player);
        _entered = true;
        return true;
    }

    // ---- lifecycle ------------------------------------------------------------------------------

    protected override void OnEnabled() => System.Add(this);

    protected override void OnDisabled()
    {
        System.Remove(this);
        _entered = false; // the player stops with the object; enter the state again when back
    }

    protected override void OnDestroyed() => System.Remove(this);

    private AnimationSystem System => _system ??= World.GetSystem<AnimationSystem>();

    internal void Tick()
    {
        if (_states.Count == 0) return;
        var player = Player;
        if (player == null)
        {
            WarnNoPlayer();
            return;
        }
        if (!_entered)
        {
            var first = _current ?? (DefaultState != null ? FindState(DefaultState) : null) ?? _states[0];
            Enter(first, 0f, player);
            _entered = true;
        }
        var tr = FindTransition(player);
        if (tr != null)
        {
            var conditions = tr.ConditionList;
            for (int i = 0; i < conditions.Count; i++)
                if (conditions[i].Mode == ConditionMode.Trigger) _parameters[conditions[i].Parameter].Value = 0f;
            Enter(tr.To!, tr.FadeSeconds, player);
        }
        else if (_current != null && _current.IsBlend)
        {
            ApplyBlend(_current, player);
        }
    }

    private AnimatorTransition? FindTransition(ClipPlayer player)
    {
        for (int i = 0; i < _fromAny.Count; i++)
        {
            var t = _fromAny[i];
            if (ReferenceEquals(t.To, _current) && !t.MayRestartSelf) continue;
            if (Ready(t, player)) return t;
        }
        if (_current == null) return null;
        var own = _current.TransitionList;
        for (int i = 0; i < own.Count; i++)
            if (Ready(own[i], player)) return own[i];
        return null;
    }

    private bool Ready(AnimatorTransition t, ClipPlayer player)
    {
        if (t.To == null) return false;
        if (t.ClipTimeAtLeast is float exit)
        {
            if (_current == null) return false;
            var clip = player.Has(_current.ClipName) ? player[_current.ClipName] : null;
            if (clip == null || clip.NormalizedTime < exit) return false;
        }
        var conditions = t.ConditionList;
        for (int i = 0; i < conditions.Count; i++)
            if (!conditions[i].Holds(_parameters[conditions[i].Parameter].Value)) return false;
        return true;
    }

    private void Enter(AnimatorState s, float fade, ClipPlayer? player)
    {
        _current = s;
        if (player != null)
        {
            if (player.CrossFade(s.ClipName, fade))
                player[s.ClipName]!.BlendFactor = 1f;
            if (s.IsBlend && player.Blend(s.BlendClipName!, 1f, fade)) ApplyBlend(s, player);
        }
        try
        {
            StateEntered?.Invoke(s);
        }
        catch (Exception e)
        {
            World.Failures.Report(this, "listener of state " + s.Name, e);
        }
    }

    private void ApplyBlend(AnimatorState s, ClipPlayer player)
    {
        float high = s.BlendAt(_parameters[s.BlendParameter].Value);
        if (player.Has(s.ClipName)) player[s.ClipName]!.BlendFactor = 1f - high;
        if (player.Has(s.BlendClipName!)) player[s.BlendClipName!]!.BlendFactor = high;
    }

    private bool Usable(AnimatorParameter p, float value)
    {
        if (float.IsFinite(value)) return true;
        if (!p.WarnedBadValue) Log.Warning($"StateAnimator on {Name}: parameter \"{p.Name}\" was given {value}; the value is ignored");
        p.WarnedBadValue = true;
        return false;
    }

    private void WarnNoPlayer()
    {
        if (_warnedNoPlayer) return;
        _warnedNoPlayer = true;
        Log.Warning($"StateAnimator on {Name}: no ClipPlayer on the object; its states do nothing");
    }

    private Dictionary<string, int> NameIndex
    {
        get
        {
            if (_index != null) return _index;
            _index = new Dictionary<string, int>(StringComparer.Ordinal);
            for (int i = 0; i < _parameters.Count; i++) _index[_parameters[i].Name] = i;
            return _index;
        }
    }
}
