using System.Numerics;
using DuskRaid.Engine.Physics;

namespace DuskRaid.Engine.Kits.Tactical;

/// <summary>The states of a soldier's brain.</summary>
public enum BrainState
{
    Idle,
    Patrol,
    Alert,
    MoveToCover,
    FireFromCover,
    Reload,
    Advance,
    Flank,
    Search,
    Stagger,
    Dead,
}

/// <summary>The brain's timers and speeds, as data a level may tune.</summary>
public sealed class BrainTimings
{
    public float alertTime = 0.5f;
    /// <summary>Seconds behind cover between peeks (random in this range).</summary>
    public float hideMin = 0.8f, hideMax = 1.8f;
    /// <summary>Longest peek out of cover.</summary>
    public float peekTime = 2.5f;
    /// <summary>Unseen this long while in cover, the soldier advances or flanks.</summary>
    public float advanceAfter = 5f;
    public float staggerTime = 0.5f;
    /// <summary>No second stagger within this many seconds.</summary>
    public float staggerCooldown = 1.5f;
    /// <summary>Chance that a soldier with living squad mates flanks instead of advancing.</summary>
    public float flankChance = 0.5f;
    public float walkSpeed = 1.6f, runSpeed = 4f;
    /// <summary>Degrees a second the soldier turns.</summary>
    public float turnSpeed = 400f;
    /// <summary>Seconds a searching soldier stands looking round at each spot it reaches.</summary>
    public float searchLook = 2f;
    /// <summary>How far from where the enemy was last known a searching soldier looks into cover (it widens as the search goes on).</summary>
    public float searchRadius = 12f;
    /// <summary>Degrees a second a searching soldier turns its gaze while it looks round.</summary>
    public float searchTurnSpeed = 100f;
    /// <summary>Seconds on its beat before a soldier that knows nothing heeds news of a fight elsewhere and walks towards it.</summary>
    public float drawAfter = 15f;
    /// <summary>
    /// Seconds without a shot or a blast of the enemy's after which he is taken to be hiding: a soldier spends shorter
    /// spells behind cover and takes only cover it can fire from (0: never).
    /// </summary>
    public float quietAfter;
}

/// <summary>
/// A soldier's mind: an explicit state machine (idle or patrol, alert, move to cover, fire from cover, reload,
/// advance, flank, search, stagger, dead) that decides on turns at the kit's think rate, the turns of different soldiers
/// falling on different frames; between turns it walks the chosen path every frame with its capsule mover,
/// steering clear of other soldiers. It drives the soldier's <see cref="SoldierBody"/> when there is one. A game
/// adds to it through <see cref="OnSoldierDied"/> and <see cref="LateStep"/>.
/// </summary>
public partial class SoldierBrain : Component
{
    public BrainState state = BrainState.Idle;
    public BrainTimings timings = new();

    /// <summary>Points walked in turn while nothing is known of the enemy (none: the soldier holds its post).</summary>
    public Vector3[] patrol = Array.Empty<Vector3>();

    /// <summary>Where a soldier keeping a post (a patrol of one point) looks once there (zero: the way it came).</summary>
    public Vector3 lookOut;

    public float standingEye = 1.6f, crouchedEye = 1.0f;

    [NotCopied] private CharacterMover? _mover;
    [NotCopied] private SoldierPerception? _perception;
    [NotCopied] private SoldierGun? _gun;
    [NotCopied] private SoldierAim? _aim;
    [NotCopied] private SoldierHealth? _health;
    [NotCopied] private SoldierBody? _body;
    [NotCopied] private FormationFollower? _follower;
    [NotCopied] private SquadCaptain? _captain;
    [NotCopied] private TacticalSystem? _sys;
    [NotCopied] private SoldierGrenades? _grenades;
    private readonly NavPath _path = new(); // copied fresh with a soldier made from a template
    [NotCopied] private int _pathAt;
    [NotCopied] private bool _moving, _running, _crouched, _peeking, _aiming;
    [NotCopied] private Vector3 _goal;
    [NotCopied] private CoverPoint? _cover;
    [NotCopied] private Vector3 _peekSpot;
    [NotCopied] private float _lean;
    [NotCopied] private double _stateUntil, _nextThink, _staggerReady, _unseenSince;
    [NotCopied] private BrainState _afterStagger;
    [NotCopied] private int _patrolAt;
    [NotCopied] private float _fallSpeed;
    [NotCopied] private Vector3 _facing = Vector3.UnitZ;
    [NotCopied] private bool _loggedPath, _loggedCover, _stranded;

    /// <summary>The texts of the soldier's once-only warnings, made with its name as the level starts: the warning given
    /// in play makes nothing.</summary>
    [NotCopied] private string? _noWayText, _coverBlockedText;
    [NotCopied] private Vector3 _lastThinkAt;
    [NotCopied] private float _stuckFor;
    [NotCopied] private Action<SoldierHealth, SoldierHit>? _onHurt, _onKilled;

    public SoldierPerception? Perception => _perception ??= GetComponent<SoldierPerception>();
    public SoldierGun? Gun => _gun ??= GetComponent<SoldierGun>();
    public SoldierAim? Aim => _aim ??= GetComponent<SoldierAim>();
    public SoldierHealth? Health => _health ??= GetComponent<SoldierHealth>();
    public CoverPoint? Cover => _cover;
    public bool IsDead => state == BrainState.Dead;

    /// <summary>Behind its cover, not peeking out.</summary>
    public bool Hidden => _cover != null && !_peeking && !_moving && (state == BrainState.FireFromCover || state == BrainState.Reload);

