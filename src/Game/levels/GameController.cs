using System.Collections;
using DuskRaid.Engine;
using DuskRaid.Game.Player;
using DuskRaid.Game.Levels.Records;
using DuskRaid.Game.Screens;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Levels;

/// <summary>How a level stands, for the run report: still played, won or lost.</summary>
public enum LevelOutcome
{
    none,
    won,
    lost,
}

/// <summary>
/// The kill-count level controller of the night compound: the level asks for its number plus one kills, and its wins
/// unlock the compound's next level (<see cref="SaveData.Level1"/>). The steps are <see cref="KillCountLevel"/>'s.
/// </summary>
[LevelController(Names.Scene.NightP5)]
[LevelController(Names.Scene.Tutorial)]
public sealed class GameController : Component, IKillCountController, IObjectiveSkeleton, ILevelPause
{
    /// <summary>The last level that can be unlocked.</summary>
    public const int LastLevel = KillCountLevel.LastLevel;

    /// <summary>Child of <see cref="voices"/> whose source plays on a win, and on a loss.</summary>
    public const int WinVoice = KillCountLevel.WinVoice, LossVoice = KillCountLevel.LossVoice;

    public Scenes PreviousScene { get; set; } = Scenes.MainMenu;
    public Scenes NextScene { get; set; } = Scenes.LevelSelection;
    public SceneObject? team1 { get; set; }
    public SceneObject? team2 { get; set; }
    public SceneObject? minimap { get; set; }
    public Player_Attributes[] Players { get; set; } = [];
    public Game_Dialogues Game_Elements { get; set; } = new();
    public int Mykills { get; set; }
    public int Enemyspawncount { get; set; }
    public int Totalkillreq { get; set; }
    public SceneObject? Pkill { get; set; }
    public SceneObject? Ending { get; set; }
    public SceneObject? kills { get; set; }
    public SFX_Objects SFX_Elements { get; set; } = new();
    public SceneObject? music { get; set; }
    public int PlayableLevels = 100;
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
    public SceneObject? voices { get; set; }
    public float LevelTime { get; set; }
    public int reward { get; set; }
    public float TimePerct { get; set; }

    [NotCopied] private KillCountLevel? _level;
    private KillCountLevel Level => _level ??= new KillCountLevel(this, this, KillCountMap.Night);

    public LevelOutcome Outcome => Level.Outcome;
    public int CoinsPaid => Level.CoinsPaid;

    protected override void OnCreated() => Level.Created();
    protected override void OnStart() => Level.Started();
    protected override void OnFrame() => Level.Frame();

    /// <summary>Creates the effect source <paramref name="name"/> under "SFXController" (the object argument is not used).</summary>
    public void InitializeAudio(SceneObject? obj, string name) => Level.InitializeAudio(name);
    public void bg_music() => Level.bg_music();
    public void destroyallplayers() => Level.destroyallplayers();
    public void GameTimer() => Level.GameTimer();
    public void PauseGame() => Level.PauseGame();
    public void ResumeGame() => Level.ResumeGame();
    public void PauseGamewithoutstatus() => Level.PauseGamewithoutstatus();
    public void ShowPauseMenu() => Level.ShowPauseMenu();
    public void HidePauseMenu() => Level.HidePauseMenu();
    public void OnLevelCheck(int reasonIndex) => Level.OnLevelCheck(reasonIndex);
    public void onFinish() => Level.onFinish();
    /// <summary>Wins the level, as a kill report that meets the requirement does.</summary>
    public void complete() => GameManager.Instance.TaskComplete();
    public IEnumerator OnLevelStatus() => Level.OnLevelStatus();
    public void SetGameOverReason(int reasonIndex) => Level.SetGameOverReason(reasonIndex);
    public void calculateRankOnWin() => Level.calculateRankOnWin();
    public void calculateRankOnLose() => Level.calculateRankOnLose();
    public void UpdateLevel() => Level.UpdateLevel();
    public void RetryLevel() => Level.RetryLevel();
    public void NextLevel() => Level.NextLevel();
    public void MainMenu() => Level.MainMenu();

    // ---- the objective operations: offered as every level controller offers them, not called by this kind -------

    [NotCopied] private ObjectiveSteps? _objectives;
    private ObjectiveSteps Objective => _objectives ??= new ObjectiveSteps(this, this);

    public void InitializeLevel() => Objective.InitializeLevel();
    public void SpawnPlayers() => Objective.SpawnPlayers();
    public void SetPlayerPosition(SceneObject Player, SceneObject Position) => ObjectiveSteps.SetPlayerPosition(Player, Position);
    public void SwitchPlayer(int PlayerIndex, bool isActive) => Objective.SwitchPlayer(PlayerIndex, isActive);
    public void DeactivatePlayer(int PlayerIndex, bool isActive) => Objective.DeactivatePlayer(PlayerIndex, isActive);
    public void SwitchControls() => Objective.SwitchControls();
    public void ActivatePlayer(int PlayerIndex) => Objective.ActivatePlayer(PlayerIndex);
    public void ActivateLevel() => Objective.ActivateLevel();
    public void ActivateFinishPoint() => Objective.ActivateFinishPoint();
    public void ShowInstruction() => Objective.ShowInstruction();
    public void GiveRewards() => Objective.GiveRewards();
    public int CalculateRewardAmount(int index) => Objective.CalculateRewardAmount(index);
    public void DisableAudio() => Objective.DisableAudio();
}
