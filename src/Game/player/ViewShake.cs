using System.Numerics;
using DuskRaid.Engine;

namespace DuskRaid.Game.Player;

/// <summary>
/// Shakes the player's view when something blows up nearby. A blast adds to <see cref="Trauma"/> (0 to 1) by its
/// strength times <see cref="Falloff"/> of its distance from the view, full at the centre and nothing from
/// <see cref="Reach"/> on; the trauma dies away at <see cref="decay"/> a second, and the view turns by up to
/// <see cref="maxDegrees"/> times the trauma squared, along smooth wobbles of a few hertz, so a near blast jolts hard
/// and a far one only trembles. It turns its own object (the main camera) and <see cref="alsoShake"/> (the weapon
/// camera, so the gun stays on the world), whose resting local turn is the identity.
/// </summary>
public sealed class ViewShake : Component
{
    /// <summary>Distance, in metres, at and beyond which a blast no longer shakes the view.</summary>
    public const float Reach = 30f;

    public float maxDegrees = 6f;
    public float decay = 1.4f;
    public Transform? alsoShake;

    [NotCopied] private float _trauma;
    [NotCopied] private float _phase;
    [NotCopied] private bool _still = true;

    /// <summary>How much shake is left (0: the view is still).</summary>
    public float Trauma => _trauma;

    /// <summary>The share of a blast's shake felt at <paramref name="distance"/> metres: 1 at the centre, falling
    /// smoothly to 0 at <see cref="Reach"/> and nothing beyond.</summary>
    public static float Falloff(float distance)
    {
        float k = MathX.Clamp01(1f - distance / Reach);
        return k * k;
    }

    /// <summary>Shakes the view of the scene's player, if any, for a blast of <paramref name="strength"/> at <paramref name="at"/>.</summary>
    public static void Blast(World world, Vector3 at, float strength)
    {
        if (strength <= 0f) return;
        world.FindComponent<ViewShake>()?.Add(at, strength);
    }

    /// <summary>Adds the shake of a blast of <paramref name="strength"/> at <paramref name="at"/>, less with its distance.</summary>
    public void Add(Vector3 at, float strength)
    {
        if (!float.IsFinite(strength) || strength <= 0f) return;
        float d = Vector3.Distance(at, Transform.Position);
        if (!float.IsFinite(d)) return;
        _trauma = MathX.Clamp01(_trauma + strength * Falloff(d));
    }

    protected override void OnLateFrame()
    {
        if (_trauma <= 0f)
        {
            if (!_still) Turn(Quaternion.Identity);
            _still = true;
            return;
        }
        float dt = Clock.DeltaTime;
        _phase += dt;
        float a = maxDegrees * _trauma * _trauma;
        // three wobbles at unrelated rates: no pattern the eye can follow
        float pitch = a * MathF.Sin(_phase * 37f) * 0.8f;
        float yaw = a * MathF.Sin(_phase * 29f + 1.7f) * 0.6f;
        float roll = a * MathF.Sin(_phase * 23f + 4.1f) * 0.5f;
        Turn(MathX.FromEuler(pitch, yaw, roll));
        _still = false;
        _trauma = MathF.Max(0f, _trauma - decay * dt);
    }

    private void Turn(Quaternion q)
    {
        Transform.LocalRotation = q;
        if (alsoShake != null) alsoShake.LocalRotation = q;
    }
}
