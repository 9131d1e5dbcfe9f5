using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Engine.Physics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Player;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Weapons;

/// <summary>
/// The shot resolver at the view's centre. A shot casts <see cref="projectilecount"/> rays with spread; each ray
/// that hits pushes what it hit along the resolver's forward axis, tells it the damage ("Damage1": the player's
/// own damage), draws a tracer from the muzzle to the hit point and leaves the impact effect of the hit surface's
/// tag, which stays on the hit object. A melee blow is one short ray with fixed values and no tracer. A hit on a
/// living soldier's part shows the HUD's hit marker: a kill when the hit killed him, a head shot on the head.
/// Tracers and impacts come from the scene's <see cref="EffectPool"/>, so firing makes no new objects once warm.
/// </summary>
#pragma warning disable CS8981 // the game's own lower-case component name
public sealed class raycastfire : Component
#pragma warning restore CS8981
{
    public const float MeleeSpread = 0.1f, MeleeRange = 3f, MeleeForce = 500f, MeleeDamage = 50f;

    public float force = 500f;
    public float damage = 50f;
    public float range = 100f;
    public LayerMask mask = LayerMask.Default;
    public int projectilecount = 1;
    public float inaccuracy = 0.1f;
    public SceneObject? tracer;
    public Transform? currentmuzzle;
    public SceneObject? impactnormal, impactconcrete, impactwood, impactblood, impactwater, impactmetal, impactglass, impactmelee, impactnodecal;

    [NotCopied] private EffectPool? _pool;
    [NotCopied] private PhysicsSystem? _physics;

    /// <summary>Rays cast since the resolver was made (hits and misses).</summary>
    public int RaysCast { get; private set; }

    /// <summary>Rays that hit something.</summary>
    public int RaysHit { get; private set; }

    [NotCopied] private HitMarker? _marker;
    [NotCopied] private bool _markerLooked;

    // The HUD's hit marker, looked for at the first hit on a soldier (none in a scene without the player's HUD).
    private HitMarker? Marker
    {
        get
        {
            if (_marker != null && _marker.IsAlive) return _marker;
            if (_markerLooked && _marker == null) return null;
            _markerLooked = true;
            return _marker = World.FindComponent<HitMarker>();
        }
    }

    private EffectPool Pool => _pool != null && _pool.IsAlive ? _pool : _pool = EffectPool.Of(World);

    // Tracers and impacts are copied while the level starts, so the first shots at each surface copy nothing.
    protected override void OnStart() => Prefill();

    /// <summary>A gun kept put away while the level starts has its effects copied then too.</summary>
    protected override void OnReserve() => Prefill();

    private void Prefill() => Pool.Prefill(tracer, impactnormal, impactconcrete, impactwood, impactblood, impactwater, impactmetal, impactglass, impactmelee, impactnodecal);

    /// <summary>One shot: <see cref="projectilecount"/> rays (none when it is below 1).</summary>
    public void fire()
    {
        for (int i = 0; i < projectilecount; i++) Cast(inaccuracy, range, force, damage, melee: false);
        Heard();
    }

    /// <summary>One hit-scan ray with the current spread.</summary>
    public void firebullet()
    {
        Cast(inaccuracy, range, force, damage, melee: false);
        Heard();
    }

    /// <summary>How far soldiers hear a shot, in metres.</summary>
    public const float ShotNoiseRadius = 40f;

    // A shot is loud: soldiers within earshot turn toward where it came from.
    private void Heard() => World.FindSystem<TacticalSystem>()?.Noise(Transform.Position, ShotNoiseRadius);

    /// <summary>One short melee ray: spread 0.1, length 3, push 500, damage 50, no tracer.</summary>
    public void fireMelee() => Cast(MeleeSpread, MeleeRange, MeleeForce, MeleeDamage, melee: true);

    private void Cast(float spread, float length, float push, float amount, bool melee)
    {
        var t = Transform;
        var forward = t.Forward;
        float a = Random.Range(-spread, spread);
        float b = Random.Range(-spread, spread);
        var d = Vector3.Normalize(forward + t.Up * a + t.Right * b);
        RaysCast++;
        _physics ??= this.Physics();
        if (!_physics.Raycast(t.Position, d, out var hit, length, mask)) return;
        RaysHit++;

        if (hit.Body is { } body) body.AddForceAtPosition(forward * push, hit.Point);
        var target = hit.SceneObject;
        var part = target.GetComponent<HitBox>();
        var soldier = part?.Health;
        bool living = soldier != null && !soldier.IsDead;
        target.SendUpwards(Names.Message.Damage1, amount);
        if (living) Marker?.Show(soldier!.IsDead ? HitKind.Kill : part!.part == HitBoxPart.Head ? HitKind.Head : HitKind.Body);

        if (!melee && tracer != null && Pool.Spawn(tracer, t.Position, t.Rotation) is { } line)
        {
            var lr = line.GetComponent<LineRenderer>();
            if (lr != null)
            {
                lr.SetPosition(0, currentmuzzle != null ? currentmuzzle.Position : t.Position);
                lr.SetPosition(1, hit.Point);
            }
        }

        var effect = melee ? (target.Tag == Names.Tag.Flesh ? impactblood : impactmelee) : ImpactFor(target.Tag);
        if (effect == null || target.IsDestroying) return;
        var rotation = ShotMath.FromTo(Vector3.UnitY, hit.Normal);
        rotation *= MathX.AngleAxis(Random.Range(-90, 90), Vector3.UnitY);
        Pool.Spawn(effect, hit.Point, rotation)?.Follow(hit.Transform);
    }

    /// <summary>The impact effect of a surface tag; null for a tag the table does not list.</summary>
    public SceneObject? ImpactFor(string tag) => tag switch
    {
        Names.Tag.Untagged => impactnormal,
        Names.Tag.Weapons => impactconcrete,
        Names.Tag.NoDecal => impactnodecal,
        Names.Tag.Metal => impactmetal,
        Names.Tag.Wood => impactwood,
        Names.Tag.Water => impactwater,
        Names.Tag.Glass => impactglass,
        Names.Tag.Flesh => impactblood,
        _ => null,
    };
}
