using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Physics;
using DuskRaid.Game.Player;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Weapons;

/// <summary>
/// A pulse bolt or a slug in flight. It moves itself every physics step and looks ahead along its path with a
/// ray against the shots' layers, so even a fast one cannot pass through a thin target between two steps. What
/// it strikes takes its damage as the player's own ("Damage1") and gets the impact effect of its surface; then
/// it goes back to the effect pool.
/// </summary>
public sealed class GunProjectile : Component
{
    /// <summary>Downward pull in metres per second squared (0: it flies straight).</summary>
    public float gravity;
    public float damage = 30f;
    public LayerMask mask = WeaponRig.ShotMask;
    /// <summary>The resolver whose impact effects it leaves (found in the scene when not set).</summary>
    public raycastfire? impacts;

    [NotCopied] private Vector3 _velocity;
    [NotCopied] private bool _flying;

    public Vector3 Velocity => _velocity;

    /// <summary>Starts a flight from where the object stands.</summary>
    public void Launch(Vector3 velocity, float hitDamage)
    {
        _velocity = velocity;
        damage = hitDamage;
        _flying = true;
    }

    protected override void OnFixedStep()
    {
        if (!_flying) return;
        float dt = Clock.FixedDeltaTime;
        _velocity.Y -= gravity * dt;
        var step = _velocity * dt;
        float length = step.Length();
        if (length <= 0f) return;
        var t = Transform;
        if (this.Physics().Raycast(t.Position, step / length, out var hit, length, mask))
        {
            Strike(hit);
            return;
        }
        t.Position += step;
        t.Rotation = ShotMath.FromTo(Vector3.UnitZ, step / length);
    }

    private void Strike(RayHit hit)
    {
        _flying = false;
        var target = hit.SceneObject;
        target.SendUpwards(Names.Message.Damage1, damage);
        impacts ??= World.FindComponent<raycastfire>();
        if (impacts?.ImpactFor(target.Tag) is { } effect && !target.IsDestroying)
            EffectPool.Of(World).Spawn(effect, hit.Point, ShotMath.FromTo(Vector3.UnitY, hit.Normal))?.Follow(hit.Transform);
        EffectPool.Release(SceneObject);
    }

    protected override void OnDisabled() => _flying = false;
}
