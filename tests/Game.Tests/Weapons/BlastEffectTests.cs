/*
 * Checks what surrounds a blast: the capped pool its copies come from, its light, the shake of the
 * player's view, its memory use and its sound, and then the light of a muzzle flash. A typical
 * test builds a fixture, sets off a blast through a grenade, the pool or a template, steps
 * simulated time with Frames or Seconds, and reads the state reached. Counts and waiting times
 * come from the WeaponTemplates constants, so the tests follow when those change.
 */
using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Physics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Content;
using DuskRaid.Game.Player;
using DuskRaid.Game.Tests.Player;
using DuskRaid.Game.Weapons;

namespace DuskRaid.Game.Tests.Weapons;

/// <summary>What a blast shows and does round it: the pooled copies, the light, the shake, the sound.</summary>
[Collection(GameStateCollection.Name)]
public class BlastEffectTests
{
    /// <summary>
    /// Calls explode directly instead of waiting for the grenade's time to run out.
    /// </summary>
    private static SceneObject Explode(ShotFixture f, Vector3 at)
    {
        var g = f.World.Instantiate(f.Templates.Grenade, at, Quaternion.Identity);
        g.GetComponent<grenade>()!.explode();
        return g;
    }

    [Fact]
    public void Blasts_come_from_a_capped_pool_and_every_one_still_deals_its_full_damage_to_the_edge_of_its_reach()
    {
        using var f = new ShotFixture();
        var template = f.Templates.Explosion;
        float radius = template.GetComponent<explosionForce>()!.radius;
        // The target's centre lies 0.3 inside the reach, where a fall-off with distance would
        // leave almost no damage.
        var (_, edge) = f.Target(new Vector3(radius - 0.3f, 1f, 0f), size: new Vector3(0.2f, 0.2f, 0.2f));
        // Brings the physics up to date with the target just placed, before the first blast looks
        // for colliders.
        f.World.Physics().SyncTransforms();

        // Two more than the cap, so the last two blasts have to take copies that are still
        // showing.
        const int blasts = WeaponTemplates.BlastCap + 2;
        for (int i = 0; i < blasts; i++)
        {
            Explode(f, new Vector3(0f, 1f, 0f));
            f.Frames(3);
        }
        Assert.Equal(WeaponTemplates.BlastCap, f.Pool.MadeCount(template));
        Assert.Equal(WeaponTemplates.BlastCap, f.Live(template));
        Assert.Equal(blasts * 200f, edge.Damage1Total); // every blast, reused copies too: full damage, no fall-off
        Assert.Equal(blasts, edge.Damage1Count);

        f.Seconds(WeaponTemplates.SmokeSeconds + 0.1f);
        Assert.Equal(0, f.Live(template)); // all back once their smoke is gone
        Assert.Equal(WeaponTemplates.BlastCap, f.Pool.MadeCount(template));
    }

    [Fact]
    public void A_blasts_light_flares_above_it_and_dies_away_and_does_so_again_each_time_its_copy_is_reused()
    {
        using var f = new ShotFixture();
        f.Pool.Prefill(f.Templates.Explosion);
        var seen = new List<Light>();
        // One round more than there are copies, so the last round has to reuse one.
        for (int round = 0; round < WeaponTemplates.BlastCap + 1; round++)
        {
            // A new place each round shows that a reused light moves with its blast.
            var at = new Vector3(3f * round, 0.5f, 0f);
            var blast = f.Pool.Spawn(f.Templates.Explosion, at, Quaternion.Identity)!;
            var light = blast.SceneObject.GetComponentInChildren<Light>()!;
            seen.Add(light);
            Assert.True(light.Enabled);
            Assert.Equal(WeaponTemplates.FlashPeak, light.Intensity);
            Assert.True(light.Transform.Position.Y > at.Y + 1f, "the light stands above the blast, so it lights the ground round it");
            f.Seconds(0.15f);
            float early = light.Intensity;
            // After 0.15 s the light must already be fading but not yet be out: between 5% and 70%
            // of its peak.
            Assert.InRange(early, 0.05f * WeaponTemplates.FlashPeak, 0.7f * WeaponTemplates.FlashPeak);
            f.Seconds(0.6f);
            Assert.False(light.Enabled); // out, and costs no lighting work
            // Lets the smoke run out, so the copy is back in the pool before the next round.
            f.Seconds(WeaponTemplates.SmokeSeconds);
        }
        Assert.Same(seen[0], seen[^1]); // the last round reused the first copy, and its light flared again
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(ViewShake.Reach, 0f)]
    [InlineData(ViewShake.Reach + 20f, 0f)]
    public void The_shake_is_full_at_the_centre_and_nothing_from_its_reach_on(float distance, float expected) =>
        Assert.Equal(expected, ViewShake.Falloff(distance), 5);

    [Fact]
    public void The_shake_and_the_light_fall_off_smoothly()
    {
        // Starts just above the full strength of 1, so that the first sample, at distance 0,
        // passes the strict comparison.
        float lastShake = 1.01f, lastLight = 1.01f;
        for (float d = 0f; d <= ViewShake.Reach; d += 2.5f)
        {
            float k = ViewShake.Falloff(d);
            Assert.True(k < lastShake, $"the shake at {d} m");
            lastShake = k;
            // Maps the distance onto the light's 0.6 s, so one loop samples both curves: half the
            // reach stands for 0.3 s.
            float s = BlastFlash.Strength(d / ViewShake.Reach * 0.6f, 0.6f);
            Assert.True(s < lastLight, $"the light at {d / ViewShake.Reach * 0.6f} s");
            lastLight = s;
        }
        Assert.Equal(0f, BlastFlash.Strength(0.6f, 0.6f));
    }

