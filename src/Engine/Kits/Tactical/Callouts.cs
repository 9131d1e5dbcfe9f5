using System.Numerics;

namespace DuskRaid.Engine.Kits.Tactical;

/// <summary>What a soldier calls out to its comrades.</summary>
public enum Callout
{
    /// <summary>The enemy is seen or heard: the soldier turns alert.</summary>
    Contact,
    Reloading,
    Flanking,
    /// <summary>A grenade is on its way (the thrower calls it).</summary>
    Grenade,
    /// <summary>A comrade fell (called by the nearest soldier left).</summary>
    ManDown,
}

/// <summary>
/// The soldiers' call-outs in one world: the brain's state changes raise them (alert, reloading, flanking, a death
/// heard by a comrade), a game's grenade thrower calls <see cref="Call"/> itself, and <see cref="Called"/> tells the
/// game, which gives them a voice and a subtitle. They are kept from crowding the air: no call-out within
/// <see cref="gap"/> seconds of the last one (a grenade warning excepted), and none repeated within
/// <see cref="repeat"/> seconds.
/// </summary>
public sealed class Callouts
{
    /// <summary>Seconds between any two call-outs.</summary>
    public float gap = 2.5f;

    /// <summary>Seconds before the same call-out is heard again.</summary>
    public float repeat = 8f;

    /// <summary>How far a soldier sees a comrade fall and calls it.</summary>
    public float witnessRange = 30f;

    private const int Kinds = (int)Callout.ManDown + 1;
    private readonly double[] _last = new double[Kinds];
    private double _any;

    public Callouts() => Clear();

    /// <summary>A soldier called out: who, and what.</summary>
    public event Action<SoldierBrain, Callout>? Called;

    /// <summary>Forgets every call-out made (a new level).</summary>
    public void Clear()
    {
        Array.Fill(_last, double.NegativeInfinity);
        _any = double.NegativeInfinity;
    }

    /// <summary>
    /// <paramref name="speaker"/> calls <paramref name="what"/> at time <paramref name="now"/> unless the cooldowns keep
    /// it quiet; true when the call-out was made.
    /// </summary>
    public bool Call(SoldierBrain speaker, Callout what, double now)
    {
        int k = (int)what;
        if ((uint)k >= Kinds || speaker == null) return false;
        if (now - _last[k] < repeat) return false;
        if (what != Callout.Grenade && now - _any < gap) return false;
        _last[k] = now;
        _any = now;
        Called?.Invoke(speaker, what);
        return true;
    }

    /// <summary>The call-out a change of a soldier's state makes, if any (a death is called by a comrade).</summary>
    internal void StateChanged(SoldierBrain soldier, BrainState from, BrainState to, double now, IReadOnlyList<SoldierBrain> soldiers)
    {
        switch (to)
        {
            case BrainState.Alert when from is BrainState.Idle or BrainState.Patrol:
                Call(soldier, Callout.Contact, now);
                break;
            case BrainState.Reload:
                Call(soldier, Callout.Reloading, now);
                break;
            case BrainState.Flank:
                Call(soldier, Callout.Flanking, now);
                break;
            case BrainState.Dead:
                var witness = Nearest(soldier, soldiers);
                if (witness != null) Call(witness, Callout.ManDown, now);
                break;
        }
    }

    /// <summary>The living soldier nearest to <paramref name="fallen"/> within <see cref="witnessRange"/>.</summary>
    private SoldierBrain? Nearest(SoldierBrain fallen, IReadOnlyList<SoldierBrain> soldiers)
    {
        SoldierBrain? best = null;
        float bestD = witnessRange * witnessRange;
        var at = fallen.Transform.Position;
        for (int i = 0; i < soldiers.Count; i++)
        {
            var s = soldiers[i];
            if (s == fallen || s.IsDead) continue;
            float d = Vector3.DistanceSquared(s.Transform.Position, at);
            if (d > bestD) continue;
            bestD = d;
            best = s;
        }
        return best;
    }
}
