using DuskRaid.Engine;
using DuskRaid.Engine.Physics;

namespace DuskRaid.Game.Weapons;

/// <summary>
/// A family that fires objects rather than rays: each shot makes a copy of <see cref="projectile"/> at
/// <see cref="projectilePos"/>, flying along the view (the resolver's forward, so it goes where the crosshair
/// is) at <see cref="launchspeed"/>. A template that belongs to the effect pool is taken from the pool.
/// </summary>
public abstract class ProjectileShooter : FamilyShooter
{
    public SceneObject? projectile;
    public Transform? projectilePos;
    public float launchspeed = 60f;

    /// <summary>Projectiles launched since the gun was made.</summary>
    public int Launched { get; private set; }

    protected override void Discharge(Transform? barrel)
    {
        if (projectile == null) return;
        var from = projectilePos ?? barrel ?? Transform;
        var aim = rayfirer ?? from;
        SceneObject copy;
        if (projectile.GetComponent<PooledEffect>() != null && Pool.Spawn(projectile, from.Position, aim.Rotation) is { } pooled)
            copy = pooled.SceneObject;
        else copy = World.Instantiate(projectile, from.Position, aim.Rotation);
        Launched++;
        var velocity = aim.Forward * launchspeed;
        if (copy.GetComponent<GunProjectile>() is { } shot) shot.Launch(velocity, damage);
        else if (copy.GetComponent<RigidBody>() is { } body) body.Velocity = velocity;
    }
}
