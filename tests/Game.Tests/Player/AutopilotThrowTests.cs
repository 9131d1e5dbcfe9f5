using System.Numerics;
using DuskRaid.Game.Player;

namespace DuskRaid.Game.Tests.Player;

/// <summary>When the bot lobs a grenade: only at a group, only out of its own blast, only within its reach.</summary>
public class AutopilotThrowTests
{
    // The bot stands at the origin; soldiers' feet as (x, z) pairs; whether it throws and, if so, where (x, z).
    [Theory]
    [InlineData("one soldier alone", new[] { 0f, 11f }, false, 0f, 0f)]
    [InlineData("two soldiers side by side at 11 m", new[] { -1f, 11f, 1f, 11f }, true, 0f, 11f)]
    [InlineData("two soldiers far apart", new[] { -6f, 11f, 6f, 11f }, false, 0f, 0f)]
    [InlineData("a pair inside the bot's own blast", new[] { -1f, 6f, 1f, 6f }, false, 0f, 0f)]
    [InlineData("a pair whose middle is out of the blast but one of them is in it", new[] { 0f, 7.5f, 0f, 10.5f }, false, 0f, 0f)]
    [InlineData("a pair past the bot's reach", new[] { -1f, 20f, 1f, 20f }, false, 0f, 0f)]
    [InlineData("a lone near soldier beside a far pair: the pair", new[] { 2f, 4f, -1f, 12f, 1f, 12f }, true, 0f, 12f)]
    [InlineData("a pair and a three: the three", new[] { -4f, 10f, -2f, 10f, 6f, 10f, 7f, 11f, 8f, 10f }, true, 7f, 10.33f)]
    public void The_bot_throws_only_at_a_group_out_of_its_own_blast(string what, float[] xz, bool throws, float x, float z)
    {
        var feet = new Vector3[xz.Length / 2];
        for (int i = 0; i < feet.Length; i++) feet[i] = new Vector3(xz[2 * i], 0f, xz[2 * i + 1]);
        bool thrown = new AutopilotThrow().Pick(Vector3.Zero, feet, out var at, out float pitch);
        Assert.True(throws == thrown, what);
        if (!throws) return;
        Assert.True(Vector2.Distance(new(at.X, at.Z), new(x, z)) < 0.05f, $"{what}: thrown at {at}");
        Assert.Equal(AutopilotThrow.PitchFor(new Vector2(at.X, at.Z).Length()), pitch);
    }

    // A farther burst takes a flatter throw, never an upward one past the lob nor a downward one.
    [Fact]
    public void Farther_groups_take_flatter_throws()
    {
        float last = float.MaxValue;
        for (float d = 6f; d <= 16f; d += 0.5f)
        {
            float p = AutopilotThrow.PitchFor(d);
            Assert.InRange(p, 0f, 50f);
            Assert.True(p <= last, $"{p}° at {d} m, {last}° just nearer");
            last = p;
        }
        Assert.True(AutopilotThrow.PitchFor(9f) > AutopilotThrow.PitchFor(14f));
    }

    // The bot weighs a throw in the middle of a fight: the first pick of the game, a pair in reach, makes nothing.
    [Fact]
    public void The_first_throw_picked_makes_nothing()
    {
        var thrower = new AutopilotThrow();
        Vector3[] pair = [new(-1f, 0f, 11f), new(1f, 0f, 11f)];
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool thrown = thrower.Pick(Vector3.Zero, pair, out _, out float pitch);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(thrown, "a pair at 11 m is thrown at");
        Assert.InRange(pitch, 20f, 40f);
        Assert.Equal(0, made);
    }
}
