/*
 * Checks where UI elements land on the screen and in which order they draw. Each test builds a
 * UiStage, places elements, runs a frame and then compares the resulting screen rectangles, shown
 * flags or draw indexes with values worked out by hand. The Near helpers do the rectangle
 * comparisons with a small tolerance.
 */
using System.Numerics;
using DuskRaid.Engine.UI;

namespace DuskRaid.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Allows 0.01 either way, since scaled positions are floats and may not match exactly.
    /// </summary>
    private static void Near(float expected, float actual) => Assert.InRange(actual, expected - 0.01f, expected + 0.01f);

    private static void Near(Rect expected, Rect actual)
    {
        Near(expected.X, actual.X);
        Near(expected.Y, actual.Y);
        Near(expected.Width, actual.Width);
        Near(expected.Height, actual.Height);
    }

    /// <summary>
    /// The expected scale is the smaller of w / 1280 and h / 720: 1600 × 720 gives min(1.25, 1) =
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(1600, 720, 1f)]   // wider than the reference: no bars, anchors reach the window's sides
    [InlineData(1280, 1024, 1f)]  // taller: the width limits the scale
    public void Anchors_stretch_to_the_window_and_offsets_scale_with_it(int w, int h, float scale)
    {
        var s = new UiStage(w, h);
        var root = s.Canvas.Transform;
        var world = s.World;

        var centred = world.CreateObject("centred", root).AddComponent<UIRect>()
            .Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        // The insets run left, top, right, bottom: the width loses 10 + 30 and the height 20 + 40,
        // each times the scale.
        var inset = world.CreateObject("inset", centred.Transform).AddComponent<UIRect>().Stretch(10, 20, 30, 40);
        // Anchored to the top right with its own right edge 20 units in, so at 1280 wide it spans
        // x 1160 to 1260.
        var corner = world.CreateObject("corner", root).AddComponent<UIRect>()
            .Place(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(100, 50));
        // Anchored along the whole bottom edge: the width follows the window itself, and only the
        // 40 unit height is scaled.
        var strip = world.CreateObject("strip", root).AddComponent<UIRect>()
            .SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -40), Vector2.Zero);
        s.Frame();

        Assert.Equal(scale, s.Canvas.Scale);
        Near(new Rect(w / 2f - 200 * scale, h / 2f - 100 * scale, 400 * scale, 200 * scale), centred.ScreenRect);
        var c = centred.ScreenRect;
        Near(new Rect(c.X + 10 * scale, c.Y + 20 * scale, c.Width - 40 * scale, c.Height - 60 * scale), inset.ScreenRect);
        Near(new Rect(w - 120 * scale, 20 * scale, 100 * scale, 50 * scale), corner.ScreenRect);
        Near(new Rect(0, h - 40 * scale, w, 40 * scale), strip.ScreenRect);
    }

    [Fact]
    public void Layout_follows_a_window_resize_and_skips_inactive_branches()
    {
        var s = new UiStage();
        var panel = s.Panel(s.Canvas.Transform, "panel", 0, 0, 100, 100);
        var child = s.Panel(panel.Transform, "child", 10, 10, 20, 20);
        s.Frame();
        Near(new Rect(10, 10, 20, 20), child.Layout.ScreenRect);

        // Doubling both sides takes the scale from 1 to 2, so the child's 10, 10, 20, 20 becomes
        // 20, 20, 40, 40.
        s.World.Screen.Resize(2560, 1440);
        s.Frame();
        Near(new Rect(20, 20, 40, 40), child.Layout.ScreenRect);

        // Only the parent is switched off; the child must drop out through it.
        panel.SceneObject.SetActive(false);
        s.Frame();
        Assert.False(panel.Layout.IsShown);
        Assert.False(child.Layout.IsShown);
        Assert.DoesNotContain(child.Layout, s.Ui.Nodes);
    }

    [Fact]
    public void Drawing_order_puts_children_after_parents_and_later_siblings_and_canvases_last()
    {
        var s = new UiStage();
        var top = s.AddCanvas("top", sortOrder: 5);
        var a = s.Panel(s.Canvas.Transform, "a", 0, 0, 10, 10);
        var a1 = s.Panel(a.Transform, "a1", 0, 0, 10, 10);
        var b = s.Panel(s.Canvas.Transform, "b", 0, 0, 10, 10);
        var onTop = s.Panel(top.Transform, "onTop", 0, 0, 10, 10);
        // Created last but sorted lowest, so creation order alone would fail the first assertion
        // below.
        var back = s.AddCanvas("back", sortOrder: -1);
        var behind = s.Panel(back.Transform, "behind", 0, 0, 10, 10);
        s.Frame();

        int I(Image i) => i.Layout.DrawIndex;
        Assert.True(I(behind) < I(a));
        Assert.True(I(a) < I(a1));
        // A walk level by level would draw b before a1; the whole branch of a has to come first.
        Assert.True(I(a1) < I(b));
        Assert.True(I(b) < I(onTop));
    }
}