    /// <summary>The soldier's last state changes, oldest first.</summary>
    public StateTrace Trace { get; } = new(); // copied fresh with a soldier made from a template

    /// <summary>What the soldier is doing now, in plain values; head and chest are looked at from <paramref name="enemyEyes"/> (null: not seen).</summary>
    public SoldierSnapshot Snapshot(Vector3? enemyEyes = null)
    {
        bool head = false, chest = false;
        if (enemyEyes is { } eyes && _sys != null)
        {
            var physics = World.Physics();
            int mask = _sys.Settings.CoverMask;
            head = !physics.Linecast(eyes, HeadPoint, out _, mask, false);
            chest = !physics.Linecast(eyes, ChestPoint, out _, mask, false);
        }
        return new(Name, Transform.Position, state, _health != null ? _health.health : 0f, Hidden,
            _perception != null && _perception.CanSee, Squad?.Name, head, chest, _gun?.rounds ?? 0, _gun != null && _gun.Reloading, _startedAt, _serial);
    }

    /// <summary>The point of the head that cover must hide: a little above the eyes.</summary>
    public Vector3 HeadPoint => Eye + Vector3.UnitY * 0.15f;

    /// <summary>The point of the chest that cover must hide, at the same share of the eye height cover is chosen by.</summary>
    public Vector3 ChestPoint
    {
        get
        {
            var feet = Transform.Position;
            return feet + Vector3.UnitY * ((Eye.Y - feet.Y) * ChestShare);
        }
    }

    public bool Crouched => _crouched;
    public bool Moving => _moving;

    /// <summary>Where the soldier sees from now.</summary>
    public Vector3 Eye => _body?.Eyes?.Position ?? Transform.Position + Vector3.UnitY * (_crouched ? crouchedEye : standingEye);

    public Vector3 Muzzle => _body?.Muzzle?.Position ?? Eye;

    protected override void OnStart()
    {
        _sys = TacticalSystem.Of(World);
        _grenades = World.FindSystem<SoldierGrenades>();
        _startedAt = Clock.Time;
        _lowEye = crouchedEye;
        _mover = GetComponent<CharacterMover>();
        _perception = GetComponent<SoldierPerception>();
        _gun = GetComponent<SoldierGun>();
        _aim = GetComponent<SoldierAim>();
        _health = GetComponent<SoldierHealth>();
        _body = GetComponentInChildren<SoldierBody>();
        _follower = GetComponent<FormationFollower>();
        _captain = GetComponent<SquadCaptain>();
        _captain?.Assign();
        if (_health != null)
        {
            _onHurt ??= OnHurt;
            _onKilled ??= OnKilled;
            _health.Hurt += _onHurt;
            _health.Killed += _onKilled;
        }
        int index = _sys.Register(this);
        _serial = _sys.Joined;
        float period = 1f / MathF.Max(_sys.Settings.ThinkRate, 1f);
        _nextThink = Clock.Time + period * ((index * 7) % 10) / 10f;
        _facing = Flat(Transform.Forward, Vector3.UnitZ);
        _wantFacing = _facing;
        var grid = _sys.Grid;
        if (!grid.Under(Transform.Position, out _))
        {
            int c = grid.NearestWalkable(Transform.Position, 4);
            Log.Warning(c < 0
                ? "soldier " + Name + " has no walkable ground near it and holds where it is"
                : "soldier " + Name + " stands off the walkable ground; it uses the nearest walkable cell");
            _stranded = c < 0;
        }
        if (patrol.Length > 0 && state == BrainState.Idle) SetState(BrainState.Patrol, "has a patrol");
    }

    /// <summary>Corners a soldier's way has room for from the start (a way round the whole yard has a few dozen).</summary>
    public const int PathRoom = 256;

    /// <summary>The brain's answers to its health and room for its ways are made ahead, for a soldier kept ready to be
    /// let in.</summary>
    protected override void OnReserve()
    {
        _onHurt ??= OnHurt;
        _onKilled ??= OnKilled;
        _path.Reserve(PathRoom);
        _ = PeekReaches.Length;
        _ = NoWayText;
        _ = CoverBlockedText;
    }

    private string NoWayText => _noWayText ??= "soldier " + Name + " finds no way to its goal and stays where it is";

    private string CoverBlockedText => _coverBlockedText ??= "soldier " + Name + " found its cover point blocked and looks for another";

    protected override void OnDestroyed()
    {
        if (_health != null)
        {
            _health.Hurt -= _onHurt;
            _health.Killed -= _onKilled;
        }
        ReleaseCover();
        _sys?.Unregister(this);
    }

    protected override void OnFrame()
    {
        if (state == BrainState.Dead || _sys == null) return;
        if (Clock.Time >= _nextThink)
        {
            float period = 1f / MathF.Max(_sys.Settings.ThinkRate, 1f);
            _nextThink += period;
            if (_nextThink < Clock.Time) _nextThink = Clock.Time + period;
            Think(period);
        }
        Steer(Clock.DeltaTime);
        Shoot();
        DriveBody();
    }

    protected sealed override void OnLateFrame() => LateStep();

    /// <summary>Step for a game: runs first in the soldier's late-frame step.</summary>
    protected virtual void LateStep() { }

    /// <summary>Step for a game: the soldier died (its body has fallen; the object stays until someone removes it).</summary>
    protected virtual void OnSoldierDied(in SoldierHit hit) { }

    // ---- decisions -----------------------------------------------------------------------------------------

