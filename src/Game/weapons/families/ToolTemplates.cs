/*
 * Builds the template objects that hand tools copy into the world, putting together meshes,
 * colliders, bodies, lights, sounds and gameplay components in code. Build is the entry point and
 * calls one private Make method per template. The fire and the broken glass come first because the
 * bottle's component keeps references to them, while the blast for the charge is handed in by the
 * caller. Flames is a shared helper that sets up the emitters of both the bottle's rag and the
 * fire. The finished set is held in init-only properties.
 */
using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Physics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Content;

namespace DuskRaid.Game.Weapons;

/// <summary>
/// The object templates the hand tools leave in the world: the arrow (also the crossbow's bolt), the thrown fire
/// bottle with the fire it starts and its broken glass, and the remote charge. Made per scene.
/// </summary>
public sealed class ToolTemplates
{
    /// <summary>Seconds a fire from a bottle burns.</summary>
    public const float FireSeconds = 7f;
    /// <summary>Damage a second the fire of a bottle does to what stands in it.</summary>
    public const float FireDamage = 25f;

    public required SceneObject Arrow { get; init; }
    /// <summary>
    /// Its molotovcocktail component points at the same objects as Fire and Glass, so a change to
    /// either template also shows in what a bottle leaves behind.
    /// </summary>
    public required SceneObject Bottle { get; init; }
    public required SceneObject Fire { get; init; }
    public required SceneObject Glass { get; init; }
    public required SceneObject Charge { get; init; }

    /// <summary>Makes the templates; <paramref name="explosion"/> is the blast the charge sets off.</summary>
    public static ToolTemplates Build(World world, SceneObject? explosion)
    {
        // Fire and glass are kept in locals because each is used twice: wired into the bottle and
        // returned as a template of its own.
        var fire = MakeFire(world);
        var glass = MakeGlass(world);
        return new ToolTemplates
        {
            Arrow = MakeArrow(world),
            Bottle = MakeBottle(world, fire, glass),
            Fire = fire,
            Glass = glass,
            Charge = MakeCharge(world, explosion),
        };
    }

