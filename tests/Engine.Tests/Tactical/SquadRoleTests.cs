using System.Numerics;
using DuskRaid.Engine.Kits.Tactical;

namespace DuskRaid.Engine.Tests.Tactical;

/// <summary>A squad of two round an enemy hidden behind a wall: who holds, who moves, and how a fallen member is replaced.</summary>
public class SquadRoleTests
{
    private static readonly HashSet<BrainState> Holding =
        new() { BrainState.Idle, BrainState.Alert, BrainState.MoveToCover, BrainState.FireFromCover, BrainState.Reload, BrainState.Stagger };

    [Theory]
    [InlineData(false, 1f, BrainState.Flank)]   // a soldier captain holds, its mate flanks
    [InlineData(false, 0f, BrainState.Advance)] // ... or advances
    [InlineData(true, 1f, BrainState.Flank)]    // a captain that only commands: its first member holds
    public void The_squads_leader_holds_its_cover_while_its_mate_flanks_or_advances_and_presses_in_once_the_enemy_plainly_hides(bool commandOnly, float flankChance, BrainState mateMoves)
    {
        using var y = new Yard();
        var enemy = y.EnemyBehindAWall();
        var holder = y.Soldier(new Vector3(-2f, 0f, 12f), 180f, "Holder");
        var mate = y.Soldier(new Vector3(2f, 0f, 12f), 180f, "Mate");
        holder.timings.flankChance = mate.timings.flankChance = flankChance;
        SquadCaptain captain;
        if (commandOnly)
        {
            captain = y.World.CreateObject("Squad").AddComponent<SquadCaptain>();
            captain.squadMembers = new FormationFollower[2];
            Assert.True(captain.Enlist(holder.SceneObject.AddComponent<FormationFollower>()));
            Assert.True(captain.Enlist(mate.SceneObject.AddComponent<FormationFollower>()));
        }
        else
        {
            captain = holder.SceneObject.AddComponent<SquadCaptain>();
            captain.squadMembers = new[] { mate.SceneObject.AddComponent<FormationFollower>() };
        }
        captain.closeInAfter = 1000f;
        y.Run(0.2f);
        Assert.Same(holder, captain.Lead);
        captain.Alarm(enemy.Transform.Position);

        var holderWent = new HashSet<BrainState>();
        var mateWent = new HashSet<BrainState>();
        // Within three times its advance delay of losing sight, the leader holds.
        for (int i = 0; i < (int)(14f / y.FrameTime); i++)
        {
            y.Frame();
            holderWent.Add(holder.state);
            mateWent.Add(mate.state);
        }

        Assert.Contains(BrainState.FireFromCover, holderWent);
        Assert.True(holderWent.IsSubsetOf(Holding), "the leader left its cover: " + string.Join(", ", holderWent));
        Assert.Contains(mateMoves, mateWent);
        Assert.Equal(mateMoves == BrainState.Flank, y.Tactical.Flanks > 0);
        // The enemy has kept unseen and quiet all along: the leader moves up too.
        Assert.True(y.Until(() => !Holding.Contains(holder.state), 12f), "the leader still holds: " + holder.state);
    }

    [Theory]
    [InlineData(true)]  // the leader of a squad keeps the enemy's head down
    [InlineData(false)] // a soldier on its own holds its fire
    public void The_holding_leader_fires_just_over_a_low_wall_the_enemy_is_heard_behind(bool squad)
    {
        using var y = new Yard();
        y.Wall(0f, -9f, 8f, 0.4f, 1.75f); // hides a standing enemy's head and chest, not the air above
        y.Wall(-3f, 4f, 3f, 0.4f, 1.1f);  // low cover: the soldiers rise over it to fire
        y.Wall(3f, 4f, 3f, 0.4f, 1.1f);
        var enemy = y.Enemy(new Vector3(0f, 0f, -10.5f));
        var holder = y.Soldier(new Vector3(-2f, 0f, 12f), 180f, "Holder");
        var mate = y.Soldier(new Vector3(2f, 0f, 12f), 180f, "Mate");
        holder.timings.advanceAfter = mate.timings.advanceAfter = 1000f; // both stay in their cover
        if (squad)
        {
            var captain = holder.SceneObject.AddComponent<SquadCaptain>();
            captain.squadMembers = new[] { mate.SceneObject.AddComponent<FormationFollower>() };
            captain.closeInAfter = 1000f;
        }
        int blind = 0, blindMate = 0;
        for (int i = 0; i < (int)(15f / y.FrameTime); i++)
        {
            // The enemy fires from behind the wall now and then: the soldiers hear where he is.
            if (i % (int)(2f / y.FrameTime) == 0) y.Tactical.Noise(enemy.Transform.Position, 40f);
            int before = holder.Gun!.ShotsFired, mateBefore = mate.Gun!.ShotsFired;
            y.Frame();
            Assert.False(holder.Perception!.InSight || mate.Perception!.InSight, "the wall should hide the enemy");
            blind += holder.Gun.ShotsFired - before;
            blindMate += mate.Gun.ShotsFired - mateBefore;
        }
        if (squad) Assert.True(blind > 0, "the leader never fired to keep the enemy down; it is " + holder.state);
        else Assert.Equal(0, blind);
        Assert.Equal(0, blindMate);
    }

    [Fact]
    public void A_newcomer_takes_a_fallen_members_place_in_the_same_array_with_its_beat_and_learns_what_the_squad_knows()
    {
        using var y = new Yard();
        y.Enemy(new Vector3(0f, 0f, -18f));
        var post = new[] { new Vector3(-5f, 0f, 5f) };
        var route = new[] { new Vector3(5f, 0f, 5f), new Vector3(5f, 0f, 12f) };
        var captain = y.World.CreateObject("Squad").AddComponent<SquadCaptain>();
        var members = new FormationFollower[2];
        captain.squadMembers = members;
        captain.beats = new[] { new SoldierBeat(post, new Vector3(0f, 0f, 1f)), new SoldierBeat(route, Vector3.Zero) };
        var first = y.Soldier(new Vector3(-4f, 0f, 14f), 0f, "First");
        var second = y.Soldier(new Vector3(4f, 0f, 14f), 0f, "Second");
        Assert.True(captain.Enlist(first.SceneObject.AddComponent<FormationFollower>()));
        Assert.True(captain.Enlist(second.SceneObject.AddComponent<FormationFollower>()));
        Assert.Same(post, first.patrol);
        Assert.Same(route, second.patrol);
        y.Run(0.3f);

        var heardAt = new Vector3(3f, 0f, -17f);
        captain.Alarm(heardAt);
        first.Health!.TakeHit(new SoldierHit(1000f, 0, HitBoxPart.Body, Vector3.Zero, Vector3.Zero));
        y.Frame();
        var newcomer = y.Soldier(new Vector3(0f, 0f, 18f), 0f, "Newcomer");
        var joined = newcomer.SceneObject.AddComponent<FormationFollower>();

        Assert.True(captain.Enlist(joined));
        Assert.Same(members, captain.squadMembers);
        Assert.Same(joined, members[0]);
        Assert.Equal((captain, 0), (joined.captain, joined.slot));
        Assert.Same(post, newcomer.patrol);
        Assert.True(newcomer.Perception!.Aware);
        Assert.Equal(heardAt, newcomer.Perception.LastKnownPosition);
        Assert.Equal(2, captain.Living);
        // Every place is held by a living member now.
        Assert.False(captain.Enlist(y.Soldier(new Vector3(0f, 0f, -5f), 0f, "Spare").SceneObject.AddComponent<FormationFollower>()));
    }
}
