using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Engine.Physics;
using DuskRaid.Game.State;
using DuskRaid.Game.Weapons;

namespace DuskRaid.Game.Enemies;

/// <summary>
/// A soldier's grenade in flight: a pooled body that leaves the hand with the throw's velocity, thuds into the
/// ground and soon rests (its bounces damped from the first touch), and goes off when its fuse has burnt. The blast
/// is the level's own (fireball, light, shake, sound) and hurts everyone within <see cref="radius"/>, to the edge:
/// the player once, the soldiers' parts each with "Damage", so a soldier it kills is no kill of the player's.
/// </summary>
public sealed class EnemyGrenade : Component, ICollisionReceiver
{
    public float damage = 30f;
    public float radius = 5f;

    /// <summary>The blast shown as it goes off.</summary>
    public SceneObject? explosion;

    /// <summary>Damping of the body from its first touch of the ground, per second.</summary>
    public float settleDrag = 4f;

    [NotCopied] private RigidBody? _body;
    [NotCopied] private EnemyGrenades? _owner;
    [NotCopied] private int _id;
    [NotCopied] private double _goesOffAt;
    [NotCopied] private bool _live, _landed;

    /// <summary>Thrown, and not gone off yet.</summary>
    public bool Live => _live;

    /// <summary>Seconds until it goes off (0 once it has).</summary>
    public float FuseLeft => _live ? (float)Math.Max(_goesOffAt - Clock.Time, 0.0) : 0f;

    /// <summary>Leaves the hand now, as <paramref name="t"/> says; <paramref name="owner"/> is told when it goes off.</summary>
    public void Launch(in GrenadeThrow t, EnemyGrenades? owner)
    {
        _body ??= GetComponent<RigidBody>();
        _owner = owner;
        _id = t.Id;
        _goesOffAt = Clock.Time + t.Fuse;
        _live = true;
        _landed = false;
        if (_body == null) return;
        _body.Drag = 0f;
        _body.AngularDrag = 0.5f;
        _body.Velocity = t.Velocity;
        _body.AngularVelocity = new Vector3(6f, 0f, 2f);
    }

    public void OnCollision(Collision collision)
    {
        if (!_live || _landed || _body == null) return;
        _landed = true;
        // It thumps into the dirt: most of its bounce and of its run along the ground is lost at once, the rest soon after.
        var v = _body.Velocity;
        _body.Velocity = new Vector3(v.X * 0.4f, v.Y * 0.5f, v.Z * 0.4f);
        _body.AngularVelocity = Vector3.Zero;
        _body.Drag = settleDrag;
        _body.AngularDrag = 4f * settleDrag;
    }

    protected override void OnFrame()
    {
        if (_live && Clock.Time >= _goesOffAt) GoOff();
    }

    /// <summary>The blast, here and now; the copy goes back to its pool.</summary>
    public void GoOff()
    {
        if (!_live) return;
        _live = false;
        var at = Transform.Position;
        explosionForce.ShowHarmless(World, explosion, at);
        var player = TacticalSystem.Of(World).Target;
        Blast.DamageAll(this, at, radius, damage, Names.Message.Damage, player?.Transform);
        _owner?.WentOff(this, _id);
        EffectPool.Release(SceneObject);
    }
}
