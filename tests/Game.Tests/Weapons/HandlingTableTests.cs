using DuskRaid.Game.Player;
using DuskRaid.Game.Screens;
using DuskRaid.Game.Weapons;

namespace DuskRaid.Game.Tests.Weapons;

/// <summary>
/// What the guns' scene values must keep for each gun to stay the right choice where it is: the rules behind the
/// bands, not the numbers themselves.
/// </summary>
public class HandlingTableTests
{
    private const int Pistol = 0, DoublePistol = 1, Smg = 2, Pdr = 3, Scar = 4;

    private static GunHandling H(int index) => WeaponRig.Handling[index];

    private static int Clip(int index) => GunCatalog.ClipSize(index, 0);

    /// <summary>Rounds a second a gun keeps up through its magazine changes (fire motions at speed 1).</summary>
    private static float Sustained(int index) => Clip(index) / (Clip(index) * H(index).FireSeconds + H(index).ReloadSeconds);

    [Fact]
    public void The_pistol_is_the_precise_semi_automatic_that_changes_magazines_as_fast_as_it_empties_them()
    {
        // at range the bot's aim, not the cone, decides what lands, so the pistol's edge is a tight cone and
        // little time spent reloading its ten rounds
        for (int i = 0; i < GunCatalog.Count; i++)
            if (i != Pistol && H(i).AimFov > ScopeView.MagnifiesAt)
                Assert.True(H(Pistol).SpreadAim < H(i).SpreadAim, "the pistol's aimed cone is not tighter than the " + GunCatalog.Name(i) + "'s");
        Assert.True(H(Pistol).FireSeconds >= H(Smg).FireSeconds, "the pistol fires faster than the submachine gun");
        Assert.True(H(Pistol).ReloadSeconds <= Clip(Pistol) * H(Pistol).FireSeconds + 1e-4f,
            "the pistol's reload outlasts emptying its magazine");
        // the pair keeps its lead at range only while it out-fires one pistol
        Assert.True(Sustained(Pistol) < Sustained(DoublePistol), "one pistol keeps up as many rounds a second as the pair");
    }

    [Fact]
    public void The_pdr_is_the_quickest_automatic_to_fire_and_to_change_magazines()
    {
        // one magazine of the PDR is about one soldier from the middle levels on, so its reload is much of its kill
        for (int i = 0; i < GunCatalog.Count; i++)
            if (i != Pdr) Assert.True(H(Pdr).FireSeconds < H(i).FireSeconds, "the " + GunCatalog.Name(i) + " fires as fast as the PDR");
        Assert.True(H(Pdr).ReloadSeconds <= H(Smg).ReloadSeconds, "the PDR reloads slower than the submachine gun");
        Assert.True(H(Pdr).ReloadSeconds < H(Scar).ReloadSeconds, "the PDR reloads no quicker than the rifle");
    }

    [Fact]
    public void Every_guns_round_takes_at_least_two_frames_so_its_fire_rate_does_not_hang_on_the_frame_rate()
    {
        float speed = new genericShooter().fireAnimSpeed;
        for (int i = 0; i < GunCatalog.Count; i++)
            Assert.True(H(i).FireSeconds / speed >= 2f / 60f, GunCatalog.Name(i) + "'s fire motion is shorter than two frames");
    }
}
