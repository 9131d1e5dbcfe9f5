using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Physics;
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Game.Weapons;

/// <summary>
/// Reused copies of short-lived effect templates (tracers, impacts with their decals, cases). A copy is made
/// the first time a template is asked for more than it has free, up to the template's cap; past the cap the
/// oldest live copy is taken back. So automatic fire makes nothing new once every pool has filled, and a long
/// fight cannot grow the number of decals or cases. One pool object per scene; it dies with the scene.
/// </summary>
public sealed class EffectPool : Component
{
    public const string ObjectName = "EffectPool";

    /// <summary>Copies kept per template when a template sets no cap of its own.</summary>
    public int defaultCap = 32;

    [NotCopied] private Dictionary<SceneObject, Pool>? _pools;

    private sealed class Pool(SceneObject template, int cap)
    {
        public readonly SceneObject Template = template;
        public readonly int Cap = cap;
        public readonly List<PooledEffect> Free = new(cap);
        public readonly List<PooledEffect> Live = new(cap);
    }

    /// <summary>The scene's pool, made on first use.</summary>
    public static EffectPool Of(World world)
    {
        var found = world.FindComponent<EffectPool>();
        return found ?? world.CreateObject(ObjectName).AddComponent<EffectPool>();
    }

    /// <summary>Copies of <paramref name="template"/> alive at the same time.</summary>
    public int LiveCount(SceneObject template) => _pools != null && _pools.TryGetValue(template, out var p) ? p.Live.Count : 0;

    /// <summary>Copies of <paramref name="template"/> made so far (live and free).</summary>
    public int MadeCount(SceneObject template) => _pools != null && _pools.TryGetValue(template, out var p) ? p.Live.Count + p.Free.Count : 0;

    /// <summary>
    /// Shows a copy of <paramref name="template"/> at a world pose; null for a missing template. The copy goes
    /// back to the pool after its lifetime, or earlier once the object it follows is gone.
    /// </summary>
    public PooledEffect? Spawn(SceneObject? template, Vector3 position, Quaternion rotation)
    {
        if (template == null || template.IsDestroyed) return null;
        var pool = PoolOf(template);

        PooledEffect effect;
        if (pool.Free.Count > 0)
        {
            effect = pool.Free[^1];
            pool.Free.RemoveAt(pool.Free.Count - 1);
        }
        else if (pool.Live.Count < pool.Cap) effect = MakeCopy(template, position, rotation);
        else
        {
            effect = pool.Live[0];
            pool.Live.RemoveAt(0);
            effect.Park();
        }

        effect.PoolOf = pool;
        pool.Live.Add(effect);
        var t2 = effect.Transform;
        t2.Position = position;
        t2.Rotation = rotation;
        effect.Begin(Clock.Time);
        effect.Unpark();
        return effect;
    }

    /// <summary>
    /// Makes the copies of each template up to its cap now, while the level starts, so spawning them in play copies
    /// nothing. They wait switched off and are switched on at their first spawn, as a copy made then would be: their
    /// parts draw from the game's random source at that moment, so the play stays the same.
    /// </summary>
    public void Prefill(params SceneObject?[] templates)
    {
        foreach (var template in templates)
        {
            if (template == null || template.IsDestroyed) continue;
            var pool = PoolOf(template);
            while (pool.Live.Count + pool.Free.Count < pool.Cap)
            {
                var effect = MakeCopy(template, PooledEffect.ParkingPlace, Quaternion.Identity);
                pool.Free.Add(effect);
            }
        }
    }

    private Pool PoolOf(SceneObject template)
    {
        _pools ??= new Dictionary<SceneObject, Pool>(ReferenceEqualityComparer.Instance);
        if (!_pools.TryGetValue(template, out var pool))
        {
            int cap = template.GetComponent<PooledEffect>() is { } t && t.cap > 0 ? t.cap : defaultCap;
            pool = new Pool(template, cap);
            _pools.Add(template, pool);
        }
        return pool;
    }

    /// <summary>A copy made switched off: it comes to life when it is shown, already the pool's, so what acts as it is
    /// switched on (a blast) knows the pool times it.</summary>
    private PooledEffect MakeCopy(SceneObject template, Vector3 position, Quaternion rotation)
    {
        var copy = World.InstantiateSwitchedOff(template, position, rotation, Transform);
        var effect = copy.GetComponent<PooledEffect>() ?? copy.AddComponent<PooledEffect>();
        effect.Owner = this;
        return effect;
    }

    internal void Return(PooledEffect effect)
    {
        if (effect.PoolOf is not Pool pool) return;
        effect.PoolOf = null;
        pool.Live.RemoveSame(effect);
        pool.Free.Add(effect);
        effect.Park();
    }

    /// <summary>Sends a pooled copy back to its pool, and destroys anything else.</summary>
    public static void Release(SceneObject o)
    {
        if (o.GetComponent<PooledEffect>() is { } pooled)
        {
            if (pooled.Owner != null && pooled.IsPooledLive) pooled.Owner.Return(pooled);
        }
        else o.World.Destroy(o);
    }

