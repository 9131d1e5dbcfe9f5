using System.Numerics;
using DuskRaid.Engine.Physics;
using static DuskRaid.Engine.Tests.Physics.PhysicsQueryTests;

namespace DuskRaid.Engine.Tests.Physics;

public class CharacterMotorTests
{
    private const float Dt = 1f / 60f;

    /// <summary>A floor whose top is at y = 0 and a 2 m tall mover of radius 0.5 standing on it.</summary>
    private static (PhysicsSpace Space, CharacterMotor Motor) Level()
    {
        var space = new PhysicsSpace();
        space.AddCollider(Shape.Box(new Vector3(0, -0.5f, 0), new Vector3(50, 0.5f, 50)));
        var motor = new CharacterMotor(space) { Position = new Vector3(0, 0.3f, 0) };
        motor.Self = space.AddCollider(motor.CurrentShape());
        for (int i = 0; i < 10; i++) motor.Move(new Vector3(0, -10f * Dt, 0));
        return (space, motor);
    }

    /// <summary>Walks for a while the way a player does: constant horizontal speed, gravity while airborne.</summary>
    private static CollisionFlags Walk(CharacterMotor motor, Vector3 velocity, float seconds)
    {
        var all = CollisionFlags.None;
        float vy = 0f;
        for (int i = 0; i < (int)(seconds / Dt); i++)
        {
            vy = motor.IsGrounded ? -1f : vy - 20f * Dt;
            all |= motor.Move(new Vector3(velocity.X, vy, velocity.Z) * Dt);
        }
        return all;
    }

    [Fact]
    public void Stands_on_the_floor_a_skin_above_it_and_is_grounded()
    {
        var (_, motor) = Level();
        Assert.True(motor.IsGrounded);
        Assert.Equal(motor.SkinWidth, motor.Position.Y, 2);
        Assert.Equal(CollisionFlags.Below, motor.Move(new Vector3(0, -0.1f, 0)));
        // Standing still keeps it grounded; a step off into the air does not.
        Assert.Equal(CollisionFlags.Below, motor.Move(Vector3.Zero));
        Assert.True(motor.IsGrounded);
        motor.Teleport(new Vector3(0, 3, 0));
        motor.Move(new Vector3(0, -0.1f, 0));
        Assert.False(motor.IsGrounded);
    }

