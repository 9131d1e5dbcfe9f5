/*
 * Checks which element receives the pointer and what then counts as a click or a hold. Each test
 * builds a fresh UiStage, places buttons or panels at known coordinates and drives them with
 * Click, or with Press, MoveTo and Release when the steps between matter. Results are read from
 * click counts, pressed and held flags, or a journal of handler calls. The order of the pointer
 * calls is part of each test, since later assertions build on counts left by earlier steps.
 */
using System.Numerics;
using DuskRaid.Engine.UI;

namespace DuskRaid.Engine.Tests.UI;

public class PointerTests
{
    /// <summary>
    /// Each value selects one change to the overlay before the click; Panel has no case in the
    /// switch and leaves it as built.
    /// </summary>
    public enum Overlay { None, Panel, PlainPanel, PassThroughGroup, DeadGroup, InactivePanel, InvisibleGroup }

    /// <summary>A button U under an overlay panel O that holds a button V at the same spot.</summary>
    [Theory]
    [InlineData(Overlay.None, 1, 0)]
    [InlineData(Overlay.Panel, 0, 1)]            // the top-most element wins
    [InlineData(Overlay.PlainPanel, 0, 0)]       // a panel stops the pointer even without a button
    [InlineData(Overlay.PassThroughGroup, 1, 0)] // a group that does not block lets it through
    [InlineData(Overlay.DeadGroup, 0, 0)]        // a non-interactable group blocks and its buttons stay dead
    [InlineData(Overlay.InactivePanel, 1, 0)]
    [InlineData(Overlay.InvisibleGroup, 1, 0)]   // alpha 0: neither drawn nor hit
    public void The_pointer_goes_to_the_top_most_element_that_takes_it(Overlay overlay, int underClicks, int overlayClicks)
    {
        var s = new UiStage();
        var u = s.Button(s.Canvas.Transform, "U", 100, 100, 200, 100);
        var o = s.Panel(s.Canvas.Transform, "O", 50, 50, 400, 300);
        // Positions are relative to the parent: 50 + 50 puts V at 100, 100, exactly over U, and
        // the click at 200, 150 is the centre of both.
        var v = s.Button(o.Transform, "V", 50, 50, 200, 100);
        switch (overlay)
        {
            case Overlay.None: o.SceneObject.SetActive(false); break;
            // Only V goes away; O itself still covers U, so neither button counts the click.
            case Overlay.PlainPanel: v.SceneObject.SetActive(false); break;
            case Overlay.PassThroughGroup: o.SceneObject.AddComponent<Group>().BlocksPointer = false; break;
            case Overlay.DeadGroup: o.SceneObject.AddComponent<Group>().Interactable = false; break;
            case Overlay.InactivePanel: o.SceneObject.SetActive(false); break;
            case Overlay.InvisibleGroup: o.SceneObject.AddComponent<Group>().Alpha = 0f; break;
        }

        s.Click(new Vector2(200, 150));

        Assert.Equal(underClicks, u.ClickCount);
        Assert.Equal(overlayClicks, v.ClickCount);
    }

