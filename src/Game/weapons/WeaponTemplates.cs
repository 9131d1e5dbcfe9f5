using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Physics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Content;

namespace DuskRaid.Game.Weapons;

/// <summary>
/// The object templates of a level's weapons: the tracer, one impact effect per surface kind (sparks or dust and a
/// decal), the ejected case, the grenade and its explosion, and the pieces props break into. Made per scene by
/// <see cref="Build"/>; copies come from the scene's <see cref="EffectPool"/> or from the engine's template copy.
/// </summary>
public sealed class WeaponTemplates
{
    /// <summary>Layer of cases and debris: they bounce on the world but never on the player, and shots pass them.</summary>
    public const int DebrisLayer = 10;

    public const int DecalCap = 48, ShellCap = 24, TracerCap = 16, BloodCap = 24;

    /// <summary>Seconds a blood stain stays on a soldier (longer than the 2 s a body lies before it goes).</summary>
    public const float BloodStays = 6f;

    private static readonly Color Blood = new(0.42f, 0.02f, 0.02f), BloodMist = new(0.6f, 0.05f, 0.04f, 0.85f);

    /// <summary>Distances (of a 60° view) beyond which bullet holes and the larger splashes are no longer drawn: there
    /// their dark core is about two pixels across.</summary>
    public const float HoleSeenUpTo = 25f, SplatSeenUpTo = 40f;

    /// <summary>
    /// The templates are required, so a new one added here will not compile until Build assigns it.
    /// Fill gets no such check and has to be extended by hand.
    /// </summary>
    public required SceneObject Tracer { get; init; }
    public required SceneObject ImpactNormal { get; init; }
    public required SceneObject ImpactConcrete { get; init; }
    public required SceneObject ImpactWood { get; init; }
    public required SceneObject ImpactBlood { get; init; }
    public required SceneObject ImpactWater { get; init; }
    public required SceneObject ImpactMetal { get; init; }
    public required SceneObject ImpactGlass { get; init; }
    public required SceneObject ImpactMelee { get; init; }
    public required SceneObject ImpactNodecal { get; init; }
    public required SceneObject Shell { get; init; }
    public required SceneObject Explosion { get; init; }
    public required SceneObject Grenade { get; init; }
    public required SceneObject CratePieces { get; init; }
    public required SceneObject BarrelPieces { get; init; }
    public required SceneObject LampPieces { get; init; }

    /// <summary>Hands every impact template to a shot resolver.</summary>
    public void Fill(raycastfire r)
    {
        // Only what a shot leaves along its path and at its hit point is handed over; the case,
        // explosion, grenade and pieces are read from the properties instead.
        r.tracer = Tracer;
        r.impactnormal = ImpactNormal;
        r.impactconcrete = ImpactConcrete;
        r.impactwood = ImpactWood;
        r.impactblood = ImpactBlood;
        r.impactwater = ImpactWater;
        r.impactmetal = ImpactMetal;
        r.impactglass = ImpactGlass;
        r.impactmelee = ImpactMelee;
        r.impactnodecal = ImpactNodecal;
    }

    public static WeaponTemplates Build(World world)
    {
        var physics = world.Physics();
        physics.SetLayerCollision(DebrisLayer, Player.PlayerRig.PlayerLayer, false);
        physics.SetLayerCollision(DebrisLayer, Player.PlayerRig.WeaponLayer, false);
        physics.SetLayerCollision(DebrisLayer, DebrisLayer, false);
        var explosion = MakeExplosion(world);
        return new WeaponTemplates
        {
            Tracer = MakeTracer(world),
            ImpactNormal = MakeImpact(world, "impactnormal", new Color(0.75f, 0.72f, 0.68f), sparks: false, decal: true),
            ImpactConcrete = MakeImpact(world, "impactconcrete", new Color(0.7f, 0.7f, 0.72f), sparks: false, decal: true),
            ImpactWood = MakeImpact(world, "impactwood", new Color(0.6f, 0.42f, 0.25f), sparks: false, decal: true),
            ImpactBlood = MakeBlood(world),
            ImpactWater = MakeImpact(world, "impactwater", new Color(0.75f, 0.85f, 1f), sparks: false, decal: false, splat: true),
            ImpactMetal = MakeImpact(world, "impactmetal", new Color(1f, 0.8f, 0.45f), sparks: true, decal: true),
            ImpactGlass = MakeImpact(world, "impactglass", new Color(0.8f, 0.9f, 1f), sparks: true, decal: true),
            ImpactMelee = MakeImpact(world, "impactmelee", new Color(0.8f, 0.78f, 0.74f), sparks: false, decal: false),
            ImpactNodecal = MakeImpact(world, "impactnodecal", new Color(0.7f, 0.7f, 0.7f), sparks: false, decal: false),
            Shell = MakeShell(world),
            Explosion = explosion,
            Grenade = MakeGrenade(world, explosion),
            CratePieces = MakePieces(world, "CratePieces", EffectModels.Plank, Textures.Crate, new Color(0.8f, 0.72f, 0.6f), 7),
            BarrelPieces = MakePieces(world, "BarrelPieces", EffectModels.BarrelPiece, Textures.RustyMetal, new Color(0.75f, 0.2f, 0.15f), 4),
            LampPieces = MakePieces(world, "LampPieces", EffectModels.Shard, Textures.White, new Color(1f, 0.85f, 0.6f), 5),
        };
    }

