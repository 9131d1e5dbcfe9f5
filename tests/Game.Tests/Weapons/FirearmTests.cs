/*
 * Plays the player's weapon rig frame by frame with simulated buttons and checks damage,
 * magazines, reloads, switches, grenades, melee and the HUD. Each test builds its own
 * WeaponFixture with two chosen guns and, where needed, stored preferences or a level. It then
 * waits in UntilReady until the gun can be used, presses or holds buttons, lets time run with
 * Frame, Frames or Seconds, and reads the gun, the inventory and GameManager.Instance. Guns are
 * numbered from 1 but WeaponRig.Handling from 0, so gun 3 takes its times from Handling[2].
 */
using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Game.Player;
using DuskRaid.Game.State;
using DuskRaid.Game.Tests.Player;
using DuskRaid.Game.Weapons;

namespace DuskRaid.Game.Tests.Weapons;

/// <summary>
/// GameManager.Instance is shared by the whole process, and xUnit does not run the tests of one
/// collection in parallel, so a reload in one test cannot show up in another.
/// </summary>
[Collection(GameStateCollection.Name)]
public class FirearmTests
{
    /// <summary>
    /// Stands straight ahead of the player so that shots end on something: the count of rays that
    /// hit and the impacts of the allocation test depend on it.
    /// </summary>
    private static void Wall(World w) => PlayerFixture.Box(w, "wall", new Vector3(0f, 1.5f, 15f), new Vector3(30f, 6f, 1f));

    /// <summary>
    /// Each row is a gun's number with the damage and magazine size it must have when no upgrade
    /// level is stored.
    /// </summary>
    [Theory]
    [InlineData(1, 10f, 10)]
    [InlineData(2, 10f, 20)]
    [InlineData(3, 20f, 15)]
    [InlineData(7, 100f, 2)]
    public void A_new_install_takes_the_catalogs_level_zero_damage_and_a_full_magazine(int gun, float damage, int clip)
    {
        // The second slot takes gun 3 when the first holds gun 1, and gun 1 otherwise, so the two
        // slots hold different guns.
        using var f = new WeaponFixture(gun1: gun, gun2: gun == 1 ? 3 : 1);
        f.UntilReady();
        var g = f.Shown;
        Assert.Equal(gun, f.Inventory.previousWeapon);
        Assert.Equal(damage, g.damage);
        Assert.Equal(clip, g.clipSize);
        Assert.Equal(clip, g.currentammo);
        // The shot resolver keeps a damage value of its own, so the shown gun's must have reached
        // it as well.
        Assert.Equal(damage, f.Resolver.damage);
    }

    /// <summary>
    /// Level 99 ends at the top damage of 25, and level -4 at the submachine gun's level zero
    /// magazine of 15. Each bad preference must be warned about exactly once, not on every read.
    /// </summary>
    [Fact]
    public void A_level_stored_out_of_range_is_held_to_the_range_and_a_model_of_no_entry_keeps_its_values()
    {
        using var f = new WeaponFixture(prefs: p =>
        {
            p.SetInt("PistolDamage", 99);
            p.SetInt("SmgClipsize", -4);
        });
        f.UntilReady();
        Assert.Equal(25f, f.Gun(1).damage);
        Assert.Equal(15, f.Gun(3).clipSize);
        Assert.Equal(1, f.Player.Warnings("PistolDamage"));
        Assert.Equal(1, f.Player.Warnings("SmgClipsize"));

        var odd = f.World.CreateObject("arms@unknown");
        // The object is off while the component gets its values, so switching it on finds them
        // already set; a lookup that failed to match the name must leave 33 and 7 alone.
        odd.SetActive(false);
        var shooter = odd.AddComponent<genericShooter>();
        shooter.damage = 33f;
        shooter.clipSize = shooter.currentammo = 7;
        odd.SetActive(true);
        Assert.Equal(33f, shooter.damage);
        Assert.Equal(7, shooter.clipSize);
    }

