using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Game.Weapons;

/// <summary>
/// A prop that breaks: it loses hit points to every "Damage" it hears (the player's own "Damage1" leaves it
/// alone) and breaks once, in the frame after they reach 0. What it leaves (pieces, a blast) is copied as the level
/// starts and kept switched off until then, so breaking only places it.
/// </summary>
public abstract class Destructible : Component, INeverBatched
{
    public float hitpoints = 100f;

    [NotCopied] private bool _broken;
    [NotCopied] private List<(SceneObject Template, SceneObject Copy)>? _ready;

    public bool Broken => _broken;

    protected override void OnStart() => ReadyLeavings();

    /// <summary>Copies now, switched off, what breaking will leave (see <see cref="Ready"/>).</summary>
    protected abstract void ReadyLeavings();

    protected override void OnReserve() => Blast.Reserve();

    protected override void OnDestroyed()
    {
        // What was never left goes with the prop.
        if (_ready == null) return;
        for (int i = 0; i < _ready.Count; i++) World.Destroy(_ready[i].Copy);
        _ready.Clear();
    }

    /// <summary>Copies <paramref name="template"/> where the prop stands, switched off, for <see cref="Leave"/>; a template
    /// made for the scene's pool (a blast) is filled into the pool instead.</summary>
    protected void Ready(SceneObject? template)
    {
        if (template == null || template.IsDestroyed || !template.ActiveSelf) return;
        if (template.GetComponent<PooledEffect>() != null)
        {
            EffectPool.Of(World).Prefill(template);
            return;
        }
        (_ready ??= new(2)).Add((template, World.InstantiateSwitchedOff(template, Transform.Position, Transform.Rotation)));
    }

    /// <summary>
    /// Leaves a copy of <paramref name="template"/> at a world pose: the one readied as the level started, switched on
    /// now (its parts are created as those of a copy made now would be), or a new copy when none is ready.
    /// </summary>
    protected void Leave(SceneObject? template, Vector3 position, Quaternion rotation)
    {
        if (template == null) return;
        if (template.GetComponent<PooledEffect>() != null)
        {
            EffectPool.Show(World, template, position, rotation);
            return;
        }
        for (int i = 0; _ready != null && i < _ready.Count; i++)
        {
            var (from, copy) = _ready[i];
            if (!ReferenceEquals(from, template)) continue;
            _ready.RemoveAt(i);
            if (copy.IsDestroyed || copy.IsDestroying) break;
            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
            copy.SetActive(true);
            return;
        }
        World.Instantiate(template, position, rotation);
    }

    public void Damage(float amount)
    {
        if (float.IsFinite(amount)) hitpoints -= amount;
    }

    protected override void OnFrame()
    {
        if (_broken || hitpoints > 0f) return;
        _broken = true;
        Break();
        World.Destroy(SceneObject);
    }

    protected abstract void Break();

    /// <summary>Leaves <paramref name="pieces"/> where the prop stood and pushes what stands around.</summary>
    protected void Scatter(SceneObject? pieces, float radius, float power)
    {
        Leave(pieces, Transform.Position, Transform.Rotation);
        Blast.Push(this, Transform.Position, radius, power);
    }
}

/// <summary>An explosive barrel: its pieces, an explosion (which carries the blast's damage) and a push around it.</summary>
#pragma warning disable CS8981 // the game's own lower-case component name
public sealed class explosive : Destructible
#pragma warning restore CS8981
{
    public SceneObject? spawnobject;
    public SceneObject? explosion;
    public float radius = 3f;
    public float power = 100f;

    protected override void ReadyLeavings()
    {
        Ready(explosion);
        Ready(spawnobject);
    }

    protected override void Break()
    {
        Leave(explosion, Transform.Position, Quaternion.Identity);
        Scatter(spawnobject, radius, power);
    }
}

/// <summary>A wooden crate: it falls to planks and pushes what stands around it.</summary>
#pragma warning disable CS8981 // the game's own lower-case component name
public sealed class crate : Destructible
#pragma warning restore CS8981
{
    public SceneObject? spawnobject;
    public float radius = 3f;
    public float power = 100f;

    protected override void ReadyLeavings() => Ready(spawnobject);

    protected override void Break() => Scatter(spawnobject, radius, power);
}

/// <summary>A lamp that a hit puts out: it gives way to its broken model.</summary>
#pragma warning disable CS8981 // the game's own lower-case component name
public sealed class breakablelight : Destructible
#pragma warning restore CS8981
{
    public SceneObject? brokenobject;

    public breakablelight() => hitpoints = 50f;

    protected override void ReadyLeavings() => Ready(brokenobject);

    protected override void Break() => Leave(brokenobject, Transform.Position, Transform.Rotation);
}
