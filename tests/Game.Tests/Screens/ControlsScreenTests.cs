/*
 * Drives the controls screen as a player would: click a slot, press a key or button, then answer
 * the question if another action already uses it. Results are checked in up to three places, the
 * text on the slot, the live bindings of the world and the saved preferences, because a change can
 * reach one and miss another. The helpers at the top find a slot's button by its action and read
 * its text. The last test steps the gamepad settings and compares what is shown, what is saved and
 * what the running controls use.
 */
using DuskRaid.Engine.Input;
using DuskRaid.Engine.Kits.Controls;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Player;
using DuskRaid.Game.Screens;

namespace DuskRaid.Game.Tests.Screens;

/// <summary>The controls screen rebinds through the devices themselves, shows conflicts and keeps what the player chose.</summary>
[Collection(GameStateCollection.Name)]
public class ControlsScreenTests
{
    /// <summary>
    /// Slot buttons are named by their row in ControlsScreen.Layout: an action in row 3 has "Keys3"
    /// and "Pad3". Looking the row up keeps the tests working when rows move, and an action without
    /// a row throws at once.
    /// </summary>
    private static string SlotButton(string action, bool gamepad)
    {
        for (int i = 0; i < ControlsScreen.Layout.Count; i++)
            if (ControlsScreen.Layout[i].Action == action) return (gamepad ? "Pad" : "Keys") + i;
        throw new ArgumentException("no row " + action);
    }

    private static string TextOf(ScreenFixture f, string button) =>
        f.Object(button).Transform.Find("Text")!.SceneObject.GetComponent<Label>()!.Text;

    private static ControlBindings Bindings(ScreenFixture f) => Controls.Of(f.World).Bindings;

    [Fact]
    public void A_key_another_action_uses_asks_first_then_swap_is_kept_and_reset_puts_the_defaults_back()
    {
        using var f = new ScreenFixture();
        f.Load("Controls");
        f.Frame();
        string jump = SlotButton("Jump", gamepad: false), crouch = SlotButton("Crouch", gamepad: false);
        Assert.Equal(("Space", "C"), (TextOf(f, jump), TextOf(f, crouch)));

        f.Click(jump);
        Assert.True(f.Find<ControlsScreen>().listenVeil!.ActiveSelf);
        f.PressKeys(Key.C);
        Assert.True(f.Find<ControlsScreen>().conflict!.ActiveSelf);
        Assert.Equal("C already does Crouch. Swap them, take it for Jump (leaving Crouch without it), or cancel.",
            f.Object("Question").GetComponent<Label>()!.Text);
        Assert.Equal("Space", Bindings(f).Describe("Jump", gamepad: false)); // nothing changes before the player decides

        f.Click("Swap");
        Assert.False(f.Find<ControlsScreen>().conflict!.ActiveSelf);
        Assert.Equal(("C", "Space"), (TextOf(f, jump), TextOf(f, crouch)));
        Assert.Equal(("C", "Space"), (Bindings(f).Describe("Jump", false), Bindings(f).Describe("Crouch", false)));
        // The entry holds the whole action, so the untouched gamepad button A is saved along with
        // the new key.
        Assert.Equal("1|Key:C;GamepadButton:A", f.Preferences.GetString(BindingTable.KeyOf("Jump")));

        // The next start reads them back.
        Bindings(f).CopyFrom(ControlBindings.CreateDefault());
        // The line above puts the defaults back in memory only, where Crouch is C, so the Space
        // found next can only have come from the preferences.
        PlayerBindings.Load(f.World);
        Assert.Equal("Space", Bindings(f).Describe("Crouch", false));

        f.Click("Reset to defaults");
        Assert.Equal(ControlBindings.CreateDefault().Items, Bindings(f).Items);
        // Reset removes the saved entry instead of writing the default into it.
        Assert.False(f.Preferences.HasKey(BindingTable.KeyOf("Jump")));
        Assert.Equal("Space", TextOf(f, jump));
    }

    [Fact]
    public void Take_leaves_the_other_action_unbound_on_screen_and_cancel_changes_nothing()
    {
        using var f = new ScreenFixture();
        f.Load("Controls");
        f.Frame();
        // "Move back" is one end of the Vertical axis, not an action of its own, which is why its
        // saved entry is looked up as "Vertical" at the end.
        string reload = SlotButton("Reload", false), back = SlotButton("Move back", false);
        f.Click(reload);
        f.PressKeys(Key.S);
        Assert.Contains("S already does Move back.", f.Object("Question").GetComponent<Label>()!.Text);
        f.Click("Cancel");
        Assert.Equal(("R", "S"), (TextOf(f, reload), TextOf(f, back)));
        Assert.False(f.Preferences.HasKey(BindingTable.KeyOf("Reload")));

        f.Click(reload);
        f.PressKeys(Key.S);
        f.Click("Take it");
        Assert.Equal(("S", ControlBinding.Unbound), (TextOf(f, reload), TextOf(f, back)));
        // Taking the key changes two actions, and the one that lost it must be saved too, or S
        // would be back on it at the next start.
        Assert.True(f.Preferences.HasKey(BindingTable.KeyOf("Vertical")));
    }

