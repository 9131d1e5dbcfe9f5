using System.Numerics;
using DuskRaid.Engine.Kits.Tactical;

namespace DuskRaid.Engine.Tests.Tactical;

/// <summary>A soldier that loses its enemy hunts for it: a spot that sees where it was last known first, then the cover round it.</summary>
public class SearchTests
{
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    [Theory]
    [InlineData(3f)]  // forgets quickly: the search must still go on
    [InlineData(30f)] // the usual memory, run past
    public void A_soldier_that_loses_the_enemy_searches_its_last_known_place_then_the_cover_round_it_and_never_stands_idle(float memory)
    {
        using var y = new Yard();
        y.Wall(-6f, -4f, 4f, 0.4f);
        y.Wall(6f, -4f, 4f, 0.4f);
        y.Block("Crate", new Vector3(0f, 0.55f, -16f), new Vector3(1.1f, 1.1f, 1.1f));
        var enemy = y.Enemy(new Vector3(0f, 0f, -10f));
        var soldier = y.Soldier(new Vector3(0f, 0f, 12f), 180f);
        soldier.Perception!.memoryTime = memory;
        Assert.True(y.Until(() => soldier.Perception.CanSee, 2f));
        y.Run(0.5f);

        // The enemy slips away into a walled pen in the far corner, out of every line.
        y.Wall(-17f, -14f, 6f, 0.4f, 3f);
        y.Wall(-14f, -17f, 0.4f, 6f, 3f);
        enemy.Transform.Position = new Vector3(-18f, 0f, -18f);
        y.Run(0.3f);
        var last = soldier.Perception.LastKnownPosition;

        float nearest = float.MaxValue, stillFor = 0f, longestStill = 0f;
        bool searched = false, looked = false;
        var seen = new HashSet<BrainState>();
        var at = soldier.Transform.Position;
        var facing = soldier.Transform.Forward;
        for (int i = 0; i < (int)(45f / y.FrameTime); i++)
        {
            y.Frame();
            seen.Add(soldier.state);
            searched |= soldier.state == BrainState.Search;
            if (soldier.state == BrainState.Search)
            {
                nearest = MathF.Min(nearest, Vector3.Distance(Flat(soldier.Transform.Position), Flat(last)));
                looked |= !soldier.Moving && !y.Blocked(soldier.Eye, last + Vector3.UnitY * 1.6f);
            }
            // Standing still means neither walking nor turning to look round.
            bool still = Vector3.Distance(at, soldier.Transform.Position) < 0.005f && Vector3.Dot(facing, soldier.Transform.Forward) > 0.9999f;
            stillFor = still ? stillFor + y.FrameTime : 0f;
            if (searched) longestStill = MathF.Max(longestStill, stillFor);
            at = soldier.Transform.Position;
            facing = soldier.Transform.Forward;
        }

        Assert.True(searched, "the soldier never searched; it went through " + string.Join(", ", seen));
        Assert.DoesNotContain(BrainState.Idle, seen);
        // It stops where it sees the place, not necessarily on it.
        Assert.True(looked && nearest < 12.5f, $"the search never stood looking at where the enemy was last seen (nearest {nearest:0.0} m)");
        Assert.True(soldier.SearchLegs >= 3, $"the soldier went on to only {soldier.SearchLegs} spots");
        Assert.Equal(last, soldier.SearchCentre);
        Assert.True(longestStill < 1f, $"the searching soldier stood still for {longestStill:0.0} s: " +
            string.Join(", ", Enumerable.Range(0, soldier.Trace.Count).Select(i => $"{soldier.Trace[i].Time:0.0} {soldier.Trace[i].To} ({soldier.Trace[i].Reason})")));

        // Found again: the search ends and the fight resumes. He steps into its view, a few metres ahead, clear of the walls.
        Assert.True(y.Until(() =>
        {
            var ahead = soldier.Transform.Position + soldier.Transform.Forward * 5f;
            if (!y.Blocked(soldier.Eye, ahead + Vector3.UnitY * 1.6f)) enemy.Transform.Position = ahead;
            return soldier.state != BrainState.Search;
        }, 5f), "the soldier should stop searching on seeing the enemy");
        Assert.Equal("found the enemy", soldier.Trace[soldier.Trace.Count - 1].Reason);
    }

