/*
 * Drives the carried guns, the weapon grid and the HUD count through simulated controls and checks
 * what the player would then see. Each test that needs a world builds its own fixture, brings it
 * to a known state, acts by pressing controls or setting fields of the inventory or gun, then runs
 * frames or seconds before asserting, because the components react only as the world advances. The
 * inventory is the shared centre: weaponIndex follows the grid's cursor, while previousWeapon
 * holds the number of the gun in the hands. Waits of SwitchSeconds plus a margin let a change of
 * weapon finish first.
 */
using DuskRaid.Engine;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Content;
using DuskRaid.Game.Player;
using DuskRaid.Game.Screens;
using DuskRaid.Game.State;
using DuskRaid.Game.Tests.Player;

namespace DuskRaid.Game.Tests.Weapons;

/// <summary>
/// Sharing one xUnit collection keeps these tests from running in parallel with other classes of
/// that collection.
/// </summary>
[Collection(GameStateCollection.Name)]
public class InventoryTests
{
    /// <summary>
    /// Returns the sprite object itself, so callers can compare by reference with the entries of
    /// weaponsprites.
    /// </summary>
    private static Texture Shown(SceneObject icon) => icon.GetComponent<Image>()!.Sprite!;

    /// <summary>The cartridge beside the HUD's count.</summary>
    internal static SceneObject Cartridge(weaponselector inv) => inv.ammotext!.Transform.Parent!.Find("bulletIcon")!.SceneObject;