    [Fact]
    public void The_back_key_stops_listening_without_being_bound_and_then_leaves_the_screen()
    {
        using var f = new ScreenFixture();
        f.Load("Controls");
        f.Frame();
        f.Click(SlotButton("Jump", false));
        f.PressKeys(Key.Escape);
        var screen = f.Find<ControlsScreen>();
        // Listening is -1 when no slot waits for input. The same Escape must not also close the
        // screen, so the scene is checked before the second press.
        Assert.Equal(-1, screen.Listening);
        Assert.Equal("Space", Bindings(f).Describe("Jump", false));
        Assert.Equal("Controls", f.ActiveScene);

        f.PressKeys(Key.Escape);
        f.Frames(3);
        Assert.Equal("MainMenu", f.ActiveScene);
    }

    [Fact]
    public void A_gamepad_slot_listens_to_the_gamepad_only_and_refuses_a_button_for_a_look_stick()
    {
        using var f = new ScreenFixture();
        var pad = new GamepadSource();
        f.World.GetSystem<InputSystem>().Source = pad;
        f.Load("Controls");
        f.Frame();
        string jump = SlotButton("Jump", gamepad: true), look = SlotButton("Look left / right", gamepad: true);

        f.Click(jump);
        f.PressKeys(Key.J); // a key is no gamepad input: still listening
        Assert.True(f.Find<ControlsScreen>().listenVeil!.ActiveSelf);
        // The button stays down for two frames and is let go before the next slot is clicked;
        // still held, it would be down when that slot starts to listen.
        pad.Buttons.Add(GamepadButton.RightStick);
        f.Frames(2);
        pad.Buttons.Clear();
        Assert.Equal("right stick press", TextOf(f, jump));
        Assert.Equal("right stick press", Bindings(f).Describe("Jump", gamepad: true));

        // Looking left and right needs an axis, and X is a single button. The refusal keeps the
        // old binding, says so in the status line and ends the listening, so the player has to
        // click the slot again.
        f.Click(look);
        pad.Buttons.Add(GamepadButton.X);
        f.Frames(2);
        pad.Buttons.Clear();
        Assert.Equal("X cannot do that: choose another.", f.Object("Status").GetComponent<Label>()!.Text);
        Assert.Equal("right stick", TextOf(f, look));
        Assert.False(f.Find<ControlsScreen>().listenVeil!.ActiveSelf);
    }

    // setting, presses of ">" (negative: "<"), shown after, kept in the preferences after
    [Theory]
    [InlineData(0, 2, "0.30", 0.3f)]
    [InlineData(0, -10, "0.00", 0f)]      // held at the least
    [InlineData(0, 20, "0.60", 0.6f)]     // and at the most
    [InlineData(1, 1, "1.5", 1.5f)]
    [InlineData(1, -1, "straight", 1f)]
    [InlineData(2, 4, "2.00", 2f)]
    [InlineData(3, 1, "on", 1f)]
    [InlineData(3, 2, "off", 0f)]
    public void Gamepad_settings_step_within_their_ranges_apply_at_once_and_are_kept(int setting, int presses, string shown, float kept)
    {
        using var f = new ScreenFixture();
        f.Load("Controls");
        f.Frame();
        f.Click("Gamepad settings");
        // The sign picks the button and the size is the number of clicks: -10 clicks "PadLess0"
        // ten times, and the value stops at 0.00.
        for (int i = 0; i < Math.Abs(presses); i++) f.Click((presses > 0 ? "PadMore" : "PadLess") + setting);
        Assert.Equal(shown, f.Object("PadValue" + setting).GetComponent<Label>()!.Text);
        string key = PadSettings.Steps[setting].Key;
        // Aim assist is saved as an integer and the other settings as floats. The fallback of -1
        // matches none of the expected values, so a setting that was never saved fails.
        float saved = key == PadSettings.AimAssistKey ? f.Preferences.GetInt(key, -1) : f.Preferences.GetFloat(key, -1f);
        Assert.Equal(kept, saved, 4);
        var c = Controls.Of(f.World);
        // Read from the live objects while the panel is still open, to show that a step takes
        // effect before Done is clicked.
        switch (setting)
        {
            case 0: Assert.Equal(kept, c.RightStick.Inner, 4); break;
            case 1: Assert.Equal(kept, c.LeftStick.Power, 4); break;
            case 2: Assert.Equal(kept, c.PadLookSensitivity, 4); break;
            default: Assert.Equal(kept == 1f, PadAim.Of(f.World).Assist.Enabled); break;
        }
        f.Click("Done");
        Assert.False(f.Find<ControlsScreen>().padPanel!.ActiveSelf);
    }
}
