using System.Numerics;

namespace DuskRaid.Engine.Kits.Tactical;

/// <summary>
/// The visible, jointed body of a soldier. The soldier's brain writes how it moves every frame and tells the
/// body when it fires, is hit and dies; the body animates, and on death turns into a tumbling ragdoll. The
/// brain never needs to know how the body is drawn, and a soldier without a body still fights.
/// </summary>
public abstract class SoldierBody : Component
{
    /// <summary>Ground speed in metres per second (0 standing, about 1.5 walking, 4 running).</summary>
    public float Speed;

    /// <summary>True while the soldier crouches (in low cover, or moving crouched).</summary>
    public bool Crouched;

    /// <summary>True while the soldier holds its rifle up to fire.</summary>
    public bool Aiming;

    /// <summary>Lean out of cover: -1 left, 0 none, 1 right.</summary>
    public float Lean;

    /// <summary>Radians the rifle points above (positive) or below the level while aiming; the brain writes it
    /// from the line to its target. 0 keeps the rifle level, so a body that ignores it still aims ahead.</summary>
    public float AimPitch;

    /// <summary>Where the soldier's shots leave the rifle (null: the body has none; the brain uses the eyes).</summary>
    public virtual Transform? Muzzle => null;

    /// <summary>Where the soldier sees from (null: the brain uses a point above its feet).</summary>
    public virtual Transform? Eyes => null;

    /// <summary>A shot left the muzzle.</summary>
    public virtual void Fired() { }

    /// <summary>The soldier threw a grenade (the arm swings over and forward).</summary>
    public virtual void Threw() { }

    /// <summary>A hit arrived from <paramref name="fromDirection"/> (a world direction pointing from the shooter to the soldier).</summary>
    public virtual void Hit(Vector3 fromDirection, float damage) { }

    /// <summary>The soldier died: the killing hit pushed with <paramref name="impulse"/> at <paramref name="point"/>.</summary>
    public virtual void Died(Vector3 impulse, Vector3 point) { }

    /// <summary>
    /// Makes what the body is made of now, on a soldier copied ahead of its entry into the field (its object not
    /// active yet), so that entering the field only switches the parts on. A body that builds nothing ignores it.
    /// </summary>
    public virtual void Prepare() { }

    /// <summary>
    /// Has the physics world keep ready what <paramref name="count"/> soldiers in bodies like this one take as they
    /// come in and fall at the same time, so neither makes garbage in play. A body with no physics of its own ignores it.
    /// </summary>
    public virtual void ReservePhysics(int count) { }
}
