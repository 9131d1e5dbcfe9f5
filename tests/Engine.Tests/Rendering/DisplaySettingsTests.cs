/*
 * Checks the size of the target the world is drawn into against the window size and render scale,
 * and that the settings' revision counter moves by one for a value that ends up different.
 */
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Engine.Tests.Rendering;

public class DisplaySettingsTests
{
    [Theory]
    [InlineData(1280, 720, 1f, 1280, 720)]
    [InlineData(1280, 720, 0.5f, 640, 360)]
    [InlineData(1024, 768, 0.75f, 768, 576)]
    [InlineData(1366, 768, 0.5f, 683, 384)]
    [InlineData(1280, 720, 0.1f, 320, 180)]      // held to the least scale
    [InlineData(1280, 720, 3f, 1280, 720)]       // never larger than the window
    [InlineData(1280, 720, float.NaN, 1280, 720)]
    [InlineData(3, 2, 0.25f, 1, 1)]              // at least a pixel
    public void Render_scale_sets_the_world_target_size(int w, int h, float scale, int tw, int th)
    {
        Assert.Equal((tw, th), DisplaySettings.WorldTargetSize(w, h, scale));
        // The static helper and the instance method must agree. A scale of 0.1 is raised to 0.25,
        // so 1280 by 720 gives 320 by 180 either way.
        var display = new World().GetSystem<DisplaySettings>();
        display.RenderScale = scale;
        Assert.Equal((tw, th), display.WorldTarget(w, h));
    }

    [Fact]
    public void Only_a_real_change_moves_the_revision_a_backend_watches()
    {
        var display = new World().GetSystem<DisplaySettings>();
        int start = display.Revision;
        display.RenderScale = 1f;
        display.WindowSize = (1280, 720);
        display.FrameCap = 144;
        Assert.Equal(start, display.Revision);
        display.RenderScale = 0.5f;
        display.Fullscreen = true;
        // Zero is raised to one before it is stored. That still differs from the earlier value, so
        // it counts as the third change.
        display.LightsPerObject = 0;
        Assert.Equal(start + 3, display.Revision);
        Assert.Equal(1, display.LightsPerObject); // held to at least one lamp
    }
}
