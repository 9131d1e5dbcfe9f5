/*
 * Checks the scroll view by building a small scene, running frames and comparing the resulting
 * screen rectangles and click counts. Build supplies a UiStage whose viewport shows 300 of 900
 * pixels, so 600 can be scrolled. A normalised position of 1 is the top and 0 the bottom, so the
 * offset is (1 - position) × 600. The tests change the position or send pointer input, step a
 * frame so that layout and input take effect, then read the results.
 */
using System.Numerics;
using DuskRaid.Engine.UI;

namespace DuskRaid.Engine.Tests.UI;

public class ScrollTests
{
    /// <summary>A 400 × 300 viewport at (100, 100) over content 900 high with a 250 px button at its top.</summary>
    private static (UiStage s, ScrollView view, UIRect content, Button item) Build(int w = 1280, int h = 720)
    {
        var s = new UiStage(w, h);
        var r = s.Rect(s.Canvas.Transform, "List", 100, 100, 400, 300);
        var view = r.SceneObject.AddComponent<ScrollView>();
        // The anchors span the parent's width and sit at its top edge, so the width follows the
        // viewport while the offsets alone set the height of 900.
        var content = s.World.CreateObject("Content", r.Transform).AddComponent<UIRect>()
            .SetAnchors(Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, 900));
        var item = s.Button(content.Transform, "Item", 0, 0, 400, 250);
        // Screen rectangles come from a layout pass, so one frame runs before a test reads them.
        s.Frame();
        return (s, view, content, item);
    }

    [Theory]
    [InlineData(1f, 1f, 0f)]
    [InlineData(0f, 0f, 600f)]
    [InlineData(0.25f, 0.25f, 450f)]
    [InlineData(1.5f, 1f, 0f)]
    [InlineData(-0.3f, 0f, 600f)]
    public void Normalised_position_clamps_and_maps_to_the_content_offset(float set, float kept, float offset)
    {
        // Repeating the case in a window 1.5 times larger shows that range and offset stay in
        // reference pixels while screen rectangles scale. For 0.25 the offset is 450 in both, and
        // the content top is at -350 or -525.
        foreach (var (w, h, scale) in new[] { (1280, 720, 1f), (1920, 1080, 1.5f) })
        {
            var (s, view, content, _) = Build(w, h);
            view.NormalizedY = set;
            s.Frame();
            Assert.Equal(kept, view.NormalizedY);
            Assert.Equal(600f, view.ScrollRange.Y, 0.01f);
            Assert.Equal(offset, view.ContentOffset.Y, 0.01f);
            Assert.Equal((100f - offset) * scale, content.ScreenRect.Y, 0.01f);
            Assert.Equal(900f * scale, content.ScreenRect.Height, 0.01f);
        }
    }

    [Fact]
    public void Content_smaller_than_the_viewport_does_not_move()
    {
        var (s, view, content, _) = Build();
        // Content of 200 in a viewport of 300 would give a range of -100. The range must stop at
        // zero, or position 0 would shift the content.
        content.OffsetMax = new Vector2(0, 200);
        view.NormalizedY = 0f;
        s.Frame();
        Assert.Equal(0f, view.ScrollRange.Y);
        Assert.Equal(100f, content.ScreenRect.Y, 0.01f);
    }

    [Fact]
    public void Dragging_scrolls_and_cancels_the_click_and_the_wheel_scrolls_once_per_turn()
    {
        var (s, view, _, item) = Build();
        view.NormalizedY = 0.9f;   // 60 px scrolled: the item spans 40..290, its centre inside the viewport
        s.Frame();
        var start = UiStage.CenterOf(item);
        Assert.Equal(165f, start.Y, 0.01f);

        s.Press(start);
        s.MoveTo(start - new Vector2(0, 30));   // drag up: the content follows, showing more of the bottom
        s.MoveTo(start - new Vector2(0, 60));
        s.Release(start - new Vector2(0, 60));
        // Dragging up 60 of the 600 scrollable pixels lowers the position by 0.1, from 0.9 to 0.8.
        // The release is still over the item, so the zero click count below comes from the drag.
        Assert.Equal(0.9f - 60f / 600f, view.NormalizedY, 0.001f);
        Assert.Equal(0, item.ClickCount);

        s.Pointer.MoveTo(new Vector2(300, 250));
        s.Pointer.Scroll(1f);  // one notch up = 60 reference pixels towards the top
        s.Frame();
        // The second frame has no new wheel input. If the notch were applied again, the position
        // would pass 0.9 and the check would fail.
        s.Frame();
        Assert.Equal(0.9f, view.NormalizedY, 0.001f);
    }

    [Fact]
    public void Content_outside_the_viewport_is_clipped_from_the_pointer()
    {
        var (s, view, _, item) = Build();
        view.NormalizedY = 0f;   // item scrolled 600 px up, out of the viewport
        s.Frame();
        var c = UiStage.CenterOf(item);
        Assert.True(c.Y < 100);
        s.Click(new Vector2(c.X, c.Y));
        Assert.Equal(0, item.ClickCount);

        // Back at the top, the same button takes a click, which shows that the zero above was due
        // to its position and not to a button that cannot be clicked.
        view.NormalizedY = 1f;
        s.Frame();
        s.Click(UiStage.CenterOf(item));
        Assert.Equal(1, item.ClickCount);
    }
}
