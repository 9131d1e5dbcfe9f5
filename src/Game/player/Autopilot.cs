using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Input;
using DuskRaid.Engine.Kits.Controls;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Engine.Physics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Enemies;
using DuskRaid.Game.Levels;
using DuskRaid.Game.State;
using DuskRaid.Game.Weapons;

namespace DuskRaid.Game.Player;

/// <summary>
/// A bot that plays a kill-count level as a decent player would, through the named axes and buttons only. It knows
/// only the soldiers it has seen (in its view and in the open) or heard (their shots, their steps close by), and acts
/// on a soldier in sight only after <see cref="AutopilotSighting.ReactionTime"/>; it walks the soldiers' walkable
/// grid towards where it last knew its target, or roams the level's cover points when it knows of no one. It turns
/// the view with mouse motion through <see cref="AutopilotAim"/> (a limited turn rate and a wandering aim error),
/// fires in bursts when the target is in its sights, reloads in cover (crouched behind low cover) or between fights,
/// and when hurt goes for a health kit or else into cover out of the target's sight; when hungry it goes for food.
/// It lobs a grenade at a group of soldiers out of its own blast (<see cref="AutopilotThrow"/>), and runs from where
/// it stands when a soldier calls a grenade, and from a soldiers' grenade live near it. It fights with the second gun while that has rounds, then the first, and goes for an
/// ammunition kit when both run low.
/// Once an end panel has shown for <see cref="QuitAfter"/> seconds it asks to stop, with the run's exit code.
/// </summary>
public sealed class Autopilot : Component
{
    /// <summary>Seconds from the end panel to the end of the run.</summary>
    public const float QuitAfter = 3f;

    /// <summary>Exit code of a lost level.</summary>
    public const int LossExit = 3;

    /// <summary>Distance within which the bot stops walking and fights.</summary>
    public float fightRange = 22f;

    /// <summary>Health under which the bot looks for a kit or cover.</summary>
    public float hurtHealth = 45f;

    /// <summary>Hunger reserve under which the bot goes for food.</summary>
    public float hungry = 45f;

    /// <summary>Seconds a target may stay out of sight before a soldier in sight replaces it.</summary>
    public float unseenSwitch = 1.2f;

    /// <summary>How far the bot looks for cover, in metres.</summary>
    public float coverRange = 14f;

    /// <summary>Half the width of the bot's view, degrees: soldiers outside it are not seen.</summary>
    public float viewHalfAngle = 55f;

    /// <summary>Distance within which the bot hears a walking soldier's steps.</summary>
    public float hearSteps = 7f;

    /// <summary>Seconds the bot keeps a soldier it no longer sees or hears in mind.</summary>
    public float memory = 30f;

    /// <summary>Share of a magazine under which the bot gets behind cover to reload during a fight.</summary>
    public float reloadShare = 0.3f;

    /// <summary>Rounds left in both guns under which the bot goes for an ammunition kit even mid-fight.</summary>
    public int lowRounds = 60;

    /// <summary>Seconds a soldier may go unseen and unheard and still count for a grenade at its group.</summary>
    public float groupMemory = 1.5f;

    /// <summary>How far from where it stood the bot runs when a soldier calls a grenade, metres, and for how long.</summary>
    public float grenadeRun = 9f, grenadeRunTime = 3f;

    /// <summary>Distance within which the bot hears a soldier's call-out.</summary>
    public float hearCallout = 40f;

    /// <summary>Within this distance the bot fights with a gun of several pellets a shot when it carries one.</summary>
    public float closeQuarters = 12f;

    public bool QuitRequested { get; private set; }
    public int ExitCode { get; private set; }