    private static SceneObject MakeTracer(World world)
    {
        var t = world.CreateTemplate("tracer");
        t.AddComponent<PooledEffect>().lifetime = 0.05f;
        t.GetComponent<PooledEffect>()!.cap = TracerCap;
        var line = t.AddComponent<LineRenderer>();
        // Only the number of points is fixed here, a start and an end; their positions are left
        // for whoever uses a copy. The line is thin and faint at the start and wider and brighter
        // at the end.
        line.PositionCount = 2;
        line.StartWidth = 0.012f;
        line.EndWidth = 0.03f;
        line.StartColor = new Color(1f, 0.85f, 0.5f, 0.2f);
        line.EndColor = new Color(1f, 0.95f, 0.7f, 0.9f);
        line.Additive = true;
        return t;
    }

    /// <summary>
    /// Builds one impact whose local up axis is the surface normal, so a copy must be turned to
    /// bring its Y axis onto that normal. The sparks flag picks between fast, falling, glowing
    /// specks and slow, growing dust; decal and splat both add a flat mark, and splat decides its
    /// look if both are set.
    /// </summary>
    private static SceneObject MakeImpact(World world, string name, Color tint, bool sparks, bool decal, bool splat = false)
    {
        var t = world.CreateTemplate(name);
        var pooled = t.AddComponent<PooledEffect>();
        // Only decal lengthens the life. Blood and water have a splat mark but decal false, so
        // their mark goes after 1.2 seconds with the rest of the effect, while a bullet hole stays
        // for 8.
        pooled.lifetime = decal ? 8f : 1.2f;
        pooled.cap = decal ? DecalCap : 16;
        var up = MathX.AngleAxis(-90f, Vector3.UnitX); // emitters spray along their forward: along the normal

        var burst = world.CreateObject("burst", t.Transform);
        burst.Transform.LocalRotation = up;
        var e = burst.AddComponent<ParticleEmitter>();
        e.Looping = false;
        // With no looping and a rate of zero, the start burst is the only source of particles.
        // MaxParticles has to stay at or above the larger burst, 14 for sparks, or some would be
        // cut off.
        e.EmissionRate = 0f;
        e.StartBurst = sparks ? 14 : 9;
        e.MaxParticles = 16;
        e.Lifetime = sparks ? 0.35f : 0.7f;
        e.LifetimeVariance = 0.2f;
        e.StartSpeed = sparks ? 4f : 1.4f;
        e.SpeedVariance = 0.6f;
        e.SpreadAngle = sparks ? 55f : 35f;
        e.Gravity = new Vector3(0f, sparks ? -9f : -1.5f, 0f);
        e.StartSize = sparks ? 0.04f : 0.14f;
        e.EndSize = sparks ? 0.01f : 0.32f;
        e.StartColor = tint;
        e.EndColor = tint.WithAlpha(0f);
        e.Texture = sparks ? Textures.Glow : EffectModels.Smoke;
        e.Blend = sparks ? ParticleBlend.Additive : ParticleBlend.Alpha;
        e.RandomRotation = true;

        // a brief hot flash where the round strikes, so a hit reads even in the dark
        var flash = world.CreateObject("flash", t.Transform);
        flash.Transform.LocalRotation = up;
        var f = flash.AddComponent<ParticleEmitter>();
        f.Looping = false;
        f.EmissionRate = 0f;
        f.StartBurst = 3;
        f.MaxParticles = 3;
        f.Lifetime = 0.12f;
        f.StartSpeed = 0.3f;
        // A splat's flash is smaller and takes the tint, so a hit on blood or water does not look
        // like a hot strike on something hard.
        f.StartSize = splat ? 0.12f : 0.28f;
        f.EndSize = 0.05f;
        f.StartColor = splat ? tint : new Color(1f, 0.8f, 0.5f);
        f.EndColor = new Color(1f, 0.5f, 0.2f, 0f);
        f.Texture = Textures.Glow;
        f.Blend = ParticleBlend.Additive;

        if (decal || splat)
        {
            var d = world.CreateObject("decal", t.Transform);
            // Lifted 4 mm along the normal, since a mark lying exactly in the surface would
            // flicker against it in the depth test.
            d.Transform.LocalPosition = new Vector3(0f, 0.004f, 0f);
            if (splat) d.Transform.LocalScale = new Vector3(1.6f, 1f, 1.6f);
            var r = d.AddComponent<MeshRenderer>();
            r.Mesh = EffectModels.Decal;
            // a hole a couple of pixels wide is not drawn: most holes of a fight are far off and each costs a draw
            r.Details = [new MeshDetail(null, splat ? SplatSeenUpTo : HoleSeenUpTo)];
            r.Material = new Material(splat ? tint : Color.White, splat ? EffectModels.Splat : EffectModels.Hole) { Transparent = true };
        }
        return t;
    }

