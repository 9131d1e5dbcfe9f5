/*
 * Checks the records soldiers leave for a report: the bounded trace of state changes, the snapshot
 * of the living and the count of comrade hits. One test fills a StateTrace by hand. The others lay
 * out a Yard, step its frames until the wanted situation exists, and compare the record with the
 * live objects or with fixed numbers. Where a test reaches into a soldier's Gun, Health or
 * Perception, at least one frame has run first.
 */
using System.Numerics;
using DuskRaid.Engine.Kits.Tactical;

namespace DuskRaid.Engine.Tests.Tactical;

/// <summary>What the kit tells a report of its soldiers: each soldier's trace of state changes and a snapshot of the living.</summary>
public class TraceTests
{
    /// <summary>
    /// The rows cover a trace that is part full, just full and overrun. With room for 3 and 7
    /// added, changes 0 to 3 are dropped and 4, 5 and 6 stay.
    /// </summary>
    [Theory]
    [InlineData(3, 2, new[] { 0, 1 })]
    [InlineData(3, 3, new[] { 0, 1, 2 })]
    [InlineData(3, 7, new[] { 4, 5, 6 })]
    public void The_trace_keeps_the_last_changes_oldest_first(int capacity, int added, int[] kept)
    {
        var trace = new StateTrace(capacity);
        // The time equals the running number, so the check on Time below shows which changes were
        // kept.
        for (int i = 0; i < added; i++) trace.Add(new StateChange(i, BrainState.Idle, BrainState.Alert, "change " + i));

        // Count stops at the capacity while Total goes on counting: 3 and 7 in the last row.
        Assert.Equal(kept.Length, trace.Count);
        Assert.Equal(added, trace.Total);
        for (int i = 0; i < kept.Length; i++) Assert.Equal(kept[i], trace[i].Time);
        // The index is checked against the entries held, not the capacity: with 2 of 3 places
        // filled, index 2 already throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => trace[kept.Length]);
    }

    [Fact]
    public void A_soldier_that_sees_the_enemy_traces_each_change_from_idle_to_hiding_in_cover()
    {
        using var y = new Yard();
        // The walls span x = -8 to -4 and x = 4 to 8, so the straight line from soldier to enemy,
        // which crosses z = 3 at x = 0.75, stays open while cover stands on both sides.
        y.Wall(-6f, 3f, 4f, 0.4f);
        y.Wall(6f, 3f, 4f, 0.4f);
        y.Enemy(new Vector3(2f, 0f, -12f));
        var soldier = y.Soldier(new Vector3(0f, 0f, 12f), 180f);

        Assert.True(y.Until(() => soldier.Hidden, 12f), "the soldier should reach cover; it is " + soldier.state);

        var trace = soldier.Trace;
        Assert.True(trace.Count >= 3);
        Assert.Equal((BrainState.Idle, BrainState.Alert, "saw the enemy"), (trace[0].From, trace[0].To, trace[0].Reason));
        Assert.Equal((BrainState.Alert, BrainState.MoveToCover), (trace[1].From, trace[1].To));
        // Only the first two changes and the last are fixed; the soldier may pass through further
        // states on its way to cover.
        Assert.Equal(BrainState.FireFromCover, trace[trace.Count - 1].To);
        Assert.Equal("reached cover", trace[trace.Count - 1].Reason);
        // The trace must be an unbroken chain: a change starts from the state the one before it
        // led to. Times may be equal, since two changes can fall in one frame.
        for (int i = 1; i < trace.Count; i++)
        {
            Assert.Equal(trace[i - 1].To, trace[i].From);
            Assert.True(trace[i].Time >= trace[i - 1].Time);
        }
        // Being alerted takes a moment of sight, so a change at time zero fails just as a late one
        // does.
        Assert.True(trace[0].Time > 0.3 && trace[0].Time < 1.5, "alert at " + trace[0].Time);
    }

    [Fact]
    public void The_snapshot_lists_each_living_soldier_with_its_place_state_health_cover_sight_and_squad()
    {
        using var y = new Yard();
        y.Wall(-6f, 3f, 4f, 0.4f);
        y.Wall(6f, 3f, 4f, 0.4f);
        y.Enemy(new Vector3(2f, 0f, -12f));
        var captain = y.Soldier(new Vector3(0f, 0f, 12f), 180f, "Captain");
        var mate = y.Soldier(new Vector3(3f, 0f, 14f), 180f, "Mate");
        var loner = y.Soldier(new Vector3(-15f, 0f, 15f), 0f, "Loner");
        var fallen = y.Soldier(new Vector3(15f, 0f, 15f), 0f, "Fallen");
        // The captain's squad goes by his own name, for himself and for the mate he lists. The
        // loner is in no list and must report null.
        captain.SceneObject.AddComponent<SquadCaptain>().squadMembers = new[] { mate.SceneObject.AddComponent<FormationFollower>() };
        y.Frame();
        fallen.Health!.TakeHit(new SoldierHit(1000f, 0, HitBoxPart.Body, Vector3.Zero, Vector3.Zero));
        loner.Health!.TakeHit(new SoldierHit(60f, 0, HitBoxPart.Body, Vector3.Zero, Vector3.Zero));
        var list = new List<SoldierSnapshot>();

        // This snapshot has to be taken between first sight and arrival in cover, the only stretch
        // where SeesTarget holds and InCover does not.
        Assert.True(y.Until(() => captain.Perception!.CanSee, 3f));
        y.Tactical.Snapshot(list);
        Assert.Contains(list, s => s.Name == "Captain" && s.SeesTarget && !s.InCover);
        Assert.True(y.Until(() => captain.Hidden, 12f));
        // The same list is passed again and must be refilled, not added to: leftover entries would
        // repeat a name and make ToDictionary throw. Four soldiers were built and one was killed,
        // which leaves 3.
        Assert.Equal(3, y.Tactical.Snapshot(list));

        var byName = list.ToDictionary(s => s.Name);
        Assert.DoesNotContain("Fallen", byName.Keys);
        var c = byName["Captain"];
        // Positions can be compared exactly because Until returns as soon as the condition holds,
        // with no frame between that and the snapshot.
        Assert.Equal((captain.Transform.Position, BrainState.FireFromCover, true, "Captain"), (c.Position, c.State, c.InCover, c.Squad));
        Assert.Equal("Captain", byName["Mate"].Squad);
        var l = byName["Loner"];
        Assert.Equal((80f, (string?)null, false), (l.Health, l.Squad, l.InCover));
        // Whether the mate sees the enemy is left open, so the snapshot is held against his own
        // perception instead of a fixed value.
        Assert.Equal(mate.Perception!.CanSee, byName["Mate"].SeesTarget);
    }