    [Fact]
    public void Slides_along_a_wall_met_at_an_angle()
    {
        var (space, motor) = Level();
        space.AddCollider(Shape.Box(new Vector3(0, 1, 2.5f), new Vector3(20, 1, 0.5f))); // face at z = 2
        var flags = Walk(motor, Vector3.Normalize(new Vector3(1, 0, 1)) * 4f, 1.5f);
        Assert.True(flags.HasFlag(CollisionFlags.Sides));
        Assert.InRange(motor.Position.Z, 1.4f, 1.5f);     // kept out of the wall by radius and skin
        Assert.InRange(motor.Position.X, 3.0f, 4.3f);     // kept moving along it
        Assert.True(motor.IsGrounded);
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.6f, false)]
    public void Climbs_steps_up_to_the_step_offset(float height, bool climbs)
    {
        var (space, motor) = Level();
        space.AddCollider(Shape.Box(new Vector3(0, height / 2f, 6), new Vector3(5, height / 2f, 4))); // front face at z = 2
        Walk(motor, new Vector3(0, 0, 4), 1.5f);
        if (climbs)
        {
            Assert.True(motor.Position.Z > 3f, $"z {motor.Position.Z}");
            Assert.Equal(height + motor.SkinWidth, motor.Position.Y, 1);
        }
        else
        {
            Assert.InRange(motor.Position.Z, 1.3f, 1.5f);
            Assert.Equal(motor.SkinWidth, motor.Position.Y, 1);
        }
        Assert.True(motor.IsGrounded);
    }

    /// <summary>
    /// The step offset is the highest step climbed, from any side and at any speed: a block above it stops the
    /// walk however the rounded foot meets its edge.
    /// </summary>
    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.2f, true)]
    [InlineData(0.29f, true)]
    [InlineData(0.32f, false)]
    [InlineData(0.4f, false)]
    [InlineData(0.45f, false)]
    [InlineData(0.5f, false)]
    public void The_step_offset_is_the_highest_step_climbed_at_any_angle_and_speed(float height, bool climbs)
    {
        float[] angles = [0f, 15f, 30f, 45f, 60f];
        float[] speeds = [1f, 4f, 8f, 12f];
        foreach (float angle in angles)
        foreach (float speed in speeds)
        {
            var (space, motor) = Level();
            space.AddCollider(Shape.Box(new Vector3(0, height / 2f, 22), new Vector3(20, height / 2f, 20))); // front face at z = 2
            float a = angle * MathF.PI / 180f;
            Walk(motor, new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * speed, 12f / speed);
            bool onTop = motor.Position.Y > height * 0.5f;
            Assert.True(climbs == onTop, $"{height} m block at {angle} degrees and {speed} m/s: y {motor.Position.Y}, z {motor.Position.Z}");
            if (!climbs) Assert.True(motor.Position.Z is > 1.3f and < 1.6f, $"{height} m block at {angle} degrees and {speed} m/s: z {motor.Position.Z}");
        }
    }

    /// <summary>A wall with a doorway 1.2 m wide whose lintel's underside is <paramref name="lintel"/> above the floor.</summary>
    private static void Doorway(PhysicsSpace space, float lintel)
    {
        space.AddCollider(Shape.Box(new Vector3(-3.1f, 2, 3), new Vector3(2.5f, 2, 0.2f)));
        space.AddCollider(Shape.Box(new Vector3(3.1f, 2, 3), new Vector3(2.5f, 2, 0.2f)));
        space.AddCollider(Shape.Box(new Vector3(0, lintel + 1, 3), new Vector3(0.6f, 1, 0.2f)));
    }

    [Theory]
    [InlineData(2.2f, 0.5f, true)]
    [InlineData(2.2f, 0.4f, true)]
    [InlineData(2.12f, 0.4f, true)]  // just over the capsule and its skin
    [InlineData(1.95f, 0.4f, false)] // lower than the capsule: no squeezing under
    public void A_standing_character_walks_through_a_doorway_higher_than_itself(float lintel, float radius, bool passes)
    {
        var (space, motor) = Level();
        motor.Radius = radius;
        Doorway(space, lintel);
        foreach (float speed in new[] { 2f, 4f, 8f })
        {
            motor.Teleport(new Vector3(0, motor.SkinWidth, 0));
            Walk(motor, new Vector3(0, 0, speed), 8f / speed);
            Assert.True(passes == motor.Position.Z > 4f, $"lintel {lintel} at {speed} m/s: z {motor.Position.Z}, y {motor.Position.Y}");
            Assert.True(motor.Position.Y < 0.2f, $"y {motor.Position.Y}");
            Assert.True(motor.IsGrounded);
        }
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void Walks_up_slopes_within_the_limit_and_not_steeper_ones(float degrees, bool climbs)
    {
        var (space, motor) = Level();
        float th = degrees * MathF.PI / 180f;
        var n = new Vector3(0, MathF.Cos(th), -MathF.Sin(th));
        var top = new Vector3(0, 5 * MathF.Sin(th), 2 + 5 * MathF.Cos(th)); // the ramp's surface starts at z = 2
        space.AddCollider(Shape.Box(top - n * 0.5f, new Vector3(5, 0.5f, 5), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -th)));
        Walk(motor, new Vector3(0, 0, 4), 2f);
        if (climbs) Assert.True(motor.Position.Y > 1.5f, $"y {motor.Position.Y}");
        else
        {
            Assert.True(motor.Position.Y < 0.35f, $"y {motor.Position.Y}");
            Assert.True(motor.Position.Z < 2f, $"z {motor.Position.Z}");
        }
    }

    [Fact]
    public void Stays_grounded_walking_down_stairs_and_a_gentle_ramp()
    {
        var (space, motor) = Level();
        // Five 0.2 m steps down toward +Z, starting from a 1 m high landing, then a 20 degree ramp up.
        space.AddCollider(Shape.Box(new Vector3(0, 0.5f, -1f), new Vector3(5, 0.5f, 2f))); // landing top at y = 1, z up to 1
        for (int i = 0; i < 5; i++)
            space.AddCollider(Shape.Box(new Vector3(0, (0.8f - i * 0.2f) / 2f, 1.25f + i * 0.5f), new Vector3(5, (0.8f - i * 0.2f) / 2f, 0.25f)));
        motor.Teleport(new Vector3(0, 1.1f, -1f));
        for (int i = 0; i < 10; i++) motor.Move(new Vector3(0, -1f / 60f, 0));
        Assert.True(motor.IsGrounded);
        int airborne = 0;
        for (int i = 0; i < 75; i++)
        {
            motor.Move(new Vector3(0, -1f / 60f, 4f / 60f)); // walking, with the small constant push down the game keeps
            if (!motor.IsGrounded) airborne++;
        }
        Assert.True(motor.Position.Z > 3.6f, $"z {motor.Position.Z}");
        Assert.Equal(motor.SkinWidth, motor.Position.Y, 1);
        Assert.Equal(0, airborne);
    }

    [Fact]
    public void Walking_into_a_corner_stops_in_it_without_passing_either_wall()
    {
        var (space, motor) = Level();
        space.AddCollider(Shape.Box(new Vector3(0, 1, 3.5f), new Vector3(5, 1, 0.5f)));  // face at z = 3
        space.AddCollider(Shape.Box(new Vector3(3.5f, 1, 0), new Vector3(0.5f, 1, 5)));  // face at x = 3
        Walk(motor, Vector3.Normalize(new Vector3(1, 0, 1.3f)) * 6f, 2f);
        Assert.InRange(motor.Position.X, 2.35f, 2.5f);
        Assert.InRange(motor.Position.Z, 2.35f, 2.5f);
        var before = motor.Position;
        Walk(motor, Vector3.Normalize(new Vector3(1, 0, 1.3f)) * 6f, 0.5f);
        Assert.True(Vector3.Distance(before, motor.Position) < 0.02f, "no creeping in the corner");
    }

    [Fact]
    public void A_ceiling_stops_a_jump()
    {
        var (space, motor) = Level();
        space.AddCollider(Shape.Box(new Vector3(0, 3, 0), new Vector3(5, 0.5f, 5))); // underside at y = 2.5
        var flags = CollisionFlags.None;
        float before = motor.Position.Y;
        for (int i = 0; i < 30; i++) flags |= motor.Move(new Vector3(0, 5f * Dt, 0));
        Assert.True(flags.HasFlag(CollisionFlags.Above));
        Assert.InRange(motor.Position.Y + motor.Height, 2.3f, 2.5f); // head under the ceiling, not in it
        Assert.True(motor.Position.Y - before < 0.5f);
        float y = motor.Position.Y;
        Assert.Equal(CollisionFlags.Above, motor.Move(new Vector3(0, 0.2f, 0)));
        Assert.Equal(y, motor.Position.Y, 3);
    }

    [Fact]
    public void A_long_frame_toward_a_thin_wall_does_not_pass_through_it()
    {
        var (space, motor) = Level();
        space.AddCollider(Shape.Box(new Vector3(0, 1, 4), new Vector3(5, 1, 0.05f))); // 0.1 thick, face at z = 3.95
        var flags = motor.Move(new Vector3(0, -0.1f, 8f)); // 1 s at 8 units per second
        Assert.True(flags.HasFlag(CollisionFlags.Sides));
        Assert.InRange(motor.Position.Z, 3.3f, 3.45f);
    }

    [Fact]
    public void Reports_touched_colliders_with_the_direction_of_the_move_that_met_them()
    {
        var (space, motor) = Level();
        var crate = space.AddBody(new Vector3(0, 0.5f, 2f), Quaternion.Identity, 10f);
        var crateCollider = space.AddCollider(Shape.Box(Vector3.Zero, new Vector3(0.5f)), crate);

        motor.Move(new Vector3(0, -0.05f, 1.5f));
        var hit = FindHit(motor, crateCollider);
        Assert.NotNull(hit);
        AssertNear(Vector3.UnitZ, hit!.Value.MoveDirection);
        AssertNear(-Vector3.UnitZ, hit.Value.Normal);
        Assert.InRange(hit.Value.MoveLength, 0f, 0.5f); // long moves go in pieces no longer than the radius
        Assert.Equal(1.5f - 0.5f - motor.SkinWidth, motor.Position.Z, 2); // stopped a skin short of the crate face
        Assert.Equal(1.5f, hit.Value.Point.Z, 2);

        // Dropping onto the crate meets it going down.
        motor.Teleport(new Vector3(0, 2f, 2f));
        motor.Move(new Vector3(0, -1f, 0));
        hit = FindHit(motor, crateCollider);
        Assert.NotNull(hit);
        Assert.True(hit!.Value.MoveDirection.Y < -0.99f);
        Assert.True(motor.IsGrounded);
        Assert.Equal(1f + motor.SkinWidth, motor.Position.Y, 2);
    }

    private static MotorHit? FindHit(CharacterMotor motor, PhysicsCollider c)
    {
        foreach (var h in motor.Hits)
            if (h.Collider == c) return h;
        return null;
    }

    [Fact]
    public void Is_pushed_out_of_a_collider_that_moved_into_it_and_ignores_triggers()
    {
        var (space, motor) = Level();
        space.AddCollider(Shape.Box(new Vector3(0, 1, 1), new Vector3(2, 1, 0.5f)), isTrigger: true);
        motor.Move(new Vector3(0, 0, 1f));
        Assert.Equal(1f, motor.Position.Z, 2); // walked through the trigger
        var door = space.AddCollider(Shape.Box(new Vector3(0, 1, 3), new Vector3(2, 1, 0.1f)));
        space.SetColliderShape(door, Shape.Box(new Vector3(0, 1, 1.2f), new Vector3(2, 1, 0.1f))); // slides into the capsule
        motor.Move(Vector3.Zero);
        Assert.True(motor.Position.Z < 1.2f - 0.1f - 0.5f + 0.01f, $"z {motor.Position.Z}");
    }
}
