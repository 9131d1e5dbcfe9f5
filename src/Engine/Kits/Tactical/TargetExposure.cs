namespace DuskRaid.Engine.Kits.Tactical;

/// <summary>
/// How long the soldiers' enemy has been showing itself: the seconds it has stayed in sight of any soldier. Out of
/// every soldier's sight the exposure drains at <see cref="drain"/> seconds a second, so an enemy that ducks for a
/// while is met by wide shots again when it shows itself, and one that stays in the open is met by settled aim.
/// </summary>
public sealed class TargetExposure
{
    /// <summary>Seconds of exposure lost for each second out of every soldier's sight.</summary>
    public float drain = 0.5f;

    /// <summary>Longest time between two sightings of the enemy (by any soldier) that still counts as staying in sight.</summary>
    private const double SeenGap = 0.3;

    private double _from, _lastSeen = double.NegativeInfinity;

    /// <summary>A soldier sees the enemy at <paramref name="now"/>.</summary>
    public void Seen(double now)
    {
        if (now - _lastSeen > SeenGap) _from = now - At(now);
        _lastSeen = now;
    }

    /// <summary>The enemy's exposure, in seconds, at <paramref name="now"/>.</summary>
    public float At(double now)
    {
        if (double.IsNegativeInfinity(_lastSeen)) return 0f;
        double shown = _lastSeen - _from, hidden = now - _lastSeen;
        return hidden <= SeenGap ? (float)(now - _from) : (float)Math.Max(shown - (hidden - SeenGap) * drain, 0.0);
    }

    /// <summary>Forgets the exposure (a new level).</summary>
    public void Clear() => _lastSeen = double.NegativeInfinity;
}
