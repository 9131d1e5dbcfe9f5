using System.Numerics;

namespace DuskRaid.Engine.Animation;

/// <summary>
/// Makes a clip in code: pick a curve with <see cref="Position"/>, <see cref="Euler"/>, <see cref="Rotation"/>
/// or <see cref="Scale"/>, then add its keys with <see cref="Key(float, Vector3)"/>; repeat; <see cref="Build"/>.
/// <code>
/// var kick = AnimationClip.Create("fire").Length(0.15f)
///     .Position("model").Key(0f, rest).Key(0.03f, rest - new Vector3(0, 0, 0.05f)).Key(0.15f, rest)
///     .Euler("model").Key(0f, Vector3.Zero).Key(0.03f, new Vector3(-4, 0, 0)).Key(0.15f, Vector3.Zero)
///     .Build();
/// </code>
/// Mistakes in the clip's own code (a key before any curve, a quaternion key on a position curve, a key at a
/// negative or non-finite time, a curve without keys) throw, since no running game state can correct them.
/// </summary>
public sealed class ClipBuilder
{
    private readonly string _name;
    private readonly List<Pending> _curves = new();
    private float? _length;
    private WrapMode _wrap = WrapMode.Once;

    private sealed class Pending
    {
        public required string Path;
        public required AnimatedProperty Property;
        public required CurveInterpolation Interpolation;
        public readonly List<ClipKey> Keys = new();
    }

    public ClipBuilder(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _name = name;
    }

    /// <summary>Sets the clip's length; without it the clip ends at its last key.</summary>
    public ClipBuilder Length(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a clip length is a finite number of seconds, 0 or more");
        _length = seconds;
        return this;
    }

    public ClipBuilder Wrap(WrapMode mode)
    {
        _wrap = mode;
        return this;
    }

    public ClipBuilder Looping() => Wrap(WrapMode.Loop);

    public ClipBuilder Position(string path, CurveInterpolation interpolation = CurveInterpolation.Smooth) =>
        Begin(path, AnimatedProperty.LocalPosition, interpolation);

    /// <summary>A rotation curve keyed in Euler degrees (<see cref="MathX.FromEuler(Vector3)"/> order).</summary>
    public ClipBuilder Euler(string path, CurveInterpolation interpolation = CurveInterpolation.Smooth) =>
        Begin(path, AnimatedProperty.LocalEulerAngles, interpolation);

    /// <summary>A rotation curve keyed in quaternions.</summary>
    public ClipBuilder Rotation(string path, CurveInterpolation interpolation = CurveInterpolation.Smooth) =>
        Begin(path, AnimatedProperty.LocalRotation, interpolation);

    public ClipBuilder Scale(string path, CurveInterpolation interpolation = CurveInterpolation.Smooth) =>
        Begin(path, AnimatedProperty.LocalScale, interpolation);

    /// <summary>A key of a position, Euler or scale curve.</summary>
    public ClipBuilder Key(float time, Vector3 value)
    {
        var c = CurrentFor(time);
        if (c.Property == AnimatedProperty.LocalRotation)
            throw new InvalidOperationException($"clip {_name}: curve {c.Property} of \"{c.Path}\" takes quaternion keys");
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            throw new ArgumentException($"clip {_name}: key value {value} is not finite", nameof(value));
        c.Keys.Add(new ClipKey(time, new Vector4(value, 0f)));
        return this;
    }

    public ClipBuilder Key(float time, float x, float y, float z) => Key(time, new Vector3(x, y, z));

    /// <summary>A key of a quaternion rotation curve.</summary>
    public ClipBuilder Key(float time, Quaternion value)
    {
        var c = CurrentFor(time);
        if (c.Property != AnimatedProperty.LocalRotation)
            throw new InvalidOperationException($"clip {_name}: curve {c.Property} of \"{c.Path}\" takes vector keys");
        var v = new Vector4(value.X, value.Y, value.Z, value.W);
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z) || !float.IsFinite(v.W) || v.LengthSquared() < 1e-12f)
            throw new ArgumentException($"clip {_name}: key rotation {value} is not a usable rotation", nameof(value));
        c.Keys.Add(new ClipKey(time, v));
        return this;
    }

    public AnimationClip Build()
    {
        var curves = new ClipCurve[_curves.Count];
        float lastKey = 0f;
        foreach (var c in _curves)
        {
            if (c.Keys.Count == 0) throw new InvalidOperationException($"clip {_name}: curve {c.Property} of \"{c.Path}\" has no keys");
            foreach (var k in c.Keys) lastKey = MathF.Max(lastKey, k.Time);
        }
        float length = _length ?? lastKey;
        for (int i = 0; i < _curves.Count; i++)
        {
            var c = _curves[i];
            var keys = c.Keys.ToArray();
            // Stable by time, so two keys at one time make a clean jump in the order they were given.
            var order = new int[keys.Length];
            for (int k = 0; k < order.Length; k++) order[k] = k;
            Array.Sort(order, (a, b) => keys[a].Time != keys[b].Time ? keys[a].Time.CompareTo(keys[b].Time) : a.CompareTo(b));
            var sorted = new ClipKey[keys.Length];
            for (int k = 0; k < order.Length; k++) sorted[k] = keys[order[k]];
            curves[i] = new ClipCurve(c.Path, c.Property, c.Interpolation, sorted, length, _wrap);
        }
        return new AnimationClip(_name, length, _wrap, curves);
    }

    private ClipBuilder Begin(string path, AnimatedProperty property, CurveInterpolation interpolation)
    {
        path = NormalisePath(path);
        bool rotation = property is AnimatedProperty.LocalEulerAngles or AnimatedProperty.LocalRotation;
        foreach (var c in _curves)
        {
            bool otherRotation = c.Property is AnimatedProperty.LocalEulerAngles or AnimatedProperty.LocalRotation;
            if (c.Path == path && (c.Property == property || (rotation && otherRotation)))
                throw new InvalidOperationException($"clip {_name}: \"{path}\" already has a {c.Property} curve");
        }
        _curves.Add(new Pending { Path = path, Property = property, Interpolation = interpolation });
        return this;
    }

    private Pending CurrentFor(float time)
    {
        if (_curves.Count == 0)
            throw new InvalidOperationException($"clip {_name}: start a curve (Position, Euler, Rotation, Scale) before adding keys");
        if (!float.IsFinite(time) || time < 0f)
            throw new ArgumentOutOfRangeException(nameof(time), time, $"clip {_name}: key times are finite seconds, 0 or more");
        return _curves[^1];
    }

    /// <summary>"a//b/" and "/a/b" mean "a/b"; null means the object itself.</summary>
    internal static string NormalisePath(string? path)
    {
        if (string.IsNullOrEmpty(path)) return "";
        if (!path.Contains("//") && path[0] != '/' && path[^1] != '/') return path;
        return string.Join('/', path.Split('/', StringSplitOptions.RemoveEmptyEntries));
    }
}
