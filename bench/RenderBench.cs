/*
 * Sets up one world with emitters, a camera, boxes and lamps, steps it for two seconds, then times
 * three separate parts of drawing. Queue rebuilds one reused render queue from the scene, Culling
 * tests its own array of random spheres rather than the scene's objects, and Particles advances
 * the emitters directly without stepping the world. Each returns a count, so the work cannot be
 * dropped as unused.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using DuskRaid.Engine;
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Bench;

/// <summary>
/// The engine side of drawing a frame: advancing 20 particle emitters of 64 live particles (smoke, sparks with
/// gravity and ground bounces), testing 500 bounding spheres against a camera's view volume, and building the
/// render queue of 500 meshes under 24 lamps (culling, per-object lights, ordering).
/// </summary>
[MemoryDiagnoser]
public class RenderBench
{
    private readonly List<ParticleEmitter> _emitters = new();
    private Camera _camera = null!;
    private readonly Vector4[] _spheres = new Vector4[500];
    private readonly RenderQueue _queue = new();
    private RenderSystem _rs = null!;

    [GlobalSetup]
    public void Setup()
    {
        var world = new World(new WorldOptions { Seed = 3 });
        for (int i = 0; i < 20; i++)
        {
            var o = world.CreateObject("fx" + i);
            o.Transform.Position = new Vector3(i * 3f, 1f, 10f);
            // The callback reads the loop's single i, so it must run before i advances for even
            // and odd emitters to differ.
            var e = o.AddComponent<ParticleEmitter>(x =>
            {
                x.MaxParticles = 64;
                // 64 a second with a lifetime of 1 s settles at about 64 live particles, which is
                // also the cap.
                x.EmissionRate = 64f;
                x.Lifetime = 1f;
                x.SpreadAngle = 40f;
                x.StartSpeed = 4f;
                // Even emitters fall and meet the ground; odd ones drift upwards and skip the
                // ground test.
                x.Gravity = i % 2 == 0 ? new Vector3(0f, -9.81f, 0f) : new Vector3(0f, 1f, 0f);
                x.CollideWithGround = i % 2 == 0;
                x.RandomRotation = true;
                x.RotationSpeed = 60f;
            });
            _emitters.Add(e);
        }
        var eye = world.CreateObject("eye");
        eye.Transform.Position = new Vector3(0f, 1.7f, 0f);
        _camera = eye.AddComponent<Camera>();
        var rng = new Random(11);
        // X, Y and Z hold the centre and W the radius, from 0.5 to 3.5; Culling unpacks them in
        // that order.
        for (int i = 0; i < _spheres.Length; i++)
            _spheres[i] = new Vector4(rng.NextSingle() * 200f - 100f, rng.NextSingle() * 4f, rng.NextSingle() * 200f - 100f, 0.5f + rng.NextSingle() * 3f);
        // One mesh serves all 500 renderers, so they differ only in position.
        var box = MeshBuilder.Box(Vector3.One);
        for (int i = 0; i < 500; i++)
        {
            var o = world.CreateObject("prop" + i);
            o.Transform.Position = new Vector3(rng.NextSingle() * 120f - 60f, 0.5f, rng.NextSingle() * 120f - 20f);
            o.AddComponent<MeshRenderer>().Mesh = box;
        }
        for (int i = 0; i < 24; i++)
        {
            var o = world.CreateObject("lamp" + i);
            // A grid of 6 by 4 lamps, 20 m apart in x and 25 m in z. With a range of 9 their lit
            // areas do not overlap.
            o.Transform.Position = new Vector3((i % 6) * 20f - 50f, 4f, (i / 6) * 25f);
            o.AddComponent<Light>().Range = 9f;
        }
        _rs = world.GetSystem<RenderSystem>();
        // Twice the particle lifetime, so emitters are past their filling phase when timing
        // starts.
        for (int f = 0; f < 120; f++) world.Step(1f / 60f);
    }

    [Benchmark]
    public int Queue()
    {
        _queue.Build(_rs, _camera, 1280, 720);
        return _queue.OpaqueCount;
    }

    [Benchmark]
    public int Particles()
    {
        int live = 0;
        for (int i = 0; i < _emitters.Count; i++)
        {
            // Advances the emitter for real, so each call starts from the particles the last one
            // left.
            _emitters[i].Simulate(1f / 60f);
            live += _emitters[i].ParticleCount;
        }
        return live;
    }

    [Benchmark]
    public int Culling()
    {
        // Built once per call, so its cost is spread over the 500 sphere tests.
        var frustum = Frustum.FromViewProjection(_camera.ViewProjectionMatrix);
        int visible = 0;
        for (int i = 0; i < _spheres.Length; i++)
        {
            var s = _spheres[i];
            if (frustum.Intersects(new Vector3(s.X, s.Y, s.Z), s.W)) visible++;
        }
        return visible;
    }
}