    [NotCopied] private Controls? _controls;
    [NotCopied] private InputSystem? _input;
    [NotCopied] private TacticalSystem? _tactical;
    [NotCopied] private playercontroller? _player;
    [NotCopied] private PlayedLevel? _level;
    [NotCopied] private weaponselector? _inventory;
    private readonly NavPath _path = new();
    private readonly List<SceneObject> _kits = new(64);
    [NotCopied] private int _pathAt;
    [NotCopied] private double _repathAt, _burstUntil, _pauseUntil, _panelSince = -1, _lastShot;
    [NotCopied] private bool _reloaded = true;
    [NotCopied] private float _degreesPerPixel = 0.05f;
    [NotCopied] private Vector2 _lastPush;
    [NotCopied] private float _lastYaw, _lastPitch;
    [NotCopied] private Vector3 _goal;
    [NotCopied] private SoldierBrain? _target;
    [NotCopied] private double _targetSeenAt, _coverCheckAt, _switchAt;
    [NotCopied] private CoverPoint? _cover;
    // Kits the bot could not reach (no path, or it stood still walking there): skipped for a while.
    private readonly Vector3[] _blocked = new Vector3[8];
    private readonly double[] _blockedUntil = new double[8];
    [NotCopied] private int _blockedNext;
    [NotCopied] private float _closest = float.MaxValue;
    [NotCopied] private double _stuckSince, _unstickUntil;
    [NotCopied] private float _sidestep = 1f, _strafe = 1f;
    [NotCopied] private double _strafeUntil;
    // What the bot knows of each soldier, in slots kept for the level (nothing is made in play).
    private const int Slots = 64;
    private readonly SoldierBrain?[] _who = new SoldierBrain?[Slots];
    private readonly AutopilotSighting[] _sightings = NewSightings();
    private readonly AutopilotAim _hand = new();
    [NotCopied] private Action<SoldierGun, Vector3, Vector3>? _onShot;
    [NotCopied] private Vector3 _roamTo;
    [NotCopied] private double _roamUntil;
    [NotCopied] private bool _roaming;
    private readonly AutopilotRoam _roam = new(5);
    private readonly AutopilotObjectives _objectives = new();
    private readonly AutopilotTutorial _tutorial = new();
    private readonly AutopilotThrow _throw = new();
    private readonly Vector3[] _group = new Vector3[Slots];
    [NotCopied] private double _nextThrow, _throwUntil, _runUntil = double.NegativeInfinity;
    [NotCopied] private Vector3 _throwAt, _runTo;
    [NotCopied] private float _throwPitch;
    [NotCopied] private Action<SoldierBrain, Callout>? _onCallout;
    [NotCopied] private EnemyGrenades? _grenades;

    protected override void OnStart()
    {
        _controls = Controls.Of(World);
        _input = World.GetSystem<InputSystem>();
        _tactical = TacticalSystem.Of(World);
        _onShot = Heard;
        _tactical.ShotFired += _onShot;
        _onCallout = CalledOut;
        _tactical.Callouts.Called += _onCallout;
        FindRoamPoints();
    }

    /// <summary>Where the bot sweeps the level when it knows of no soldier (see <see cref="AutopilotRoam"/>).</summary>
    public AutopilotRoam RoamPoints => _roam;

    protected override void OnDestroyed()
    {
        if (_tactical != null && _onShot != null) _tactical.ShotFired -= _onShot;
        if (_tactical != null && _onCallout != null) _tactical.Callouts.Called -= _onCallout;
    }

    private static AutopilotSighting[] NewSightings()
    {
        var all = new AutopilotSighting[Slots];
        for (int i = 0; i < all.Length; i++) all[i] = new AutopilotSighting();
        return all;
    }

    /// <summary>What the bot knows of <paramref name="s"/>, a fresh slot for a soldier new to it; null when full.</summary>
    public AutopilotSighting? Knowledge(SoldierBrain s)
    {
        int free = -1;
        for (int i = 0; i < Slots; i++)
        {
            var w = _who[i];
            if (ReferenceEquals(w, s)) return _sightings[i];
            if (free < 0 && (w == null || w.IsDead || w.SceneObject.IsDestroyed)) free = i;
        }
        if (free < 0) return null;
        _who[free] = s;
        _sightings[free].Forget();
        return _sightings[free];
    }

    /// <summary>A soldier's shot, heard from its muzzle when the bot is within the gun's loudness.</summary>
    private void Heard(SoldierGun gun, Vector3 from, Vector3 to)
    {
        if (_player == null || gun.SceneObject.IsDestroyed) return;
        if (Vector3.Distance(_player.Transform.Position, from) > gun.loudness) return;
        var s = gun.GetComponent<SoldierBrain>();
        if (s != null && !s.IsDead) Knowledge(s)?.Hear(s.Transform.Position, Clock.Time);
    }

    /// <summary>A soldier's call-out within earshot: the bot knows where it came from, and a grenade's sends it running
    /// from where it stands, away from the caller (or to a side when the way back is blocked).</summary>
    private void CalledOut(SoldierBrain speaker, Callout what)
    {
        if (_player == null || speaker.IsDead || speaker.SceneObject.IsDestroyed) return;
        var feet = _player.Transform.Position;
        var from = speaker.Transform.Position;
        if (Vector3.Distance(feet, from) > hearCallout) return;
        Knowledge(speaker)?.Hear(from, Clock.Time);
        if (what == Callout.Grenade) RunFrom(feet, from);
    }