    [Fact]
    public void An_enemy_last_seen_where_no_way_leads_is_searched_for_on_the_ground_below_without_a_warning()
    {
        using var y = new Yard();
        y.Block("Roof", new Vector3(0f, 2f, -10f), new Vector3(3f, 4f, 3f));
        y.Tactical.Settings.PathBudget = 100_000; // the whole yard is searched before a path is given up
        var enemy = y.Enemy(new Vector3(0f, 4f, -10f));
        var soldier = y.Soldier(new Vector3(0f, 0f, 12f), 180f);
        soldier.Perception!.memoryTime = 3f;
        Assert.True(y.Until(() => soldier.Perception.CanSee, 2f));
        y.Run(0.5f);

        enemy.Transform.Position = new Vector3(18f, 0f, 18f);
        y.Wall(15f, 15f, 6f, 0.4f, 3f);
        y.Wall(15f, 18f, 0.4f, 6f, 3f);
        float nearest = float.MaxValue;
        for (int i = 0; i < (int)(25f / y.FrameTime); i++)
        {
            y.Frame();
            if (soldier.state == BrainState.Search) nearest = MathF.Min(nearest, Vector3.Distance(Flat(soldier.Transform.Position), new Vector3(0f, 0f, -10f)));
        }

        Assert.True(nearest < 2.8f, $"the search came no nearer than {nearest:0.0} m to the foot of the roof");
        Assert.DoesNotContain(y.Logs.TextsOf(DuskRaid.Engine.Platform.LogLevel.Warning), l => l.Contains("no way"));
    }

    /// <summary>Hiding places a soldier told of the enemy must find him in: where he was is all it knows.</summary>
    public static TheoryData<string> Hides => new() { "platform", "hut" };

    [Theory]
    [MemberData(nameof(Hides))]
    public void A_soldier_told_where_a_still_enemy_is_comes_to_see_him_up_on_a_platform_or_inside_a_roofed_hut(string hide)
    {
        using var y = new Yard();
        Vector3 at;
        if (hide == "platform")
        {
            // A floor 4 m up on four legs, in a pen of walls as high with a doorway to the north: from under the floor
            // or inside the pen no line reaches a man standing on it; from some metres out in the yard one does.
            foreach (var (lx, lz) in new[] { (-1.3f, -1.3f), (1.3f, -1.3f), (-1.3f, 1.3f), (1.3f, 1.3f) }) y.Wall(lx, -10f + lz, 0.3f, 0.3f, 4f);
            y.Block("Platform", new Vector3(0f, 3.9f, -10f), new Vector3(3f, 0.2f, 3f));
            y.Wall(0f, -13.5f, 7.3f, 0.3f, 4f);
            y.Wall(-3.5f, -10f, 0.3f, 7f, 4f);
            y.Wall(3.5f, -10f, 0.3f, 7f, 4f);
            y.Wall(-2.25f, -6.5f, 2.8f, 0.3f, 4f);
            y.Wall(2.25f, -6.5f, 2.8f, 0.3f, 4f);
            at = new Vector3(0f, 4f, -10f);
        }
        else
        {
            // Four walls and a roof, a doorway on the east side; he stands in the far corner, seen only from the door.
            y.Wall(-10f, -13f, 6f, 0.3f, 2.6f);
            y.Wall(-10f, -7f, 6f, 0.3f, 2.6f);
            y.Wall(-13f, -10f, 0.3f, 6f, 2.6f);
            y.Wall(-7f, -12f, 0.3f, 2f, 2.6f);
            y.Wall(-7f, -8f, 0.3f, 2f, 2.6f);
            y.Block("Roof", new Vector3(-10f, 2.7f, -10f), new Vector3(6.3f, 0.2f, 6.3f));
            at = new Vector3(-12f, 0f, -11.5f);
        }
        y.Enemy(at);
        var soldier = y.Soldier(new Vector3(12f, 0f, 14f), 0f);
        y.Frame();
        soldier.Perception!.Learn(at);

        Assert.True(y.Until(() => soldier.Perception.CanSee, 30f), $"the soldier never saw him; it went through " +
            string.Join(", ", Enumerable.Range(0, soldier.Trace.Count).Select(i => $"{soldier.Trace[i].To} ({soldier.Trace[i].Reason})")) +
            $" and stands at {soldier.Transform.Position}");
        // Found, it fights him where he is.
        Assert.True(y.Until(() => y.EnemyWounds.Hits > 0, 30f), $"the soldier never hit him; last {soldier.state} at {soldier.Transform.Position}");
    }
}
