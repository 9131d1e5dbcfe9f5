/*
 * Checks what happens to the player as health and hunger fall, from the cry and view kick of one
 * hit to the removal of the rig after death. Each test builds its own PlayerFixture, lets it
 * settle, then either calls Damage or Hunger_timer or writes the body's fields directly. Effects
 * that the body works out per frame are read only after Frame or Run has advanced the world.
 * Reports of a lost level are read from the fixture's controller, which lists its calls in order.
 * The tests also touch the static GameManager.Instance, so the class belongs to the shared game
 * state collection.
 */
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Kits.ScreenEffects;
using DuskRaid.Game.Content;
using DuskRaid.Game.State;
using DuskRaid.Game.Player;

namespace DuskRaid.Game.Tests.Player;

/// <summary>Damage, the HUD, hunger, the low-health call and the death sequence.</summary>
[Collection(GameStateCollection.Name)]
public sealed class HealthTests
{
    [Fact]
    public void Damage_kicks_the_view_never_repeats_a_cry_and_has_no_lower_bound()
    {
        using var f = new PlayerFixture();
        f.Settle();
        // Copied before the first hit, because Damage rearranges hurtsounds as it plays; the copy
        // keeps the full set to check membership against.
        var cries = new List<AudioClip>(f.Body.hurtsounds);
        var oneShots = f.Body.myAudioSource2!;
        // Starting from slot 0 means that even the first cry has to differ from the clip lying
        // there.
        AudioClip? last = f.Body.hurtsounds[0];

        for (int i = 0; i < 12; i++)
        {
            float pitch = f.Pitch.rotationY;
            f.Body.Damage(6f);
            // The kick is two thirds of the damage scaled by the frame time, so 6 damage turns the
            // view by 4 * Dt.
            Assert.Equal(2f * (6f / 3f) * PlayerFixture.Dt, f.Pitch.rotationY - pitch, 4);
            var cry = oneShots.Clip!;
            Assert.Contains(cry, cries);
            Assert.NotSame(last, cry);
            Assert.Same(cry, f.Body.hurtsounds[0]); // slot 0 holds the cry just played
            Assert.InRange(oneShots.Pitch, 0.9f, 1f);
            last = cry;
            f.Frame();
        }
        Assert.Equal(100f - 72f, f.Body.hitpoints, 3);

        // Twelve hits of 6 left 28, so this one takes health to -22, and the value is not clamped
        // at zero.
        f.Body.Damage(50f);
        Assert.Equal(28f - 50f, f.Body.hitpoints, 3);
        // Taken after the fatal hit. As a cry never repeats the one before it, any new cry would
        // have to change this clip.
        var quiet = oneShots.Clip;
        f.Body.Damage(1f); // below zero: no more cries
        Assert.Same(quiet, oneShots.Clip);
    }

    [Theory]
    [InlineData(100f)]
    [InlineData(250f)]
    [InlineData(40f)]
    public void The_health_bar_and_pain_overlay_count_100_as_full_whatever_the_cap(float cap)
    {
        using var f = new PlayerFixture();
        f.Settle();
        f.Body.maxhitpoints = cap;
        Assert.Equal(0f, f.Body.painflashtexture!.Color.A);

        f.Body.hitpoints = 60f;
        f.Run(0.25f);
        // 60 health fills 0.6 under each cap; measured against a cap of 250 it would be 0.24.
        Assert.Equal(0.6f, f.Body.healthtext!.FillAmount, 3);
        // The overlay heads for 1 - 0.6 = 0.4, so 0.25 s into the fade it stands at 0.2.
        Assert.Equal(0.2f, f.Body.painflashtexture.Color.A, 2); // half way through a 0.5 s fade
        f.Run(0.3f);
        Assert.Equal(0.4f, f.Body.painflashtexture.Color.A, 3);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(-30f, true)]
    [InlineData(0.5f, false)]
    public void Death_starts_once_at_zero_health_and_a_later_heal_does_not_revive(float health, bool dies)
    {
        using var f = new PlayerFixture();
        f.Settle();
        var rig = f.Rig;
        // Fetched while the rig is whole, three levels below the player, so its active flag can be
        // read after death has begun.
        var weaponView = f.Player.Transform.GetChild(0).GetChild(0).GetChild(0).SceneObject;

        f.Body.hitpoints = health;
        f.Frame();

        // The flag is true while the player lives and drops when the death sequence starts, which
        // is what keeps the sequence from starting again.
        Assert.Equal(!dies, f.Body.once);
        Assert.Equal(dies ? 1 : 0, f.Audio.Starts(Sounds.Death));
        Assert.Equal(!dies, weaponView.ActiveSelf);
        if (!dies) return;
        Assert.True(f.World.GetSystem<ScreenEffects>().IsFading);

        // Healing comes while the rig still stands: one second is short of the 1.2 s delay, so
        // nothing has been reported to the controller yet.
        f.Body.hitpoints = 100f;
        f.Run(1f);
        Assert.False(f.Body.once);
        Assert.Equal(1, f.Audio.Starts(Sounds.Death));
        Assert.Empty(f.Controller!.Calls);

        // Now about 1.3 s after death, past the delay; the loss is reported first and the finish
        // after it.
        f.Run(0.3f);
        Assert.True(rig.IsDestroyed);
        Assert.Equal(["OnLevelCheck(0) status=Loose", "onFinish"], f.Controller.Calls);
    }

