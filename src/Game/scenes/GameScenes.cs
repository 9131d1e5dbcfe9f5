using DuskRaid.Engine;

namespace DuskRaid.Game.SceneData;

/// <summary>The build list of the game, in build order: positions are what the demo loader uses.</summary>
public static class GameScenes
{
    public static IEnumerable<ISceneBuilder> All()
    {
        yield return new SplashScreenScene();
        yield return new MainMenuScene();
        yield return new LevelSelectionScene();
        yield return new PlayerSelectionScene();
        yield return new NightP5Scene();
        yield return new WesternScene();
        yield return new NightSurvivalScene();
        yield return new AdsCheckScene();
        yield return new AiArenaScene();
        yield return new SoldierLineupScene();
        yield return new RangeScene();
        yield return new ControlsScene();
        foreach (var map in ObjectivePlans.All) yield return new ObjectiveScene(map);
        yield return new TutorialScene();
    }

    /// <summary>Build position of the scene of that name; -1 for a name not in the list.</summary>
    public static int IndexOf(string name)
    {
        int i = 0;
        foreach (var scene in All())
        {
            if (scene.Name == name) return i;
            i++;
        }
        return -1;
    }

    public static void Register(World world)
    {
        foreach (var scene in All()) world.Director.Add(scene);
    }
}
