/*
 * Measures two engine paths: a whole world step under a steady load, and delivery of a message by
 * method name. Each setup builds its world and runs the path before timing, so start-up work stays
 * out of the figures.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using DuskRaid.Engine;

namespace DuskRaid.Bench;

/// <summary>One engine frame with 2,000 objects that each run a per-frame step, 200 running routines and
/// 100 repeated calls.</summary>
[MemoryDiagnoser]
public class FrameStepBench
{
    private World _world = null!;

    private sealed class Spinner : Component
    {
        public float Angle;
        protected override void OnFrame() => Angle += Clock.DeltaTime;
    }

    private sealed class Worker : Component
    {
        public int Ticks;
        public void Tick() => Ticks++;

        /// <summary>
        /// Yields forever, so the routine never finishes and the number of running routines stays
        /// at 200.
        /// </summary>
        public IEnumerator Loop()
        {
            while (true) yield return null;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 1 });
        for (int i = 0; i < 2000; i++) _world.CreateObject("spinner" + i).AddComponent<Spinner>();
        for (int i = 0; i < 200; i++)
        {
            var w = _world.CreateObject("worker" + i).AddComponent<Worker>();
            w.StartRoutine(w.Loop());
            // Only the first 100 workers get a repeating call. Its 0.016 s interval is shorter
            // than the 0.0167 s frame, so a call falls due in each frame.
            if (i < 100) w.InvokeRepeating(nameof(Worker.Tick), 0f, 0.016f);
        }
        // Two seconds of game time let routines and repeated calls get going before measurement.
        for (int i = 0; i < 120; i++) _world.Step(1f / 60f);
    }

    [Benchmark]
    public void Frame() => _world.Step(1f / 60f);
}

/// <summary>Delivery of a named message with a float argument to an object with three components.</summary>
[MemoryDiagnoser]
public class MessageBench
{
    private SceneObject _target = null!;

    private sealed class HitBox : Component
    {
        public float Total;
        public void Damage1(float d) => Total += d;
    }

    private sealed class Bystander : Component
    {
    }

    [GlobalSetup]
    public void Setup()
    {
        var world = new World();
        _target = world.CreateObject("enemy");
        _target.AddComponent<HitBox>();
        _target.AddComponent<Bystander>();
        _target.AddComponent<Bystander>();
        _target.Send("Damage1", 1f);
    }

    [Benchmark(OperationsPerInvoke = 1000)]
    public void SendDamage()
    {
        // The loop count must equal OperationsPerInvoke, or the time per send comes out wrong.
        for (int i = 0; i < 1000; i++) _target.Send("Damage1", 10f);
    }
}