    [Fact]
    public void Later_siblings_children_and_higher_canvases_are_on_top()
    {
        var s = new UiStage();
        var first = s.Button(s.Canvas.Transform, "first", 0, 0, 100, 100);
        var second = s.Button(s.Canvas.Transform, "second", 50, 0, 100, 100);
        // Relative to second, which starts at x = 50, so inner spans x 110 to 150 and y 0 to 40.
        // The click at 75, 50 misses it and the one at 120, 20 hits it.
        var inner = s.Button(second.Transform, "inner", 60, 0, 40, 40);
        var high = s.AddCanvas("high", sortOrder: 3);
        var low = s.AddCanvas("low", sortOrder: 1);   // registered later but sorted below
        var onHigh = s.Button(high.Transform, "onHigh", 300, 0, 100, 100);
        var onLow = s.Button(low.Transform, "onLow", 300, 0, 100, 100);

        s.Click(new Vector2(75, 50));    // first and second overlap
        s.Click(new Vector2(120, 20));   // inner lies on second
        // Both canvases have a button here, and the higher sort order must win over the later
        // creation.
        s.Click(new Vector2(350, 50));

        Assert.Equal(0, first.ClickCount);
        Assert.Equal(1, second.ClickCount);
        Assert.Equal(1, inner.ClickCount);
        Assert.Equal(1, onHigh.ClickCount);
        Assert.Equal(0, onLow.ClickCount);
        Assert.Empty(s.T.Capture.Entries);
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_button()
    {
        var s = new UiStage();
        var a = s.Button(s.Canvas.Transform, "A", 0, 0, 100, 100);
        var b = s.Button(s.Canvas.Transform, "B", 200, 0, 100, 100);
        var onA = new Vector2(50, 50);
        var onB = new Vector2(250, 50);
        var away = new Vector2(600, 600);

        s.Press(onA);
        s.Release(onB);
        Assert.Equal((0, 0), (a.ClickCount, b.ClickCount));

        // A press that began on empty space must not turn into a click when it is released over a
        // button.
        s.Press(away);
        s.MoveTo(onA);
        s.Release(onA);
        Assert.Equal(0, a.ClickCount);

        s.Press(onA);
        Assert.True(a.IsPressed);
        s.MoveTo(away);              // off and back again while held
        // IsPressed drops while the pointer is off the button, yet the press is remembered, so
        // coming back and releasing still clicks.
        Assert.False(a.IsPressed);
        s.MoveTo(onA);
        s.Frame();
        Assert.Equal(0, a.ClickCount); // holding is not clicking
        s.Release(onA);
        Assert.Equal(1, a.ClickCount);

        s.Press(onA);
        // Disabling the button between press and release cancels the click, so the count stays at
        // the 1 from the previous sequence.
        a.Interactable = false;
        s.Release(onA);
        Assert.Equal(1, a.ClickCount);
    }

    [Fact]
    public void Clicks_run_data_actions_then_code_handlers_and_report_to_the_system()
    {
        var s = new UiStage();
        var b = s.Button(s.Canvas.Transform, "Go", 0, 0, 100, 100);
        var journal = new List<string>();
        var target = s.World.CreateObject("target").AddComponent<Target>();
        // Both handlers and the action must write to one list, or their relative order could not
        // be compared; this replaces the component's own list before the click.
        target.Journal = journal;
        b.AddAction(UiAction.Call(target, nameof(Target.Note), "data"));
        b.OnClick += () => journal.Add("code");
        s.Ui.ButtonClicked += x => journal.Add("system:" + x.Name);

        s.Click(new Vector2(50, 50));

        Assert.Equal(new[] { "data", "code", "system:Go" }, journal);
    }

    [Fact]
    public void Pointer_down_fires_on_the_press_and_holds_until_release_anywhere()
    {
        var s = new UiStage();
        var r = s.Rect(s.Canvas.Transform, "Fire", 0, 0, 100, 100);
        var pd = r.SceneObject.AddComponent<PointerDown>();
        int down = 0, up = 0;
        pd.Pressed += () => down++;
        pd.Released += () => up++;

        s.Press(new Vector2(50, 50));
        Assert.Equal(1, down);
        Assert.True(pd.IsHeld);
        // Unlike a button's IsPressed, the hold survives leaving the element's 100 × 100 area, and
        // moving does not fire Pressed again.
        s.MoveTo(new Vector2(900, 600));
        s.Frame();
        Assert.True(pd.IsHeld);
        Assert.Equal(1, down);
        // Released fires although the pointer is far outside the element, so a held control cannot
        // stick.
        s.Release(new Vector2(900, 600));
        Assert.Equal(1, up);
        Assert.False(pd.IsHeld);

        s.Press(new Vector2(900, 600));  // a press elsewhere does not reach it
        Assert.Equal(1, down);
    }

    private sealed class Target : Component
    {
        public List<string> Journal = new();
        public void Note(string text) => Journal.Add(text);
    }
}
