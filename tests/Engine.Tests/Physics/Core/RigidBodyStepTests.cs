/*
 * Steps a bare PhysicsSpace, without a world or components, and checks how bodies fall, rest,
 * collide, sleep and answer to forces. A body is added first and its collider is then attached
 * with a shape given relative to that body; a collider added without a body is fixed scenery.
 * Floor supplies a space with ground at y = 0 and Run advances it by whole steps. Collision events
 * describe the latest step only, so tests that need them read them inside their own loop.
 */
using System.Numerics;
using DuskRaid.Engine.Physics;

namespace DuskRaid.Engine.Tests.Physics;

public class RigidBodyStepTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Shape.Box takes a centre and half extents: centre y -0.5 with half height 0.5 puts the top
    /// at y = 0, so a crate of half size 0.5 rests with its centre at 0.5.
    /// </summary>
    private static PhysicsSpace Floor()
    {
        var space = new PhysicsSpace();
        space.AddCollider(Shape.Box(new Vector3(0, -0.5f, 0), new Vector3(50, 0.5f, 50)));
        return space;
    }

    /// <summary>
    /// The cast cuts off the fraction, so a quotient just under a whole number loses a step and 1 s
    /// can give 59 steps. The times passed in leave room for that.
    /// </summary>
    private static void Run(PhysicsSpace space, float seconds)
    {
        for (int i = 0; i < (int)(seconds / Dt); i++) space.Step(Dt);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(25f)]
    public void A_dropped_crate_comes_to_rest_flat_on_the_floor(float tiltDegrees)
    {
        var space = Floor();
        // The axis is a horizontal diagonal, so a tilted crate comes down on a corner and has to
        // topple onto a face.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 0, 1)), tiltDegrees * MathF.PI / 180f);
        var crate = space.AddBody(new Vector3(0, 3, 0), tilt, 20f);
        space.AddCollider(Shape.Box(Vector3.Zero, new Vector3(0.5f)), crate);
        Run(space, 4f);
        // A precision of 1 rounds both sides to one decimal, accepting heights from about 0.45 to
        // 0.55.
        Assert.Equal(0.5f, crate.Position.Y, 1);
        Assert.True(crate.Velocity.Length() < 0.05f, $"v {crate.Velocity}");
        Assert.True(crate.IsSleeping);
        // Some face points up again.
        var up = Vector3.Transform(Vector3.UnitY, Quaternion.Inverse(crate.Rotation));
        // The largest component is the cosine of the angle between world up and the nearest face
        // normal, whichever face that is. 0.99 allows about 8 degrees; the starting tilt of 25
        // degrees would give only 0.91.
        float m = MathF.Max(MathF.Abs(up.X), MathF.Max(MathF.Abs(up.Y), MathF.Abs(up.Z)));
        Assert.True(m > 0.99f, $"up in crate frame {up}");
    }

    [Fact]
    public void Stacked_crates_and_a_ball_settle_on_each_other()
    {
        var space = Floor();
        var low = space.AddBody(new Vector3(0, 0.6f, 0), Quaternion.Identity, 10f);
        space.AddCollider(Shape.Box(Vector3.Zero, new Vector3(0.5f)), low);
        // Set 0.1 off centre but still well over the lower crate, and dropped from a gap of 0.2.
        // It rests at the lower crate's top, 1, plus its own half size, 1.5.
        var high = space.AddBody(new Vector3(0.1f, 1.8f, 0), Quaternion.Identity, 10f);
        space.AddCollider(Shape.Box(Vector3.Zero, new Vector3(0.5f)), high);
        // At x = 3 the ball is clear of the stack, which ends at x = 0.6, so it lands on the floor
        // and rests at its radius.
        var ball = space.AddBody(new Vector3(3, 2, 0), Quaternion.Identity, 1f);
        space.AddCollider(Shape.Sphere(Vector3.Zero, 0.25f), ball);
        Run(space, 4f);
        Assert.Equal(0.5f, low.Position.Y, 1);
        Assert.Equal(1.5f, high.Position.Y, 1);
        Assert.Equal(0.25f, ball.Position.Y, 1);
    }

    [Fact]
    public void A_landing_reports_one_collision_with_the_impact_speed_and_contacts_on_the_floor()
    {
        var space = Floor();
        var crate = space.AddBody(new Vector3(0, 2.5f, 0), Quaternion.Identity, 5f);
        var collider = space.AddCollider(Shape.Box(Vector3.Zero, new Vector3(0.5f)), crate);
        int events = 0;
        // The fall takes about 0.64 s, or 38 steps. The rest of the 180 steps show that a crate
        // lying on the floor raises no further events.
        for (int i = 0; i < 180; i++)
        {
            space.Step(Dt);
            foreach (var e in space.CollisionEvents)
            {
                events++;
                Assert.Same(collider, e.A);
                Assert.InRange(-e.RelativeVelocity.Y, 5.5f, 6.8f); // fell 2 m: about 6.3 m/s
                Assert.InRange(e.PointCount, 3, 4);
                // An event does not carry its points; it names a range in a buffer shared by the
                // events of the step.
                var pts = space.CollisionPoints.Slice(e.FirstPoint, e.PointCount);
                foreach (var p in pts)
                {
                    Assert.Equal(0f, p.Point.Y, 1);
                    // The normal points from the floor toward the crate, which is side A.
                    Assert.True(p.Normal.Y > 0.99f);
                }
            }
        }
        Assert.Equal(1, events);
    }

    [Fact]
    public void An_explosion_pushes_bodies_away_and_up_with_falloff_and_leaves_far_ones()
    {
        var space = Floor();
        PhysicsBody Crate(float x)
        {
            var b = space.AddBody(new Vector3(x, 0.5f, 0), Quaternion.Identity, 2f);
            space.AddCollider(Shape.Box(Vector3.Zero, new Vector3(0.5f)), b);
            return b;
        }
        var near = Crate(2f);
        var far = Crate(4f);
        // Its nearest face is at x = -11.5, beyond the explosion radius of 10.
        var outside = Crate(-12f);
        Run(space, 1f); // settle and sleep
        foreach (var b in new[] { near, far, outside })
            b.AddExplosionForce(2000f, new Vector3(0, 0.5f, 0), 10f, 3f);
        // The push shows in the velocity once a step has run, and it has to wake the sleeping
        // crates first.
        space.Step(Dt);
        Assert.True(near.Velocity.X > 1f && near.Velocity.Y > 0.5f, $"near {near.Velocity}");
        Assert.True(far.Velocity.X > 0.5f && far.Velocity.Y > 0.1f, $"far {far.Velocity}");
        // Near faces at distances 1.5 and 3.5 with radius 10 would give factors of 0.85 and 0.65,
        // a ratio of 1.3, so 1.2 leaves some margin.
        Assert.True(near.Velocity.Length() > far.Velocity.Length() * 1.2f); // linear falloff with distance
        Assert.True(near.Velocity.Y / near.Velocity.X > far.Velocity.Y / far.Velocity.X); // the upward bias tilts nearer bodies more
        Assert.True(near.AngularVelocity.Length() > 0.01f); // pushed at its near face, so it tumbles
        Assert.Equal(Vector3.Zero, outside.Velocity);
        Run(space, 0.5f);
        Assert.True(near.Position.X > 2.3f);
    }

    [Fact]
    public void Forces_impulses_and_torque_follow_their_modes()
    {
        // Without gravity, velocities change only through the calls below, so each can be checked
        // against a plain number.
        var space = new PhysicsSpace { Gravity = Vector3.Zero };
        var b = space.AddBody(Vector3.Zero, Quaternion.Identity, 2f);
        space.AddCollider(Shape.Sphere(Vector3.Zero, 0.5f), b);
        b.AddForce(new Vector3(120, 0, 0));             // 120 N on 2 kg for one step of 1/60 s: 1 m/s
        space.Step(Dt);
        Assert.Equal(1f, b.Velocity.X, 3);
        // An impulse acts at once, without a step, and is divided by mass: 4 on 2 kg gives 2 m/s.
        b.AddForce(new Vector3(0, 4, 0), ForceMode.Impulse);
        Assert.Equal(2f, b.Velocity.Y, 3);
        // A velocity change ignores mass, so 3 stays 3 on a 2 kg body.
        b.AddForce(new Vector3(0, 0, 3), ForceMode.VelocityChange);
        Assert.Equal(3f, b.Velocity.Z, 3);
        b.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // local +Z is world +X
        b.Velocity = Vector3.Zero;
        b.AddRelativeForce(new Vector3(0, 0, 1), ForceMode.VelocityChange);
        Assert.Equal(1f, b.Velocity.X, 3);
        b.AddTorque(new Vector3(0, 1, 0), ForceMode.VelocityChange);
        Assert.Equal(1f, b.AngularVelocity.Y, 3);
        var kin = space.AddBody(Vector3.Zero, Quaternion.Identity, 1f);
        kin.IsKinematic = true;
        kin.AddForce(Vector3.One, ForceMode.VelocityChange);
        Assert.Equal(Vector3.Zero, kin.Velocity);
        // The move is carried out by the next step, which also derives the velocity from it: 1 m
        // in 1/60 s is 60 m/s.
        kin.MovePosition(new Vector3(0, 0, 1));
        space.Step(Dt);
        Assert.Equal(new Vector3(0, 0, 1), kin.Position);
        Assert.Equal(60f, kin.Velocity.Z, 2);
    }

    [Fact]
    public void A_fast_small_body_does_not_pass_through_a_thin_wall()
    {
        var space = new PhysicsSpace { Gravity = Vector3.Zero };
        space.AddCollider(Shape.Box(new Vector3(0, 0, 5), new Vector3(2, 2, 0.1f)));
        var bullet = space.AddBody(Vector3.Zero, Quaternion.Identity, 0.1f);
        space.AddCollider(Shape.Sphere(Vector3.Zero, 0.1f), bullet);
        // One step covers 2.5 m, over twelve times the wall's thickness of 0.2, so checking only
        // the positions at step ends could miss the wall.
        bullet.Velocity = new Vector3(0, 0, 150f);
        bool reported = false;
        for (int i = 0; i < 20; i++)
        {
            space.Step(Dt);
            // The event exists only after the step of the hit, so it is gathered over the whole
            // loop.
            reported |= space.CollisionEvents.Length > 0;
        }
        Assert.True(bullet.Position.Z < 4.9f, $"z {bullet.Position.Z}");
        Assert.True(reported);
    }

    [Fact]
    public void Moving_or_removing_a_collider_wakes_the_sleeping_bodies_it_touches_and_only_those()
    {
        var space = new PhysicsSpace();
        var floor = space.AddCollider(Shape.Box(new Vector3(0, -0.5f, 0), new Vector3(50, 0.5f, 50)));
        var near = space.AddBody(new Vector3(0, 0.5f, 0), Quaternion.Identity, 5f);
        space.AddCollider(Shape.Box(Vector3.Zero, new Vector3(0.5f)), near);
        var far = space.AddBody(new Vector3(10, 0.5f, 0), Quaternion.Identity, 5f);
        space.AddCollider(Shape.Box(Vector3.Zero, new Vector3(0.5f)), far);
        var door = space.AddCollider(Shape.Box(new Vector3(-5, 0.5f, 0), new Vector3(0.1f, 0.5f, 0.5f)));
        Run(space, 1.5f);
        Assert.True(near.IsSleeping && far.IsSleeping);

        // The door now spans x from -0.7 to -0.5 and just touches the near crate's side. The crate
        // must wake inside this call, as no step runs before the check.
        space.SetColliderShape(door, Shape.Box(new Vector3(-0.6f, 0.5f, 0), new Vector3(0.1f, 0.5f, 0.5f)));
        Assert.False(near.IsSleeping);
        Assert.True(far.IsSleeping);

        space.SetColliderShape(door, Shape.Box(new Vector3(-5, 0.5f, 0), new Vector3(0.1f, 0.5f, 0.5f)));
        Run(space, 1.5f);
        Assert.True(near.IsSleeping); // asleep again, so the next touch has to find it again
        space.SetColliderShape(door, Shape.Box(new Vector3(-0.6f, 0.5f, 0), new Vector3(0.1f, 0.5f, 0.5f)));
        Assert.False(near.IsSleeping);

        Run(space, 1.5f);
        space.RemoveCollider(floor);
        Assert.False(near.IsSleeping);
        Assert.False(far.IsSleeping);
        Run(space, 0.5f);
        Assert.True(far.Position.Y < 0f, $"y {far.Position.Y}"); // nothing holds them up any more
    }

    [Fact]
    public void A_kinematic_pusher_moves_a_resting_crate_and_wakes_it()
    {
        var space = Floor();
        var crate = space.AddBody(new Vector3(0, 0.5f, 0), Quaternion.Identity, 5f);
        space.AddCollider(Shape.Box(Vector3.Zero, new Vector3(0.5f)), crate);
        Run(space, 1.5f);
        Assert.True(crate.IsSleeping);
        // Added after the crate has fallen asleep, with a gap of 0.6 between them, so the crate is
        // woken by the contact and not by the pusher's arrival.
        var pusher = space.AddBody(new Vector3(-1.6f, 0.5f, 0), Quaternion.Identity, 1f);
        pusher.IsKinematic = true;
        space.AddCollider(Shape.Box(Vector3.Zero, new Vector3(0.5f)), pusher);
        for (int i = 0; i < 60; i++)
        {
            // The target is set anew before each step. Over 60 steps the pusher travels 1.5 m, so
            // its front ends at x = 0.4 and must have shoved the crate along.
            pusher.MovePosition(pusher.Position + new Vector3(1.5f * Dt, 0, 0));
            space.Step(Dt);
        }
        Assert.True(crate.Position.X > 0.3f, $"x {crate.Position.X}");
        Assert.Equal(0.5f, crate.Position.Y, 1);
    }
}