    /// <summary>
    /// A hit on flesh: a puff of red mist and a spray of drops that fall, and a dark stain that stays on the part hit
    /// for <see cref="BloodStays"/> seconds, so a wounded soldier shows where he was struck.
    /// </summary>
    private static SceneObject MakeBlood(World world)
    {
        var t = world.CreateTemplate("impactblood");
        var pooled = t.AddComponent<PooledEffect>();
        pooled.lifetime = BloodStays;
        pooled.cap = BloodCap;

        // a puff of mist along the normal, and drops that arc and fall
        Spray(world, t, "mist", 6, 0.35f, 0.8f, 50f, 1f, 0.12f, 0.34f, BloodMist, BloodMist.WithAlpha(0f), EffectModels.Smoke);
        Spray(world, t, "drops", 12, 0.6f, 2.6f, 40f, 9.8f, 0.035f, 0.02f, Blood, Blood.WithAlpha(0.6f), EffectModels.Splat);

        var stain = world.CreateObject("decal", t.Transform);
        stain.Transform.LocalPosition = new Vector3(0f, 0.006f, 0f);
        stain.Transform.LocalScale = new Vector3(1.3f, 1f, 1.3f);
        var r = stain.AddComponent<MeshRenderer>();
        r.Mesh = EffectModels.Decal;
        r.Details = [new MeshDetail(null, SplatSeenUpTo)];
        r.Material = new Material(Blood, EffectModels.Splat) { Transparent = true };
        return t;
    }

    private static void Spray(World world, SceneObject parent, string name, int count, float life, float speed, float spread, float fall,
        float size, float endSize, Color from, Color to, Texture texture)
    {
        // A blast's burst, narrower: from a point, without drag or spin.
        var e = AddBurst(world, parent, name, count, life, speed, from, to, size, endSize, texture, ParticleBlend.Alpha, fall);
        e.SpeedVariance = speed * 0.45f;
        e.SpreadAngle = spread;
        e.ShapeRadius = 0f;
        e.Drag = 0f;
        e.RotationSpeed = 0f;
    }

    private static SceneObject MakeShell(World world)
    {
        var t = world.CreateTemplate("shell");
        t.Layer = DebrisLayer;
        var pooled = t.AddComponent<PooledEffect>();
        pooled.lifetime = 2f;
        pooled.cap = ShellCap;
        var r = t.AddComponent<MeshRenderer>();
        r.Mesh = EffectModels.Case;
        r.Material = new Material(new Color(0.95f, 0.75f, 0.35f), Textures.Gold);
        var box = t.AddComponent<BoxCollider>();
        // A case is about 1 by 1 by 2 cm, with its long side along Z; keep this in step with the
        // mesh if that changes.
        box.Size = new Vector3(0.011f, 0.011f, 0.022f);
        box.Bounciness = 0.4f;
        var body = t.AddComponent<RigidBody>();
        body.Mass = 0.5f;
        body.AngularDrag = 2f;
        var audio = t.AddComponent<AudioSource>();
        audio.Spatial = true;
        audio.Volume = 0.5f;
        var s = t.AddComponent<shell>();
        s.myAudioSource = audio;
        s.shellsounds = [GunSounds.Clink(0), GunSounds.Clink(1), GunSounds.Clink(2)];
        return t;
    }