    private void Think(float dt)
    {
        var p = _perception;
        if (p != null)
        {
            p.Sense(Eye, _facing, dt);
            var squad = Squad;
            if (p.CanSee)
            {
                _unseenSince = Clock.Time;
                _sys!.ReportEnemy(p.LastKnownPosition);
                if (squad != null)
                {
                    if (!squad.Alarmed) squad.Alarm(p.LastKnownPosition);
                    else squad.Report(p.LastKnownPosition);
                }
            }
            else if (p.Aware && squad != null)
            {
                if (!squad.Alarmed) squad.Alarm(p.LastKnownPosition);
                else if (p.LastKnownTime > squad.TargetTime) squad.Report(p.LastKnownPosition, false);
            }
        }
        bool aware = p != null && p.Aware;
        // An empty gun is reloaded at once, on the move or wherever the soldier stands.
        if (_gun != null)
        {
            _gun.UpdateReload();
            if (_gun.Empty) _gun.BeginReload();
        }
        if (KeepOff()) return;
        // A soldier walking into something the grid does not know of stops, and takes where it got to as arrived.
        var here = Transform.Position;
        _stuckFor = _moving && Vector3.DistanceSquared(here, _lastThinkAt) < 0.0004f ? _stuckFor + dt : 0f;
        _lastThinkAt = here;
        if (_stuckFor > 1f)
        {
            _stuckFor = 0f;
            Stop();
        }
        switch (state)
        {
            case BrainState.Idle:
            case BrainState.Patrol:
                if (aware) Enter(BrainState.Alert, timings.alertTime, p!.CanSee ? "saw the enemy" : "heard of the enemy");
                else Calm();
                break;
            case BrainState.Alert:
                FaceTowards(p!.LastKnownPosition);
                if (Clock.Time >= _stateUntil) SeekCover(CoverMode.Hold, "alert over");
                break;
            case BrainState.MoveToCover:
            case BrainState.Advance:
            case BrainState.Flank:
                if (!_moving) Arrive();
                break;
            case BrainState.FireFromCover:
                InCover();
                break;
            case BrainState.Search:
                Search(dt);
                break;
            case BrainState.Reload:
                if (_cover != null && !_moving && !HiddenFromEnemy())
                {
                    _spurned = _cover;
                    SeekCover(CoverMode.Hold, "seen while reloading");
                }
                else if (_gun == null || !_gun.Reloading)
                {
                    if (_cover != null) Hide("reloaded");
                    else SeekCover(CoverMode.Hold, "reloaded in the open");
                }
                break;
            case BrainState.Stagger:
                if (Clock.Time >= _stateUntil)
                {
                    if (_cover != null && _afterStagger is BrainState.FireFromCover or BrainState.Reload) Hide("stagger over");
                    else SeekCover(CoverMode.Hold, "stagger over");
                }
                break;
        }
        // A squad that has lost touch with the enemy for long goes to where it was last seen or heard.
        if (aware && !p!.CanSee && Squad is { LostTouch: true } &&
            state is BrainState.FireFromCover or BrainState.MoveToCover or BrainState.Advance or BrainState.Flank)
            StartSearch("the squad closes in");
        // Fighting in the open with no cover to reach, the soldier holds still while it reloads.
        if (_gun != null && _gun.Reloading && _cover == null && !_moving && aware && state == BrainState.Advance) ReloadInTheOpen();
        // An enemy hiding at one place out of sight may be flushed out with a grenade.
        if (aware && _grenades != null && _grenades.Consider(this)) _body?.Threw();
        // A soldier that once knew of the enemy never calms down: it hunts for it.
        if (!aware && state is not (BrainState.Idle or BrainState.Patrol or BrainState.Stagger or BrainState.Search))
        {
            if (p != null && p.EverKnown) StartSearch("lost the enemy");
            else
            {
                ReleaseCover();
                Stop();
                SetState(patrol.Length > 0 ? BrainState.Patrol : BrainState.Idle, "forgot the enemy");
            }
        }
    }

    internal SquadCaptain? Squad => _captain ?? _follower?.Captain;

    private void ReloadInTheOpen()
    {
        Stop();
        SetState(BrainState.Reload, "magazine empty in the open");
    }

    /// <summary>Ducks behind its cover while the gun reloads.</summary>
    private void ReloadInCover()
    {
        _gun!.BeginReload();
        Hide("magazine empty");
        SetState(BrainState.Reload, "magazine empty");
    }

    [NotCopied] private bool _drawn;
    [NotCopied] private double _startedAt;
    [NotCopied] private int _serial;
    [NotCopied] private double _drawnBy = double.NegativeInfinity, _calmWait;

    /// <summary>Seconds news of the enemy from elsewhere draws a calm soldier towards it, and how often it is heeded anew.</summary>
    private const float NewsFresh = 20f, NewsEvery = 10f;

