/*
 * Puts soldiers into small simulated scenes and checks what they come to know, do and log. Each
 * test builds its own Yard, places walls and figures in it, lets time pass through calls such as
 * Frame, Run, Until and StatesOver, and then reads the soldier's brain, perception, gun and cover.
 * A yaw of 180 faces towards negative z and 0 away from it. Order matters within a scene: a cover
 * point or position to be compared later is read before the scene is changed. CoverBlockedAhead
 * prepares the scene shared by the two tests about blocked cover.
 */
using System.Numerics;
using DuskRaid.Engine.Kits.Tactical;

namespace DuskRaid.Engine.Tests.Tactical;

/// <summary>Soldiers in the yard: sight, cover, firing, squads and what goes wrong.</summary>
public class SoldierTests
{
    /// <summary>
    /// Sight lines are judged to this point, 1.6 m above the enemy's feet; shots go to the lower
    /// AimOf point, so a wall may block one and not the other.
    /// </summary>
    private static Vector3 EyeOf(SceneObject enemy) => enemy.Transform.Position + Vector3.UnitY * 1.6f;
    private static Vector3 AimOf(SceneObject enemy) => enemy.Transform.Position + Vector3.UnitY * 1.2f;

    /// <summary>
    /// Follows one soldier through the whole cycle: sight, run to cover, peek, fire, reload. The
    /// checks on the cover come straight after Until reports Hidden, because the soldier rises to
    /// fire once time runs on.
    /// </summary>
    [Fact]
    public void A_soldier_that_sees_the_enemy_fires_only_with_a_clear_line_and_ends_hidden_behind_cover()
    {
        using var y = new Yard();
        y.Wall(-6f, 3f, 4f, 0.4f);
        y.Wall(6f, 3f, 4f, 0.4f);
        y.Block("Crate", new Vector3(0f, 0.55f, 5f), new Vector3(1.1f, 1.1f, 1.1f));
        var enemy = y.Enemy(new Vector3(2f, 0f, -12f));
        var soldier = y.Soldier(new Vector3(0f, 0f, 12f), 180f);
        // Eight rounds make a reload necessary within the 20 s watched: a ninth shot, asked for
        // below by ShotsFired > 8, can only follow one.
        soldier.Gun!.magazine = soldier.Gun.rounds = 8;
        int blockedShots = 0;
        soldier.Gun!.Shot += (gun, from, _) =>
        {
            // Runs at the moment of each shot and tests the line from the shot's own starting
            // point, so a shot fired while still behind the wall is counted.
            if (y.Blocked(from, AimOf(enemy))) blockedShots++;
        };

        Assert.True(y.Until(() => soldier.Perception!.CanSee, 2f), "the soldier should see the enemy in the open");
        Assert.True(y.Until(() => soldier.Hidden, 12f), "the soldier should reach cover; it is " + soldier.state);

        var cover = soldier.Cover!;
        Assert.True(y.Blocked(soldier.Eye, EyeOf(enemy)), "the soldier's cover must block the line to the enemy");
        Assert.Same(soldier, cover.ReservedBy);
        // From cover it peeks and fires, every shot with a clear line, some of them hitting, and reloads hidden.
        var states = y.StatesOver(soldier, 20f);
        Assert.Contains(BrainState.Reload, states);
        Assert.True(soldier.Gun.ShotsFired > 8);
        Assert.Equal(0, blockedShots);
        Assert.True(y.EnemyWounds.Taken > 0f);
    }

    /// <summary>
    /// Two rows of walls offer a choice: one at z 3 and one at z -6, nearer the enemy. The first
    /// cover is noted only once the soldier is hidden in it, so the later comparison is between
    /// places it really held.
    /// </summary>
    [Fact]
    public void A_soldier_that_loses_sight_of_the_enemy_leaves_its_cover_for_one_nearer_the_enemy()
    {
        using var y = new Yard();
        y.Wall(-6f, 3f, 4f, 0.4f);
        y.Wall(6f, 3f, 4f, 0.4f);
        y.Wall(-10f, -6f, 6f, 0.4f);
        y.Wall(10f, -6f, 6f, 0.4f);
        var enemy = y.Enemy(new Vector3(0f, 0f, -14f));
        var soldier = y.Soldier(new Vector3(0f, 0f, 12f), 180f);
        Assert.True(y.Until(() => soldier.Hidden, 12f));
        var first = soldier.Cover!;

        // The enemy slips away behind a wall in the far corner, out of every line.
        y.Wall(-15f, -12f, 10f, 0.4f, 3f);
        enemy.Transform.Position = new Vector3(-15f, 0f, -16f);
        var states = y.StatesOver(soldier, 12f);

        // Either way of moving up counts; which one the soldier picks is not settled by this
        // scene.
        Assert.True(states.Contains(BrainState.Advance) || states.Contains(BrainState.Flank));
        var now = soldier.Cover;
        Assert.NotNull(now);
        Assert.NotSame(first, now);
        // Distance is measured to where the soldier believes the enemy is, not to where he went.
        // From (0, 0, -14) the middle of a front wall is about 18 m off and that of a farther wall
        // about 12.8 m, so moving up a row shortens it.
        var last = soldier.Perception!.LastKnownPosition;
        Assert.True(Vector3.Distance(now!.Position, last) < Vector3.Distance(first.Position, last));
    }

