using System.Numerics;
using DuskRaid.Engine.Physics;

namespace DuskRaid.Engine.Kits.Tactical;

/// <summary>
/// The search: a soldier that has lost its enemy runs to where the enemy was last seen or heard, looks round, then
/// walks from one cover spot to the next around that place, looking round at each, farther out as the search goes
/// on, until it sees or hears the enemy again. It never stands still and never forgets.
/// </summary>
public partial class SoldierBrain
{
    [NotCopied] private Vector3 _searchAt;
    [NotCopied] private double _searchKnownAt;
    [NotCopied] private int _searchLeg;
    [NotCopied] private bool _looking;
    [NotCopied] private CoverPoint? _searched;

    /// <summary>Where the search centres (the enemy's last known place when it began), and how many spots it has been to.</summary>
    public Vector3 SearchCentre => _searchAt;

    public int SearchLegs => _searchLeg;

    private void StartSearch(string reason)
    {
        var p = _perception!;
        ReleaseCover();
        _crouched = false;
        _aiming = false;
        _searchAt = p.LastKnownPosition;
        _searchKnownAt = p.LastKnownTime;
        _searchLeg = 0;
        _searched = null;
        _looking = false;
        SetState(BrainState.Search, reason);
        // First to a spot that sees where the enemy was (up on a platform or a roof: from some metres off), else onto
        // the place itself, or the ground below it.
        if (GoToSightOf(_searchAt, true)) return;
        if (!GoTo(_searchAt, true, false) && !GoTo(_searchAt with { Y = Transform.Position.Y }, true, false)) LookRound();
    }

    private readonly SightSpots _sightSpots = new(); // copied fresh, as _path

    /// <summary>How near and how far from a place a searcher stands to look at it.</summary>
    private const float LookNear = 2f, LookFar = 12f;

    /// <summary>Metres under the standing eye height that a spot is judged from: the body's own eyes sit a little lower as it moves.</summary>
    private const float EyeSlack = 0.2f;

    /// <summary>
    /// Sets off for a spot from which the soldier sees <paramref name="place"/>, or stays to look where it stands when it
    /// sees it from there already; false when there is no such spot to reach.
    /// </summary>
    private bool GoToSightOf(Vector3 place, bool run)
    {
        var s = _sys!.Settings;
        var here = Transform.Position;
        float d = Vector3.Distance(Flat(here), Flat(place));
        if (d >= LookNear && d <= LookFar && Sees(here, place))
        {
            FaceTowards(place);
            LookRound();
            return true;
        }
        int n = _sightSpots.Find(_sys.Grid, World.Physics(), s.GeometryMask, here, standingEye - EyeSlack, place, s.TargetEyeHeight,
            s.TargetAimHeight, LookNear, LookFar, Random.Value * MathF.PI * 2f);
        for (int i = 0; i < n; i++)
            if (GoTo(_sightSpots[i], run, false))
                return true;
        return false;
    }

    [NotCopied] private double _firedAt, _openSince;

    /// <summary>Seconds a soldier fighting in the open waits for a shot before it moves to a spot that has one.</summary>
    private const float NoShotFor = 3f;

    /// <summary>How near and how far from the enemy a soldier looks for a spot with a clear shot at him.</summary>
    private const float FireNear = 6f, FireFar = 20f;

    /// <summary>Sets off for a spot from which the line to the enemy's body is clear (and waits again there).</summary>
    private void MoveToFiringSpot()
    {
        _openSince = Clock.Time;
        if (_sys!.Target is not { } target) return;
        var s = _sys.Settings;
        int n = _sightSpots.Find(_sys.Grid, World.Physics(), s.GeometryMask, Transform.Position, standingEye - EyeSlack,
            target.Transform.Position, _sys.TargetAimHeight, _sys.TargetAimHeight, FireNear, FireFar, Random.Value * MathF.PI * 2f);
        var aim = target.Transform.Position + Vector3.UnitY * _sys.TargetAimHeight;
        for (int i = 0; i < n; i++)
        {
            var spot = _sightSpots[i];
            if (Vector3.DistanceSquared(spot, Transform.Position) < 1f) continue;
            // No comrade in the way from there either.
            if (_gun != null && _sys.InLineOfFire(this, spot + Vector3.UnitY * standingEye, aim, _gun.inaccuracy, _gun.range) != null) continue;
            if (GoTo(spot, true, false)) return;
        }
    }

