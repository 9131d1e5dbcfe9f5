/*
 * Compares the text ControlsGuide makes with the bindings it is made from, in the README table,
 * the rows and hint items, the hint labels of a level and the help screen. The first two tests
 * work on ControlBindings of their own, without a scene; the others start a fixture and read or
 * change its live bindings. Where a rebinding is made with the scene already up, the point is that
 * the labels follow it without a reload. The last test is about layout only and measures the help
 * screen's cells at three window sizes.
 */
using DuskRaid.Engine.Input;
using DuskRaid.Engine.Kits.Controls;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Player;
using DuskRaid.Game.Screens;
using DuskRaid.Game.Tests.EndToEnd;
using DuskRaid.Game.Tests.Player;

namespace DuskRaid.Game.Tests.Screens;

/// <summary>The help screen and the README say what the bindings do, and only what works today.</summary>
[Collection(GameStateCollection.Name)]
public class ControlsGuideTests
{
    [Fact]
    public void The_README_controls_table_is_the_guide_written_from_the_default_bindings()
    {
        // The expected side is generated, so a change to the default bindings that alters a row
        // fails here until the README table is changed to match.
        Assert.Equal(ControlsGuide.MarkdownTable(ControlBindings.CreateDefault()), GameProcess.ReadmeTable("Controls", "Action"));
    }

    [Fact]
    public void The_guide_follows_a_rebinding_and_names_each_way_once()
    {
        var b = ControlBindings.CreateDefault();
        // ToDictionary throws on a repeated key, so this also demands that no two rows share an
        // action text.
        var rows = ControlsGuide.Rows(b).ToDictionary(r => r.Action);
        Assert.Equal(("W A S D or arrow keys", "left stick"), (rows["Move"].Keyboard, rows["Move"].Gamepad));
        Assert.Equal(("mouse", "right stick"), (rows["Look"].Keyboard, rows["Look"].Gamepad));
        Assert.Equal(("Left Shift", "left stick press"), (rows["Run (hold, moving forward)"].Keyboard, rows["Run (hold, moving forward)"].Gamepad));
        Assert.Equal("Space onto it, then hold W", rows["Climb a ladder"].Keyboard);
        Assert.StartsWith("Escape", rows["Pause and free the mouse pointer"].Keyboard);

        Assert.Equal(("left mouse button", "right trigger"), (rows["Fire"].Keyboard, rows["Fire"].Gamepad));
        Assert.Equal(("V or F", "right bumper"), (rows["Knife"].Keyboard, rows["Knife"].Gamepad));
        Assert.Equal("1 / 2, or the mouse wheel", rows["First / second gun"].Keyboard);
        // Doors are not in the compound yet, so nothing reads the action button: it is not offered.
        Assert.DoesNotContain(rows.Keys, a => a.Contains("door", StringComparison.OrdinalIgnoreCase) || a.Contains("Use", StringComparison.Ordinal));

        // J is given twice on purpose: the row must still read "J", not "J or J".
        b.Rebind("Jump", ControlBinding.OfKey("Jump", Key.J), ControlBinding.OfKey("Jump", Key.J), ControlBinding.OfPad("Jump", GamepadButton.Y));
        // The first key is the backward end of the axis and the second the forward end, so Move
        // reads "I A K D" and the ladder row, which borrows the forward key, ends in "hold I".
        b.Rebind("Vertical", ControlBinding.OfKeys("Vertical", Key.K, Key.I));
        // Fire2 is what the Run row reads. It gets no gamepad input here, which leaves that row's
        // gamepad cell empty, while the hint line further down says "not bound run".
        b.Rebind("Fire2", ControlBinding.OfKey("Fire2", Key.LeftControl), ControlBinding.OfMouse("Fire2", MouseButton.Middle));
        // Only the second gun gets a button, so the shared row has to say "not bound" for its
        // first half to keep the two halves in step.
        b.Add(ControlBinding.OfPad("SelectWeapon2", GamepadButton.DpadRight));
        rows = ControlsGuide.Rows(b).ToDictionary(r => r.Action);
        Assert.Equal("not bound / d-pad right", rows["First / second gun"].Gamepad);
        Assert.Equal(("J", "Y"), (rows["Jump"].Keyboard, rows["Jump"].Gamepad));
        Assert.Equal("J onto it, then hold I", rows["Climb a ladder"].Keyboard);
        Assert.Equal("I A K D", rows["Move"].Keyboard);
        Assert.Equal("Left Control or middle mouse button", rows["Run (hold, moving forward)"].Keyboard);
        Assert.Equal("", rows["Run (hold, moving forward)"].Gamepad);
        Assert.Equal(["I A K D move", "mouse look", "Left Control run", "J jump", "C crouch"], ControlsGuide.HintItems(b));
        Assert.Equal(["left stick move", "right stick look", "not bound run", "Y jump", "B crouch"], ControlsGuide.HintItems(b, gamepad: true));
    }

