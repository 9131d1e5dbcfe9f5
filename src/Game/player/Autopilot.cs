using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Input;
using DuskRaid.Engine.Kits.Controls;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Engine.Physics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Levels;
using DuskRaid.Game.State;
using DuskRaid.Game.Weapons;

namespace DuskRaid.Game.Player;

/// <summary>
/// A bot that plays a kill-count level as a player would, through the named axes and buttons only: it walks the
/// soldiers' walkable grid towards a soldier it keeps as its target until that one falls (or stays out of sight
/// while another shows), turns the view with mouse motion, fires in bursts when the target is in its sights,
/// reloads between fights, and when hurt goes for a health kit or else into cover out of the target's sight; when
/// hungry it goes for food. It fights with the second gun while that has rounds, then the first, and goes for an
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

    /// <summary>Rounds left in both guns under which the bot goes for an ammunition kit even mid-fight.</summary>
    public int lowRounds = 60;

    public bool QuitRequested { get; private set; }
    public int ExitCode { get; private set; }

    [NotCopied] private Controls? _controls;
    [NotCopied] private InputSystem? _input;
    [NotCopied] private TacticalSystem? _tactical;
    [NotCopied] private playercontroller? _player;
    [NotCopied] private GameController? _level;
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
    [NotCopied] private Vector3 _stuckFrom;
    [NotCopied] private double _stuckSince;

    protected override void OnStart()
    {
        _controls = Controls.Of(World);
        _input = World.GetSystem<InputSystem>();
        _tactical = TacticalSystem.Of(World);
    }

    protected override void OnFrame()
    {
        _player ??= World.FindComponent<playercontroller>();
        _level ??= World.FindComponent<GameController>();
        _inventory ??= World.FindComponent<weaponselector>();
        var controls = _controls!;
        if (_player == null || _level == null) return;
        if (WatchEnd()) return;
        if (GameManager.Instance.GameStatusOn == 1 || _player.hitpoints <= 0f) { Release(controls); return; }

        var camera = World.GetSystem<RenderSystem>().MainCamera;
        if (camera == null) return;
        Vector3 eye = camera.Transform.Position;
        var target = Target(eye, out bool seen, out Vector3 aimAt);
        Vector3 feet = _player.Transform.Position;

        // Where to go: a kit when hurt (else cover from the target), food when hungry, else the target until it is
        // in sight and near enough, and ammunition nearby between fights.
        Vector3? walkTo = null;
        bool hurt = _player.hitpoints < hurtHealth;
        if (hurt && NearestKit(feet, Names.Tag.Medic) is { } kit) walkTo = kit;
        else if (hurt && target != null && Cover(feet, target) is { } cover) walkTo = cover.Position;
        else if (_player.Hunger_time < hungry && NearestKit(feet, Names.Tag.Food) is { } food) walkTo = food;
        else if (target != null && (!seen || Vector3.Distance(feet, target.Transform.Position) > fightRange)) walkTo = target.Transform.Position;
        else if ((Rounds() < lowRounds || target == null) && NearestKit(feet, Names.Tag.Ammo) is { } ammo
                 && Vector3.Distance(feet, ammo) < (target == null ? 15f : 40f)) walkTo = ammo;
        if (!hurt) _cover = null;

        Vector3 look = target != null && seen ? aimAt : eye + Flat(camera.Transform.Forward);
        Vector3 move = Vector3.Zero;
        if (walkTo is { } goal && Follow(feet, goal, out var step)) move = step;
        if (target == null || !seen)
        {
            if (move != Vector3.Zero) look = eye + move;
        }
        Aim(camera, eye, look);

        // Walk relative to where the view points.
        var fwd = Flat(camera.Transform.Forward);
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        controls.SetVirtualAxis("Vertical", Vector3.Dot(move, fwd));
        controls.SetVirtualAxis("Horizontal", -Vector3.Dot(move, right));

        // Down the sights while a soldier is in view: a steadier, tighter shot.
        controls.SetVirtualButton("Aim", target != null && seen);
        Arm(controls);
        Fire(controls, camera, target, seen, Vector3.Distance(eye, look));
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
    }

    /// <summary>
    /// The soldier to fight: the one already chosen while it lives and was seen lately; else the nearest in sight,
    /// else the nearest. <paramref name="aimAt"/> is the part of it in sight (chest, else head).
    /// </summary>
    private SoldierBrain? Target(Vector3 eye, out bool seen, out Vector3 aimAt)
    {
        double now = Clock.Time;
        if (_target != null && (!_target.IsAlive || _target.IsDead || _target.SceneObject.IsDestroyed)) _target = null;
        seen = false;
        aimAt = default;
        if (_target != null && InSight(eye, _target, out aimAt))
        {
            seen = true;
            _targetSeenAt = now;
            return _target;
        }
        if (_target != null && now - _targetSeenAt < unseenSwitch) return _target;
        _target = null;

        SoldierBrain? best = null, bestSeen = null;
        float d = float.MaxValue, dSeen = float.MaxValue;
        Vector3 seenAt = default;
        var all = _tactical!.Soldiers;
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (!s.IsAlive || s.IsDead) continue;
            float dist = Vector3.DistanceSquared(eye, s.Transform.Position);
            if (dist < d) { d = dist; best = s; }
            if (dist < dSeen && InSight(eye, s, out var at)) { dSeen = dist; bestSeen = s; seenAt = at; }
        }
        if (bestSeen != null)
        {
            seen = true;
            aimAt = seenAt;
            _targetSeenAt = now;
            return _target = bestSeen;
        }
        // Nothing in sight: keep walking after the chosen one, or the nearest.
        if (_target == null) _targetSeenAt = now;
        return _target ??= best;
    }

    private bool InSight(Vector3 eye, SoldierBrain s, out Vector3 at)
    {
        at = Chest(s);
        if (Visible(eye, at)) return true;
        at = s.Transform.Position + Vector3.UnitY * (s.Crouched ? 1.05f : 1.62f);
        return Visible(eye, at);
    }

    /// <summary>A cover point near the bot that hides its head from the target, kept while it still hides.</summary>
    private CoverPoint? Cover(Vector3 feet, SoldierBrain target)
    {
        var enemyEye = target.Transform.Position + Vector3.UnitY * 1.6f;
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
            if (d >= best || c.Blocked || Vector3.DistanceSquared(c.Position, target.Transform.Position) < 36f) continue;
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
        _kits.Clear();
        World.FindAllWithTag(tag, _kits);
        Vector3? best = null;
        float d = float.MaxValue;
        for (int i = 0; i < _kits.Count; i++)
        {
            if (!_kits[i].ActiveInHierarchy) continue;
            var p = _kits[i].Transform.Position;
            if (Blocked(p)) continue;
            float dist = Vector3.DistanceSquared(feet, p);
            if (dist < d) { d = dist; best = p; }
        }
        _kits.Clear();
        return best;
    }

    /// <summary>The flat direction to walk this frame along a path on the soldiers' grid to <paramref name="goal"/>.</summary>
    private bool Follow(Vector3 feet, Vector3 goal, out Vector3 step)
    {
        step = Vector3.Zero;
        var grid = _tactical!.Grid;
        if (Clock.Time >= _repathAt || Vector3.DistanceSquared(goal, _goal) > 4f)
        {
            _repathAt = Clock.Time + 1.0;
            _goal = goal;
            _pathAt = 0;
            if (!grid.FindPath(feet, goal, _path))
            {
                _path.Clear();
                Block(goal);
            }
            _stuckFrom = feet;
            _stuckSince = Clock.Time;
        }
        // Standing still on the way for 2 s: the goal is out of reach from here.
        if (Vector3.DistanceSquared(feet, _stuckFrom) > 1f)
        {
            _stuckFrom = feet;
            _stuckSince = Clock.Time;
        }
        else if (Clock.Time - _stuckSince > 2.0)
        {
            Block(goal);
            _stuckSince = Clock.Time;
        }
        while (_pathAt < _path.Count && Vector2.Distance(new(_path[_pathAt].X, _path[_pathAt].Z), new(feet.X, feet.Z)) < 0.6f) _pathAt++;
        Vector3 next = _pathAt < _path.Count ? _path[_pathAt] : goal;
        var d = Flat(next - feet);
        if (d == Vector3.Zero) return false;
        step = d;
        return true;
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

    /// <summary>Turns the view towards <paramref name="point"/> with mouse motion, learning how far a pixel turns it.</summary>
    private void Aim(Camera camera, Vector3 eye, Vector3 point)
    {
        var f = camera.Transform.Forward;
        float yaw = MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg, pitch = MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * MathX.Rad2Deg;
        // What the last push turned tells how many degrees a pixel is worth.
        if (MathF.Abs(_lastPush.X) > 4f)
        {
            float seen = DeltaAngle(_lastYaw, yaw) / _lastPush.X;
            if (seen > 1e-4f && seen < 2f) _degreesPerPixel = _degreesPerPixel * 0.7f + seen * 0.3f;
        }
        var to = point - eye;
        float wantYaw = MathF.Atan2(to.X, to.Z) * MathX.Rad2Deg;
        float wantPitch = MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()) * MathX.Rad2Deg;
        float dx = Math.Clamp(DeltaAngle(yaw, wantYaw) * 0.5f / _degreesPerPixel, -200f, 200f);
        float dy = Math.Clamp(-(wantPitch - pitch) * 0.5f / _degreesPerPixel, -120f, 120f);
        _lastPush = new Vector2(dx, dy);
        _lastYaw = yaw;
        _lastPitch = pitch;
        var size = new Vector2(World.Screen.Width, World.Screen.Height);
        if (dx != 0f || dy != 0f) _input!.Inject.MovePointer(new Vector2(dx, dy) / size);
        AimError = MathF.Abs(DeltaAngle(yaw, wantYaw)) + MathF.Abs(wantPitch - pitch);
    }

    /// <summary>Degrees between where the view points and where the bot wants it (last frame).</summary>
    public float AimError { get; private set; }

    private static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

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
    /// pistol), else the first; one press of the slot's key when the hands hold the other.
    /// </summary>
    private void Arm(Controls controls)
    {
        var gm = GameManager.Instance;
        bool pressed = false;
        if (_inventory != null && _inventory.canswitch && !_inventory.inventoryOn)
        {
            int want = Rounds(gm.Gun2) > 0 || Rounds(gm.Gun1) == 0 ? gm.Gun2 : gm.Gun1;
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
        if (!_reloaded && target == null || !_reloaded && !seen && now - _lastShot > 1.5)
        {
            controls.SetVirtualButton("Reload", true);
            _reloaded = true;
        }
        else controls.SetVirtualButton("Reload", false);
    }
}
