using System.Numerics;

namespace DuskRaid.Game.Player;

/// <summary>
/// What the bot knows of one soldier: where it was last seen or heard and when, and whether the bot has had it in
/// sight long enough (<see cref="ReactionTime"/>) to act on it. A soldier out of sight for more than
/// <see cref="SightGap"/> is a new sighting when it shows again.
/// </summary>
public sealed class AutopilotSighting
{
    /// <summary>Seconds a newly seen soldier must stay in sight before the bot reacts to it.</summary>
    public const float ReactionTime = 0.25f;

    /// <summary>Seconds out of sight after which a soldier seen again is new to the bot.</summary>
    public const float SightGap = 0.6f;

    private double _sightBegan = double.NegativeInfinity, _lastInSight = double.NegativeInfinity;

    /// <summary>When the bot last saw or heard the soldier; never at first.</summary>
    public double KnownAt { get; private set; } = double.NegativeInfinity;

    /// <summary>Where the soldier was last seen or heard.</summary>
    public Vector3 LastKnown { get; private set; }

    /// <summary>In sight at the last look.</summary>
    public bool InSight { get; private set; }

    /// <summary>The bot has seen or heard the soldier at least once.</summary>
    public bool Known => KnownAt > double.NegativeInfinity;

    /// <summary>The last look: whether the soldier at <paramref name="position"/> was in sight at <paramref name="now"/>.</summary>
    public void Look(bool inSight, Vector3 position, double now)
    {
        if (inSight)
        {
            if (!InSight && now - _lastInSight > SightGap) _sightBegan = now;
            _lastInSight = now;
            KnownAt = now;
            LastKnown = position;
        }
        InSight = inSight;
    }

    /// <summary>A sound of the soldier (a shot, steps) from <paramref name="position"/>.</summary>
    public void Hear(Vector3 position, double now)
    {
        KnownAt = now;
        LastKnown = position;
    }

    /// <summary>In sight and seen for at least the reaction time: the bot may aim and fire at it.</summary>
    public bool Reacted(double now) => InSight && now - _sightBegan >= ReactionTime - 1e-6;

    /// <summary>Forgets the soldier (it fell, or a new level began).</summary>
    public void Forget()
    {
        _sightBegan = _lastInSight = KnownAt = double.NegativeInfinity;
        InSight = false;
    }
}