    [Theory]
    [InlineData("open", true, true)]
    [InlineData("wall", false, false)]     // a wall taller than the soldier
    [InlineData("low wall", true, false)]  // chest high, just in front of it
    [InlineData("post", true, true)]       // a frame piece stands in the way but hides no one
    public void The_snapshot_says_whether_the_enemys_eyes_see_the_soldiers_head_and_chest(string between, bool head, bool chest)
    {
        using var y = new Yard();
        y.Enemy(new Vector3(0f, 0f, -12f));
        // The enemy looks along +Z at the soldier at z = 12, so a piece at z = 11 stands a metre
        // in front of him. The post has the wall's size and differs only in its layer, which the
        // yard lists in NoCoverMask.
        if (between == "wall") y.Wall(0f, 11f, 3f, 0.4f);
        if (between == "low wall") y.Wall(0f, 11.5f, 3f, 0.4f, 1.35f);
        if (between == "post") y.Post(0f, 11f, 3f, 0.4f);
        y.Soldier(new Vector3(0f, 0f, 12f), 180f);
        y.Frame();

        var list = new List<SoldierSnapshot>();
        Assert.Equal(1, y.Tactical.Snapshot(list));
        Assert.Equal((head, chest), (list[0].HeadSeen, list[0].ChestSeen));
    }

    [Fact]
    public void The_snapshot_gives_each_soldier_its_rounds_its_reload_and_when_and_in_what_order_it_came()
    {
        using var y = new Yard();
        var first = y.Soldier(new Vector3(-10f, 0f, 10f), 0f, "First");
        y.Run(1f);
        var second = y.Soldier(new Vector3(10f, 0f, 10f), 0f, "Second");
        y.Frame();
        // No frame runs between emptying the gun and the snapshot, so the reload is still under
        // way and the rounds are still 0.
        second.Gun!.rounds = 0;
        second.Gun.BeginReload();

        var list = new List<SoldierSnapshot>();
        y.Tactical.Snapshot(list);
        var a = list.Single(s => s.Name == "First");
        var b = list.Single(s => s.Name == "Second");
        Assert.Equal((first.Gun!.magazine, false, 1), (a.Rounds, a.Reloading, a.Serial));
        Assert.Equal((0, true, 2), (b.Rounds, b.Reloading, b.Serial));
        // Start times are read on the world's clock: the first soldier came at about 0 s, the
        // second after the 1 s run.
        Assert.InRange(a.StartedAt, 0.0, 0.1);
        Assert.InRange(b.StartedAt, 0.95, 1.1);
        Assert.Equal(2, y.Tactical.Joined);
    }

    [Fact]
    public void Only_a_shot_that_meets_a_living_comrade_counts_as_a_comrade_hit()
    {
        using var y = new Yard();
        var enemy = y.Enemy(new Vector3(8f, 0f, 0f));
        var shooter = y.Soldier(new Vector3(0f, 0f, 0f), 0f, "Shooter");
        var comrade = y.Soldier(new Vector3(0f, 0f, 5f), 180f, "Comrade");
        y.Frame();
        var gun = shooter.Gun!;
        // Without spread, the aim point alone decides what a shot meets. The enemy lies along +X
        // and the comrade along +Z, so the first shot passes well clear of the comrade.
        gun.inaccuracy = 0f;

        gun.FireOnce(shooter.Muzzle, enemy.Transform.Position + Vector3.UnitY * 1.2f, out _);
        Assert.Equal(0, y.Tactical.ComradeHits);
        gun.FireOnce(shooter.Muzzle, comrade.ChestPoint, out var hit);
        Assert.Equal(1, y.Tactical.ComradeHits);
        Assert.Same(comrade.Health, hit.SceneObject.GetComponent<HitBox>()!.Health);

        // The same shot at the same place must leave the count at 1 once the comrade is dead.
        comrade.Health!.TakeHit(new SoldierHit(1000f, 0, HitBoxPart.Body, Vector3.Zero, Vector3.Zero));
        y.Frame();
        gun.FireOnce(shooter.Muzzle, comrade.ChestPoint, out _);
        Assert.Equal(1, y.Tactical.ComradeHits);
    }
}
