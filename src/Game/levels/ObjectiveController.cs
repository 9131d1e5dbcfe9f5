using System.Collections;
using System.Globalization;
using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Input;
using DuskRaid.Game.Levels.Records;
using DuskRaid.Game.Screens;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Levels;

/// <summary>
/// An objective level controller: the level is an ordered list of objectives, each with a finish-point marker and an
/// instruction, optionally against a time limit. It places the played character, gives the objectives one after the
/// other as they are reported reached, and ends the level once: a win raises the class's progress field and logs the
/// level's rewards (nothing is credited), a loss shows why. The three objective classes differ only in their progress
/// field, their number of playable levels and whether they offer <c>complete</c>.
/// </summary>
public abstract class ObjectiveController : Component, IObjectiveLevel, ILevelTimer, IObjectiveSkeleton
{
    public Scenes PreviousScene = Scenes.MainMenu;
    public Scenes NextScene = Scenes.LevelSelection;
    public Player_Attributes[] Players { get; set; } = [];
    public Game_Dialogues Game_Elements { get; set; } = new();
    public SFX_Objects SFX_Elements { get; set; } = new();
    /// <summary>Number of the last level of the set.</summary>
    public int PlayableLevels;
    public Level_Data[] Levels { get; set; } = [];
    public bool ReasonBased;
    public GameOver[] States = [];
    public float GameWinDelay;
    public float GameLooseDelay;
    public SceneObject? PlayerMain { get; set; }
    public SceneObject? AudioSource_Parent;
    public SceneObject? FX_AudioSource;
    public int minutes { get; set; }
    public int seconds { get; set; }
    public int currentLevel { get; set; }
    /// <summary>The chosen character counted from 1 until the first switch; from then on the index into the players.</summary>
    public int currentPlayer { get; set; }
    /// <summary>Objectives given so far; the current one is FinishCount - 1.</summary>
    public int FinishCount { get; set; }
    public bool isTimerEnabled { get; set; }
    public bool TimerPaused { get; set; }
    /// <summary>Remaining time, seconds.</summary>
    public float LevelTime { get; set; }
    public int reward { get; set; }
    public float TimePerct { get; set; }

    /// <summary>How the level stands (for the run report and the autopilot).</summary>
    public LevelOutcome Outcome { get; private set; } = LevelOutcome.none;

    /// <summary>True once the outcome is decided; later reports change nothing.</summary>
    public bool LevelEnded => Outcome != LevelOutcome.none;

    /// <summary>True while the pause menu is up.</summary>
    public bool PausedByMenu => _pausedByMenu;

    /// <summary>The level being played, or null when the scene has no level of that number.</summary>
    public Level_Data? CurrentLevelData => currentLevel >= 1 && currentLevel <= Levels.Length ? Levels[currentLevel - 1] : null;

    /// <summary>The objective being played, or null before the first and after the last.</summary>
    public Objectives_Info? CurrentObjective =>
        CurrentLevelData is { } l && FinishCount >= 1 && FinishCount <= l.Objectives.Length && !LevelEnded ? l.Objectives[FinishCount - 1] : null;

    /// <summary>The class's progress field (Level1, Level2 or Level3 of the progress record).</summary>
    protected abstract ref int ProgressField(SaveData save);

    [NotCopied] private bool _pausedByMenu;
    [NotCopied] private ObjectiveSteps? _steps;
    private ObjectiveSteps Steps => _steps ??= new ObjectiveSteps(this, this);
    [NotCopied] private bool _warnedTimeLimit;

    protected override void OnStart()
    {
        var gm = GameManager.Instance;
        gm.GameStatus = null;
        Clock.TimeScale = 1f;
        AudioSystem.Of(World).PausedAll = false;
        // the soldiers of an objective level stay: a kill-count level played before may have left this set
        gm.levelend = false;
        currentLevel = gm.CurrentLevel;
        currentPlayer = gm.CurrentPlayer;
        var level = CurrentLevelData;
        if (level == null)
        {
            Log.Error(GetType().Name + ": the scene has no level " + Decimal(currentLevel) + " (it has " + Decimal(Levels.Length)
                + "); nothing is set up");
            return;
        }
        isTimerEnabled = level.isTimeBased;
        if (isTimerEnabled && level.Minutes * 60 + level.Seconds <= 0)
        {
            Log.Warning(GetType().Name + ": level " + Decimal(currentLevel) + " is timed with a limit of 0 s; it is played untimed");
            _warnedTimeLimit = true;
            isTimerEnabled = false;
        }
        Game_Elements.Timer?.SetActive(isTimerEnabled);
        if (!gm.Initialized) InitializeGame();
        InitializeLevel();
        InitializeAudio(null, Names.ObjectName.FX_AudioSource);
        FX_AudioSource = World.FindByName(Names.ObjectName.FX_AudioSource);
        SpawnPlayers();
        ActivateLevel();
        if (level.Objectives.Length > 0) ActivateFinishPoint();
        if (isTimerEnabled) InvokeRepeating(nameof(GameTimer), 0f, 1f);
        World.GetSystem<InputSystem>().CursorLocked = true;
    }

