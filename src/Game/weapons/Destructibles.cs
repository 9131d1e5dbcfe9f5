using DuskRaid.Engine;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Weapons;

/// <summary>
/// A prop that breaks: it loses hit points to every "Damage" it hears (the player's own "Damage1" leaves it
/// alone) and breaks once, in the frame after they reach 0.
/// </summary>
public abstract class Destructible : Component
{
    public float hitpoints = 100f;

    [NotCopied] private bool _broken;

    public bool Broken => _broken;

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
        if (pieces != null) World.Instantiate(pieces, Transform.Position, Transform.Rotation);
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

    protected override void Break()
    {
        if (explosion != null) World.Instantiate(explosion, Transform.Position, System.Numerics.Quaternion.Identity);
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

    protected override void Break() => Scatter(spawnobject, radius, power);
}

/// <summary>A lamp that a hit puts out: it gives way to its broken model.</summary>
#pragma warning disable CS8981 // the game's own lower-case component name
public sealed class breakablelight : Destructible
#pragma warning restore CS8981
{
    public SceneObject? brokenobject;

    public breakablelight() => hitpoints = 50f;

    protected override void Break()
    {
        if (brokenobject != null) World.Instantiate(brokenobject, Transform.Position, Transform.Rotation);
    }
}
