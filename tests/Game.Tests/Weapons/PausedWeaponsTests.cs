using System.Numerics;
using DuskRaid.Engine.Input;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Levels;
using DuskRaid.Game.Player;
using DuskRaid.Game.State;
using DuskRaid.Game.Tests.Screens;
using DuskRaid.Game.Tests.Weapons.Tools;
using DuskRaid.Game.Weapons;

namespace DuskRaid.Game.Tests.Weapons;

/// <summary>
/// The night level's guns under its pause menu, with the interface's pointer on the mouse as in the window, so the
/// button that clicks "Resume" is the very button that fires ("Fire1").
/// </summary>
[Collection(GameStateCollection.Name)]
public class PausedWeaponsTests
{
    private static (ScreenFixture F, weaponselector Inventory) Level()
    {
        var f = new ScreenFixture();
        f.Game.CurrentLevel = 1;
        f.Game.Peaceful = true;
        f.Load(Names.Scene.NightP5);
        f.Ui.PointerSource = new InputPointerSource(f.World.GetSystem<InputSystem>());
        f.Run(1.5f); // the first gun is out and ready
        return (f, f.Find<weaponselector>());
    }

    private static genericShooter Shown(weaponselector inventory) =>
        inventory.Weapons[inventory.previousWeapon]!.SceneObject.GetComponent<genericShooter>()!;

    private static InputInjector Inject(ScreenFixture f) => f.World.GetSystem<InputSystem>().Inject;

    private static void Tap(ScreenFixture f, Key key)
    {
        Inject(f).PressKey(key);
        f.Frames(2);
    }

    /// <summary>The mouse goes to the button and its left button goes down there (and stays down).</summary>
    private static void PressOn(ScreenFixture f, string button)
    {
        Vector2? at = f.Ui.FindButtonByLabelOrName(button);
        Assert.True(at.HasValue, "no visible button " + button);
        Inject(f).SetPointer(at!.Value);
        f.Frame();
        Inject(f).PressMouse(MouseButton.Left);
        f.Frame();
    }

    /// <summary>What the gun and the inventory show: shown gun, magazine, grenades, reloading, grid open, shots.</summary>
    private static (int, int, int, bool, bool, int) State(weaponselector inv, genericShooter gun) =>
        (inv.previousWeapon, gun.currentammo, inv.grenade, gun.isreloading, inv.inventoryOn, gun.ShotsFired);

    [Theory]
    [InlineData("Fire1", Key.None)]
    [InlineData("ThrowGrenade", Key.None)]
    [InlineData("Reload", Key.None)]
    [InlineData(null, Key.Digit2)]   // the second gun
    [InlineData(null, Key.Tab)]      // the weapon grid
    public void Under_the_pause_menu_no_gun_fires_throws_reloads_or_switches(string? control, Key key)
    {
        var (f, inv) = Level();
        using var _ = f;
        var gun = Shown(inv);
        gun.currentammo = 6; // room for a reload
        f.Frame();
        var before = State(inv, gun);
        Assert.Equal((1, 6, 1, false, false, 0), before);

        Tap(f, Key.Escape);
        Assert.Equal(1, f.Game.GameStatusOn);
        if (control != null)
        {
            Inject(f).HoldButton(control, 0.3f);
            f.Run(0.4f);
        }
        else Tap(f, key);
        Tap(f, Key.Escape);
        Assert.Equal(0, f.Game.GameStatusOn);
        f.Run(1.5f); // anything taken while paused would have come due by now
        Assert.Equal(before, State(inv, gun));
        Assert.True(gun.SceneObject.ActiveSelf);

        // the same control reaches the weapons once the game runs
        if (control != null) Inject(f).HoldButton(control, 0.05f);
        else Inject(f).PressKey(key);
        f.Run(weaponselector.SwitchSeconds + 0.2f);
        Assert.NotEqual(before, State(inv, gun));
    }

    [Fact]
    public void The_click_on_Resume_fires_no_shot()
    {
        var (f, inv) = Level();
        using var _ = f;
        var gun = Shown(inv);
        Tap(f, Key.Escape);
        PressOn(f, "Resume");
        Inject(f).ReleaseMouse(MouseButton.Left);
        f.Frame();
        Assert.Equal(0, f.Game.GameStatusOn);
        f.Run(0.5f);
        Assert.Equal((10, 0), (gun.currentammo, gun.ShotsFired));
    }

    [Fact]
    public void A_mouse_press_held_from_the_menu_into_the_resumed_game_never_fires_until_it_is_let_go()
    {
        var (f, inv) = Level();
        using var _ = f;
        var gun = Shown(inv);
        Tap(f, Key.Escape);
        PressOn(f, "Resume");
        Tap(f, Key.Escape); // the game resumes under the held button
        Assert.Equal(0, f.Game.GameStatusOn);
        Assert.False(WeaponInput.Of(f.World).Blocked);
        f.Run(1f);
        Assert.Equal((10, 0), (gun.currentammo, gun.ShotsFired));

        Inject(f).ReleaseMouse(MouseButton.Left);
        f.Frame();
        Inject(f).PressMouse(MouseButton.Left);
        f.Frames(3);
        Inject(f).ReleaseMouse(MouseButton.Left);
        f.Frame();
        Assert.Equal(9, gun.currentammo);
    }

    public static TheoryData<int> EveryWeapon()
    {
        var d = new TheoryData<int> { 1 };
        foreach (var (n, _) in FirearmFamilies.Racks) d.Add(n);
        foreach (var (n, _) in ToolFamilies.Racks) d.Add(n);
        return d;
    }

    /// <summary>The weapon has done what its trigger does: a shot, a blow, a throw, a charge set, or the blade running.</summary>
    private static bool Acted(genericShooter g, int shotsBefore) => g.ShotsFired > shotsBefore || g is chainsaw { Cutting: true };

    [Theory]
    [MemberData(nameof(EveryWeapon))]
    public void No_weapon_answers_its_trigger_under_an_end_panel_nor_after_it_until_the_trigger_is_let_go(int number)
    {
        using var f = new ToolFixture(reach: 2.2f);
        var g = f.Take<genericShooter>(number);
        int before = g.ShotsFired;
        bool grip = g is knife k && k.isA;
        f.Weapons.Player.Game.GameStatusOn = 1; // a panel is up
        f.Hold("Fire1");
        f.Tap("Aim");
        f.Seconds(1f);
        Assert.False(Acted(g, before));
        Assert.Equal(grip, g is knife { isA: true });

        f.Weapons.Player.Game.GameStatusOn = 0; // the panel goes with the trigger still held
        f.Seconds(1f);
        Assert.False(Acted(g, before));

        f.Hold("Fire1", false);
        f.Frame();
        f.Hold("Fire1");
        f.Seconds(1f);
        Assert.True(Acted(g, before));
    }
}
