using DuskRaid.Engine;

namespace DuskRaid.Game.Screens;

/// <summary>
/// Every scene a screen or a controller can name. A scene is loaded by the text of the value's name, so the
/// names are the scene names of the build list.
/// </summary>
public enum Scenes
{
    SplashScreen = 0,
    MainMenu = 1,
    LevelSelection = 2,
    PlayerSelection = 3,
    NightP5 = 4,
    Western = 5,
    NightRecon = 6,
    NightSabotage = 7,
    NightExtraction = 8,
    Tutorial = 9,
}

/// <summary>Scene names of <see cref="Scenes"/> values, and plain loads by value.</summary>
public static class SceneNames
{
    // Looked up once, so per-frame comparisons neither box nor allocate.
    private static readonly string[] Names =
    [
        nameof(Scenes.SplashScreen),
        nameof(Scenes.MainMenu),
        nameof(Scenes.LevelSelection),
        nameof(Scenes.PlayerSelection),
        nameof(Scenes.NightP5),
        nameof(Scenes.Western),
        nameof(Scenes.NightRecon),
        nameof(Scenes.NightSabotage),
        nameof(Scenes.NightExtraction),
        nameof(Scenes.Tutorial),
    ];

    /// <summary>The scene name of a value; null for a number that is no value of <see cref="Scenes"/>.</summary>
    public static string? Of(Scenes scene)
    {
        int i = (int)scene;
        return i >= 0 && i < Names.Length ? Names[i] : null;
    }

    /// <summary>
    /// Replaces the current scene by the one the value names (at the end of the frame). A number that is no
    /// value of <see cref="Scenes"/> is logged and nothing is loaded.
    /// </summary>
    public static void Load(World world, Scenes scene, string requester)
    {
        string? name = Of(scene);
        if (name == null)
        {
            world.Log.Error(requester + ": " + ((int)scene).ToString(System.Globalization.CultureInfo.InvariantCulture)
                + " is not a scene of the game; nothing was loaded");
            return;
        }
        world.Director.Load(name);
    }
}
