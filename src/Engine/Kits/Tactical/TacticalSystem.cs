using System.Numerics;
using DuskRaid.Engine.Physics;

namespace DuskRaid.Engine.Kits.Tactical;

/// <summary>What a game tells the tactical kit about its scene: names, layers and sizes. The kit knows no game.</summary>
public sealed class TacticalSettings
{
    /// <summary>Message the soldiers' shots send to what they hit, with the damage as argument.</summary>
    public string ShotMessage = "Damage";

    /// <summary>Tag of the soldiers' enemy (the player).</summary>
    public string TargetTag = "Player";

    /// <summary>Layers of the level: they carry the walkable ground, block sight and stop shots.</summary>
    public int GeometryMask = Layers.Mask(Layers.Default);

    /// <summary>
    /// Layer of the soldiers' hit boxes (their body parts): shots meet it, and of everything else only the level, so a
    /// dead soldier's parts fall onto the ground while living ones bump into nothing.
    /// </summary>
    public int HitBoxLayer = 13;

    /// <summary>
    /// Tag given to the soldiers' hit boxes (their body parts), so a game's shots can tell what they struck; null
    /// leaves the parts with the tag objects are made with.
    /// </summary>
    public string? HitBoxTag;

    /// <summary>Layer of the target's hit boxes: only ray casts meet it, nothing collides with it or triggers on it.</summary>
    public int TargetHitBoxLayer = 12;

    /// <summary>Layer of the soldiers' capsule movers; shots and sight pass through it.</summary>
    public int MoverLayer = 11;

    /// <summary>
    /// Layers of the level that stand in the way but hide no one: posts, poles, the frames of nets. They carry no
    /// cover points, and a soldier behind them does not count itself hidden.
    /// </summary>
    public int NoCoverMask;

    /// <summary>Region to bake the walkable grid in; null: the bounds of the level's still colliders.</summary>
    public Aabb? NavBounds;

    public float CellSize = 0.5f;
    public float SoldierRadius = 0.4f;
    public float SoldierHeight = 1.8f;
    public float StepHeight = 0.3f;
    public float SlopeLimit = 45f;

    /// <summary>Heights above the target's feet that soldiers aim at and look at.</summary>
    public float TargetAimHeight = 1.2f, TargetEyeHeight = 1.6f;

    /// <summary>The same heights while the target crouches (its <see cref="TargetStance"/> says so).</summary>
    public float TargetCrouchedAimHeight = 0.6f, TargetCrouchedEyeHeight = 0.9f;

    /// <summary>Most cells one path query of a soldier opens; a longer way is walked in parts.</summary>
    public int PathBudget = 6000;

    /// <summary>Brain decisions per second; the soldiers' turns are spread over the frames between.</summary>
    public float ThinkRate = 10f;

    /// <summary>What shots hit: the level and the hit boxes.</summary>
    public int ShotMask => GeometryMask | (1 << HitBoxLayer) | (1 << TargetHitBoxLayer);

    /// <summary>What offers cover: the level's layers without those of <see cref="NoCoverMask"/>.</summary>
    public int CoverMask => GeometryMask & ~NoCoverMask;
}

/// <summary>A spot next to a wall or prop that hides a soldier from one side.</summary>
public sealed class CoverPoint
{
    public Vector3 Position;

    /// <summary>Level direction from the spot towards the wall that protects it.</summary>
    public Vector3 Protects;

    /// <summary>Low cover: the soldier crouches behind it and rises to fire; high cover: it leans out.</summary>
    public bool Low;

    public int Cell;
    public SoldierBrain? ReservedBy;
    public bool Blocked;

    public bool FreeFor(SoldierBrain b) => !Blocked && (ReservedBy == null || ReservedBy == b || !ReservedBy.IsAlive);
}

/// <summary>
/// The tactical kit's share of a world: its settings, the walkable grid and the cover points baked from the level
/// when the first soldier starts, the soldiers alive, the target they fight, and the noises they hear.
/// </summary>
public sealed class TacticalSystem : WorldSystem
{
    private TacticalSettings _settings = new();
    private readonly List<SoldierBrain> _soldiers = new();
    private readonly List<CoverPoint> _covers = new();
    private NavGrid? _grid;
    private SceneObject? _target;
    private bool _loggedNoTarget;

    public static TacticalSystem Of(World world) => world.GetSystem<TacticalSystem>();

