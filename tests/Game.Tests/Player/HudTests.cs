/*
 * Checks the numbers on the health and hunger bars and the life of the controls hint. Input goes
 * in through the fixture as sticks, axes and buttons, and the HUD reacts in the frames that
 * follow. The hint can leave in two ways: straight away once each of its items is done, or after
 * its linger time once the player has done anything that counts as playing. Until then it stays
 * up, and after fading it does not return.
 */
using DuskRaid.Game.Player;

namespace DuskRaid.Game.Tests.Player;

/// <summary>The bars carry their numbers, and the controls hint goes once the player has done what it says.</summary>
[Collection(GameStateCollection.Name)]
public class HudTests
{
    /// <summary>
    /// Looks the hint up below the rig, so the rig must still exist when this is called.
    /// </summary>
    private static HintFade Hint(PlayerFixture f) => f.Rig.GetComponentInChildren<HintFade>()!;

    /// <summary>
    /// Rounding up gives 88 for 87.5 and, more to the point, 1 for 0.2, so a living player never
    /// reads 0. A hunger of -4 is shown as 0.
    /// </summary>
    [Fact]
    public void The_numbers_on_the_bars_follow_health_and_hunger_rounded_up_and_kept_in_range()
    {
        using var f = new PlayerFixture();
        f.Settle();
        var health = f.Rig.Transform.Find("HUD")!.SceneObject.GetComponentInChildren<HudReadout>()!;
        Assert.Equal(("100", "100"), (health.health!.Text, health.hunger!.Text));
        f.Body.Damage(12.5f);
        f.Body.Hunger_timer();
        f.Frame();
        Assert.Equal(("88", "99"), (health.health.Text, health.hunger.Text));
        f.Body.Hunger_time = -4;
        f.Body.hitpoints = 0.2f;
        f.Frame();
        Assert.Equal(("1", "0"), (health.health.Text, health.hunger.Text));
    }

    [Fact]
    public void Each_item_dims_when_done_and_the_panel_fades_once_all_are_done()
    {
        using var f = new PlayerFixture();
        f.Settle();
        var hint = Hint(f);
        Assert.Equal(1f, hint.group!.Alpha);
        // Time alone must not start the fade, as the linger clock waits for the first action.
        f.Run(30f); // standing still: the hint stays, however long
        Assert.False(hint.Fading);
        Assert.Equal(1f, hint.group.Alpha);

        f.Stick(0f, 1f);
        f.Frame();
        Assert.True(hint.Done(HintFade.Move));
        Assert.Equal(HintFade.DoneAlpha, hint.items[HintFade.Move]!.Color.A, 3);
        Assert.Equal(1f, hint.items[HintFade.Jump]!.Color.A, 3);
        // Looking and aiming are held for one frame and released, which is enough: an item stays
        // done after its control is let go.
        f.Controls.SetVirtualAxis("Mouse X", 0.5f);
        f.Hold("Fire2");
        f.Frame();
        f.Controls.SetVirtualAxis("Mouse X", 0f);
        f.Hold("Fire2", false);
        f.Press("Jump");
        f.Frame();
        // Crouching is still missing, and a single open item keeps the panel up.
        Assert.False(hint.Fading);
        f.Press("Crouch");
        f.Frames(2);
        Assert.True(hint.Fading);
        f.Run(hint.fadeTime + 0.1f);
        Assert.Equal(0f, hint.group.Alpha);
    }

    /// <summary>
    /// Fighting is not among the hint's items but still shows that the player knows the controls,
    /// so it starts the linger clock without marking anything done.
    /// </summary>
    [Theory]
    [InlineData("Fire1")]
    [InlineData("Aim")]
    [InlineData("ThrowGrenade")]
    public void A_player_who_fights_where_he_stands_sees_the_hint_go_after_a_while_and_it_stays_gone(string control)
    {
        using var f = new PlayerFixture();
        f.Settle();
        var hint = Hint(f);
        f.Hold(control);
        f.Frame();
        f.Hold(control, false);
        // One second short of the linger time, and then 1.1 s more to pass it, bracket the moment
        // the fade begins.
        f.Run(hint.linger - 1f);
        Assert.False(hint.Fading);
        Assert.False(hint.Done(HintFade.Move)); // nothing of what it shows is marked done
        f.Run(1.1f);
        Assert.True(hint.Fading);
        f.Run(hint.fadeTime + 0.1f);
        Assert.Equal(0f, hint.group!.Alpha);
        // Doing a listed item now would mark it, but must not bring the faded panel back.
        f.Stick(0f, 1f); // the rest of the level: nothing brings it back
        f.Run(2f);
        Assert.Equal(0f, hint.group.Alpha);
    }

    [Fact]
    public void A_player_who_moves_but_skips_an_item_still_sees_the_hint_go_after_a_while()
    {
        using var f = new PlayerFixture();
        f.Settle();
        var hint = Hint(f);
        f.Stick(0f, 1f);
        f.Frame();
        // Movement lasts a single frame, so the clock has to run on from that first action and not
        // need the stick to be held.
        f.Stick(0f, 0f);
        f.Run(hint.linger - 1f);
        Assert.False(hint.Fading);
        f.Run(1.1f);
        Assert.True(hint.Fading);
        f.Run(hint.fadeTime + 0.1f);
        Assert.Equal(0f, hint.group!.Alpha);
    }
}