    /// <summary>Blasts shown at once; a further one takes back the oldest (its smoke goes early).</summary>
    public const int BlastCap = 4;

    /// <summary>How long a blast's smoke hangs in the air, drifting and thinning, before the copy goes back.</summary>
    public const float SmokeSeconds = 6.5f;

    /// <summary>The light of a blast: bright and wide enough to throw the yard round it into orange for a moment.</summary>
    public const float FlashPeak = 7f, FlashRange = 16f, FlashHeight = 1.6f;

    /// <summary>
    /// A blast: a swelling white-hot ball, a burst of flame sprites, sparks and dark debris that falls and bounces, a
    /// brief bright light, and smoke that climbs, drifts with the wind and thins out over several seconds; with one of
    /// three booming sounds that roll on for a few seconds. Copies come from the scene's pool, made as the level starts.
    /// </summary>
    private static SceneObject MakeExplosion(World world)
    {
        var t = world.CreateTemplate("explosion");
        var pooled = t.AddComponent<PooledEffect>();
        pooled.lifetime = SmokeSeconds;
        pooled.cap = BlastCap;
        var audio = t.AddComponent<AudioSource>();
        audio.Spatial = true;
        audio.MinDistance = 4f;
        audio.MaxDistance = 150f;
        // the light stands above the blast: from the ground itself it would only graze the ground round it
        var glow = world.CreateObject("flash", t.Transform);
        glow.Transform.LocalPosition = new Vector3(0f, FlashHeight, 0f);
        var light = glow.AddComponent<Light>();
        light.Color = new Color(1f, 0.6f, 0.28f);
        light.Intensity = FlashPeak;
        light.Range = FlashRange;
        glow.AddComponent<BlastFlash>().peak = FlashPeak;

        var ball = world.CreateObject("fireball", t.Transform);
        ball.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var br = ball.AddComponent<MeshRenderer>();
        br.Mesh = EffectModels.Fireball;
        br.Material = new Material(Color.White, EffectModels.Smoke) { Unlit = true, Transparent = true, Additive = true };
        ball.AddComponent<Fireball>();

        AddBurst(world, t, "flames", 28, 0.75f, 4.5f, new Color(1f, 0.75f, 0.35f), new Color(0.7f, 0.15f, 0.03f, 0f), 1.1f, 2.6f, EffectModels.Smoke, ParticleBlend.Additive, -1f);
        var smoke = AddBurst(world, t, "smoke", 22, 5f, 1.6f, new Color(0.13f, 0.12f, 0.12f, 0.85f), new Color(0.22f, 0.21f, 0.21f, 0f), 1.4f, 5.5f, EffectModels.Smoke, ParticleBlend.Alpha, 0f);
        smoke.Gravity = new Vector3(0.35f, 0.45f, 0.18f); // climbs and drifts downwind
        smoke.Drag = 0.9f;
        smoke.LifetimeVariance = 1.2f;
        smoke.FadeIn = 0.08f;
        smoke.RotationSpeed = 12f;
        AddBurst(world, t, "sparks", 30, 0.9f, 12f, new Color(1f, 0.85f, 0.5f), new Color(1f, 0.4f, 0.1f, 0f), 0.06f, 0.02f, Textures.Glow, ParticleBlend.Additive, 9f);
        var debris = AddBurst(world, t, "debris", 14, 1.6f, 7f, new Color(0.3f, 0.24f, 0.18f), new Color(0.3f, 0.26f, 0.2f, 0f), 0.06f, 0.05f, Textures.White, ParticleBlend.Alpha, 9.8f);
        debris.FadeIn = 0.12f; // out of the fireball before it shows
        debris.SpreadAngle = 60f;
        debris.Drag = 0.2f;
        debris.Bounce = 0.3f;
        debris.RotationSpeed = 400f;
        debris.SceneObject.AddComponent<DebrisFloor>();

        var x = t.AddComponent<explosionForce>();
        x.myaudio = audio;
        x.explodeSounds = [GunSounds.Explosion(0), GunSounds.Explosion(1), GunSounds.Explosion(2)];
        x.radius = 7f;
        x.waitTime = SmokeSeconds;
        return t;
    }

