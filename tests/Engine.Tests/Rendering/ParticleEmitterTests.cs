/*
 * Drives particle emitters inside a TestWorld and checks how many particles live, where they are
 * and when the emitter stops. MakeEmitter builds the emitter with its settings; a test then
 * advances it through the world's frames, or calls Simulate itself when it needs exact step
 * lengths. The two small classes at the end supply a wall to hit and a component that records the
 * hits reported to the emitter's object.
 */
using System.Numerics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.Tests.Core;

namespace DuskRaid.Engine.Tests.Rendering;

public class ParticleEmitterTests
{
    /// <summary>
    /// The settings go through AddComponent rather than being assigned afterwards, because the
    /// emitter may start playing as it is added. A StartBurst set here has already been emitted
    /// when this method returns.
    /// </summary>
    private static ParticleEmitter MakeEmitter(TestWorld t, Action<ParticleEmitter> setup)
    {
        return t.World.CreateObject("fx").AddComponent(setup);
    }

    [Theory]
    [InlineData(1f, 60, 10)]
    [InlineData(0.5f, 30, 5)]
    [InlineData(0.01f, 6, 1)] // held to a tenth; a burst keeps at least one
    public void The_display_particle_share_thins_emission_and_bursts(float share, int emitted, int burst)
    {
        var t = new TestWorld();
        DisplaySettings.Of(t.World).ParticleShare = share;
        var e = MakeEmitter(t, x =>
        {
            x.MaxParticles = 200;
            x.EmissionRate = 60f;
            // The lifetime is far longer than the simulated second, so no particle dies and the
            // count equals what was emitted.
            x.Lifetime = 10f;
            x.PlayOnEnable = true;
        });
        // Sixty steps make one second. A rate of 60 with a share of 0.5 gives about 30, and a
        // share of 0.01 is raised to 0.1 and gives about 6. The range of one either way allows for
        // rounding in the summed steps.
        for (int i = 0; i < 60; i++) e.Simulate(1f / 60f);
        Assert.InRange(e.ParticleCount, emitted - 1, emitted + 1);
        // The emitted particles are cleared first, so that the next count holds the burst alone.
        e.Stop(clear: true);
        e.Burst(10);
        Assert.Equal(burst, e.ParticleCount);
    }

