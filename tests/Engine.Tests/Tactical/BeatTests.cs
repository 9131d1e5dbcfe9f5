using System.Numerics;
using DuskRaid.Engine.Kits.Tactical;

namespace DuskRaid.Engine.Tests.Tactical;

/// <summary>
/// Soldiers that know nothing of the enemy keep their beat (a post, a route, a place behind the squad's lead), walk
/// towards a fight elsewhere, and a squad that has lost touch closes in on where the enemy was last known.
/// </summary>
public class BeatTests
{
    [Theory]
    [InlineData("post")]  // one point: it walks there and stands looking out
    [InlineData("pair")]  // a route for the first member; the second keeps its place behind him
    [InlineData("lone")]  // the first of the pair falls: the second walks the squad's route alone
    public void An_unalerted_soldier_keeps_its_beat(string beat)
    {
        using var y = new Yard();
        y.Enemy(new Vector3(0f, 0f, -60f)); // out of the yard, out of sight
        var captain = y.World.CreateObject("Squad").AddComponent<SquadCaptain>();
        captain.squadMembers = new FormationFollower[2];
        var lookOut = new Vector3(1f, 0f, 0f);
        var route = new[] { new Vector3(-10f, 0f, 0f), new Vector3(10f, 0f, 0f) };
        captain.beats = beat == "post"
            ? new[] { new SoldierBeat(new[] { new Vector3(6f, 0f, -6f) }, lookOut) }
            : new[] { new SoldierBeat(route, Vector3.Zero), new SoldierBeat(Array.Empty<Vector3>(), Vector3.Zero) };
        var first = y.Soldier(new Vector3(-4f, 0f, 8f), 0f, "First");
        var second = y.Soldier(new Vector3(4f, 0f, 8f), 0f, "Second");
        captain.Enlist(first.SceneObject.AddComponent<FormationFollower>());
        var follower = second.SceneObject.AddComponent<FormationFollower>();
        if (beat != "post") captain.Enlist(follower);
        var walker = first;

        float worstOff = 0f, walked = 0f; // how far the second member falls behind the first
        var was = first.Transform.Position;
        for (int i = 0; i < (int)(30f / y.FrameTime); i++)
        {
            y.Frame();
            if (beat == "lone" && i == (int)(5f / y.FrameTime))
            {
                first.Health!.TakeHit(new SoldierHit(1000f, 0, HitBoxPart.Body, Vector3.Zero, Vector3.Zero));
                walker = second;
                walked = 0f;
                was = second.Transform.Position;
            }
            walked += Vector3.Distance(was, walker.Transform.Position);
            was = walker.Transform.Position;
            if (beat == "pair" && i * y.FrameTime > 8f) worstOff = MathF.Max(worstOff, Vector3.Distance(Yard.Flat(second.Transform.Position), Yard.Flat(first.Transform.Position)));
        }

        if (beat == "lone")
        {
            Assert.Same(second, captain.Lead);
            Assert.True(walked > 25f, $"the one left walked only {walked:0.0} m of the squad's route");
            return;
        }
        Assert.Equal(BrainState.Patrol, first.state);
        if (beat == "post")
        {
            Assert.True(Vector3.Distance(Yard.Flat(first.Transform.Position), new Vector3(6f, 0f, -6f)) < 0.7f, "the guard stands at " + first.Transform.Position);
            Assert.True(Vector3.Dot(first.Transform.Forward, lookOut) > 0.95f, "the guard looks along " + first.Transform.Forward);
            Assert.Equal(BrainState.Idle, second.state); // no beat, no squad: it holds where it is
        }
        else
        {
            Assert.True(walked > 30f, $"the first member walked only {walked:0.0} m of its route");
            Assert.True(worstOff < 5f, $"the second member fell {worstOff:0.0} m behind the first");
            Assert.Equal(BrainState.Patrol, second.state); // walking with the squad is no idling
            Assert.Same(first, captain.Lead);
        }
    }

    [Fact]
    public void A_soldier_that_knows_nothing_walks_over_to_a_fight_elsewhere_and_finds_the_enemy()
    {
        using var y = new Yard();
        // The far soldier stands in a pen open to the west, out of sight and earshot of the fight.
        y.Wall(14f, 12f, 8f, 0.4f, 3f);
        y.Wall(18f, 15f, 0.4f, 6f, 3f);
        y.Wall(14f, 18f, 8f, 0.4f, 3f);
        var enemy = y.Enemy(new Vector3(-6f, 0f, -10f));
        var spotter = y.Soldier(new Vector3(-6f, 0f, 6f), 180f, "Spotter");
        var far = y.Soldier(new Vector3(16f, 0f, 15f), 90f, "Far");
        spotter.Gun!.loudness = 5f;

        Assert.True(y.Until(() => spotter.Perception!.CanSee, 3f));
        Assert.False(far.Perception!.Aware);
        Assert.True(y.Until(() => far.Perception.Aware, 60f), "the far soldier never came to the fight; it is " + far.state);
        Assert.True(far.Perception.EverKnown);
        Assert.Contains(Enumerable.Range(0, far.Trace.Count), i => far.Trace[i].Reason == "walks over to a fight");
        // It came out of its pen to find him: from where it stood no line reaches the enemy.
        Assert.True(y.Blocked(new Vector3(16f, 1.6f, 15f), enemy.Transform.Position + Vector3.UnitY * 1.6f));
        Assert.True(Vector3.Distance(Yard.Flat(far.Transform.Position), new Vector3(16f, 0f, 15f)) > 1f, "the far soldier is still at " + far.Transform.Position);
    }

    [Fact]
    public void A_squad_that_has_lost_touch_closes_in_on_where_the_enemy_was_last_known()
    {
        using var y = new Yard();
        var enemy = y.EnemyBehindAWall();
        var holder = y.Soldier(new Vector3(-2f, 0f, 12f), 180f, "Holder");
        var mate = y.Soldier(new Vector3(2f, 0f, 12f), 180f, "Mate");
        var captain = holder.SceneObject.AddComponent<SquadCaptain>();
        captain.squadMembers = new[] { mate.SceneObject.AddComponent<FormationFollower>() };
        captain.closeInAfter = 10f;
        mate.timings.flankChance = 0f;
        y.Run(0.2f);
        captain.Alarm(enemy.Transform.Position);

        // Well within the soldiers' memory, the leader that held its cover goes to look.
        Assert.True(y.Until(() => holder.state == BrainState.Search, 16f), "the leader still holds: " + holder.state);
        Assert.Equal("the squad closes in", holder.Trace[holder.Trace.Count - 1].Reason);
        Assert.Equal(enemy.Transform.Position, holder.SearchCentre);
        Assert.True(y.Until(() => holder.Perception!.CanSee, 20f), "the leader never found the enemy behind the wall");
    }
}
