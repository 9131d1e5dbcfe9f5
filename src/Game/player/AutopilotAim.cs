using DuskRaid.Engine;

namespace DuskRaid.Game.Player;

/// <summary>
/// The bot's hand on the mouse: the view turns towards where it wants to look at no more than <see cref="maxTurn"/>
/// degrees a second, and the point it aims at wanders round the true one by about <see cref="error"/> degrees, a
/// slow drift drawn from the world's random source (a steady hand that is a little off, not a shaking one).
/// </summary>
public sealed class AutopilotAim
{
    /// <summary>Fastest turn of the view, degrees a second.</summary>
    public float maxTurn = 360f;

    /// <summary>Typical size of the aim error, degrees: the root mean square of the angle between where the hand
    /// points and the true aim (each axis gets its share, error / √2).</summary>
    public float error = 1.5f;

    /// <summary>Seconds over which the error drifts to a new value.</summary>
    public float drift = 0.5f;

    /// <summary>Share of the remaining angle the hand closes in a frame, under the turn limit.</summary>
    public float gain = 0.5f;

    private float _yawError, _pitchError;
    private bool _started;

    /// <summary>The present aim error, degrees (yaw, pitch).</summary>
    public float YawError => _yawError;
    public float PitchError => _pitchError;

    /// <summary>
    /// The degrees to turn this frame (yaw to the right, pitch up) from the view's <paramref name="yaw"/> and
    /// <paramref name="pitch"/> towards <paramref name="wantYaw"/>, <paramref name="wantPitch"/> plus the wandering
    /// error; the error moves on by <paramref name="dt"/>. Through a scope that <paramref name="magnified"/> the picture
    /// so many times the error shrinks as much: the hand is as far off in the picture, which shows less of the world.
    /// </summary>
    public (float Yaw, float Pitch) Turn(float yaw, float pitch, float wantYaw, float wantPitch, float dt, GameRandom random, float magnified = 1f)
    {
        Wander(dt, random);
        float scale = 1f / MathF.Max(magnified, 1f);
        float dYaw = DeltaAngle(yaw, wantYaw + _yawError * scale) * gain;
        float dPitch = (Math.Clamp(wantPitch + _pitchError * scale, -89f, 89f) - pitch) * gain;
        float most = maxTurn * MathF.Max(dt, 0f);
        float size = MathF.Sqrt(dYaw * dYaw + dPitch * dPitch);
        if (size > most && size > 0f)
        {
            dYaw *= most / size;
            dPitch *= most / size;
        }
        return (dYaw, dPitch);
    }

    /// <summary>A drift towards a fresh random offset: each step pulls the error back and adds a random kick, so it
    /// keeps its spread without jumping from frame to frame.</summary>
    private void Wander(float dt, GameRandom random)
    {
        if (!_started)
        {
            _started = true;
            _yawError = Normal(random) * Axis;
            _pitchError = Normal(random) * Axis;
            return;
        }
        if (!(dt > 0f)) return;
        float keep = MathF.Exp(-dt / MathF.Max(drift, 1e-3f));
        float kick = Axis * MathF.Sqrt(1f - keep * keep);
        _yawError = _yawError * keep + Normal(random) * kick;
        _pitchError = _pitchError * keep + Normal(random) * kick;
    }

    private float Axis => error * (1f / MathF.Sqrt(2f));

    /// <summary>A standard normal draw (Box–Muller).</summary>
    private static float Normal(GameRandom random)
    {
        float u = MathF.Max(random.Value, 1e-7f), v = random.Value;
        return MathF.Sqrt(-2f * MathF.Log(u)) * MathF.Cos(2f * MathF.PI * v);
    }

    public static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
