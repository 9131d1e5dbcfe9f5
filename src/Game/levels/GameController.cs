using System.Collections;
using System.Globalization;
using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Input;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Player;
using DuskRaid.Game.Screens;
using DuskRaid.Game.Levels.Records;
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
/// The kill-count level controller of the night compound. It loads the progress, sets the kills the level asks
/// for (the level number plus one), shows them and the kills made on the HUD, pauses and resumes the game, and
/// runs the end of the level: the completion sound, the coins for the level and the kills, the next level
/// unlocked (up to level 30), the win, final or loss panel with its voice, and an interstitial request.
/// </summary>
[LevelController(Names.Scene.NightP5)]
public sealed class GameController : Component, ILevelOutcome, ITimedLevel
{
    /// <summary>The last level that can be unlocked.</summary>
    public const int LastLevel = 30;

    /// <summary>Child of <see cref="voices"/> whose source plays on a win, and on a loss.</summary>
    public const int WinVoice = 8, LossVoice = 9;

    /// <summary>Scene loaded by <see cref="MainMenu"/>.</summary>
    public Scenes PreviousScene = Scenes.MainMenu;
    /// <summary>Scene loaded by <see cref="NextLevel"/>: the level selection, where the next mission is chosen.</summary>
    public Scenes NextScene = Scenes.LevelSelection;
    /// <summary>Two groups hidden when the level ends.</summary>
    public SceneObject? team1, team2;
    /// <summary>Minimap display, hidden when the level ends.</summary>
    public SceneObject? minimap;
    public Player_Attributes[] Players = [];
    public Game_Dialogues Game_Elements = new();
    /// <summary>Kills counted in this level.</summary>
    public int Mykills;
    /// <summary>Spawns left in the level's budget.</summary>
    public int Enemyspawncount;
    /// <summary>Kills required to win.</summary>
    public int Totalkillreq;
    /// <summary>Kill counter; its first child's label shows the kills made.</summary>
    public SceneObject? Pkill;
    /// <summary>End-of-level container, shown when the level ends.</summary>
    public SceneObject? Ending;
    /// <summary>Required-kills display; the label at child path 2, 0 shows the requirement. Hidden when the level ends.</summary>
    public SceneObject? kills;
    public SFX_Objects SFX_Elements = new();
    /// <summary>Background music source started by <see cref="bg_music"/>.</summary>
    public SceneObject? music;
    public int PlayableLevels = 100;
    public Level_Data[] Levels = [];
    /// <summary>Whether a loss shows its reason.</summary>
    public bool ReasonBased;
    /// <summary>Loss reasons, by the reason index of the loss report.</summary>
    public GameOver[] States = [];
    /// <summary>Seconds before the win panel.</summary>
    public float GameWinDelay;
    /// <summary>Seconds before the loss panel.</summary>
    public float GameLooseDelay;
    public SceneObject? PlayerMain;
    /// <summary>The object named "SFXController".</summary>
    public SceneObject? AudioSource_Parent;
    /// <summary>The level's effect source object, "FX_AudioSource".</summary>
    public SceneObject? FX_AudioSource;
    public int minutes, seconds;
    /// <summary>Number of the level being played.</summary>
    public int currentLevel;
    public int currentPlayer;
    public int FinishCount;
    /// <summary>Whether the level timer runs.</summary>
    public bool isTimerEnabled;
    /// <summary>While true the level timer does nothing.</summary>
    public bool TimerPaused { get; set; }
    /// <summary>Holder of voice lines: child 8 speaks on a win, child 9 on a loss.</summary>
    public SceneObject? voices;
    /// <summary>Remaining time in seconds.</summary>
    public float LevelTime;
    public int reward;
    public float TimePerct;

    /// <summary>How the level stands (for the run report).</summary>
    public LevelOutcome Outcome { get; private set; } = LevelOutcome.none;

    /// <summary>Coins credited by this level's end so far.</summary>
    public int CoinsPaid { get; private set; }

    [NotCopied] private Label? _killLabel;
    [NotCopied] private int _shownKills = int.MinValue;
    [NotCopied] private bool _warnedKillLabel;
    [NotCopied] private bool _pausedByMenu;

    /// <summary>Loads the progress and sets the level's kill requirement before anything else of the scene starts.</summary>
    protected override void OnCreated()
    {
        var gm = GameManager.Instance;
        SaveData.Instance = new SaveData();
        SaveLoad.LoadProgress();
        gm.Initialized = true;
        if (World.Director.ActiveSceneName == Names.Scene.NightP5)
        {
            currentLevel = gm.CurrentLevel;
            Enemyspawncount = gm.CurrentLevel + 1;
            Totalkillreq = gm.CurrentLevel + 1;
        }
        gm.levelend = false;
    }