    /// <summary>The largest angle the view turned from rest over the frames after a blast at <paramref name="distance"/>.</summary>
    private static float ShakeAt(float distance)
    {
        // A fixture of its own for each call, so one blast's shake cannot add to the next.
        using var p = new PlayerFixture();
        p.Settle();
        // The view is found by its position among the head's children, so this depends on their
        // order.
        var view = p.Body.head!.GetChild(1);
        var t = p.World.CreateTemplate("blast");
        // No damage, so that the shake is the one effect on the player.
        t.AddComponent<explosionForce>().damage = 0f;
        p.World.Instantiate(t, view.Position + new Vector3(distance, 0f, 0f), Quaternion.Identity);
        float most = 0f;
        for (int i = 0; i < 30; i++)
        {
            p.Frames(1);
            most = MathF.Max(most, AngleFromRest(view.LocalRotation));
        }
        p.Run(2f);
        Assert.Equal(0f, AngleFromRest(view.LocalRotation)); // settled back exactly
        return most;
    }

    /// <summary>
    /// For a unit quaternion W is the cosine of half the angle, so W = 0.5 gives 2 × 60° = 120°.
    /// Abs is there because q and -q are the same rotation, and Min because rounding can push W
    /// just above 1, where Acos gives NaN.
    /// </summary>
    private static float AngleFromRest(Quaternion q) => 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(q.W))) * 180f / MathF.PI;

    [Fact]
    public void A_blast_shakes_the_players_view_less_the_further_it_is_and_not_at_all_out_of_reach()
    {
        float near = ShakeAt(3f), mid = ShakeAt(15f), outside = ShakeAt(ViewShake.Reach + 5f);
        Assert.True(near > 2f, $"near {near}°");
        Assert.True(mid > 0.05f && mid < near * 0.5f, $"near {near}°, mid {mid}°");
        Assert.Equal(0f, outside);
    }

    [Fact]
    public void A_blast_from_a_warm_pool_allocates_nothing()
    {
        using var f = new ShotFixture();
        // A target with mass makes the measured round include dealing damage and pushing a body.
        f.Target(new Vector3(2f, 1f, 0f), size: new Vector3(0.5f, 0.5f, 0.5f), mass: 1f);
        f.Pool.Prefill(f.Templates.Explosion);
        void Round()
        {
            for (int i = 0; i < WeaponTemplates.BlastCap; i++)
            {
                EffectPool.Show(f.World, f.Templates.Explosion, new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
                f.Seconds(0.5f);
            }
            // Waits for the last smoke, so the second round starts with the copies back in the
            // pool.
            f.Seconds(WeaponTemplates.SmokeSeconds);
        }
        Round(); // every copy used once: its particles, lists and voices made
        // This counter covers the current thread alone and does not drop on a collection, so
        // neither other threads nor the garbage collector disturb the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_blast_sounds_on_for_seconds_with_a_tail_that_dies_away()
    {
        for (int i = 0; i < 3; i++)
        {
            AudioClip clip = GunSounds.Explosion(i);
            // Checked first because the windows below reach 2.5 s into the clip and would run past
            // the end of a shorter one.
            Assert.True(clip.Length >= 4f, $"{clip.Name} lasts {clip.Length} s");
            // Root mean square, the average loudness of a window. At 1000 samples a second, 1.5 to
            // 2.5 s would cover samples 1500 to 2499. The window must lie inside the clip and not
            // be empty, as the sum is divided by its length.
            float Rms(float from, float to)
            {
                int a = (int)(from * clip.SampleRate), b = (int)(to * clip.SampleRate);
                double sum = 0;
                for (int k = a; k < b; k++) sum += clip.Samples[k] * clip.Samples[k];
                return (float)Math.Sqrt(sum / (b - a));
            }
            float boom = Rms(0f, 0.3f), rumble = Rms(1.5f, 2.5f), end = Rms(clip.Length - 0.3f, clip.Length);
            // The rumble must keep at least 4% of the boom's level, about 28 dB below it, so that
            // it can still be heard.
            Assert.True(rumble > boom * 0.04f, $"{clip.Name}: rumble {rumble} after a boom of {boom}");
            Assert.True(end < rumble, $"{clip.Name}: the tail dies away ({end} at the end, {rumble} at 2 s)");
        }
    }
}

/// <summary>The muzzle flashes' lights: short, mild and only while the flash shows.</summary>
[Collection(GameStateCollection.Name)]
public class MuzzleLightTests
{
    [Fact]
    public void The_players_muzzle_flash_lights_a_few_metres_round_the_gun_only_while_it_shows()
    {
        using var f = new WeaponFixture(gun1: 3, gun2: 1);
        f.UntilReady();
        var muzzle = f.Shown.muzzle!;
        // The flash is hidden before the first shot, so a search without inactive objects could
        // miss its light.
        var light = muzzle.SceneObject.GetComponentInChildren<Light>(includeInactive: true)!;
        Assert.NotNull(light);
        Assert.Equal(MuzzleLight.Range, light.Range);
        Assert.True(light.Intensity <= 1.5f, "mild: a wall at arm's length warms up, never turns white");
        // The light keeps its range and intensity while hidden; registration is what tells whether
        // it is lighting the scene.
        Assert.False(light.IsRegistered);
        f.Hold("Fire1");
        f.Frames(1);
        Assert.True(light.IsRegistered);
        // The trigger is released first, since further shots would keep the flash showing.
        f.Hold("Fire1", false);
        f.Seconds(0.5f);
        Assert.False(light.IsRegistered);
    }
}
