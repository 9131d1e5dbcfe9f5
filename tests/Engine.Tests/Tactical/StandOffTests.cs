using System.Numerics;

namespace DuskRaid.Engine.Tests.Tactical;

/// <summary>A soldier new to the fight keeps its distance until the enemy has had it in view, and then comes into that view from afar.</summary>
public class StandOffTests
{
    /// <summary>
    /// The enemy stands behind a wall across the yard; the way round it passes the wall's east end, seven metres from
    /// him. The soldier, told where he is, comes from the north-west.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 12f)]   // no stand-off: it walks round the wall's end and shows itself close to him
    [InlineData(12f, 12f, 40f)] // it makes for ground that sees him from 13 m or more
    public void A_soldier_that_keeps_off_until_seen_comes_into_the_enemys_view_no_nearer_than_its_stand_off(float keepOff, float nearest, float farthest)
    {
        using var y = new Yard();
        y.Wall(-8f, -12f, 24f, 0.4f, 3f); // from the west side to x = 4
        var enemy = y.Enemy(new Vector3(0f, 0f, -16f));
        var soldier = y.Soldier(new Vector3(-12f, 0f, 12f), 180f);
        soldier.keepOffUntilSeen = keepOff;
        y.Frame();
        soldier.Perception!.Learn(enemy.Transform.Position);
        var eyes = enemy.Transform.Position + Vector3.UnitY * 1.6f;

        float at = float.NaN;
        Assert.True(y.Until(() =>
        {
            var s = soldier.Snapshot(eyes);
            if (s.HeadSeen || s.ChestSeen) at = Vector3.Distance(Yard.Flat(soldier.Transform.Position), Yard.Flat(enemy.Transform.Position));
            return !float.IsNaN(at);
        }, 40f), "the soldier never came into the enemy's view; it went through " +
            string.Join(", ", Enumerable.Range(0, soldier.Trace.Count).Select(i => $"{soldier.Trace[i].To} ({soldier.Trace[i].Reason})")));

        Assert.InRange(at, nearest, farthest);
        y.Run(0.2f);
        Assert.Equal(keepOff > 0f, soldier.BeenInView);
    }

    [Fact]
    public void A_soldier_keeping_off_backs_away_from_an_enemy_walking_at_it_round_a_corner_and_holds_rather_than_pass_him()
    {
        using var y = new Yard();
        // A pocket in the north-west corner, its mouth to the east: the enemy comes up the yard towards it.
        y.Wall(-12f, 8f, 0.4f, 20f, 3f);
        var enemy = y.Enemy(new Vector3(10f, 0f, -18f));
        var soldier = y.Soldier(new Vector3(-16f, 0f, 12f), 90f);
        soldier.keepOffUntilSeen = 12f;
        y.Frame();
        soldier.Perception!.Learn(enemy.Transform.Position);

        float nearest = float.MaxValue;
        var to = new Vector3(-10f, 0f, 4f);
        for (int i = 0; i < (int)(20f / y.FrameTime); i++)
        {
            // He walks slowly up to the pocket's mouth, out of the soldier's sight behind the pocket's wall.
            var p = enemy.Transform.Position;
            var step = to - p;
            if (step.Length() > 0.05f) enemy.Transform.Position = p + Vector3.Normalize(step) * MathF.Min(1.2f * y.FrameTime, step.Length());
            y.Frame();
            var s = soldier.Snapshot(enemy.Transform.Position + Vector3.UnitY * 1.6f);
            float d = Vector3.Distance(Yard.Flat(soldier.Transform.Position), Yard.Flat(enemy.Transform.Position));
            if (s.HeadSeen || s.ChestSeen) nearest = MathF.Min(nearest, d);
            if (soldier.BeenInView) break;
        }

        Assert.True(nearest >= 12f, $"the enemy first had the soldier in view {nearest:0.0} m off");
        Assert.Contains(Enumerable.Range(0, soldier.Trace.Count), i => soldier.Trace[i].Reason == "keeps off until seen");
    }
}
