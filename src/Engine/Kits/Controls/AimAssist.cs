using System.Numerics;

namespace DuskRaid.Engine.Kits.Controls;

/// <summary>
/// Help for aiming with a stick, off until the game turns it on. With a target within <see cref="Radius"/> degrees
/// of the aim line the stick's look slows to <see cref="Slowdown"/> of its speed, so the aim does not sweep past it,
/// and while the player aims down the sights the view is pulled toward the target at up to <see cref="PullRate"/>
/// degrees a second, never past it. It works on look motion in degrees and on where the target lies from the aim in
/// degrees, whatever found it; mouse look is the game's to leave alone. Settings outside their bounds are held to them.
/// </summary>
public sealed class AimAssist
{
    public const float MinSlowdown = 0.3f, MaxPullRate = 20f, MaxRadius = 15f;

    /// <summary>Off by default: the player turns it on.</summary>
    public bool Enabled { get; set; }

    /// <summary>Degrees from the aim line within which a target is helped toward.</summary>
    public float Radius { get; set; } = 5f;

    /// <summary>The share of the look speed kept over a target: from <see cref="MinSlowdown"/> to 1.</summary>
    public float Slowdown { get; set; } = 0.5f;

    /// <summary>Degrees a second of pull toward the target while aiming: from 0 to <see cref="MaxPullRate"/>.</summary>
    public float PullRate { get; set; } = 6f;

    /// <summary>
    /// This frame's stick look (yaw, pitch in degrees) with the help applied. <paramref name="target"/> is where the
    /// nearest target lies from the aim (yaw, pitch in degrees), null when there is none.
    /// </summary>
    public Vector2 Adjust(Vector2 look, Vector2? target, bool aiming, float dt)
    {
        if (!Enabled || target is not { } offset || !float.IsFinite(offset.X) || !float.IsFinite(offset.Y)) return look;
        float distance = offset.Length();
        float radius = Bound(Radius, 0f, MaxRadius);
        if (distance > radius) return look;
        Vector2 result = look * Bound(Slowdown, MinSlowdown, 1f);
        if (aiming && distance > 0f && dt > 0f && float.IsFinite(dt))
            result += offset / distance * MathF.Min(distance, Bound(PullRate, 0f, MaxPullRate) * dt);
        return result;
    }

    private static float Bound(float v, float min, float max) => float.IsFinite(v) ? Math.Clamp(v, min, max) : min;
}
