using System.Collections;
using System.Globalization;
using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Input;
using DuskRaid.Engine.Platform;
using DuskRaid.Game.Levels.Records;
using DuskRaid.Game.Screens;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Levels;

/// <summary>Which field of the progress record an objective set's wins raise.</summary>
public sealed record ObjectiveSet(Func<SaveData, int> Progress, Action<SaveData, int> SetProgress)
{
    /// <summary>The first set: its wins raise <see cref="SaveData.Level1"/>.</summary>
    public static readonly ObjectiveSet First = new(s => s.Level1, (s, v) => s.Level1 = v);

    /// <summary>The second set: its wins raise <see cref="SaveData.Level2"/>.</summary>
    public static readonly ObjectiveSet Second = new(s => s.Level2, (s, v) => s.Level2 = v);

    /// <summary>The third set: its wins raise <see cref="SaveData.Level3"/>.</summary>
    public static readonly ObjectiveSet Third = new(s => s.Level3, (s, v) => s.Level3 = v);
}

/// <summary>
/// The steps of an objective level, run for its controller: the level is an ordered list of objectives, each with a
/// finish-point marker and an instruction, optionally against a time limit. It places the played character, gives the
/// objectives one after the other as they are reported reached, and ends the level once: a win raises the set's
/// progress field and logs the level's rewards (nothing is credited), a loss shows why.
/// </summary>
public sealed class ObjectiveLevel(Component owner, IObjectiveController level, ObjectiveSet set)
{
    private bool _pausedByMenu;
    private bool _endPanelShown;
    private bool _warnedTimeLimit;

    /// <summary>The objective operations, on the controller's records.</summary>
    public ObjectiveSteps Steps { get; } = new(owner, level);

    /// <summary>How the level stands (for the run report and the autopilot).</summary>
    public LevelOutcome Outcome { get; private set; } = LevelOutcome.none;

    /// <summary>True once the outcome is decided; later reports change nothing.</summary>
    public bool LevelEnded => Outcome != LevelOutcome.none;

    /// <summary>True while the pause menu is up.</summary>
    public bool PausedByMenu => _pausedByMenu;

    /// <summary>True while the pause menu or an end panel is up: the pointer is the interface's, not the view's.</summary>
    public bool HoldsPointer => _pausedByMenu || _endPanelShown;

    /// <summary>True when the level's limit was 0 s and it is played untimed (warned once).</summary>
    public bool UntimedByZeroLimit => _warnedTimeLimit;

    /// <summary>The level being played, or null when the scene has no level of that number.</summary>
    public Level_Data? CurrentLevelData =>
        level.currentLevel >= 1 && level.currentLevel <= level.Levels.Length ? level.Levels[level.currentLevel - 1] : null;

    /// <summary>The objective being played, or null before the first and after the last.</summary>
    public Objectives_Info? CurrentObjective =>
        CurrentLevelData is { } l && level.FinishCount >= 1 && level.FinishCount <= l.Objectives.Length && !LevelEnded
            ? l.Objectives[level.FinishCount - 1] : null;

    private World World => owner.World;
    private Log Log => owner.Log;
    private string Who => owner.GetType().Name;