    protected override void OnFrame()
    {
        if (World.GetSystem<InputSystem>().GetKeyDown(Key.Escape))
        {
            if (_pausedByMenu) HidePauseMenu();
            else ShowPauseMenu();
        }
    }

    /// <summary>True when the level's limit was 0 s and it is played untimed (warned once).</summary>
    public bool UntimedByZeroLimit => _warnedTimeLimit;

    // ---- setting the level up ------------------------------------------------------------------------------------

    /// <summary>A fresh progress record, loaded from the file.</summary>
    public void InitializeGame()
    {
        SaveData.Instance = new SaveData();
        SaveLoad.LoadProgress();
        GameManager.Instance.Initialized = true;
    }

    /// <summary>Hides the panels and every character, checks the level's objectives and rewards, and places its items.</summary>
    public void InitializeLevel() => Steps.InitializeLevel();

    /// <summary>Creates the effect source <paramref name="name"/> under "SFXController", where that object stands.</summary>
    public void InitializeAudio(SceneObject? obj, string name) => AudioSource_Parent = LevelAudio.CreateEffectSource(this, name);

    public void SpawnPlayers() => Steps.SpawnPlayers();
    public void SetPlayerPosition(SceneObject Player, SceneObject Position) => ObjectiveSteps.SetPlayerPosition(Player, Position);
    public void SwitchPlayer(int PlayerIndex, bool isActive) => Steps.SwitchPlayer(PlayerIndex, isActive);
    public void DeactivatePlayer(int PlayerIndex, bool isActive) => Steps.DeactivatePlayer(PlayerIndex, isActive);
    public void SwitchControls() => Steps.SwitchControls();
    public void ActivatePlayer(int PlayerIndex) => Steps.ActivatePlayer(PlayerIndex);
    public void ActivateLevel() => Steps.ActivateLevel();
    public void ActivateFinishPoint() => Steps.ActivateFinishPoint();
    public void ShowInstruction() => Steps.ShowInstruction();

    // ---- timer ---------------------------------------------------------------------------------------------------

    /// <summary>One second of the level timer: counts down while objectives are open and loses the level at zero.</summary>
    public void GameTimer() => LevelTimer.Tick(this);

    // ---- pause ---------------------------------------------------------------------------------------------------

    /// <summary>Stops game time and sound and frees the cursor (the objective kind keeps the status-on flag down).</summary>
    public void PauseGame()
    {
        Clock.TimeScale = 0f;
        AudioSystem.Of(World).PausedAll = true;
        World.GetSystem<InputSystem>().CursorLocked = false;
    }

    public void ResumeGame()
    {
        Clock.TimeScale = 1f;
        AudioSystem.Of(World).PausedAll = false;
        World.GetSystem<InputSystem>().CursorLocked = true;
    }

    /// <summary>Escape and the pause button: the pause menu over a paused game, while the level is played.</summary>
    public void ShowPauseMenu()
    {
        if (_pausedByMenu || LevelEnded) return;
        _pausedByMenu = true;
        Game_Elements.PauseMenu?.SetActive(true);
        PauseGame();
    }

    public void HidePauseMenu()
    {
        if (!_pausedByMenu) return;
        _pausedByMenu = false;
        Game_Elements.PauseMenu?.SetActive(false);
        ResumeGame();
    }

    /// <summary>Stops every background music loop.</summary>
    public void DisableAudio() => Steps.DisableAudio();

    // ---- the end of the level ------------------------------------------------------------------------------------

