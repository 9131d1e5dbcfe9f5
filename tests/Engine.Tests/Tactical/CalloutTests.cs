/*
 * Records the call-outs that soldiers raise in a test yard and checks who spoke and what was said.
 * Listen subscribes to the call-out event and returns a list that keeps filling, so each test
 * takes it before the action it examines. Some tests drive the call-outs directly with explicit
 * times, which makes the cooldowns exact; others run frames and let sight or a death raise the
 * calls.
 */
using System.Numerics;
using DuskRaid.Engine.Kits.Tactical;

namespace DuskRaid.Engine.Tests.Tactical;

/// <summary>The soldiers' call-outs: what raises each one, who calls a comrade's death, and the cooldowns that keep them from crowding the air.</summary>
public class CalloutTests
{
    private static List<(string Speaker, Callout What)> Listen(Yard y)
    {
        var heard = new List<(string, Callout)>();
        y.Tactical.Callouts.Called += (s, c) => heard.Add((s.Name, c));
        return heard;
    }

    [Theory]
    [InlineData(BrainState.Idle, BrainState.Alert, Callout.Contact)]
    [InlineData(BrainState.Patrol, BrainState.Alert, Callout.Contact)]
    [InlineData(BrainState.FireFromCover, BrainState.Reload, Callout.Reloading)]
    [InlineData(BrainState.Advance, BrainState.Reload, Callout.Reloading)]
    [InlineData(BrainState.FireFromCover, BrainState.Flank, Callout.Flanking)]
    [InlineData(BrainState.MoveToCover, BrainState.FireFromCover, null)]
    [InlineData(BrainState.FireFromCover, BrainState.Advance, null)]
    [InlineData(BrainState.Alert, BrainState.Search, null)]
    public void A_change_of_state_makes_its_call_out(BrainState from, BrainState to, Callout? expected)
    {
        using var y = new Yard();
        var soldier = y.Soldier(new Vector3(0f, 0f, 5f));
        var heard = Listen(y);

        // Called directly with a made-up time and no frames run, so nothing but this change of
        // state can raise a call.
        y.Tactical.Callouts.StateChanged(soldier, from, to, 10.0, y.Tactical.Soldiers);

        // The whole list is compared, so an extra call fails as surely as a missing one.
        if (expected == null) Assert.Empty(heard);
        else Assert.Equal(new[] { ("Soldier", expected.Value) }, heard);
    }

    [Theory]
    [InlineData(6f, "Near")]
    [InlineData(35f, null)]
    public void A_soldier_killed_is_called_by_the_nearest_comrade_within_sight_of_it(float comradeAt, string? caller)
    {
        using var y = new Yard();
        var fallen = y.Soldier(new Vector3(-15f, 0f, -15f), 0f, "Fallen");
        // The 0.6 and 0.8 factors form a unit direction, so the comrade stands exactly comradeAt
        // metres away: 6 gives an offset of (3.6, 4.8). Far is about 42 m from the fallen, so at
        // 35 m neither is close enough to call.
        y.Soldier(new Vector3(-15f + comradeAt * 0.6f, 0f, -15f + comradeAt * 0.8f), 0f, "Near");
        y.Soldier(new Vector3(15f, 0f, 15f), 0f, "Far");
        y.Frame();
        var heard = Listen(y);

        fallen.Health!.TakeHit(new SoldierHit(10000f, 1, HitBoxPart.Head, fallen.Transform.Position, Vector3.UnitX));
        y.Frame();

        Assert.True(fallen.IsDead);
        if (caller == null) Assert.DoesNotContain(heard, h => h.What == Callout.ManDown);
        else Assert.Contains((caller, Callout.ManDown), heard);
    }

    [Fact]
    public void Soldiers_that_see_the_enemy_together_call_contact_once()
    {
        using var y = new Yard();
        y.Enemy(new Vector3(0f, 0f, -12f));
        for (int i = 0; i < 3; i++) y.Soldier(new Vector3(-3f + 3f * i, 0f, 10f), 180f, "S" + i);
        var heard = Listen(y);

        // Three seconds is shorter than the 8 s before a repeat, so a second contact call cannot
        // be a legitimate later one.
        y.Run(3f);

        // Without this, a single call could also mean that only one soldier noticed the enemy.
        Assert.True(y.Tactical.Soldiers.All(s => s.Trace.Count > 0 && s.Trace[0].To == BrainState.Alert), "every soldier should turn alert");
        Assert.Single(heard, h => h.What == Callout.Contact);
    }

    /// <summary>Call-outs asked for in turn (seconds, what) and whether each is heard: 2.5 s between any two, 8 s before the same again, a grenade warning never held back by the others.</summary>
    public static TheoryData<(double At, Callout What, bool Heard)[]> Sequences => new()
    {
        new[] { (0.0, Callout.Contact, true), (1.0, Callout.Reloading, false), (2.6, Callout.Reloading, true) },
        new[] { (0.0, Callout.Contact, true), (5.0, Callout.Contact, false), (8.1, Callout.Contact, true) },
        new[] { (0.0, Callout.Flanking, true), (0.5, Callout.Grenade, true), (1.0, Callout.Grenade, false), (3.2, Callout.ManDown, true) },
        new[] { (0.0, Callout.Reloading, true), (2.0, Callout.Reloading, false), (2.4, Callout.Flanking, false), (9.0, Callout.Reloading, true) },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Call_outs_keep_a_gap_between_them_and_do_not_repeat_soon(params (double At, Callout What, bool Heard)[] steps)
    {
        using var y = new Yard();
        var soldier = y.Soldier(new Vector3(0f, 0f, 5f));
        var heard = Listen(y);
        foreach (var (at, what, expected) in steps)
        {
            int before = heard.Count;
            // A refused call must not restart the cooldowns. In the first sequence Reloading is
            // refused at 1.0 and heard at 2.6, which is 2.6 s after Contact but only 1.6 s after
            // the refusal.
            Assert.Equal(expected, y.Tactical.Callouts.Call(soldier, what, at));
            // The returned value and the event must agree: a refused call leaves the list as it
            // was.
            Assert.Equal(expected ? before + 1 : before, heard.Count);
        }
    }
}
