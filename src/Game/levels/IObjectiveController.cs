using DuskRaid.Engine;
using DuskRaid.Game.Levels.Records;
using DuskRaid.Game.Screens;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Levels;

/// <summary>
/// What an objective level controller (the three objective sets') holds for the rest of the game: the scene data
/// fills its records, the objective reports, the HUD marker and the autopilot read the current objective, the game
/// state and the run report read the outcome, and <see cref="ObjectiveLevel"/> runs the level's start, pause and end
/// on these members. The controllers share no base class; each declares the members itself.
/// </summary>
public interface IObjectiveController : IObjectiveLevel, ILevelTimer, IObjectiveSkeleton
{
    /// <summary>Scene loaded by the main-menu button.</summary>
    Scenes PreviousScene { get; set; }
    /// <summary>Scene loaded by the next button.</summary>
    Scenes NextScene { get; set; }
    /// <summary>The playable characters of the scene.</summary>
    new Player_Attributes[] Players { get; set; }
    new Game_Dialogues Game_Elements { get; set; }
    new SFX_Objects SFX_Elements { get; set; }
    /// <summary>Number of the last level of the set.</summary>
    int PlayableLevels { get; set; }
    /// <summary>The levels, level n at element n - 1.</summary>
    new Level_Data[] Levels { get; set; }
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
    new int currentLevel { get; set; }
    /// <summary>Whether the level timer runs.</summary>
    new bool isTimerEnabled { get; set; }
    /// <summary>Remaining time, seconds.</summary>
    new float LevelTime { get; set; }

    /// <summary>How the level stands (for the run report and the autopilot).</summary>
    LevelOutcome Outcome { get; }
    /// <summary>True while the pause menu is up.</summary>
    bool PausedByMenu { get; }
    /// <summary>True while the pause menu or an end panel is up: the pointer is the interface's, not the view's.</summary>
    bool HoldsPointer { get; }
    /// <summary>True when the level's limit was 0 s and it is played untimed (warned once).</summary>
    bool UntimedByZeroLimit { get; }
    /// <summary>The level being played, or null when the scene has no level of that number.</summary>
    Level_Data? CurrentLevelData { get; }
    /// <summary>The objective being played, or null before the first and after the last.</summary>
    Objectives_Info? CurrentObjective { get; }

    /// <summary>Escape and the HUD's pause button: the pause menu over a paused game.</summary>
    void ShowPauseMenu();
    /// <summary>The pause menu's resume button.</summary>
    void HidePauseMenu();
    /// <summary>Plays the level again from the start.</summary>
    void RetryLevel();
    /// <summary>The next level of the set in the next scene.</summary>
    void NextLevel();
    /// <summary>Leaves the level for the previous screen.</summary>
    void MainMenu();
}