    [Fact]
    public void A_soldier_that_knows_of_an_enemy_behind_a_wall_never_fires()
    {
        using var y = new Yard();
        y.Wall(0f, 0f, 40f, 0.4f, 3f);
        y.Enemy(new Vector3(0f, 0f, -8f));
        var soldier = y.Soldier(new Vector3(0f, 0f, 8f), 180f);
        y.Frame();

        // The noise is some 16 m from the soldier and carries 30 m, so it is heard through the
        // wall.
        y.Tactical.Noise(new Vector3(0f, 1f, -8f), 30f);
        y.Run(10f);

        // Without this check the test would also pass for a soldier that had heard nothing and so
        // had no reason to fire.
        Assert.True(soldier.Perception!.Aware);
        Assert.False(soldier.Perception.CanSee);
        Assert.Equal(0, soldier.Gun!.ShotsFired);
        Assert.Equal(0f, y.EnemyWounds.Taken);
    }

    [Theory]
    [InlineData(true)]   // the shooter has seen him: the shot tells where he stands, not where it went
    [InlineData(false)]  // a shot from one who knows nothing tells only where it went
    public void A_comrade_who_hears_a_shot_learns_where_the_shooter_takes_the_enemy_to_be(bool shooterKnows)
    {
        using var y = new Yard();
        var enemy = y.Enemy(new Vector3(0f, 0f, -10f));
        var shooter = y.Soldier(new Vector3(0f, 0f, 10f), 180f, "Shooter");
        var listener = y.Soldier(new Vector3(-15f, 0f, 15f), 0f, "Listener");
        y.Frame();
        listener.Enabled = false; // hears, but does not look
        // Must come before the shot, since what the shooter knows at that moment decides which
        // place the listener learns.
        if (shooterKnows) shooter.Perception!.Learn(enemy.Transform.Position);
        // A shot wide of him, into the ground behind.
        shooter.Gun!.inaccuracy = 0f;
        var muzzle = new Vector3(0f, 1.5f, 9f);
        // With no inaccuracy the line is exact: level with the enemy, 19 of the 25 m along z, it
        // has drifted 2.28 m to the side and misses him.
        shooter.Gun.FireOnce(muzzle, new Vector3(3f, 0f, -16f), out var hit);

        Assert.True(listener.Perception!.Aware);
        // The two candidate places lie well over 6 m apart, so the 1 cm tolerance cannot take one
        // for the other.
        var expected = shooterKnows ? enemy.Transform.Position : hit.Point;
        Assert.True(Vector3.Distance(expected, listener.Perception.LastKnownPosition) < 0.01f, $"learnt {listener.Perception.LastKnownPosition}, not {expected}");
    }

    [Fact]
    public void A_shot_through_a_wall_never_hits_and_without_the_wall_it_does()
    {
        using var y = new Yard();
        var enemy = y.Enemy(new Vector3(0f, 0f, -10f));
        var soldier = y.Soldier(new Vector3(0f, 0f, 10f), 180f);
        y.Frame();
        var gun = soldier.Gun!;
        gun.inaccuracy = 0.5f;
        var muzzle = new Vector3(0f, 1.5f, 9f);

        // A hundred hits over open ground show that the spread alone never misses here; the zero
        // hits after the wall goes up are then due to the wall.
        for (int i = 0; i < 100; i++) gun.FireOnce(muzzle, AimOf(enemy), out _);
        Assert.Equal(100, y.EnemyWounds.Hits);

        y.Wall(0f, 0f, 6f, 0.3f, 3f);
        y.EnemyWounds.Hits = 0;
        // Fails only when a shot reports striking something other than the wall; a shot that
        // strikes nothing is accepted.
        for (int i = 0; i < 100; i++) Assert.False(gun.FireOnce(muzzle, AimOf(enemy), out var hit) && hit.SceneObject.Name != "Wall");
        Assert.Equal(0, y.EnemyWounds.Hits);
        // The gun's own test of the line has to agree with where its shots end.
        Assert.False(gun.Clear(muzzle, AimOf(enemy)));
    }

