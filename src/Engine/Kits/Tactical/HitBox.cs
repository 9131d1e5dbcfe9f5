using System.Numerics;

namespace DuskRaid.Engine.Kits.Tactical;

/// <summary>Which part of a soldier a hit box covers; the part sets the usual damage factor.</summary>
public enum HitBoxPart
{
    Head,
    Body,
    Limb,
}

/// <summary>
/// One damageable part of a soldier, on the object of the part's collider. It answers the two damage messages:
/// "Damage1" (a hit that counts for the player) and "Damage" (any other hit), multiplies the damage by
/// <see cref="factor"/> and hands it to the soldier's <see cref="SoldierHealth"/> (found on a parent) with the
/// credit flag (1 or 0). Only hit boxes answer the damage messages, and a hit box never sits above another one,
/// so a hit delivered to an object and its parents is taken once.
/// </summary>
public sealed class HitBox : Component
{
    /// <summary>The part covered; <see cref="DefaultFactor"/> gives its usual factor.</summary>
    public HitBoxPart part = HitBoxPart.Body;

    /// <summary>Damage multiplier of this part (head shots hurt more, limbs less).</summary>
    public float factor = 1f;

    [NotCopied] private SoldierHealth? _health;

    /// <summary>Head 2, body 1, limbs 0.6.</summary>
    public static float DefaultFactor(HitBoxPart part) => part switch
    {
        HitBoxPart.Head => 2f,
        HitBoxPart.Limb => 0.6f,
        _ => 1f,
    };

    /// <summary>The soldier's health this part feeds (null for a part on nothing with health).</summary>
    public SoldierHealth? Health => _health != null && _health.IsAlive ? _health : _health = GetComponentInParent<SoldierHealth>();

    protected override void OnStart()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<HitBox>() == null) continue;
            Log.Warning("hit box " + Name + " sits under the hit box " + t.SceneObject.Name + ": a hit sent up from it is taken twice");
            return;
        }
    }

    /// <summary>Damage message of the player's weapons: the hit counts for the player.</summary>
    public void Damage1(float damage) => Take(damage, 1);

    /// <summary>Damage message of everything else: no kill credit.</summary>
    public void Damage(float damage) => Take(damage, 0);

    /// <summary>Applies <paramref name="damage"/> × <see cref="factor"/> with the credit flag (1 counts for the player).</summary>
    public void Take(float damage, int credit)
    {
        if (!float.IsFinite(damage) || damage <= 0f) return;
        var health = Health;
        if (health == null) return;
        health.TakeHit(new SoldierHit(damage * factor, credit, part, Transform.Position, Vector3.Zero));
    }
}

/// <summary>One hit on a soldier: damage after the part's factor, the credit flag, where and which way it came.</summary>
public readonly record struct SoldierHit(float Damage, int Credit, HitBoxPart Part, Vector3 Point, Vector3 Direction);