    [Theory]
    [InlineData("NightP5", true)]
    [InlineData("Western", true)]
    [InlineData("NightSurvival", true)] // a death in survival loses the level too, or the countdown would win it
    [InlineData("Arena", false)]
    public void The_rig_goes_1_2_s_of_real_time_after_death_even_while_paused(string scene, bool reportsLoss)
    {
        using var f = new PlayerFixture(scene);
        f.Settle();
        var rig = f.Rig;
        f.Body.hitpoints = 0f;
        f.Frame();
        // Stopped only after the frame that starts the death, so from here the delay can run on
        // unscaled time alone.
        f.World.Clock.TimeScale = 0f;

        f.Run(1.1f);
        Assert.False(rig.IsDestroyed);
        f.Run(0.15f);
        Assert.True(rig.IsDestroyed);
        // A scene may have no controller at all, which counts as no report.
        Assert.Equal(reportsLoss, (f.Controller?.Calls.Count ?? 0) > 0);
        Assert.Null(f.World.FindByName(PlayerRig.PlayerObjectName));
    }

    [Theory]
    [InlineData("NightSurvival", true)]
    [InlineData("NightP5", false)]
    public void Low_health_calls_out_in_the_survival_scene_and_again_8_s_later(string scene, bool calls)
    {
        using var f = new PlayerFixture(scene);
        f.Settle();
        f.Body.hitpoints = 20f;
        f.Frame();
        Assert.Equal(calls ? 1 : 0, f.Audio.Starts(Sounds.LowHealth));
        // The flag means a call is ready: it drops when the call is made and stays up in the scene
        // that makes none.
        Assert.Equal(!calls, f.Body.healthcall);

        // 7.9 s and then 0.2 s more bracket the 8 s pause between calls.
        f.Run(7.9f);
        Assert.Equal(calls ? 1 : 0, f.Audio.Starts(Sounds.LowHealth));
        f.Run(0.2f);
        Assert.Equal(calls ? 2 : 0, f.Audio.Starts(Sounds.LowHealth));
    }

    [Fact]
    public void Hunger_ticks_at_its_interval_and_an_empty_reserve_loses_the_level_on_every_tick()
    {
        using var f = new PlayerFixture();
        f.Settle();
        var ticker = f.World.CreateObject("hunger").AddComponent<HungerTicker>();
        f.Frame();
        Assert.Equal(6f, ticker.Rate);
        // Two intervals of 6 s fit into 12.05 s, so hunger falls from 100 to 98.
        f.Run(12.05f);
        Assert.Equal(98, f.Body.Hunger_time);
        Assert.Equal(0.98f, f.Body.Hunger!.FillAmount, 3);

        // One tick from empty: the next call brings the reserve to 0 and loses the level.
        f.Body.Hunger_time = 1;
        f.Body.Hunger_timer();
        Assert.Equal(["OnLevelCheck(1) status=Loose", "onFinish"], f.Controller!.Calls);
        GameManager.Instance.GameStatusOn = 0; // as if the panel were dismissed
        // The tick goes on below zero to -1 and tries to lose the level again, which shows as the
        // warning and not as an exception.
        f.Body.Hunger_timer();
        Assert.Equal(-1, f.Body.Hunger_time);
        Assert.Equal(1, f.Warnings("Game loose being called multiple times !"));
    }

    [Theory]
    [InlineData(30, 1.5f)]
    [InlineData(1, 1.5f)]
    [InlineData(150, 0.5f)]
    [InlineData(200, HungerTicker.DefaultInterval)] // 1.5 - 2: no sensible interval, so the default
    public void In_the_survival_scene_hunger_ticks_at_the_interval_the_level_gives(int level, float rate)
    {
        using var f = new PlayerFixture("NightSurvival", w => w.CreateObject("hunger").AddComponent<HungerTicker>(),
            state: g => g.CurrentLevel = level);
        f.Frame();
        // The division is between integers: levels 1 and 30 give 1.5 - 0, level 150 gives 1.5 - 1
        // = 0.5, and level 200 gives -0.5, which the ticker turns down with a warning.
        Assert.Equal(1.5 - level / 100, f.Body.hungertimeintervel);
        Assert.Equal(rate, f.World.FindComponent<HungerTicker>()!.Rate);
        Assert.Equal(rate == HungerTicker.DefaultInterval ? 1 : 0, f.Warnings("is not above 0"));
    }
}
