using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Animation;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Physics;
using DuskRaid.Game.Player;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Weapons;

/// <summary>
/// The attached grenade thrower of the firearms. Told "throwstuff" it takes one grenade from the inventory, plays
/// the throw and, <see cref="ejectdelay"/> later, launches a copy of <see cref="projectile"/> forward and a little up.
/// </summary>
#pragma warning disable CS8981 // the game's own lower-case component name
public sealed class throwgrenade : Component
#pragma warning restore CS8981
{
    public const string ThrowAnim = "throwAnim";

    public float throwforce = 200f;
    public float ejectdelay = 1f;
    public float lastLaunch;
    public SceneObject? projectile;
    public AudioClip? throwSound;
    public AudioSource? myAudioSource;
    public SceneObject? player;
    public weaponselector? inventory;
    public ClipPlayer? myanimation;

    protected override void OnCreated()
    {
        myanimation ??= GetComponent<ClipPlayer>();
        myAudioSource ??= GetComponent<AudioSource>();
    }

    /// <summary>The throw's motion is bound to the hand's parts now, while the level starts (the hand waits hidden
    /// until the first throw), so that throw makes nothing new.</summary>
    protected override void OnReserve()
    {
        if (myanimation == null || !myanimation.Has(ThrowAnim)) return;
        myanimation.Play(ThrowAnim);
        myanimation.Sample();
        myanimation.Stop();
    }

    public void throwstuff()
    {
        if (player == null)
        {
            player = World.FindByName(Names.ObjectName.PlayerController);
            inventory = player?.GetComponent<weaponselector>();
        }
        if (inventory == null) return;
        bool busy = myanimation != null && myanimation.IsPlaying();
        if (busy || inventory.grenade <= 0) return;
        inventory.grenade -= 1;
        Invoke(nameof(launch), ejectdelay);
        if (myAudioSource != null && throwSound != null)
        {
            myAudioSource.Pitch = 0.9f + 0.1f * Random.Value;
            myAudioSource.PlayOneShot(throwSound);
        }
        myanimation?.Play(ThrowAnim);
    }

    /// <summary>The hand lets go: a copy of <see cref="projectile"/> (from the scene's pool when it is made for one)
    /// is lit where the hand is, and pushed a moment later, once its body is in the physics.</summary>
    public void launch()
    {
        if (projectile == null) return;
        lastLaunch = (float)Clock.TimeSinceLevelLoad;
        _thrown = EffectPool.Show(World, projectile, Transform.Position, Transform.Rotation);
        _thrown?.GetComponent<grenade>()?.Light();
        Invoke(nameof(push), PushDelay);
    }

    /// <summary>Seconds from letting go to the push: the next physics step.</summary>
    private const float PushDelay = 0.001f;

    public void push()
    {
        var thrown = _thrown;
        _thrown = null;
        if (thrown != null && thrown.IsAlive() && thrown.GetComponent<RigidBody>() is { } body)
            body.AddRelativeForce(new Vector3(0f, throwforce * 0.25f, throwforce));
    }

    [NotCopied] private SceneObject? _thrown;
}

/// <summary>A thrown grenade: it explodes <see cref="waitTime"/> after it is lit (<see cref="Light"/>; a copy made on
/// its own, not from a pool, lights itself as it starts), and goes back to its pool or away.</summary>
#pragma warning disable CS8981 // the game's own lower-case component name
public sealed class grenade : Component
#pragma warning restore CS8981
{
    public SceneObject? explosion;
    public float waitTime = 2f;
    public float hitpoints = 50f;

    protected override void OnStart()
    {
        if (!Pooled) Light();
    }

    private bool Pooled => GetComponent<PooledEffect>() is { Owner: not null };

    /// <summary>Starts the fuse.</summary>
    public void Light()
    {
        CancelInvoke(nameof(explode));
        Invoke(nameof(explode), waitTime);
    }

    public void Damage(float amount) => hitpoints -= amount;

    public void explode()
    {
        if (SceneObject.IsDestroying) return;
        CancelInvoke(nameof(explode));
        EffectPool.Show(World, explosion, Transform.Position, Transform.Rotation);
        if (Pooled) EffectPool.Release(SceneObject);
        else World.Destroy(SceneObject);
    }
}

/// <summary>A fire bottle: on its first collision it bursts into its explosion and its broken pieces.</summary>
#pragma warning disable CS8981 // the game's own lower-case component name
public sealed class molotovcocktail : Component, ICollisionReceiver
#pragma warning restore CS8981
{
    public SceneObject? explosion;
    public float waitTime = 2f;
    public float hitpoints = 50f;
    public SceneObject? brokenmodel;

    public void Damage(float amount) => hitpoints -= amount;

    public void OnCollision(Collision collision) => explode();

    public void explode()
    {
        if (SceneObject.IsDestroying) return;
        if (explosion != null) World.Instantiate(explosion, Transform.Position, Transform.Rotation);
        if (brokenmodel != null) World.Instantiate(brokenmodel, Transform.Position, Transform.Rotation);
        World.Destroy(SceneObject);
    }
}

/// <summary>A rocket: pushed forward every physics step, it explodes on any collision or goes after <see cref="waitTime"/>.</summary>
#pragma warning disable CS8981 // the game's own lower-case component name
public sealed class rocket : Component, ICollisionReceiver
#pragma warning restore CS8981
{
    public float speed = 100f;
    public SceneObject? explosion;
    public float waitTime = 5f;

    [NotCopied] private RigidBody? _body;

    protected override void OnCreated()
    {
        _body = GetComponent<RigidBody>();
        World.Destroy(SceneObject, waitTime);
    }

    protected override void OnFixedStep() => _body?.AddRelativeForce(new Vector3(0f, 0f, speed));

    public void OnCollision(Collision collision)
    {
        if (SceneObject.IsDestroying) return;
        EffectPool.Show(World, explosion, Transform.Position, Quaternion.Identity);
        World.Destroy(SceneObject);
    }
}

/// <summary>
/// An arrow: pushed forward while it flies; on its first collision it sticks where it hit, pushes a loose target
/// and deals its damage as "Damage" (no kill credit), then loses its rigid body.
/// </summary>
#pragma warning disable CS8981 // the game's own lower-case component name
public sealed class arrow : Component, ICollisionReceiver
#pragma warning restore CS8981
{
    public float speed = 100f;
    public float damage = 50f;

    [NotCopied] private bool _stuck;

    protected override void OnFixedStep()
    {
        if (!_stuck && GetComponent<RigidBody>() is { } body) body.AddRelativeForce(new Vector3(0f, 0f, speed));
    }

    public void OnCollision(Collision collision)
    {
        if (_stuck || collision.ContactCount == 0) return;
        _stuck = true;
        var point = collision.GetContact(0).Point;
        var forward = Transform.Forward;
        var hitObject = collision.SceneObject;
        if (GetComponent<RigidBody>() is { } own) World.Destroy(own);
        Transform.SetParent(hitObject.Transform, true);
        Transform.Position = point;
        collision.Body?.AddForceAtPosition(forward * 100f, point);
        hitObject.SendUpwards(Names.Message.Damage, damage);
    }
}
