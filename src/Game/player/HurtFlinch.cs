using DuskRaid.Engine;

namespace DuskRaid.Game.Player;

/// <summary>
/// The view flinches when the player is hurt: the head (and both cameras and the gun under it) jerks up and rolls
/// to one side, the next hit to the other, within a tenth of a second, and eases back over some 0.4 s. Harder hits
/// flinch more, up to <see cref="maxDegrees"/>; hits in quick succession add up to that bound. It sits on the head,
/// whose position the view bob moves and whose turn nothing else sets; the pitch kick of a hit stays on the recoil
/// camera.
/// </summary>
public sealed class HurtFlinch : Component
{
    public playercontroller? player;

    /// <summary>Degrees of flinch for a hit of no damage, per point of damage, and at most.</summary>
    public float baseDegrees = 1.2f, degreesPerDamage = 0.12f, maxDegrees = 4.5f;

    /// <summary>Seconds to the flinch's peak.</summary>
    public float rise = 0.07f;

    [NotCopied] private float _amplitude, _age = float.MaxValue, _side = 1f;
    [NotCopied] private Action<playercontroller, float>? _onHurt;
    [NotCopied] private playercontroller? _listened;

    /// <summary>The flinch now, in degrees (0 at rest).</summary>
    public float Degrees => _age < float.MaxValue ? _amplitude * Shape(_age / rise) : 0f;

    /// <summary>The flinch's roll side: +1 or −1, alternating hit to hit.</summary>
    public float Side => _side;

    // t e^(1 − t): 0 at the hit, 1 at the peak (t = 1), about 0.05 by t = 6
    private static float Shape(float t) => t * MathF.Exp(1f - t);

    protected override void OnStart()
    {
        if (player == null) return;
        _onHurt = OnHurt;
        player.Hurt += _onHurt;
        _listened = player;
    }

    protected override void OnDestroyed()
    {
        if (_listened != null) _listened.Hurt -= _onHurt;
    }

    private void OnHurt(playercontroller p, float damage)
    {
        if (!(damage > 0f)) return;
        float add = baseDegrees + degreesPerDamage * damage;
        _amplitude = MathF.Min(Degrees + add, maxDegrees);
        _age = 0f;
        _side = -_side;
    }

    protected override void OnLateFrame()
    {
        if (_age == float.MaxValue) return;
        _age += Clock.DeltaTime;
        float d = Degrees;
        if (_age > rise * 8f)
        {
            _age = float.MaxValue;
            d = 0f;
        }
        // up and rolled: mostly roll, so the aim stays near where it was
        Transform.LocalRotation = MathX.FromEuler(-0.45f * d, 0f, _side * d);
    }
}