    [Fact]
    public void The_level_hint_follows_the_device_used_last_and_a_rebinding_made_in_play()
    {
        using var f = new PlayerFixture();
        var pad = new GamepadSource();
        f.Input.Source = pad;
        f.Frame();
        // The labels are fetched once and their text is read again at each Shown call, so the hint
        // has to be rewritten in these same labels.
        var labels = f.Rig.GetComponentInChildren<HintPrompts>()!.items;
        string[] Shown() => labels.Select(l => l!.Text).ToArray();
        Assert.Equal(["W A S D move", "mouse look", "Left Shift run", "Space jump", "C crouch"], Shown());

        pad.Axes[GamepadAxis.LeftY] = 0.8f; // a push of the stick past its dead zone
        f.Frame();
        Assert.Equal(["left stick move", "right stick look", "left stick press run", "A jump", "B crouch"], Shown());

        pad.Axes[GamepadAxis.LeftY] = 0.1f; // resting inside the dead zone is no use of the gamepad, but no key either
        f.Frame();
        Assert.Equal("left stick move", Shown()[0]);

        pad.Axes.Clear();
        f.Input.Inject.PressKey(Key.K);
        f.Frames(2);
        Assert.Equal("W A S D move", Shown()[0]);

        // This changes the bindings the level is already using. Jump is the fourth hint item,
        // hence index 3, and one frame has to be enough for its label to change.
        new Rebinding(f.Controls.Bindings).Bind(new BindingSlot("Jump", false), BoundInput.Of(Key.J));
        f.Frame();
        Assert.Equal("J jump", Shown()[3]);
    }

    [Fact]
    public void The_help_screen_shows_the_guide_of_the_scheme_in_use()
    {
        using var f = new ScreenFixture();
        var controls = Controls.Of(f.World);
        // Crouch is rebound before the menu exists and Reload after it, so the test covers both
        // the text the screen is built with and the text it is refreshed with.
        controls.Bindings.Rebind("Crouch", ControlBinding.OfKey("Crouch", Key.LeftControl));
        f.Load("MainMenu");
        f.Frame();
        // A rebinding made after the menu was built (on the controls screen over it) shows too.
        new Rebinding(controls.Bindings).Bind(new BindingSlot("Reload", false), BoundInput.Of(Key.T));
        f.Click("Help");
        f.Frame();
        var labels = new List<Label>();
        f.World.FindComponents(labels);
        // Texts are gathered from the whole world, not from the panel's cells, so the checks below
        // prove that a label with exactly this text exists, not that it stands in the right row.
        var texts = labels.Select(l => l.Text).ToList();
        foreach (var row in ControlsGuide.Rows(controls.Bindings))
        {
            Assert.Contains(row.Action, texts);
            Assert.Contains(row.Keyboard, texts);
        }
        // The loop takes its expectations from the guide itself; these two fixed texts show that
        // both rebindings really reached it.
        Assert.Contains("Left Control", texts);
        Assert.Contains("T", texts);
    }
    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Every_row_of_the_help_screen_fits_on_its_panel_at_one_readable_size_above_Close(int width, int height)
    {
        using var f = new ScreenFixture();
        f.World.Screen.Resize(width, height);
        f.Load("MainMenu");
        f.Frame();
        f.Click("Help");
        f.Ui.UpdateLayout();
        var panel = f.Object("HelpScreen").Transform.Find("Panel")!;
        Rect panelRect = panel.SceneObject.GetComponent<UIRect>()!.ScreenRect;
        Rect close = panel.Find("Close")!.SceneObject.GetComponent<UIRect>()!.ScreenRect;
        var labels = new List<Label>();
        panel.SceneObject.GetComponentsInChildren(labels);
        var cells = labels.Where(l => l.Name.StartsWith("Action", StringComparison.Ordinal) || l.Name.StartsWith("Keys", StringComparison.Ordinal)
            || l.Name.StartsWith("Pad", StringComparison.Ordinal)).ToList();
        // Each row has three cells: action, keys and pad. Without this count, a renamed label
        // would drop out of the filter and the loop below would pass without measuring it.
        Assert.Equal(3 * ControlsGuide.Rows(Controls.Of(f.World).Bindings).Count, cells.Count);

        foreach (Label l in cells)
        {
            UIRect r = l.Layout;
            Assert.True(r.IsShown, l.Name + " is drawn");
            Rect box = r.ScreenRect;
            Assert.True(box.Left >= panelRect.Left && box.Right <= panelRect.Right && box.Top >= panelRect.Top && box.Bottom <= close.Top,
                l.Name + " " + box + " lies on the panel above Close " + close);
            // The size is in window pixels, so the floor grows with the scale: at a scale of 1.5
            // the text must be at least 29.25 pixels high. Dividing by the scale in the message
            // gives the unscaled size.
            float px = l.Arrange(f.Ui.TextMeasurer, r.Scale, box.Width, box.Height);
            Assert.True(px >= 19.5f * r.Scale, l.Name + " \"" + l.Text + "\" is drawn at " + px / r.Scale + " px");
            // Wrapped text counts with its line spacing: two lines of 20 pixels at a spacing of
            // 1.2 need a box 48 high, give or take half a pixel.
            Assert.True(l.Lines.Count * px * l.LineSpacing <= box.Height + 0.5f, l.Name + " keeps its lines in its row");
            foreach (Label other in cells)
                if (!ReferenceEquals(other, l))
                    Assert.False(box.Overlaps(other.Layout.ScreenRect), l.Name + " overlaps " + other.Name);
        }
    }
}