    /// <summary>Nothing known of the enemy: walk towards a fight elsewhere, else keep formation, a post or a route.</summary>
    private void Calm()
    {
        _crouched = false;
        if (Clock.Time < _calmWait) return;
        var sys = _sys!;
        if (Clock.Time - sys.NewsTime < NewsFresh && sys.NewsTime > _drawnBy + NewsEvery && Clock.Time - _startedAt > timings.drawAfter)
        {
            _drawnBy = sys.NewsTime;
            _drawn = GoTo(sys.NewsPosition, false, false);
            if (_drawn) SetState(BrainState.Patrol, "walks over to a fight");
        }
        if (_drawn)
        {
            if (_moving) return;
            _drawn = false;
        }
        var cap = _follower?.Captain;
        var lead = cap?.Lead;
        if (patrol.Length == 0 && lead != null && lead != this)
        {
            SetState(BrainState.Patrol, "keeps its place in the squad");
            var place = cap!.PlaceFor(_follower!);
            float away = Vector3.DistanceSquared(Flat(place), Flat(Transform.Position));
            if (away > 0.6f)
            {
                if (!GoTo(place, away > 1.5f, false) && !GoTo(lead.Transform.Position, away > 1.5f, false)) _calmWait = Clock.Time + 2f;
            }
            else
            {
                Stop();
                _facing = Flat(lead.Transform.Forward, _facing);
            }
            return;
        }
        // A member left to lead with no beat of its own walks the squad's route.
        var route = patrol.Length == 0 && lead == this ? cap!.LeadRoute : patrol;
        if (route.Length == 0)
        {
            Stop();
            return;
        }
        SetState(BrainState.Patrol, "walks its beat");
        if (route.Length == 1)
        {
            // A post: walk there, then stand and look out.
            if (Vector3.DistanceSquared(Flat(route[0]), Flat(Transform.Position)) > 0.36f)
            {
                if (!_moving && !GoTo(route[0], false)) _calmWait = Clock.Time + 2f;
            }
            else
            {
                Stop();
                if (lookOut != Vector3.Zero) _wantFacing = Flat(lookOut, _wantFacing);
            }
            return;
        }
        if (!_moving)
        {
            _patrolAt = (_patrolAt + 1) % route.Length;
            if (!GoTo(route[_patrolAt], false)) _calmWait = Clock.Time + 2f;
        }
    }

    private void Enter(BrainState s, float seconds, string reason)
    {
        SetState(s, reason);
        _stateUntil = Clock.Time + seconds;
    }

    /// <summary>Every change of state goes through here, so the trace holds them all.</summary>
    private void SetState(BrainState to, string reason)
    {
        if (to == state) return;
        Trace.Add(new StateChange(Clock.Time, state, to, reason));
        var from = state;
        state = to;
        if (to == BrainState.Advance) _openSince = Clock.Time;
        _sys?.StateChanged(this, from, to);
    }

    private enum CoverMode
    {
        Hold,
        Advance,
        Flank,
        /// <summary>Closer in on an enemy that stays put, to a spot with a clear line of fire at him.</summary>
        Press,
    }

    /// <summary>Sets off for a cover of the kind <paramref name="mode"/> asks for; false when there is none to reach.</summary>
    private bool TryCover(CoverMode mode, string reason)
    {
        var p = _perception;
        var enemy = p != null ? p.LastKnownPosition : Transform.Position + _facing * 10f;
        // The spot must hide the soldier from where the enemy really is, not only from where it was last known.
        var target = _sys!.Target;
        var pick = ChooseCover(enemy, target != null ? target.Transform.Position : enemy, mode);
        _spurned = null;
        _peeking = false;
        if (pick == null || !GoTo(pick.Position, true)) return false;
        ReleaseCover();
        _cover = pick;
        pick.ReservedBy = this;
        SetState(mode is CoverMode.Advance or CoverMode.Press ? BrainState.Advance : mode == CoverMode.Flank ? BrainState.Flank : BrainState.MoveToCover, reason);
        return true;
    }

    private void SeekCover(CoverMode mode, string reason)
    {
        if (TryCover(mode, reason)) return;
        var p = _perception;
        var enemy = p != null ? p.LastKnownPosition : Transform.Position + _facing * 10f;
        // No cover to be had: with the enemy out of sight, go and look for it; in sight, fight from where it
        // stands, closing in only on an enemy far off.
        ReleaseCover();
        if (p != null && !p.CanSee)
        {
            StartSearch(reason);
            return;
        }
        var towards = Flat(enemy - Transform.Position, _facing);
        float d = Vector3.Distance(Flat(enemy), Flat(Transform.Position));
        if (d > 25f) GoTo(Transform.Position + towards * (d - 20f), true);
        SetState(BrainState.Advance, reason);
        _unseenSince = Clock.Time;
    }

    private void Arrive()
    {
        if (_cover == null)
        {
            // Fighting in the open: hold and fire while the enemy is in sight, move again when it is not.
            if (_perception != null && !_perception.CanSee && Clock.Time - _unseenSince > timings.advanceAfter) SeekCover(CoverMode.Advance, "lost sight in the open");
            else if (_perception != null && _perception.CanSee)
            {
                FaceTowards(_perception.LastKnownPosition);
                // In sight but no shot to be had from here (a comrade in the way, a floor's edge): move to where there is.
                if (_gun != null && !_gun.Reloading && Clock.Time - Math.Max(_firedAt, _openSince) > NoShotFor) MoveToFiringSpot();
            }
            return;
        }
        var at = _cover.Position;
        // A path cut short by the search budget: go on from where it ended.
        if (_pathResult == PathResult.Partial && Vector3.DistanceSquared(Flat(at), Flat(Transform.Position)) > 0.25f && GoTo(at, _running) && _moving) return;
        var physics = World.Physics();
        var s = _sys!.Settings;
        _mover!.Enabled = false;
        bool blocked = physics.CheckCapsule(at + Vector3.UnitY * (s.SoldierRadius + s.StepHeight + 0.05f),
            at + Vector3.UnitY * (s.SoldierHeight - s.SoldierRadius), s.SoldierRadius * 0.9f, s.GeometryMask | (1 << s.MoverLayer), false);
        _mover.Enabled = true;
        if (blocked)
        {
            if (!_loggedCover)
            {
                _loggedCover = true;
                Log.Warning(CoverBlockedText);
            }
            _cover.Blocked = true;
            _sys.Grid.SetBlocked(_cover.Cell, true);
            ReleaseCover();
            SeekCover(CoverMode.Hold, "cover point blocked");
            return;
        }
        _unseenSince = Clock.Time;
        Hide("reached cover");
    }