    /// <summary>Sets the bot running <see cref="grenadeRun"/> m from <paramref name="feet"/>, away from
    /// <paramref name="from"/>, or to a side when that way is blocked.</summary>
    private void RunFrom(Vector3 feet, Vector3 from)
    {
        if (_tactical == null) return;
        var away = Flat(feet - from);
        if (away == Vector3.Zero) away = Vector3.UnitX;
        var side = new Vector3(away.Z, 0f, -away.X);
        _runTo = feet + away * grenadeRun;
        // straight away, then half to either side, then square to either side
        for (int k = 0; k < 5; k++)
        {
            var w = k switch { 0 => away, 1 => Flat(away + side), 2 => Flat(away - side), 3 => side, _ => -side };
            if (!_tactical.Grid.IsWalkable(feet + w * grenadeRun)) continue;
            _runTo = feet + w * grenadeRun;
            break;
        }
        _runUntil = Clock.Time + grenadeRunTime;
        _cover = null;
    }

    /// <summary>A soldiers' grenade live near the bot (what the warning on its ring shows): it runs from it, unless
    /// already running clear.</summary>
    private void DodgeGrenades(Vector3 feet)
    {
        var live = _grenades?.Live;
        if (live == null) return;
        for (int i = 0; i < live.Count; i++)
        {
            var g = live[i];
            if (!g.Live) continue;
            var at = g.Transform.Position;
            float reach = g.radius + 2.5f;
            if (Vector3.DistanceSquared(Flat3(feet), Flat3(at)) > reach * reach) continue;
            if (Clock.Time < _runUntil && Vector3.DistanceSquared(Flat3(_runTo), Flat3(at)) > reach * reach) continue;
            RunFrom(feet, at);
        }
    }

    protected override void OnFrame()
    {
        _player ??= World.FindComponent<playercontroller>();
        _level ??= PlayedLevel.Find(World);
        _inventory ??= World.FindComponent<weaponselector>();
        _grenades ??= World.FindComponent<EnemyGrenades>();
        var controls = _controls!;
        var camera = World.GetSystem<RenderSystem>().MainCamera;
        if (_player == null) return;
        if (camera != null) Sense(camera.Transform.Position, camera.Transform.Forward);
        // Without a level controller (a test yard, a mode of its own) it fights on with no end panel to watch.
        if (_level != null && WatchEnd()) return;
        if (GameManager.Instance.GameStatusOn == 1 || _objectives.Idle(World) || _player.hitpoints <= 0f) { Release(controls); return; }
        if (camera == null) return;
        Vector3 eye = camera.Transform.Position;

        Vector3 feet = _player.Transform.Position;
        var target = Target(out bool seen, out Vector3 aimAt);
        var knownAt = target != null ? Knowledge(target)?.LastKnown ?? target.Transform.Position : feet;
        var gun = Gun(_inventory?.previousWeapon ?? -1);
        bool lowMagazine = gun != null && gun.ammo > 0 && gun.currentammo < gun.clipSize * reloadShare;

        // Where to go: when hurt, cover from a soldier known just now, else a kit; food when hungry, else the target until it is
        // in sight and near enough, and ammunition nearby between fights.
        Vector3? walkTo = null;
        bool hurt = _player.hitpoints < hurtHealth;
        bool underFire = target != null && Clock.Time - (Knowledge(target)?.KnownAt ?? double.NegativeInfinity) < 4.0;
        DodgeGrenades(feet);
        if (Clock.Time < _runUntil) walkTo = _runTo;
        else if (hurt && !underFire && NearestKit(feet, Names.Tag.Medic) is { } kit) walkTo = kit;
        else if ((hurt || lowMagazine) && target != null && Cover(feet, knownAt) is { } cover) walkTo = cover.Position;
        else if (hurt && NearestKit(feet, Names.Tag.Medic) is { } anyKit) walkTo = anyKit;
        else if (_player.Hunger_time < hungry && NearestKit(feet, Names.Tag.Food) is { } food) walkTo = food;
        else if (target != null && (!seen || Vector3.Distance(feet, knownAt) > fightRange)) walkTo = _roam.Pocketed(_tactical!.Grid, knownAt) is { } outside ? outside : Chase(feet, target, knownAt);
        else if ((Rounds() < lowRounds || target == null) && NearestKit(feet, Names.Tag.Ammo) is { } ammo
                 && Vector3.Distance(feet, ammo) < (target == null ? 15f : 40f)) walkTo = ammo;
        else if (target == null) walkTo = _objectives.Goal(World, feet) ?? Roam(feet);
        if (!hurt && !lowMagazine) _cover = null;
        if (target != null) _roaming = false;

        Vector3 look = target != null && seen ? aimAt : eye + Flat(camera.Transform.Forward);
        Vector3 move = Vector3.Zero;
        if (walkTo is { } goal && Follow(feet, goal, out var step)) move = step;
        else if (walkTo == null && target != null && seen) move = Strafe(feet, aimAt);
        if (target == null || !seen)
        {
            // A soldier heard or lost from sight just now: the bot looks where it was; else where it walks.
            if (target != null && Clock.Time - _targetSeenAt < 3.0) look = knownAt + Vector3.UnitY * 1.25f;
            else if (move != Vector3.Zero) look = eye + move;
        }
        bool throwing = Throwing(eye, feet, ref look);
        Aim(camera, eye, look);
        Crouch(controls, feet);

        // Walk relative to where the view points.
        var fwd = Flat(camera.Transform.Forward);
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        controls.SetVirtualAxis("Vertical", Vector3.Dot(move, fwd));
        controls.SetVirtualAxis("Horizontal", Vector3.Dot(move, right));

        // Down the sights while a soldier is in view: a steadier, tighter shot.
        controls.SetVirtualButton("Aim", target != null && seen);
        Arm(controls, target != null ? Vector3.Distance(feet, knownAt) : float.MaxValue);
        Fire(controls, camera, target, seen && !throwing, Vector3.Distance(eye, look));
        _tutorial.Act(World, controls);
        controls.SetVirtualButton("ThrowGrenade", throwing && AimError < 3f);
    }

