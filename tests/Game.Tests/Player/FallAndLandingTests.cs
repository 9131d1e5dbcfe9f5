/*
 * Lifts and drops a player body, then checks the health lost and how often its clips start. Each
 * test settles a fresh fixture on the floor first, so every lift begins from the ground. Sounds
 * are judged by the rise in a clip's start count, damage by what is left of 100 hitpoints.
 */
namespace DuskRaid.Game.Tests.Player;

/// <summary>Fall damage and the sounds of leaving and meeting the ground.</summary>
[Collection(GameStateCollection.Name)]
public sealed class FallAndLandingTests
{
    /// <summary>
    /// With falldamage 10, 2.5 s in the air costs 2.5 x 10 x 2 = 50 and 3 s costs 60; exactly 2 s
    /// is not past the threshold.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 50f)]
    [InlineData(2f, 0f)] // at the threshold: nothing
    [InlineData(1f, 0f)]
    [InlineData(3f, 60f)]
    public void A_landing_costs_air_time_times_falldamage_twice_past_two_seconds(float airTime, float cost)
    {
        using var f = new PlayerFixture();
        f.Settle();
        Assert.Equal(10f, f.Body.falldamage);
        f.Body.falltreshold = 2f;
        f.Lift(0.5f);

        f.LandWithAirTime(airTime);

        Assert.Equal(100f - cost, f.Body.hitpoints, 3);
        f.Run(0.5f);
        Assert.Equal(0f, f.Body.airTime);
        Assert.Equal(100f - cost, f.Body.hitpoints, 3); // once per landing
    }

    [Fact]
    public void Leaving_the_ground_sounds_once_and_landings_within_0_8_s_sound_once()
    {
        using var f = new PlayerFixture();
        f.Settle();
        var land = f.Body.landclip!;
        var jump = f.Body.jumpclip!;
        // Settling may already have started these clips, so the checks count from here.
        int lands = f.Audio.Starts(land), jumps = f.Audio.Starts(jump);

        f.Lift(0.6f);
        Assert.Equal(jumps + 1, f.Audio.Starts(jump));
        f.UntilGrounded();
        Assert.Equal(lands + 1, f.Audio.Starts(land));

        f.Lift(0.6f); // lands again well within 0.8 s
        f.UntilGrounded();
        f.Frame();
        Assert.Equal(lands + 1, f.Audio.Starts(land));

        // Outlasts the 0.8 s window; the total then reaches two because the middle landing added
        // none.
        f.Run(1f);
        f.Lift(0.6f);
        f.UntilGrounded();
        f.Frame();
        Assert.Equal(lands + 2, f.Audio.Starts(land));
    }

    [Fact]
    public void A_landing_while_the_movement_loop_plays_is_silent()
    {
        // Sliding down a ladder onto the floor: the climbing loop is still playing as the feet touch down.
        using var f = new PlayerFixture();
        f.Settle();
        var land = f.Body.landclip!;
        int lands = f.Audio.Starts(land);
        f.Lift(0.6f);
        f.Body.climbladder = true;
        f.Body.climbdirection = System.Numerics.Vector3.UnitY;
        f.Body.ladderposition = f.Position with { Y = 0f };

        f.UntilGrounded();
        f.Frame();

        // Shows the loop really started; otherwise the silent landing would prove nothing about
        // it.
        Assert.True(f.Audio.Starts(f.Body.climbloop) >= 1);
        Assert.Equal(lands, f.Audio.Starts(land));
        Assert.Equal(100f, f.Body.hitpoints);
    }
}
