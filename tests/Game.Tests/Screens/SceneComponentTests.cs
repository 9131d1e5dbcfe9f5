/*
 * Covers small components that act on scenes and the camera: restarting the running scene, loading
 * by build position, keeping an object across loads, and blurring the view at the start of a
 * level. Each test loads a scene first, since loading another one clears ordinary objects, then
 * adds the component to a new object. A requested load is checked after one more frame.
 */
using DuskRaid.Engine;
using DuskRaid.Engine.Kits.ScreenEffects;
using DuskRaid.Engine.Platform;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Screens;

namespace DuskRaid.Game.Tests.Screens;

[Collection(GameStateCollection.Name)]
public sealed class SceneComponentTests : IDisposable
{
    private readonly ScreenFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Restart_again_builds_the_running_scene_afresh()
    {
        _f.Load("NightP5");
        SceneObject marker = _f.World.CreateObject("Marker");
        var restart = _f.World.CreateObject("Retry").AddComponent<Restart>();
        // Read after the first load, so the difference counts the restart alone.
        int loads = _f.World.Director.LoadCount;

        restart.again();
        _f.Frame();

        Assert.Equal("NightP5", _f.ActiveScene);
        Assert.Equal(loads + 1, _f.World.Director.LoadCount);
        Assert.True(marker.IsDestroyed);
        // The retry object was added by hand and is not in the scene's own build, so it must
        // vanish with the old copy.
        Assert.Null(_f.World.FindByName("Retry"));
    }

    [Theory]
    [InlineData(0, "SplashScreen")]
    [InlineData(1, "MainMenu")]
    [InlineData(3, "PlayerSelection")]
    [InlineData(6, "NightSurvival")]
    public void Demo_loads_by_position_in_the_build_list(int index, string expected)
    {
        // Starting in a scene that no row expects means a load that did nothing would fail the
        // test.
        _f.Load("Western");
        var demo = _f.World.CreateObject("Demo").AddComponent<Demo>();

        demo.LoadScene(index);
        _f.Frame();

        Assert.Equal(expected, _f.ActiveScene);
    }

    [Fact]
    public void Demo_with_a_position_outside_the_list_logs_and_stays()
    {
        _f.Load("Western");
        var demo = _f.World.CreateObject("Demo").AddComponent<Demo>();
        _f.ExpectError("scene load refused: no scene at build position 42");

        demo.LoadScene(42);
        _f.Frame();

        Assert.Equal("Western", _f.ActiveScene);
        Assert.True(_f.Logs.Contains(LogLevel.Error, "scene load refused: no scene at build position 42"));
    }

    [Fact]
    public void Dont_keeps_its_object_through_scene_loads()
    {
        _f.Load("NightP5");
        SceneObject kept = _f.World.CreateObject("Music");
        kept.AddComponent<dont>();
        // The control: an object without the component must be destroyed by the same load.
        SceneObject other = _f.World.CreateObject("Other");

        _f.World.Director.Load("Western");
        _f.Frame();

        Assert.Equal("Western", _f.ActiveScene);
        Assert.False(kept.IsDestroyed);
        Assert.Same(kept, _f.World.FindByName("Music"));
        Assert.True(other.IsDestroyed);
    }

    [Fact]
    public void Cameraon_blurs_the_main_camera_for_1_2_real_seconds()
    {
        _f.Load("NightP5"); // the player's view is the scene's main camera
        Camera camera = _f.World.GetSystem<RenderSystem>().MainCamera!;
        Assert.Equal(Camera.MainCameraTag, camera.Tag);
        _f.World.CreateObject("Intro").AddComponent<cameraon>();
        var effects = _f.World.GetSystem<ScreenEffects>();
        // With game time stopped, the blur can only run out if it counts real seconds.
        _f.World.Clock.TimeScale = 0f;

        _f.Frame();
        Assert.Same(camera, effects.Camera);
        Assert.True(effects.IsBlurring);

        // The checks at about 1.1 and 1.25 s enclose the end of the blur at 1.2 s.
        _f.Run(1.1f);
        Assert.True(effects.IsBlurring);
        _f.Run(0.15f);
        Assert.False(effects.IsBlurring);
    }
}