    public TacticalSettings Settings
    {
        get => _settings;
        set
        {
            _settings = value ?? new TacticalSettings();
            ApplyLayers();
        }
    }

    public IReadOnlyList<SoldierBrain> Soldiers => _soldiers;

    /// <summary>How long the target has been in sight of the soldiers.</summary>
    public TargetExposure Exposure { get; } = new();

    /// <summary>The soldiers' call-outs, with their cooldowns.</summary>
    public Callouts Callouts { get; } = new();

    /// <summary>Times a soldier turned to flank, since the kit was attached.</summary>
    public int Flanks { get; private set; }

    /// <summary>Soldiers' shots that hit a living comrade, since the kit was attached.</summary>
    public int ComradeHits { get; private set; }

    internal void ComradeHit() => ComradeHits++;

    internal void StateChanged(SoldierBrain soldier, BrainState from, BrainState to)
    {
        if (to == BrainState.Flank) Flanks++;
        Callouts.StateChanged(soldier, from, to, World.Clock.Time, _soldiers);
    }

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with a snapshot of every living soldier, its head and chest
    /// looked at from the enemy's eyes as they stand now; returns how many.
    /// </summary>
    public int Snapshot(List<SoldierSnapshot> into)
    {
        into.Clear();
        Vector3? eyes = Target is { } t ? t.Transform.Position + Vector3.UnitY * TargetEyeHeight : null;
        for (int i = 0; i < _soldiers.Count; i++)
            if (!_soldiers[i].IsDead) into.Add(_soldiers[i].Snapshot(eyes));
        return into.Count;
    }

    /// <summary>Any soldier's shot, from the muzzle to where it ended: where a game hangs tracers, flashes and sounds.</summary>
    public event Action<SoldierGun, Vector3, Vector3>? ShotFired;

    internal void RaiseShot(SoldierGun gun, Vector3 from, Vector3 to) => ShotFired?.Invoke(gun, from, to);
    public IReadOnlyList<CoverPoint> Covers => _covers;

    protected internal override void OnAttached() => ApplyLayers();

    private void ApplyLayers()
    {
        PartsLayer(World, _settings.HitBoxLayer, _settings.GeometryMask);
        RaysOnly(World, _settings.TargetHitBoxLayer);
    }

    /// <summary>Makes <paramref name="layer"/> meet only the layers of <paramref name="geometryMask"/>.</summary>
    public static void PartsLayer(World world, int layer, int geometryMask)
    {
        var space = world.Physics().Space;
        for (int l = 0; l < 32; l++) space.SetLayerCollision(layer, l, Layers.Contains(geometryMask, l));
    }

    /// <summary>Makes <paramref name="layer"/> a layer that only ray casts meet: nothing collides with it or triggers on it.</summary>
    public static void RaysOnly(World world, int layer)
    {
        var space = world.Physics().Space;
        for (int l = 0; l < 32; l++) space.SetLayerCollision(layer, l, false);
    }

    /// <summary>The walkable grid, baked on first use.</summary>
    public NavGrid Grid => _grid ??= Bake();

    /// <summary>Drops the baked grid and cover points so the next use bakes them again (after the level changed).</summary>
    public void Rebake()
    {
        _grid = null;
        _covers.Clear();
    }

    /// <summary>The soldiers' enemy: the object tagged <see cref="TacticalSettings.TargetTag"/>, looked up again once gone.</summary>
    public SceneObject? Target
    {
        get
        {
            if (_target.IsAlive() && _target!.ActiveInHierarchy) return _target;
            _target = World.FindWithTag(_settings.TargetTag);
            if (_target == null && !_loggedNoTarget && _soldiers.Count > 0)
            {
                _loggedNoTarget = true;
                World.Log.Info("tactical: no object tagged " + _settings.TargetTag + " to fight");
            }
            return _target;
        }
    }

    /// <summary>Where a soldier last saw the enemy, and when: news that draws calm soldiers elsewhere towards the fight.</summary>
    public Vector3 NewsPosition { get; private set; }

    public double NewsTime { get; private set; } = double.NegativeInfinity;

    /// <summary>A soldier sees the enemy at <paramref name="at"/>.</summary>
    public void ReportEnemy(Vector3 at)
    {
        NewsPosition = at;
        NewsTime = World.Clock.Time;
    }