    [Fact]
    public void Holding_the_trigger_fires_at_the_rate_of_the_fire_motion_and_the_hud_counts_down()
    {
        using var f = new WeaponFixture(gun1: 3, gun2: 1, level: Wall);
        f.UntilReady();
        var g = f.Shown;
        Assert.Equal("15 / 200", f.Inventory.ammotext!.Text);
        // The time between shots is the fire motion's length divided by its playing speed. With
        // 0.15 s, for example, 0.8 s holds 5.33 intervals, cut to 5, and 4 to 6 shots pass, since
        // frames do not line up with the motion.
        float interval = WeaponRig.Handling[2].FireSeconds / g.fireAnimSpeed;
        f.Hold("Fire1");
        f.Seconds(0.8f);
        f.Hold("Fire1", false);
        int expected = (int)(0.8f / interval);
        Assert.InRange(g.ShotsFired, expected - 1, expected + 1);
        // One more frame with the trigger up lets the HUD text catch up with the last shot.
        f.Frame();
        Assert.Equal((15 - g.ShotsFired) + " / 200", f.Inventory.ammotext!.Text);
        Assert.True(f.Resolver.RaysHit >= g.ShotsFired - 1);
    }

    /// <summary>
    /// The rounds left in the magazine are lost: with 5 in the gun and 100 in reserve, the result
    /// is 20 and 80, not 20 and 85. With 3 in the gun and 12 in reserve it is 12 and 0, not 15.
    /// </summary>
    [Fact]
    public void A_reload_drops_what_was_left_and_takes_a_full_magazine_or_what_the_reserve_holds()
    {
        using var f = new WeaponFixture(gun1: 5, gun2: 1, level: Wall);
        f.UntilReady();
        var g = f.Shown;
        g.currentammo = 5;
        g.ammo = 100;
        f.Player.Press("Reload");
        f.Frame();
        Assert.True(g.isreloading);
        Assert.True(GameManager.Instance.reloading);
        f.Seconds(WeaponRig.Handling[4].ReloadSeconds + 0.1f);
        Assert.False(g.isreloading);
        Assert.False(GameManager.Instance.reloading);
        Assert.Equal((20, 80), (g.currentammo, g.ammo));
        // The inventory's slot for the gun must follow the gun's own reserve, because the HUD
        // reads the slot.
        Assert.Equal(80, f.Inventory.WeaponsAmmo[5]);

        g.currentammo = 3;
        g.ammo = 12;
        f.Player.Press("Reload");
        f.Seconds(WeaponRig.Handling[4].ReloadSeconds + 0.1f);
        Assert.Equal((12, 0), (g.currentammo, g.ammo));
    }

    [Fact]
    public void An_empty_magazine_reloads_itself_once_the_fire_motion_ends_and_an_empty_gun_only_clicks()
    {
        using var f = new WeaponFixture(gun1: 7, gun2: 1, level: Wall);
        f.UntilReady();
        var g = f.Shown;
        // Two rounds in the magazine and two in reserve allow exactly four shots and one reload.
        g.ammo = 2;
        f.Hold("Fire1");
        f.Frame();
        f.Frame();
        Assert.Equal(1, g.ShotsFired);
        Assert.False(g.isreloading); // the bolt still works
        f.Seconds(WeaponRig.Handling[6].FireSeconds / g.fireAnimSpeed + 0.1f);
        Assert.Equal(2, g.ShotsFired);
        f.Seconds(WeaponRig.Handling[6].FireSeconds / g.fireAnimSpeed + 0.1f);
        Assert.True(g.isreloading, "reloads on its own once the last shot's motion has ended");
        // The trigger is let go before the reload ends, so the new rounds are still in the
        // magazine when they are counted.
        f.Hold("Fire1", false);
        f.Seconds(WeaponRig.Handling[6].ReloadSeconds + 0.1f);
        Assert.Equal((2, 0), (g.currentammo, g.ammo));
        f.Hold("Fire1");
        f.Seconds(4f);
        Assert.Equal(4, g.ShotsFired);
        Assert.False(g.canreload);
        Assert.True(f.Player.Audio.Starts(g.emptySound) >= 1);
        Assert.Equal(4, g.ShotsFired);
    }

