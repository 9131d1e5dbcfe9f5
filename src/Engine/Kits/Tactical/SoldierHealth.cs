namespace DuskRaid.Engine.Kits.Tactical;

/// <summary>
/// A soldier's health, with shields in the default mode: a hit is taken from <see cref="shield"/> first and what
/// is left goes to <see cref="health"/>. With <see cref="shieldMode"/> off every hit goes straight to health.
/// Hit boxes feed it; it handles no damage message itself. A game adds to it by overriding the steps
/// <see cref="OnHealthCreated"/>, <see cref="OnHealthDamaged"/> and <see cref="OnDied"/>.
/// </summary>
public class SoldierHealth : Component
{
    /// <summary>Current health; at or below 0 the soldier dies.</summary>
    public float health = 100f;

    /// <summary>Shield when the soldier is created (shield mode only).</summary>
    public float shieldmax = 40f;

    /// <summary>Shield left.</summary>
    public float shield;

    /// <summary>Shields take each hit first (the default); off: hits go straight to health.</summary>
    public bool shieldMode = true;

    [NotCopied] private bool _dead;
    [NotCopied] private SoldierHit _lastHit;

    public bool IsDead => _dead;

    /// <summary>The last hit taken (the killing one once <see cref="IsDead"/>).</summary>
    public SoldierHit LastHit => _lastHit;

    /// <summary>Raised after every hit the soldier takes, once health and shield are lowered.</summary>
    public event Action<SoldierHealth, SoldierHit>? Hurt;

    /// <summary>Raised once, when health first reaches 0.</summary>
    public event Action<SoldierHealth, SoldierHit>? Killed;

    protected sealed override void OnCreated()
    {
        OnHealthCreated();
        shield = shieldMode ? MathF.Max(shieldmax, 0f) : 0f;
    }

    /// <summary>Step for a game: the health component was just created; the shields are set up after it.</summary>
    protected virtual void OnHealthCreated() { }

    /// <summary>
    /// Step for a game: in shield mode, a hit got past the shields and <paramref name="throughShield"/> was taken
    /// from health. Runs before the soldier reacts to the hit and before its death is handled.
    /// </summary>
    protected virtual void OnHealthDamaged(float throughShield, in SoldierHit hit) { }

    /// <summary>Step for a game: the soldier died of <paramref name="hit"/>.</summary>
    protected virtual void OnDied(in SoldierHit hit) { }

    /// <summary>Takes one hit: shields first in shield mode, then health; then the soldier reacts or dies.</summary>
    public void TakeHit(in SoldierHit hit)
    {
        if (_dead || !IsAlive || !(hit.Damage > 0f) || !float.IsFinite(hit.Damage)) return;
        _lastHit = hit;
        if (shieldMode)
        {
            float absorbed = MathF.Min(MathF.Max(shield, 0f), hit.Damage);
            shield -= absorbed;
            float rest = hit.Damage - absorbed;
            if (rest > 0f)
            {
                health -= rest;
                OnHealthDamaged(rest, hit);
            }
        }
        else
        {
            health -= hit.Damage;
        }
        Hurt?.Invoke(this, hit);
        if (health <= 0f && !_dead)
        {
            _dead = true;
            OnDied(hit);
            Killed?.Invoke(this, hit);
        }
    }
}