    private void Hide(string reason)
    {
        SetState(BrainState.FireFromCover, reason);
        _peeking = false;
        _aiming = false;
        _lean = 0f;
        _crouched = _cover != null && _cover.Low;
        _hiddenSince = Clock.Time;
        if (_cover != null && Vector3.DistanceSquared(Flat(_cover.Position), Flat(Transform.Position)) > 0.05f) GoTo(_cover.Position, false);
        // An enemy who has not fired for a while keeps no one's head down: the soldier is out again sooner.
        float quiet = EnemyQuiet ? QuietHide : 1f;
        _stateUntil = Clock.Time + Random.Range(timings.hideMin, timings.hideMax) * quiet;
    }

    private void InCover()
    {
        var p = _perception;
        if (p == null || _cover == null)
        {
            SeekCover(CoverMode.Hold, "no cover");
            return;
        }
        if (_gun != null && _gun.Empty && _gun.BetweenBursts)
        {
            ReloadInCover();
            return;
        }
        if (!p.CanSee && Clock.Time - _unseenSince > timings.advanceAfter)
        {
            // The squad's leader holds and keeps the enemy's head down while its mates flank or advance, until the
            // enemy has stayed unseen and quiet so long that he is plainly hiding: then it presses in as well.
            var squad = Squad;
            if (squad == null || !squad.Holds(this) ||
                (Clock.Time - _unseenSince > timings.advanceAfter * HoldTurns && Clock.Time - _sys!.LoudAt > PressAfter))
            {
                if (squad == null || Random.Value >= timings.flankChance || !TryCover(CoverMode.Flank, "flanks"))
                    SeekCover(CoverMode.Advance, "lost sight");
                return;
            }
        }
        if (!_peeking)
        {
            FaceTowards(p.LastKnownPosition);
            if (_moving) return;
            // Once the body has settled into its crouch, its eyes tell how high a low cover must reach.
            if (_crouched && Clock.Time - _hiddenSince > 0.6) _lowEye = MathF.Max(Eye.Y - Transform.Position.Y, 0.3f);
            // Every decision: the enemy may have gone round the cover, and then this spot no longer hides the soldier.
            if (!HiddenFromEnemy())
            {
                _spurned = _cover;
                SeekCover(CoverMode.Hold, "seen in cover");
                return;
            }
            if (Clock.Time < _stateUntil) return;
            _peeking = true;
            _stateUntil = Clock.Time + timings.peekTime;
            _peekSpot = PeekSpot(_cover, p.LastKnownPosition, out _lean);
            _crouched = false;
            if (Vector3.DistanceSquared(_peekSpot, _cover.Position) > 0.01f) GoTo(_peekSpot, false);
            return;
        }
        _aiming = !_moving;
        FaceTowards(p.LastKnownPosition);
        if (Clock.Time >= _stateUntil && (_gun == null || _gun.BetweenBursts) && !Press(p)) Hide("peek over");
    }

    [NotCopied] private Vector3 _stillAt = new(float.NaN);
    [NotCopied] private double _stillSince;

    /// <summary>An enemy farther than this that stays put is pressed: the soldier moves closer, to a spot it can fire from.</summary>
    private const float PressBeyond = 16f, PressAfter = 10f, PressStep = 5f, PressTo = 12f, StillWithin = 1.5f;

    /// <summary>At the end of a peek: the enemy has stayed where he is, far off and quiet, for long, so the soldier closes in.</summary>
    private bool Press(SoldierPerception p)
    {
        var at = p.LastKnownPosition;
        if (!(Vector3.DistanceSquared(at, _stillAt) < StillWithin * StillWithin))
        {
            _stillAt = at;
            _stillSince = Clock.Time;
            return false;
        }
        if (Clock.Time - _stillSince < PressAfter || Clock.Time - _sys!.LoudAt < PressAfter || Vector3.Distance(Flat(at), Flat(Transform.Position)) < PressBeyond) return false;
        _stillSince = Clock.Time;
        if (TryCover(CoverMode.Press, "presses a still enemy")) return true;
        // No closer cover to fire from: walk out to where the enemy is in easy range and fight him in the open.
        var towards = Flat(at - Transform.Position, _facing);
        float d = Vector3.Distance(Flat(at), Flat(Transform.Position));
        ReleaseCover();
        _peeking = false;
        GoTo(Transform.Position + towards * (d - PressTo), true);
        SetState(BrainState.Advance, "presses a still enemy in the open");
        _unseenSince = Clock.Time;
        return true;
    }

    /// <summary>The enemy has made no noise of his own for <see cref="BrainTimings.quietAfter"/> seconds.</summary>
    private bool EnemyQuiet => timings.quietAfter > 0f && Clock.Time - _sys!.LoudAt > timings.quietAfter;

    /// <summary>Share of the time behind cover between peeks while the enemy stays quiet.</summary>
    private const float QuietHide = 0.4f;

    /// <summary>How many times <see cref="BrainTimings.advanceAfter"/> a squad's leader holds its cover without a sight of the enemy.</summary>
    private const float HoldTurns = 3f;

    /// <summary>Seconds after the enemy was last known that a holding leader still fires at where he was, and how far over his eyes.</summary>
    private const float SuppressFor = 3f, SuppressOver = 0.45f;

