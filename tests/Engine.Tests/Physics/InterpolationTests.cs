/*
 * Compares the pose a body is drawn at, its Transform, with the pose physics holds, its Position
 * and Rotation. Scene builds a world with one falling, spinning crate and interpolation on or off,
 * so two runs differ in that flag alone. Frames are stepped at other rates than the fixed 60 Hz,
 * which leaves some frames without a physics step and, at 45 Hz, puts two into others.
 */
using System.Numerics;
using DuskRaid.Engine.Physics;

namespace DuskRaid.Engine.Tests.Physics;

/// <summary>Drawn poses of interpolating bodies between physics steps, at frame rates above the physics rate.</summary>
public class InterpolationTests
{
    private const float Fixed = 1f / 60f;

    private static (World World, RigidBody Body) Scene(bool interpolate, bool floor = true)
    {
        var w = new World(new WorldOptions { FixedDeltaTime = Fixed });
        if (floor)
        {
            var f = w.CreateObject("floor");
            f.Transform.Position = new Vector3(0, -0.5f, 0);
            f.AddComponent<BoxCollider>().Size = new Vector3(50, 1, 50);
        }
        var crate = w.CreateObject("crate");
        crate.Transform.Position = new Vector3(0, 3f, 0);
        crate.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.5f, 0.2f);
        crate.AddComponent<BoxCollider>().Size = Vector3.One;
        var body = crate.AddComponent<RigidBody>(b =>
        {
            b.Interpolate = interpolate;
            b.AngularVelocity = new Vector3(1f, 2f, 0f);
            b.Velocity = new Vector3(1f, 0f, 0f);
        });
        return (w, body);
    }

    [Theory]
    [InlineData(1f / 144f)]
    [InlineData(1f / 240f)]
    [InlineData(1f / 45f)]
    public void Blending_the_drawn_pose_leaves_the_physics_exactly_as_it_was(float dt)
    {
        var (plain, a) = Scene(false);
        var (blended, b) = Scene(true);
        bool differed = false;
        for (int i = 0; i < (int)(3f / dt); i++) // a fall, a tumble and a rest on the floor
        {
            plain.Step(dt);
            blended.Step(dt);
            // Compared without tolerance: if a blended pose ever leaked back into physics, the two
            // worlds would drift apart from that frame on.
            Assert.Equal(a.Position, b.Position);
            Assert.Equal(a.Rotation, b.Rotation);
            Assert.Equal(a.Velocity, b.Velocity);
            differed |= a.Transform.Position != b.Transform.Position;
        }
        Assert.True(differed, "the drawn pose never differed from the physics pose");
        Assert.True(b.IsSleeping || b.Velocity.Length() < 0.05f);
        // At rest, the drawn pose has caught up with the physics.
        Assert.Equal(b.Position, b.Transform.Position);
    }

    [Fact]
    public void At_four_frames_per_physics_step_a_falling_body_moves_every_frame_instead_of_every_fourth()
    {
        static List<float> DrawnSteps(bool interpolate)
        {
            var (w, body) = Scene(interpolate, floor: false);
            body.AngularVelocity = Vector3.Zero;
            var steps = new List<float>();
            // Ten frames hold about two and a half physics steps, so the body is already falling
            // when measuring starts.
            for (int i = 0; i < 10; i++) w.Step(1f / 240f); // under way
            float last = body.Transform.Position.Y;
            for (int i = 0; i < 48; i++)
            {
                w.Step(1f / 240f);
                float y = body.Transform.Position.Y;
                // Taken as old minus new height, so a falling body gives a positive number.
                steps.Add(last - y);
                last = y;
            }
            return steps;
        }

        var judder = DrawnSteps(false);
        // 48 frames hold about 12 physics steps, leaving some 36 frames without movement; 30
        // allows for rounding at the edges.
        Assert.True(judder.Count(s => s == 0f) >= 30, "without blending the body should stand still on most frames");
        var smooth = DrawnSteps(true);
        Assert.All(smooth, s => Assert.True(s > 0f));
        for (int i = 1; i < smooth.Count; i++) // it speeds up as it falls, never jerks back
            Assert.True(smooth[i] >= smooth[i - 1] * 0.95f, $"frame {i}: {smooth[i]} after {smooth[i - 1]}");
        // The same fall, drawn at most one physics step (four frames) behind.
        Assert.InRange(judder.Sum() - smooth.Sum(), -4f * smooth.Max(), 4f * smooth.Max());
    }

    [Fact]
    public void A_body_the_game_places_between_steps_stays_there_and_carries_on_from_there()
    {
        var (w, body) = Scene(true, floor: false);
        // About 12.5 physics steps, so the drawn pose lies between two physics poses when the game
        // takes over.
        for (int i = 0; i < 30; i++) w.Step(1f / 144f);
        var spot = new Vector3(10f, 20f, 0f);
        // Written to the drawn transform, yet it has to move the physics body too and not be
        // overwritten by the next blend.
        body.Transform.Position = spot;
        w.Step(1f / 144f); // may or may not hold a physics step
        // After 0.2 s the body moves at roughly 2.2 m/s, under 0.04 m in a physics step, so 0.1
        // covers a step but not a return to the old path.
        Assert.InRange(Vector3.Distance(spot, body.Transform.Position), 0f, 0.1f);
        Assert.InRange(Vector3.Distance(spot, body.Position), 0f, 0.1f);
        for (int i = 0; i < 10; i++) w.Step(1f / 144f);
        // Eleven frames are under 0.08 s, a drop of about 0.2 m: it goes on falling from the new
        // height and does not jump back.
        Assert.InRange(body.Transform.Position.Y, 19f, 20f);
    }
}
