using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Game.Player;

namespace DuskRaid.Game.Tests.Player;

/// <summary>The bot's human limits on their own: how soon it acts on a soldier it sees, how fast it turns, how far off it aims.</summary>
public class AutopilotLimitsTests
{
    private const float Dt = 1f / 60f;

    // A timeline of looks, one a frame: in sight (true) or not for the given seconds; then whether the bot may act.
    [Theory]
    [InlineData(new[] { 0.2f }, new[] { true }, false)]
    [InlineData(new[] { 0.3f }, new[] { true }, true)]
    // A short look away does not start the count again...
    [InlineData(new[] { 0.3f, 0.3f, 0.05f }, new[] { true, false, true }, true)]
    // ...a long one does: the soldier seen again is a new sighting.
    [InlineData(new[] { 0.3f, 1.0f, 0.15f }, new[] { true, false, true }, false)]
    [InlineData(new[] { 0.3f, 1.0f, 0.3f }, new[] { true, false, true }, true)]
    // Out of sight now: never acted on, however long it was seen before.
    [InlineData(new[] { 2f, 0.05f }, new[] { true, false }, false)]
    public void A_soldier_is_acted_on_only_after_a_quarter_second_in_sight(float[] seconds, bool[] inSight, bool reacted)
    {
        var k = new AutopilotSighting();
        double now = 0;
        for (int part = 0; part < seconds.Length; part++)
            for (int i = 0; i < (int)MathF.Round(seconds[part] / Dt); i++)
            {
                now += Dt;
                k.Look(inSight[part], Vector3.Zero, now);
            }
        Assert.Equal(reacted, k.Reacted(now));
    }

    [Fact]
    public void A_heard_soldier_is_known_where_it_was_heard_but_not_acted_on()
    {
        var k = new AutopilotSighting();
        Assert.False(k.Known);
        k.Hear(new Vector3(3f, 0f, 4f), 10.0);
        Assert.True(k.Known);
        Assert.Equal(new Vector3(3f, 0f, 4f), k.LastKnown);
        Assert.False(k.Reacted(10.5));
    }

    /// <summary>Follows the hand from <paramref name="yaw"/> towards <paramref name="want"/> as the view would.</summary>
    private static List<(float Yaw, float Pitch)> Follow(AutopilotAim hand, float yaw, float want, float seconds, int seed, float magnified = 1f)
    {
        var random = new GameRandom(seed);
        var views = new List<(float, float)>();
        float pitch = 0f;
        for (int i = 0; i < (int)(seconds / Dt); i++)
        {
            var (dy, dp) = hand.Turn(yaw, pitch, want, 0f, Dt, random, magnified);
            yaw += dy;
            pitch += dp;
            views.Add((yaw, pitch));
        }
        return views;
    }

    // Big turns take their time at 360° a second (and the last bit eases in); a small one is quick.
    [Theory]
    [InlineData(0f, 180f, 0.5f)]
    [InlineData(0f, -90f, 0.25f)]
    [InlineData(170f, -170f, 0.0f)]
    public void The_view_turns_at_most_360_degrees_a_second(float from, float to, float atLeast)
    {
        var views = Follow(new AutopilotAim { error = 0f }, from, to, 2f, 1);
        float prev = from;
        int frames = -1;
        for (int i = 0; i < views.Count; i++)
        {
            float step = MathF.Abs(AutopilotAim.DeltaAngle(prev, views[i].Yaw));
            Assert.True(step <= 360f * Dt + 1e-3f, $"turned {step}° in frame {i}");
            prev = views[i].Yaw;
            if (frames < 0 && MathF.Abs(AutopilotAim.DeltaAngle(views[i].Yaw, to)) < 1f) frames = i + 1;
        }
        Assert.True(frames > 0, "never got there");
        Assert.True(frames * Dt >= atLeast, $"there in {frames * Dt} s");
        Assert.True(frames * Dt <= atLeast + 0.25f, $"there only in {frames * Dt} s");
    }

    // Held on one point, the view wanders about 1.5° off it (root mean square), slowly: a drift, not a shake; through
    // a scope that magnifies three times, a third as far.
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 1f)]
    [InlineData(3, 1f)]
    [InlineData(1, 3f)]
    [InlineData(2, 3f)]
    public void The_aim_wanders_about_one_and_a_half_degrees_off_the_point(int seed, float magnified)
    {
        var views = Follow(new AutopilotAim(), 0f, 30f, 120f, seed, magnified).Skip(60).ToList();
        double sum = 0, jitter = 0;
        for (int i = 0; i < views.Count; i++)
        {
            float y = AutopilotAim.DeltaAngle(30f, views[i].Yaw), p = views[i].Pitch;
            sum += y * y + p * p;
            if (i > 0)
            {
                float dy = views[i].Yaw - views[i - 1].Yaw, dp = views[i].Pitch - views[i - 1].Pitch;
                jitter += MathF.Sqrt(dy * dy + dp * dp);
            }
        }
        double rms = Math.Sqrt(sum / views.Count), perFrame = jitter / (views.Count - 1);
        Assert.InRange(rms * magnified, 1.1, 1.9);
        // Fresh noise every frame would move the view by more than the error itself each frame.
        Assert.True(perFrame < rms / 4, $"the view moves {perFrame:F3}° a frame on average, {rms:F2}° off");
    }

    [Fact]
    public void The_same_seed_wanders_the_same_way()
    {
        var a = Follow(new AutopilotAim(), 0f, 30f, 5f, 4);
        var b = Follow(new AutopilotAim(), 0f, 30f, 5f, 4);
        var c = Follow(new AutopilotAim(), 0f, 30f, 5f, 5);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }
}