    /// <summary>Fires while peeking or fighting in the open, with the enemy in sight, and while holding for the squad just after.</summary>
    private void Shoot()
    {
        var p = _perception;
        if (_gun == null || p == null || _moving) return;
        bool peeking = _peeking && state == BrainState.FireFromCover;
        Vector3 aim;
        if (p.CanSee)
        {
            if (!peeking && !(_cover == null && state == BrainState.Advance)) return;
            var target = _sys!.Target;
            if (target == null) return;
            aim = target.Transform.Position + Vector3.UnitY * _sys.TargetAimHeight;
        }
        else
        {
            // The squad's leader keeps the enemy's head down while its mates move: for a moment after the enemy was
            // last seen or reported, its bursts go just over where he was (only where the line is clear of the level).
            if (!peeking || p.SinceKnown > SuppressFor || Squad is not { } squad || !squad.Holds(this)) return;
            aim = p.LastKnownPosition + Vector3.UnitY * (_sys!.TargetEyeHeight + SuppressOver);
        }
        _aiming = true;
        var muzzle = Muzzle;
        // Taking aim at the enemy in sight; a holding leader's fire over where he was needs none.
        if (p.CanSee && _aim != null && !_aim.Take(p, _gun, muzzle, ref aim)) return;
        // Holds fire while a comrade stands in the cone the shots leave in.
        if (!_gun.Ready || _sys.InLineOfFire(this, muzzle, aim, _gun.inaccuracy + _gun.addedSpread, _gun.range) != null) return;
        if (_gun.Trigger(muzzle, aim)) _firedAt = Clock.Time;
        if (!_gun.Empty) return;
        _gun.BeginReload();
        if (_cover == null) ReloadInTheOpen();
        else ReloadInCover();
    }

    private void OnHurt(SoldierHealth h, SoldierHit hit)
    {
        if (h.health <= 0f || state == BrainState.Dead) return;
        var target = _sys?.Target;
        var from = FromEnemy(target);
        _body?.Hit(from, hit.Damage);
        if (target != null) _perception?.Learn(target.Transform.Position);
        if (Clock.Time < _staggerReady) return;
        _staggerReady = Clock.Time + timings.staggerCooldown;
        _afterStagger = state;
        Stop();
        _peeking = false;
        Enter(BrainState.Stagger, timings.staggerTime, "was hit");
    }

    private Vector3 FromEnemy(SceneObject? target) =>
        target != null ? Flat(Transform.Position - target.Transform.Position, -_facing) : -_facing;

    private void OnKilled(SoldierHealth h, SoldierHit hit)
    {
        if (state == BrainState.Dead) return;
        var from = FromEnemy(_sys?.Target);
        SetState(BrainState.Dead, "was killed");
        Stop();
        ReleaseCover();
        _aiming = false;
        if (_mover != null) _mover.Enabled = false;
        _body?.Died(from * (2f + hit.Damage * 0.1f), hit.Point);
        OnSoldierDied(hit);
    }

    // ---- cover -----------------------------------------------------------------------------------------------

    private const int Candidates = 32;

    /// <summary>The cover just found not to hide the soldier: the next choice passes it over.</summary>
    [NotCopied] private CoverPoint? _spurned;
    private readonly CoverPoint?[] _best = new CoverPoint?[Candidates]; // copied fresh, as _path
    private readonly float[] _bestCost = new float[Candidates];

    private CoverPoint? ChooseCover(Vector3 enemy, Vector3 hideFrom, CoverMode mode)
    {
        var covers = _sys!.Covers;
        var me = Transform.Position;
        float enemyToMe = Vector3.Distance(Flat(enemy), Flat(me));
        var sideAxis = Vector3.Cross(Vector3.UnitY, Flat(me - enemy, _facing));
        int n = 0;
        for (int i = 0; i < covers.Count; i++)
        {
            var c = covers[i];
            if (!c.FreeFor(this) || c == _spurned) continue;
            float dMe = Vector3.Distance(c.Position, me);
            float dEnemy = Vector3.Distance(Flat(c.Position), Flat(enemy));
            if (dMe > 30f || dEnemy < 5f || dEnemy > 45f) continue;
            // The wall should stand between the spot and the enemy.
            var toEnemy = Flat(enemy - c.Position, c.Protects);
            if (Vector3.Dot(toEnemy, c.Protects) < 0.2f) continue;
            float cost = dMe + MathF.Abs(dEnemy - 14f) * 0.5f + Crowding(c) * 6f;
            if (mode == CoverMode.Press)
            {
                if (dEnemy > enemyToMe - PressStep) continue;
                cost += dEnemy;
            }
            else if (mode == CoverMode.Advance)
            {
                if (dEnemy > enemyToMe - 3f) continue;
                cost += dEnemy;
            }
            else if (mode == CoverMode.Flank)
            {
                float lateral = MathF.Abs(Vector3.Dot(c.Position - enemy, sideAxis));
                if (lateral < 5f || dEnemy > enemyToMe) continue;
                cost -= lateral;
            }
            n = Insert(c, cost, n);
        }
        // A flank is only worth the run to a cover from which the enemy, where it is now, can be seen round its edge.
        // So is any cover from an enemy who has stayed quiet (he keeps no one's head down), or one up on a platform
        // (a cover that only hides from him leaves no shot up at him).
        bool mustPeek = mode is CoverMode.Flank or CoverMode.Press || EnemyQuiet;
        for (int i = 0; i < n; i++)
        {
            var c = _best[i]!;
            _best[i] = null;
            if (c == null) continue;
            if (CoverHides(c, hideFrom) && (!mustPeek && hideFrom.Y - c.Position.Y < RaisedBy || CanPeek(c, hideFrom)))
            {
                for (int k = i + 1; k < n; k++) _best[k] = null;
                return c;
            }
        }
        return null;
    }