    protected override void OnStart()
    {
        var gm = GameManager.Instance;
        gm.GameStatus = null;
        Clock.TimeScale = 1f;
        AudioSystem.Of(World).PausedAll = false;
        gm.GameStatusOn = 0;

        InitializeAudio(null, Names.ObjectName.FX_AudioSource);
        FX_AudioSource = World.FindByName(Names.ObjectName.FX_AudioSource);

        var required = LabelAt(kills, nameof(kills), "the required kills", 2, 0);
        if (required != null) required.Text = Decimal(Totalkillreq);

        if (isTimerEnabled) InvokeRepeating(nameof(GameTimer), 0f, 1f);
    }

    protected override void OnFrame()
    {
        if (World.Director.ActiveSceneName == Names.Scene.NightP5 && _shownKills != Mykills)
        {
            if (_killLabel == null && !_warnedKillLabel)
            {
                _killLabel = LabelAt(Pkill, nameof(Pkill), "the kills made", 0);
                _warnedKillLabel = _killLabel == null;
            }
            if (_killLabel != null) _killLabel.Text = Decimal(Mykills);
            _shownKills = Mykills;
        }

        // Escape closes the settings opened from the pause menu first, and the pause menu only after.
        if (World.GetSystem<InputSystem>().GetKeyDown(Key.Escape) && !SettingsScreen.CloseIn(World))
        {
            if (_pausedByMenu) HidePauseMenu();
            else ShowPauseMenu();
        }
    }

    // ---- audio ---------------------------------------------------------------------------------------------------

    /// <summary>Creates the effect source <paramref name="name"/> under "SFXController", where that object stands.</summary>
    public void InitializeAudio(SceneObject? obj, string name)
    {
        AudioSource_Parent = World.FindByName(Names.ObjectName.SFXController);
        Transform parent;
        if (AudioSource_Parent != null) parent = AudioSource_Parent.Transform;
        else
        {
            Log.Error("GameController on " + Name + ": the scene has no object named \"" + Names.ObjectName.SFXController
                + "\"; the level's sounds play from the controller");
            parent = Transform;
        }
        var fx = World.CreateObject(name);
        fx.Transform.Position = parent.Position;
        fx.Transform.Rotation = parent.Rotation;
        fx.Transform.SetParent(parent, true);
        var source = fx.AddComponent<AudioSource>();
        source.Priority = 128;
    }

    /// <summary>Starts the background music from its beginning.</summary>
    public void bg_music()
    {
        var source = music?.GetComponent<AudioSource>();
        if (source == null)
        {
            Log.Error("GameController on " + Name + ": music has no audio source; no music is started");
            return;
        }
        source.Stop();
        source.Play();
    }

    /// <summary>Removes the object "Soldier_Ragdoll" when there is one.</summary>
    public void destroyallplayers()
    {
        Log.Info("enter");
        var ragdoll = World.FindByName(Names.ObjectName.Soldier_Ragdoll);
        if (ragdoll != null)
        {
            World.Destroy(ragdoll);
            Log.Info("destroy");
        }
        else Log.Info("destroyNOT");
    }

    // ---- timer ---------------------------------------------------------------------------------------------------

    /// <summary>One second of the level timer: counts down while objectives are open and loses the level at zero.</summary>
    public void GameTimer()
    {
        if (TimerPaused) return;
        var gm = GameManager.Instance;
        if (LevelTime >= 0f && !gm.IsLost && gm.Objectives > 0) LevelTime -= 1f;
        int t = (int)LevelTime;
        minutes = t / 60;
        seconds = t % 60;
        var label = Game_Elements.Timer_txt;
        if (label != null)
            label.Text = minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture);

