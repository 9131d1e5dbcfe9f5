using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Input;
using DuskRaid.Engine.Kits.Controls;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Engine.Physics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Levels;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Player;

/// <summary>
/// A bot that plays a kill-count level as a player would, through the named axes and buttons only: it walks the
/// soldiers' walkable grid towards the nearest soldier, turns the view with mouse motion, fires in bursts when a
/// soldier is in its sights, reloads between fights, and when hurt goes for a health kit or backs off into cover.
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

    public bool QuitRequested { get; private set; }
    public int ExitCode { get; private set; }

    [NotCopied] private Controls? _controls;
    [NotCopied] private InputSystem? _input;
    [NotCopied] private TacticalSystem? _tactical;
    [NotCopied] private playercontroller? _player;
    [NotCopied] private GameController? _level;
    private readonly NavPath _path = new();
    private readonly List<SceneObject> _kits = new();
    [NotCopied] private int _pathAt;
    [NotCopied] private double _repathAt, _burstUntil, _pauseUntil, _panelSince = -1, _lastShot;
    [NotCopied] private bool _reloaded = true;
    [NotCopied] private float _degreesPerPixel = 0.05f;
    [NotCopied] private Vector2 _lastPush;
    [NotCopied] private float _lastYaw, _lastPitch;
    [NotCopied] private Vector3 _goal;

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
        var controls = _controls!;
        if (_player == null || _level == null) return;
        if (WatchEnd()) return;
        if (GameManager.Instance.GameStatusOn == 1 || _player.hitpoints <= 0f) { Release(controls); return; }

        var camera = World.GetSystem<RenderSystem>().MainCamera;
        if (camera == null) return;
        Vector3 eye = camera.Transform.Position;
        var target = NearestSoldier(eye, out bool seen);
        Vector3 feet = _player.Transform.Position;

        // Where to go: a kit when hurt, else the nearest soldier until it is in sight and near enough.
        Vector3? walkTo = null;
        if (_player.hitpoints < hurtHealth && NearestKit(feet, Names.Tag.Medic) is { } kit) walkTo = kit;
        else if (target != null && (!seen || Vector3.Distance(feet, target.Transform.Position) > fightRange)) walkTo = target.Transform.Position;
        else if (target == null && NearestKit(feet, Names.Tag.Ammo) is { } ammo && Vector3.Distance(feet, ammo) < 15f) walkTo = ammo;

        Vector3 look = target != null && seen ? Chest(target) : eye + Flat(camera.Transform.Forward);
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

        Fire(controls, camera, target, seen, look);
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
    }

    private SoldierBrain? NearestSoldier(Vector3 eye, out bool seen)
    {
        SoldierBrain? best = null, bestSeen = null;
        float d = float.MaxValue, dSeen = float.MaxValue;
        var all = _tactical!.Soldiers;
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (!s.IsAlive || s.IsDead) continue;
            float dist = Vector3.DistanceSquared(eye, s.Transform.Position);
            if (dist < d) { d = dist; best = s; }
            if (dist < dSeen && Visible(eye, Chest(s))) { dSeen = dist; bestSeen = s; }
        }
        seen = bestSeen != null;
        return bestSeen ?? best;
    }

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
            if (!grid.FindPath(feet, goal, _path)) _path.Clear();
        }
        while (_pathAt < _path.Count && Vector2.Distance(new(_path[_pathAt].X, _path[_pathAt].Z), new(feet.X, feet.Z)) < 0.6f) _pathAt++;
        Vector3 next = _pathAt < _path.Count ? _path[_pathAt] : goal;
        var d = Flat(next - feet);
        if (d == Vector3.Zero) return false;
        step = d;
        return true;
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

    /// <summary>Bursts of fire while a soldier is in the sights; a reload once the fight is over.</summary>
    private void Fire(Controls controls, Camera camera, SoldierBrain? target, bool seen, Vector3 look)
    {
        double now = Clock.Time;
        bool onTarget = target != null && seen && AimError < 4f;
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
