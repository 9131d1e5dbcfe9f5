using System.Numerics;
using DuskRaid.Engine.Kits.Tactical;

namespace DuskRaid.Engine.Tests.Tactical;

/// <summary>Cover that really hides: only solid things offer it, it is checked against where the enemy is, reloads happen wherever the soldier is, and no soldier fires through a comrade.</summary>
public class CoverTests
{
    private static Vector3 EyeOf(SceneObject enemy) => enemy.Transform.Position + Vector3.UnitY * 1.6f;

    [Theory]
    [InlineData("wall", true, false)]
    [InlineData("crate", true, true)]
    [InlineData("net", false, false)]
    [InlineData("post", false, false)]
    public void Only_solid_things_offer_cover_not_the_posts_and_frames_of_nets(string kind, bool cover, bool low)
    {
        using var y = new Yard();
        switch (kind)
        {
            case "wall": y.Wall(0f, 0f, 4f, 0.4f); break;
            case "crate": y.Block("Crate", new Vector3(0f, 0.55f, 0f), new Vector3(1.1f, 1.1f, 1.1f)); break;
            // Frame and posts stand on cell centres, in line with the rays that look for walls.
            case "net":
                for (int i = 0; i < 4; i++) y.Post((i & 1) == 0 ? -2.75f : 2.75f, (i & 2) == 0 ? -1.75f : 1.75f, 0.1f, 0.1f, 2.7f);
                break;
            default: y.Post(0.25f, 0.25f, 0.3f, 0.3f, 4f); break;
        }
        _ = y.Tactical.Grid;

        var near = y.Tactical.Covers.Where(c => Vector3.Distance(c.Position, Vector3.Zero) < 4f).ToList();

        Assert.Equal(cover, near.Count > 0);
        Assert.All(near, c => Assert.Equal(low, c.Low));
        // The posts still stand in the way of sight and shots.
        if (kind == "post") Assert.True(y.Blocked(new Vector3(0.25f, 1.5f, -3f), new Vector3(0.25f, 1.5f, 3f)));
    }

    [Theory]
    [InlineData(-1f, -10f, false)] // still beyond the wall: the cover holds
    [InlineData(9f, 6f, true)]     // round the wall's end, level with the soldier: head and chest in view
    public void A_soldier_in_cover_checks_it_against_where_the_enemy_is_now_and_leaves_it_at_once_when_seen(float x, float z, bool seen)
    {
        using var y = new Yard();
        y.Wall(0f, 3f, 4f, 0.4f);
        var enemy = y.Enemy(new Vector3(0f, 0f, -12f));
        var soldier = y.Soldier(new Vector3(0f, 0f, 12f), 180f);
        soldier.timings.advanceAfter = 1000f;
        y.Frame();
        soldier.Perception!.Learn(enemy.Transform.Position); // heard it beyond the wall
        Assert.True(y.Until(() => soldier.Hidden, 12f), "the soldier should reach cover; it is " + soldier.state);
        y.Run(0.5f);
        Assert.True(soldier.Hidden);
        var first = soldier.Cover!;

        enemy.Transform.Position = new Vector3(x, 0f, z);
        bool Exposed()
        {
            var feet = soldier.Transform.Position;
            return !y.Blocked(EyeOf(enemy), feet + Vector3.UnitY * 1.75f) || !y.Blocked(EyeOf(enemy), feet + Vector3.UnitY * 1.2f);
        }
        Assert.Equal(seen, Exposed());

        float hiddenButSeen = 0f;
        bool left = false;
        for (int i = 0; i < (int)(4f / y.FrameTime); i++)
        {
            y.Frame();
            if (soldier.Hidden && Exposed()) hiddenButSeen += y.FrameTime;
            left |= soldier.Cover != first;
        }

        Assert.True(hiddenButSeen <= 0.25f, $"the soldier counted itself hidden in sight of the enemy for {hiddenButSeen:0.00} s");
        Assert.Equal(seen, left);
        var reasons = Enumerable.Range(0, soldier.Trace.Count).Select(i => soldier.Trace[i].Reason).ToList();
        Assert.True(seen == reasons.Contains("seen in cover"), string.Join(", ", reasons));
    }

