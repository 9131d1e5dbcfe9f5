/*
 * Brings up screens of the game through short scripts such as "NightP5 > Escape", then moves the
 * focus with keys or a gamepad and compares it with what is expected. Open runs the script, Keys
 * finds the FocusNavigator of the scene, and the tests read its Focus and Ring after each press.
 * Two tests are driven by tables: one checks fixed walks, the other explores from button to button
 * and compares the result with what a click could hit. The rest cover Escape, dialogs, play
 * without focus, and the gamepad, for which the nested Pad replaces the input source.
 */
using System.Numerics;
using DuskRaid.Engine.Input;
using DuskRaid.Engine.UI;
using DuskRaid.Game.SceneData;
using DuskRaid.Game.Screens;

namespace DuskRaid.Game.Tests.Screens;

/// <summary>Keyboard and gamepad focus on every screen: the order the keys walk, that every button can be reached, the ring.</summary>
[Collection(GameStateCollection.Name)]
public class FocusOrderTests
{
    /// <summary>Brings a screen up: a scene, then the steps a player takes to open what is tested ("click X", "key Escape", "win").</summary>
    private static ScreenFixture Open(string screen)
    {
        // The caller owns the fixture and has to dispose it. Level and Peaceful are set before the
        // load, so the scene starts with them.
        var f = new ScreenFixture();
        f.Game.CurrentLevel = 1;
        f.Game.Peaceful = true;
        // "NightP5 > Escape > click Settings" loads NightP5, presses Escape and clicks "Settings";
        // the slice at 6 cuts off "click " with its blank.
        string[] steps = screen.Split(" > ");
        f.Load(steps[0]);
        f.Frame();
        foreach (string step in steps.Skip(1))
        {
            if (step.StartsWith("click ", StringComparison.Ordinal)) f.Click(step[6..]);
            else if (step == "Escape") f.PressKeys(Key.Escape);
            else if (step == "win")
            {
                f.Game.TaskComplete();
                // The win screen comes only after WinDelay, so the game runs half a second past
                // it.
                f.Run(NightP5Mission.WinDelay + 0.5f);
            }
        }
        return f;
    }

    private static FocusNavigator Keys(ScreenFixture f) =>
        f.World.FindComponent<FocusNavigator>() ?? throw new InvalidOperationException("no focus navigator in " + f.ActiveScene);

    /// <summary>
    /// Any letter other than U, D, L and R stands for Enter.
    /// </summary>
    private static Key KeyOf(char c) => c switch { 'U' => Key.Up, 'D' => Key.Down, 'L' => Key.Left, 'R' => Key.Right, _ => Key.Enter };

