/*
 * Checks the hand tools by playing them: a test builds its own ToolFixture, takes a tool by its
 * number, works the buttons and steps the world, then reads what came of it. Results come from
 * three places: the tool's own fields, the inventory beside it and the range target, which tallies
 * "Damage" and "Damage1" apart. Nothing moves between steps, so a value that a later assertion
 * compares against has to be read before the button is pressed. The fixture's reach sets how far
 * off the target stands, and tests choose it to suit the tool.
 */
using DuskRaid.Engine;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Content;
using DuskRaid.Game.SceneData;
using DuskRaid.Game.Weapons;
using T = DuskRaid.Game.Weapons.ToolFamilies;

namespace DuskRaid.Game.Tests.Weapons.Tools;

/// <summary>
/// xUnit runs the classes of one collection one after another, so this class and WorldPropTests,
/// which names the same collection, do not overlap.
/// </summary>
[Collection(GameStateCollection.Name)]
public class ToolTests
{
    /// <summary>
    /// Feeds the theory below from the racks themselves, so a tool added to T.Racks is tried
    /// without an edit here.
    /// </summary>
    public static TheoryData<int> Numbers()
    {
        var d = new TheoryData<int>();
        foreach (var (n, _) in T.Racks) d.Add(n);
        return d;
    }

