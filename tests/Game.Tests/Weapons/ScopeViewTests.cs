using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Content;
using DuskRaid.Game.Player;
using DuskRaid.Game.Tests.Weapons.Tools;
using DuskRaid.Game.Weapons;

namespace DuskRaid.Game.Tests.Weapons;

/// <summary>
/// The magnifying scopes: a gun whose aiming field of view is 25° or narrower is looked through. Held up with
/// "Aim" it fills the screen with the eyepiece and its reticle, the world view stands at the gun's aimFOV and the
/// gun and hands are no longer drawn; let go, and the gun is back in the hands.
/// </summary>
public sealed class ScopeViewTests
{
    [Fact]
    public void OnlyTheAmRifleAndTheSniperRifleMagnify()
    {
        using var f = new ToolFixture();
        var magnifying = new List<int>();
        foreach (var n in HeldWeaponFitTests.Guns())
            if (ScopeView.Magnifies(HeldWeaponFitTests.Show(f, n)))
                magnifying.Add(n);
        Assert.Equal([7, FirearmFamilies.Sniper], magnifying);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(FirearmFamilies.Sniper)]
    public void AimingAScopedGunLooksThroughTheScopeAtItsFieldOfView(int number)
    {
        using var f = new ToolFixture();
        var gun = HeldWeaponFitTests.Show(f, number);
        var scope = f.World.FindComponent<ScopeView>()!;
        var overlay = scope.overlay!;
        var weaponView = gun.weaponcamera!;
        var crosshair = f.Inventory.AIM!;
        Assert.False(overlay.ActiveSelf);

        f.Hold("Aim");
        float took = f.Until(() => scope.Looking, 1.5f);
        f.Seconds(0.2f);
        Assert.True(overlay.ActiveInHierarchy);
        Assert.Equal(gun.aimFOV, gun.maincamera!.FieldOfView);
        Assert.True(gun.aimFOV <= ScopeView.MagnifiesAt);
        Assert.False(weaponView.Enabled, "the gun is still drawn over the scope's view");
        Assert.False(crosshair.ActiveSelf);
        var reticle = overlay.Transform.Find("reticle")!.SceneObject.GetComponent<Image>()!;
        Assert.Same(Textures.ScopeReticle, reticle.Sprite);

        // a reload takes the eye from the scope: the gun comes back into view for it
        gun.currentammo = 1;
        gun.reload();
        f.Frame();
        f.Frame();
        Assert.True(gun.isreloading);
        Assert.False(scope.Looking);
        Assert.True(weaponView.Enabled);
        f.Until(() => !gun.isreloading, 5f);
        f.Until(() => scope.Looking, 1.5f);

        f.Hold("Aim", false);
        f.Seconds(0.1f);
        Assert.False(overlay.ActiveSelf);
        Assert.True(weaponView.Enabled);
        Assert.True(gun.maincamera.FieldOfView > gun.aimFOV);
    }

    [Fact]
    public void AnIronSightOrARedDotIsLookedOverWithTheGunInView()
    {
        using var f = new ToolFixture();
        var gun = HeldWeaponFitTests.Show(f, 5);
        var scope = f.World.FindComponent<ScopeView>()!;
        f.Hold("Aim");
        f.Seconds(2f);
        Assert.Equal(gun.aimposition, gun.Transform.LocalPosition);
        Assert.False(scope.Looking);
        Assert.False(scope.overlay!.ActiveSelf);
        Assert.True(gun.weaponcamera!.Enabled);
    }

    [Fact]
    public void TheReticleIsClearInsideTheEyepieceWithAFineCrossAndBlackOutside()
    {
        var t = Textures.ScopeReticle;
        int n = t.Width;
        Color At(float x, float y) => t.GetPixel((int)(x * (n - 1)), (int)(y * (n - 1)));
        Assert.Equal(1f, At(0.01f, 0.01f).A, 2);           // a corner: outside the eyepiece
        Assert.True(At(0.3f, 0.42f).A < 0.1f);             // inside, between the lines: the target shows
        Assert.True(At(0.5f, 0.3f).A > 0.9f);              // on the vertical line
        Assert.True(At(0.3f, 0.5f).A > 0.9f);              // on the horizontal line
        Assert.True(At(0.5f, 0.5f).R > 0.8f);              // the red dot in the middle
    }
}
