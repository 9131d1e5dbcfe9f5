/*
 * Checks the loading bar, which starts no load itself but reads one from a starter component: sync
 * on the armory screen, sync1 on the level selection. PlaceBar builds a bar in the active scene
 * and attaches a StarterDouble to each field, so a scene has to be loaded first. The first two
 * tests step frames and watch the fill follow a load or stay put. The last two run the separate
 * onload routine, which fills the bar by time instead of by load progress.
 */
using DuskRaid.Engine;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Screens;

namespace DuskRaid.Game.Tests.Screens;

/// <summary>Stands in for the armory or the level selection: hands out the load it started and counts the asks.</summary>
public sealed class StarterDouble : Component, IAsyncSceneStarter
{
    /// <summary>
    /// Null stands for "no load started yet", which is how a bar from PlaceBar begins.
    /// </summary>
    public SceneLoad? Load;
    public int Reads;

    public SceneLoad? async
    {
        // Counts the ask even when there is no load to give, so a count of zero proves the bar
        // never looked at this starter.
        get
        {
            Reads++;
            return Load;
        }
    }
}

[Collection(GameStateCollection.Name)]
public sealed class LoadingTests : IDisposable
{
    private readonly ScreenFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>The bar of a loading screen in the active scene, with a starter on each field.</summary>
    private (Loading Bar, Image Fill, StarterDouble Sync, StarterDouble Sync1) PlaceBar(float fill)
    {
        var canvas = UiFactory.Canvas(_f.World, "LoadingCanvas");
        var image = UiFactory.Bar(canvas.Transform, "LoadingBar", value: fill);
        var loading = image.SceneObject.AddComponent<Loading>();
        var screens = _f.World.CreateObject("Screens");
        var sync = screens.AddComponent<StarterDouble>();
        var sync1 = screens.AddComponent<StarterDouble>();
        loading.sync = sync;
        loading.sync1 = sync1;
        return (loading, image, sync, sync1);
    }

    [Theory]
    [InlineData("PlayerSelection", true)]
    [InlineData("LevelSelection", false)]
    public void The_bar_follows_the_load_of_its_own_screen_and_shows_full_from_0_9(string scene, bool armory)
    {
        _f.Load(scene);
        var (_, fill, sync, sync1) = PlaceBar(0f);
        StarterDouble own = armory ? sync : sync1, other = armory ? sync1 : sync;
        // Both starters hold the same load, so the fill alone could not tell which one the bar
        // follows; the read count of the other one settles that.
        own.Load = _f.World.Director.LoadAsync(ScreenFixture.SlowScene);
        other.Load = own.Load;

        // One sample per frame for as long as the screen is active: 0.2 × 0.9 = 0.18, 0.5 × 0.9 =
        // 0.45, 0.8 × 0.9 = 0.72, and then 1 in place of 0.9. The frame that switches scenes is
        // not sampled, and the cap of ten ends the loop if the load hangs.
        var seen = new List<float>();
        while (_f.ActiveScene == scene && seen.Count < 10)
        {
            _f.Frame();
            if (_f.ActiveScene == scene) seen.Add(fill.FillAmount);
        }

        // Preparation reports 0.2, 0.5 and 0.8 of 0.9, then 0.9 itself, which shows as a full bar.
        Assert.Equal([0.18f, 0.45f, 0.72f, 1f], seen.Select(v => MathF.Round(v, 4)).ToArray());
        Assert.Equal(ScreenFixture.SlowScene, _f.ActiveScene);
        Assert.Equal(0, other.Reads);
    }

    [Theory]
    [InlineData("PlayerSelection", false)] // no load started yet
    [InlineData("LevelSelection", false)]
    [InlineData("NightP5", true)] // another scene: the bar does nothing even with a load running
    [InlineData("MainMenu", true)]
    public void Without_a_load_or_outside_the_two_screens_the_bar_is_left_alone(string scene, bool withLoad)
    {
        _f.Load(scene);
        // A start of 0.3 is neither empty nor full, so a reset to 0 and a jump to 1 would both
        // show.
        var (_, fill, sync, sync1) = PlaceBar(0.3f);
        // Both fields get the load, so the bar would move whichever one it read.
        if (withLoad) sync.Load = sync1.Load = _f.World.Director.LoadAsync(ScreenFixture.SlowScene);

        // Three frames are too few for the slow scene to take over, as its preparation alone spans
        // four; the starting scene is therefore still active below.
        _f.Frames(3);

        Assert.Equal(0.3f, fill.FillAmount);
        Assert.Equal(scene, _f.ActiveScene);
    }

    [Fact]
    public void Onload_on_a_full_bar_adds_once_after_0_4_real_seconds_and_stops()
    {
        _f.Load("PlayerSelection");
        var (bar, fill, _, _) = PlaceBar(1f);
        _f.World.Clock.TimeScale = 0f; // real time: runs while paused

        // The routine waits before it adds and checks for a full bar after that. It is thus still
        // running at 0.35 s on a bar that was full from the start, and has ended by 0.45 s with
        // the fill held at 1.
        bar.StartRoutine(bar.onload());
        Assert.Equal(1, _f.World.RunningRoutineCount);
        _f.Run(0.35f);
        Assert.Equal(1, _f.World.RunningRoutineCount);
        _f.Run(0.1f);

        Assert.Equal(1f, fill.FillAmount);
        Assert.Equal(0, _f.World.RunningRoutineCount);
    }

    [Fact]
    public void Onload_adds_0_05_every_0_4_real_seconds_until_the_bar_is_full()
    {
        _f.Load("PlayerSelection");
        var (bar, fill, _, _) = PlaceBar(0.88f);
        _f.World.Clock.TimeScale = 0f;

        // The checks fall at 0.35, 0.45, 0.85 and 1.25 s, just around the steps at 0.4, 0.8 and
        // 1.2 s. The fill goes 0.88, 0.93, 0.98, and the third step, which would give 1.03, stops
        // at 1 and ends the routine.
        bar.StartRoutine(bar.onload());
        _f.Run(0.35f);
        Assert.Equal(0.88f, fill.FillAmount, 4);
        _f.Run(0.1f);
        Assert.Equal(0.93f, fill.FillAmount, 4);
        _f.Run(0.4f);
        Assert.Equal(0.98f, fill.FillAmount, 4);
        _f.Run(0.4f);
        Assert.Equal(1f, fill.FillAmount);
        Assert.Equal(0, _f.World.RunningRoutineCount);
    }
}