    /// <summary>Metres above a cover spot from which an enemy counts as up on a platform.</summary>
    private const float RaisedBy = 2f;

    private int Insert(CoverPoint c, float cost, int n)
    {
        if (n == Candidates && cost >= _bestCost[n - 1]) return n;
        int i = n == Candidates ? n - 1 : n++;
        while (i > 0 && _bestCost[i - 1] > cost)
        {
            _best[i] = _best[i - 1];
            _bestCost[i] = _bestCost[i - 1];
            i--;
        }
        _best[i] = c;
        _bestCost[i] = cost;
        return n;
    }

    private float Crowding(CoverPoint c)
    {
        float k = 0f;
        var soldiers = _sys!.Soldiers;
        for (int i = 0; i < soldiers.Count; i++)
        {
            var o = soldiers[i]._cover;
            if (o == null || soldiers[i] == this) continue;
            if (Vector3.DistanceSquared(o.Position, c.Position) < 9f) k += 1f;
        }
        return k;
    }

    /// <summary>Whether a soldier hiding at <paramref name="c"/> is out of sight of an enemy standing at <paramref name="enemy"/>.</summary>
    public bool CoverHides(CoverPoint c, Vector3 enemy)
    {
        // A soldier stops a little short of its spot: it must be hidden a step to either side of it as well.
        var side = Vector3.Cross(Vector3.UnitY, c.Protects) * CoverSlack;
        return HiddenAt(c.Position, c.Low, enemy) && HiddenAt(c.Position + side, c.Low, enemy) && HiddenAt(c.Position - side, c.Low, enemy);
    }

    /// <summary>How far from its cover spot a soldier may stand and still be hidden there.</summary>
    private const float CoverSlack = 0.3f;

    /// <summary>Whether the soldier, where it stands behind its cover, is out of sight of the enemy where it is now.</summary>
    private bool HiddenFromEnemy()
    {
        var target = _sys!.Target;
        return _cover == null || target == null || HiddenAt(Transform.Position, _cover.Low, target.Transform.Position);
    }

    /// <summary>Height of the eyes crouching behind low cover: <see cref="crouchedEye"/> until the body shows its own.</summary>
    [NotCopied] private float _lowEye;
    [NotCopied] private double _hiddenSince;

    /// <summary>Share of the eye height at which the chest is looked for.</summary>
    private const float ChestShare = 0.75f;

    /// <summary>
    /// Whether solid cover blocks both the line from the enemy's eyes to the head and the one to the chest of a
    /// soldier standing (or, behind low cover, crouching) at <paramref name="feet"/>.
    /// </summary>
    private bool HiddenAt(Vector3 feet, bool low, Vector3 enemy)
    {
        var s = _sys!.Settings;
        float eye = low ? _lowEye : standingEye;
        var eyes = enemy + Vector3.UnitY * s.TargetEyeHeight;
        var physics = World.Physics();
        return physics.Linecast(feet + Vector3.UnitY * (eye + 0.15f), eyes, out _, s.CoverMask, false) &&
               physics.Linecast(feet + Vector3.UnitY * (eye * ChestShare), eyes, out _, s.CoverMask, false);
    }

    /// <summary>How far short of a peek spot a soldier may stop (the walk's arrival distance and a little more).</summary>
    private const float PeekMargin = 0.25f;

    /// <summary>How far to the side of a high cover the soldier steps to look past its edge, nearest first.</summary>
    private static readonly float[] PeekReaches = { 0.9f, 1.4f, 1.9f };

    /// <summary>Whether a soldier at <paramref name="c"/> can rise or lean out to see an enemy at <paramref name="enemy"/>.</summary>
    private bool CanPeek(CoverPoint c, Vector3 enemy)
    {
        if (!c.Low) return PeekSpot(c, enemy, out float lean) != c.Position || lean != 0f;
        var s = _sys!.Settings;
        return !World.Physics().Linecast(c.Position + Vector3.UnitY * standingEye, enemy + Vector3.UnitY * s.TargetEyeHeight, out _, s.GeometryMask, false);
    }

    private Vector3 PeekSpot(CoverPoint c, Vector3 enemy, out float lean)
    {
        lean = 0f;
        if (c.Low) return c.Position;
        var s = _sys!.Settings;
        var side = Vector3.Cross(Vector3.UnitY, c.Protects);
        var grid = _sys.Grid;
        var physics = World.Physics();
        for (int k = 0; k < 2 * PeekReaches.Length; k++)
        {
            float sign = k % 2 == 0 ? 1f : -1f;
            float reach = PeekReaches[k / 2];
            var spot = c.Position + side * (sign * reach);
            if (!grid.IsWalkable(spot) || !grid.Straight(c.Position, spot)) continue;
            // The soldier stops up to a step short of the spot: the line must be clear from there too, or it
            // peeks at the wall's edge and sees nothing.
            var eyes = enemy + Vector3.UnitY * s.TargetEyeHeight;
            var shortOf = c.Position + side * (sign * (reach - PeekMargin));
            if (!physics.Linecast(spot + Vector3.UnitY * standingEye, eyes, out _, s.GeometryMask, false) &&
                !physics.Linecast(shortOf + Vector3.UnitY * standingEye, eyes, out _, s.GeometryMask, false))
            {
                lean = sign;
                return spot;
            }
        }
        return c.Position;
    }

