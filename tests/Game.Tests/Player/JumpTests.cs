/*
 * Measures jumps and falls of the real player rig. OneJumpFrom presses Jump and steps frames until
 * the player has left the ground and come back, returning rise and air time; OneJump runs it in a
 * new fixture at a chosen frame rate. The fixture has to be settled first, because the rise is
 * counted from where the feet are at the press. Measured figures go to the test output, where they
 * help to read a failure.
 */
using Xunit.Abstractions;

namespace DuskRaid.Game.Tests.Player;

/// <summary>The jump from the rig's own values, and that it does not depend on the frame rate.</summary>
public sealed class JumpTests(ITestOutputHelper output)
{
    /// <summary>
    /// The first rate is the baseline that the others are compared with.
    /// </summary>
    private static readonly float[] FrameRates = [30f, 60f, 144f, 240f];

    /// <summary>Rise of the feet above the floor at the top of one jump, and the seconds from take-off to landing.</summary>
    private static (float Apex, float AirTime) OneJump(float fps)
    {
        using var f = new PlayerFixture { FrameTime = 1f / fps };
        f.Settle();
        return OneJumpFrom(f);
    }

    [Fact]
    public void A_jump_rises_the_same_height_at_30_60_144_and_240_frames_a_second()
    {
        var apex = new float[FrameRates.Length];
        for (int i = 0; i < FrameRates.Length; i++)
        {
            (apex[i], float air) = OneJump(FrameRates[i]);
            output.WriteLine($"{FrameRates[i]} fps: apex {apex[i]:0.000} m, air time {air:0.000} s");
        }
        // Each rate is held to within 0.005 of the 30 fps height, not of one another.
        for (int i = 1; i < apex.Length; i++) Assert.InRange(apex[i] - apex[0], -0.005f, 0.005f);
    }

    [Fact]
    public void The_night_maps_jump_clears_a_metre_and_lands_unhurt_with_one_jump_sound_and_one_landing()
    {
        using var f = new PlayerFixture();
        f.Settle();
        int jumps = f.Audio.Starts(f.Body.jumpclip), lands = f.Audio.Starts(f.Body.landclip);

        var (apex, air) = OneJumpFrom(f);

        output.WriteLine($"jump: apex {apex:0.000} m, air time {air:0.000} s");
        Assert.InRange(apex, 1f, 1.15f);
        Assert.InRange(air, 0.55f, 0.7f);
        Assert.True(air < f.Body.falltreshold, $"a jump's {air} s in the air stays under the fall threshold");
        Assert.Equal(100f, f.Body.hitpoints);
        // OneJumpFrom stops in the first grounded frame; one more lets the landing be handled
        // before the sounds are counted.
        f.Frame();
        Assert.Equal(jumps + 1, f.Audio.Starts(f.Body.jumpclip));
        Assert.Equal(lands + 1, f.Audio.Starts(f.Body.landclip));
    }

    [Fact]
    public void The_level_starts_without_a_landing_sound()
    {
        // The start is 0.05 up, so settling includes a tiny drop that must count neither as
        // leaving the ground nor as landing.
        using var f = new PlayerFixture(at: new System.Numerics.Vector3(0f, 0.05f, 0f));
        f.Settle();
        Assert.Equal(0, f.Audio.Starts(f.Body.landclip));
        Assert.Equal(0, f.Audio.Starts(f.Body.jumpclip));
    }

    [Theory]
    [InlineData(4f, false)] // stepping off the watchtower
    [InlineData(5.5f, false)]
    [InlineData(8f, true)]
    [InlineData(12f, true)]
    public void Walking_off_a_ledge_hurts_from_about_six_and_a_half_metres(float height, bool hurts)
    {
        // A platform whose top is at the given height, its edge 1 m ahead of the player.
        using var f = new PlayerFixture(
            level: w => PlayerFixture.Box(w, "platform", new System.Numerics.Vector3(0f, height / 2f, -4f), new System.Numerics.Vector3(4f, height, 10f)),
            at: new System.Numerics.Vector3(0f, height + 0.05f, 0f));
        f.Settle();
        Assert.True(f.Position.Y > height);
        f.Stick(0f, 1f);
        float air = 0f;
        // Grounded frames on the platform do not end the loop, because air is still 0 there; 300
        // frames is the limit if no landing comes.
        for (int i = 0; i < 300 && !(air > 0f && f.Mover.IsGrounded); i++)
        {
            f.Frame();
            // The maximum is kept because airTime goes back to 0 after a landing.
            if (!f.Mover.IsGrounded) air = MathF.Max(air, f.Body.airTime);
        }
        Assert.True(f.Position.Y < 0.2f, "landed on the floor");

        // Free fall from rest covers h = g x t x t / 2, hence t = sqrt(2h / g); twice the height
        // takes about 1.41 times as long.
        float expected = MathF.Sqrt(2f * height / f.Body.gravity);
        output.WriteLine($"{height} m: air time {air:0.000} s, health {f.Body.hitpoints:0.0}");
        Assert.InRange(air, expected - 0.05f, expected + 0.1f);
        Assert.Equal(hurts, f.Body.hitpoints < 100f);
        if (hurts) Assert.Equal(100f - air * f.Body.falldamage * 2f, f.Body.hitpoints, 0);
    }

    private static (float Apex, float AirTime) OneJumpFrom(PlayerFixture f)
    {
        float feet = f.Position.Y, top = feet, air = 0f;
        bool left = false;
        f.Press("Jump");
        for (int i = 0; i < 300; i++)
        {
            f.Frame();
            top = MathF.Max(top, f.Position.Y);
            // Frames before take-off are grounded too, so only a grounded frame after left is set
            // ends the jump.
            if (!f.Mover.IsGrounded) { left = true; air = MathF.Max(air, f.Body.airTime); }
            else if (left) break;
        }
        Assert.True(left, "no jump");
        return (top - feet, air);
    }
}
