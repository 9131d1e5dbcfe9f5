using DuskRaid.Engine;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Engine.Physics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Weapons;

namespace DuskRaid.Game.Enemies;

/// <summary>
/// The soldiers' grenades in this game: when the tactical kit decides that a soldier throws, a grenade from a small
/// pool made as the level starts leaves its hand with the throw's velocity, and the thrower calls "Grenade!". The
/// grenades in the air are listed for the player's warning.
/// </summary>
public sealed class EnemyGrenades : Component
{
    /// <summary>Grenades that can be in the air at once.</summary>
    public int copies = 4;

    public float damage = 30f, radius = 5f;

    /// <summary>The level's blast.</summary>
    public SceneObject? explosion;

    [NotCopied] private SceneObject? _template;
    [NotCopied] private SoldierGrenades? _kit;
    [NotCopied] private Action<GrenadeThrow>? _onThrown;
    [NotCopied] private List<EnemyGrenade> _live = new();

    /// <summary>The grenades thrown and not gone off yet.</summary>
    public IReadOnlyList<EnemyGrenade> Live => _live;

    protected override void OnStart()
    {
        _live = new List<EnemyGrenade>(copies);
        _template = MakeTemplate();
        // It leaves the hand among the squad: the soldiers' capsules do not stop it (their bodies' parts meet only the level).
        World.Physics().SetLayerCollision(WeaponTemplates.DebrisLayer, EnemyKit.MoverLayer, false);
        EffectPool.Of(World).Prefill(_template);
        _kit = World.GetSystem<SoldierGrenades>();
        _onThrown = Throw;
        _kit.Thrown += _onThrown;
    }

    protected override void OnDestroyed()
    {
        if (_kit != null) _kit.Thrown -= _onThrown;
    }

    /// <summary>Launches the grenade of throw <paramref name="t"/> (the kit's decision) and has its thrower call it.</summary>
    public void Throw(GrenadeThrow t)
    {
        // Every copy in the air (more throwers than the level was made for): this one is not thrown.
        if (_template == null || _live.Count >= copies) return;
        var copy = EffectPool.Of(World).Spawn(_template, t.Origin, t.Thrower.Transform.Rotation);
        var grenade = copy?.GetComponent<EnemyGrenade>();
        if (grenade == null) return;
        grenade.Launch(t, this);
        _live.Add(grenade);
        TacticalSystem.Of(World).Callouts.Call(t.Thrower, Callout.Grenade, Clock.Time);
    }

    internal void WentOff(EnemyGrenade grenade, int id)
    {
        _live.RemoveSame(grenade);
        _kit?.WentOff(id);
    }

    /// <summary>The grenade: the game's grenade, olive, on a body that bounces less (shots and the player pass it).</summary>
    private SceneObject MakeTemplate()
    {
        var t = World.CreateTemplate("enemygrenade");
        var pooled = t.AddComponent<PooledEffect>();
        pooled.cap = copies;
        pooled.lifetime = 30f; // it goes back itself when it goes off
        WeaponTemplates.GrenadeBody(t, new Color(0.36f, 0.4f, 0.26f), 0.05f, 0.25f, 0.9f);
        var g = t.AddComponent<EnemyGrenade>();
        g.damage = damage;
        g.radius = radius;
        g.explosion = explosion;
        return t;
    }
}