    /// <summary>
    /// An objective was reached (the open count already lowered) or the level was lost: the next objective, the win
    /// after the last, or the loss. Once the outcome is decided, every later call is ignored.
    /// </summary>
    public void OnLevelCheck(int reasonIndex)
    {
        if (LevelEnded) return;
        var gm = GameManager.Instance;
        var level = CurrentLevelData;
        if (level == null) return;
        if (gm.IsLost)
        {
            Outcome = LevelOutcome.lost;
            DisableAudio();
            if (ReasonBased) SetGameOverReason(reasonIndex);
            PlayEffect(SFX_Elements.LevelFailedSFX);
            StartRoutine(OnLevelStatus());
            return;
        }
        if (gm.Objectives > 0)
        {
            if (level.Objectives.Length > 0) ActivateFinishPoint();
            else Log.Warning("No Objectives have been defined in the inspector !");
            return;
        }
        if (gm.Objectives < 0) return;
        Outcome = LevelOutcome.won;
        if (level.Objectives.Length > 0) ActivateFinishPoint();
        else Log.Warning("No Objectives have been defined in the inspector !");
        if (level.GiveReward) GiveRewards();
        DisableAudio();
        PlayEffect(SFX_Elements.LevelCompleteSFX);
        StartRoutine(OnLevelStatus());
    }

    /// <summary>The objective kind keeps the status-on flag down; the level's end is its own decided outcome.</summary>
    public void onFinish() { }

    /// <summary>The end routine: progress on a win, then the panel, then the frozen game until a button leaves.</summary>
    public IEnumerator OnLevelStatus()
    {
        CancelInvoke();
        var gm = GameManager.Instance;
        gm.PauseTimer();
        SFX_Elements.CountDown?.SetActive(false);
        if (gm.IsLost)
        {
            yield return new WaitSeconds(GameLooseDelay);
            ShowEndPanel(Game_Elements.LevelFailed);
        }
        else
        {
            UpdateLevel();
            yield return new WaitSeconds(GameWinDelay);
            ShowEndPanel(PlayableLevels == currentLevel ? Game_Elements.FinalComplete : Game_Elements.LevelComplete);
        }
        yield return new WaitSeconds(2f);
        Clock.TimeScale = 0f;
    }

    private void ShowEndPanel(SceneObject? panel)
    {
        Game_Elements.PauseMenu?.SetActive(false);
        _pausedByMenu = false;
        panel?.SetActive(true);
        World.GetSystem<InputSystem>().CursorLocked = false;
    }

    /// <summary>A won level of the highest unlocked number opens the next; there is no upper bound.</summary>
    public void UpdateLevel()
    {
        var save = SaveData.Instance;
        ref int progress = ref ProgressField(save);
        if (currentLevel != progress) return;
        progress += 1;
        SaveLoad.SaveProgress();
    }

    public void SetGameOverReason(int reasonIndex)
    {
        if (States.Length > 0 && reasonIndex >= 0 && reasonIndex < States.Length)
        {
            var state = States[reasonIndex];
            Game_Elements.ReasonObject?.SetActive(true);
            if (Game_Elements.GameOverLogo != null) Game_Elements.GameOverLogo.Sprite = state.Icon;
            if (Game_Elements.GameOverText != null) Game_Elements.GameOverText.Text = state.Reason;
        }
        else Log.Error("Game over reason for index " + Decimal(reasonIndex) + " does not exist !");
    }

    public void GiveRewards() => Steps.GiveRewards();
    public int CalculateRewardAmount(int index) => Steps.CalculateRewardAmount(index);

    // ---- panel buttons -------------------------------------------------------------------------------------------

    public void RetryLevel()
    {
        Game_Elements.LoadingScreen?.SetActive(true);
        Clock.TimeScale = 1f;
        World.Director.Load(World.Director.ActiveSceneIndex);
    }

    /// <summary>The next level of the set in the next scene; nothing after the last playable level.</summary>
    public void NextLevel()
    {
        if (PlayableLevels == currentLevel) return;
        GameManager.Instance.CurrentLevel += 1;
        Game_Elements.LoadingScreen?.SetActive(true);
        Clock.TimeScale = 1f;
        SceneNames.Load(World, NextScene, GetType().Name);
    }

    public void MainMenu()
    {
        Game_Elements.LoadingScreen?.SetActive(true);
        Clock.TimeScale = 1f;
        SceneNames.Load(World, PreviousScene, GetType().Name);
    }

    // ---- helpers -------------------------------------------------------------------------------------------------

    private void PlayEffect(AudioClip? clip)
    {
        var fx = FX_AudioSource?.GetComponent<AudioSource>();
        if (fx != null && clip != null) fx.PlayOneShot(clip);
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