    [Fact]
    public void A_switch_pressed_right_after_the_last_round_goes_through_and_the_empty_gun_reloads_when_it_is_back()
    {
        using var f = new WeaponFixture(gun1: 1, gun2: 3, level: Wall);
        f.UntilReady();
        var pistol = f.Gun(1);
        pistol.currentammo = 1;
        f.Hold("Fire1");
        f.Frame();
        f.Hold("Fire1", false);
        Assert.Equal((0, 1), (pistol.currentammo, pistol.ShotsFired));
        f.Player.Press(WeaponRig.SelectWeapon2); // while the last shot's motion still plays
        f.Seconds(weaponselector.SwitchSeconds + 0.1f);
        Assert.Equal(3, f.Inventory.previousWeapon);
        Assert.False(pistol.SceneObject.ActiveSelf);
        Assert.False(pistol.isreloading);
        Assert.False(GameManager.Instance.reloading);
        Assert.Equal((0, 1), (pistol.currentammo, pistol.ShotsFired)); // the lowered gun neither reloaded nor fired

        // The next switch waits until the gun that came up is ready, so the press is not made in
        // the middle of its motion.
        f.UntilReady();
        f.Player.Press(WeaponRig.SelectWeapon1);
        f.Seconds(weaponselector.SwitchSeconds + 0.1f);
        Assert.Equal(1, f.Inventory.previousWeapon);
        f.UntilReady();
        f.Frames(2);
        Assert.True(pistol.isreloading, "back in the hands, the empty gun reloads");
    }

    /// <summary>
    /// The trigger stays down through the whole switch. Only the submachine gun's shots are
    /// compared, so what the pistol does once it is up does not matter here.
    /// </summary>
    [Fact]
    public void A_gun_being_put_away_does_not_fire_while_the_trigger_is_held()
    {
        using var f = new WeaponFixture(gun1: 3, gun2: 1, level: Wall);
        f.UntilReady();
        var smg = f.Shown;
        f.Hold("Fire1");
        f.Frame();
        int shots = smg.ShotsFired;
        Assert.True(shots >= 1);
        f.Player.Press(WeaponRig.SelectWeapon2);
        f.Seconds(weaponselector.SwitchSeconds + 0.1f);
        Assert.Equal(shots, smg.ShotsFired);
        Assert.Equal(1, f.Inventory.previousWeapon);
    }

    [Fact]
    public void Running_lowers_the_gun_and_blocks_firing_and_aiming()
    {
        using var f = new WeaponFixture(gun1: 3, gun2: 1, level: Wall);
        f.UntilReady();
        var g = f.Shown;
        f.Player.Stick(0f, 1f);
        f.Hold("Fire2");
        // The run must be under way before the trigger and the aim are held, or the gun could fire
        // before it is lowered.
        f.Seconds(0.3f);
        Assert.True(f.Player.Body.running);
        f.Hold("Fire1");
        f.Hold("Aim");
        f.Seconds(0.5f);
        Assert.False(g.canfire);
        Assert.Equal(0, g.ShotsFired);
        // The view the gun is heading for stays the normal one, so the held aim button has not
        // started a zoom.
        Assert.Equal(g.normalFOV, g.nextField);
        Assert.True(Vector3.Distance(g.Transform.LocalPosition, g.runposition) < 0.01f);
    }

