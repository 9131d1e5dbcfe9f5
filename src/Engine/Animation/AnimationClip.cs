using System.Numerics;

namespace DuskRaid.Engine.Animation;

/// <summary>What a clip does when its time passes its length.</summary>
public enum WrapMode
{
    /// <summary>Plays once, holds the last pose for that frame and stops.</summary>
    Once,
    /// <summary>Starts again from the beginning, for ever.</summary>
    Loop,
    /// <summary>Reaches the end, holds the last pose and counts as playing until stopped.</summary>
    Hold,
}

/// <summary>The transform value a curve drives.</summary>
public enum AnimatedProperty
{
    LocalPosition,
    /// <summary>Local rotation keyed as Euler angles in degrees (interpolated per angle, so a key may turn past 360).</summary>
    LocalEulerAngles,
    /// <summary>Local rotation keyed as quaternions (shortest way between keys).</summary>
    LocalRotation,
    LocalScale,
}

/// <summary>How a curve goes from one key to the next.</summary>
public enum CurveInterpolation
{
    /// <summary>Straight line (spherical for quaternion keys).</summary>
    Linear,
    /// <summary>Cubic Hermite through the keys with Catmull-Rom tangents; flat at the first and last key
    /// unless the curve closes a loop, where the tangent runs on across the seam.</summary>
    Smooth,
}

/// <summary>One key of a curve. Vector curves use X, Y, Z; quaternion curves use all four (X, Y, Z, W).</summary>
public readonly record struct ClipKey(float Time, Vector4 Value);

/// <summary>
/// The keys that drive one property of one transform: the object at <see cref="Path"/> below the player's
/// object ("" for the object itself, "arms/gun" for a grandchild).
/// </summary>
public sealed class ClipCurve
{
    private readonly float[] _times;
    private readonly Vector4[] _values;
    private readonly Vector4[] _tangents; // per second, used by smooth curves

    internal ClipCurve(string path, AnimatedProperty property, CurveInterpolation interpolation, ClipKey[] sortedKeys,
        float clipLength, WrapMode wrap)
    {
        Path = path;
        Property = property;
        Interpolation = interpolation;
        int n = sortedKeys.Length;
        _times = new float[n];
        _values = new Vector4[n];
        for (int i = 0; i < n; i++)
        {
            _times[i] = sortedKeys[i].Time;
            Vector4 v = sortedKeys[i].Value;
            if (property == AnimatedProperty.LocalRotation)
            {
                v = Vector4.Normalize(v);
                // Keep neighbouring keys on the same side so blending between them takes the short way.
                if (i > 0 && Vector4.Dot(v, _values[i - 1]) < 0f) v = -v;
            }
            _values[i] = v;
        }
        _tangents = new Vector4[n];
        if (interpolation == CurveInterpolation.Smooth) ComputeTangents(clipLength, wrap);
        var keys = new ClipKey[n];
        for (int i = 0; i < n; i++) keys[i] = new ClipKey(_times[i], _values[i]);
        Keys = keys;
    }

    /// <summary>Slash-separated child names below the player's object; "" is the object itself.</summary>
    public string Path { get; }

    public AnimatedProperty Property { get; }

    public CurveInterpolation Interpolation { get; }

    /// <summary>The keys in time order (quaternion keys normalised and turned to the same side as their neighbour).</summary>
    public IReadOnlyList<ClipKey> Keys { get; }

    public int KeyCount => _times.Length;

    /// <summary>True for the two rotation properties, which are written as one local rotation.</summary>
    public bool IsRotation => Property is AnimatedProperty.LocalEulerAngles or AnimatedProperty.LocalRotation;

    /// <summary>Raw value at a time (before the first key: the first key; after the last: the last).</summary>
    public Vector4 Evaluate(float time)
    {
        int hint = 0;
        return Evaluate(time, ref hint);
    }

    /// <summary>Position or scale at a time.</summary>
    public Vector3 EvaluateVector(float time)
    {
        Vector4 v = Evaluate(time);
        return new Vector3(v.X, v.Y, v.Z);
    }

    /// <summary>Rotation at a time, for either rotation property.</summary>
    public Quaternion EvaluateRotation(float time)
    {
        int hint = 0;
        return ToRotation(Evaluate(time, ref hint));
    }