    [Fact]
    public void The_pool_keeps_its_size_and_emitting_allocates_nothing()
    {
        var t = new TestWorld();
        var e = MakeEmitter(t, x =>
        {
            x.MaxParticles = 16;
            x.EmissionRate = 1000f;
            x.Lifetime = 0.5f;
            x.Gravity = new Vector3(0f, -9.81f, 0f);
            x.CollideWithGround = true;
            x.RandomRotation = true;
            x.RotationSpeed = 90f;
        });
        // At 1000 particles a second a pool of 16 is full after 16 ms of emission, so the rest of
        // the run tests emitting into a full pool.
        t.Frames(10);
        Assert.Equal(16, e.Capacity);
        Assert.Equal(16, e.ParticleCount);

        // One burst and one step run before the counter is read, so that one-time allocations on
        // these paths are not charged to the loop.
        e.Burst(100);
        e.Simulate(1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            e.Simulate(1f / 60f);
            // Asks for far more than the pool can hold while old particles are dying. The request
            // must be cut short, since growing the pool would show up as allocated bytes and as a
            // changed Capacity.
            if (i % 20 == 0) e.Burst(50);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(16, e.Capacity);
        Assert.True(e.ParticleCount <= 16);
    }

    [Fact]
    public void A_burst_lives_its_lifetime_and_the_emitter_then_stops_playing()
    {
        var t = new TestWorld();
        var e = MakeEmitter(t, x =>
        {
            x.EmissionRate = 0f;
            x.Looping = false;
            x.Duration = 0.1f;
            x.Lifetime = 0.5f;
            x.StartBurst = 12;
        });
        Assert.Equal(12, e.ParticleCount);
        // At 0.4 s the 0.1 s duration is over but the 0.5 s lifetime is not: emission has ended,
        // yet the emitter still counts as playing while particles live. At 0.6 s the burst has
        // died and playing ends too.
        t.Seconds(0.4f);
        Assert.Equal(12, e.ParticleCount);
        Assert.False(e.IsEmitting);
        Assert.True(e.IsPlaying);
        t.Seconds(0.2f);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
    }

    [Fact]
    public void A_non_looping_emitter_emits_its_rate_for_its_duration()
    {
        var t = new TestWorld();
        var e = MakeEmitter(t, x =>
        {
            x.MaxParticles = 100;
            x.EmissionRate = 20f;
            x.Looping = false;
            x.Duration = 1f;
            x.Lifetime = 10f;
        });
        // Runs for twice the duration. A rate of 20 for 1 s gives 20 particles, or 19 if rounding
        // loses the last one; without the stop there would be about 40.
        t.Seconds(2f);
        Assert.InRange(e.ParticleCount, 19, 20);
        Assert.False(e.IsEmitting);
    }

    [Fact]
    public void Particles_stand_still_while_game_time_is_stopped()
    {
        var t = new TestWorld();
        var e = MakeEmitter(t, x =>
        {
            x.EmissionRate = 30f;
            x.StartSpeed = 5f;
            x.Lifetime = 2f;
        });
        t.Seconds(0.5f);
        int count = e.ParticleCount;
        var first = e.Particles[0].Position;
        // With the time scale at zero the next second must neither move particles nor emit the 30
        // that the rate would otherwise add.
        t.World.Clock.TimeScale = 0f;
        t.Seconds(1f);
        Assert.Equal(count, e.ParticleCount);
        Assert.Equal(first, e.Particles[0].Position);
    }

    [Fact]
    public void Particles_never_sink_below_the_ground_plane()
    {
        var t = new TestWorld();
        var e = MakeEmitter(t, x =>
        {
            x.MaxParticles = 200;
            x.EmissionRate = 200f;
            x.SpreadAngle = 180f;
            x.StartSpeed = 6f;
            x.Gravity = new Vector3(0f, -20f, 0f);
            x.CollideWithGround = true;
            x.GroundHeight = 0.5f;
            x.Lifetime = 3f;
        });
        // The emitter sits half a metre above its ground height. Under this gravity even a
        // particle at rest falls that far in about 0.22 s, well within its 3 s life, so the plane
        // is really met.
        e.Transform.Position = new Vector3(0f, 1f, 0f);
        for (int f = 0; f < 120; f++)
        {
            t.Frames(1);
            // Looks after every frame rather than once at the end, so a particle that dips below
            // and is put back later still fails. The small margin is for rounding.
            foreach (var p in e.Particles) Assert.True(p.Position.Y >= 0.5f - 1e-4f, $"particle at {p.Position.Y}");
        }
    }

    [Fact]
    public void A_particle_that_hits_the_world_tells_the_emitter_object_and_dies()
    {
        var t = new TestWorld();
        var wall = t.World.CreateObject("wall");
        t.World.GetSystem<RenderSystem>().ParticleCollisions = new WallAtZ(2f, wall);
        var e = MakeEmitter(t, x =>
        {
            x.EmissionRate = 0f;
            x.StartBurst = 5;
            x.SpreadAngle = 0f;
            x.StartSpeed = 10f;
            x.Lifetime = 5f;
            x.CollideWithWorld = true;
        });
        var hits = e.SceneObject.AddComponent<HitCounter>();
        // At 10 m/s the wall 2 m away is reached after about 0.2 s. The lifetime of 5 s is far
        // off, so an empty emitter afterwards means the hits ended the particles, not their age.
        t.Seconds(0.5f);
        Assert.Equal(5, hits.Hits.Count);
        Assert.All(hits.Hits, h => Assert.Same(wall, h));
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void Disabling_clears_the_particles_and_enabling_plays_again()
    {
        var t = new TestWorld();
        var e = MakeEmitter(t, x => x.EmissionRate = 50f);
        var rs = t.World.GetSystem<RenderSystem>();
        t.Seconds(0.2f);
        Assert.True(e.ParticleCount > 0);
        Assert.Contains(e, rs.ParticleEmitters);

        e.SceneObject.SetActive(false);
        Assert.Equal(0, e.ParticleCount);
        Assert.DoesNotContain(e, rs.ParticleEmitters);

        // Nothing calls for playback here: activating the object must be enough to start emission
        // again after it was cleared.
        e.SceneObject.SetActive(true);
        t.Seconds(0.2f);
        Assert.True(e.IsEmitting);
        Assert.True(e.ParticleCount > 0);
    }

    [Fact]
    public void Size_and_colour_blend_over_the_life_of_a_particle()
    {
        var t = new TestWorld();
        var e = MakeEmitter(t, x =>
        {
            x.StartSize = 1f;
            x.EndSize = 3f;
            x.StartColor = Color.White;
            x.EndColor = Color.Black.WithAlpha(0f);
            x.FadeIn = 0.2f;
        });
        // Evaluate works from the particle passed in and the emitter's settings, so a hand-made
        // particle gives exact ages without simulating.
        var p = new Particle { Lifetime = 2f, SizeScale = 1f };
        p.Age = 1f;
        e.Evaluate(p, out float size, out var color);
        // Age 1 of 2 is half way: size 1 + (3 - 1) * 0.5 = 2, and white to clear black gives 0.5
        // for both red and alpha. The fade-in is over by then.
        Assert.Equal(2f, size, 4);
        Assert.Equal(0.5f, color.R, 4);
        Assert.Equal(0.5f, color.A, 4);
        p.Age = 0.2f; // half way through the fade-in
        e.Evaluate(p, out _, out color);
        // Age 0.2 of 2 is a tenth of the life, so the blended alpha is 0.9, and the fade-in halves
        // it to 0.45. FadeIn is therefore a share of the lifetime (0.4 s here), not a time in
        // seconds.
        Assert.Equal(0.45f, color.A, 4);
    }

    /// <summary>
    /// An endless wall at one Z that is hit from its lower-Z side and ignores the layer mask.
    /// </summary>
    private sealed class WallAtZ(float z, SceneObject wall) : IParticleCollisionQuery
    {
        public bool Linecast(Vector3 from, Vector3 to, int layerMask, out ParticleContact contact)
        {
            contact = default;
            // A path starting on or past the wall misses, while one ending exactly on it hits.
            // What remains has to.Z greater than from.Z, so the division below cannot be by zero.
            if (from.Z >= z || to.Z < z) return false;
            // The share of the path before the wall: from 1.9 to 2.1 with the wall at 2 gives 0.5.
            float k = (z - from.Z) / (to.Z - from.Z);
            contact = new ParticleContact(Vector3.Lerp(from, to, k), -Vector3.UnitZ, wall);
            return true;
        }
    }

    private sealed class HitCounter : Component
    {
        public readonly List<SceneObject> Hits = new();

        /// <summary>
        /// Overrides nothing and is not called from this class; the engine finds it on the
        /// emitter's object, so its name and parameter must stay as they are.
        /// </summary>
        public void OnParticleCollision(SceneObject other) => Hits.Add(other);
    }
}
