using System.Numerics;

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
        // The enemy may have been last seen where no way leads (up a tower, on a roof): then the search starts on the
        // ground below.
        if (!GoTo(_searchAt, true, false) && !GoTo(_searchAt with { Y = Transform.Position.Y }, true, false)) LookRound();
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
