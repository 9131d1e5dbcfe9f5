/*
 * Fires the shot resolver at box targets in a bare world and checks rays, damage, push, impact
 * effects and the pool that supplies them. Each test builds its own ShotFixture, whose resolver
 * stands at height 1 and looks along +Z without spread, so a target centred at (0, 1, z) is hit
 * squarely. The damage comes back through the target's DamageProbe, and the effects through the
 * pool's live and made counts. Tests that need time to pass step the fixture's frames, since
 * lifetimes and following only advance there.
 */
using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Physics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Content;
using DuskRaid.Game.Weapons;

namespace DuskRaid.Game.Tests.Weapons;

public class ShotTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    [InlineData(1, 1)]
    [InlineData(8, 8)]
    public void A_shot_casts_as_many_rays_as_its_projectile_count(int count, int rays)
    {
        // Zero and negative counts cast nothing. Without spread every ray meets the box, so 8 rays
        // of 7 damage add up to 56.
        using var f = new ShotFixture();
        var (_, probe) = f.Target(new Vector3(0f, 1f, 10f));
        f.Resolver.projectilecount = count;
        f.Resolver.damage = 7f;
        f.Resolver.fire();
        Assert.Equal(rays, f.Resolver.RaysCast);
        Assert.Equal(7f * rays, probe.Damage1Total);
        // Shots speak only through Damage1; the separate Damage message must stay silent.
        Assert.Equal(0, probe.DamageCount);
    }

    [Fact]
    public void A_miss_draws_no_tracer_and_leaves_no_effect()
    {
        using var f = new ShotFixture();
        f.Target(new Vector3(0f, 1f, 150f)); // beyond the range of 100
        f.Resolver.fire();
        // The ray counts as cast even though it meets nothing, so RaysCast and RaysHit differ
        // here.
        Assert.Equal(1, f.Resolver.RaysCast);
        Assert.Equal(0, f.Resolver.RaysHit);
        Assert.Equal(0, f.Live(f.Templates.Tracer));
        Assert.Equal(0, f.Live(f.Templates.ImpactNormal));
    }

    /// <summary>
    /// A null effect means that the tag leaves no impact at all, though the damage and the tracer
    /// still come.
    /// </summary>
    [Theory]
    [InlineData("Untagged", "impactnormal")]
    [InlineData("Weapons", "impactconcrete")]
    [InlineData("nodecal", "impactnodecal")]
    [InlineData("metal", "impactmetal")]
    [InlineData("wood", "impactwood")]
    [InlineData("water", "impactwater")]
    [InlineData("glass", "impactglass")]
    [InlineData("flesh", "impactblood")]
    [InlineData("Player", null)]
    [InlineData("Enemy1", null)]
    public void The_surface_tag_picks_the_impact_effect_and_every_hit_deals_damage_and_draws_a_tracer(string tag, string? effect)
    {
        using var f = new ShotFixture();
        var (target, probe) = f.Target(new Vector3(0f, 1f, 10f), tag);
        f.Resolver.fire();
        Assert.Equal(f.Resolver.damage, probe.Damage1Total);
        Assert.Equal(1, f.Live(f.Templates.Tracer));
        var line = f.World.FindComponent<LineRenderer>()!;
        // The tracer ends on the front face of the box: its centre is at 10 and it is 0.5 deep, so
        // 10 - 0.25 = 9.75.
        Assert.Equal(new Vector3(0f, 1f, 9.75f), line.GetPosition(1));
        // Goes through all the impact templates, so a second effect spawned beside the right one
        // fails too. ImpactMelee is among them although no case names it, because a shot must not
        // leave it.
        foreach (var t in new[] { f.Templates.ImpactNormal, f.Templates.ImpactConcrete, f.Templates.ImpactNodecal, f.Templates.ImpactMetal,
                     f.Templates.ImpactWood, f.Templates.ImpactWater, f.Templates.ImpactGlass, f.Templates.ImpactBlood, f.Templates.ImpactMelee })
            Assert.Equal(t.Name == effect ? 1 : 0, f.Live(t));
        if (effect != null)
        {
            var impact = f.World.FindByName(effect + "")!;
            // Rounding removes the small float error of the rotation before the exact comparison.
            Assert.Equal(-Vector3.UnitZ, Vector3.Round(impact.Transform.Up)); // up along the hit normal, facing the shooter
            Assert.Same(target.Transform, impact.GetComponent<PooledEffect>()!.Followed);
        }
    }

    [Fact]
    public void Damage_reaches_the_hit_object_and_its_parents_and_the_push_follows_the_resolver_not_the_spread()
    {
        using var f = new ShotFixture();
        var parent = f.World.CreateObject("soldier");
        var parentProbe = parent.AddComponent<DamageProbe>();
        // The mass gives the box a rigid body that can be pushed, and the 4 by 4 face catches the
        // ray in spite of the spread.
        var (box, probe) = f.Target(new Vector3(0f, 1f, 10f), mass: 1f, size: new Vector3(4f, 4f, 0.5f));
        // Passing true keeps the world position, so the box stays in the line of fire under its
        // new parent.
        box.Transform.SetParent(parent.Transform, true);
        f.Resolver.inaccuracy = 0.2f;
        f.Resolver.force = 60f;
        f.Resolver.fire();
        Assert.Equal(f.Resolver.damage, probe.Damage1Total);
        Assert.Equal(f.Resolver.damage, parentProbe.Damage1Total);
        // The push shows up in the velocity only after a physics step.
        f.Frame();
        var v = box.GetComponent<RigidBody>()!.Velocity;
        Assert.True(v.Z > 0.5f, $"pushed along the resolver's forward: {v}");
        // Sideways speed may reach 5% of the forward speed: at 1 forward, under 0.05 either way. A
        // push along a spread ray could exceed that.
        Assert.True(MathF.Abs(v.X) < 0.05f * v.Z && MathF.Abs(v.Y) < 0.05f * v.Z, $"no sideways push from the spread: {v}");
    }

    [Fact]
    public void Rays_pass_layers_outside_the_mask()
    {
        using var f = new ShotFixture();
        var (_, near) = f.Target(new Vector3(0f, 1f, 5f), layer: 9);
        var (_, far) = f.Target(new Vector3(0f, 1f, 10f));
        // All layer bits are set except bit 9, so the nearer box, on layer 9, lets the ray through
        // to the one behind it.
        f.Resolver.mask = new LayerMask(~(1 << 9));
        f.Resolver.fire();
        Assert.Equal(0, near.Damage1Count);
        Assert.Equal(1, far.Damage1Count);
    }

    /// <summary>
    /// The distance is measured to the front face: the centre is placed 0.25 further, half the
    /// box's depth. 2.5 is within reach and 4 is not.
    /// </summary>
    [Theory]
    [InlineData(2.5f, "flesh", 50f, "impactblood")]
    [InlineData(2.5f, "metal", 50f, "impactmelee")]
    [InlineData(4f, "flesh", 0f, null)]
    public void A_melee_blow_is_a_short_ray_of_fixed_damage_without_a_tracer(float distance, string tag, float damage, string? effect)
    {
        using var f = new ShotFixture();
        var (_, probe) = f.Target(new Vector3(0f, 1f, distance + 0.25f), tag);
        // A value far from the expected 50 shows that a melee blow does not use the resolver's
        // damage field.
        f.Resolver.damage = 999f;
        f.Resolver.fireMelee();
        Assert.Equal(damage, probe.Damage1Total);
        Assert.Equal(0, f.Live(f.Templates.Tracer));
        Assert.Equal(effect == "impactblood" ? 1 : 0, f.Live(f.Templates.ImpactBlood));
        Assert.Equal(effect == "impactmelee" ? 1 : 0, f.Live(f.Templates.ImpactMelee));
    }

    [Fact]
    public void A_bullet_hole_is_drawn_while_it_lives_and_is_near_enough_to_see()
    {
        using var f = new ShotFixture();
        f.Target(new Vector3(0f, 1f, 10f));
        var eye = f.World.CreateObject("eye");
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        var queue = new RenderQueue();
        // Puts the camera the given distance behind the origin, rebuilds the render queue and
        // counts the transparent items that use the decal mesh. Other transparent effects, such as
        // a tracer, are left out by that mesh check.
        int Holes(float back)
        {
            eye.Transform.Position = new Vector3(0f, 1f, -back);
            queue.Build(f.World.GetSystem<RenderSystem>(), camera, 1280, 720);
            int n = 0;
            foreach (var item in queue.Transparent)
                if (item.Mesh == EffectModels.Decal) n++;
            return n;
        }
        Assert.Equal(0, Holes(0f));
        f.Resolver.fire();
        f.Frame();
        Assert.Equal(1, Holes(0f));
        // The hole is on the face at 9.75, so the camera is that much further from it than the
        // argument says. Stepping back the limit less 10.5 puts it 0.75 inside the limit, and the
        // limit less 9.5 puts it 0.25 beyond.
        Assert.Equal(1, Holes(WeaponTemplates.HoleSeenUpTo - 10.5f));
        Assert.Equal(0, Holes(WeaponTemplates.HoleSeenUpTo - 9.5f));
        // Narrowing the view from 60 to 20 degrees magnifies about 3.3 times (tan 30 over tan 10),
        // so the same hole at the same distance is drawn again.
        camera.FieldOfView = 20f; // aiming down a scope brings it near again
        Assert.Equal(1, Holes(WeaponTemplates.HoleSeenUpTo - 9.5f));
        // The camera is close once more, so only the end of the hole's life can explain its
        // absence.
        f.Seconds(8.1f);
        Assert.Equal(0, Holes(0f));
    }

    [Fact]
    public void An_impact_moves_with_what_it_hit_and_goes_back_to_the_pool_when_that_is_destroyed()
    {
        using var f = new ShotFixture();
        var (target, _) = f.Target(new Vector3(0f, 1f, 10f));
        f.Resolver.fire();
        var impact = f.World.FindByName("impactnormal")!;
        target.Transform.Position += new Vector3(3f, 0f, 0f);
        f.Frame();
        // The impact follows the target's transform, so it shifts by the same 3 units after one
        // frame. The last argument compares to three decimals.
        Assert.Equal(3f, impact.Transform.Position.X, 3);

        f.World.Destroy(target);
        f.Frame();
        // Losing the target must only switch the impact off. If it were destroyed along with the
        // target, the pool would have lost a copy.
        Assert.False(impact.IsDestroyed);
        Assert.False(impact.ActiveSelf);
        Assert.Equal(0, f.Live(f.Templates.ImpactNormal));

        var (_, _) = f.Target(new Vector3(0f, 1f, 12f));
        f.Resolver.fire();
        Assert.True(impact.ActiveSelf, "the same copy is used again");
        Assert.Equal(WeaponTemplates.DecalCap, f.Pool.MadeCount(f.Templates.ImpactNormal)); // all made as the resolver started, none since
    }

    [Fact]
    public void Copies_made_ahead_wait_unmade_without_drawing_from_the_random_source_and_come_in_at_their_first_spawn()
    {
        using var f = new ShotFixture();
        var template = f.Templates.ImpactMetal; // sparks: particle emitters, which draw from the game's source once made
        Assert.Equal(WeaponTemplates.DecalCap, f.Pool.MadeCount(template));
        var waiting = new List<DuskRaid.Engine.Rendering.ParticleEmitter>();
        f.Pool.SceneObject.GetComponentsInChildren(waiting, includeInactive: true);
        Assert.NotEmpty(waiting);
        // Constructed is the state before a component has been started, and in that state an
        // emitter has not yet drawn from the random source.
        Assert.All(waiting, e => Assert.Equal(ComponentState.Constructed, e.State));

        // Filling makes nothing that draws: a twin world that filled a pool of its own draws the same next value.
        static SceneObject Sparkle(World w)
        {
            var t = w.CreateTemplate("sparkle");
            t.AddComponent<PooledEffect>().cap = 4;
            t.AddComponent<DuskRaid.Engine.Rendering.ParticleEmitter>();
            return t;
        }
        // Both fixtures start from the same seed and have gone through the same steps, so their
        // random sources stand at the same point. The template is created in both worlds, which
        // leaves Prefill as the only difference.
        using (var twin = new ShotFixture())
        {
            Sparkle(f.World);
            var sparkle = Sparkle(twin.World);
            twin.Pool.Prefill(sparkle);
            Assert.Equal(4, twin.Pool.MadeCount(sparkle));
            // Equal next values prove that Prefill consumed none. Code that draws while filling
            // would shift later results in the game.
            Assert.Equal(f.World.Random.NextUInt(), twin.World.Random.NextUInt());
        }

        f.Target(new Vector3(0f, 1f, 10f), tag: DuskRaid.Game.State.Names.Tag.Metal);
        f.Resolver.fire();
        Assert.Equal(1, f.Live(template));
        var spawned = f.World.FindByName("impactmetal")!;
        Assert.True(spawned.ActiveInHierarchy);
        var made = new List<DuskRaid.Engine.Rendering.ParticleEmitter>();
        spawned.GetComponentsInChildren(made);
        Assert.NotEmpty(made);
        Assert.All(made, e => Assert.NotEqual(ComponentState.Constructed, e.State));
        // The count has not risen, so the spawned impact is one of the waiting copies and not a
        // new one.
        Assert.Equal(WeaponTemplates.DecalCap, f.Pool.MadeCount(template));
    }

    [Fact]
    public void A_long_fight_keeps_decals_and_tracers_within_their_caps_and_reuses_them()
    {
        using var f = new ShotFixture();
        // A wall of 20 by 20 catches the widely spread shots, so that they keep leaving holes.
        f.Target(new Vector3(0f, 1f, 10f), size: new Vector3(20f, 20f, 0.5f));
        f.Resolver.inaccuracy = 0.3f;
        for (int i = 0; i < 300; i++)
        {
            f.Resolver.fire();
            // A frame runs after every third shot, so several impacts and tracers are asked for
            // within one step. The 300 shots take 100 frames, under two seconds.
            if (i % 3 == 0) f.Frame();
        }
        // The decals were all made ahead, so the count must equal the cap exactly. Tracers are
        // only held to an upper bound.
        Assert.Equal(WeaponTemplates.DecalCap, f.Pool.MadeCount(f.Templates.ImpactNormal));
        Assert.True(f.Live(f.Templates.ImpactNormal) <= WeaponTemplates.DecalCap);
        Assert.True(f.Pool.MadeCount(f.Templates.Tracer) <= WeaponTemplates.TracerCap);
        // Ten seconds outlast both kinds of effect, so the live counts must drop to zero.
        f.Seconds(10f);
        Assert.Equal(0, f.Live(f.Templates.ImpactNormal));
        Assert.Equal(0, f.Live(f.Templates.Tracer));
    }
}
