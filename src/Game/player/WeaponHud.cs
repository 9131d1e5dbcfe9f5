using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Content;

namespace DuskRaid.Game.Player;

/// <summary>
/// The weapon part of the HUD, in the style of the status panel: bottom right, a dark panel with the magazine and
/// reserve ("12 / 180") beside a cartridge, the grenade count beside a grenade; the weapon grid in the middle
/// (hidden until the inventory opens). The crosshair is the HUD's own, shown and hidden by the inventory.
/// </summary>
public static class WeaponHud
{
    public const float IconSize = 96f, IconStep = 112f;

    /// <summary>The ammunition panel's width, and where in it the count starts and the grenade icon stands.</summary>
    private const float PanelWidth = 380f, AmmoLeft = 46f, GrenadeLeft = PanelWidth - 92f, Gap = 10f;

    public static SceneObject Build(World world, Transform rig, weaponselector inventory)
    {
        var canvas = UiFactory.Canvas(world, "WeaponHUD", 10);
        canvas.Transform.SetParent(rig, false);
        var root = canvas.Transform;

        var panel = UiFactory.Panel(root, "Ammo");
        panel.CatchesPointer = false;
        // bottom, left of the middle: clear of the status panel, the gun and the controls panel
        panel.Layout.Place(new Vector2(0.5f, 1f), new Vector2(-220f, -24f), new Vector2(PanelWidth, 92f), new Vector2(0f, 1f));
        var bullet = UiFactory.Picture(panel.Transform, "bulletIcon", WeaponIcons.Bullet, UiTheme.Accent);
        bullet.CatchesPointer = false;
        bullet.Layout.Place(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(22f, 56f), new Vector2(0f, 0.5f));
        // the count runs up to the grenade with a gap, and a count too wide for it ("1500 / 4500") is drawn smaller
        var ammo = UiFactory.Label(panel.Transform, "ammotext", "", UiTheme.HudValueSize, TextAlign.Left, UiTheme.Text);
        ammo.Bold = true;
        ammo.ShrinkToFit = true;
        ammo.Layout.Place(new Vector2(0f, 0.5f), new Vector2(AmmoLeft, 0f), new Vector2(GrenadeLeft - Gap - AmmoLeft, 60f), new Vector2(0f, 0.5f));
        var grenade = UiFactory.Picture(panel.Transform, "grenadeIcon", WeaponIcons.Grenade, UiTheme.Text);
        grenade.CatchesPointer = false;
        grenade.Layout.Place(new Vector2(0f, 0.5f), new Vector2(GrenadeLeft, 0f), new Vector2(34f, 40f), new Vector2(0f, 0.5f));
        var grenades = UiFactory.Label(panel.Transform, "grenadetext", "", UiTheme.HudValueSize * 0.75f, TextAlign.Left, UiTheme.Text);
        grenades.Layout.Place(new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(40f, 50f), new Vector2(1f, 0.5f));

        var grid = UiFactory.Element(root, "WeaponGrid");
        grid.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(3f * IconStep, 3f * IconStep), new Vector2(0.5f, 0.5f));
        var icon = world.CreateTemplate("weaponIcon");
        icon.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(IconSize, IconSize), new Vector2(0.5f, 0.5f));
        var img = icon.AddComponent<Image>();
        img.CatchesPointer = false;
        img.CornerRadius = 10f;

        inventory.ammotext = ammo;
        inventory.ammoicon = bullet.SceneObject;
        inventory.grenadetext = grenades;
        inventory.mycanvas = grid;
        inventory.icontemplate = icon;
        inventory.selectedposition = new Vector2(-IconStep, -IconStep) * 0.5f;
        inventory.vertical1 = inventory.selectedposition + new Vector2(0f, IconStep);
        inventory.vertical2 = inventory.selectedposition + new Vector2(0f, 2f * IconStep);
        inventory.horizontal1 = inventory.selectedposition + new Vector2(IconStep, 0f);
        inventory.horizontal2 = inventory.selectedposition + new Vector2(2f * IconStep, 0f);
        inventory.AIM = rig.Find("HUD/crosshair")?.SceneObject;
        return canvas.SceneObject;
    }
}