    /// <summary>Clears the status, loads the progress if needed, sets the level up and gives its first objective.</summary>
    public void Started()
    {
        var gm = GameManager.Instance;
        gm.GameStatus = null;
        owner.Clock.TimeScale = 1f;
        AudioSystem.Of(World).PausedAll = false;
        // the soldiers of an objective level stay: a kill-count level played before may have left this set
        gm.levelend = false;
        level.currentLevel = gm.CurrentLevel;
        level.currentPlayer = gm.CurrentPlayer;
        var data = CurrentLevelData;
        if (data == null)
        {
            Log.Error(Who + ": the scene has no level " + Decimal(level.currentLevel) + " (it has " + Decimal(level.Levels.Length)
                + "); nothing is set up");
            return;
        }
        level.isTimerEnabled = data.isTimeBased;
        if (level.isTimerEnabled && data.Minutes * 60 + data.Seconds <= 0)
        {
            Log.Warning(Who + ": level " + Decimal(level.currentLevel) + " is timed with a limit of 0 s; it is played untimed");
            _warnedTimeLimit = true;
            level.isTimerEnabled = false;
        }
        level.Game_Elements.Timer?.SetActive(level.isTimerEnabled);
        if (!gm.Initialized) InitializeGame();
        Steps.InitializeLevel();
        InitializeAudio(Names.ObjectName.FX_AudioSource);
        level.FX_AudioSource = World.FindByName(Names.ObjectName.FX_AudioSource);
        Steps.SpawnPlayers();
        Steps.ActivateLevel();
        if (data.Objectives.Length > 0) Steps.ActivateFinishPoint();
        if (level.isTimerEnabled) owner.InvokeRepeating("GameTimer", 0f, 1f);
        World.GetSystem<InputSystem>().CursorLocked = true;
    }

    /// <summary>Opens or closes the pause menu on Escape.</summary>
    public void Frame()
    {
        if (World.GetSystem<InputSystem>().GetKeyDown(Key.Escape))
        {
            if (_pausedByMenu) HidePauseMenu();
            else ShowPauseMenu();
        }
    }

    /// <summary>A fresh progress record, loaded from the file.</summary>
    public static void InitializeGame()
    {
        SaveData.Instance = new SaveData();
        SaveLoad.LoadProgress();
        GameManager.Instance.Initialized = true;
    }

    /// <summary>Creates the effect source <paramref name="name"/> under "SFXController", where that object stands.</summary>
    public void InitializeAudio(string name) => level.AudioSource_Parent = LevelAudio.CreateEffectSource(owner, name);

    /// <summary>One second of the level timer: counts down while objectives are open and loses the level at zero.</summary>
    public void GameTimer() => LevelTimer.Tick(level);

    // ---- pause ---------------------------------------------------------------------------------------------------

    /// <summary>Stops game time and sound and frees the cursor (the objective kind keeps the status-on flag down).</summary>
    public void PauseGame()
    {
        owner.Clock.TimeScale = 0f;
        AudioSystem.Of(World).PausedAll = true;
        World.GetSystem<InputSystem>().CursorLocked = false;
    }

    public void ResumeGame()
    {
        owner.Clock.TimeScale = 1f;
        AudioSystem.Of(World).PausedAll = false;
        World.GetSystem<InputSystem>().CursorLocked = true;
    }

    /// <summary>Escape and the pause button: the pause menu over a paused game, while the level is played.</summary>
    public void ShowPauseMenu()
    {
        if (_pausedByMenu || LevelEnded) return;
        _pausedByMenu = true;
        level.Game_Elements.PauseMenu?.SetActive(true);
        PauseGame();
    }

    public void HidePauseMenu()
    {
        if (!_pausedByMenu) return;
        _pausedByMenu = false;
        level.Game_Elements.PauseMenu?.SetActive(false);
        ResumeGame();
    }

    // ---- the end of the level ------------------------------------------------------------------------------------

    /// <summary>
    /// An objective was reached (the open count already lowered) or the level was lost: the next objective, the win
    /// after the last, or the loss. Once the outcome is decided, every later call is ignored.
    /// </summary>
    public void OnLevelCheck(int reasonIndex)
    {
        if (LevelEnded) return;
        var gm = GameManager.Instance;
        var data = CurrentLevelData;
        if (data == null) return;
        if (gm.IsLost)
        {
            Outcome = LevelOutcome.lost;
            Steps.DisableAudio();
            if (level.ReasonBased) SetGameOverReason(reasonIndex);
            PlayEffect(level.SFX_Elements.LevelFailedSFX);
            owner.StartRoutine(OnLevelStatus());
            return;
        }
        if (gm.Objectives > 0)
        {
            if (data.Objectives.Length > 0) Steps.ActivateFinishPoint();
            else Log.Warning("No Objectives have been defined in the inspector !");
            return;
        }
        if (gm.Objectives < 0) return;
        Outcome = LevelOutcome.won;
        if (data.Objectives.Length > 0) Steps.ActivateFinishPoint();
        else Log.Warning("No Objectives have been defined in the inspector !");
        if (data.GiveReward) Steps.GiveRewards();
        Steps.DisableAudio();
        PlayEffect(level.SFX_Elements.LevelCompleteSFX);
        owner.StartRoutine(OnLevelStatus());
    }