    /// <summary>The target crouches now (its <see cref="TargetStance"/> says so; none: it stands).</summary>
    public bool TargetCrouched
    {
        get
        {
            var t = Target;
            if (t != _stanceOf)
            {
                _stanceOf = t;
                _stance = t?.GetComponent<TargetStance>();
            }
            return _stance.IsAlive() && _stance!.Crouched;
        }
    }

    private SceneObject? _stanceOf;
    private TargetStance? _stance;

    /// <summary>Height above the target's feet the soldiers aim at, for the way it stands now.</summary>
    public float TargetAimHeight => TargetCrouched ? _settings.TargetCrouchedAimHeight : _settings.TargetAimHeight;

    /// <summary>Height above the target's feet the soldiers look for its eyes at, for the way it stands now.</summary>
    public float TargetEyeHeight => TargetCrouched ? _settings.TargetCrouchedEyeHeight : _settings.TargetEyeHeight;

    /// <summary>
    /// A noise at <paramref name="point"/> heard by every soldier within <paramref name="radius"/>: a shot, a
    /// blast, a grenade. Soldiers that hear it turn alert and remember the point.
    /// </summary>
    public void Noise(Vector3 point, float radius)
    {
        LoudAt = World.Clock.Time;
        Noise(point, radius, point);
    }

    /// <summary>When the game last made a noise of its own (a shot or a blast): an enemy that stays quiet is hiding.</summary>
    public double LoudAt { get; private set; } = double.NegativeInfinity;

    /// <summary>A noise at <paramref name="point"/> that tells those who hear it the enemy is at <paramref name="enemyAt"/> (a comrade's shot tells where it went).</summary>
    public void Noise(Vector3 point, float radius, Vector3 enemyAt)
    {
        if (!float.IsFinite(radius) || radius <= 0f || !float.IsFinite(point.X + point.Y + point.Z) ||
            !float.IsFinite(enemyAt.X + enemyAt.Y + enemyAt.Z)) return;
        float r2 = radius * radius;
        for (int i = 0; i < _soldiers.Count; i++)
        {
            var s = _soldiers[i];
            if (Vector3.DistanceSquared(s.Transform.Position, point) <= r2) s.Perception?.Hear(enemyAt);
        }
    }

    /// <summary>
    /// The first living soldier other than <paramref name="shooter"/> in the cone of fire from <paramref name="from"/>
    /// towards <paramref name="to"/> (half-angle <paramref name="spreadDegrees"/>, widened by a soldier's girth), out
    /// out to <paramref name="range"/>; null when the cone is clear. One beyond the wall that stops the middle of the
    /// cone still counts while a line from the muzzle reaches its head, body or legs past that wall or over it.
    /// </summary>
    public SoldierBrain? InLineOfFire(SoldierBrain shooter, Vector3 from, Vector3 to, float spreadDegrees, float range)
    {
        var d = to - from;
        float length = d.Length();
        if (!(length > 1e-3f)) return null;
        var dir = d / length;
        var physics = World.Physics();
        float far = MathF.Max(range, length);
        float reach = physics.Raycast(from, dir, out var wall, far, _settings.GeometryMask, false) ? wall.Distance : far;
        float spread = MathF.Tan(Math.Clamp(spreadDegrees, 0f, 60f) * MathX.Deg2Rad);
        float half = _settings.SoldierHeight * 0.5f, girth = _settings.SoldierRadius + 0.25f;
        for (int i = 0; i < _soldiers.Count; i++)
        {
            var o = _soldiers[i];
            if (o == shooter || o.IsDead) continue;
            var centre = o.Transform.Position + Vector3.UnitY * half;
            float t = Vector3.Dot(centre - from, dir);
            if (t < -girth || t > far + girth) continue;
            var off = centre - (from + dir * t);
            float margin = girth + spread * t;
            if (!(off.X * off.X + off.Z * off.Z < margin * margin && MathF.Abs(off.Y) < half + margin)) continue;
            if (t <= reach + girth || Reaches(physics, from, o.Transform.Position, girth)) return o;
        }
        return null;
    }

