/*
 * Plays the added firearm families through the real inventory, buttons and animations, and checks
 * what sets each one apart: reload timing, belt, cylinder, pump, spinning barrels, projectiles and
 * built-in melee. A test builds a FamilyFixture, brings a gun up with Take, sets its round counts
 * or holds a button, then steps frames with Until, which returns the simulated seconds and fails
 * at its limit. DamageRecorder sits on a box in the world and adds up what hits it.
 * GameManager.Instance is shared, so the tests belong to the game-state collection and don't run
 * beside others in it.
 */
using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Game.State;
using DuskRaid.Game.Tests.Player;
using DuskRaid.Game.Weapons;
using F = DuskRaid.Game.Weapons.FirearmFamilies;

namespace DuskRaid.Game.Tests.Weapons.Families;

/// <summary>Counts the "Damage1" and "Damage" an object takes.</summary>
public sealed class DamageRecorder : Component
{
    /// <summary>
    /// The two kinds of damage are summed apart so that a test can show not only that something was
    /// hurt but by which message.
    /// </summary>
    public float Damage1Taken, DamageTaken;
    public int Hits;

    public void Damage1(float amount)
    {
        Damage1Taken += amount;
        // Only Damage1 counts as a hit; an amount that comes through Damage raises DamageTaken and
        // leaves Hits alone.
        Hits++;
    }

    public void Damage(float amount) => DamageTaken += amount;
}

[Collection(GameStateCollection.Name)]
public class FamilyTests
{
    /// <summary>
    /// The cases come from the racks themselves, so a family added there is put through the firing
    /// and reloading test without a new row.
    /// </summary>
    public static TheoryData<int> Numbers()
    {
        var d = new TheoryData<int>();
        foreach (var (n, _) in F.Racks) d.Add(n);
        return d;
    }

