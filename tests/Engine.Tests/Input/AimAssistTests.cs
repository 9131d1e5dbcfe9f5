/*
 * Checks the help given to a player's aim: the look motion is slowed over a target and, while
 * aiming, also pulled toward it. Each case passes Adjust one look motion and a target offset from
 * the aim point, then compares the returned look. The last test sets values past their bounds to
 * show that they are limited or switch the help off.
 */
using System.Numerics;
using DuskRaid.Engine.Kits.Controls;

namespace DuskRaid.Engine.Tests.Input;

public class AimAssistTests
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Both parts are non-zero and differ in sign, so a slowdown applied to one axis alone would
    /// show.
    /// </summary>
    private static readonly Vector2 Look = new(2f, -1f);

    [Fact]
    public void It_is_off_by_default_and_then_changes_nothing()
    {
        var assist = new AimAssist();
        Assert.False(assist.Enabled);
        Assert.Equal(Look, assist.Adjust(Look, new Vector2(1f, 0f), aiming: true, Frame));
    }

    // target offset (or none), aiming -> expected look
    public static TheoryData<string, Vector2?, bool, Vector2> Cases => new()
    {
        { "no target", null, true, Look },
        { "target outside the radius", new Vector2(6f, 0f), true, Look },
        { "over a target: slowed", new Vector2(3f, 0f), false, Look * 0.5f },
        { "aiming: slowed and pulled at the rate", new Vector2(3f, 0f), true, Look * 0.5f + new Vector2(6f * Frame, 0f) },
        { "aiming close: pulled onto it, not past", new Vector2(0f, 0.05f), true, Look * 0.5f + new Vector2(0f, 0.05f) },
        { "aiming dead on: no pull", Vector2.Zero, true, Look * 0.5f },
        { "a target offset that is not a number", new Vector2(float.NaN, 0f), true, Look },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Slowdown_over_a_target_and_pull_while_aiming(string why, Vector2? target, bool aiming, Vector2 expected)
    {
        var assist = new AimAssist { Enabled = true };
        // At a pull of 6 a second one frame moves at most 6 / 60 = 0.1: a target 3 away gets the
        // full 0.1, one 0.05 away just 0.05.
        var got = assist.Adjust(Look, target, aiming, Frame);
        Assert.True(Vector2.Distance(expected, got) < 1e-5f, why + ": " + got);
    }

    [Theory]
    [InlineData(0f, 1000f, 100f)]
    [InlineData(float.NaN, float.NaN, float.NaN)]
    [InlineData(-5f, -5f, -5f)]
    public void Settings_past_their_bounds_keep_the_slowdown_and_the_pull_gentle(float slowdown, float pull, float radius)
    {
        var assist = new AimAssist { Enabled = true, Slowdown = slowdown, PullRate = pull, Radius = radius };
        // Lying on the X axis, the target leaves Y to show the slowdown alone, and at 10 away it
        // is too far for the pull to stop short.
        var target = new Vector2(10f, 0f);
        var got = assist.Adjust(Look, target, aiming: true, Frame);
        // Only the first case has a usable radius; with NaN or -5 the look must come back
        // untouched.
        if (float.IsFinite(radius) && radius > 0f)
        {
            // The slowdown keeps at least its least share of the look; the pull never beats its most per second.
            Assert.Equal(Look.Y * AimAssist.MinSlowdown, got.Y, 5);
            Assert.Equal(Look.X * AimAssist.MinSlowdown + AimAssist.MaxPullRate * Frame, got.X, 5);
        }
        else Assert.Equal(Look, got); // no radius: no help at all
    }
}
