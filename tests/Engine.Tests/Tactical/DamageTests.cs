/*
 * Checks how a hit becomes lost shield, lost health and death, and how often a soldier's gun hits
 * at a given range and spread. Setup builds a yard and a soldier whose health component logs the
 * steps it goes through; the tests send damage messages to its hit objects and compare the numbers
 * or the log. The last test skips the messages, fires the gun directly thousands of times and
 * counts the wounds on the enemy.
 */
using System.Numerics;
using DuskRaid.Engine.Kits.Tactical;
using Xunit.Abstractions;

namespace DuskRaid.Engine.Tests.Tactical;

/// <summary>A health component with a game's steps, recording when and with what they run.</summary>
internal sealed class RecordingHealth : SoldierHealth
{
    public readonly List<string> Steps = new();
    /// <summary>
    /// Set by Setup once the soldier exists, so that the damage step can note the brain's state at
    /// that moment; null until then.
    /// </summary>
    public SoldierBrain? Brain;

    protected override void OnHealthCreated()
    {
        // The shield is logged before the maximum is raised, so the entry reads 0. The shield is
        // filled after this step: the first hit in shield mode finds 40.
        Steps.Add("created shield " + shield);
        shieldmax = 40f;
    }

    /// <summary>
    /// Logging IsDead and the brain's state pins the order: this step has to run before the hit
    /// marks the soldier dead or staggers it.
    /// </summary>
    protected override void OnHealthDamaged(float throughShield, in SoldierHit hit) =>
        Steps.Add($"damaged {throughShield:0.#} credit {hit.Credit} dead {IsDead} brain {Brain?.state}");

    protected override void OnDied(in SoldierHit hit) => Steps.Add($"died credit {hit.Credit}");
}

public class DamageTests(ITestOutputHelper output)
{
    /// <summary>
    /// The caller owns the returned yard and must dispose it.
    /// </summary>
    private static (Yard Yard, SceneObject Soldier, RecordingHealth Health) Setup(bool shieldMode)
    {
        var y = new Yard();
        y.Enemy(new Vector3(0f, 0f, -10f));
        SceneObject s;
        RecordingHealth health;
        // Creation is held back until the block ends, so shieldMode is already set when the health
        // component is created.
        using (y.World.DeferCreation())
        {
            // Yaw 0 looks along +Z, away from the enemy at z = -10, so the brain is still Idle
            // when the first hit comes.
            s = Soldiers.Build<SoldierBrain, RecordingHealth, SoldierGun>(y.World, new Vector3(0f, 0f, 10f), 0f);
            health = s.GetComponent<RecordingHealth>()!;
            health.shieldMode = shieldMode;
        }
        health.Brain = s.GetComponent<SoldierBrain>();
        y.Frame();
        return (y, s, health);
    }

    [Theory]
    // part hit, message, shield mode → health and shield left
    [InlineData("hitHead", "Damage1", true, 40f, 0f)]   // 50 × 2 = 100: the shield takes 40, health 60
    [InlineData("hitBody", "Damage", true, 90f, 0f)]    // 50: shield 40, health 10
    [InlineData("hitLegs", "Damage1", true, 100f, 10f)] // 50 × 0.6 = 30: the shield alone
    [InlineData("hitBody", "Damage", false, 50f, 0f)]   // no shields: all to health
    [InlineData("hitHead", "Damage1", false, 0f, 0f)]
    public void Part_factors_and_shields_apply_and_a_hit_sent_up_through_the_parents_is_taken_once(
        string part, string message, bool shieldMode, float health, float shield)
    {
        var (y, soldier, h) = Setup(shieldMode);
        using var _ = y;

        // The player's shots reach the hit object and then each of its parents.
        soldier.Transform.Find(part)!.SceneObject.SendUpwards(message, 50f);

        Assert.Equal(health, h.health, 3);
        Assert.Equal(shield, h.shield, 3);
    }