    private void ReleaseCover()
    {
        if (_cover != null && _cover.ReservedBy == this) _cover.ReservedBy = null;
        _cover = null;
        _peeking = false;
    }

    // ---- movement ----------------------------------------------------------------------------------------------

    /// <summary>How the last path query ended: a partial path is walked, then asked for again from its end.</summary>
    [NotCopied] private PathResult _pathResult;

    private bool GoTo(Vector3 where, bool run) => GoTo(where, run, true);

    /// <summary>Sets off for <paramref name="where"/>; false (and a warning once, unless <paramref name="warn"/> is off) when no way leads there.</summary>
    private bool GoTo(Vector3 where, bool run, bool warn)
    {
        if (_stranded) return false;
        var grid = _sys!.Grid;
        _pathResult = PathResult.Found;
        if (grid.Under(Transform.Position, out _) && grid.Under(where, out _) && grid.Straight(Transform.Position, where))
        {
            // In plain sight of the goal over open ground: no search needed.
            _path.Clear();
            _path.Add(Transform.Position);
            _path.Add(where);
        }
        else if ((_pathResult = grid.FindPath(Transform.Position, where, _path, _sys.Settings.PathBudget)) == PathResult.None)
        {
            if (warn && !_loggedPath)
            {
                _loggedPath = true;
                Log.Warning(NoWayText);
            }
            Stop();
            return false;
        }
        _pathAt = 1;
        _moving = _path.Count > 1;
        _running = run;
        _goal = _path[_path.Count - 1];
        return true;
    }

    private void Stop()
    {
        _moving = false;
        _path.Clear();
    }

    private void Steer(float dt)
    {
        var mover = _mover;
        if (mover == null || !mover.IsActiveAndEnabled || dt <= 0f || _stranded) return;
        var pos = Transform.Position;
        var velocity = Vector3.Zero;
        if (_moving)
        {
            while (_pathAt < _path.Count && Vector3.DistanceSquared(Flat(_path[_pathAt]), Flat(pos)) < 0.04f) _pathAt++;
            if (_pathAt >= _path.Count) _moving = false;
            else
            {
                var to = Flat(_path[_pathAt] - pos);
                float dist = to.Length();
                float speed = _running ? timings.runSpeed : timings.walkSpeed;
                if (_crouched) speed *= 0.6f;
                velocity = to / dist * MathF.Min(speed, dist / dt);
                if (!_aiming && !_peeking) _facing = TurnTowards(_facing, to / dist, dt);
            }
        }
        // No one walks into a comrade's grenade.
        if (_grenades != null && _grenades.IntoBlast(pos, velocity)) velocity = Vector3.Zero;
        velocity += Separation(pos) * 1.5f;
        _fallSpeed = mover.IsGrounded ? 2f : MathF.Min(_fallSpeed + 20f * dt, 30f);
        mover.Move((velocity - Vector3.UnitY * _fallSpeed) * dt);
        if (!_moving || _aiming || _peeking) _facing = TurnTowards(_facing, _wantFacing, dt);
        Transform.Rotation = MathX.LookRotation(_facing);
    }

    [NotCopied] private Vector3 _wantFacing = Vector3.UnitZ;

    private void FaceTowards(Vector3 point) => _wantFacing = Flat(point - Transform.Position, _wantFacing);

    private Vector3 TurnTowards(Vector3 from, Vector3 to, float dt)
    {
        float max = timings.turnSpeed * MathX.Deg2Rad * dt;
        float a = MathF.Atan2(from.X, from.Z), b = MathF.Atan2(to.X, to.Z);
        float d = b - a;
        while (d > MathF.PI) d -= 2f * MathF.PI;
        while (d < -MathF.PI) d += 2f * MathF.PI;
        a += Math.Clamp(d, -max, max);
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
    }

    /// <summary>A push away from soldiers closer than a metre and a half, so they do not walk into one another.</summary>
    private Vector3 Separation(Vector3 pos)
    {
        var push = Vector3.Zero;
        var soldiers = _sys!.Soldiers;
        for (int i = 0; i < soldiers.Count; i++)
        {
            var o = soldiers[i];
            if (o == this || o.IsDead) continue;
            var d = Flat(pos - o.Transform.Position);
            float l2 = d.LengthSquared();
            if (l2 > 2.25f || l2 < 1e-6f) continue;
            float l = MathF.Sqrt(l2);
            push += d / l * (1.5f - l);
        }
        return push;
    }

    private void DriveBody()
    {
        var b = _body;
        if (b == null || !b.IsAlive) return;
        var v = _mover != null ? _mover.Velocity : Vector3.Zero;
        b.Speed = new Vector2(v.X, v.Z).Length();
        b.Crouched = _crouched;
        b.Aiming = _aiming;
        b.Lean = _peeking && !_moving ? _lean : 0f;
        b.AimPitch = _aiming ? PitchToTarget() : 0f;
    }

    /// <summary>Radians above the level of the line from the eyes to where the soldier aims (the enemy in sight, else where it was last known).</summary>
    private float PitchToTarget()
    {
        var p = _perception;
        if (p == null) return 0f;
        var target = _sys!.Target;
        var at = (p.CanSee && target != null ? target.Transform.Position : p.LastKnownPosition) + Vector3.UnitY * _sys.TargetAimHeight;
        var d = at - Eye;
        float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        return flat > 0.3f ? MathF.Atan2(d.Y, flat) : 0f;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static Vector3 Flat(Vector3 v, Vector3 fallback)
    {
        var f = new Vector3(v.X, 0f, v.Z);
        float l = f.Length();
        return l > 1e-4f ? f / l : fallback;
    }
}