    [Fact]
    public void The_crosshair_hides_while_aiming_and_while_reloading()
    {
        using var f = new WeaponFixture(level: Wall);
        f.UntilReady();
        var cross = f.Inventory.AIM!;
        f.Frame();
        Assert.True(cross.ActiveSelf);
        f.Hold("Aim");
        f.Frame();
        Assert.False(cross.ActiveSelf);
        f.Hold("Aim", false);
        f.Seconds(0.2f);
        Assert.True(cross.ActiveSelf);
        // Leaves the ten-round magazine short, so there is something to reload.
        f.Shown.currentammo = 1;
        f.Player.Press("Reload");
        f.Frames(2);
        Assert.False(cross.ActiveSelf);
    }

    [Fact]
    public void Switching_shows_the_other_guns_own_magazine_and_is_dropped_during_a_reload()
    {
        using var f = new WeaponFixture(level: Wall);
        f.UntilReady();
        Assert.True(f.Gun(1).SceneObject.ActiveSelf);
        Assert.False(f.Gun(3).SceneObject.ActiveSelf);
        Assert.Equal("10 / 120", f.Inventory.ammotext!.Text);

        f.Inventory.SelectWeapon(3);
        f.Seconds(weaponselector.SwitchSeconds + 0.05f);
        Assert.Equal(3, f.Inventory.previousWeapon);
        Assert.False(f.Gun(1).SceneObject.ActiveSelf);
        f.UntilReady();
        Assert.Equal("15 / 200", f.Inventory.ammotext!.Text);

        f.Shown.currentammo = 2;
        f.Player.Press("Reload");
        f.Frames(2);
        Assert.True(GameManager.Instance.reloading);
        // Asks for the switch both by button and by a direct call to the inventory; neither may
        // get through while the reload runs.
        f.Player.Press(WeaponRig.SelectWeapon1);
        f.Inventory.SelectWeapon(1);
        f.Seconds(WeaponRig.Handling[2].ReloadSeconds + 0.2f);
        Assert.Equal(3, f.Inventory.previousWeapon); // dropped, not queued
        Assert.True(f.Gun(3).SceneObject.ActiveSelf);

        f.Player.Press(WeaponRig.SelectWeapon1);
        f.Seconds(weaponselector.SwitchSeconds + 0.05f);
        Assert.Equal(1, f.Inventory.previousWeapon);
        f.UntilReady();
        Assert.Equal("10 / 120", f.Inventory.ammotext!.Text);
    }

    [Fact]
    public void Ammunition_bookkeeping_and_texts()
    {
        using var f = new WeaponFixture();
        f.UntilReady();
        var inv = f.Inventory;
        // Only the slot is set here, not the gun's own reserve, so the 200 found on the gun below
        // shows that PickAmmo writes its result to both.
        inv.WeaponsAmmo[1] = 180;
        inv.PickAmmo(20);
        Assert.Equal(200, inv.WeaponsAmmo[1]);
        Assert.Equal(200, f.Gun(1).ammo);
        f.Frame();
        Assert.Equal("10 / 200", inv.ammotext!.Text);
        inv.WeaponsAmmo[1] = 0;
        f.Frame();
        Assert.Equal("10 / 0", inv.ammotext.Text);
        // A reserve of -1 blanks the text, while 0 is still shown as a number.
        inv.WeaponsAmmo[1] = -1;
        f.Frame();
        Assert.Equal("", inv.ammotext.Text);
        Assert.Equal("1", inv.grenadetext!.Text);

        // the body's ammunition pickup goes to the shown gun's slot
        f.Player.Body.inventory!.PickAmmo(20);
        // The slot still holds the -1 set above, so 20 more rounds make 19.
        Assert.Equal(19, inv.WeaponsAmmo[1]);
    }

