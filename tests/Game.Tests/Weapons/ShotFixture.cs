using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Physics;
using DuskRaid.Game.Weapons;

namespace DuskRaid.Game.Tests.Weapons;

/// <summary>Counts the damage messages an object hears, by name.</summary>
public sealed class DamageProbe : Component
{
    public float Damage1Total, DamageTotal;
    public int Damage1Count, DamageCount;

    public void Damage1(float amount)
    {
        Damage1Total += amount;
        Damage1Count++;
    }

    public void Damage(float amount)
    {
        DamageTotal += amount;
        DamageCount++;
    }
}

/// <summary>
/// A bare level for shots and blasts: a world at 60 steps a second with a fixed seed, the weapons' templates, and
/// a shot resolver at the origin looking along +Z with no spread.
/// </summary>
internal sealed class ShotFixture : WorldHarness
{
    public const float Dt = DefaultFrameTime;

    public ShotFixture() : base(seed: 11)
    {
        Templates = WeaponTemplates.Build(World);
        var o = World.CreateObject("rayfirer");
        o.Transform.Position = new Vector3(0f, 1f, 0f);
        Resolver = o.AddComponent<raycastfire>();
        Resolver.inaccuracy = 0f;
        Templates.Fill(Resolver);
        Frame();
    }

    public WeaponTemplates Templates { get; }
    public raycastfire Resolver { get; }
    public EffectPool Pool => EffectPool.Of(World);

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / Dt - 1e-3f));

    /// <summary>A box target with a damage probe, at <paramref name="centre"/>.</summary>
    public (SceneObject Object, DamageProbe Probe) Target(Vector3 centre, string tag = "Untagged", Vector3? size = null, int layer = 0,
        float mass = 0f)
    {
        var o = World.CreateObject("target");
        o.Tag = tag;
        o.Layer = layer;
        o.Transform.Position = centre;
        o.AddComponent<BoxCollider>().Size = size ?? new Vector3(2f, 2f, 0.5f);
        if (mass > 0f)
        {
            var b = o.AddComponent<RigidBody>();
            b.Mass = mass;
            b.UseGravity = false;
        }
        var probe = o.AddComponent<DamageProbe>();
        World.Physics().SyncTransforms();
        return (o, probe);
    }

    public int Live(SceneObject template) => Pool.LiveCount(template);
}
