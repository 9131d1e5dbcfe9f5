/*
 * Tests two small scene widgets without loading a game scene, building the objects by hand. The
 * first is a scrolling list moved by a held arrow button: the button tells its scroll script that
 * it is down, and the script shifts the list a little each frame. The second is a light whose
 * brightness wanders between fixed bounds.
 */
using System.Numerics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Screens;

namespace DuskRaid.Game.Tests.Screens;

[Collection(GameStateCollection.Name)]
public sealed class MenuWidgetTests : IDisposable
{
    private readonly ScreenFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_held_arrow_scrolls_a_hundredth_a_frame_and_a_release_anywhere_stops_it(bool horizontal)
    {
        var canvas = UiFactory.Canvas(_f.World, "C");
        var view = UiFactory.Scroll(canvas.Transform, "List", 4000f);
        view.Layout.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 300f));
        view.Horizontal = horizontal;
        // Both starts leave 0.8 of travel in the tested direction, so 50 frames of 0.01 move the
        // list by 0.5 without touching an end.
        view.NormalizedPosition = new Vector2(0.2f, 0.8f);
        // The horizontal variants fit the base types, which lets one test body serve both
        // directions.
        ScrollRectScript scroll = horizontal ? view.SceneObject.AddComponent<ScrollRectScriptH>() : view.SceneObject.AddComponent<ScrollRectScript>();
        var arrow = UiFactory.Panel(canvas.Transform, "Arrow");
        arrow.Layout.Place(Vector2.Zero, new Vector2(60f, 60f), new Vector2(80f, 80f));
        arrow.SceneObject.AddComponent<PointerDown>();
        ButtonScript b = horizontal ? arrow.SceneObject.AddComponent<ButtonScriptH>() : arrow.SceneObject.AddComponent<ButtonScript>();
        b.scrollrectscript = scroll;
        b.isDownButton = !horizontal; // down for the vertical list, right for the horizontal one
        _f.Frame();

        _f.Ui.Pointer.MoveTo(60f, 60f);
        _f.Ui.Pointer.Press();
        _f.Frames(50);
        float moved = horizontal ? view.NormalizedX - 0.2f : view.NormalizedY - 0.8f;
        Assert.Equal(horizontal ? 0.5f : -0.5f, moved, 3);

        _f.Ui.Pointer.MoveTo(900f, 600f); // released away from the arrow
        _f.Ui.Pointer.Release();
        // The release takes effect in this frame, so the resting position is read after it and
        // must then hold exactly for ten more.
        _f.Frame();
        float at = horizontal ? view.NormalizedX : view.NormalizedY;
        _f.Frames(10);
        Assert.Equal(at, horizontal ? view.NormalizedX : view.NormalizedY);
        Assert.False(scroll.mouseDown);

        scroll.ButtonDownIsPressed();
        scroll.ButtonUpIsPressed(); // both held: down wins
        // Down moves towards 0. From about 0.7 or 0.3 that takes 70 or 30 frames, so 100 also show
        // that the value stops at the end.
        _f.Frames(100);
        Assert.Equal(0f, horizontal ? view.NormalizedX : view.NormalizedY); // held at the scroll view's end
    }

    [Fact]
    public void A_flickering_light_stays_within_its_bounds_and_moves()
    {
        var o = _f.World.CreateObject("Lamp");
        var light = o.AddComponent<Light>();
        var flicker = o.AddComponent<Lightflicker>();
        var seen = new HashSet<float>();
        for (int i = 0; i < 600; i++)
        {
            _f.Frame();
            Assert.InRange(light.Intensity, 0.5f, 2.5f);
            // Rounding to two decimals keeps tiny drifts from counting as new values.
            seen.Add(MathF.Round(light.Intensity, 2));
        }
        // The random target may reach 6, well above the 2.5 the light itself may show, so the two
        // ranges are checked apart.
        Assert.InRange(flicker.randomintensity, 0f, 6f);
        Assert.True(seen.Count > 20, "the light hardly changed: " + seen.Count);
    }
}