    /// <summary>The end routine: progress on a win, then the panel, then the frozen game until a button leaves.</summary>
    public IEnumerator OnLevelStatus()
    {
        owner.CancelInvoke();
        var gm = GameManager.Instance;
        gm.PauseTimer();
        level.SFX_Elements.CountDown?.SetActive(false);
        if (gm.IsLost)
        {
            yield return new WaitSeconds(level.GameLooseDelay);
            ShowEndPanel(level.Game_Elements.LevelFailed);
        }
        else
        {
            UpdateLevel();
            yield return new WaitSeconds(level.GameWinDelay);
            ShowEndPanel(level.PlayableLevels == level.currentLevel ? level.Game_Elements.FinalComplete : level.Game_Elements.LevelComplete);
        }
        yield return new WaitSeconds(2f);
        owner.Clock.TimeScale = 0f;
    }

    private void ShowEndPanel(SceneObject? panel)
    {
        level.Game_Elements.PauseMenu?.SetActive(false);
        _pausedByMenu = false;
        _endPanelShown = true;
        panel?.SetActive(true);
        World.GetSystem<InputSystem>().CursorLocked = false;
    }

    /// <summary>A won level of the highest unlocked number opens the next; there is no upper bound.</summary>
    public void UpdateLevel()
    {
        var save = SaveData.Instance;
        int progress = set.Progress(save);
        if (level.currentLevel != progress) return;
        set.SetProgress(save, progress + 1);
        SaveLoad.SaveProgress();
    }

    public void SetGameOverReason(int reasonIndex)
    {
        var g = level.Game_Elements;
        if (level.States.Length > 0 && reasonIndex >= 0 && reasonIndex < level.States.Length)
        {
            var state = level.States[reasonIndex];
            g.ReasonObject?.SetActive(true);
            if (g.GameOverLogo != null) g.GameOverLogo.Sprite = state.Icon;
            if (g.GameOverText != null) g.GameOverText.Text = state.Reason;
        }
        else Log.Error("Game over reason for index " + Decimal(reasonIndex) + " does not exist !");
    }

    // ---- panel buttons -------------------------------------------------------------------------------------------

    public void RetryLevel()
    {
        level.Game_Elements.LoadingScreen?.SetActive(true);
        owner.Clock.TimeScale = 1f;
        World.Director.Load(World.Director.ActiveSceneIndex);
    }

    /// <summary>The next level of the set in the next scene; nothing after the last playable level.</summary>
    public void NextLevel()
    {
        if (level.PlayableLevels == level.currentLevel) return;
        GameManager.Instance.CurrentLevel += 1;
        level.Game_Elements.LoadingScreen?.SetActive(true);
        owner.Clock.TimeScale = 1f;
        SceneNames.Load(World, level.NextScene, Who);
    }

    public void MainMenu()
    {
        level.Game_Elements.LoadingScreen?.SetActive(true);
        owner.Clock.TimeScale = 1f;
        SceneNames.Load(World, level.PreviousScene, Who);
    }

    private void PlayEffect(AudioClip? clip)
    {
        var fx = level.FX_AudioSource?.GetComponent<AudioSource>();
        if (fx != null && clip != null) fx.PlayOneShot(clip);
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