    /// <summary>Whether a soldier standing at <paramref name="feet"/> would see an enemy standing at <paramref name="place"/>.</summary>
    private bool Sees(Vector3 feet, Vector3 place)
    {
        var s = _sys!.Settings;
        var physics = World.Physics();
        var eye = feet + Vector3.UnitY * (standingEye - EyeSlack);
        return !physics.Linecast(eye, place + Vector3.UnitY * s.TargetEyeHeight, out _, s.GeometryMask, false) ||
               !physics.Linecast(eye, place + Vector3.UnitY * s.TargetAimHeight, out _, s.GeometryMask, false);
    }

    private void Search(float dt)
    {
        var p = _perception!;
        if (p.CanSee)
        {
            Enter(BrainState.Alert, timings.alertTime, "found the enemy");
            return;
        }
        // Word of the enemy since the search began (a shot heard, a squad mate's call): search there instead.
        if (p.LastKnownTime > _searchKnownAt)
        {
            StartSearch("heard of the enemy");
            return;
        }
        if (_moving) return;
        if (!_looking)
        {
            // Arrived: look first towards where the enemy was, then round.
            FaceTowards(_searchAt);
            LookRound();
            return;
        }
        float turn = timings.searchTurnSpeed * MathX.Deg2Rad * dt * (_searchLeg % 2 == 0 ? 1f : -1f);
        _wantFacing = Vector3.Normalize(Vector3.Transform(_wantFacing, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn)));
        if (Clock.Time >= _stateUntil) NextSearchSpot();
    }

    private void LookRound()
    {
        _looking = true;
        _stateUntil = Clock.Time + timings.searchLook;
    }

    /// <summary>Walks on to a cover spot round the search's centre chosen at random (or, with none, any ground there).</summary>
    private void NextSearchSpot()
    {
        _looking = false;
        _searchLeg++;
        // Every other spot looks at the centre again from another side (he may still be there, hidden from the last).
        if (_searchLeg % 2 == 0 && GoToSightOf(_searchAt, false)) return;
        float radius = MathF.Min(timings.searchRadius + 3f * _searchLeg, 3f * timings.searchRadius);
        var spot = PickSearchCover(radius);
        if (spot != null && GoTo(spot.Position, false, false))
        {
            _searched = spot;
            return;
        }
        var grid = _sys!.Grid;
        float a = Random.Value * MathF.PI * 2f, r = radius * MathF.Sqrt(Random.Value);
        int cell = grid.NearestWalkable(_searchAt + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r), 6);
        if (cell < 0 || !GoTo(grid.CellPoint(cell), false, false)) LookRound();
    }

    private CoverPoint? PickSearchCover(float radius)
    {
        var covers = _sys!.Covers;
        var here = Transform.Position;
        float r2 = radius * radius;
        int n = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            int pick = pass == 1 ? Random.Range(0, n) : -1;
            int k = 0;
            for (int i = 0; i < covers.Count; i++)
            {
                var c = covers[i];
                if (c == _searched || c.Blocked || Vector3.DistanceSquared(Flat(c.Position), Flat(_searchAt)) > r2 ||
                    Vector3.DistanceSquared(Flat(c.Position), Flat(here)) < 4f) continue;
                if (pass == 1 && k == pick) return c;
                k++;
            }
            n = k;
            if (n == 0) return null;
        }
        return null;
    }
}