    [Theory]
    [InlineData(false)] // nothing to hide behind: it reloads where it stands
    [InlineData(true)]  // a wall: it reloads hidden behind it
    public void A_soldier_that_empties_its_magazine_reloads_wherever_it_is(bool wall)
    {
        using var y = new Yard();
        if (wall)
        {
            y.Wall(-6f, 3f, 4f, 0.4f);
            y.Wall(6f, 3f, 4f, 0.4f);
        }
        y.Enemy(new Vector3(2f, 0f, -12f));
        var soldier = y.Soldier(new Vector3(0f, 0f, 12f), 180f);
        var gun = soldier.Gun!;
        gun.magazine = gun.rounds = 8;
        bool reloadedHidden = false;
        double emptyAt = -1, refilledAt = -1;
        for (int i = 0; i < (int)(25f / y.FrameTime) && refilledAt < 0; i++)
        {
            y.Frame();
            if (gun.Empty && emptyAt < 0) emptyAt = y.World.Clock.Time;
            if (soldier.state == BrainState.Reload) reloadedHidden |= soldier.Hidden;
            if (emptyAt >= 0 && !gun.Empty) refilledAt = y.World.Clock.Time;
        }

        Assert.True(emptyAt >= 0, "the soldier never emptied its magazine");
        Assert.True(refilledAt >= 0, "the soldier never reloaded; it is " + soldier.state + (soldier.Cover != null ? " with cover" : " in the open"));
        Assert.InRange(refilledAt - emptyAt, gun.reloadTime - 0.05, 5.0);
        Assert.Equal(wall, reloadedHidden);
        Assert.True(y.Until(() => gun.ShotsFired > 8, 15f), "the soldier should fire again after reloading");
    }

    [Fact]
    public void A_soldier_with_an_empty_magazine_reloads_on_its_way_to_cover()
    {
        using var y = new Yard();
        y.Wall(-6f, -4f, 4f, 0.4f);
        y.Wall(6f, -4f, 4f, 0.4f);
        y.Enemy(new Vector3(2f, 0f, -16f));
        var soldier = y.Soldier(new Vector3(0f, 0f, 16f), 180f);
        var gun = soldier.Gun!;
        gun.rounds = 0;

        Assert.True(y.Until(() => soldier.state == BrainState.MoveToCover && soldier.Moving, 3f));
        Assert.True(y.Until(() => !gun.Empty, gun.reloadTime + 0.3f), "the gun should be reloaded within its reload time");

        Assert.True(soldier.Moving, "the soldier should still be on its way");
        Assert.Equal(gun.magazine, gun.rounds);
        Assert.DoesNotContain(Enumerable.Range(0, soldier.Trace.Count), i => soldier.Trace[i].To == BrainState.Reload);
    }

    [Theory]
    [InlineData(0f, -5f, true)]    // between, on the line
    [InlineData(0.8f, -5f, true)]  // beside the line, inside the cone
    [InlineData(3f, -5f, false)]   // well aside
    [InlineData(0f, 3f, false)]    // behind the shooter
    [InlineData(0f, 0.5f, true)]   // pressed against the shooter's rifle
    [InlineData(0f, -13f, true)]   // past the aim point, where a miss goes
    [InlineData(1.5f, -16f, true)] // farther past it, in the widening cone
    [InlineData(0f, -19f, false)]  // beyond the wall that stops a miss
    public void A_comrade_stands_in_the_line_of_fire_only_inside_the_cone_out_to_where_a_miss_is_stopped(float x, float z, bool inLine)
    {
        using var y = new Yard();
        y.Wall(0f, -18f, 10f, 0.4f, 3f);
        var shooter = y.Soldier(new Vector3(0f, 0f, 0f), 180f, "Shooter");
        var comrade = y.Soldier(new Vector3(10f, 0f, 10f), 180f, "Comrade");
        var fallen = y.Soldier(new Vector3(-10f, 0f, 10f), 180f, "Fallen");
        y.Frame();
        fallen.Health!.TakeHit(new SoldierHit(1000f, 0, HitBoxPart.Body, Vector3.Zero, Vector3.Zero));
        fallen.Transform.Position = new Vector3(0f, 0f, -4f); // the dead do not count
        comrade.Transform.Position = new Vector3(x, 0f, z);
        var muzzle = new Vector3(0f, 1.5f, 0f);
        var aim = new Vector3(0f, 1.2f, -10f);

        var found = y.Tactical.InLineOfFire(shooter, muzzle, aim, 4f, 80f);

        Assert.Equal(inLine ? comrade : null, found);
    }

