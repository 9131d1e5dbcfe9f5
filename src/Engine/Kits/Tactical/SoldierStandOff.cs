using System.Numerics;
using DuskRaid.Engine.Physics;

namespace DuskRaid.Engine.Kits.Tactical;

/// <summary>
/// The stand-off of a soldier that has not yet been in the enemy's view: it keeps <see cref="keepOffUntilSeen"/>
/// metres from him and makes for a spot farther out that sees him, so that it comes into his view across open ground
/// from afar rather than round a corner close to him. Once the lines from his eyes to its head or chest have been
/// clear, it fights as any other.
/// </summary>
public partial class SoldierBrain
{
    /// <summary>Metres kept from the enemy until he has had the soldier in view (0: none).</summary>
    public float keepOffUntilSeen;

    [NotCopied] private bool _beenInView;
    [NotCopied] private bool _keepingOff;
    [NotCopied] private double _keptOffAt, _keepingOffSince;

    /// <summary>The enemy has had the soldier in view (its head or chest) at least once.</summary>
    public bool BeenInView => _beenInView;

    /// <summary>
    /// Metres beyond the stand-off at which the soldier turns to a spot that sees the enemy: the nearest one from a
    /// metre past the stand-off to <see cref="KeepOffBand"/> farther, often a step out of the corner it stands behind.
    /// </summary>
    private const float KeepOffMargin = 8f, KeepOffBand = 10f;

    /// <summary>Seconds between two choices of a spot while the soldier keeps off.</summary>
    private const float KeepOffEvery = 1f;

    /// <summary>
    /// Seconds after its first turn away that a soldier no spot brought into view gives the stand-off up, so the fight
    /// goes on: the first while no comrade who has been in his view still lives, the second in any case.
    /// </summary>
    private const float KeepOffAlone = 45f, KeepOffAtMost = 120f;

    /// <summary>
    /// Whether the lines from <paramref name="eyes"/> to the head or the chest pass the level's solid things, the two
    /// points taken from the feet (the body's own eyes lag a frame behind a soldier just let in).
    /// </summary>
    private bool InViewFrom(Vector3 eyes)
    {
        var physics = World.Physics();
        int mask = _sys!.Settings.CoverMask;
        var feet = Transform.Position;
        float eye = _crouched ? crouchedEye : standingEye;
        return !physics.Linecast(eyes, feet + Vector3.UnitY * (eye + 0.15f), out _, mask, false) ||
               !physics.Linecast(eyes, feet + Vector3.UnitY * (eye * ChestShare), out _, mask, false);
    }

    /// <summary>Whether another living soldier has been in the enemy's view (or keeps off no one): someone fights him.</summary>
    private bool ComradeInTheFight()
    {
        var soldiers = _sys!.Soldiers;
        for (int i = 0; i < soldiers.Count; i++)
        {
            var o = soldiers[i];
            if (o != this && !o.IsDead && o.IsAlive && (o.keepOffUntilSeen <= 0f || o._beenInView)) return true;
        }
        return false;
    }

    /// <summary>Whether the path being walked stays at least <paramref name="distance"/> from <paramref name="enemy"/> along the ground.</summary>
    private bool PathKeepsOff(Vector3 enemy, float distance)
    {
        var e = Flat(enemy);
        for (int i = 1; i < _path.Count; i++)
        {
            Vector3 a = Flat(_path[i - 1]), b = Flat(_path[i]), ab = b - a;
            float t = ab.LengthSquared() > 1e-6f ? Math.Clamp(Vector3.Dot(e - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            if (Vector3.DistanceSquared(a + ab * t, e) < distance * distance) return false;
        }
        return true;
    }

    /// <summary>On each decision until the enemy has had the soldier in view: true when it keeps off him this turn.</summary>
    private bool KeepOff()
    {
        if (keepOffUntilSeen <= 0f || _beenInView || _sys!.Target is not { } target) return false;
        var enemy = target.Transform.Position;
        if (InViewFrom(enemy + Vector3.UnitY * _sys.TargetEyeHeight))
        {
            _beenInView = true;
            return false;
        }
        if (_perception is not { EverKnown: true } || state is BrainState.Stagger or BrainState.Idle or BrainState.Patrol) return false;
        float near = keepOffUntilSeen + KeepOffMargin;
        var here = Transform.Position;
        bool close = Vector3.DistanceSquared(Flat(here), Flat(enemy)) < near * near;
        bool headingIn = _moving && Vector3.DistanceSquared(Flat(_goal), Flat(enemy)) < near * near;
        if (!close && !headingIn) return false;
        if (!_keepingOff)
        {
            _keepingOff = true;
            _keepingOffSince = Clock.Time;
            _keptOffAt = double.NegativeInfinity;
        }
        else if (Clock.Time - _keepingOffSince > KeepOffAtMost || Clock.Time - _keepingOffSince > KeepOffAlone && !ComradeInTheFight())
        {
            _beenInView = true;
            return false;
        }
        // On its way out to a spot, or turned away a moment ago: it keeps going.
        if (!headingIn && (_moving || Clock.Time - _keptOffAt < KeepOffEvery)) return true;
        _keptOffAt = Clock.Time;
        ReleaseCover();
        _crouched = false;
        _aiming = false;
        var s = _sys.Settings;
        int n = _sightSpots.Find(_sys.Grid, World.Physics(), s.GeometryMask, here, standingEye - EyeSlack, enemy, _sys.TargetEyeHeight,
            _sys.TargetAimHeight, keepOffUntilSeen + 1f, keepOffUntilSeen + 1f + KeepOffBand, Random.Value * MathF.PI * 2f);
        // A way out that passes close by him would show the soldier on the way: then it holds where it is. Inside the
        // stand-off already, the way must not lead nearer him than the soldier stands.
        float d = Vector3.Distance(Flat(here), Flat(enemy));
        float clear = MathF.Min(keepOffUntilSeen, d - 1f);
        bool going = false;
        for (int i = 0; i < n && !going; i++) going = GoTo(_sightSpots[i], true, false) && PathKeepsOff(enemy, clear);
        if (!going) Stop();
        FaceTowards(enemy);
        SetState(BrainState.Advance, "keeps off until seen");
        _unseenSince = Clock.Time;
        return true;
    }
}
