using System.Numerics;

namespace DuskRaid.Engine.Animation;

/// <summary>
/// Ready-made motions of a first-person weapon model, made with <see cref="ClipBuilder"/>. Each one drives the
/// local position and rotation of the object at <c>path</c> (below the player's object) around a resting local
/// position <c>rest</c>, for a model whose resting local rotation is none. Clips that return do so exactly:
/// they start and end on the rest pose, so they can follow one another without a jump.
/// Pitch is about +X (negative lifts the muzzle), roll about +Z.
/// </summary>
public static class StockClips
{
    /// <summary>Slow breathing sway while standing: a figure of eight, looping.</summary>
    public static AnimationClip IdleBob(string name, string path, Vector3 rest, float amplitude = 0.004f, float period = 3f)
    {
        period = Positive(period, 3f);
        var b = AnimationClip.Create(name).Length(period).Looping().Position(path);
        Periodic(b, period, 8, t => rest + new Vector3(0.5f * amplitude * MathF.Sin(Tau * t), amplitude * MathF.Sin(2f * Tau * t), 0f));
        return b.Build();
    }

    /// <summary>Walking bob over two steps: a dip on every step, a sway and a roll from side to side, looping.</summary>
    public static AnimationClip WalkBob(string name, string path, Vector3 rest, float amplitude = 0.015f, float stepSeconds = 0.5f,
        float rollDegrees = 1.5f)
    {
        float length = 2f * Positive(stepSeconds, 0.5f);
        var b = AnimationClip.Create(name).Length(length).Looping().Position(path);
        Periodic(b, length, 12, t => rest + new Vector3(amplitude * MathF.Sin(Tau * t), -amplitude * 0.5f * (1f - MathF.Cos(2f * Tau * t)), 0f));
        b.Euler(path);
        Periodic(b, length, 12, t => new Vector3(0f, 0f, rollDegrees * MathF.Sin(Tau * t)));
        return b.Build();
    }

    /// <summary>The weapon lags behind a jump: it sinks and tips down, then settles back; plays once.</summary>
    public static AnimationClip JumpDip(string name, string path, Vector3 rest, float depth = 0.03f, float pitchDegrees = 3f,
        float length = 0.5f)
    {
        length = Positive(length, 0.5f);
        return AnimationClip.Create(name).Length(length)
            .Position(path).Key(0f, rest).Key(0.3f * length, rest + new Vector3(0f, -depth, 0f)).Key(length, rest)
            .Euler(path).Key(0f, Vector3.Zero).Key(0.3f * length, new Vector3(pitchDegrees, 0f, 0f)).Key(length, Vector3.Zero)
            .Build();
    }

    /// <summary>A shot: a sharp kick back with the muzzle lifting, then a slower return; plays once.</summary>
    public static AnimationClip RecoilKick(string name, string path, Vector3 rest, float kickBack = 0.05f, float liftDegrees = 4f,
        float length = 0.15f)
    {
        length = Positive(length, 0.15f);
        float peak = 0.2f * length, settle = 0.6f * length;
        return AnimationClip.Create(name).Length(length)
            .Position(path).Key(0f, rest).Key(peak, rest + new Vector3(0f, 0f, -kickBack))
            .Key(settle, rest + new Vector3(0f, 0f, -0.2f * kickBack)).Key(length, rest)
            .Euler(path).Key(0f, Vector3.Zero).Key(peak, new Vector3(-liftDegrees, 0f, 0f))
            .Key(settle, new Vector3(-0.2f * liftDegrees, 0f, 0f)).Key(length, Vector3.Zero)
            .Build();
    }

    /// <summary>A reload: the weapon dips and rolls over to the magazine, stays there, and comes back; plays once.</summary>
    public static AnimationClip ReloadDip(string name, string path, Vector3 rest, float depth = 0.12f, float rollDegrees = 25f,
        float length = 1.5f)
    {
        length = Positive(length, 1.5f);
        var down = rest + new Vector3(0f, -depth, 0f);
        var tilt = new Vector3(10f, 0f, rollDegrees);
        return AnimationClip.Create(name).Length(length)
            .Position(path).Key(0f, rest).Key(0.25f * length, down).Key(0.75f * length, down).Key(length, rest)
            .Euler(path).Key(0f, Vector3.Zero).Key(0.25f * length, tilt).Key(0.75f * length, tilt).Key(length, Vector3.Zero)
            .Build();
    }

    /// <summary>Putting the weapon away: it drops and swings its muzzle down out of view; ends away from the rest pose.</summary>
    public static AnimationClip PutAway(string name, string path, Vector3 rest, float drop = 0.25f, float swingDegrees = 50f,
        float length = 0.35f)
    {
        length = Positive(length, 0.35f);
        return AnimationClip.Create(name).Length(length)
            .Position(path).Key(0f, rest).Key(length, rest + new Vector3(0f, -drop, 0f))
            .Euler(path).Key(0f, Vector3.Zero).Key(length, new Vector3(swingDegrees, 0f, 0f))
            .Build();
    }

    /// <summary>Drawing the weapon: the way back from <see cref="PutAway"/>, ending on the rest pose.</summary>
    public static AnimationClip Draw(string name, string path, Vector3 rest, float drop = 0.25f, float swingDegrees = 50f,
        float length = 0.35f)
    {
        length = Positive(length, 0.35f);
        return AnimationClip.Create(name).Length(length)
            .Position(path).Key(0f, rest + new Vector3(0f, -drop, 0f)).Key(length, rest)
            .Euler(path).Key(0f, new Vector3(swingDegrees, 0f, 0f)).Key(length, Vector3.Zero)
            .Build();
    }

    private const float Tau = 2f * MathF.PI;

    /// <summary>Keys a curve that loops: <paramref name="samples"/> keys of f(phase 0..1), the last equal to the first.</summary>
    private static void Periodic(ClipBuilder b, float length, int samples, Func<float, Vector3> f)
    {
        for (int i = 0; i < samples; i++) b.Key(length * i / samples, f((float)i / samples));
        b.Key(length, f(0f));
    }

    private static float Positive(float v, float fallback) => float.IsFinite(v) && v > 0f ? v : fallback;
}