        if (LevelTime > 0f && LevelTime <= 15f)
        {
            if (label != null) label.Color = new Color(1f, 0f, 0f, 1f);
            SFX_Elements.CountDown?.SetActive(true);
            if (gm.Objectives <= 0) SFX_Elements.CountDown?.SetActive(false);
            return;
        }
        if (LevelTime == 0f && !gm.IsLost && gm.Objectives > 0)
        {
            SFX_Elements.CountDown?.SetActive(false);
            gm.GameLoose(0);
        }
    }

    // ---- pause ---------------------------------------------------------------------------------------------------

    /// <summary>Stops game time and sound and puts the level's menu status up; the cursor is freed for the menu.</summary>
    public void PauseGame()
    {
        Clock.TimeScale = 0f;
        AudioSystem.Of(World).PausedAll = true;
        GameManager.Instance.GameStatusOn = 1;
        World.GetSystem<InputSystem>().CursorLocked = false;
    }

    /// <summary>Lets game time and sound run again, takes the menu status down and captures the cursor again.</summary>
    public void ResumeGame()
    {
        Clock.TimeScale = 1f;
        GameManager.Instance.GameStatusOn = 0;
        AudioSystem.Of(World).PausedAll = false;
        World.GetSystem<InputSystem>().CursorLocked = true;
    }

    /// <summary>Stops game time and sound without the menu status (for a tutorial tip).</summary>
    public void PauseGamewithoutstatus()
    {
        Clock.TimeScale = 0f;
        AudioSystem.Of(World).PausedAll = true;
    }

    /// <summary>
    /// Escape and the HUD's pause button: the pause menu over a paused game. Refused once the level is decided, while
    /// another panel is up, and once the player is dead (his loss report would be refused while paused, and the
    /// level would never end).
    /// </summary>
    public void ShowPauseMenu()
    {
        var gm = GameManager.Instance;
        if (_pausedByMenu || gm.levelend || gm.GameStatusOn != 0) return;
        var player = World.FindComponent<playercontroller>();
        if (player != null && !(player.hitpoints > 0f)) return;
        _pausedByMenu = true;
        Game_Elements.PauseMenu?.SetActive(true);
        PauseGame();
    }

    /// <summary>The pause menu's resume button (and Escape again).</summary>
    public void HidePauseMenu()
    {
        if (!_pausedByMenu) return;
        _pausedByMenu = false;
        Game_Elements.PauseMenu?.SetActive(false);
        ResumeGame();
    }

    // ---- the end of the level ------------------------------------------------------------------------------------

    /// <summary>The level is decided (for a loss the status is already "Loose"): sound, end routine, enemies leave.</summary>
    public void OnLevelCheck(int reasonIndex)
    {
        var gm = GameManager.Instance;
        Outcome = gm.IsLost ? LevelOutcome.lost : LevelOutcome.won;
        var fx = FX_AudioSource?.GetComponent<AudioSource>();
        if (fx != null) fx.PlayOneShot(SFX_Elements.LevelCompleteSFX);
        else Log.Error("GameController on " + Name + ": no effect source; the completion sound is not played");
        StartRoutine(OnLevelStatus());
        gm.levelend = true;
        if (gm.IsLost && ReasonBased) SetGameOverReason(reasonIndex);
    }

    /// <summary>Closes the level to further reports and hides the minimap; the cursor is freed for the end panel.</summary>
    public void onFinish()
    {
        GameManager.Instance.GameStatusOn = 1;
        minimap?.SetActive(false);
        World.GetSystem<InputSystem>().CursorLocked = false;
    }

    /// <summary>Wins the level, as a kill report that meets the requirement does.</summary>
    public void complete() => GameManager.Instance.TaskComplete();

    /// <summary>The end routine: coins, unlock, panel, voice, ending and the interstitial request.</summary>
    public IEnumerator OnLevelStatus()
    {
        CancelInvoke();
        var gm = GameManager.Instance;
        gm.PauseTimer();
        if (gm.IsLost)
        {
            calculateRankOnLose();
            yield return new WaitSeconds(GameLooseDelay);
            Show(Game_Elements.LevelFailed, "Game_Elements.LevelFailed");
            PlayVoice(LossVoice, "loss");
        }
        else
        {
            yield return new WaitSeconds(GameWinDelay);
            calculateRankOnWin();
            // From level 30 on there is nothing left to unlock: the final panel, also for a progress past the end.
            if (SaveData.Instance.Level1 < LastLevel) Show(Game_Elements.LevelComplete, "Game_Elements.LevelComplete");
            else Show(Game_Elements.FinalComplete, "Game_Elements.FinalComplete");
            PlayVoice(WinVoice, "win");
        }
        Show(Ending, nameof(Ending));
        team1?.SetActive(false);
        team2?.SetActive(false);
        LevelAds.Of(World).ShowInterstitial();
        yield return new WaitSeconds(1f);
    }

    /// <summary>Shows why the level was lost: the reason's picture and text.</summary>
    public void SetGameOverReason(int reasonIndex)
    {
        if (States.Length > 0 && reasonIndex >= 0 && reasonIndex < States.Length)
        {
            var state = States[reasonIndex];
            Show(Game_Elements.ReasonObject, "Game_Elements.ReasonObject");
            if (Game_Elements.GameOverLogo != null) Game_Elements.GameOverLogo.Sprite = state.Icon;
            if (Game_Elements.GameOverText != null) Game_Elements.GameOverText.Text = state.Reason;
        }
        else Log.Error("Game over reason for index " + Decimal(reasonIndex) + " does not exist !");
    }

    /// <summary>
    /// A won level pays 50 × level + 50 and 20 a kill, shows both on the win panel and on the final panel (whichever
    /// of the two comes up), unlocks the next level and saves the coins and the unlock together in one write, so a
    /// game killed at that moment never keeps the pay without the next level.
    /// </summary>
    public void calculateRankOnWin()
    {
        kills?.SetActive(false);
        int levelBonus = 50 * currentLevel + 50;
        int killBonus = 20 * Mykills;
        ShowPay(Game_Elements.LevelComplete, "Game_Elements.LevelComplete", levelBonus, killBonus);
        ShowPay(Game_Elements.FinalComplete, "Game_Elements.FinalComplete", levelBonus, killBonus);
        Credit(levelBonus + killBonus);
        UpdateLevel();
        SaveLoad.SaveProgress();
    }

    /// <summary>A lost level pays 20 a kill and shows it on the loss panel.</summary>
    public void calculateRankOnLose()
    {
        kills?.SetActive(false);
        int killBonus = 20 * Mykills;
        ShowPay(Game_Elements.LevelFailed, "Game_Elements.LevelFailed", 0, killBonus);
        Credit(killBonus);
        SaveLoad.SaveProgress();
    }

    /// <summary>
    /// Unlocks the next night level when the highest unlocked one was won, up to level 30. It only changes the
    /// record: <see cref="calculateRankOnWin"/> saves it together with the level's pay.
    /// </summary>
    public void UpdateLevel()
    {
        var save = SaveData.Instance;
        if (World.Director.ActiveSceneName == Names.Scene.NightP5 && currentLevel == save.Level1 && save.Level1 < LastLevel)
            save.Level1 += 1;
    }

    // ---- panel buttons -------------------------------------------------------------------------------------------

    /// <summary>Plays the level again from the start.</summary>
    public void RetryLevel()
    {
        GameManager.Instance.GameStatusOn = 0;
        Log.Info("change");
        World.Director.Load(World.Director.ActiveSceneIndex);
    }

    /// <summary>Goes on to the next scene; the level number stays as it is.</summary>
    public void NextLevel()
    {
        GameManager.Instance.GameStatusOn = 0;
        SceneNames.Load(World, NextScene, nameof(GameController));
    }

    /// <summary>Leaves the level for the previous screen.</summary>
    public void MainMenu()
    {
        GameManager.Instance.GameStatusOn = 0;
        SceneNames.Load(World, PreviousScene, nameof(GameController));
    }

    // ---- helpers -------------------------------------------------------------------------------------------------

    /// <summary>The two coin rows of an end panel: the level bonus at child path 0, 0, 0 and the kill coins at 0, 1, 0.</summary>
    private void ShowPay(SceneObject? panel, string field, int levelBonus, int killBonus)
    {
        SetLabel(panel, field, "the level bonus", Decimal(levelBonus), 0, 0, 0);
        SetLabel(panel, field, "the kill coins", Decimal(killBonus), 0, 1, 0);
    }

    private void Credit(int coins)
    {
        int added = SaveData.Instance.AddCoins(coins);
        CoinsPaid += added;
        if (added < coins)
            Log.Warning("The coin balance is full at " + Decimal(SaveData.Instance.Coins) + "; " + Decimal(coins - added)
                + " coins of this level are not added");
    }

    private void PlayVoice(int child, string what)
    {
        var source = voices != null && voices.Transform.ChildCount > child
            ? voices.Transform.GetChild(child).SceneObject.GetComponent<AudioSource>()
            : null;
        if (source != null) source.Play();
        else Log.Error("GameController on " + Name + ": voices has no child " + Decimal(child) + " with an audio source; the " + what + " voice is not played");
    }

    private void Show(SceneObject? o, string field)
    {
        if (o != null) o.SetActive(true);
        else Log.Error("GameController on " + Name + ": " + field + " is not set; nothing to show");
    }

    private void SetLabel(SceneObject? root, string field, string what, string text, params int[] path)
    {
        var label = LabelAt(root, field, what, path);
        if (label != null) label.Text = text;
    }

    /// <summary>The label at a child path under <paramref name="root"/>, or null with an error that says what is not shown.</summary>
    private Label? LabelAt(SceneObject? root, string field, string what, params int[] path)
    {
        Transform? t = root?.Transform;
        for (int i = 0; t != null && i < path.Length; i++)
            t = path[i] < t.ChildCount ? t.GetChild(path[i]) : null;
        var label = t?.SceneObject.GetComponent<Label>();
        if (label == null)
            Log.Error("GameController on " + Name + ": no label at child path " + string.Join(", ", path) + " under " + field
                + "; " + what + " is not shown");
        return label;
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