    [Fact]
    public void A_soldiers_shots_alert_a_comrade_in_earshot_that_cannot_see_the_enemy_and_not_one_farther_off()
    {
        using var y = new Yard();
        y.Wall(-12f, 6f, 6f, 0.4f, 3f);
        y.Enemy(new Vector3(0f, 0f, -12f));
        var shooter = y.Soldier(new Vector3(0f, 0f, 4f), 180f, "Shooter");
        var near = y.Soldier(new Vector3(-12f, 0f, 10f), 180f, "Near"); // 13.4 m from the shooter, behind a wall
        var far = y.Soldier(new Vector3(15f, 0f, 18f), 0f, "Far");      // 20.5 m off, looking away
        // Lies between the two distances, 13.4 m and 20.5 m, so one comrade is in earshot and the
        // other is not.
        shooter.Gun!.loudness = 16f;

        Assert.True(y.Until(() => shooter.Gun.ShotsFired > 0, 10f));
        y.Run(0.2f);

        // Rules out sight as the source, leaving the shots as what made the comrade aware.
        Assert.False(near.Perception!.InSight);
        Assert.True(near.Perception.Aware, "the comrade should have heard the shots");
        Assert.False(far.Perception!.InSight || far.Perception.Aware);
    }

    /// <summary>
    /// Three soldiers each lack a different condition or none: one faces the enemy, one looks away,
    /// one has a wall between. The walled soldier's line from (8, 10) to (0, -10) crosses z 0 at x
    /// 4, the middle of the wall.
    /// </summary>
    [Fact]
    public void Sight_needs_the_cone_a_clear_line_and_the_reaction_time()
    {
        using var y = new Yard();
        // The wall stands across the line from the walled soldier to the enemy.
        y.Wall(4f, 0f, 4f, 0.4f, 3f);
        y.Enemy(new Vector3(0f, 0f, -10f));
        var facing = y.Soldier(new Vector3(0f, 0f, 10f), 180f, "Facing");
        var away = y.Soldier(new Vector3(-6f, 0f, 10f), 0f, "Away");
        var walled = y.Soldier(new Vector3(8f, 0f, 10f), 180f, "Walled");
        y.Frame();

        y.Run(0.2f);
        // InSight holds as soon as the line is open, while CanSee waits for the reaction time.
        // That time must therefore end after the first check at about 0.2 s and before the second
        // at about 0.7 s.
        Assert.True(facing.Perception!.InSight);
        Assert.False(facing.Perception.CanSee);
        y.Run(0.5f);
        Assert.True(facing.Perception.CanSee);
        Assert.False(away.Perception!.InSight || away.Perception.Aware);
        Assert.False(walled.Perception!.InSight);
    }

    /// <summary>
    /// No enemy is placed, so the noise is the squad's one source of alarm.
    /// </summary>
    [Fact]
    public void Followers_keep_their_places_and_one_member_hearing_a_shot_alarms_the_squad()
    {
        using var y = new Yard();
        var captainObject = Soldiers.Build(y.World, new Vector3(0f, 0f, 10f), 90f,
            new SoldierOptions { Name = "Captain", Patrol = new[] { new Vector3(-8f, 0f, 10f), new Vector3(8f, 0f, 10f) } });
        var captain = captainObject.AddComponent<SquadCaptain>();
        var members = new FormationFollower[2];
        for (int i = 0; i < 2; i++)
            members[i] = Soldiers.Build(y.World, new Vector3(i * 3f - 1.5f, 0f, 14f), 90f, new SoldierOptions { Name = "F" + i })
                .AddComponent<FormationFollower>();
        captain.squadMembers = members;

        y.Run(6f);
        for (int i = 0; i < 2; i++)
        {
            Assert.Same(captain, members[i].captain);
            // Heights are dropped so that only the offset on the ground counts; the captain keeps
            // walking its patrol, hence the slack of 1.6 m.
            float off = Vector3.Distance(members[i].Transform.Position with { Y = 0f }, captain.PlaceOf(i) with { Y = 0f });
            Assert.True(off < 1.6f, $"follower {i} is {off:0.00} m from its place");
        }
        Assert.Same(members, captain.squadMembers);

        // Half a metre from the second follower and audible for 1 m, so that follower hears it.
        // The position must reach the captain unchanged, as the last check compares it exactly.
        var heardAt = members[1].Transform.Position + new Vector3(0.5f, 0f, 0f);
        y.Tactical.Noise(heardAt, 1f);
        y.Run(0.5f);

        Assert.True(captain.Alarmed);
        Assert.True(captainObject.GetComponent<SoldierPerception>()!.Aware);
        Assert.True(members[0].GetComponent<SoldierPerception>()!.Aware);
        Assert.Equal(heardAt, captain.TargetPosition);
    }