    /// <summary>Destroys <paramref name="c"/> after <paramref name="seconds"/> unless a pool has it out, which times it itself.</summary>
    public static void RemoveLater(Component c, float seconds)
    {
        if (c.GetComponent<PooledEffect>() is not { IsPooledLive: true }) c.World.Destroy(c.SceneObject, seconds);
    }

    /// <summary>
    /// Shows <paramref name="template"/> at a world pose: a copy from the scene's pool when the template is made for
    /// one (it carries a <see cref="PooledEffect"/>), else a new copy. Null for a missing template.
    /// </summary>
    public static SceneObject? Show(World world, SceneObject? template, Vector3 position, Quaternion rotation)
    {
        if (template == null || template.IsDestroyed) return null;
        if (template.GetComponent<PooledEffect>() == null) return world.Instantiate(template, position, rotation);
        return Of(world).Spawn(template, position, rotation)?.SceneObject;
    }
}

/// <summary>
/// A copy that belongs to an <see cref="EffectPool"/>. It goes back after <see cref="lifetime"/> seconds. Told to
/// follow an object (an impact stays on what it hit), it keeps its pose relative to that object and goes back
/// the moment that object is being destroyed or switched off, so it is never destroyed with it nor left in the air.
/// </summary>
public sealed class PooledEffect : Component
{
    /// <summary>Seconds shown before going back.</summary>
    public float lifetime = 1f;

    /// <summary>Copies of this template alive at once (0: the pool's default).</summary>
    public int cap;

    [NotCopied] internal EffectPool? Owner;
    [NotCopied] internal object? PoolOf;
    [NotCopied] private double _returnAt;
    [NotCopied] private Transform? _followed;
    [NotCopied] private Vector3 _localPosition;
    [NotCopied] private Quaternion _localRotation;
    [NotCopied] private List<ParticleEmitter>? _emitters;
    [NotCopied] private bool _emittersFound;

    internal bool IsPooledLive => PoolOf != null;

    /// <summary>Where a parked body waits: far below the level, asleep.</summary>
    public static readonly Vector3 ParkingPlace = new(0f, -1000f, 0f);

    [NotCopied] private RigidBody? _body;
    [NotCopied] private List<MeshRenderer>? _renderers;
    [NotCopied] private bool _parkedOnce;

    /// <summary>
    /// Out of sight between uses. A copy with a rigid body stays switched on, hidden, still and far away, since
    /// switching a body off and on again makes the physics build it anew every time; anything else is switched off.
    /// </summary>
    internal void Park()
    {
        _body ??= GetComponent<RigidBody>();
        if (_body == null)
        {
            SceneObject.SetActive(false);
            return;
        }
        var renderers = _renderers ?? FindRenderers();
        _parkedOnce = true;
        for (int i = 0; i < renderers.Count; i++) renderers[i].Visible = false;
        _body.Velocity = Vector3.Zero;
        _body.AngularVelocity = Vector3.Zero;
        _body.IsKinematic = true;
        Transform.Position = ParkingPlace;
    }

    internal void Unpark()
    {
        if (!_parkedOnce)
        {
            SceneObject.SetActive(true);
            return;
        }
        for (int i = 0; i < _renderers!.Count; i++) _renderers[i].Visible = true;
        _body!.IsKinematic = false;
        SceneObject.SetActive(true);
    }

    /// <summary>The parts a copy looks for at its first use are found as the level starts.</summary>
    protected override void OnReserve()
    {
        FindEmitters();
        if (_renderers == null && GetComponent<RigidBody>() != null) FindRenderers();
    }

    private void FindEmitters()
    {
        if (_emittersFound) return;
        _emittersFound = true;
        _emitters = new List<ParticleEmitter>(4);
        SceneObject.GetComponentsInChildren(_emitters, includeInactive: true);
    }

    private List<MeshRenderer> FindRenderers()
    {
        _renderers = new List<MeshRenderer>(2);
        SceneObject.GetComponentsInChildren(_renderers, includeInactive: true);
        return _renderers;
    }

    /// <summary>The object this copy moves with, if any.</summary>
    public Transform? Followed => _followed;

    internal void Begin(double now)
    {
        _returnAt = now + lifetime;
        _followed = null;
        FindEmitters();
        for (int i = 0; i < _emitters!.Count; i++) _emitters[i].Clear();
        if (GetComponent<RigidBody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>Keeps the present pose relative to <paramref name="target"/> from now on.</summary>
    public void Follow(Transform target)
    {
        _followed = target;
        var inv = Quaternion.Inverse(target.Rotation);
        _localPosition = target.InverseTransformPoint(Transform.Position);
        _localRotation = inv * Transform.Rotation;
    }

    protected override void OnLateFrame()
    {
        if (Owner == null || PoolOf == null) return;
        if (Clock.Time >= _returnAt)
        {
            Owner.Return(this);
            return;
        }
        if (_followed == null) return;
        var o = _followed.SceneObject;
        // gone, or switched off (a soldier's body put away for the next): a stain must not hang where it was
        if (o.IsDestroyed || o.IsDestroying || !o.ActiveInHierarchy)
        {
            Owner.Return(this);
            return;
        }
        Transform.Position = _followed.TransformPoint(_localPosition);
        Transform.Rotation = _followed.Rotation * _localRotation;
    }
}