    /// <summary>
    /// A grenade for a group of the soldiers it knows of just now, when it has one and the last throw is a while
    /// back: the view is turned and lifted to the throw (<paramref name="look"/>) until the throw leaves the hand.
    /// </summary>
    private bool Throwing(Vector3 eye, Vector3 feet, ref Vector3 look)
    {
        double now = Clock.Time;
        if (_inventory == null || _inventory.grenade <= 0) return false;
        if (now >= _throwUntil)
        {
            if (now < _nextThrow) return false;
            int n = 0;
            for (int i = 0; i < Slots; i++)
            {
                var w = _who[i];
                if (w == null || w.IsDead || w.SceneObject.IsDestroyed) continue;
                if (now - _sightings[i].KnownAt <= groupMemory) _group[n++] = _sightings[i].LastKnown;
            }
            if (!_throw.Pick(feet, _group.AsSpan(0, n), out _throwAt, out _throwPitch)) return false;
            _throwUntil = now + 1.5;
            _nextThrow = now + _throw.pause;
        }
        // Thrown once the count drops (the hand lets go); until then the view holds the throw's line.
        if (_inventory.lastGrenade > Clock.TimeSinceLevelLoad - 0.1 && _inventory.lastGrenade > 0f)
        {
            _throwUntil = now;
            return false;
        }
        var to = Flat(_throwAt - eye);
        float p = _throwPitch * MathX.Deg2Rad;
        look = eye + (to * MathF.Cos(p) + Vector3.UnitY * MathF.Sin(p)) * 10f;
        return true;
    }

    /// <summary>Watches for an end panel; true once the level is over for the bot.</summary>
    private bool WatchEnd()
    {
        var g = _level!.Game_Elements;
        bool panel = Shown(g.LevelComplete) || Shown(g.FinalComplete) || Shown(g.LevelFailed);
        if (!panel) return _panelSince >= 0;
        if (_panelSince < 0)
        {
            _panelSince = Clock.UnscaledTime;
            Release(_controls!);
        }
        if (Clock.UnscaledTime - _panelSince >= QuitAfter && !QuitRequested)
        {
            ExitCode = _level.Outcome == LevelOutcome.won ? 0 : LossExit;
            QuitRequested = true;
            Log.Info("autoplay: the level is " + _level.Outcome + "; the run ends");
        }
        return true;
    }

    private static bool Shown(SceneObject? o) => o != null && o.ActiveInHierarchy;

    private void Release(Controls controls)
    {
        controls.SetVirtualAxis("Vertical", 0f);
        controls.SetVirtualAxis("Horizontal", 0f);
        controls.SetVirtualButton("Fire1", false);
        controls.SetVirtualButton("Aim", false);
        controls.SetVirtualButton("Crouch", false);
    }

