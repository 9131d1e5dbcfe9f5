using System.Numerics;
using DuskRaid.Engine.Kits.Tactical;
using Xunit.Abstractions;

namespace DuskRaid.Engine.Tests.Tactical;

/// <summary>Fire a player can read and answer: the soldiers take aim, throw their first shots wide, miss a moving enemy more and lose a crouched one behind low cover.</summary>
public class AimTests(ITestOutputHelper output)
{
    public enum Stance
    {
        Standing,
        Strafing,
        CrouchedInTheOpen,
        CrouchedBehindCrate,
    }

    private const float Distance = 12f, StrafeSpeed = 4f, StrafeWidth = 4f;

    /// <summary>
    /// One soldier held 12 m from the enemy fires at it for <paramref name="seconds"/>; returns the shots and the hits.
    /// The enemy stands, strafes 4 m to and fro at 4 m/s, or crouches (behind a 1.1 m crate just in front of it, or in the open).
    /// </summary>
    private static (int Shots, int Hits) Fight(int seed, Stance stance, float seconds = 30f)
    {
        using var y = new Yard(seed);
        var start = new Vector3(0f, 0f, -Distance * 0.5f);
        var enemy = y.Enemy(start);
        if (stance == Stance.CrouchedBehindCrate) y.Block("Crate", new Vector3(0f, 0.55f, start.Z + 0.8f), new Vector3(1.1f, 1.1f, 1.1f));
        if (stance is Stance.CrouchedBehindCrate or Stance.CrouchedInTheOpen) enemy.GetComponent<TargetStance>()!.Crouched = true;
        var soldier = y.Soldier(new Vector3(0f, 0f, Distance * 0.5f), 180f);
        // The soldier holds its ground, so the distance stays 12 m; it knows where the enemy is from the start.
        soldier.timings.walkSpeed = soldier.timings.runSpeed = 0f;
        y.Frame();
        soldier.Perception!.Learn(start);
        float t = 0f;
        for (int i = 0; i < (int)(seconds / y.FrameTime); i++)
        {
            if (stance == Stance.Strafing)
            {
                t += y.FrameTime;
                float leg = StrafeWidth / StrafeSpeed, phase = t % (2f * leg);
                float x = phase < leg ? phase * StrafeSpeed : (2f * leg - phase) * StrafeSpeed;
                enemy.Transform.Position = start + Vector3.UnitX * (x - StrafeWidth * 0.5f);
            }
            y.Frame();
        }
        return (soldier.Gun!.ShotsFired, y.EnemyWounds.Hits);
    }

    private static readonly int[] Seeds = { 3, 7, 11 };

    private (int Shots, int Hits, float Rate) Measure(Stance stance)
    {
        int shots = 0, hits = 0;
        foreach (int seed in Seeds)
        {
            var (s, h) = Fight(seed, stance);
            shots += s;
            hits += h;
        }
        float rate = shots > 0 ? (float)hits / shots : 0f;
        output.WriteLine($"{stance,-20} shots {shots,4}  hits {hits,4}  hit rate {rate * 100f,5:0.0} %");
        return (shots, hits, rate);
    }

    [Fact]
    public void At_12_m_a_strafing_enemy_is_hit_half_as_often_as_a_standing_one_and_one_crouched_behind_a_crate_a_third_as_often()
    {
        var standing = Measure(Stance.Standing);
        var strafing = Measure(Stance.Strafing);
        var open = Measure(Stance.CrouchedInTheOpen);
        var crate = Measure(Stance.CrouchedBehindCrate);

        Assert.True(standing.Rate > 0.15f, "a standing enemy in the open should still be hit often");
        Assert.True(standing.Rate >= 2f * strafing.Rate, $"standing {standing.Rate:P0} against strafing {strafing.Rate:P0}");
        Assert.True(standing.Hits >= 3 * crate.Hits && standing.Rate >= 3f * crate.Rate, $"standing {standing.Rate:P0} against crouched behind the crate {crate.Rate:P0}");
        // Crouching in the open hides nothing: the soldier aims lower and still hits.
        Assert.True(open.Rate >= 0.5f * standing.Rate, $"crouched in the open {open.Rate:P0} against standing {standing.Rate:P0}");
    }

