/*
 * Builds the same compound in two spaces, one for ray casts and one that also holds 100 bodies and
 * a character. Keeping them apart means moving bodies never affect the ray figures. The ray
 * benchmark repeats one fixed set of rays, while the step benchmark carries its bodies, motor and
 * frame counter on from call to call, starting from the state its warm-up left.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using DuskRaid.Engine.Physics;

namespace DuskRaid.Bench;

/// <summary>
/// Physics costs in a walled compound of 500 colliders (outer walls in 4 m pieces, 36 small buildings, crates,
/// barrels and rocks): 1,000 shots' worth of ray casts, and one physics step with 100 awake rigid bodies plus one
/// character move.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private const int RayCount = 1000;
    private PhysicsSpace _raySpace = null!;
    private readonly Vector3[] _origins = new Vector3[RayCount];
    private readonly Vector3[] _directions = new Vector3[RayCount];
    private PhysicsSpace _stepSpace = null!;
    private CharacterMotor _motor = null!;
    /// <summary>
    /// Counts steps, the 180 of the warm-up included, and decides the walking direction.
    /// </summary>
    private int _frame;

    /// <summary>Builds the compound and returns how many colliders it has.</summary>
    internal static int BuildCompound(PhysicsSpace space, Random rng)
    {
        // Tally of colliders: 1 ground + 100 wall pieces + 180 building parts + 120 boxes + 60
        // capsules + 39 spheres = 500.
        int n = 0;
        // The top face lies at y = 0, the level the other heights are measured from.
        space.AddCollider(Shape.Box(new Vector3(0, -0.5f, 0), new Vector3(60, 0.5f, 60))); n++;
        // Outer walls: 25 pieces of 4 m on each side of a 100 m square.
        for (int side = 0; side < 4; side++)
            for (int i = 0; i < 25; i++)
            {
                // Piece centres run from -48 to 48; with a half length of 2 they meet end to end
                // and reach the corners at 50.
                float along = -50 + 2 + i * 4;
                var c = side switch
                {
                    0 => new Vector3(along, 1.5f, -50),
                    1 => new Vector3(along, 1.5f, 50),
                    2 => new Vector3(-50, 1.5f, along),
                    _ => new Vector3(50, 1.5f, along),
                };
                var half = side < 2 ? new Vector3(2, 1.5f, 0.15f) : new Vector3(0.15f, 1.5f, 2);
                space.AddCollider(Shape.Box(c, half)); n++;
            }
        // 36 buildings of four walls and a roof, on a 6 x 6 grid.
        for (int gx = 0; gx < 6; gx++)
            for (int gz = 0; gz < 6; gz++)
            {
                var o = new Vector3(-37.5f + gx * 15, 0, -37.5f + gz * 15);
                // A yaw within 0.3 rad either way. Every draw comes from the shared rng, so adding
                // or reordering one moves all later props and, in Setup, the rays.
                var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * 0.6f - 0.3f);
                // Rotates the offset about the building's centre as well as the part itself, so
                // walls and roof stay joined at any yaw.
                void Part(Vector3 local, Vector3 half)
                {
                    space.AddCollider(Shape.Box(o + Vector3.Transform(local, rot), half, rot));
                    n++;
                }
                Part(new Vector3(0, 1.5f, -3), new Vector3(3, 1.5f, 0.15f));
                Part(new Vector3(0, 1.5f, 3), new Vector3(3, 1.5f, 0.15f));
                Part(new Vector3(-3, 1.5f, 0), new Vector3(0.15f, 1.5f, 3));
                Part(new Vector3(3, 1.5f, 0), new Vector3(0.15f, 1.5f, 3));
                Part(new Vector3(0, 3.1f, 0), new Vector3(3.2f, 0.1f, 3.2f));
            }
        // Loose props between the buildings.
        Vector3 Spot() => new((float)rng.NextDouble() * 90 - 45, 0, (float)rng.NextDouble() * 90 - 45);
        for (int i = 0; i < 120; i++)
        {
            var p = Spot();
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * MathF.PI);
            space.AddCollider(Shape.Box(p + new Vector3(0, 0.5f, 0), new Vector3(0.5f), q)); n++;
        }
        for (int i = 0; i < 60; i++)
        {
            var p = Spot();
            // The segment from 0.4 to 1.0 with radius 0.4 makes a barrel standing on the ground,
            // 1.4 m high.
            space.AddCollider(Shape.Capsule(p + new Vector3(0, 0.4f, 0), p + new Vector3(0, 1.0f, 0), 0.4f)); n++;
        }
        for (int i = 0; i < 39; i++)
        {
            var p = Spot();
            // Centred at 0.3 with radius 0.6, so the rock is half a radius deep in the ground.
            space.AddCollider(Shape.Sphere(p + new Vector3(0, 0.3f, 0), 0.6f)); n++;
        }
        return n;
    }

    [GlobalSetup]
    public void Setup()
    {
        var rng = new Random(7);
        _raySpace = new PhysicsSpace();
        int count = BuildCompound(_raySpace, rng);
        // The benchmark's name promises 500, so a changed layout must fail here rather than skew
        // comparisons.
        if (count != 500) throw new InvalidOperationException($"compound has {count} colliders");
        for (int i = 0; i < RayCount; i++)
        {
            _origins[i] = new Vector3((float)rng.NextDouble() * 96 - 48, 1f + (float)rng.NextDouble() * 0.8f, (float)rng.NextDouble() * 96 - 48);
            float yaw = (float)rng.NextDouble() * MathF.Tau;
            float pitch = (float)rng.NextDouble() * 0.4f - 0.2f;
            // Pitch is used as a slope, not an angle: 0.2 rises about 11 degrees. Normalising
            // makes the 100 passed to Raycast a length in metres.
            _directions[i] = Vector3.Normalize(new Vector3(MathF.Sin(yaw), pitch, MathF.Cos(yaw)));
        }

        // With sleeping on, settled bodies could drop out of the work; off, all 100 stay awake.
        _stepSpace = new PhysicsSpace { SleepEnabled = false };
        // A fresh generator with the same seed repeats the layout; rng has already moved on.
        BuildCompound(_stepSpace, new Random(7));
        // 100 bodies in an open yard: 35 single crates, 15 stacks of two, 20 balls.
        int bodies = 0;
        for (int i = 0; i < 50; i++)
        {
            float x = -44 + (i % 10) * 1.6f, z = 44 - (i / 10) * 1.6f;
            // 15 stacks of two and 35 singles make 65 crates, which leaves 35 balls for the next
            // loop.
            int height = i < 15 ? 2 : 1;
            for (int k = 0; k < height; k++)
            {
                var b = _stepSpace.AddBody(new Vector3(x, 0.5f + k * 1.0f, z), Quaternion.Identity, 10f);
                _stepSpace.AddCollider(Shape.Box(Vector3.Zero, new Vector3(0.48f)), b);
                bodies++;
            }
        }
        for (int i = 0; i < 100 - bodies + 0; i++)
        {
            var b = _stepSpace.AddBody(new Vector3(-44 + (i % 10) * 1.6f, 0.3f, 34 - (i / 10) * 1.6f), Quaternion.Identity, 1f);
            _stepSpace.AddCollider(Shape.Sphere(Vector3.Zero, 0.3f), b);
        }
        if (_stepSpace.Bodies.Count != 100) throw new InvalidOperationException($"{_stepSpace.Bodies.Count} bodies");
        _motor = new CharacterMotor(_stepSpace) { Position = new Vector3(-44, 0.1f, 24), Center = new Vector3(0, 1, 0) };
        // Position and Center are set before this, so the registered shape matches the starting
        // place.
        _motor.Self = _stepSpace.AddCollider(_motor.CurrentShape());
        // Three seconds of steps let the bodies drop the small gaps they start with and settle.
        for (int i = 0; i < 180; i++) StepWith100BodiesAndAMove();
    }

    [Benchmark]
    public int Raycasts1000Against500Colliders()
    {
        int hits = 0;
        for (int i = 0; i < RayCount; i++)
            if (_raySpace.Raycast(_origins[i], _directions[i], 100f, ~0, false, out _)) hits++;
        return hits;
    }

    [Benchmark]
    public CollisionFlags StepWith100BodiesAndAMove()
    {
        _stepSpace.Step(1f / 60f);
        // Walk back and forth along the yard, under gravity.
        float dir = (_frame++ / 240 % 2 == 0) ? 1f : -1f;
        // Dividing by 60 turns 4 m/s into one frame's move. A leg of 240 frames covers up to 16 m
        // before the direction flips.
        return _motor.Move(new Vector3(4f * dir, -2f, 0) / 60f);
    }
}
