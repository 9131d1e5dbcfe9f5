using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Physics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Content;
using DuskRaid.Game.Levels;
using DuskRaid.Game.State;
using DuskRaid.Game.Weapons;

namespace DuskRaid.Game.SceneData;

/// <summary>
/// What the weapons need of the night compound once it is built: surface tags on the props, so each takes the
/// right impact; loose crates and lamps that break and red explosive drums that blow up, all only under "Damage"
/// (fire, flames, arrows, the soldiers' shots), never under the player's own shots or blasts; and a burning
/// volume over each fire barrel that hurts whoever leans into the flames.
/// </summary>
public static class NightP5WeaponProps
{
    /// <summary>Red drums that blow up: beside the fuel drums of the garage, the mess hall, the square and the east wall.</summary>
    public static readonly PropPiece[] ExplosiveBarrels =
    [
        new(25.9f, -15.2f), new(-17.3f, 27.3f, 20f), new(9.2f, 18.9f, 40f), new(33.6f, 5.6f),
    ];

    /// <summary>A crate left too near the yard fire: it catches and falls apart after a while.</summary>
    public static readonly PropPiece CrateByTheFire = new(3.55f, 2.25f, 20f);

    public const float FireDamagePerSecond = 10f;

    public static void Add(World world, WeaponTemplates templates)
    {
        TagSurfaces(world);
        var root = world.CreateObject("WeaponProps");

        foreach (var o in Named(world, "LooseCrate"))
            o.AddComponent<crate>().spawnobject = templates.CratePieces;
        var byFire = world.CreateObject("CrateByTheFire", root.Transform);
        byFire.Tag = Names.Tag.Wood;
        byFire.Transform.Position = new Vector3(CrateByTheFire.X, 0f, CrateByTheFire.Z);
        byFire.Transform.Rotation = MathX.AngleAxis(CrateByTheFire.Yaw, Vector3.UnitY);
        var r = byFire.AddComponent<MeshRenderer>();
        r.Mesh = Models.Crate;
        r.Material = new Material(new Color(0.78f, 0.74f, 0.7f), Textures.Crate);
        var box = byFire.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, Models.CrateSize / 2f, 0f);
        box.Size = new Vector3(Models.CrateSize);
        var body = byFire.AddComponent<RigidBody>();
        body.Mass = NightP5Scene.LooseCrateMass;
        byFire.AddComponent<crate>().spawnobject = templates.CratePieces;

        for (int i = 0; i < ExplosiveBarrels.Length; i++)
        {
            var p = ExplosiveBarrels[i];
            var drum = world.CreateObject("ExplosiveBarrel" + (i + 1), root.Transform);
            drum.Tag = Names.Tag.Metal;
            drum.Transform.Position = new Vector3(p.X, 0f, p.Z);
            drum.Transform.Rotation = MathX.AngleAxis(p.Yaw, Vector3.UnitY);
            var d = drum.AddComponent<MeshRenderer>();
            d.Mesh = Models.Barrel;
            d.Details = NightCompoundMeshes.FarFrom(Models.Barrel, Models.Afar.Barrel);
            d.Material = new Material(new Color(0.85f, 0.16f, 0.1f), Textures.RustyMetal);
            var band = world.CreateObject("HazardBand", drum.Transform);
            band.Transform.LocalPosition = new Vector3(0f, 0.62f, 0f);
            var b = band.AddComponent<MeshRenderer>();
            b.Mesh = EffectModels.Band;
            b.Material = new Material(new Color(1f, 0.78f, 0.2f), Textures.White);
            var c = drum.AddComponent<BoxCollider>();
            c.Center = new Vector3(0f, 0.45f, 0f);
            c.Size = new Vector3(0.6f, 0.9f, 0.6f);
            var x = drum.AddComponent<explosive>();
            x.spawnobject = templates.BarrelPieces;
            x.explosion = templates.Explosion;
        }

        foreach (var lamp in Named(world, "Lamp"))
        {
            if (lamp.GetComponent<Light>() == null) continue;
            lamp.Tag = Names.Tag.Glass;
            lamp.AddComponent<SphereCollider>().Radius = 0.3f;
            lamp.AddComponent<breakablelight>().brokenobject = templates.LampPieces;
        }

        for (int i = 0; i < NightCompoundLayout.FireBarrels.Length; i++)
        {
            var p = NightCompoundLayout.FireBarrels[i];
            var v = world.CreateObject("FireVolume" + (i + 1), root.Transform);
            v.Transform.Position = new Vector3(p.X, 1.3f, p.Z);
            var trigger = v.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = new Vector3(1.8f, 1.4f, 1.8f);
            var sparks = world.CreateObject("Burn", v.Transform);
            sparks.Transform.LocalRotation = MathX.AngleAxis(-90f, Vector3.UnitX);
            var e = sparks.AddComponent<ParticleEmitter>();
            e.EmissionRate = 0f;
            e.MaxParticles = 24;
            e.Lifetime = 0.5f;
            e.StartSpeed = 2f;
            e.SpreadAngle = 40f;
            e.ShapeRadius = 0.4f;
            e.StartSize = 0.06f;
            e.EndSize = 0.02f;
            e.StartColor = new Color(1f, 0.7f, 0.3f);
            e.EndColor = new Color(1f, 0.3f, 0.05f, 0f);
            e.Texture = Textures.Glow;
            e.Blend = ParticleBlend.Additive;
            var audio = v.AddComponent<AudioSource>();
            audio.Spatial = true;
            var burn = v.AddComponent<triggerdamage>();
            burn.damage = FireDamagePerSecond;
            burn.setOn = true;
            burn.particles = sparks;
            burn.bloodparticles = sparks;
            burn.impactsound = GunSounds.FireLoop;
            burn.myAudioSource = audio;
        }
    }

    /// <summary>Wood for crates, metal for drums, posts and the gate, no decal on sandbags.</summary>
    private static void TagSurfaces(World world)
    {
        foreach (var o in world.Objects)
        {
            string? tag = o.Name switch
            {
                "Crate" => Names.Tag.Wood,
                "Barrel" or "FireBarrel" or "LampPost" or "Gate" => Names.Tag.Metal,
                "SandbagWall" => Names.Tag.NoDecal,
                _ when o.Name.StartsWith("LooseCrate", StringComparison.Ordinal) => Names.Tag.Wood,
                _ => null,
            };
            if (tag != null && o.Tag == Names.Tag.Untagged) o.Tag = tag;
        }
    }

    private static List<SceneObject> Named(World world, string prefix)
    {
        var found = new List<SceneObject>();
        foreach (var o in world.Objects)
            if (o.Name.StartsWith(prefix, StringComparison.Ordinal) && o.Name.Length > prefix.Length && char.IsDigit(o.Name[prefix.Length]))
                found.Add(o);
        return found;
    }
}