    /// <summary>
    /// A look round from <paramref name="eye"/> facing <paramref name="forward"/>: a soldier is seen when it stands
    /// within the bot's view and some of it is in the open; one out of sight is heard when it walks close by.
    /// </summary>
    private void Sense(Vector3 eye, Vector3 forward)
    {
        double now = Clock.Time;
        var feet = _player!.Transform.Position;
        var all = _tactical!.Soldiers;
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (!s.IsAlive || s.IsDead) continue;
            var k = Knowledge(s);
            if (k == null) continue;
            bool inSight = InView(eye, forward, s) && InSight(eye, s, out _);
            k.Look(inSight, s.Transform.Position, now);
            if (!inSight && s.Moving && Vector3.DistanceSquared(feet, s.Transform.Position) < hearSteps * hearSteps)
                k.Hear(s.Transform.Position, now);
        }
    }

    /// <summary>
    /// The soldier to fight, from what the bot knows: the one already chosen while it lives and is in sight or was
    /// known lately; else the nearest it has reacted to in sight, else the one it saw or heard last.
    /// <paramref name="seen"/> is true for a target in sight and reacted to; <paramref name="aimAt"/> is the part of
    /// it in sight (chest, else head).
    /// </summary>
    private SoldierBrain? Target(out bool seen, out Vector3 aimAt)
    {
        double now = Clock.Time;
        if (_target != null && (!_target.IsAlive || _target.IsDead || _target.SceneObject.IsDestroyed)) _target = null;
        seen = false;
        aimAt = default;

        SoldierBrain? bestSeen = null, latest = null;
        float dSeen = float.MaxValue;
        double latestAt = now - memory;
        bool targetSeen = false;
        var feet = _player!.Transform.Position;
        var all = _tactical!.Soldiers;
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (!s.IsAlive || s.IsDead || Knowledge(s) is not { } k) continue;
            if (k.Reacted(now))
            {
                if (s == _target) targetSeen = true;
                float dist = Vector3.DistanceSquared(feet, s.Transform.Position);
                if (dist < dSeen) { dSeen = dist; bestSeen = s; }
            }
            if (k.Known && k.KnownAt > latestAt) { latestAt = k.KnownAt; latest = s; }
        }
        var eye = World.GetSystem<RenderSystem>().MainCamera!.Transform.Position;
        if (targetSeen && InSight(eye, _target!, out aimAt))
        {
            seen = true;
            _targetSeenAt = now;
            return _target;
        }
        if (bestSeen != null && (_target == null || now - _targetSeenAt >= unseenSwitch) && InSight(eye, bestSeen, out aimAt))
        {
            seen = true;
            _targetSeenAt = now;
            return _target = bestSeen;
        }
        if (_target != null && Knowledge(_target) is { } kt && now - kt.KnownAt < memory) return _target;
        _target = latest;
        if (_target != null) _targetSeenAt = Knowledge(_target)!.KnownAt;
        return _target;
    }

    /// <summary>The soldier is within the bot's view, left and right of where it looks.</summary>
    private bool InView(Vector3 eye, Vector3 forward, SoldierBrain s)
    {
        var to = Flat(s.Transform.Position - eye);
        var f = Flat(forward);
        return to == Vector3.Zero || Vector3.Dot(to, f) >= MathF.Cos(viewHalfAngle * MathX.Deg2Rad);
    }

    /// <summary>Where to walk after a soldier out of sight: where it was last known; once there and it is not there,
    /// the bot has lost it.</summary>
    private Vector3 Chase(Vector3 feet, SoldierBrain target, Vector3 knownAt)
    {
        if (Vector3.DistanceSquared(Flat3(feet), Flat3(knownAt)) < 2.5f * 2.5f && Knowledge(target) is { InSight: false } k)
        {
            k.Forget();
            _target = null;
        }
        return knownAt;
    }

    private static Vector3 Flat3(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Knowing of no soldier: from one point out in front of where soldiers come in to another, picked at
    /// random, as a player who knows the map sweeps it without walking into the soldiers' pockets; cover points where
    /// the map has no such points.</summary>
    private Vector3? Roam(Vector3 feet)
    {
        int count = _roam.Count > 0 ? _roam.Count : _tactical!.Covers.Count;
        if (count == 0) return null;
        if (!_roaming || Clock.Time >= _roamUntil || Blocked(_roamTo) || Vector3.DistanceSquared(Flat3(feet), Flat3(_roamTo)) < 4f)
        {
            for (int tries = 0; tries < 8; tries++)
            {
                int i = Random.Range(0, count);
                _roamTo = _roam.Count > 0 ? _roam[i] : _tactical!.Covers[i].Position;
                if (!Blocked(_roamTo) && Vector3.DistanceSquared(feet, _roamTo) > 100f) break;
            }
            _roaming = true;
            _roamUntil = Clock.Time + 25.0;
        }
        return _roamTo;
    }

    /// <summary>The roam point out in front of each of the spawner's five points, on the way toward the middle of the
    /// soldiers' grid.</summary>
    private void FindRoamPoints()
    {
        _roam.Clear();
        var spawner = World.FindComponent<EnemySpawning>();
        if (spawner == null) return;
        var grid = _tactical!.Grid;
        var middle = grid.Origin + new Vector3(grid.Width, 0f, grid.Depth) * (grid.CellSize * 0.5f);
        RoamOutOf(grid, spawner.spawningposition1, middle);
        RoamOutOf(grid, spawner.spawningposition2, middle);
        RoamOutOf(grid, spawner.spawningposition3, middle);
        RoamOutOf(grid, spawner.spawningposition4, middle);
        RoamOutOf(grid, spawner.spawningposition5, middle);
    }

    private void RoamOutOf(NavGrid grid, SceneObject? point, Vector3 middle)
    {
        if (point == null) return;
        var at = point.Transform.Position;
        if (!_roam.AddOutOf(grid, at, new Vector3(middle.X, at.Y, middle.Z)))
            Log.Warning("autoplay: no open ground on the way out from the spawn point " + point.Name + " at " + at + "; the bot does not roam there");
    }

    /// <summary>Side to side while it fights in the open, the way changed every second or so (and at a wall), so the
    /// soldiers shoot at a moving player.</summary>
    private Vector3 Strafe(Vector3 feet, Vector3 enemy)
    {
        var to = Flat(enemy - feet);
        var side = new Vector3(to.Z, 0f, -to.X) * _strafe;
        if (Clock.Time >= _strafeUntil || !_tactical!.Grid.IsWalkable(feet + side * 1.2f))
        {
            _strafe = -_strafe;
            _strafeUntil = Clock.Time + Random.Range(0.6f, 1.4f);
            side = -side;
        }
        return side;
    }

    /// <summary>Crouched while at a low cover point (behind it only the crouched body hides), standing elsewhere;
    /// the crouch key toggles.</summary>
    private void Crouch(Controls controls, Vector3 feet)
    {
        bool want = _cover != null && _cover.Low && Vector3.DistanceSquared(Flat3(feet), Flat3(_cover.Position)) < 1.5f * 1.5f;
        controls.SetVirtualButton("Crouch", want != _player!.crouching && !controls.GetButton("Crouch"));
    }

    private bool InSight(Vector3 eye, SoldierBrain s, out Vector3 at)
    {
        at = Chest(s);
        if (Visible(eye, at)) return true;
        at = s.Transform.Position + Vector3.UnitY * (s.Crouched ? 1.05f : 1.62f);
        return Visible(eye, at);
    }

    /// <summary>A cover point near the bot that hides its head from the target, kept while it still hides.</summary>
    private CoverPoint? Cover(Vector3 feet, Vector3 enemy)
    {
        var enemyEye = enemy + Vector3.UnitY * 1.6f;
        if (_cover != null && Clock.Time < _coverCheckAt) return _cover;
        _coverCheckAt = Clock.Time + 0.5;
        if (_cover != null && Hides(_cover, enemyEye)) return _cover;
        _cover = null;
        var covers = _tactical!.Covers;
        float best = coverRange * coverRange;
        for (int i = 0; i < covers.Count; i++)
        {
            var c = covers[i];
            float d = Vector3.DistanceSquared(feet, c.Position);
            if (d >= best || c.Blocked || Vector3.DistanceSquared(c.Position, enemy) < 36f || _roam.Pocketed(_tactical.Grid, c.Position) != null) continue;
            if (!Hides(c, enemyEye)) continue;
            best = d;
            _cover = c;
        }
        return _cover;
    }

    private bool Hides(CoverPoint c, Vector3 enemyEye) =>
        World.Physics().Linecast(c.Position + Vector3.UnitY * 1.75f, enemyEye, out _, _tactical!.Settings.GeometryMask, false);

    private static Vector3 Chest(SoldierBrain s) => s.Transform.Position + Vector3.UnitY * (s.Crouched ? 0.8f : 1.25f);

    private bool Visible(Vector3 eye, Vector3 point)
    {
        var to = point - eye;
        float len = to.Length();
        if (len < 0.01f) return true;
        return !World.Physics().Raycast(eye, to / len, len - 0.3f, _tactical!.Settings.GeometryMask, false);
    }

    private Vector3? NearestKit(Vector3 feet, string tag)
    {
        if (_objectives.Controller(World) != null) return null; // nothing is picked up in an objective level but its items
        _kits.Clear();
        World.FindAllWithTag(tag, _kits);
        Vector3? best = null;
        float d = float.MaxValue;
        for (int i = 0; i < _kits.Count; i++)
        {
            if (!_kits[i].ActiveInHierarchy) continue;
            var p = _kits[i].Transform.Position;
            if (Blocked(p) || NearKnownSoldier(p)) continue;
            float dist = Vector3.DistanceSquared(feet, p);
            // The kit it walks to already wins a near tie, so two kits as far away do not hold it in between.
            if (Vector3.DistanceSquared(p, _goal) < 1f) dist *= 0.64f;
            if (dist < d) { d = dist; best = p; }
        }
        _kits.Clear();
        return best;
    }

    /// <summary>A soldier the bot knows of lately stands within 10 m of <paramref name="spot"/>.</summary>
    private bool NearKnownSoldier(Vector3 spot)
    {
        double now = Clock.Time;
        for (int i = 0; i < Slots; i++)
        {
            var w = _who[i];
            if (w == null || w.IsDead || w.SceneObject.IsDestroyed) continue;
            var k = _sightings[i];
            if (now - k.KnownAt < 10.0 && Vector3.DistanceSquared(k.LastKnown, spot) < 100f) return true;
        }
        return false;
    }

    /// <summary>The flat direction to walk this frame along a path on the soldiers' grid to <paramref name="goal"/>.</summary>
    private bool Follow(Vector3 feet, Vector3 goal, out Vector3 step)
    {
        step = Vector3.Zero;
        var grid = _tactical!.Grid;
        bool newGoal = Vector3.DistanceSquared(goal, _goal) > 4f;
        if (Clock.Time >= _repathAt || newGoal)
        {
            _repathAt = Clock.Time + 1.0;
            _goal = goal;
            _pathAt = 0;
            if (!grid.FindPath(feet, goal, _path))
            {
                _path.Clear();
                Block(goal);
            }
            if (newGoal)
            {
                // a step aside taken for the old goal would lead off from the new one
                _closest = float.MaxValue;
                _stuckSince = Clock.Time;
                _unstickUntil = 0;
            }
        }
        // No nearer the goal for a while: a step aside after a second, and after 3 s the goal is out of reach
        // from here.
        float left = Remaining(feet, goal);
        if (left < _closest - 1f)
        {
            _closest = left;
            _stuckSince = Clock.Time;
        }
        else if (Clock.Time - _stuckSince > 3.0)
        {
            Block(goal);
            _stuckSince = Clock.Time;
            _sidestep = -_sidestep;
        }
        else if (Clock.Time - _stuckSince > 1.0 && Clock.Time >= _unstickUntil) _unstickUntil = Clock.Time + 0.6;
        if (Clock.Time < _unstickUntil)
        {
            var away = Flat(goal - feet);
            step = Flat(new Vector3(away.Z, 0f, -away.X) * _sidestep - away * 0.5f);
            return step != Vector3.Zero;
        }
        while (_pathAt < _path.Count && Vector2.Distance(new(_path[_pathAt].X, _path[_pathAt].Z), new(feet.X, feet.Z)) < 0.6f) _pathAt++;
        Vector3 next = _pathAt < _path.Count ? _path[_pathAt] : goal;
        var d = Flat(next - feet);
        if (d == Vector3.Zero) return false;
        step = d;
        return true;
    }

    /// <summary>How far the bot still has to walk along its path to <paramref name="goal"/>.</summary>
    private float Remaining(Vector3 feet, Vector3 goal)
    {
        float sum = 0f;
        Vector3 from = Flat3(feet);
        for (int i = _pathAt; i < _path.Count; i++)
        {
            var p = Flat3(_path[i]);
            sum += Vector3.Distance(from, p);
            from = p;
        }
        return sum + Vector3.Distance(from, Flat3(goal));
    }

    private void Block(Vector3 spot)
    {
        _blocked[_blockedNext] = spot;
        _blockedUntil[_blockedNext] = Clock.Time + 15.0;
        _blockedNext = (_blockedNext + 1) % _blocked.Length;
    }

    private bool Blocked(Vector3 spot)
    {
        for (int i = 0; i < _blocked.Length; i++)
            if (_blockedUntil[i] > Clock.Time && Vector3.DistanceSquared(_blocked[i], spot) < 1f) return true;
        return false;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float l = v.Length();
        return l > 1e-4f ? v / l : Vector3.Zero;
    }

    /// <summary>Turns the view towards <paramref name="point"/> with mouse motion through the bot's hand, learning
    /// how far a pixel turns it.</summary>
    private void Aim(Camera camera, Vector3 eye, Vector3 point)
    {
        var f = camera.Transform.Forward;
        float yaw = MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg, pitch = MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * MathX.Rad2Deg;
        // What the last push turned tells how many degrees a pixel is worth.
        if (MathF.Abs(_lastPush.X) > 4f)
        {
            float seen = AutopilotAim.DeltaAngle(_lastYaw, yaw) / _lastPush.X;
            if (seen > 1e-4f && seen < 2f) _degreesPerPixel = _degreesPerPixel * 0.7f + seen * 0.3f;
        }
        var to = point - eye;
        float wantYaw = MathF.Atan2(to.X, to.Z) * MathX.Rad2Deg;
        float wantPitch = MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()) * MathX.Rad2Deg;
        // A scope's eyepiece up: the picture is magnified by the plain view's field over the scope's.
        var gun = Gun(_inventory?.previousWeapon ?? -1);
        float magnified = gun != null && camera.FieldOfView <= ScopeView.MagnifiesAt ? gun.normalFOV / MathF.Max(camera.FieldOfView, 1f) : 1f;
        var (turnYaw, turnPitch) = _hand.Turn(yaw, pitch, wantYaw, wantPitch, Clock.DeltaTime, Random, magnified);
        float dx = turnYaw / _degreesPerPixel, dy = -turnPitch / _degreesPerPixel;
        _lastPush = new Vector2(dx, dy);
        _lastYaw = yaw;
        _lastPitch = pitch;
        if (dx != 0f || dy != 0f) _input!.Inject.MovePointerBy(new Vector2(dx, dy));
        // The bot judges its aim by where its hand means to point, error and all.
        float scale = 1f / MathF.Max(magnified, 1f);
        AimError = MathF.Abs(AutopilotAim.DeltaAngle(yaw, wantYaw + _hand.YawError * scale)) + MathF.Abs(wantPitch + _hand.PitchError * scale - pitch);
    }

    /// <summary>Degrees between where the view points and where the bot means it to point (last frame).</summary>
    public float AimError { get; private set; }

    /// <summary>Rounds left in both guns, magazines and reserves.</summary>
    private int Rounds() => Rounds(GameManager.Instance.Gun1) + Rounds(GameManager.Instance.Gun2);

    private genericShooter? Gun(int number)
    {
        var weapons = _inventory?.Weapons;
        if (weapons == null || (uint)number >= (uint)weapons.Count) return null;
        return weapons[number]?.SceneObject.GetComponent<genericShooter>();
    }

    private int Rounds(int gun) => Gun(gun) is { } g ? g.currentammo + g.ammo : 0;

    /// <summary>
    /// The second gun while it has rounds (the submachine gun by default: more rounds and faster fire than the
    /// pistol), else the first; a gun of several pellets a shot instead while the target is within
    /// <see cref="closeQuarters"/> and it has rounds; one press of the slot's key when the hands hold the other.
    /// </summary>
    private void Arm(Controls controls, float targetDistance)
    {
        var gm = GameManager.Instance;
        bool pressed = false;
        if (_inventory != null && _inventory.canswitch && !_inventory.inventoryOn)
        {
            int want = Rounds(gm.Gun2) > 0 || Rounds(gm.Gun1) == 0 ? gm.Gun2 : gm.Gun1;
            int other = want == gm.Gun2 ? gm.Gun1 : gm.Gun2;
            bool close = targetDistance < closeQuarters;
            if (Rounds(other) > 0 && Gun(other) is { } o && Gun(want) is { } w && o.projectilecount != w.projectilecount
                && close == o.projectilecount > w.projectilecount) want = other;
            pressed = want != _inventory.previousWeapon && Clock.Time >= _switchAt;
            if (pressed)
            {
                _switchAt = Clock.Time + 1.0;
                controls.SetVirtualButton(want == gm.Gun1 ? "SelectWeapon1" : "SelectWeapon2", true);
            }
        }
        if (!pressed)
        {
            controls.SetVirtualButton("SelectWeapon1", false);
            controls.SetVirtualButton("SelectWeapon2", false);
        }
    }

    /// <summary>Bursts of fire while a soldier is in the sights; a reload once the fight is over.</summary>
    private void Fire(Controls controls, Camera camera, SoldierBrain? target, bool seen, float distance)
    {
        double now = Clock.Time;
        // On target: within the angle a chest (about 0.3 m) covers at that distance, and never past 4 degrees.
        float within = Math.Clamp(MathF.Atan2(0.3f, MathF.Max(distance, 0.1f)) * MathX.Rad2Deg, 0.6f, 4f);
        bool onTarget = target != null && seen && AimError < within;
        bool firing = false;
        if (onTarget && now >= _pauseUntil)
        {
            if (_burstUntil <= now) _burstUntil = now + 0.45;
            firing = true;
            _lastShot = now;
            _reloaded = false;
        }
        if (_burstUntil > 0 && now >= _burstUntil)
        {
            _burstUntil = 0;
            _pauseUntil = now + 0.2;
            firing = false;
        }
        controls.SetVirtualButton("Fire1", firing);
        var gun = Gun(_inventory?.previousWeapon ?? -1);
        bool inCover = _cover != null && Vector3.DistanceSquared(Flat3(_player!.Transform.Position), Flat3(_cover.Position)) < 1.5f * 1.5f;
        bool emptyish = gun != null && gun.ammo > 0 && gun.currentammo < gun.clipSize * reloadShare;
        if (!_reloaded && target == null || !_reloaded && !seen && now - _lastShot > 1.5 || emptyish && inCover && now - _lastShot > 0.3)
        {
            controls.SetVirtualButton("Reload", true);
            _reloaded = true;
        }
        else controls.SetVirtualButton("Reload", false);
    }
}