    [Fact]
    public void The_tools_join_the_inventory_at_their_numbers_put_away_unowned_and_beside_the_firearm_families()
    {
        using var f = new ToolFixture();
        var inv = f.Inventory;
        // The weapon and owned lists are both indexed by weapon number, so they must stay the same
        // length, with an icon counted for each slot.
        Assert.Equal(WeaponIcons.Count, inv.Weapons.Count);
        Assert.Equal(inv.Weapons.Count, inv.HaveWeapons.Count);
        foreach (var (n, _) in T.Racks)
        {
            var tool = inv.Weapons[n]!.SceneObject;
            Assert.False(tool.ActiveSelf);
            Assert.False(inv.HaveWeapons[n]);
            Assert.NotNull(FamilyToolModels.ForNumber(n));
            Assert.Equal(FamilyToolModels.ForNumber(n)!.Model.Name, tool.Name);
        }
        foreach (var (n, _) in FirearmFamilies.Racks) Assert.NotNull(inv.Weapons[n]); // neither set of numbers overwrote the other
        // Two numbers that shared an icon would leave Distinct with a shorter list, and the counts
        // would differ.
        var icons = T.Racks.Select(r => WeaponIcons.Get(r.Number)).Concat(FirearmFamilies.Racks.Select(r => WeaponIcons.Get(r.WeaponNumber))).ToList();
        Assert.Equal(icons.Count, icons.Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Every_tool_is_used_refilled_where_it_has_rounds_and_put_away_without_errors(int number)
    {
        using var f = new ToolFixture(reach: 2.2f);
        var g = f.Take<genericShooter>(number);
        // Use is judged by the rise in this count, so a count that does not start at zero does no
        // harm.
        int before = g.ShotsFired;
        if (number == T.RemoterNumber)
        {
            // A tap and not a hold, because the remoter's next press would detonate the charge.
            f.Tap("Fire1"); // place on the board ahead
            f.Seconds(0.8f);
        }
        else
        {
            f.Hold("Fire1");
            f.Seconds(number == T.FlamethrowerNumber ? 1.5f : 1.2f);
            f.Hold("Fire1", false);
        }
        f.Seconds(0.5f);
        // The chainsaw is left out of the shot count; its own test below watches the blade
        // instead.
        if (number != T.ChainsawNumber) Assert.True(g.ShotsFired > before, "the tool should have been used");

        // A negative reserve marks a tool without rounds. A reserve of zero still counts as having
        // them, so the cartridge is expected beside it.
        bool hasRounds = g.ammo >= 0;
        if (hasRounds)
        {
            // the one-round tools reload themselves; the flamethrower tops up its tank on the button
            if (number == T.FlamethrowerNumber) f.Hold("Reload");
            // Either sign ends the wait, because a one-round tool may have refilled during the
            // half second above and would then show no new reload. The second wait is still
            // needed: a bow has its round in while the reload motion runs on.
            f.Until(() => g.isreloading || g.currentammo == g.clipSize, 4f);
            f.Hold("Reload", false);
            f.Until(() => !g.isreloading, 6f);
            Assert.Equal(g.clipSize, g.currentammo);
        }
        Assert.Equal(hasRounds, InventoryTests.Cartridge(f.Inventory).ActiveSelf); // the cartridge shows beside a count only
        if (!hasRounds) Assert.Equal("", f.Inventory.ammotext!.Text); // no ammunition: an empty HUD text

        // Putting a tool away takes time, so the switch is given a second before the old tool is
        // expected to be inactive.
        f.Inventory.SelectWeapon(1);
        f.Seconds(1f);
        Assert.Equal(1, f.Inventory.previousWeapon);
        Assert.False(g.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(T.BowNumber)]
    [InlineData(T.CrossbowNumber)]
    public void Bow_and_crossbow_have_the_next_round_in_after_four_tenths_of_the_reload_and_no_reload_button(int number)
    {
        using var f = new ToolFixture();
        var g = f.Take<LaunchWeapon>(number);
        Assert.Equal(1, g.currentammo);
        f.Hold("Reload");
        f.Seconds(0.5f);
        Assert.False(g.isreloading); // the button does nothing, even with the magazine not full after a shot below
        f.Hold("Reload", false);

        f.Hold("Fire1");
        f.Until(() => g.isreloading, 3f);
        f.Hold("Fire1", false);
        // Read at the first sign of the reload, so the times below count from its start. The
        // reserve is read here too, after the shot but before the new round is taken from it.
        float length = g.myanimation!.Length(g.reloadAnim);
        int reserve = g.ammo;
        // Until returns the seconds it waited. With a reload clip of 2 s the round is due at 0.8
        // s, between 0.75 and 0.85, and the motion ends 1.2 s later, between 1.15 and 1.25.
        float t = f.Until(() => g.currentammo == 1, 3f);
        Assert.InRange(t, length * 0.4f - 0.05f, length * 0.4f + 0.05f);
        Assert.Equal(reserve - 1, g.ammo);
        Assert.True(g.isreloading); // the rest of the motion follows
        float rest = f.Until(() => !g.isreloading, 3f);
        Assert.InRange(rest, length * 0.6f - 0.05f, length * 0.6f + 0.05f);
    }

    [Fact]
    public void An_arrow_and_a_bolt_hit_the_target_with_Damage_and_the_bow_draws_on_aim()
    {
        using var f = new ToolFixture(reach: 8f);
        var b = f.Take<bow>(T.BowNumber);
        f.Hold("Aim");
        f.Frame();
        Assert.True(b.isaiming);
        Assert.True(b.myanimation!.IsPlaying(b.aimAnim));
        f.Seconds(0.6f);
        f.Hold("Fire1");
        f.Until(() => b.Launched == 1, 2f);
        f.Hold("Fire1", false);
        f.Until(() => f.Target.Hits > 0, 2f);
        // One arrow was launched, so the total is that of a single hit. It arrives as "Damage";
        // the empty "Damage1" tally shows it was not sent under both names.
        Assert.Equal(RangeTarget.OtherDamage, f.Target.LastMessage);
        Assert.Equal(50f, f.Target.DamageTotal);
        Assert.Equal(0f, f.Target.Damage1Total);
        f.Hold("Aim", false);
        f.Frame();
        Assert.False(b.isaiming);
    }

    [Fact]
    public void The_knife_switches_grip_on_aim_and_its_blows_deal_Damage1()
    {
        using var f = new ToolFixture(reach: 1.6f);
        var k = f.Take<knife>(T.KnifeNumber);
        Assert.True(k.isA);
        // One press flips the grip, and the ready and hide clips must change with it, or the knife
        // would be drawn and put away in the wrong grip.
        f.Tap("Aim");
        Assert.False(k.isA);
        Assert.Equal(k.readytoB, k.readyAnim);
        Assert.Equal(k.hideB, k.hideAnim);
        f.Until(() => !k.myanimation!.IsPlaying(), 1f);
        f.Hold("Fire1");
        // The trigger is let go as soon as the second blow lands, which is what allows the exact
        // total of two blows below. The clip is checked at once, while that blow's animation is
        // still the current one.
        f.Until(() => k.BlowsLanded >= 2, 3f);
        f.Hold("Fire1", false);
        Assert.Contains(k.myanimation!.CurrentClipName, k.fireAnimsB);
        Assert.Equal(RangeTarget.PlayerDamage, f.Target.LastMessage);
        Assert.Equal(2 * raycastfire.MeleeDamage, f.Target.Damage1Total);
        Assert.Equal(0f, f.Target.DamageTotal);
    }

    [Fact]
    public void The_chainsaw_blade_cuts_only_while_the_trigger_is_held_and_never_the_player()
    {
        using var f = new ToolFixture(reach: 1.2f);
        var saw = f.Take<chainsaw>(T.ChainsawNumber);
        float health = f.Weapons.Player.Body.hitpoints;
        // Taken before the idle half second, so a chain that ran without the trigger would show as
        // a changed offset.
        var offset = saw.blade!.TextureOffset;
        f.Seconds(0.5f);
        Assert.False(saw.bladecollider!.setOn);
        Assert.Equal(0f, f.Target.TotalDamage);
        Assert.Equal(offset, saw.blade.TextureOffset);

        f.Hold("Fire1");
        f.Seconds(1f);
        Assert.True(saw.bladecollider.setOn);
        Assert.NotEqual(offset, saw.blade.TextureOffset); // the chain runs
        Assert.Equal(RangeTarget.OtherDamage, f.Target.LastMessage);
        // One second of cutting must give between 0.72 (0.8 × 0.9) and 1.05 times the blade's
        // damage figure, which therefore works as a rate per second: a figure of 100 allows 72 to
        // 105.
        Assert.InRange(f.Target.DamageTotal, 0.8f * saw.bladecollider.damage * 0.9f, saw.bladecollider.damage * 1.05f);
        f.Hold("Fire1", false);
        // A few frames let the release take effect before the total is noted; the later comparison
        // is exact, so one late cut would break it.
        f.Seconds(0.05f);
        float after = f.Target.TotalDamage;
        f.Seconds(0.5f);
        Assert.False(saw.bladecollider.setOn);
        Assert.Equal(after, f.Target.TotalDamage);
        Assert.Equal(health, f.Weapons.Player.Body.hitpoints);
    }

    [Fact]
    public void The_flamethrower_jets_only_while_held_burns_the_target_not_its_holder_with_Damage_spends_fuel_and_never_shows_the_crosshair()
    {
        using var f = new ToolFixture(reach: 4f);
        var ft = f.Take<flamethrower>(T.FlamethrowerNumber);
        var jet = ft.flames!.SceneObject.GetComponentInChildren<ParticleEmitter>()!;
        var aim = f.Inventory.AIM!;
        f.Seconds(0.3f);
        Assert.Equal(0f, jet.EmissionRate);
        Assert.False(aim.ActiveSelf);
        int fuel = ft.currentammo;
        float health = f.Weapons.Player.Body.hitpoints;
        f.Hold("Fire1");
        f.Seconds(0.05f);
        // Sampled a twentieth of a second into the burst. It must already be above zero, yet below
        // the rate a second later, which a jet at full rate from the start would fail.
        float early = jet.EmissionRate;
        f.Seconds(1f);
        Assert.True(jet.EmissionRate > early && early > 0f, "the jet should build up along its curve");
        Assert.True(ft.Burning);
        Assert.False(aim.ActiveSelf);
        f.Seconds(1f);
        f.Hold("Fire1", false);
        f.Frame();
        Assert.Equal(0f, jet.EmissionRate);
        // The trigger was held for 0.05 + 1 + 1 = 2.05 s, so about 20 units are due, and the range
        // leaves two either way.
        Assert.InRange(fuel - ft.currentammo, 18, 22); // ten units a second
        f.Seconds(1f);
        Assert.Equal(RangeTarget.OtherDamage, f.Target.LastMessage);
        Assert.Equal(0f, f.Target.Damage1Total);
        Assert.True(f.Target.DamageTotal >= 5f);
        Assert.Equal(health, f.Weapons.Player.Body.hitpoints); // the jet never burns the one holding it
    }

    [Fact]
    public void A_fire_bottle_flies_bursts_on_what_it_hits_and_the_fire_burns_it_with_Damage()
    {
        using var f = new ToolFixture(reach: 5f);
        var m = f.Take<molotov>(T.MolotovNumber);
        Assert.True(m.handmolotov!.SceneObject.ActiveSelf);
        f.Hold("Fire1");
        f.Until(() => m.Thrown == 1, 2f);
        f.Hold("Fire1", false);
        Assert.Equal(0, m.currentammo);
        // The bottle in the hand is hidden by the tool's update, so a frame has to pass after the
        // throw.
        f.Frame();
        Assert.False(m.handmolotov.SceneObject.ActiveSelf);
        Assert.Equal(m.ammo, f.Inventory.WeaponsAmmo[T.MolotovNumber]); // the throw reports the reserve
        f.Until(() => f.Target.DamageTotal > 0f, 4f); // the fire burns the board it broke on
        f.Seconds(1f);
        Assert.True(f.Target.DamageTotal > 5f);
        Assert.Equal(0f, f.Target.Damage1Total);
    }

    [Fact]
    public void Remote_charges_place_on_the_first_press_detonate_on_the_next_and_place_nothing_out_of_reach()
    {
        using var f = new ToolFixture(reach: 2f);
        var r = f.Take<remoter>(T.RemoterNumber);
        f.Tap("Fire1");
        f.Until(() => r.bombready, 1f);
        // Kept in a local because the remoter clears bombInstance when it detonates, and the
        // object's own end is still to be checked.
        var charge = r.bombInstance!;
        Assert.Equal(0, r.currentammo);
        Assert.InRange(charge.Transform.Position.Z, 1.7f, 1.85f); // on the board's face
        // Waiting for the next charge makes the following press a real choice: with a round loaded
        // and a charge out, it must detonate the old one and not place another.
        f.Until(() => r.currentammo == 1 && !r.isreloading, 3f); // the next charge comes from the reserve
        Assert.True(charge.IsAlive());
        f.Tap("Fire1");
        Assert.False(r.bombready);
        Assert.Null(r.bombInstance);
        Assert.True(charge.GetComponent<remotebomb>()!.Detonating);
        f.Seconds(1f);
        Assert.False(charge.IsAlive());
        Assert.Equal(RangeTarget.PlayerDamage, f.Target.LastMessage); // the blast is the player's
        // nothing within reach: nothing placed, nothing spent
        f.Board.SetActive(false);
        // The hands must be idle before the tap; otherwise a press ignored during the last motion
        // would look the same as a charge refused for want of a surface.
        f.Until(() => !r.myanimation!.IsPlaying(), 2f);
        f.Tap("Fire1");
        f.Seconds(0.8f);
        Assert.Null(r.bombInstance);
        Assert.Equal(1, r.currentammo);
    }
}
