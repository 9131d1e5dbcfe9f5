using System.Numerics;

namespace DuskRaid.Engine.Kits.Tactical;

/// <summary>
/// How a soldier lays its rifle on the enemy, on top of the gun's own spread: it takes aim for
/// <see cref="aimUpTime"/> before the first burst at a newly seen enemy (<see cref="AimingUp"/> meanwhile, for the
/// game to show); the first shots go up to <see cref="firstMiss"/> metres wide of the enemy, closing in as the
/// enemy stays in the soldiers' sight (<see cref="TacticalSystem.Exposure"/>) for <see cref="settleTime"/>; the
/// aim follows the enemy's motion as the soldier has come to know it, catching up with a change in
/// <see cref="trackLag"/> seconds, so an enemy that keeps changing direction is aimed behind; and the spread widens by
/// <see cref="moveSpread"/> for each metre a second the enemy crosses the line of fire. The brain asks it for the
/// aim point before every shot.
/// </summary>
public sealed class SoldierAim : Component
{
    /// <summary>Seconds a soldier holds its aim on a newly seen enemy before it fires.</summary>
    public float aimUpTime = 0.6f;

    /// <summary>Metres beside the enemy the first shots of a sighting go.</summary>
    public float firstMiss = 1.1f;

    /// <summary>Seconds of exposure after which the shots are no longer thrown wide.</summary>
    public float settleTime = 2.5f;

    /// <summary>Seconds the aim takes to catch up with a change in the enemy's motion.</summary>
    public float trackLag = 0.4f;

    /// <summary>Degrees of spread added for each metre a second the enemy moves across the line of fire.</summary>
    public float moveSpread = 0.4f;

    [NotCopied] private double _sighting = double.NaN, _readyAt, _askedAt = double.NegativeInfinity;
    [NotCopied] private float _missAngle;
    [NotCopied] private Vector3 _tracked, _laidOn = new(float.NaN);
    [NotCopied] private TacticalSystem? _sys;

    /// <summary>Longest pause between two calls of <see cref="Take"/> that still counts as holding the aim.</summary>
    private const double Held = 0.2;

    /// <summary>Metres an enemy may have moved from where the rifle was last laid on him and still be fired at without a fresh aim-up.</summary>
    private const float StillThere = 1f;

    /// <summary>The soldier is taking aim at the enemy and will fire when it is done (the game shows it).</summary>
    public bool AimingUp => Clock.Time < _readyAt && Clock.Time - _askedAt < Held;

    /// <summary>Seconds of taking aim left before the soldier fires (0 when it is not taking aim).</summary>
    public float AimLeft => AimingUp ? (float)(_readyAt - Clock.Time) : 0f;

    /// <summary>
    /// Turns <paramref name="aim"/>, the point on the enemy, into where the soldier aims from <paramref name="muzzle"/>
    /// now, and sets the gun's added spread; false while the soldier still takes aim.
    /// </summary>
    public bool Take(SoldierPerception sight, SoldierGun gun, Vector3 muzzle, ref Vector3 aim)
    {
        double now = Clock.Time;
        float dt = (float)Math.Min(now - _askedAt, Held);
        _askedAt = now;
        var v = sight.TargetVelocity;
        if (sight.SightBegan != _sighting)
        {
            _sighting = sight.SightBegan;
            // An enemy back where the rifle was last laid on him is fired at with no fresh aim-up.
            bool laid = now >= _readyAt && Vector3.DistanceSquared(sight.LastKnownPosition, _laidOn) < StillThere * StillThere;
            _readyAt = laid ? now : now + MathF.Max(aimUpTime, 0f);
            // High or to either side, never into the ground at the enemy's feet.
            _missAngle = Random.Range(-0.1f, 1.1f) * MathF.PI;
            _tracked = Vector3.Zero;
        }
        float lag = MathF.Max(trackLag, 0f);
        _tracked = lag > 0f ? _tracked + (v - _tracked) * MathF.Min(dt / lag, 1f) : v;
        if (now < _readyAt) return false;
        _laidOn = sight.LastKnownPosition;
        aim += (_tracked - v) * lag;
        var line = aim - muzzle;
        var across = line.LengthSquared() > 1e-6f ? v - Vector3.Normalize(line) * Vector3.Dot(v, Vector3.Normalize(line)) : v;
        gun.addedSpread = MathF.Max(moveSpread, 0f) * new Vector2(across.X, across.Z).Length();
        float settle = settleTime > 0f ? Math.Clamp(1f - (_sys ??= TacticalSystem.Of(World)).Exposure.At(now) / settleTime, 0f, 1f) : 0f;
        if (settle > 0f && firstMiss > 0f)
        {
            var side = Vector3.Cross(Vector3.UnitY, line);
            if (side.LengthSquared() > 1e-6f)
            {
                side = Vector3.Normalize(side);
                var up = Vector3.Normalize(Vector3.Cross(line, side));
                aim += (side * MathF.Cos(_missAngle) + up * MathF.Sin(_missAngle)) * (firstMiss * settle);
            }
        }
        return true;
    }
}
