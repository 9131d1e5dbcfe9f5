/*
 * Checks what deals damage in the world, namely blasts, damaging volumes, grenades, fire bottles,
 * arrows and flames, and what takes it, namely props and the player; the last class checks how far
 * soldiers hear. ShotFixture.Target gives an object with a probe that counts two messages apart:
 * "Damage1" for the player's own shots and blasts, and "Damage" for the rest. Much depends on that
 * split, as props and the player ignore the first kind. Tests place their objects, step simulated
 * time and then read the probes.
 */
using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Physics;
using DuskRaid.Game.Tests.Player;
using DuskRaid.Game.Weapons;

namespace DuskRaid.Game.Tests.Weapons;

[Collection(GameStateCollection.Name)]
public class BlastTests
{
    /// <summary>
    /// Radius and damage are set on the template before it is instantiated, so the copy has them
    /// from the start. The blast goes off within Instantiate: a caller can read the damage at once,
    /// without stepping a frame.
    /// </summary>
    private static SceneObject Blast(ShotFixture f, Vector3 at, float radius = 10f, float damage = 200f)
    {
        var t = f.World.CreateTemplate("blast");
        var x = t.AddComponent<explosionForce>();
        x.radius = radius;
        x.damage = damage;
        return f.World.Instantiate(t, at, Quaternion.Identity);
    }

    [Fact]
    public void An_explosion_deals_its_full_damage_to_every_collider_in_reach_once_each_and_only_the_push_falls_off()
    {
        using var f = new ShotFixture();
        var size = new Vector3(0.5f, 0.5f, 0.5f);
        var (nearObject, near) = f.Target(new Vector3(1.5f, 1f, 0f), size: size, mass: 1f);
        // With a width of 0.5 this box spans 9.35 to 9.85, just inside the radius of 10; the next
        // one starts at 10.75, just outside.
        var (farObject, far) = f.Target(new Vector3(9.6f, 1f, 0f), size: size, mass: 1f);
        var (_, outside) = f.Target(new Vector3(11f, 1f, 0f), size: size);
        var (twoPart, twice) = f.Target(new Vector3(-3f, 1f, 0f), size: size);
        // A second collider on a child of the same target. It stands at (-3, 2, 0), about 3.2 from
        // the blast, and its message travels up to the parent's probe, which therefore counts two.
        var second = f.World.CreateObject("arm", twoPart.Transform);
        second.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        second.AddComponent<BoxCollider>().Size = size;
        f.World.Physics().SyncTransforms();

        Blast(f, new Vector3(0f, 1f, 0f));
        Assert.Equal(200f, near.Damage1Total);
        Assert.Equal(200f, far.Damage1Total);
        Assert.Equal(0, outside.Damage1Count);
        Assert.Equal(2, twice.Damage1Count);
        // A blast sends "Damage1" and no plain "Damage".
        Assert.Equal(0, near.DamageCount + far.DamageCount + twice.DamageCount);
        // The push shows as a velocity after a step of the physics.
        f.Frame();
        float vNear = nearObject.GetComponent<RigidBody>()!.Velocity.Length();
        float vFar = farObject.GetComponent<RigidBody>()!.Velocity.Length();
        // Both bodies have mass 1, so their speeds compare the push directly.
        Assert.True(vNear > 3f * vFar && vFar > 0f, $"near {vNear}, far {vFar}");
    }