    /// <summary>Whether a line from <paramref name="from"/> passes the level to the head, the body or the legs of a soldier standing at <paramref name="feet"/> (<paramref name="girth"/> round).</summary>
    private bool Reaches(PhysicsSystem physics, Vector3 from, Vector3 feet, float girth)
    {
        int mask = _settings.GeometryMask;
        var across = Vector3.Cross(Vector3.UnitY, feet - from);
        across = across.LengthSquared() > 1e-6f ? Vector3.Normalize(across) * girth : Vector3.Zero;
        // Its head, body and legs, and a body's girth to either side of each: the parts sway off the feet as it moves.
        for (int k = -1; k <= 1; k++)
        {
            var side = feet + across * k;
            if (!physics.Linecast(from, side + Vector3.UnitY * (_settings.SoldierHeight - 0.2f), out _, mask, false) ||
                !physics.Linecast(from, side + Vector3.UnitY * (_settings.SoldierHeight * 0.5f), out _, mask, false) ||
                !physics.Linecast(from, side + Vector3.UnitY * 0.4f, out _, mask, false))
                return true;
        }
        return false;
    }

    /// <summary>Soldiers that have come into the fight so far, the fallen included.</summary>
    public int Joined { get; private set; }

    internal int Register(SoldierBrain b)
    {
        Joined++;
        _soldiers.Add(b);
        return _soldiers.Count - 1;
    }

    internal void Unregister(SoldierBrain b)
    {
        _soldiers.RemoveSame(b);
        for (int i = 0; i < _covers.Count; i++)
            if (_covers[i].ReservedBy == b) _covers[i].ReservedBy = null;
    }

    protected internal override void OnSceneUnloaded()
    {
        _soldiers.Clear();
        Callouts.Clear();
        Exposure.Clear();
        Rebake();
        _target = null;
        _stanceOf = null;
        _stance = null;
        _loggedNoTarget = false;
        NewsTime = LoudAt = double.NegativeInfinity;
    }

    private NavGrid Bake()
    {
        var s = _settings;
        var physics = World.Physics();
        physics.SyncTransforms();
        var bounds = s.NavBounds ?? LevelBounds();
        var grid = NavGrid.Bake(physics, bounds, s.CellSize, s.GeometryMask, s.SoldierRadius * 0.9f, s.SoldierHeight,
            s.StepHeight, s.SlopeLimit);
        FindCovers(grid, physics);
        World.Log.Info("tactical: walkable grid " + grid.Width + "x" + grid.Depth + ", " + grid.WalkableCount +
                       " walkable cells, " + _covers.Count + " cover points");
        return grid;
    }

    private Aabb LevelBounds()
    {
        var all = new List<Collider>();
        World.FindComponents(all);
        bool any = false;
        var b = new Aabb(Vector3.Zero, Vector3.Zero);
        foreach (var c in all)
        {
            if (c.IsTrigger || c.AttachedBody != null || c is CharacterMover || !Layers.Contains(_settings.GeometryMask, c.Layer)) continue;
            var cb = c.Bounds;
            b = any ? new Aabb(Vector3.Min(b.Min, cb.Min), Vector3.Max(b.Max, cb.Max)) : cb;
            any = true;
        }
        // A vast ground plane would make a vast grid: keep to a square of 200 m around the level's middle.
        var mid = b.Center;
        var half = Vector3.Min(b.Extents, new Vector3(100f, 1000f, 100f));
        return new Aabb(mid - half, mid + half);
    }

    private static readonly Vector3[] Sides = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ };

    private void FindCovers(NavGrid grid, PhysicsSystem physics)
    {
        _covers.Clear();
        int mask = _settings.CoverMask;
        float reach = grid.CellSize + _settings.SoldierRadius;
        // One spot per metre or so along a wall: a spot found marks its neighbours for the same side as taken.
        var taken = new byte[grid.CellCount];
        for (int z = 0; z < grid.Depth; z++)
        for (int x = 0; x < grid.Width; x++)
        {
            int cell = z * grid.Width + x;
            if (!grid.IsWalkable(cell)) continue;
            var p = grid.CellPoint(cell);
            for (int k = 0; k < 4; k++)
            {
                if ((taken[cell] & (1 << k)) != 0) continue;
                if (!physics.Raycast(p + Vector3.UnitY * 0.9f, Sides[k], out var hit, reach, mask, false) || hit.Collider.AttachedBody != null)
                    continue;
                bool high = physics.Raycast(p + Vector3.UnitY * 1.7f, Sides[k], reach, mask, false);
                _covers.Add(new CoverPoint { Position = p, Protects = Sides[k], Low = !high, Cell = cell });
                for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int nx = x + dx, nz = z + dz;
                    if ((uint)nx < (uint)grid.Width && (uint)nz < (uint)grid.Depth) taken[nz * grid.Width + nx] |= (byte)(1 << k);
                }
                break;
            }
        }
    }
}