    [Theory]
    [InlineData(0f, false, false)]  // the nearest spot behind the wall hides it, and that is all it asks
    [InlineData(5f, false, true)]   // he has been quiet for long: only a spot it can fire from will do
    [InlineData(5f, true, false)]   // a shot of his a moment ago: hiding comes first again
    [InlineData(0f, true, false)]
    public void Against_an_enemy_who_has_held_his_fire_a_soldier_takes_only_cover_it_can_fire_from(float quietAfter, bool shotJustNow, bool firingSpot)
    {
        using var y = new Yard();
        y.Wall(0f, 0f, 10f, 0.4f, 2.6f);
        var enemy = y.Enemy(new Vector3(0f, 0f, -12f));
        var soldier = y.Soldier(new Vector3(0f, 0f, 3f), 180f);
        soldier.timings.quietAfter = quietAfter;
        y.Run(quietAfter + 1f);
        if (shotJustNow) y.Tactical.Noise(enemy.Transform.Position, 1f);
        soldier.Perception!.Learn(enemy.Transform.Position);

        Assert.True(y.Until(() => soldier.Cover != null, 2f), "the soldier took no cover");

        // The wall is 10 m wide: only near its ends can a soldier lean out past it.
        Assert.Equal(firingSpot, MathF.Abs(soldier.Cover!.Position.X) > 3f);
    }

    [Theory]
    [InlineData(1.4f, true)]  // past the pillar's edge, where a shot wide of the middle goes on
    [InlineData(0f, false)]   // right behind the pillar, hidden from the muzzle
    public void A_comrade_beyond_a_pillar_that_stops_the_middle_of_the_cone_is_in_the_line_while_the_muzzle_reaches_him_past_its_edge(float x, bool inLine)
    {
        using var y = new Yard();
        y.Wall(0f, -12f, 2f, 0.6f, 3f);
        var shooter = y.Soldier(new Vector3(0f, 0f, 0f), 180f, "Shooter");
        var comrade = y.Soldier(new Vector3(10f, 0f, 10f), 180f, "Comrade");
        y.Frame();
        comrade.Transform.Position = new Vector3(x, 0f, -20f);

        var found = y.Tactical.InLineOfFire(shooter, new Vector3(0f, 1.5f, 0f), new Vector3(0f, 1.2f, -10f), 4f, 80f);

        Assert.Equal(inLine ? comrade : null, found);
    }

    [Fact]
    public void A_soldier_holds_fire_while_a_comrade_stands_in_its_line_then_steps_to_a_clear_line_and_fires()
    {
        using var y = new Yard();
        y.Enemy(new Vector3(0f, 0f, -12f));
        var shooter = y.Soldier(new Vector3(0f, 0f, 12f), 180f, "Shooter");
        var comrade = y.Soldier(new Vector3(0.3f, 0f, 2f), 180f, "Comrade");
        y.Frame();
        comrade.Enabled = false; // stands where it is put
        float shield = comrade.Health!.shield, health = comrade.Health.health;

        y.Run(2.5f);

        Assert.True(shooter.Perception!.CanSee);
        Assert.Equal(0, shooter.Gun!.ShotsFired);
        var stood = shooter.Transform.Position;

        // With the open yard round it, it does not wait for the comrade to move: it steps to where the line is clear.
        Assert.True(y.Until(() => shooter.Gun.ShotsFired > 0, 6f), "the shooter should step aside and fire");
        Assert.True(Vector3.Distance(stood, shooter.Transform.Position) > 1f, "it fired without leaving the line");
        Assert.Null(y.Tactical.InLineOfFire(shooter, shooter.Muzzle, new Vector3(0f, 1.2f, -12f), shooter.Gun.inaccuracy, shooter.Gun.range));
        y.Run(2f);
        Assert.Equal((shield, health), (comrade.Health.shield, comrade.Health.health));
    }
}
