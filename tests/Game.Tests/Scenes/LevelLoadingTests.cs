using DuskRaid.Engine;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Levels;
using DuskRaid.Game.SceneData;

namespace DuskRaid.Game.Tests.Scenes;

/// <summary>The night level loaded behind a loading screen, as the level selection loads it.</summary>
[Collection(GameStateCollection.Name)]
public class LevelLoadingTests
{
    private const string Waiting = "Waiting";

    private static GameHarness Harness()
    {
        var h = new GameHarness(seed: 1, width: 0, height: 0);
        h.Game.Peaceful = true;
        h.World.Director.Add(Waiting, w => w.CreateObject("bar"));
        h.World.Director.Add(new NightP5Scene());
        h.World.Director.LoadImmediately(Waiting);
        h.Frame();
        return h;
    }

    /// <summary>Every renderer, switched on or not, but the still scenery's batches, which the build merges from the
    /// scene's own pieces and which come with it.</summary>
    private static List<MeshRenderer> AllRenderers(World world)
    {
        var all = new List<MeshRenderer>();
        foreach (var o in world.Objects)
        {
            if (o.GetComponent<StaticBatch>() != null) continue;
            foreach (var c in o.Components)
                if (c is MeshRenderer r) all.Add(r);
        }
        return all;
    }

    [Fact]
    public void The_preparation_makes_content_only_and_the_level_comes_when_it_may_take_over()
    {
        using var h = Harness();
        int objects = h.World.Objects.Count;
        var load = h.World.Director.LoadAsync(NightP5Scene.SceneName)!;
        load.AllowActivation = false;
        for (int i = 0; i < 2000 && load.Progress < 0.9f; i++) h.Frame();
        h.Frames(3);

        Assert.Equal(0.9f, load.Progress);
        Assert.Equal(Waiting, h.World.Director.ActiveSceneName);
        Assert.Equal(objects, h.World.Objects.Count); // no object, so no component, of the level yet
        Assert.Null(h.World.FindComponent<GameController>());

        load.AllowActivation = true;
        h.Frame();
        Assert.True(load.IsDone);
        Assert.Equal(NightP5Scene.SceneName, h.World.Director.ActiveSceneName);
        Assert.NotNull(h.World.FindComponent<GameController>());
    }

    [Fact]
    public void Everything_the_level_draws_was_handed_to_the_backend_before_its_first_frame()
    {
        using var h = Harness();
        var ahead = h.World.GetSystem<RenderSystem>().Ahead;
        var load = h.World.Director.LoadAsync(NightP5Scene.SceneName)!;
        for (int i = 0; i < 2000 && !load.IsDone; i++)
        {
            h.Frame();
            if (!load.IsDone) ahead.TakeAll(); // what a backend uploads on each loading frame
        }
        Assert.True(load.IsDone);

        var renderers = AllRenderers(h.World);
        Assert.True(renderers.Count > 200, renderers.Count + " renderers");
        Assert.Equal(0, ahead.NotReady(renderers));
    }
}
