namespace DuskRaid.Engine.Animation;

/// <summary>What a parameter was first made as. Values are kept as numbers: a bool reads 1 or 0 as a float.</summary>
public enum ParameterKind
{
    Float,
    Bool,
    /// <summary>A bool that a transition using it clears again when it fires.</summary>
    Trigger,
}

public enum ConditionMode
{
    IsTrue,
    IsFalse,
    Greater,
    Less,
    /// <summary>The trigger is set; firing the transition clears it.</summary>
    Trigger,
}

/// <summary>A test on one parameter (by its index in the animator).</summary>
public readonly record struct AnimatorCondition(int Parameter, ConditionMode Mode, float Threshold)
{
    internal bool Holds(float value) => Mode switch
    {
        ConditionMode.IsTrue or ConditionMode.Trigger => value != 0f,
        ConditionMode.IsFalse => value == 0f,
        ConditionMode.Greater => value > Threshold,
        _ => value < Threshold,
    };
}

/// <summary>
/// A state of a <see cref="StateAnimator"/>: plays one clip of the object's <see cref="ClipPlayer"/>, or mixes
/// two clips by a float parameter (the low clip alone at <see cref="BlendLow"/> and below, the high clip alone
/// at <see cref="BlendHigh"/> and above).
/// </summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorTransition> TransitionList = new();

    internal AnimatorState(string name, string clipName)
    {
        Name = name;
        ClipName = clipName;
    }

    public string Name { get; }

    /// <summary>The clip played by this state (the low end of a blend).</summary>
    public string ClipName { get; }

    /// <summary>The clip at the high end of a blend; null for a single-clip state.</summary>
    public string? BlendClipName { get; internal set; }

    /// <summary>Index of the float parameter a blend follows (-1 for a single-clip state).</summary>
    public int BlendParameter { get; internal set; } = -1;

    public float BlendLow { get; internal set; }

    public float BlendHigh { get; internal set; } = 1f;

    public bool IsBlend => BlendClipName != null;

    /// <summary>Transitions out of this state, tried in the order they were added.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => TransitionList;

    /// <summary>Share of the high clip (0 to 1) for a parameter value.</summary>
    public float BlendAt(float value) => MathX.InverseLerp(BlendLow, BlendHigh, value);

    public override string ToString() => IsBlend ? $"state {Name} ({ClipName}..{BlendClipName})" : $"state {Name} ({ClipName})";
}

/// <summary>
/// A move from one state (or from whichever state the animator is in) to another, taken on the first frame
/// all its conditions hold, with a cross-fade. Add conditions with the fluent calls; a transition without
/// conditions and without a clip time is taken at once.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly StateAnimator _owner;
    internal readonly List<AnimatorCondition> ConditionList = new();

    internal AnimatorTransition(StateAnimator owner, AnimatorState? from, AnimatorState? to, float fadeSeconds)
    {
        _owner = owner;
        From = from;
        To = to;
        FadeSeconds = float.IsFinite(fadeSeconds) ? Math.Max(0f, fadeSeconds) : 0f;
    }

    /// <summary>Null for a transition from any state.</summary>
    public AnimatorState? From { get; }

    /// <summary>Null only for a transition that named an unknown state: it was reported and is never taken.</summary>
    public AnimatorState? To { get; }

    public float FadeSeconds { get; set; }

    /// <summary>The transition also waits until the present state's clip reaches this normalised time (1 = its end).</summary>
    public float? ClipTimeAtLeast { get; private set; }

    /// <summary>From any state only: may be taken while already in the target state (restarting it).</summary>
    public bool MayRestartSelf { get; set; }

    public IReadOnlyList<AnimatorCondition> Conditions => ConditionList;

    public AnimatorTransition WhenBool(string parameter, bool value) =>
        Add(parameter, ParameterKind.Bool, value ? ConditionMode.IsTrue : ConditionMode.IsFalse, 0f);

    public AnimatorTransition WhenGreater(string parameter, float threshold) =>
        Add(parameter, ParameterKind.Float, ConditionMode.Greater, threshold);

    public AnimatorTransition WhenLess(string parameter, float threshold) =>
        Add(parameter, ParameterKind.Float, ConditionMode.Less, threshold);

    public AnimatorTransition WhenTrigger(string parameter) =>
        Add(parameter, ParameterKind.Trigger, ConditionMode.Trigger, 0f);

    public AnimatorTransition WhenClipAt(float normalizedTime)
    {
        ClipTimeAtLeast = float.IsFinite(normalizedTime) ? Math.Max(0f, normalizedTime) : 1f;
        return this;
    }

    private AnimatorTransition Add(string parameter, ParameterKind kind, ConditionMode mode, float threshold)
    {
        int index = _owner.ParameterIndex(parameter, kind);
        ConditionList.Add(new AnimatorCondition(index, mode, threshold));
        return this;
    }

    public override string ToString() => $"{From?.Name ?? "any"} -> {To?.Name ?? "?"} ({FadeSeconds:0.##} s)";
}

/// <summary>One named value of an animator; the smoothing velocity belongs to the damped setter.</summary>
internal sealed class AnimatorParameter
{
    public required string Name;
    public ParameterKind Kind;
    public float Value;
    public float Velocity;
    public bool WarnedBadValue;
}