    [Fact]
    public void The_grid_opens_with_Inventory_stands_the_player_still_and_a_pick_of_an_empty_number_brings_the_gun_back()
    {
        // With the default guns, 1 is in the hands once ready and 3 is the other one carried, so
        // number 5 has no gun behind it.
        using var f = new WeaponFixture();
        f.UntilReady();
        var inv = f.Inventory;
        f.Player.Press("Inventory");
        f.Frame();
        Assert.True(inv.inventoryOn);
        Assert.False(f.Player.Body.respondstoInput);
        Assert.True(inv.sUI!.ActiveSelf);
        f.Seconds(0.3f);
        Assert.False(f.Gun(1).SceneObject.ActiveSelf); // put away while the grid is open

        // one row down (stick left), then one entry down: row 1, entry 1 is icon 5, a number no carried gun has
        inv.nextselect = 0f;
        // The push lasts three frames but must count as a single step, which is why the next check
        // expects row 1 exactly.
        f.Player.Stick(-1f, 0f);
        f.Frames(3);
        f.Player.Stick(0f, 0f);
        f.Frames(2);
        Assert.Equal(1, inv.currentrow);
        // Row 0 holds icons 0 to 3, so entry 0 of row 1 is icon 4, and one entry further down
        // gives the 5 expected below.
        Assert.Same(inv.weaponsprites[4], Shown(inv.sUI!));
        f.Seconds(1f); // the stick glides back to rest
        inv.nextselect = 0f;
        f.Player.Stick(0f, -1f);
        f.Frames(3);
        f.Player.Stick(0f, 0f);
        Assert.Equal(5, inv.weaponIndex);
        // With the grid open, Fire1 confirms the entry under the cursor and closes the grid.
        f.Player.Press("Fire1");
        f.Frames(2);
        Assert.False(inv.inventoryOn);
        Assert.True(f.Player.Body.respondstoInput);
        f.Seconds(weaponselector.SwitchSeconds + 0.1f);
        // The pick of 5 leaves the number in the hands at 1, and the gun that opening the grid put
        // away comes out again.
        Assert.Equal(1, inv.previousWeapon);
        Assert.True(f.Gun(1).SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Gun 1 is out at the start, so only the case of gun 3 has to switch first. The expected text
    /// is the magazine followed by the reserve.
    /// </summary>
    [Theory]
    [InlineData(1, "10 / 120")]
    [InlineData(3, "15 / 200")]
    public void Opening_and_closing_the_grid_without_a_pick_brings_the_shown_gun_back(int shown, string count)
    {
        using var f = new WeaponFixture(gun1: 1, gun2: 3);
        f.UntilReady();
        var inv = f.Inventory;
        if (shown != 1)
        {
            inv.SelectWeapon(shown);
            f.Seconds(weaponselector.SwitchSeconds + 0.1f);
            // The switch must be over and the gun ready before the grid is asked for, since the
            // grid stays shut during some weapon actions.
            f.UntilReady();
        }
        f.Player.Press("Inventory");
        f.Frames(2);
        Assert.True(inv.inventoryOn);
        Assert.Same(inv.weaponsprites[shown], Shown(inv.sUI!)); // the cursor opens on the gun in the hands
        // A second press of the same button closes the grid without confirming an entry.
        f.Player.Press("Inventory");
        f.Seconds(weaponselector.SwitchSeconds + 0.1f);
        f.UntilReady();
        Assert.Equal(shown, inv.previousWeapon);
        Assert.True(f.Gun(shown).SceneObject.ActiveSelf);
        Assert.Equal(count, inv.ammotext!.Text);
        Assert.True(Cartridge(inv).ActiveSelf);
    }

    [Fact]
    public void The_empty_hands_picked_in_the_grid_show_no_count_and_no_cartridge()
    {
        using var f = new WeaponFixture();
        f.UntilReady();
        var inv = f.Inventory;
        f.Player.Press("Inventory");
        f.Frames(2);
        inv.nextselect = 0f;
        f.Player.Stick(0f, 1f); // one entry up: from the Pistol to the empty hands
        f.Frames(2);
        f.Player.Stick(0f, 0f);
        // Entry 0 stands for the empty hands, so this index is a valid choice and not a missing
        // one.
        Assert.Equal(0, inv.weaponIndex);
        f.Player.Press("Fire1");
        f.Seconds(weaponselector.SwitchSeconds + 0.2f);
        Assert.Equal(0, inv.previousWeapon);
        Assert.Equal("", inv.ammotext!.Text);
        Assert.False(Cartridge(inv).ActiveSelf);

        // Drawing the gun again proves that the count and cartridge are hidden only while the
        // hands are empty.
        f.Player.Press(WeaponRig.SelectWeapon1);
        f.Seconds(weaponselector.SwitchSeconds + 0.1f);
        f.UntilReady();
        Assert.Equal("10 / 120", inv.ammotext.Text);
        Assert.True(Cartridge(inv).ActiveSelf);
    }

    [Fact]
    public void A_wide_count_stays_clear_of_the_grenade_icon()
    {
        using var f = new WeaponFixture(gun1: 3, gun2: 1);
        f.UntilReady();
        var inv = f.Inventory;
        var gun = f.Shown;
        var ui = f.World.GetSystem<UISystem>();
        var grenade = inv.ammotext!.Transform.Parent!.Find("grenadeIcon")!.SceneObject.GetComponent<UIRect>()!;
        // The counts are set far above the gun's usual 10 or 15 rounds to stretch the text to 10
        // and then 11 characters.
        foreach (var (magazine, reserve) in new[] { (150, 450), (1500, 4500) })
        {
            gun.currentammo = magazine;
            // The reserve is kept by the inventory under the shown gun's ammo slot, while the
            // magazine belongs to the gun itself.
            inv.WeaponsAmmo[inv.ammoslot] = reserve;
            f.Frame();
            // The frame writes the new text, and only then can the layout give a rectangle that
            // belongs to it.
            ui.UpdateLayout();
            var label = inv.ammotext;
            Assert.Equal(magazine + " / " + reserve, label.Text);
            var rect = label.Layout.ScreenRect;
            // Arranging the label at its laid-out scale and size refreshes Lines, whose widths are
            // read next.
            label.Arrange(ui.TextMeasurer, label.Layout.Scale, rect.Width, rect.Height);
            // The end of the text is the label's left edge plus its widest line, because the
            // rectangle's own right edge need not be where the text stops.
            float textRight = rect.X + label.Lines.Max(l => l.Width);
            Assert.True(textRight < grenade.ScreenRect.X, $"the count ends at {textRight}, the grenade starts at {grenade.ScreenRect.X}");
        }
    }

    [Fact]
    public void The_grid_wraps_rows_and_entries()
    {
        using var f = new WeaponFixture();
        f.UntilReady();
        var inv = f.Inventory;
        // Setting the flag opens the grid without the button, so the test can start from any row.
        inv.inventoryOn = true;
        f.Frame();
        inv.currentrow = weaponselector.RowCount - 1;
        // The two preview numbers are the rows after the current one, so they are moved with it.
        // After the wrap to row 0 they must read 1 and 2.
        inv.hUI1number = inv.currentrow + 1;
        inv.hUI2number = inv.currentrow + 2;
        inv.nextselect = 0f;
        f.Player.Stick(-1f, 0f);   // left from the last row
        f.Frames(2);
        Assert.Equal(0, inv.currentrow);
        Assert.Equal((1, 2), (inv.hUI1number, inv.hUI2number));

        f.Player.Stick(0f, 0f);
        f.Seconds(1f);
        inv.nextselect = 0f;
        f.Player.Stick(0f, 1f);    // up from entry 0
        f.Frames(2);
        // Going up from entry 0 lands on entry 3, and as row 0 starts at icon 0 the weapon index
        // is 3 as well.
        Assert.Equal(3, inv.currentweapon); // the last entry of row 0
        Assert.Same(inv.weaponsprites[3], Shown(inv.sUI!));
        Assert.Equal(3, inv.weaponIndex);

        // row 6 has two icons: the second next-icon hides
        f.Player.Stick(0f, 0f);
        inv.currentrow = 6;
        inv.currentweapon = 0;
        f.Frame();
        Assert.False(inv.vUI2!.ActiveSelf);
    }

    [Fact]
    public void The_grid_does_not_open_during_a_reload_or_on_a_ladder()
    {
        using var f = new WeaponFixture();
        f.UntilReady();
        // An almost empty magazine leaves room for a reload.
        f.Shown.currentammo = 1;
        f.Player.Press("Reload");
        f.Frames(2);
        f.Player.Press("Inventory");
        f.Frames(2);
        Assert.False(f.Inventory.inventoryOn);
        // The reload gets time to end, so that it cannot be what keeps the grid shut in the ladder
        // check.
        f.Seconds(2f);
        f.Player.Body.climbladder = true;
        // Switching is allowed explicitly, which leaves the ladder as the reason for the refusal.
        f.Inventory.canswitch = true;
        f.Player.Press("Inventory");
        f.Frame();
        Assert.False(f.Inventory.inventoryOn);
    }

    [Fact]
    public void Putting_the_weapons_away_hides_the_shown_gun_and_bringing_them_back_readies_it()
    {
        using var f = new WeaponFixture();
        f.UntilReady();
        // Gun 3 is drawn first so the test can tell the return of the gun last held from a fall
        // back to gun 1.
        f.Inventory.SelectWeapon(3);
        f.Seconds(1f);
        f.Player.Body.Enabled = false; // on foot the body clears the request every frame; the ladder sets it
        f.Inventory.hideweapons = true;
        f.Seconds(0.3f);
        Assert.False(f.Gun(3).SceneObject.ActiveSelf);
        Assert.False(f.Gun(1).SceneObject.ActiveSelf);
        f.Inventory.hideweapons = false;
        f.Seconds(0.3f);
        Assert.True(f.Gun(3).SceneObject.ActiveSelf);
        Assert.False(f.Gun(1).SceneObject.ActiveSelf);
    }

    /// <summary>The level hides every character's rig while it starts and shows the played one again, or a switch does later.</summary>
    [Theory]
    [InlineData(false)] // while the gun is being drawn
    [InlineData(true)]  // in the middle of a reload
    public void A_rig_switched_off_and_on_mid_motion_draws_its_gun_again_to_the_hip_ready_to_fire(bool reloading)
    {
        using var f = new WeaponFixture();
        // Three frames leave the gun partway through being drawn; UntilReady here would let the
        // motion finish.
        f.Frames(3);
        var gun = f.Shown;
        if (reloading)
        {
            f.UntilReady();
            gun.currentammo = 3;
            gun.reload();
            f.Seconds(0.3f);
        }
        var model = gun.Transform.Find("model")!;
        Assert.True(model.LocalPosition.Length() > 0.01f, "the motion has not moved the model"); // the fixture shows the fault
        f.Player.Rig.SetActive(false);
        f.Frame();
        f.Player.Rig.SetActive(true);
        f.Seconds(1f);
        // At the hip the model has almost no offset and no rotation. W is the cosine of half the
        // angle, so 0.999 allows about 5 degrees, and its sign is dropped because a quaternion and
        // its negative are the same rotation.
        Assert.True(model.LocalPosition.Length() < 0.005f && MathF.Abs(model.LocalRotation.W) > 0.999f, "model at " + model.LocalPosition);
        int before = gun.ShotsFired;
        f.Hold("Fire1");
        f.Frames(3);
        f.Hold("Fire1", false);
        // Fire1 held for three frames must give exactly one shot, which also shows that the
        // interrupted motion no longer blocks the trigger.
        Assert.Equal(before + 1, gun.ShotsFired);
    }

    [Fact]
    public void The_grid_has_thirty_three_distinct_icons()
    {
        var icons = WeaponIcons.All();
        Assert.Equal(33, icons.Count);
        // Icons are compared by their pixel content, so two separate textures with the same
        // picture count as a duplicate.
        var seen = new HashSet<string>();
        foreach (var t in icons) Assert.True(seen.Add(Convert.ToBase64String(t.Pixels)), t.Name + " looks like another icon");
    }

    [Fact]
    public void The_chosen_guns_are_shown_with_their_skins_and_scope_parts_keep_their_own_look()
    {
        using var f = new WeaponFixture(gun1: 7, gun2: 5, state: g =>
        {
            // Skins are stored at the gun's number minus one: index 6 belongs to gun 7 and index 4
            // to gun 5.
            g.WeaponsTexture[6] = 3;
            g.WeaponsTexture[4] = 12; // no such skin
        });
        f.UntilReady();
        var rifle = f.Weapons.Transform.GetChild(7).SceneObject;
        var renderers = new List<MeshRenderer>();
        rifle.GetComponentsInChildren(renderers);
        int scope = 0;
        foreach (var r in renderers)
        {
            if (r.SceneObject.Tag == Names.Tag.Scope)
            {
                // Triangles are summed over the tagged renderers so the total can be matched with
                // the model's scope parts, which would reveal a part drawn without the tag.
                scope += r.Mesh!.TriangleCount;
                Assert.Same(Textures.Gunmetal, r.Material.MainTexture);
            }
            else Assert.Same(Textures.GunSkin(3), r.Material.MainTexture);
        }
        // every triangle of the scope's parts is drawn under the scope tag
        Assert.Equal(GunModels.Get(6).Parts.Where(p => p.Scope).Sum(p => p.Mesh.TriangleCount), scope);
        // Skin 12 does not exist, so gun 5 falls back to skin 0 and one warning is logged.
        var scar = f.Weapons.Transform.GetChild(5).SceneObject;
        Assert.Same(Textures.GunSkin(0), scar.Transform.Find("model/skin")!.SceneObject.GetComponent<MeshRenderer>()!.Material.MainTexture);
        Assert.Equal(1, f.Player.Warnings("skin 12"));
        // the guns of no chosen number stay put away
        for (int i = 1; i <= 7; i++)
            if (i != 7 && i != 5) Assert.False(f.Weapons.Transform.GetChild(i).SceneObject.ActiveSelf);
    }

    [Fact]
    public void GunsSelection_shows_the_children_of_the_two_gun_numbers()
    {
        using var h = new PlayerFixture(withRig: false, state: g => (g.Gun1, g.Gun2) = (1, 3));
        var parent = h.World.CreateObject("guns");
        // Every child starts hidden, so any that is active later was shown by GunsSelection.
        for (int i = 0; i < 8; i++) h.World.CreateObject("gun" + i, parent.Transform).SetActive(false);
        // The component goes on after its children exist, and no frame runs before the check, so
        // the choice must take effect as it is added.
        parent.AddComponent<GunsSelection>();
        var shown = new List<int>();
        for (int i = 0; i < 8; i++)
            if (parent.Transform.GetChild(i).SceneObject.ActiveSelf) shown.Add(i);
        Assert.Equal([1, 3], shown);
    }

    [Fact]
    public void The_rig_lags_behind_a_turn_of_the_view_and_settles_back()
    {
        using var f = new WeaponFixture();
        f.UntilReady();
        var sway = f.World.FindComponent<gunsway>()!;
        var root = sway.root!;
        f.Frames(5);
        var rest = sway.Transform.LocalRotation;
        f.Player.Controls.SetVirtualAxis("Mouse X", 1f);
        f.Frames(3);
        f.Player.Controls.SetVirtualAxis("Mouse X", 0f);
        // The angle from rest is taken right after the turn and becomes the measure for settling:
        // a lag of 0.05 must shrink below 0.01 within three seconds.
        float turned = MathX.Angle(rest, sway.Transform.LocalRotation);
        Assert.True(turned > 0.01f, $"turned {turned}");
        f.Seconds(3f);
        Assert.True(MathX.Angle(rest, sway.Transform.LocalRotation) < turned * 0.2f);
    }
}