    /// <summary>An enemy 12 m from a soldier in the open; a post to its side (no cover) hides the spot 6 m to its right.</summary>
    private static (Yard Y, SceneObject Enemy, SoldierBrain Soldier) Duel(int seed = 7)
    {
        var y = new Yard(seed);
        y.Post(6f, -4f, 3f, 0.4f, 3f);
        var enemy = y.Enemy(new Vector3(0f, 0f, -6f));
        var soldier = y.Soldier(new Vector3(0f, 0f, 6f), 180f);
        soldier.timings.walkSpeed = soldier.timings.runSpeed = 0f;
        return (y, enemy, soldier);
    }

    /// <summary>Steps until the soldier fires; returns how long it was seen taking aim before the first shot (-1: never).</summary>
    private static float AimedFor(Yard y, SoldierBrain soldier, float seconds)
    {
        int before = soldier.Gun!.ShotsFired;
        double began = double.NaN;
        for (int i = 0; i < (int)(seconds / y.FrameTime) && soldier.Gun.ShotsFired == before; i++)
        {
            y.Frame();
            if (soldier.Aim!.AimingUp && double.IsNaN(began)) began = y.World.Clock.Time;
        }
        Assert.True(soldier.Gun.ShotsFired > before, "the soldier should fire at the enemy in the open");
        return double.IsNaN(began) ? -1f : (float)(y.World.Clock.Time - began);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.4f)]
    [InlineData(1f)]
    public void A_soldier_takes_aim_for_the_aim_up_time_before_its_first_shot_at_a_newly_seen_enemy(float aimUp)
    {
        var (y, _, soldier) = Duel();
        using var _y = y;
        soldier.Aim!.aimUpTime = aimUp;

        float aimed = AimedFor(y, soldier, 6f);

        if (aimUp == 0f) Assert.Equal(-1f, aimed);
        else Assert.InRange(aimed, aimUp - y.FrameTime, aimUp + 0.15f);
    }

    [Theory]
    [InlineData(0.6f, 0f, false)]
    [InlineData(3f, 2.5f, true)]  // back somewhere else: the rifle is laid on him anew
    [InlineData(3f, 0f, false)]   // back where the rifle was laid on him: no fresh aim-up
    public void An_enemy_back_in_sight_elsewhere_after_a_long_gap_is_aimed_at_anew_and_after_a_short_one_or_where_he_was_at_once(float gap, float backAtX, bool aimsAgain)
    {
        var (y, enemy, soldier) = Duel();
        using var _y = y;
        AimedFor(y, soldier, 6f);
        y.Run(1f);

        enemy.Transform.Position = new Vector3(6f, 0f, -6f);
        Assert.True(y.Until(() => !soldier.Perception!.InSight, 1f), "the wall should hide the enemy");
        y.Run(gap);
        enemy.Transform.Position = new Vector3(backAtX, 0f, -6f);
        Assert.True(y.Until(() => soldier.Perception!.CanSee, 2f));
        float aimed = AimedFor(y, soldier, 4f);

        if (aimsAgain) Assert.InRange(aimed, soldier.Aim!.aimUpTime - y.FrameTime, soldier.Aim.aimUpTime + 0.15f);
        else Assert.Equal(-1f, aimed);
    }

    [Theory]
    [InlineData(1.1f, true)]
    [InlineData(0f, false)]
    public void The_first_shots_at_an_exposed_enemy_go_wide_and_close_in_as_it_stays_exposed(float firstMiss, bool wideAtFirst)
    {
        int earlyShots = 0, earlyHits = 0, lateShots = 0, lateHits = 0;
        foreach (int seed in Seeds)
        {
            var (y, _, soldier) = Duel(seed);
            using var _y = y;
            soldier.Aim!.firstMiss = firstMiss;
            AimedFor(y, soldier, 6f);
            var gun = soldier.Gun!;
            // The first second of fire, then the fire after the enemy has been exposed for longer than the settling time.
            int shots0 = gun.ShotsFired - 1, hits0 = y.EnemyWounds.Hits;
            y.Run(1f);
            earlyShots += gun.ShotsFired - shots0;
            earlyHits += y.EnemyWounds.Hits - hits0;
            y.Run(soldier.Aim.settleTime);
            int shots1 = gun.ShotsFired, hits1 = y.EnemyWounds.Hits;
            y.Run(6f);
            lateShots += gun.ShotsFired - shots1;
            lateHits += y.EnemyWounds.Hits - hits1;
        }
        float early = (float)earlyHits / earlyShots, late = (float)lateHits / lateShots;
        output.WriteLine($"first miss {firstMiss} m: first second {early:P0} of {earlyShots}, settled {late:P0} of {lateShots}");

        Assert.True(earlyShots >= 6 && lateShots >= 20);
        if (wideAtFirst) Assert.True(early <= 0.4f * late, $"early {early:P0} against settled {late:P0}");
        else Assert.True(early >= 0.5f * late, $"early {early:P0} against settled {late:P0}");
    }

    [Theory]
    [InlineData(false, true, true, true)]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, false, false)]
    public void A_crouched_enemy_is_hidden_by_a_crate_in_front_and_a_shot_at_standing_chest_height_passes_over_it(
        bool crouched, bool crate, bool seen, bool chestShotHits)
    {
        using var y = new Yard();
        var enemy = y.Enemy(new Vector3(0f, 0f, -6f));
        if (crate) y.Block("Crate", new Vector3(0f, 0.55f, -5.2f), new Vector3(1.1f, 1.1f, 1.1f));
        enemy.GetComponent<TargetStance>()!.Crouched = crouched;
        var soldier = y.Soldier(new Vector3(0f, 0f, 6f), 180f);
        soldier.timings.walkSpeed = soldier.timings.runSpeed = 0f;
        y.Run(1f);

        Assert.Equal(seen, soldier.Perception!.CanSee);
        // Straight along the level line at standing chest height, from beside the crate so it cannot stop the shot.
        var gun = soldier.Gun!;
        gun.inaccuracy = 0f;
        y.EnemyWounds.Hits = 0;
        gun.FireOnce(new Vector3(0f, 1.2f, -3f), new Vector3(0f, 1.2f, -6f), out _);
        Assert.Equal(chestShotHits ? 1 : 0, y.EnemyWounds.Hits);
    }

    /// <summary>Seen by some soldier every tenth of a second from <paramref name="seenFrom"/> to <paramref name="seenTo"/>, then again from <paramref name="againFrom"/>; the exposure read at <paramref name="at"/>.</summary>
    [Theory]
    [InlineData(0.0, 2.0, 99.0, 1.0, 1.0f)]  // in sight: exposure is the time shown
    [InlineData(0.0, 2.0, 99.0, 2.2, 2.2f)]  // a moment between two looks is still time in sight
    [InlineData(0.0, 2.0, 99.0, 4.3, 1.0f)]  // two seconds hidden cost one: it drains at half speed
    [InlineData(0.0, 2.0, 99.0, 9.0, 0f)]    // long hidden: none left
    [InlineData(0.0, 2.0, 4.3, 5.3, 2.0f)]   // back in sight: it builds again from what was left
    public void The_enemys_exposure_builds_in_sight_of_any_soldier_and_drains_out_of_it(double seenFrom, double seenTo, double againFrom, double at, float expected)
    {
        var exposure = new TargetExposure();
        for (double t = seenFrom; t <= seenTo + 1e-9; t += 0.1) exposure.Seen(t);
        for (double t = againFrom; t <= at + 1e-9; t += 0.1) exposure.Seen(t);
        Assert.Equal(expected, exposure.At(at), 2);
    }

    [Theory]
    [InlineData(false)] // only its own looks
    [InlineData(true)]  // and told where the enemy is every frame (heard, or by its squad) between them
    public void A_soldier_reads_a_crossing_enemys_speed_from_its_looks_whatever_it_is_told_in_between(bool told)
    {
        using var y = new Yard();
        var start = new Vector3(-6f, 0f, -6f);
        var enemy = y.Enemy(start);
        var soldier = y.Soldier(new Vector3(0f, 0f, 6f), 180f);
        soldier.timings.walkSpeed = soldier.timings.runSpeed = 0f;
        y.Frame();
        soldier.Perception!.Learn(start);
        var speeds = new List<float>();
        for (int i = 0; i < (int)(3f / y.FrameTime); i++)
        {
            enemy.Transform.Position += Vector3.UnitX * (4f * y.FrameTime); // crosses at 4 m/s
            if (told) soldier.Perception.Learn(enemy.Transform.Position);
            y.Frame();
            if (i * y.FrameTime > 1.5f && soldier.Perception.CanSee) speeds.Add(soldier.Perception.TargetVelocity.Length());
        }

        Assert.NotEmpty(speeds);
        Assert.All(speeds, v => Assert.InRange(v, 3f, 5f));
    }
}
