using System.Collections;
using System.Globalization;
using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Input;
using DuskRaid.Engine.UI;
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
public abstract class ObjectiveController : Component, IObjectiveLevel, ILevelTimer
{
    public Scenes PreviousScene = Scenes.MainMenu;
    public Scenes NextScene = Scenes.LevelSelection;
    public Player_Attributes[] Players = [];
    public Game_Dialogues Game_Elements { get; set; } = new();
    public SFX_Objects SFX_Elements { get; set; } = new();
    /// <summary>Number of the last level of the set.</summary>
    public int PlayableLevels;
    public Level_Data[] Levels = [];
    public bool ReasonBased;
    public GameOver[] States = [];
    public float GameWinDelay;
    public float GameLooseDelay;
    public SceneObject? PlayerMain;
    public SceneObject? AudioSource_Parent;
    public SceneObject? FX_AudioSource;
    public int minutes { get; set; }
    public int seconds { get; set; }
    public int currentLevel;
    /// <summary>The chosen character counted from 1 until the first switch; from then on the index into the players.</summary>
    public int currentPlayer;
    /// <summary>Objectives given so far; the current one is FinishCount - 1.</summary>
    public int FinishCount;
    public bool isTimerEnabled;
    public bool TimerPaused { get; set; }
    /// <summary>Remaining time, seconds.</summary>
    public float LevelTime { get; set; }
    public int reward;
    public float TimePerct;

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
    public void InitializeLevel()
    {
        Clock.TimeScale = 1f;
        var g = Game_Elements;
        foreach (var panel in new[] { g.LevelComplete, g.FinalComplete, g.LevelFailed, g.GameExit, g.LoadingScreen, g.PauseMenu, g.HelpScreen })
            panel?.SetActive(false);
        if (Players.Length > 0)
        {
            foreach (var p in Players)
            {
                p.PlayerObject?.SetActive(false);
                SetControls(p.PlayerControls, false);
            }
        }
        else Log.Error("No Players have been assigned in the inspector !");

        var level = CurrentLevelData!;
        if (level.Objectives.Length > 0)
        {
            for (int i = 0; i < level.Objectives.Length; i++)
            {
                var o = level.Objectives[i];
                o.FinishPoint?.SetActive(false);
                if (string.IsNullOrEmpty(o.Instruction))
                    Log.Warning("Please write insctruction for Level->" + Decimal(GameManager.Instance.CurrentLevel) + " Objective->" + Decimal(i + 1)
                        + " in the inspector !");
            }
        }
        else Log.Error("No Objectives have been defined in the inspector !");

        foreach (var item in level.Items)
            if (item.Item != null && item.SpawnPoint != null) SetPlayerPosition(item.Item, item.SpawnPoint);
        if (level.GiveReward && level.RewardLevels.Length == 0) Log.Error("No Rewards have been defined in the inspector !");
    }

    /// <summary>Creates the effect source <paramref name="name"/> under "SFXController", where that object stands.</summary>
    public void InitializeAudio(SceneObject? obj, string name) => AudioSource_Parent = LevelAudio.CreateEffectSource(this, name);

    /// <summary>Places the played character at the level's start (the chosen one when the level came from the menus), and the further characters.</summary>
    public void SpawnPlayers()
    {
        var level = CurrentLevelData!;
        int n = Players.Length;
        var primary = level.PrimaryPlayer ?? new PlayerSpawn();
        int p = primary.PlayerIndex;
        if (n > 0 && currentPlayer - 1 < n && currentPlayer >= 1)
        {
            if (p < 0 || p >= n) Log.Error("Player at Index->" + Decimal(p) + " has not been assigned in the inspector !");
            else
            {
                int played = GameManager.Instance.SessionStatus == 1 ? currentPlayer - 1 : p;
                if (Players[played].PlayerObject is { } rig && primary.SpawnPoint != null) SetPlayerPosition(rig, primary.SpawnPoint);
                SwitchPlayer(played, true);
            }
            if (!level.EnableSecondarySpawns) return;
            if (level.SecondaryPlayers.Length == 0)
            {
                Log.Warning("You have not specified any secondary players for Level->" + Decimal(currentLevel));
                return;
            }
            foreach (var s in level.SecondaryPlayers)
            {
                int q = s.PlayerIndex;
                if (q == p) Log.Error("Secondary player at Index->" + Decimal(q) + " already specified as primary !");
                else if (q < 0 || q >= n) Log.Error("Player at Index->" + Decimal(q) + " has not been assigned in the inspector !");
                else if (Players[q].PlayerObject is { } rig && s.SpawnPoint != null) SetPlayerPosition(rig, s.SpawnPoint);
            }
        }
        else if (n > 0) Log.Error("Player->" + Decimal(currentPlayer) + " has not been assigned in the inspector !");
    }

    public void SetPlayerPosition(SceneObject Player, SceneObject Position)
    {
        Player.Transform.Position = Position.Transform.Position;
        Player.Transform.Rotation = Position.Transform.Rotation;
    }