    /// <summary>
    /// The first key only brings the focus to the first button, so "DDDDD" gives five names but
    /// four moves. A key with nowhere to go leaves the focus where it is, which the tables show by
    /// repeating the name: up from MouseSensitivity stays there, and so does right from MainMenu on
    /// the win screen.
    /// </summary>
    public static TheoryData<string, string, string> Walks => new()
    {
        // the screen, the arrow keys pressed, the button focused after each
        { "MainMenu", "DDDDD", "Play Rate ResetProgress Survival WeaponRange" },
        { "MainMenu", "DLDRR", "Play Help Settings ResetProgress Exit" },
        { "MainMenu > click Settings", "DDDDDDDDDDDDDU", "MouseSensitivity InvertY FieldOfView MasterVolume MusicVolume EffectsVolume VoiceVolume "
            + "Subtitles CrosshairColour CrosshairSize ColourBlindHud ViewMotion Fullscreen ViewMotion" },
        { "MainMenu > click Settings", "DUUUUUUUDDDDDDDDD", "MouseSensitivity MouseSensitivity MouseSensitivity MouseSensitivity MouseSensitivity "
            + "MouseSensitivity MouseSensitivity MouseSensitivity InvertY FieldOfView MasterVolume MusicVolume EffectsVolume VoiceVolume Subtitles "
            + "CrosshairColour CrosshairSize" },
        { "NightP5 > Escape", "DDDRU", "Resume Settings Retry MainMenu Settings" },
        { "NightP5 > Escape", "DRLUD", "Resume MainMenu Retry Settings Retry" },
        { "NightP5 > Escape > click Settings", "DDD", "MouseSensitivity InvertY FieldOfView" },
        { "NightP5 > win", "DDDR", "Next Retry MainMenu MainMenu" },
        { "NightSurvival > Escape", "DDDRU", "Resume Settings Retry MainMenu Settings" },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void The_arrow_keys_walk_each_screen_in_this_order(string screen, string keys, string expected)
    {
        using var f = Open(screen);
        var nav = Keys(f);
        var seen = new List<string>();
        foreach (char k in keys)
        {
            f.PressKeys(KeyOf(k));
            // A missing focus is written as "-", so the other names keep their places in the
            // comparison.
            seen.Add(nav.Focus?.Name ?? "-");
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    public static TheoryData<string> Screens => new()
    {
        "SplashScreen", "MainMenu", "MainMenu > click Settings", "MainMenu > click Help", "LevelSelection", "PlayerSelection",
        "NightP5 > Escape", "NightP5 > Escape > click Settings", "NightP5 > win", "NightSurvival > Escape",
        "NightSurvival > Escape > click Settings", "Western > Escape", "NightP5 > Escape > click Settings > click ControlsButton",
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_button_a_click_could_reach_the_keys_reach_too_with_the_ring_around_it(string screen)
    {
        using var f = Open(screen);
        var nav = Keys(f);
        // From the first focus, every arrow from every button reached (a row's left and right change its value instead);
        // then every button a click could reach now must have been reached.
        f.PressKeys(Key.Down);
        var reached = new HashSet<Button>();
        var todo = new Queue<Button>();
        if (nav.Focus != null) todo.Enqueue(nav.Focus);
        while (todo.Count > 0)
        {
            Button at = todo.Dequeue();
            // A button can be queued from several neighbours before its turn comes; the later
            // copies are dropped here.
            if (!reached.Add(at)) continue;
            foreach (Key k in new[] { Key.Up, Key.Down, Key.Left, Key.Right })
            {
                // The arrow pressed before may have moved the focus, so it is put back first.
                // Otherwise Down would be tried from the button above instead of from this one.
                nav.FocusOn(at);
                f.PressKeys(k);
                Assert.NotNull(nav.Focus);
                f.Ui.UpdateLayout();
                Assert.True(nav.Ring!.SceneObject.ActiveInHierarchy);
                Assert.True(nav.Ring.Layout.ScreenRect.Contains(nav.Focus!.Layout.ScreenRect.Center), "no ring around " + nav.Focus.Name);
                if (!reached.Contains(nav.Focus)) todo.Enqueue(nav.Focus);
            }
        }
        f.Ui.UpdateLayout();
        // A click counts as reaching a button if a hit test at the centre of its visible part
        // leads back to that same button. This leaves out buttons covered by a dialog, and
        // clipping first keeps the test point inside the visible part of a scrolled list.
        var clickable = f.Ui.Nodes.Select(n => n.SceneObject.GetComponent<Button>()).OfType<Button>()
            .Where(b => b.Interactable && b.Layout.IsShown && !b.Layout.ScreenRect.IsEmpty
                && ReferenceEquals(UISystem.ButtonOf(f.Ui.HitTest(b.Layout.ScreenRect.Intersect(b.Layout.ClipRect).Center)), b))
            .ToHashSet();
        Assert.NotEmpty(clickable);
        // Sorted names are compared, not sets, so two buttons of the same name must turn up twice
        // on both sides.
        Assert.Equal(clickable.Select(b => b.Name).Order(), reached.Select(b => b.Name).Order());
    }

    [Fact]
    public void Escape_in_the_pause_menu_closes_the_settings_first_and_then_the_pause_menu()
    {
        using var f = Open("NightP5 > Escape > click Settings");
        var pause = f.Find<DuskRaid.Game.Levels.GameController>().Game_Elements.PauseMenu!;
        var settings = f.Object(SettingsPanel.ObjectName);
        Assert.True(pause.ActiveInHierarchy);
        f.PressKeys(Key.Down, Key.Right); // the keys change the setting in the pause menu too
        Assert.Equal(0.11f, SettingsSystem.Of(f.World).Settings[SettingId.MouseSensitivity], 4);

        f.PressKeys(Key.Escape);
        Assert.False(settings.ActiveSelf);
        Assert.True(pause.ActiveInHierarchy);
        // Closing the settings must leave the game paused; time runs again only when the pause
        // menu itself closes.
        Assert.Equal(0f, f.World.Clock.TimeScale);
        f.PressKeys(Key.Escape);
        Assert.False(pause.ActiveInHierarchy);
        Assert.Equal(1f, f.World.Clock.TimeScale);
    }

    [Fact]
    public void A_dialog_opened_from_the_keys_hides_the_ring_of_the_button_under_it_and_the_next_key_goes_into_the_dialog()
    {
        using var f = Open("MainMenu");
        var nav = Keys(f);
        f.PressKeys(Key.Down, Key.Down, Key.Down, Key.Left); // Play, Rate, Reset progress, Settings
        Assert.Equal("Settings", nav.Focus!.Name);
        f.PressKeys(Key.Enter);
        Assert.True(f.Object(SettingsPanel.ObjectName).ActiveSelf);
        Assert.False(nav.Ring!.SceneObject.ActiveSelf);
        f.PressKeys(Key.Down);
        Assert.Equal("MouseSensitivity", nav.Focus!.Name);
        Assert.True(nav.Ring.SceneObject.ActiveSelf);
    }

    [Fact]
    public void In_play_the_arrow_keys_walk_and_no_focus_ring_shows()
    {
        using var f = Open("NightP5");
        var nav = Keys(f);
        f.PressKeys(Key.Down, Key.Enter);
        // The navigator and its ring exist during play as well, so the test asks for no focus and
        // an inactive ring, not for their absence.
        Assert.Null(nav.Focus);
        Assert.False(nav.Ring!.SceneObject.ActiveInHierarchy);
        Assert.Equal(0, f.Game.GameStatusOn); // Enter pressed nothing: no pause menu
    }

    /// <summary>A gamepad whose buttons and left stick the test sets.</summary>
    private sealed class Pad : IInputSource
    {
        public readonly HashSet<GamepadButton> Down = new();
        public Vector2 Stick;

        /// <summary>
        /// A button is reported as held in each poll for as long as it is in Down, so a test lets
        /// go by removing it and running another frame.
        /// </summary>
        public void Poll(InputFrame frame)
        {
            frame.GamepadConnected = true;
            foreach (GamepadButton b in Down) frame.SetPad(b, true);
            frame.SetAxis(GamepadAxis.LeftX, Stick.X);
            frame.SetAxis(GamepadAxis.LeftY, Stick.Y);
        }

        public void SetCursorLocked(bool locked)
        {
        }
    }

    /// <summary>Presses and lets go of a gamepad button, a frame each.</summary>
    private static void Tap(ScreenFixture f, Pad pad, GamepadButton b)
    {
        // The second frame lets the release be seen. Without it, two taps of the same button would
        // look like one long press, and the focus would not get from Play to Rate.
        pad.Down.Add(b);
        f.Frame();
        pad.Down.Remove(b);
        f.Frame();
    }

    [Fact]
    public void The_d_pad_and_the_stick_move_the_focus_once_a_push_a_presses_and_b_goes_back()
    {
        using var f = Open("MainMenu");
        var pad = new Pad();
        f.World.GetSystem<InputSystem>().Source = pad;
        var nav = Keys(f);

        Tap(f, pad, GamepadButton.DpadDown);
        Assert.Equal("Play", nav.Focus!.Name);
        Tap(f, pad, GamepadButton.DpadDown);
        Assert.Equal("Rate", nav.Focus!.Name);

        // The sideways push decides the direction; the slight 0.1 on the other axis must not turn
        // the step from Rate to Help into a vertical one.
        pad.Stick = new Vector2(-0.9f, 0.1f); // held over many frames: one step
        f.Frames(10);
        Assert.Equal("Help", nav.Focus!.Name);
        pad.Stick = new Vector2(-0.5f, 0f);   // not back past the release: still no second step
        f.Frames(2);
        pad.Stick = new Vector2(-0.9f, 0f);
        f.Frames(2);
        Assert.Equal("Help", nav.Focus!.Name);
        // Back at rest, the stick is ready for a new step, so the push down that follows counts.
        pad.Stick = Vector2.Zero;
        f.Frames(2);
        pad.Stick = new Vector2(0f, 0.9f);    // down on the stick
        f.Frames(2);
        Assert.Equal("Settings", nav.Focus!.Name);
        pad.Stick = Vector2.Zero;
        f.Frames(2);

        Tap(f, pad, GamepadButton.A);
        var settings = f.Object(SettingsPanel.ObjectName);
        Assert.True(settings.ActiveSelf);
        Tap(f, pad, GamepadButton.DpadDown);
        // Right on a settings row changes its value instead of moving the focus, to the same 0.11
        // the arrow key gives.
        Tap(f, pad, GamepadButton.DpadRight);
        Assert.Equal(0.11f, SettingsSystem.Of(f.World).Settings[SettingId.MouseSensitivity], 4);
        Tap(f, pad, GamepadButton.B);
        Assert.False(settings.ActiveSelf);
    }

    [Fact]
    public void In_the_pause_menu_b_closes_the_settings_and_then_resumes()
    {
        using var f = Open("NightP5 > Escape > click Settings");
        var pad = new Pad();
        // The pad takes over only after Open has finished, since the steps there use the keyboard
        // and clicks.
        f.World.GetSystem<InputSystem>().Source = pad;
        var pause = f.Find<DuskRaid.Game.Levels.GameController>().Game_Elements.PauseMenu!;
        var settings = f.Object(SettingsPanel.ObjectName);
        Tap(f, pad, GamepadButton.B);
        Assert.False(settings.ActiveSelf);
        Assert.True(pause.ActiveInHierarchy);
        // The same button now acts on the pause menu, because the settings above it are gone, and
        // the time scale returns to 1.
        Tap(f, pad, GamepadButton.B);
        Assert.False(pause.ActiveInHierarchy);
        Assert.Equal(1f, f.World.Clock.TimeScale);
    }
}
