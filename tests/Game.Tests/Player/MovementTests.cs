using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Game.State;
using DuskRaid.Game.Screens;
using DuskRaid.Game.Player;
using DuskRaid.Game.Levels;

namespace DuskRaid.Game.Tests.Player;

/// <summary>Walking, running, crouching and jumping on a real floor.</summary>
[Collection(GameStateCollection.Name)]
public sealed class MovementTests
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0.5f)]
    [InlineData(-0.3f, 0.2f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.7f, -0.7f)]
    public void Any_deflection_of_the_stick_walks_at_walking_speed_in_its_direction(float h, float v)
    {
        using var f = new PlayerFixture(yaw: 30f);
        f.Settle();
        f.Stick(h, v);
        f.Run(0.5f);

        Assert.Equal(4f, f.HorizontalSpeed, 2);
        var local = f.Player.Transform.InverseTransformDirection(f.Mover.Velocity);
        var wanted = Vector3.Normalize(new Vector3(h, 0f, v)) * 4f;
        Assert.Equal(wanted.X, local.X, 2);
        Assert.Equal(wanted.Z, local.Z, 2);
    }

    [Theory]
    [InlineData(1f, 0f, false)]
    [InlineData(-1f, 0f, false)]
    [InlineData(0f, -1f, false)]
    [InlineData(-1f, -1f, false)]
    [InlineData(0f, 1f, true)]
    [InlineData(1f, 1f, true)]
    public void Fire2_runs_only_once_the_body_moves_forward(float h, float v, bool runs)
    {
        using var f = new PlayerFixture();
        f.Settle();
        f.Hold("Fire2");
        f.Stick(h, v);

        f.Frame();
        Assert.False(f.Body.running); // standing still: no forward speed yet
        f.Run(0.5f);

        Assert.Equal(runs, f.Body.running);
        Assert.Equal(runs ? 8f : 4f, f.HorizontalSpeed, 2);
    }

    [Fact]
    public void Crouching_lowers_the_capsule_the_eye_and_the_speed_and_a_second_press_stands_up()
    {
        using var f = new PlayerFixture();
        f.Settle();

        f.Press("Crouch");
        f.Frame();
        Assert.True(f.Body.crouching);
        f.Stick(0f, 1f);
        f.Hold("Fire2");
        f.Run(1.5f);
        Assert.Equal(1f, f.Mover.Height);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), f.Mover.Center);
        Assert.Equal(0.9f, f.Body.recoilCamera!.LocalPosition.Y, 2);
        Assert.False(f.Body.running); // no running while crouched
        Assert.Equal(1f, f.HorizontalSpeed, 2);

        f.Press("Crouch");
        f.Run(1.5f);
        Assert.False(f.Body.crouching);
        Assert.Equal(2f, f.Mover.Height);
        Assert.Equal(1.75f, f.Body.recoilCamera!.LocalPosition.Y, 2);
        Assert.Equal(8f, f.HorizontalSpeed, 2);
    }

    /// <summary>A ceiling whose underside is this high above the floor around the start.</summary>
    private static Action<World> Ceiling(float underside) => w =>
        PlayerFixture.Box(w, "ceiling", new Vector3(0f, underside + 0.5f, 0f), new Vector3(6f, 1f, 6f));

    [Theory]
    [InlineData(2.15f, false)] // room to stand, but not the 2.2 the check asks for
    [InlineData(3f, true)]
    public void Crouching_needs_headroom(float underside, bool crouches)
    {
        using var f = new PlayerFixture(level: Ceiling(underside));
        f.Settle();
        f.Press("Crouch");
        f.Frame();
        Assert.Equal(crouches, f.Body.crouching);
    }

    [Fact]
    public void Under_a_low_roof_a_crouched_player_cannot_stand_up()
    {
        using var f = new PlayerFixture(level: LowRoof);
        f.Settle();
        f.Press("Crouch");
        f.Frame();
        Assert.True(f.Body.crouching);

        f.Stick(1f, 0f);
        f.Run(4f); // crouch speed 1: well under the roof
        f.Stick(0f, 0f);
        f.Frame();
        Assert.InRange(f.Position.X, 3f, 5f);
        f.Press("Crouch");
        f.Run(0.5f);
        Assert.True(f.Body.crouching);
        Assert.Equal(1f, f.Mover.Height);
    }

    /// <summary>A roof over x from 2 to 6 with its underside at 1.5: only a crouched player fits under it.</summary>
    private static void LowRoof(World w) => PlayerFixture.Box(w, "roof", new Vector3(4f, 2f, 0f), new Vector3(4f, 1f, 4f));

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Jumping_while_crouched_jumps_and_stands_up_where_there_is_headroom(bool underRoof, bool standsUp)
    {
        using var f = new PlayerFixture(level: LowRoof);
        f.Settle();
        f.Press("Crouch");
        f.Frame();
        Assert.True(f.Body.crouching);
        if (underRoof)
        {
            f.Stick(1f, 0f);
            f.Run(4f);
            f.Stick(0f, 0f);
            f.Frame();
            Assert.InRange(f.Position.X, 3f, 5f);
        }
        float feet = f.Position.Y;

        f.Hold("Jump");
        f.Frame();
        f.Hold("Jump", false);

        Assert.Equal(2f, f.Body.moveDirection.Y, 3);
        Assert.True(f.Body.weaponanimator!.GetBool("jump"));
        Assert.Equal(!standsUp, f.Body.crouching);
        f.Run(0.05f);
        Assert.True(f.Position.Y > feet, "the jump lifts the player");
    }

    [Fact]
    public void A_held_jump_rises_as_its_speed_allows_and_jumps_again_only_after_the_interval()
    {
        using var f = new PlayerFixture();
        f.Settle();
        float feet = f.Position.Y, top = feet;
        f.Hold("Jump");
        int jumps = 0;
        bool wasGrounded = true;
        for (int i = 0; i < 120; i++)
        {
            f.Frame();
            top = MathF.Max(top, f.Position.Y);
            if (wasGrounded && !f.Mover.IsGrounded) jumps++;
            wasGrounded = f.Mover.IsGrounded;
        }

        // 2 units per second against a gravity of 20: about a tenth of a unit, stepped at 60 frames a second.
        Assert.InRange(top - feet, 0.1f, 0.2f);
        Assert.Equal(2, jumps); // one at once, the next 1.5 s after landing
    }
}