    [Fact]
    public void A_grenade_takes_one_from_the_inventory_and_none_left_changes_nothing()
    {
        using var f = new WeaponFixture(level: Wall);
        f.UntilReady();
        Assert.Equal(1, f.Inventory.grenade);
        f.Seconds(1f); // at most one throw a second, counted from the level's start
        f.Player.Press("ThrowGrenade");
        f.Seconds(0.2f);
        Assert.Equal(0, f.Inventory.grenade);
        Assert.True(f.Shown.retract);
        f.Seconds(1.2f);
        Assert.False(f.Shown.retract);
        Assert.NotNull(f.World.FindByName("grenade(Clone)") ?? f.World.FindByName("grenade"));

        float last = f.Inventory.lastGrenade;
        // Waiting past the one-second limit leaves the empty stock as the reason the throw is
        // refused; the unchanged lastGrenade shows that the refused press did not restart that
        // limit.
        f.Seconds(1.5f);
        f.Player.Press("ThrowGrenade");
        f.Seconds(0.2f);
        Assert.Equal(0, f.Inventory.grenade);
        Assert.False(f.Shown.retract);
        Assert.True(f.Inventory.lastGrenade == last);
    }

    [Fact]
    public void A_melee_blow_borrows_the_knife_and_hits_what_is_in_reach()
    {
        using var f = new WeaponFixture(level: w =>
        {
            var o = PlayerFixture.Box(w, "close", new Vector3(0f, 1.5f, 2f), new Vector3(2f, 3f, 0.4f));
            o.AddComponent<DamageProbe>();
        });
        f.UntilReady();
        f.Player.Press("Melee");
        f.Seconds(0.6f);
        var probe = f.World.FindComponent<DamageProbe>()!;
        // The total equals one blow's damage, so the knife struck once, and the zero count below
        // shows the blow did not arrive by the probe's other damage call.
        Assert.Equal(raycastfire.MeleeDamage, probe.Damage1Total);
        Assert.Equal(0, probe.DamageCount);
        f.Seconds(0.5f);
        Assert.False(f.Weapons.Transform.GetChild(WeaponRig.MeleeChild).SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_two_pistols_fire_in_turn_each_shot_one_cartridge()
    {
        using var f = new WeaponFixture(gun1: 2, gun2: 1, level: Wall);
        f.UntilReady();
        var a = (akimboShooter)f.Shown;
        f.Hold("Fire1");
        f.Frame();
        Assert.True(a.fireleft);
        Assert.True(a.muzzle1!.SceneObject.ActiveSelf);
        // One fire motion and a little more leaves time for just the second shot, which turns
        // fireleft back; two shots take the shared magazine from 20 to 18.
        f.Seconds(WeaponRig.Handling[1].FireSeconds / a.fireAnimSpeed + 0.05f);
        Assert.False(a.fireleft);
        Assert.Equal(2, a.ShotsFired);
        Assert.Equal(18, a.currentammo);
    }

    [Fact]
    public void Holding_the_trigger_allocates_nothing_per_frame_once_the_pools_are_warm()
    {
        using var f = new WeaponFixture(gun1: 3, gun2: 1, level: Wall);
        f.UntilReady();
        var g = f.Shown;
        // Four seconds of fire outlast the 15-round magazine, so a reload falls inside the round;
        // the 2.5 s of rest let its effects run out before the next.
        void Round()
        {
            // the same magazines and reserve each round, so the HUD shows texts it has shown before
            g.ammo = 200;
            g.currentammo = g.clipSize;
            f.Inventory.WeaponsAmmo[3] = 200;
            f.Hold("Fire1");
            f.Seconds(4f);
            f.Hold("Fire1", false);
            f.Seconds(2.5f);
        }
        // warm: enough impacts to fill the decal pool to its cap, every voice and text the round uses, and the
        // physics' contact lists grown to what a floor strewn with cases needs
        const int warm = 6;
        for (int i = 0; i < warm; i++) Round();
        int shots = g.ShotsFired / warm;
        // The counter covers this thread alone, and both readings are taken before the checks, so
        // what the assertions allocate is not counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        // The shots per warm round were cut to a whole number, so this difference is the measured
        // round's shots plus the remainder: 152 warm shots give 25 a round, and a last round of 25
        // counts as 27.
        Assert.True(g.ShotsFired - warm * shots >= 20, "the round emptied a magazine, reloaded and fired on");
        Assert.Equal(0L, used);
    }
}
