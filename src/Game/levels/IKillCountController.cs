using DuskRaid.Engine;
using DuskRaid.Game.Levels.Records;
using DuskRaid.Game.Screens;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Levels;

/// <summary>
/// What a kill-count level controller (the night compound's, the western town's) holds for the rest of the game: the
/// spawner and the kill hook read and write the budget and the kills, the HUD and the run report read the level, and
/// <see cref="KillCountLevel"/> runs the level's start, pause and end on these members. The controllers share no
/// base class; each declares the members itself.
/// </summary>
public interface IKillCountController : ILevelOutcome, ILevelTimer
{
    /// <summary>Scene loaded by the main-menu button.</summary>
    Scenes PreviousScene { get; set; }
    /// <summary>Scene loaded by the next button.</summary>
    Scenes NextScene { get; set; }
    /// <summary>Two groups hidden when the level ends.</summary>
    SceneObject? team1 { get; set; }
    SceneObject? team2 { get; set; }
    /// <summary>Minimap display, hidden when the level ends.</summary>
    SceneObject? minimap { get; set; }
    /// <summary>Kills counted in this level.</summary>
    int Mykills { get; set; }
    /// <summary>Spawns left in the level's budget.</summary>
    int Enemyspawncount { get; set; }
    /// <summary>Kills required to win.</summary>
    int Totalkillreq { get; set; }
    /// <summary>Kill counter; its first child's label shows the kills made.</summary>
    SceneObject? Pkill { get; set; }
    /// <summary>End-of-level container, shown when the level ends.</summary>
    SceneObject? Ending { get; set; }
    /// <summary>Required-kills display; the label at child path 2, 0 shows the requirement. Hidden when the level ends.</summary>
    SceneObject? kills { get; set; }
    /// <summary>Background music source started by <c>bg_music</c>.</summary>
    SceneObject? music { get; set; }
    /// <summary>Whether a loss shows its reason.</summary>
    bool ReasonBased { get; set; }
    /// <summary>Loss reasons, by the reason index of the loss report.</summary>
    GameOver[] States { get; set; }
    /// <summary>Seconds before the win panel.</summary>
    float GameWinDelay { get; set; }
    /// <summary>Seconds before the loss panel.</summary>
    float GameLooseDelay { get; set; }
    /// <summary>The object named "SFXController".</summary>
    SceneObject? AudioSource_Parent { get; set; }
    /// <summary>The level's effect source object, "FX_AudioSource".</summary>
    SceneObject? FX_AudioSource { get; set; }
    /// <summary>Number of the level being played.</summary>
    int currentLevel { get; set; }
    /// <summary>Whether the level timer runs.</summary>
    bool isTimerEnabled { get; set; }
    /// <summary>Holder of voice lines: child 8 speaks on a win, child 9 on a loss.</summary>
    SceneObject? voices { get; set; }

    /// <summary>How the level stands (for the run report).</summary>
    LevelOutcome Outcome { get; }
    /// <summary>Coins credited by this level's end so far.</summary>
    int CoinsPaid { get; }

    /// <summary>Escape and the HUD's pause button: the pause menu over a paused game.</summary>
    void ShowPauseMenu();
    /// <summary>The pause menu's resume button.</summary>
    void HidePauseMenu();
    /// <summary>Plays the level again from the start.</summary>
    void RetryLevel();
    /// <summary>Goes on to the next scene.</summary>
    void NextLevel();
    /// <summary>Leaves the level for the previous screen.</summary>
    void MainMenu();
}

/// <summary>Finds the kill-count controller that runs a scene.</summary>
public static class KillCountControllers
{
    /// <summary>True for the scenes a kill-count controller runs: the night compound and the western town.</summary>
    public static bool Runs(string scene) => scene == Names.Scene.NightP5 || scene == Names.Scene.Western;

    /// <summary>The component of <paramref name="holder"/> that is the kill-count controller of <paramref name="scene"/>, or null.</summary>
    public static IKillCountController? On(SceneObject? holder, string scene)
    {
        if (holder == null) return null;
        var components = holder.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IKillCountController c && components[i].State != ComponentState.Destroyed
                && LevelControllerAttribute.Runs(components[i].GetType(), scene))
                return c;
        return null;
    }
}