    public void SwitchPlayer(int PlayerIndex, bool isActive)
    {
        if (PlayerIndex < 0 || PlayerIndex > Players.Length - 1)
        {
            Log.Error("Player at index-> " + Decimal(PlayerIndex) + " does not exist !");
            return;
        }
        if (PlayerMain != null) DeactivatePlayer(PlayerIndex, isActive);
        currentPlayer = PlayerIndex;
        SwitchControls();
        ActivatePlayer(currentPlayer);
    }

    public void DeactivatePlayer(int PlayerIndex, bool isActive)
    {
        if (isActive) PlayerMain?.SetActive(false);
    }

    public void SwitchControls()
    {
        for (int i = 0; i < Players.Length; i++)
        {
            bool played = i == currentPlayer;
            if (played) Players[i].PlayerObject?.SetActive(true);
            SetControls(Players[i].PlayerControls, played);
        }
    }

    public void ActivatePlayer(int PlayerIndex)
    {
        PlayerMain = Players[PlayerIndex].PlayerObject;
        PlayerMain?.SetActive(true);
    }

    /// <summary>Keeps only the played level's objects, opens its objectives and sets its time.</summary>
    public void ActivateLevel()
    {
        for (int i = 0; i < Levels.Length; i++)
        {
            if (i == currentLevel - 1) Levels[i].LevelObject?.SetActive(true);
            else
            {
                if (Levels[i].PrimaryPlayer?.SpawnPoint is { } point) World.Destroy(point);
                if (Levels[i].LevelObject is { } root) World.Destroy(root);
            }
        }
        var level = CurrentLevelData!;
        GameManager.Instance.Objectives = level.Objectives.Length;
        LevelTime = level.Minutes * 60 + level.Seconds;
    }

    /// <summary>Turns the previous objective's marker off and gives the next objective, if any is left.</summary>
    public void ActivateFinishPoint()
    {
        var objectives = CurrentLevelData!.Objectives;
        int k = objectives.Length;
        if (FinishCount > 0)
        {
            objectives[FinishCount - 1].FinishPoint?.SetActive(false);
            if (FinishCount >= k) return;
        }
        objectives[FinishCount].FinishPoint?.SetActive(true);
        ShowInstruction();
    }

    /// <summary>Shows the next objective's instruction and counts it as given.</summary>
    public void ShowInstruction()
    {
        var objectives = CurrentLevelData!.Objectives;
        if (Game_Elements.InstructionText != null) Game_Elements.InstructionText.Text = objectives[FinishCount].Instruction;
        FinishCount += 1;
        Log.Info("objective " + Decimal(FinishCount) + " of " + Decimal(objectives.Length) + " given at " + Clock.Time.ToString("0.0", CultureInfo.InvariantCulture) + " s");
    }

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
    public void DisableAudio()
    {
        foreach (var loop in SFX_Elements.BGMusicLoops) loop?.SetActive(false);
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

    /// <summary>Logs the level's rewards ("Reward # i-> amount type"); nothing is credited.</summary>
    public void GiveRewards()
    {
        var bands = CurrentLevelData!.RewardLevels;
        // The bands are parallel lists: any band counts the entries. A level with fewer bands than its number counts
        // with its last band; a level with none has nothing to count.
        var band = bands.Length == 0 ? null : bands[Math.Min(currentLevel, bands.Length) - 1];
        if (band == null || band.RewardInfo.Length == 0)
        {
            Log.Error("No rewards have been defined in the inspector !");
            return;
        }
        for (int i = 0; i < band.RewardInfo.Length; i++)
        {
            var type = band.RewardInfo[i].RewardType;
            if (type is not (RewardTypes.Coins or RewardTypes.Other)) continue;
            int amount = CalculateRewardAmount(i);
            Log.Info("Reward # " + Decimal(i) + "-> " + Decimal(amount) + " " + type);
        }
    }

    /// <summary>
    /// The reward of entry <paramref name="index"/> for the time left: the last band whose percentage range holds the
    /// remaining share of the limit. An untimed level counts as all its time left (100 %).
    /// </summary>
    public int CalculateRewardAmount(int index)
    {
        var level = CurrentLevelData!;
        int limit = level.Seconds + level.Minutes * 60;
        TimePerct = limit > 0 && isTimerEnabled ? LevelTime / limit * 100f : 100f;
        int p = (int)TimePerct;
        foreach (var band in level.RewardLevels)
            if (p >= band.MinTime && p <= band.MaxTime && index >= 0 && index < band.RewardInfo.Length)
                reward = band.RewardInfo[index].RewardAmount;
        return reward;
    }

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

    private static void SetControls(Group? controls, bool on)
    {
        if (controls == null) return;
        controls.Alpha = on ? 1f : 0f;
        controls.Interactable = on;
        controls.BlocksPointer = on;
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