    internal Quaternion ToRotation(Vector4 raw)
    {
        if (Property == AnimatedProperty.LocalEulerAngles) return MathX.FromEuler(raw.X, raw.Y, raw.Z);
        var q = new Quaternion(raw.X, raw.Y, raw.Z, raw.W);
        float len = q.Length();
        return len > 1e-8f ? Quaternion.Multiply(q, 1f / len) : Quaternion.Identity;
    }

    /// <summary>Value at a time; <paramref name="hint"/> remembers the last segment so playback rarely searches.</summary>
    internal Vector4 Evaluate(float time, ref int hint)
    {
        float[] t = _times;
        int last = t.Length - 1;
        if (last == 0 || time <= t[0]) return _values[0];
        if (time >= t[last]) return _values[last];

        int i = hint;
        if ((uint)i >= (uint)last || time < t[i] || time >= t[i + 1])
        {
            if ((uint)(i + 1) < (uint)last && time >= t[i + 1] && time < t[i + 2]) i++;
            else i = FindSegment(time);
            hint = i;
        }

        float span = t[i + 1] - t[i];
        float s = span > 0f ? (time - t[i]) / span : 1f;
        Vector4 a = _values[i], b = _values[i + 1];
        if (Interpolation == CurveInterpolation.Linear)
        {
            if (Property == AnimatedProperty.LocalRotation)
            {
                var q = Quaternion.Slerp(new Quaternion(a.X, a.Y, a.Z, a.W), new Quaternion(b.X, b.Y, b.Z, b.W), s);
                return new Vector4(q.X, q.Y, q.Z, q.W);
            }
            return a + (b - a) * s;
        }
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return a * h00 + _tangents[i] * (h10 * span) + b * h01 + _tangents[i + 1] * (h11 * span);
    }

    private int FindSegment(float time)
    {
        // Largest i with t[i] <= time, knowing t[0] <= time < t[last].
        int lo = 0, hi = _times.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_times[mid] <= time) lo = mid;
            else hi = mid;
        }
        return lo;
    }

    private void ComputeTangents(float clipLength, WrapMode wrap)
    {
        int n = _times.Length;
        for (int i = 1; i < n - 1; i++)
        {
            float dt = _times[i + 1] - _times[i - 1];
            _tangents[i] = dt > 0f ? (_values[i + 1] - _values[i - 1]) / dt : Vector4.Zero;
        }
        // A looping curve that starts at 0, ends at the clip's length on the value it started with
        // runs through the seam without a flat spot.
        const float eps = 1e-4f;
        bool closes = wrap == WrapMode.Loop && n >= 3 && MathF.Abs(_times[0]) < eps &&
                      MathF.Abs(_times[n - 1] - clipLength) < eps &&
                      Vector4.DistanceSquared(_values[0], _values[n - 1]) < 1e-10f;
        if (closes)
        {
            float dt = (_times[1] - _times[0]) + (_times[n - 1] - _times[n - 2]);
            Vector4 m = dt > 0f ? (_values[1] - _values[n - 2]) / dt : Vector4.Zero;
            _tangents[0] = m;
            _tangents[n - 1] = m;
        }
    }
}

/// <summary>
/// A named, immutable set of curves with a length and a wrap mode. Clips are shared content: any number of
/// players (and every copy of a template) use the same clip object. Make them with <see cref="Create"/>.
/// </summary>
public sealed class AnimationClip : ISharedAsset
{
    private readonly ClipCurve[] _curves;

    internal AnimationClip(string name, float length, WrapMode wrapMode, ClipCurve[] curves)
    {
        Name = name;
        Length = length;
        WrapMode = wrapMode;
        _curves = curves;
    }

    /// <summary>Starts a builder for a clip of that name.</summary>
    public static ClipBuilder Create(string name) => new(name);

    public string Name { get; }

    /// <summary>Seconds from the start to the end at speed 1.</summary>
    public float Length { get; }

    public WrapMode WrapMode { get; }

    public bool Loops => WrapMode == WrapMode.Loop;

    public IReadOnlyList<ClipCurve> Curves => _curves;

    internal ClipCurve[] CurveArray => _curves;

    public override string ToString() => $"clip {Name} ({Length:0.###} s, {WrapMode})";
}