    private static ParticleEmitter AddBurst(World world, SceneObject parent, string name, int count, float life, float speed, Color from, Color to,
        float size, float endSize, Texture texture, ParticleBlend blend, float fall)
    {
        var o = world.CreateObject(name, parent.Transform);
        o.Transform.LocalRotation = MathX.AngleAxis(-90f, Vector3.UnitX);
        var e = o.AddComponent<ParticleEmitter>();
        e.Looping = false;
        e.EmissionRate = 0f;
        e.StartBurst = count;
        e.MaxParticles = count;
        e.Lifetime = life;
        e.LifetimeVariance = life * 0.3f;
        e.StartSpeed = speed;
        e.SpeedVariance = speed * 0.4f;
        e.SpreadAngle = 80f;
        e.ShapeRadius = 0.3f;
        e.Gravity = new Vector3(0f, -fall, 0f);
        e.Drag = 1.5f;
        e.StartSize = size;
        e.EndSize = endSize;
        e.StartColor = from;
        e.EndColor = to;
        e.Texture = texture;
        e.Blend = blend;
        e.RandomRotation = true;
        e.RotationSpeed = 60f;
        return e;
    }

    private static SceneObject MakeGrenade(World world, SceneObject explosion)
    {
        var t = world.CreateTemplate("grenade");
        GrenadeBody(t, Color.White, 0.045f, 0.35f, 0.6f);
        t.AddComponent<grenade>().explosion = explosion;
        // Thrown copies come from the scene's pool: a few in the air at once, each back once it bursts.
        var pooled = t.AddComponent<PooledEffect>();
        pooled.lifetime = 10f;
        pooled.cap = 4;
        return t;
    }

    /// <summary>A thrown grenade's look and body on <paramref name="t"/>: the grenade model, a small bouncing ball on the debris layer.</summary>
    public static void GrenadeBody(SceneObject t, Color tint, float radius, float bounciness, float friction)
    {
        t.Layer = DebrisLayer;
        var r = t.AddComponent<MeshRenderer>();
        r.Mesh = EffectModels.Grenade;
        r.Material = new Material(tint, Textures.White);
        var col = t.AddComponent<SphereCollider>();
        col.Radius = radius;
        col.Bounciness = bounciness;
        col.Friction = friction;
        var body = t.AddComponent<RigidBody>();
        body.Mass = 0.4f;
        body.AngularDrag = 0.5f;
    }

    private static SceneObject MakePieces(World world, string name, Mesh piece, Texture texture, Color tint, int count)
    {
        var t = world.CreateTemplate(name);
        // The seed comes from the name's length and the count, so a prop breaks the same way in
        // every run: CratePieces with 7 gives 11 * 977 + 7 = 10754. Adding or reordering a draw in
        // the loop changes the layout of the pieces that follow.
        var rng = new GameRandom(name.Length * 977 + count);
        for (int i = 0; i < count; i++)
        {
            var p = world.CreateObject("piece" + i, t.Transform);
            p.Layer = DebrisLayer;
            // Spreads the pieces evenly round a circle. With a count of 4, piece 1 has a quarter
            // turn, so it starts near (0, y, 0.25), with y from 0.2 to 0.7, and flies off at about
            // (0, 3, 2): outwards from the centre and up.
            float a = i * MathF.Tau / count;
            p.Transform.LocalPosition = new Vector3(0.25f * MathF.Cos(a), 0.2f + 0.5f * rng.Value, 0.25f * MathF.Sin(a));
            p.Transform.LocalRotation = MathX.FromEuler(rng.Range(0f, 360f), rng.Range(0f, 360f), rng.Range(0f, 360f));
            var r = p.AddComponent<MeshRenderer>();
            r.Mesh = piece;
            r.Material = new Material(tint, texture);
            var box = p.AddComponent<BoxCollider>();
            // Taken from the mesh, so planks, barrel parts and shards each get a box of their own
            // size.
            box.Size = piece.Bounds.Size;
            var body = p.AddComponent<RigidBody>();
            body.Mass = 2f;
            body.Velocity = new Vector3(MathF.Cos(a) * 2f, 3f, MathF.Sin(a) * 2f);
        }
        t.AddComponent<waitAndDestroy>().waitTime = 8f;
        return t;
    }
}