    /// <summary>
    /// The collider is a thin rod, 0.62 long on Z, the forward axis, and the high angular drag
    /// damps tumbling. The 30 second wait bounds how long a loosed arrow stays in the world.
    /// </summary>
    private static SceneObject MakeArrow(World world)
    {
        var t = world.CreateTemplate("arrow");
        t.Layer = WeaponTemplates.DebrisLayer;
        var r = t.AddComponent<MeshRenderer>();
        r.Mesh = FamilyToolModels.Arrow;
        r.Material = new Material(Color.White, Textures.White) { Emission = new Color(0.08f, 0.06f, 0.05f) };
        var box = t.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.02f, 0.02f, 0.62f);
        var body = t.AddComponent<RigidBody>();
        body.Mass = 0.1f;
        body.AngularDrag = 4f;
        var a = t.AddComponent<arrow>();
        a.speed = 0.6f; // a steady push that keeps the flight flat for the range's distances
        a.damage = 50f;
        t.AddComponent<waitAndDestroy>().waitTime = 30f;
        return t;
    }

    private static SceneObject MakeBottle(World world, SceneObject fire, SceneObject glass)
    {
        var t = world.CreateTemplate("molotovcocktail");
        t.Layer = WeaponTemplates.DebrisLayer;
        var r = t.AddComponent<MeshRenderer>();
        r.Mesh = FamilyToolModels.Bottle;
        r.Material = new Material(new Color(0.3f, 0.55f, 0.35f), Textures.White) { Emission = new Color(0.05f, 0.08f, 0.05f) };
        // A small sphere stands in for the bottle's shape, so contact does not depend on how the
        // bottle is turned as it tumbles.
        var col = t.AddComponent<SphereCollider>();
        col.Radius = 0.06f;
        // The throw in molotov looks for this body on the copy and pushes it by force, so without
        // it the bottle gets no push, and changing the mass changes the range.
        var body = t.AddComponent<RigidBody>();
        body.Mass = 0.5f;
        // The rag is a child placed 0.13 up, so its flame travels with the bottle. The turn of -90
        // degrees about X points its forward axis up, the way the emitter sprays.
        var flame = world.CreateObject("rag", t.Transform);
        flame.Transform.LocalPosition = new Vector3(0f, 0.13f, 0f);
        flame.Transform.LocalRotation = MathX.AngleAxis(-90f, Vector3.UnitX);
        Flames(flame, 16, 0.05f, 0.2f, 0.4f, 0.6f);
        var m = t.AddComponent<molotovcocktail>();
        m.explosion = fire;
        m.brokenmodel = glass;
        t.AddComponent<waitAndDestroy>().waitTime = 10f;
        return t;
    }

    /// <summary>A rising flame emitter on <paramref name="o"/> (spraying along its forward).</summary>
    internal static ParticleEmitter Flames(SceneObject o, float rate, float size, float endSize, float life, float speed)
    {
        var e = o.AddComponent<ParticleEmitter>();
        e.EmissionRate = rate;
        // Rate times life is the steady number of live particles; half as much again plus 4 leaves
        // room for longer lifetimes. The rag has 16 * 0.4 * 1.5 = 9.6, rounded up to 10, giving a
        // cap of 14.
        e.MaxParticles = (int)MathF.Ceiling(rate * life * 1.5f) + 4;
        e.Lifetime = life;
        e.LifetimeVariance = life * 0.3f;
        e.StartSpeed = speed;
        e.SpeedVariance = speed * 0.4f;
        e.SpreadAngle = 25f;
        // Positive Y makes the particles accelerate upwards, like hot gas, instead of falling.
        e.Gravity = new Vector3(0f, 1.2f, 0f);
        e.StartSize = size;
        e.EndSize = endSize;
        e.StartColor = new Color(1f, 0.8f, 0.4f, 0.9f);
        // Alpha ends at zero so that particles fade out instead of vanishing abruptly at the end
        // of their life.
        e.EndColor = new Color(0.9f, 0.25f, 0.05f, 0f);
        e.Texture = Textures.Glow;
        e.Blend = ParticleBlend.Additive;
        e.RandomRotation = true;
        e.RotationSpeed = 90f;
        return e;
    }

    /// <summary>The fire a bottle starts: a burning patch that hurts what stands in it, with its light and crackle.</summary>
    private static SceneObject MakeFire(World world)
    {
        var t = world.CreateTemplate("bottlefire");
        t.Layer = Layers.IgnoreRaycast;
        var volume = t.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        // Centred at half its height, the box reaches from the object's origin up to 1.2, so the
        // origin belongs at ground level.
        volume.Center = new Vector3(0f, 0.6f, 0f);
        volume.Size = new Vector3(3f, 1.2f, 3f);
        var body = t.AddComponent<RigidBody>();
        // Kinematic, so gravity and collisions do not move the burning patch.
        body.IsKinematic = true;
        var audio = t.AddComponent<AudioSource>();
        audio.Spatial = true;
        audio.Clip = GunSounds.FireLoop;
        audio.Loop = true;
        audio.PlayOnStart = true;
        // A second source, because the first is taken up by the looping crackle; the glass burst
        // plays once over it.
        var burst = t.AddComponent<AudioSource>();
        burst.Spatial = true;
        burst.Clip = FamilyToolSounds.GlassBurst;
        burst.PlayOnStart = true;
        var light = t.AddComponent<Light>();
        light.Color = new Color(1f, 0.55f, 0.25f);
        light.Intensity = 3f;
        light.Range = 9f;
        for (int i = 0; i < 5; i++)
        {
            var f = world.CreateObject("flames" + i, t.Transform);
            // Flame 0 burns in the middle at the higher rate; the others stand 0.9 out at steps of
            // 72 degrees. For i = 1 that is about (0.28, 0, 0.86). With a shape radius of 0.4 they
            // start within 1.3 of the centre, inside the volume's half width of 1.5.
            float a = i * MathF.Tau / 5f;
            f.Transform.LocalPosition = i == 0 ? Vector3.Zero : new Vector3(MathF.Cos(a) * 0.9f, 0f, MathF.Sin(a) * 0.9f);
            f.Transform.LocalRotation = MathX.AngleAxis(-90f, Vector3.UnitX);
            var e = Flames(f, i == 0 ? 30f : 16f, 0.35f, 0.9f, 0.9f, 1.2f);
            e.ShapeRadius = 0.4f;
        }
        var sparks = world.CreateObject("sparks", t.Transform);
        var damage = t.AddComponent<triggerdamage>();
        damage.damage = FireDamage;
        // Switched on in the template, so a copy can hurt from the start without another component
        // turning it on, unlike the chainsaw's blade, which is switched each frame.
        damage.setOn = true;
        damage.particles = sparks;
        // Light, sounds, damage and flames all sit on this object or its children, so this one
        // timer ends them together.
        t.AddComponent<waitAndDestroy>().waitTime = FireSeconds;
        return t;
    }

    private static SceneObject MakeGlass(World world)
    {
        var t = world.CreateTemplate("bottleglass");
        for (int i = 0; i < 6; i++)
        {
            var p = world.CreateObject("shard" + i, t.Transform);
            p.Layer = WeaponTemplates.DebrisLayer;
            // Six shards at steps of 60 degrees fly outwards along the same angle they are placed
            // at. For i = 1 the velocity is about (1.25, 2, 2.17).
            float a = i * MathF.Tau / 6f;
            p.Transform.LocalPosition = new Vector3(0.05f * MathF.Cos(a), 0.05f, 0.05f * MathF.Sin(a));
            var r = p.AddComponent<MeshRenderer>();
            r.Mesh = EffectModels.Shard;
            r.Material = new Material(new Color(0.35f, 0.6f, 0.4f), Textures.White);
            var box = p.AddComponent<BoxCollider>();
            box.Size = EffectModels.Shard.Bounds.Size;
            var body = p.AddComponent<RigidBody>();
            body.Mass = 0.1f;
            body.Velocity = new Vector3(MathF.Cos(a) * 2.5f, 2f, MathF.Sin(a) * 2.5f);
        }
        // The timer sits on the parent, which has no body of its own; the shards move separately
        // but remain its children.
        t.AddComponent<waitAndDestroy>().waitTime = 5f;
        return t;
    }

    /// <summary>
    /// The explosion may be null and is passed on as it is. Unlike the other templates, the charge
    /// gets no waitAndDestroy, so no timer set here removes it.
    /// </summary>
    private static SceneObject MakeCharge(World world, SceneObject? explosion)
    {
        var t = world.CreateTemplate("remotebomb");
        var r = t.AddComponent<MeshRenderer>();
        r.Mesh = FamilyToolModels.Charge;
        r.Material = new Material(Color.White, Textures.White) { Emission = new Color(0.06f, 0.06f, 0.05f) };
        var lamp = world.CreateObject("blinker", t.Transform);
        lamp.Transform.LocalPosition = new Vector3(0.04f, 0.1f, 0f);
        var light = lamp.AddComponent<Light>();
        light.Color = new Color(1f, 0.15f, 0.1f);
        light.Range = 2.5f;
        var audio = t.AddComponent<AudioSource>();
        audio.Spatial = true;
        // The component is given the lamp's light, the audio source and the beep clip directly;
        // the source itself has no clip assigned here.
        var b = t.AddComponent<remotebomb>();
        b.explosion = explosion;
        b.blinker = light;
        b.myAudioSource = audio;
        b.beepSound = FamilyToolSounds.Beep;
        return t;
    }
}