    [Fact]
    public void The_player_is_not_hurt_by_the_players_own_explosion_but_is_by_a_damaging_volume()
    {
        using var p = new PlayerFixture();
        p.Settle();
        var t = p.World.CreateTemplate("blast");
        t.AddComponent<explosionForce>();
        // Close beside the player and well within reach, so distance cannot be what spares the
        // player.
        p.World.Instantiate(t, p.Player.Transform.Position + new Vector3(1f, 1f, 0f), Quaternion.Identity);
        p.Frames(3);
        Assert.Equal(100f, p.Body.hitpoints);

        var fire = PlayerFixture.Box(p.World, "fire", p.Player.Transform.Position + new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
        var volume = fire.AddComponent<triggerdamage>();
        volume.damage = 10f;
        volume.setOn = true;
        p.Run(1f);
        // 10 a second for 1 s takes 100 to about 90; the range leaves room for steps gained or
        // lost at either end.
        Assert.InRange(p.Body.hitpoints, 89f, 91.5f);
    }

    [Fact]
    public void A_damaging_volume_deals_damage_per_second_in_step_sized_parts_and_nothing_while_off()
    {
        using var f = new ShotFixture();
        var volumeObject = f.World.CreateObject("volume");
        volumeObject.Transform.Position = new Vector3(0f, 1f, 0f);
        var box = volumeObject.AddComponent<BoxCollider>();
        box.Size = new Vector3(3f, 3f, 3f);
        box.IsTrigger = true;
        var volume = volumeObject.AddComponent<triggerdamage>();
        var (inside, probe) = f.Target(new Vector3(0f, 1f, 0f), size: new Vector3(0.5f, 0.5f, 0.5f), mass: 1f);
        // Kinematic, so gravity does not pull the target out of the volume during the 3 s of the
        // test.
        inside.GetComponent<RigidBody>()!.IsKinematic = true;
        f.Seconds(1f);
        Assert.Equal(0, probe.DamageCount);

        volume.setOn = true;
        f.Seconds(2f);
        // The damage is left at its default here, and the range shows that this is about 5 a
        // second: 2 s give about 10.
        Assert.InRange(probe.DamageTotal, 9.6f, 10.2f);
        // At least 110 messages for at most 10.2 damage means parts of about 0.09 on average.
        Assert.True(probe.DamageCount >= 110, "in many small parts");
        Assert.Equal(0, probe.Damage1Count);
    }

    [Theory]
    [InlineData("crate", 100f)]
    [InlineData("explosive", 100f)]
    [InlineData("breakablelight", 50f)]
    public void Props_break_under_Damage_only_once_their_hit_points_are_gone(string kind, float hitpoints)
    {
        using var f = new ShotFixture();
        var (prop, _) = f.Target(new Vector3(0f, 1f, 10f));
        Destructible d = kind switch
        {
            "crate" => prop.AddComponent<crate>(),
            "explosive" => prop.AddComponent<explosive>(),
            _ => prop.AddComponent<breakablelight>(),
        };
        Assert.Equal(hitpoints, d.hitpoints);
        // One pieces template serves the three kinds, so a single name check below covers them.
        var pieces = f.Templates.CratePieces;
        switch (d)
        {
            case crate c: c.spawnobject = pieces; break;
            case explosive e: e.spawnobject = pieces; e.explosion = f.Templates.Explosion; break;
            case breakablelight l: l.brokenobject = pieces; break;
        }

        // Ten times the toughest prop's hit points or more, so the prop would break if it took
        // "Damage1" at all.
        f.Resolver.damage = 1000f;
        f.Resolver.fire();                  // the player's own shot: "Damage1"
        Blast(f, new Vector3(0f, 1f, 9f));   // and the player's own blast
        f.Frames(2);
        Assert.False(prop.IsDestroyed);

        // Leaves exactly 1 hit point: a crate goes from 100 to 1 and stands. The last 1 brings it
        // to 0, which is enough to break it.
        prop.SendUpwards("Damage", hitpoints - 1f);
        f.Frames(2);
        Assert.False(prop.IsDestroyed);
        prop.SendUpwards("Damage", 1f);
        f.Frames(2);
        Assert.True(prop.IsDestroyed);
        Assert.NotNull(f.World.FindByName("CratePieces"));
        // The test's own blast is named "blast", so an object named "explosion" can come from the
        // explosive prop alone.
        Assert.Equal(d is explosive, f.World.FindByName("explosion") != null);
    }

    [Fact]
    public void A_grenade_explodes_after_its_time_and_a_fire_bottle_on_its_first_touch()
    {
        using var f = new ShotFixture();
        var g = f.World.Instantiate(f.Templates.Grenade, new Vector3(0f, 5f, 0f), Quaternion.Identity);
        // Without gravity the grenade stays where it is, so time alone can set it off.
        g.GetComponent<RigidBody>()!.UseGravity = false;
        // The two checks, at 1.9 s and 2.1 s, enclose the moment it goes off.
        f.Seconds(1.9f);
        Assert.False(g.IsDestroyed);
        f.Seconds(0.2f);
        Assert.True(g.IsDestroyed);
        Assert.NotNull(f.World.FindByName("explosion"));

        // A floor with its top at 0.1. The bottle, with radius 0.1, starts at height 1 and falls
        // about 0.8 before touching it.
        f.Target(new Vector3(0f, 0f, 0f), size: new Vector3(10f, 0.2f, 10f));
        var bottle = f.World.CreateObject("bottle");
        bottle.Transform.Position = new Vector3(3f, 1f, 0f);
        bottle.AddComponent<SphereCollider>().Radius = 0.1f;
        bottle.AddComponent<RigidBody>();
        var m = bottle.AddComponent<molotovcocktail>();
        m.explosion = f.Templates.Explosion;
        m.brokenmodel = f.Templates.LampPieces;
        f.Seconds(1.5f);
        Assert.True(bottle.IsDestroyed);
        Assert.NotNull(f.World.FindByName("LampPieces"));
    }

    [Fact]
    public void An_arrow_sticks_in_what_it_hits_and_deals_Damage_without_kill_credit()
    {
        using var f = new ShotFixture();
        var (wall, probe) = f.Target(new Vector3(0f, 1f, 5f));
        var a = f.World.CreateObject("arrow");
        a.Transform.Position = new Vector3(0f, 1f, 1f);
        a.AddComponent<SphereCollider>().Radius = 0.05f;
        var body = a.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(0f, 0f, 20f);
        // The flight comes from the body's velocity set above, so the arrow's own speed is set to
        // 0.
        a.AddComponent<arrow>().speed = 0f;
        // At 20 a second the arrow needs about 0.2 s to the wall; the rest of the second shows
        // that it does not strike again.
        f.Seconds(1f);
        Assert.Equal(50f, probe.DamageTotal);
        Assert.Equal(1, probe.DamageCount);
        Assert.Equal(0, probe.Damage1Count);
        Assert.Same(wall.Transform, a.Transform.Parent);
        // Without a body of its own the arrow is no longer moved by the physics and follows the
        // wall it is now a child of.
        Assert.Null(a.GetComponent<RigidBody>());
    }

    [Fact]
    public void Flame_particles_deal_Damage()
    {
        using var f = new ShotFixture();
        var (target, probe) = f.Target(new Vector3(0f, 1f, 5f));
        var flame = f.World.CreateObject("flame").AddComponent<flamedamage>();
        // Sends the collision message by hand, with the struck object as its argument, so no
        // particles need to be simulated.
        flame.SceneObject.Send("OnParticleCollision", target);
        Assert.Equal(5f, probe.DamageTotal);
        Assert.Equal(0, probe.Damage1Count);
    }

    [Fact]
    public void The_no_repeat_choice_never_plays_the_same_clip_twice_running()
    {
        using var f = new ShotFixture();
        var source = f.World.CreateObject("speaker").AddComponent<AudioSource>();
        var clips = new List<AudioClip> { new("a", new float[10]), new("b", new float[10]), new("c", new float[10]) };
        var last = clips[0];
        // A purely random choice among three clips would repeat about once in three calls, so
        // fifty calls would show it.
        for (int i = 0; i < 50; i++)
        {
            explosionForce.PlayNoRepeat(source, source, clips);
            // The call reorders the list in place and leaves the clip it played at the front, so
            // the front must differ from the one before. On the first call the clip that started
            // at the front counts as the last one played.
            Assert.NotSame(last, clips[0]);
            last = clips[0];
            Assert.InRange(source.Pitch, 0.9f, 1f);
        }
        // With one clip a repeat cannot be avoided; the call must still work and leave the list as
        // it was.
        var single = new List<AudioClip> { clips[1] };
        explosionForce.PlayNoRepeat(source, source, single);
        Assert.Same(clips[1], single[0]);
    }
}

/// <summary>Soldiers hear the player's shots and blasts: one facing away turns aware of where the noise came from.</summary>
[Collection(GameStateCollection.Name)]
public class HeardShotTests
{
    [Theory]
    [InlineData("shot", 30f, true)]
    [InlineData("shot", 50f, false)]  // beyond a shot's earshot
    [InlineData("blast", 50f, true)]  // a blast carries further
    public void A_soldier_facing_away_hears_the_noise_within_its_reach(string noise, float distance, bool heard)
    {
        using var f = new ShotFixture();
        // Its top lies at height 0, where the soldier stands, and it reaches 100 to each side,
        // beyond the longest distance tested.
        f.Target(new Vector3(0f, -0.5f, 0f), size: new Vector3(200f, 1f, 200f)); // ground for the soldier
        // The soldier stands behind the shooter, looking further away: it cannot see the shot.
        var soldier = DuskRaid.Engine.Kits.Tactical.Soldiers.Build(f.World, new Vector3(0f, 0f, -distance), 180f)
            .GetComponent<DuskRaid.Engine.Kits.Tactical.SoldierBrain>()!;
        f.Frame();
        // Makes sure that the soldier does not notice the shooter before there is any noise.
        Assert.False(soldier.Perception!.Aware);

        if (noise == "shot") f.Resolver.fire();
        else
        {
            var t = f.World.CreateTemplate("blast");
            // No damage, so the soldier can become aware through hearing but not through being
            // hurt.
            t.AddComponent<explosionForce>().damage = 0f;
            f.World.Instantiate(t, new Vector3(0f, 1f, 0f), Quaternion.Identity);
        }
        // Gives the soldier time to react; in the row beyond earshot it must still be unaware
        // after the same wait.
        f.Frames(30);
        Assert.Equal(heard, soldier.Perception.Aware);
    }
}