    [Fact]
    public void The_families_join_the_inventory_put_away_and_not_owned_with_their_icons_and_names()
    {
        using var f = new FamilyFixture();
        var inv = f.Weapons.Inventory;
        Assert.Equal(11, F.Racks.Count);
        Assert.Equal(F.Racks.Count, F.Racks.Select(r => r.Name).Distinct().Count());
        foreach (var (n, _) in F.Racks)
        {
            var gun = inv.Weapons[n]!.SceneObject;
            Assert.False(gun.ActiveSelf);
            Assert.False(inv.HaveWeapons[n]);
            Assert.Equal(0, inv.WeaponsAmmo[n]);
            Assert.Equal(F.Models[n], gun.Name);
        }
        Assert.True(inv.HaveWeapons[1]); // the armory's guns stay owned
        // Both lists are indexed by weapon number, so adding a family has to lengthen them
        // together.
        Assert.Equal(inv.Weapons.Count, inv.HaveWeapons.Count);
        // every family shows its own model in the grid, unlike the next one's
        var icons = F.Racks.Select(r => DuskRaid.Game.Content.WeaponIcons.Get(r.WeaponNumber)).ToList();
        Assert.Equal(icons.Count, icons.Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Every_family_fires_reloads_and_switches_back_without_errors(int number)
    {
        using var f = new FamilyFixture();
        var wall = f.Wall.AddComponent<DamageRecorder>();
        var g = f.Take<genericShooter>(number);
        // The resolver keeps its own damage figure, which must follow the gun in the hands after a
        // switch.
        Assert.Equal(g.damage, f.Weapons.Resolver.damage);
        Assert.Equal(g.currentammo + " / " + g.ammo, f.Weapons.Inventory.ammotext!.Text);
        int reserve = g.ammo;

        f.Hold("Fire1");
        // The rocket tube holds one round, so its second shot needs a whole reload of its own
        // inside these six seconds.
        f.Until(() => g.ShotsFired >= 2, 6f);
        f.Hold("Fire1", false);
        // Projectiles take time to cross to the wall, so hits are counted only after a pause.
        f.Seconds(1.5f);
        if (number != F.Rpg) Assert.True(wall.Hits > 0, "the wall should have been hit");

        // reload: the rocket tube by itself once empty, the others on the button
        if (number != F.Rpg) f.Hold("Reload");
        // The button is held until the reload is seen to start and then let go, so that it can't
        // ask for another one afterwards.
        f.Until(() => g.isreloading, 4f);
        f.Hold("Reload", false);
        // Switching is locked for the length of the reload and must be free again at its end, or
        // the switch to gun 1 below would fail.
        Assert.False(f.Weapons.Inventory.canswitch);
        f.Until(() => !g.isreloading, 12f);
        Assert.Equal(g.clipSize, g.currentammo);
        // Families differ in magazine size, so the reserve only has to shrink here; the next line
        // checks that the inventory's slot agrees with the gun.
        Assert.True(g.ammo < reserve);
        Assert.Equal(g.ammo, f.Weapons.Inventory.WeaponsAmmo[number]);
        Assert.True(f.Weapons.Inventory.canswitch);

        f.Take<genericShooter>(1);
        Assert.False(g.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Each row gives the rounds left, the reserve, the motion expected and the fraction of it at
    /// which the count changes. The machinegun plays "reload2" with 4 rounds left, and also with 60
    /// left when only 5 are in reserve. The AutoShooter plays "reloadclip" only in the row that
    /// starts empty. The Thumper's fraction is a sum because the old shells go out first and the
    /// new pair follows later.
    /// </summary>
    [Theory]
    [InlineData(F.Machinegun, 50, 300, "reload", machinegun.ReloadSplit)]
    [InlineData(F.Machinegun, 4, 300, "reload2", machinegun.ReloadSplit)]
    [InlineData(F.Machinegun, 60, 5, "reload2", machinegun.ReloadSplit)]
    [InlineData(F.Rpg, 0, 8, "reload", RPG.ReloadSplit)]
    [InlineData(F.Sniper, 2, 30, "reload", 0.5f)]
    [InlineData(F.Blaster, 3, 48, "reload", 0.5f)]
    [InlineData(F.Pulser, 3, 100, "reload", 0.5f)]
    [InlineData(F.AutoShooter, 10, 100, "reload", 0.5f)]
    [InlineData(F.AutoShooter, 0, 100, "reloadclip", 0.5f)]
    [InlineData(F.Thumper, 0, 24, "reload", Thumper.OutAt + Thumper.InAfter)]
    public void The_magazine_changes_at_the_familys_fraction_of_its_reload_motion(int number, int left, int reserve, string motion, float split)
    {
        using var f = new FamilyFixture();
        var g = f.Take<genericShooter>(number);
        // The counts are set by hand and reload() is called directly, so no button and no shots
        // affect the timing.
        g.currentammo = left;
        g.ammo = reserve;
        g.reload();
        f.Frame();
        Assert.True(g.isreloading);
        Assert.True(g.myanimation!.IsPlaying(motion), motion + " should play");
        float length = g.myanimation.Length(motion);
        // The wait ends when the count differs from what was left, so a row must not end on the
        // number it starts with, or this would time out.
        float changed = f.Until(() => g.currentammo != left, length);
        // The window allows for whole frames and for the one already run. A motion of 2 s split at
        // 0.5 would have to change the count between 0.98 and 1.04 s.
        Assert.InRange(changed, split * length - 0.02f, split * length + 0.04f);
        // What was left is dropped, not added: 60 rounds left with 5 in reserve end as 5.
        Assert.Equal(Math.Min(g.clipSize, reserve), g.currentammo);
        f.Until(() => !g.isreloading, length);
        // The shared flag must be cleared with the gun's own, since other code reads it from the
        // GameManager.
        Assert.False(GameManager.Instance.reloading);
    }

    [Fact]
    public void The_belt_shows_all_eight_above_seven_and_only_the_rounds_left_below()
    {
        // The rule needs no world, so all 80 pairs of bullet and count from 1 to 10 are tried, and
        // the empty belt besides. With 5 rounds bullets 1 to 5 show; from 8 up all of them do.
        for (int magazine = 0; magazine <= 10; magazine++)
            for (int k = 1; k <= 8; k++)
                Assert.Equal(magazine >= 8 || k <= magazine, machinegun.BeltShows(k, magazine));

        using var f = new FamilyFixture();
        var g = f.Take<machinegun>(F.Machinegun);
        Transform[] belt = [g.bullet1!, g.bullet2!, g.bullet3!, g.bullet4!, g.bullet5!, g.bullet6!, g.bullet7!, g.bullet8!];
        Assert.All(belt, b => Assert.True(b.SceneObject.ActiveSelf));
        g.currentammo = 9;
        g.ammo = 0; // no reload gets in the way
        f.Hold("Fire1");
        // Until looks before each frame, so the trigger is let go as soon as the fifth round from
        // the end is reached. The extra frame below lets the belt catch up.
        f.Until(() => g.currentammo == 5, 3f);
        f.Hold("Fire1", false);
        f.Frame();
        Assert.Equal([true, true, true, true, true, false, false, false], belt.Select(b => b.SceneObject.ActiveSelf));
        // The next bullet is the highest one still showing, so the belt empties from 8 down to 1.
        Assert.Same(g.bullet5, g.nextbullet);
    }

    /// <summary>
    /// The reserve falls by exactly the rounds loaded: from 2 to 6 is 4 rounds, and 36 less 4
    /// leaves 32.
    /// </summary>
    [Theory]
    [InlineData(2, 36, 6, 32)]  // fills the cylinder and stops there
    [InlineData(1, 3, 4, 0)]    // stops when the reserve runs out
    [InlineData(5, 1, 6, 0)]    // one chamber to fill, one round to fill it
    public void The_revolver_loads_one_round_at_a_time_until_the_cylinder_is_full_or_the_reserve_empty(int left, int reserve, int after, int reserveAfter)
    {
        using var f = new FamilyFixture();
        var g = f.Take<revolver>(F.Revolver);
        g.currentammo = left;
        g.ammo = reserve;
        f.Hold("Reload");
        f.Until(() => g.isreloading, 1f);
        f.Hold("Reload", false);
        var seen = new List<int> { g.currentammo };
        var chambers = new List<int>();
        // The condition doubles as a probe: it runs once per frame and notes each change of the
        // count and of the chamber being filled, then tells whether the reload is over. A
        // bulletactivator of 0 means no chamber, so it is skipped.
        f.Until(() =>
        {
            if (g.currentammo != seen[^1]) seen.Add(g.currentammo);
            if (g.bulletactivator != 0 && (chambers.Count == 0 || chambers[^1] != g.bulletactivator)) chambers.Add(g.bulletactivator);
            return !g.isreloading;
        }, 8f);
        // For 2 rounds left and 6 after, the counts must read 2, 3, 4, 5, 6 and the chambers 3, 4,
        // 5, 6. Two rounds loaded in one frame would leave a gap and fail.
        Assert.Equal(Enumerable.Range(left, after - left + 1), seen);
        Assert.Equal(Enumerable.Range(left + 1, after - left), chambers);
        Assert.Equal(after, g.currentammo);
        Assert.Equal(reserveAfter, g.ammo);
        Assert.Equal(reserveAfter, f.Weapons.Inventory.WeaponsAmmo[F.Revolver]);
        Transform[] cylinder = [g.bullet1!, g.bullet2!, g.bullet3!, g.bullet4!, g.bullet5!, g.bullet6!];
        Assert.Equal(after, cylinder.Count(b => b.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_shotgun_shot_is_its_pellets_then_the_pump_and_it_reloads_shell_by_shell_with_the_shell_in_hand()
    {
        using var f = new FamilyFixture();
        var g = f.Take<shotgun>(F.Shotgun);
        var resolver = f.Weapons.Resolver;
        int rays = resolver.RaysCast;
        g.fire();
        // One shell is one ray per pellet, so the difference in rays tells a single shot from two.
        Assert.Equal(g.projectilecount, resolver.RaysCast - rays);
        Assert.Equal(8, g.projectilecount);
        Assert.True(g.Cycling);
        g.fire(); // the pump has not been worked yet
        Assert.Equal(g.projectilecount, resolver.RaysCast - rays);
        f.Until(() => g.myanimation!.IsPlaying(g.pumpAnim), 1f);
        // Cycling covers the wait between the shot and the pump, and ends when the pump motion
        // starts, not when it is over.
        Assert.False(g.Cycling);

        f.Until(() => !g.myanimation!.IsPlaying(), 2f);
        g.currentammo = 4;
        g.reload();
        // The shell in the hand stays hidden through the opening motion, shows once single shells
        // go in, and is hidden again at the end.
        Assert.False(g.handshell!.SceneObject.ActiveSelf);
        f.Until(() => g.myanimation!.IsPlaying(g.reloadonceAnim), 2f);
        Assert.True(g.handshell.SceneObject.ActiveSelf);
        f.Until(() => !g.isreloading, 5f);
        Assert.Equal(7, g.currentammo);
        // Going from 4 to 7 takes three shells from the reserve of 42; the shot fired earlier came
        // out of the magazine only.
        Assert.Equal(42 - 3, g.ammo);
        Assert.False(g.handshell.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_last_shell_is_not_pumped_and_the_bolt_is_always_worked()
    {
        using var f = new FamilyFixture();
        var pump = f.Take<shotgun>(F.Shotgun);
        pump.currentammo = 1;
        // With nothing in reserve no reload can start and hide whether the gun is cycling.
        pump.ammo = 0;
        pump.fire();
        Assert.False(pump.Cycling);

        var bolt = f.Take<sniper>(F.Sniper);
        bolt.currentammo = 1;
        bolt.ammo = 0;
        bolt.fire();
        // The same last round in the sniper does leave it cycling, and the eject motion must
        // follow although nothing is left to chamber.
        Assert.True(bolt.Cycling);
        f.Until(() => bolt.myanimation!.IsPlaying(bolt.ejectshellAnim), 1f);
    }

    [Fact]
    public void The_minigun_spins_its_barrels_and_raises_its_servo_only_while_aiming()
    {
        // Spin gives the barrel speed and the servo's pitch together, for aiming and for not
        // aiming.
        Assert.Equal((600f, 1f), minigun.Spin(true));
        Assert.Equal((0f, 0.3f), minigun.Spin(false));

        using var f = new FamilyFixture();
        var g = f.Take<minigun>(F.Minigun);
        var start = g.barrels!.LocalRotation;
        f.Seconds(0.3f);
        Assert.Equal(0f, g.barrelsrotatespeed);
        Assert.Equal(start, g.barrels.LocalRotation);
        // The servo is heard at rest too, at the low pitch; aiming raises the pitch and doesn't
        // start the sound.
        Assert.True(g.servoAudioSource!.IsPlaying);
        Assert.InRange(g.servoAudioSource.Pitch, 0.29f, 0.31f);

        f.Hold("Aim");
        f.Seconds(1f);
        Assert.Equal(600f, g.barrelsrotatespeed);
        Assert.Equal(1f, g.pitchspeed);
        Assert.NotEqual(start, g.barrels.LocalRotation);
        // The target pitch must be exactly 1 by now, but the source itself need only have passed
        // 0.9, which leaves it room to climb gradually.
        Assert.True(g.servoAudioSource.Pitch > 0.9f);
        // the barrels turn about their own axis: each barrel stays on its circle round it
        var barrel = g.barrels.GetChild(0);
        var p = g.barrels.LocalRotation;
        // Turning the barrel's position and dropping Z leaves its distance from the axis, which
        // must stay about 0.028. A turn about any other axis would change that length.
        Assert.InRange(Vector3.Transform(barrel.LocalPosition, p).XY().Length(), 0.027f, 0.029f);

        f.Hold("Aim", false);
        // One frame lets the release take effect; after it the barrels must stand still at once,
        // with no running down.
        f.Frame();
        var stopped = g.barrels.LocalRotation;
        f.Seconds(0.3f);
        Assert.Equal(0f, g.barrelsrotatespeed);
        Assert.Equal(0.3f, g.pitchspeed);
        Assert.Equal(stopped, g.barrels.LocalRotation);
    }

    [Fact]
    public void The_rocket_flies_explodes_on_the_wall_and_damages_what_stands_by_it()
    {
        // The target stands to the side of the line of fire and a little short of the wall, so the
        // rocket passes it and only the blast can reach it.
        using var f = new FamilyFixture(level: w => PlayerFixture.Box(w, "target", new Vector3(1.5f, 1f, 14f), new Vector3(0.5f, 2f, 0.5f)));
        var target = f.World.FindByName("target")!.AddComponent<DamageRecorder>();
        var g = f.Take<RPG>(F.Rpg);
        Assert.True(g.clipShell!.SceneObject.ActiveSelf);
        f.Hold("Fire1");
        f.Until(() => g.Launched == 1, 1f);
        f.Hold("Fire1", false);
        Assert.False(g.clipShell.SceneObject.ActiveSelf); // the warhead has gone
        Assert.NotNull(f.World.FindComponent<rocket>());
        f.Until(() => f.World.FindComponent<explosionForce>() != null, 3f);
        // The extra frame means the blast's damage and the rocket's removal needn't fall on the
        // very frame in which the explosion appears.
        f.Frame();
        Assert.Null(f.World.FindComponent<rocket>());
        Assert.True(target.Damage1Taken > 0f);
        // The blast must arrive as Damage1 alone; the same harm sent by both messages would count
        // twice.
        Assert.Equal(0f, target.DamageTaken);
        // no reload button: it reloads because it is empty, and puts the next warhead in
        f.Until(() => !g.isreloading && g.currentammo == 1, 5f);
        Assert.True(g.clipShell.SceneObject.ActiveSelf);
        // One warhead was taken from a reserve of 8.
        Assert.Equal(7, g.ammo);
    }

    [Fact]
    public void The_double_barrel_swaps_one_shell_with_its_second_routine_and_both_with_its_first()
    {
        using var f = new FamilyFixture();
        var g = f.Take<Thumper>(F.Thumper);
        var resolver = f.Weapons.Resolver;
        g.fire();
        Assert.True(g.fireleft);
        // One barrel is nine pellets, and each pellet is a ray.
        Assert.Equal(9, resolver.RaysCast);
        f.Until(() => !g.myanimation!.IsPlaying(), 1f);
        f.Hold("Reload");
        f.Frame();
        f.Hold("Reload", false);
        // One live shell left picks the second routine; only an empty gun uses the first.
        Assert.True(g.myanimation!.IsPlaying(g.reload2Anim));
        f.Until(() => !g.isreloading, 3f);
        Assert.Equal(2, g.currentammo); // the live shell stayed in, one came from the reserve
        Assert.Equal(23, g.ammo);
        Assert.False(g.fireleft);

        // both fired: the first routine, shells out at the half, the pair in at 0.7
        g.fire();
        f.Until(() => !g.myanimation.IsPlaying(), 1f);
        g.fire();
        Assert.Equal(0, g.currentammo);
        // No button is pressed here: the empty gun starts the reload by itself.
        f.Until(() => g.isreloading, 1f);
        Assert.True(g.myanimation.IsPlaying(g.reloadAnim));
        float length = g.myanimation.Length(g.reloadAnim);
        float outAt = f.Until(() => !g.clipShellLeft!.SceneObject.ActiveSelf, length);
        Assert.True(g.clipShellRight!.SceneObject.ActiveSelf == false);
        Assert.Equal(0, g.currentammo);
        // This wait starts where the last one ended, so the two add up to the time since the
        // reload was noticed, and the difference below is the gap between shells out and shells
        // in.
        float inAt = outAt + f.Until(() => g.currentammo == 2, length);
        Assert.InRange(inAt - outAt, Thumper.InAfter * length - 0.03f, Thumper.InAfter * length + 0.03f);
        Assert.True(g.clipShellLeft!.SceneObject.ActiveSelf && g.clipShellRight.SceneObject.ActiveSelf);
        // The rounds count before the motion is over, so a full magazine doesn't yet mean that the
        // reload has ended.
        Assert.True(g.isreloading);
        Assert.Equal(21, g.ammo);
        f.Until(() => !g.isreloading, length);
    }

    [Fact]
    public void The_self_contained_rifle_strikes_and_launches_with_its_own_parts_not_the_attached_ones()
    {
        using var f = new FamilyFixture(level: w => PlayerFixture.Box(w, "close", new Vector3(0f, 1.5f, 1.5f), new Vector3(2f, 3f, 0.4f)));
        var close = f.World.FindByName("close")!.AddComponent<DamageRecorder>();
        var g = f.Take<AutoShooter>(F.AutoShooter);
        // Both references are empty, so the blow and the throw below can only come from the
        // rifle's own code.
        Assert.Null(g.meleeweapon);
        Assert.Null(g.grenadethrower);
        f.Hold("Melee");
        f.Frame();
        f.Hold("Melee", false);
        Assert.True(g.myanimation!.IsPlaying(g.meleeAnim));
        // Blows rises when the strike lands, some time after its motion starts, so the damage is
        // checked only then.
        f.Until(() => g.Blows == 1, 1f);
        Assert.Equal(raycastfire.MeleeDamage, close.Damage1Taken);
        f.Until(() => !g.myanimation.IsPlaying(), 1f);

        int grenades = f.Weapons.Inventory.grenade;
        Assert.Equal(1, grenades);
        f.Seconds(1.1f);
        f.Hold("ThrowGrenade");
        f.Frame();
        f.Hold("ThrowGrenade", false);
        // The grenade leaves the inventory with the press, while the launch comes later in the
        // throwing motion.
        Assert.Equal(0, f.Weapons.Inventory.grenade);
        Assert.True(g.myanimation.IsPlaying(g.throwAnim));
        f.Until(() => g.Launches == 1, 1f);
        Assert.NotNull(f.World.FindComponent<grenade>());
        // The pause keeps the next press clear of the last throw, so that the empty stock is what
        // stops it.
        f.Seconds(1.2f);
        f.Hold("ThrowGrenade");
        f.Seconds(0.2f);
        Assert.Equal(1, g.Launches); // no grenades left
    }

    [Fact]
    public void Left_alone_the_rifle_plays_its_idle_motion_within_four_to_twelve_seconds()
    {
        using var f = new FamilyFixture();
        var g = f.Take<AutoShooter>(F.AutoShooter);
        // The wait can end anywhere in the range, so only its limits are checked. It is counted
        // from the end of the ready motion, where Take returns.
        float waited = f.Until(() => g.myanimation!.IsPlaying(g.ambientAnim), 13f);
        Assert.InRange(waited, AutoShooter.AmbientMin - 0.1f, AutoShooter.AmbientMax + 0.1f);
    }

    [Fact]
    public void Projectile_guns_hit_with_the_players_own_damage_and_the_pulse_gun_throws_out_no_cases()
    {
        using var f = new FamilyFixture();
        var wall = f.Wall.AddComponent<DamageRecorder>();
        var g = f.Take<pulser>(F.Pulser);
        Assert.Null(g.shell);
        f.Hold("Fire1");
        // Letting go at the third launch keeps a fourth shot from adding to the sum checked below.
        f.Until(() => g.Launched >= 3, 2f);
        f.Hold("Fire1", false);
        f.Until(() => wall.Hits >= 3, 2f);
        Assert.Equal(3 * g.damage, wall.Damage1Taken, 3);
        Assert.Equal(0f, wall.DamageTaken);
        // No rays at all shows that the damage came from the projectiles and not from the
        // resolver.
        Assert.Equal(0, f.Weapons.Resolver.RaysCast);
    }
}

internal static class VectorExtensions
{
    public static Vector2 XY(this Vector3 v) => new(v.X, v.Y);
}
