/*
 * Checks the full-screen fade and blur by starting them on the ScreenEffects system, stepping a
 * TestWorld and reading FadeAlpha and BlurAmount. Two tests stop game time first, because the
 * effects have to run on real time while the game is paused. The others cover a fade that turns
 * back midway, the camera a blur uses, and the reset when another scene loads.
 */
using DuskRaid.Engine.Kits.ScreenEffects;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.Tests.Core;

namespace DuskRaid.Engine.Tests.Rendering;

public class ScreenEffectsTests
{
    [Fact]
    public void A_fade_reaches_black_after_its_duration_of_real_time_while_the_game_is_paused()
    {
        var t = new TestWorld();
        t.World.Clock.TimeScale = 0f;
        var fx = t.World.GetSystem<ScreenEffects>();
        fx.Fade(true, 1f);
        t.Seconds(0.5f);
        Assert.Equal(0.5f, fx.FadeAlpha, 2);
        Assert.True(fx.IsFading);
        t.Seconds(0.5f);
        Assert.Equal(1f, fx.FadeAlpha);
        Assert.False(fx.IsFading);
        // Game time has not moved, so the fade cannot have been driven by it.
        Assert.Equal(0f, t.World.Clock.Time);
    }

    [Fact]
    public void A_fade_back_starts_where_the_fade_stands()
    {
        var t = new TestWorld();
        var fx = t.World.GetSystem<ScreenEffects>();
        fx.Fade(true, 1f);
        t.Seconds(0.6f);
        // Starts at 0.6 and spreads that remainder over the full 2 s, so after 1 s half of it is
        // left: 0.3.
        fx.Fade(false, 2f);
        t.Seconds(1f);
        Assert.Equal(0.3f, fx.FadeAlpha, 2);
        t.Seconds(1f);
        Assert.Equal(0f, fx.FadeAlpha);

        // A duration of zero completes inside the call, with no frame needed and no fading state
        // left behind.
        fx.Fade(true, 0f);
        Assert.Equal(1f, fx.FadeAlpha);
        Assert.False(fx.IsFading);
    }

    [Fact]
    public void A_blur_takes_the_main_camera_and_eases_out_over_its_duration()
    {
        var t = new TestWorld();
        var eye = t.World.CreateObject("eye");
        eye.Tag = Camera.MainCameraTag;
        var main = eye.AddComponent<Camera>();
        // This camera has the lower depth, so the blur finds the right one only by following the
        // main camera's tag.
        t.World.CreateObject("other").AddComponent<Camera>().Depth = -5;
        t.World.Clock.TimeScale = 0f;

        var fx = t.World.GetSystem<ScreenEffects>();
        Assert.Null(fx.Camera);
        fx.Blur(1.2f);
        Assert.Same(main, fx.Camera);
        Assert.Equal(1f, fx.BlurAmount);

        float last = 1f;
        // Six steps of 0.2 s add up to the whole 1.2 s, so the blur must fall at each step and end
        // at exactly 0.
        for (int i = 0; i < 6; i++)
        {
            t.Seconds(0.2f);
            float now = fx.BlurAmount;
            Assert.True(now < last, $"blur did not ease out at step {i}: {now} after {last}");
            last = now;
        }
        Assert.Equal(0f, fx.BlurAmount);
        Assert.False(fx.IsBlurring);
    }

    [Fact]
    public void A_blur_keeps_a_camera_it_was_given()
    {
        var t = new TestWorld();
        var eye = t.World.CreateObject("eye");
        eye.Tag = Camera.MainCameraTag;
        eye.AddComponent<Camera>();
        var chosen = t.World.CreateObject("menu view").AddComponent<Camera>();
        var fx = t.World.GetSystem<ScreenEffects>();
        // Set before Blur, which looks for the main camera only when none has been chosen.
        fx.Camera = chosen;
        fx.Blur(1f);
        Assert.Same(chosen, fx.Camera);
    }

    [Fact]
    public void A_new_scene_starts_clear()
    {
        var t = new TestWorld();
        t.World.Director.Add("A", w => w.CreateObject("eye").AddComponent<Camera>());
        t.World.Director.Add("B", _ => { });
        t.World.Director.LoadImmediately("A");
        var fx = t.World.GetSystem<ScreenEffects>();
        fx.Fade(true, 0f);
        // Five seconds are not played out here, so the zero blur below has to come from loading
        // the scene.
        fx.Blur(5f);
        Assert.NotNull(fx.Camera);

        t.World.Director.LoadImmediately("B");
        Assert.Equal(0f, fx.FadeAlpha);
        Assert.Equal(0f, fx.BlurAmount);
        Assert.Null(fx.Camera);
    }
}
