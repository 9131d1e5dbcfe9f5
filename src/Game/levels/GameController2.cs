/*
 * Puts the second objective set's level on a scene object while leaving the level logic to one
 * ObjectiveLevel helper. The component holds the settings and running values as public properties
 * and hands itself to the helper when building it. Creation builds the helper, then start and each
 * frame are passed on to it. Timer, pause, outcome and scene calls go straight to the helper,
 * while player, objective, reward and music calls go to its Steps object.
 */
using System.Collections;
using DuskRaid.Engine;
using DuskRaid.Game.Levels.Records;
using DuskRaid.Game.Screens;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Levels;

/// <summary>
/// The second objective set: its wins raise <see cref="SaveData.Level2"/>. The steps are
/// <see cref="ObjectiveLevel"/>'s.
/// </summary>
public sealed class GameController2 : Component, IObjectiveController
{
    public Scenes PreviousScene { get; set; } = Scenes.MainMenu;
    public Scenes NextScene { get; set; } = Scenes.LevelSelection;
    /// <summary>
    /// Starts as an empty array, not null, so code that goes by its length finds no entries until
    /// it is filled.
    /// </summary>
    public Player_Attributes[] Players { get; set; } = [];
    public Game_Dialogues Game_Elements { get; set; } = new();
    public SFX_Objects SFX_Elements { get; set; } = new();
    /// <summary>
    /// An initial value only: the setter is public, so 15 holds until something assigns another
    /// number.
    /// </summary>
    public int PlayableLevels { get; set; } = 15;
    public Level_Data[] Levels { get; set; } = [];
    public bool ReasonBased { get; set; }
    public GameOver[] States { get; set; } = [];
    public float GameWinDelay { get; set; }
    public float GameLooseDelay { get; set; }
    public SceneObject? PlayerMain { get; set; }
    public SceneObject? AudioSource_Parent { get; set; }
    public SceneObject? FX_AudioSource { get; set; }
    public int minutes { get; set; }
    public int seconds { get; set; }
    public int currentLevel { get; set; }
    public int currentPlayer { get; set; }
    public int FinishCount { get; set; }
    public bool isTimerEnabled { get; set; }
    public bool TimerPaused { get; set; }
    public float LevelTime { get; set; }
    public int reward { get; set; }
    public float TimePerct { get; set; }

    /// <summary>
    /// The helper is bound to the component it was built with, so two controllers must not share
    /// one. While this is null, the next read of Level builds it.
    /// </summary>
    [NotCopied] private ObjectiveLevel? _level;
    /// <summary>
    /// Built on first use and then kept, so calls through it reach the same instance and its state.
    /// A field initializer could not do this, because it cannot refer to this.
    /// </summary>
    private ObjectiveLevel Level => _level ??= new ObjectiveLevel(this, this, ObjectiveSet.Second);

    /// <summary>
    /// Reading the status goes through Level too, so even a read before OnCreated builds the
    /// helper.
    /// </summary>
    public LevelOutcome Outcome => Level.Outcome;
    public bool LevelEnded => Level.LevelEnded;
    public bool PausedByMenu => Level.PausedByMenu;
    public bool HoldsPointer => Level.HoldsPointer;
    public bool UntimedByZeroLimit => Level.UntimedByZeroLimit;
    public Level_Data? CurrentLevelData => Level.CurrentLevelData;
    public Objectives_Info? CurrentObjective => Level.CurrentObjective;

    /// <summary>Makes the level's steps with the component (a component created late makes them on first use).</summary>
    protected override void OnCreated() => _ = Level;
    protected override void OnStart() => Level.Started();
    protected override void OnFrame() => Level.Frame();

    /// <summary>
    /// A static call: it neither builds the helper nor is given this controller.
    /// </summary>
    public void InitializeGame() => ObjectiveLevel.InitializeGame();
    public void InitializeLevel() => Level.Steps.InitializeLevel();
    /// <summary>Creates the effect source <paramref name="name"/> under "SFXController" (the object argument is not used).</summary>
    public void InitializeAudio(SceneObject? obj, string name) => Level.InitializeAudio(name);
    public void SpawnPlayers() => Level.Steps.SpawnPlayers();
    /// <summary>
    /// Also static, so it gets just the two objects passed in and not currentPlayer.
    /// </summary>
    public void SetPlayerPosition(SceneObject Player, SceneObject Position) => ObjectiveSteps.SetPlayerPosition(Player, Position);
    public void SwitchPlayer(int PlayerIndex, bool isActive) => Level.Steps.SwitchPlayer(PlayerIndex, isActive);
    public void DeactivatePlayer(int PlayerIndex, bool isActive) => Level.Steps.DeactivatePlayer(PlayerIndex, isActive);
    public void SwitchControls() => Level.Steps.SwitchControls();
    public void ActivatePlayer(int PlayerIndex) => Level.Steps.ActivatePlayer(PlayerIndex);
    public void ActivateLevel() => Level.Steps.ActivateLevel();
    public void ActivateFinishPoint() => Level.Steps.ActivateFinishPoint();
    public void ShowInstruction() => Level.Steps.ShowInstruction();
    public void GameTimer() => Level.GameTimer();
    public void PauseGame() => Level.PauseGame();
    public void ResumeGame() => Level.ResumeGame();
    public void ShowPauseMenu() => Level.ShowPauseMenu();
    public void HidePauseMenu() => Level.HidePauseMenu();
    public void DisableAudio() => Level.Steps.DisableAudio();
    public void OnLevelCheck(int reasonIndex) => Level.OnLevelCheck(reasonIndex);
    /// <summary>The objective kind keeps the status-on flag down; the level's end is its own decided outcome.</summary>
    public void onFinish() { }
    /// <summary>
    /// Only hands back the enumerator; the sequence advances when the caller runs it, as
    /// GameControllerSurvival does with StartRoutine.
    /// </summary>
    public IEnumerator OnLevelStatus() => Level.OnLevelStatus();
    public void UpdateLevel() => Level.UpdateLevel();
    public void SetGameOverReason(int reasonIndex) => Level.SetGameOverReason(reasonIndex);
    public void GiveRewards() => Level.Steps.GiveRewards();
    public int CalculateRewardAmount(int index) => Level.Steps.CalculateRewardAmount(index);
    /// <summary>
    /// No scene is chosen here; the helper decides what the retry, next and menu calls load.
    /// </summary>
    public void RetryLevel() => Level.RetryLevel();
    public void NextLevel() => Level.NextLevel();
    public void MainMenu() => Level.MainMenu();
}