    [Fact]
    public void A_soldier_with_no_ground_holds_with_one_warning_and_one_destroyed_on_its_way_leaves_nothing_behind()
    {
        using var y = new Yard();
        y.Wall(-6f, 3f, 4f, 0.4f);
        y.Wall(6f, 3f, 4f, 0.4f);
        y.Enemy(new Vector3(0f, 0f, -12f));
        var stranded = y.Soldier(new Vector3(60f, 5f, 60f), 0f, "Stranded");
        var runner = y.Soldier(new Vector3(0f, 0f, 12f), 180f, "Runner");

        // Both conditions are needed to catch the runner on its way, with its cover already
        // reserved but not reached.
        Assert.True(y.Until(() => runner.state == BrainState.MoveToCover && runner.Moving, 5f));
        // Kept before the soldier is destroyed, so that the release of the reservation can be
        // checked on the point itself.
        var cover = runner.Cover!;
        y.World.Destroy(runner.SceneObject);
        y.Run(3f);

        Assert.Null(cover.ReservedBy);
        Assert.DoesNotContain(runner, y.Tactical.Soldiers);
        // Exact equality: the stranded soldier may neither fall nor drift while it holds.
        Assert.Equal(new Vector3(60f, 5f, 60f), stranded.Transform.Position);
        Assert.Single(y.Logs.TextsOf(DuskRaid.Engine.Platform.LogLevel.Warning), l => l.Contains("Stranded") && l.Contains("no walkable ground"));
        Assert.DoesNotContain(y.Logs.TextsOf(DuskRaid.Engine.Platform.LogLevel.Warning), l => l.Contains("Stranded") && l.Contains("no way"));
    }

    [Fact]
    public void A_cover_point_found_blocked_on_arrival_is_given_up_for_another_with_one_warning()
    {
        using var y = new Yard();
        var (soldier, first) = CoverBlockedAhead(y, "Soldier");
        Assert.True(y.Until(() => soldier.Hidden, 20f), "the soldier should settle in other cover; it is " + soldier.state);

        Assert.True(first.Blocked);
        Assert.NotSame(first, soldier.Cover);
        Assert.Single(y.Logs.TextsOf(DuskRaid.Engine.Platform.LogLevel.Warning), l => l.Contains("cover point blocked"));
    }

    /// <summary>
    /// Measures the memory allocated in the single step that logs the blocked cover point, after
    /// ReserveAhead and one ordinary frame have run.
    /// </summary>
    [Fact]
    public void A_soldier_made_ready_ahead_gives_up_a_blocked_cover_point_making_nothing()
    {
        using var y = new Yard();
        var (_, first) = CoverBlockedAhead(y, "Runner");
        y.World.ReserveAhead();
        y.Frame();
        // The test's own log records keep every line in lists: fill them to just past a doubling, so the warning
        // lands in room they already have.
        while ((y.Logs.Entries.Count & (y.Logs.Entries.Count - 1)) != 0 || y.Logs.Entries.Count < 4) y.Log.Info("padding");
        // The loop stops at a power of two, where a doubling list is full: at 8 entries this ninth
        // one makes it grow to 16 now, leaving seven places free.
        y.Log.Info("padding");

        // Stays -1 until a step logs a warning, which ends the loop; the final check for 0 thus
        // also fails if no warning came.
        long made = -1;
        for (int i = 0; i < 20 * 60 && made < 0; i++)
        {
            int warnings = y.Log.WarningCount;
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Stepped directly, so that nothing but the world's step lies between the two readings
            // of allocated bytes.
            y.World.Step(y.FrameTime);
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (y.Log.WarningCount > warnings) made = used;
        }

        Assert.True(first.Blocked, "the soldier should have reached its blocked cover point");
        Assert.Contains("soldier Runner found its cover point blocked and looks for another", y.Logs.TextsOf(DuskRaid.Engine.Platform.LogLevel.Warning));
        Assert.Equal(0, made);
    }

    /// <summary>A soldier set off for cover between two walls, and that cover point then taken by a block dropped on it.</summary>
    private static (SoldierBrain Soldier, CoverPoint Cover) CoverBlockedAhead(Yard y, string name)
    {
        y.Wall(-6f, 3f, 4f, 0.4f);
        y.Wall(6f, 3f, 4f, 0.4f);
        y.Enemy(new Vector3(0f, 0f, -12f));
        var soldier = y.Soldier(new Vector3(0f, 0f, 12f), 180f, name);
        // The block can be dropped only once a cover point has been chosen, and must be there
        // before the soldier arrives.
        Assert.True(y.Until(() => soldier.state == BrainState.MoveToCover, 5f));
        var cover = soldier.Cover!;
        // Raised by half its height of 1.2 m, so its underside rests level with the cover point.
        y.Block("Dropped", cover.Position + new Vector3(0f, 0.6f, 0f), new Vector3(0.9f, 1.2f, 0.9f));
        return (soldier, cover);
    }
}