    [Theory]
    [InlineData("Damage1", 1)]
    [InlineData("Damage", 0)]
    public void The_credit_flag_follows_the_message_and_the_game_steps_run_in_order(string message, int credit)
    {
        var (y, soldier, h) = Setup(shieldMode: true);
        using var _ = y;
        var body = soldier.Transform.Find("hitBody")!.SceneObject;

        body.Send(message, 50f);  // 10 through the shield, before the soldier staggers
        body.Send(message, 200f); // through to death
        body.Send(message, 50f);  // on the dead: nothing

        // The 50 loses 40 to the shield and passes 10. The 200 meets an empty shield and passes
        // whole, and the third hit adds no entry.
        Assert.Equal(new[]
        {
            "created shield 0",
            $"damaged 10 credit {credit} dead False brain Idle",
            $"damaged 200 credit {credit} dead False brain Stagger",
            $"died credit {credit}",
        }, h.Steps);
        Assert.Equal(BrainState.Dead, soldier.GetComponent<SoldierBrain>()!.state);
        // Health is not stopped at zero: 100 - 10 - 200 = -110, and the hit on the dead soldier
        // leaves it there.
        Assert.Equal(-110f, h.health, 3);
        Assert.False(soldier.GetComponent<DuskRaid.Engine.Physics.CharacterMover>()!.Enabled);
    }

    [Fact]
    public void A_hit_box_put_under_another_is_reported_once_it_starts()
    {
        var (y, soldier, _) = Setup(shieldMode: true);
        using var _y = y;
        var inner = y.World.CreateObject("hitPouch", soldier.Transform.Find("hitBody"));
        inner.AddComponent<HitBox>();
        // The check runs when the new hit box starts, so a frame has to pass before the warning
        // can be there.
        y.Frame();

        Assert.Single(y.Logs.TextsOf(DuskRaid.Engine.Platform.LogLevel.Warning), t => t.Contains("hitPouch sits under the hit box hitBody"));
    }

    [Fact]
    public void Without_shields_the_game_damage_step_never_runs()
    {
        var (y, soldier, h) = Setup(shieldMode: false);
        using var _ = y;
        soldier.Transform.Find("hitBody")!.SceneObject.Send("Damage1", 150f);

        // The 150 exceeds the 100 health, so the death step follows creation directly, with no
        // damage step between.
        Assert.Equal(new[] { "created shield 0", "died credit 1" }, h.Steps);
    }

    [Fact]
    public void Hit_rates_at_10_and_30_metres_fall_with_distance_and_rise_as_the_spread_narrows()
    {
        using var y = new Yard();
        var enemy = y.Enemy(new Vector3(0f, 0f, -15f));
        var soldier = y.Soldier(new Vector3(0f, 0f, 15f), 180f);
        y.Frame();
        var gun = soldier.Gun!;
        var aim = enemy.Transform.Position + Vector3.UnitY * 1.2f;
        const int shots = 4000;
        var rates = new Dictionary<(float, float), float>();
        foreach (float spread in new[] { 5.9f, 3.0f })
        foreach (float range in new[] { 10f, 30f })
        {
            gun.inaccuracy = spread;
            // The count is shared by all four runs, so it has to start from zero for each pair of
            // spread and range.
            y.EnemyWounds.Hits = 0;
            // Range is measured from the enemy, not from where the soldier stands: with the aim at
            // z = -15 the muzzle goes to z = -5 or z = 15. No frame runs between shots, so the
            // target stays put.
            var muzzle = new Vector3(0f, 1.5f, aim.Z + range);
            for (int i = 0; i < shots; i++) gun.FireOnce(muzzle, aim, out _);
            rates[(spread, range)] = y.EnemyWounds.Hits / (float)shots;
            output.WriteLine($"inaccuracy {spread}: {range} m {rates[(spread, range)]:P1}");
        }

        // Level 1 is fair: about one shot in four at 10 m, few at 30 m; level 30 hits every second shot at 10 m.
        Assert.InRange(rates[(5.9f, 10f)], 0.18f, 0.40f);
        // The bands are wide because the shots scatter: 0.01 to 0.08 allows 40 to 320 hits out of
        // 4000.
        Assert.InRange(rates[(5.9f, 30f)], 0.01f, 0.08f);
        Assert.InRange(rates[(3.0f, 10f)], 0.45f, 0.80f);
        Assert.InRange(rates[(3.0f, 30f)], 0.06f, 0.25f);
    }
}
