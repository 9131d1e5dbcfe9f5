using Xunit.Abstractions;

namespace DuskRaid.Game.Tests.Player;

/// <summary>The jump from the rig's own values, and that it does not depend on the frame rate.</summary>
public sealed class JumpTests(ITestOutputHelper output)
{
    private static readonly float[] FrameRates = [30f, 60f, 144f, 240f];

    /// <summary>Rise of the feet above the floor at the top of one jump, and the seconds from take-off to landing.</summary>
    private static (float Apex, float AirTime) OneJump(float fps)
    {
        using var f = new PlayerFixture { FrameTime = 1f / fps };
        f.Settle();
        float feet = f.Position.Y, top = feet;
        f.Press("Jump");
        float air = 0f;
        bool left = false;
        for (int i = 0; i < (int)(3f * fps); i++)
        {
            f.Frame();
            top = MathF.Max(top, f.Position.Y);
            if (!f.Mover.IsGrounded) { left = true; air = MathF.Max(air, f.Body.airTime); }
            else if (left) break;
        }
        Assert.True(left, $"no jump at {fps} fps");
        return (top - feet, air);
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
        for (int i = 1; i < apex.Length; i++) Assert.Equal(apex[0], apex[i], 3);
    }
}
