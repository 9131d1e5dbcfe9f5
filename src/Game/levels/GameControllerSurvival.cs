using System.Collections;
using System.Globalization;
using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Input;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Levels.Records;
using DuskRaid.Game.Player;
using DuskRaid.Game.Screens;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Levels;

/// <summary>
/// The survival level of the night depot: the player stays alive until a countdown runs out (60 s a level plus 60),
/// which wins the level. Meanwhile the controller keeps ten foods on the depot's food points and puts a new one
/// down for each one eaten. At the end it fills the result panel (kill coins, the level bonus, the kills, the
/// levels), pays the coins, plays the voice and advances the survival level, the progress file's <c>Level2</c>.
/// The win panel's shown event starts the rank bar, which levels the player up once more when it ends past half
/// full; both panels' shown events fill the team's kill table.
/// </summary>
[LevelController(Names.Scene.NightSurvival)]
public sealed class GameControllerSurvival : Component, ILevelOutcome, ILevelPause, IObjectiveSkeleton
{
    /// <summary>Child of <see cref="voices"/> whose source plays on a win, and on a loss.</summary>
    public const int WinVoice = 8, LossVoice = 9;

    /// <summary>Food points in use, and the foods placed when the level starts.</summary>
    public const int FoodPointCount = 15, StartFoods = 10;

    /// <summary>Seconds left from which the countdown shows red.</summary>
    public const float RedFrom = 30f;

    /// <summary>Kills the team is credited with in all, the player's own included.</summary>
    public const int TeamKills = 40;

    /// <summary>Where the rank bar's image and level text sit under the win panel.</summary>
    public static readonly int[] RankBarPath = [1, 0], RankLevelPath = [1, 1, 0];

    /// <summary>
    /// The child of each panel whose rows hold the team table: the loss panel's child 1; on the win panel child 1 is
    /// the rank bar, so its table is child 3.
    /// </summary>
    public const int LossTableChild = 1, WinTableChild = 3;

    /// <summary>Scene loaded by <see cref="MainMenu"/>.</summary>
    public Scenes PreviousScene = Scenes.MainMenu;
    /// <summary>Scene loaded by <see cref="NextLevel"/>.</summary>
    public Scenes NextScene = Scenes.MainMenu;
    /// <summary>In-play team displays, hidden at the end.</summary>
    public SceneObject? team1, team2;
    public Player_Attributes[] Players = [];
    public Game_Dialogues Game_Elements = new();
    /// <summary>The player's kills this level.</summary>
    public int Mykills;
    /// <summary>In-play kill counter; its first child's label shows the kills.</summary>
    public SceneObject? Pkill;
    /// <summary>Shown together with the outcome panel.</summary>
    public SceneObject? Ending;
    /// <summary>In-play kill panel, hidden when the result is computed.</summary>
    public SceneObject? kills;
    /// <summary>The countdown display, hidden at the end.</summary>
    public SceneObject? Timer;
    /// <summary>One piece of food.</summary>
    public SceneObject? Food;
    /// <summary>Parent of the food points; children 0 to 14 are used, a point without a child is free.</summary>
    public SceneObject? Foodpoints;
    public SFX_Objects SFX_Elements = new();
    /// <summary>Per-level records; level n is element n - 1, the last record serving every level past it.</summary>
    public Level_Data[] Levels = [];
    public bool ReasonBased;
    public GameOver[] States = [];
    public float GameWinDelay, GameLooseDelay;
    /// <summary>The object named "SFXController" (set by <see cref="InitializeAudio"/>).</summary>
    public SceneObject? AudioSource_Parent;
    /// <summary>The scene's effect source, "FX_AudioSource" (the scene has it; this controller does not make it).</summary>
    public SceneObject? FX_AudioSource;
    /// <summary>Child 8 carries the win voice, child 9 the lose voice.</summary>
    public SceneObject? voices;
    public int minutes, seconds;
    public string time = "";
    /// <summary>Survival level being played.</summary>
    public int currentLevel;
    /// <summary>While true the countdown does not run.</summary>
    public bool TimerPaused;
    /// <summary>Rank bar: the points already held and the points that fill the bar.</summary>
    public float CurrentPowerValue, CurrentPowerValueLimit;
    /// <summary>Points left over after the bar was filled.</summary>
    public float RemainingPowervalue;
    /// <summary>The game state's objectives at the outcome check.</summary>
    public int ObjectivesLeft;
    /// <summary>Countdown left, and its length this level, in seconds.</summary>
    public float LevelTime, FullLevelTime;

    /// <summary>How the level stands (for the run report and the autopilot).</summary>
    public LevelOutcome Outcome { get; private set; } = LevelOutcome.none;

    /// <summary>Coins credited by this level's end so far.</summary>
    public int CoinsPaid { get; private set; }

    /// <summary>The survival level this scene plays (<see cref="currentLevel"/> moves on with a win).</summary>
    public int LevelPlayed { get; private set; }

    [NotCopied] private readonly HashSet<string> _warned = new();
    [NotCopied] private int _shownKills = int.MinValue;
    [NotCopied] private bool _pausedByMenu;
    [NotCopied] private Image? _bar;
    [NotCopied] private Label? _rankLevel;

    // ---- creation and start ----------------------------------------------------------------------------------------

    /// <summary>Loads the progress and takes the survival level and its countdown from it, before anything else starts.</summary>
    protected override void OnCreated()
    {
        var gm = GameManager.Instance;
        SaveData.Instance = new SaveData();
        SaveLoad.LoadProgress();
        gm.Initialized = true;
        gm.CurrentLevel = SaveData.Instance.Level2;
        currentLevel = SaveData.Instance.Level2;
        LevelTime = 0f;
        gm.levelend = false;
        Log.Info(Decimal(currentLevel));
        survivalTime();
    }

    /// <summary>
    /// The countdown: 60 s a level plus 60 (level 1: 120 s). The progress file never hands over a level below 1 (it is
    /// read as 1), so there is always a countdown to run.
    /// </summary>
    public void survivalTime()
    {
        if (LevelTime != 0f) return;
        LevelTime = FullLevelTime = 60f * GameManager.Instance.CurrentLevel + 60f;
        LevelPlayed = currentLevel;
    }

    protected override void OnStart()
    {
        var gm = GameManager.Instance;
        gm.GameStatus = null;
        gm.GameStatusOn = 0;
        Clock.TimeScale = 1f;
        AudioSystem.Of(World).PausedAll = false;
        gm.StateOfGame = "normal";
        // A pickup of another level leaves the flag up; this level's foods start at ten.
        gm.Foodtrigger = false;
        FX_AudioSource ??= World.FindByName(Names.ObjectName.FX_AudioSource);
        if (FX_AudioSource == null) WarnOnce("fx", "the scene has no object named \"" + Names.ObjectName.FX_AudioSource + "\"; the level's sounds are not played");

        ActivateLevel();
        for (int i = 0; i < StartFoods; i++) FoodServer();
        InvokeRepeating(nameof(GameTimer), 0f, 1f);
    }

    /// <summary>
    /// Shows this level's own objects and removes the other levels' (their start point first). Levels past the last
    /// record use the last one.
    /// </summary>
    public void ActivateLevel()
    {
        if (Levels.Length == 0) return;
        int mine = Math.Clamp(currentLevel - 1, 0, Levels.Length - 1);
        for (int i = 0; i < Levels.Length; i++)
        {
            var level = Levels[i];
            if (i == mine) level.LevelObject?.SetActive(true);
            else
            {
                World.Destroy(level.PrimaryPlayer?.SpawnPoint);
                World.Destroy(level.LevelObject);
            }
        }
    }

    // ---- every frame -----------------------------------------------------------------------------------------------

    protected override void OnFrame()
    {
        if (_shownKills != Mykills)
        {
            _shownKills = Mykills;
            SetText(Pkill, nameof(Pkill), Decimal(Mykills), 0);
        }

        var gm = GameManager.Instance;
        if (gm.Foodtrigger)
        {
            gm.Foodtrigger = false;
            FoodServer();
        }

        // Escape closes the settings opened from the pause menu first, and the pause menu only after.
        if (World.GetSystem<InputSystem>().GetKeyDown(Key.Escape) && !SettingsScreen.CloseIn(World))
        {
            if (_pausedByMenu) HidePauseMenu();
            else ShowPauseMenu();
        }
    }

    // ---- food ------------------------------------------------------------------------------------------------------

    /// <summary>
    /// Puts one food on a free food point drawn at random (a point is free while it holds nothing). A map with fewer
    /// than fifteen points uses those it has; with no point free no food is placed.
    /// </summary>
    public void FoodServer()
    {
        if (Food == null || Foodpoints == null)
        {
            WarnOnce("food", (Food == null ? "Food" : "Foodpoints") + " is not set; no food is placed");
            return;
        }
        var points = Foodpoints.Transform;
        int count = Math.Min(points.ChildCount, FoodPointCount);
        if (count < FoodPointCount)
            WarnOnce("points", "Foodpoints has " + Decimal(points.ChildCount) + " food points of " + Decimal(FoodPointCount) + "; food goes only to those");
        int free = 0;
        for (int i = 0; i < count; i++)
            if (IsFree(points.GetChild(i))) free++;
        if (free == 0)
        {
            WarnOnce("full", "no food point is free; no food is placed");
            return;
        }
        int pick = Random.Range(0, free);
        for (int i = 0; i < count; i++)
        {
            var point = points.GetChild(i);
            if (!IsFree(point) || pick-- > 0) continue;
            var food = World.Instantiate(Food, point);
            food.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            food.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            food.SetActive(true);
            return;
        }
    }

    /// <summary>Free: nothing on the point but a food already taken away this frame.</summary>
    private static bool IsFree(Transform point)
    {
        for (int i = 0; i < point.ChildCount; i++)
            if (!point.GetChild(i).SceneObject.IsDestroying) return false;
        return true;
    }

    /// <summary>Foods lying on the food points now.</summary>
    public int FoodsPlaced()
    {
        if (Foodpoints == null) return 0;
        int n = 0;
        var points = Foodpoints.Transform;
        for (int i = 0; i < points.ChildCount; i++)
            if (!IsFree(points.GetChild(i))) n++;
        return n;
    }

    // ---- the countdown ---------------------------------------------------------------------------------------------

    /// <summary>One second of the countdown: shown as mm:ss, red from 00:30, the level won at 00:00.</summary>
    public void GameTimer()
    {
        if (TimerPaused) return;
        var gm = GameManager.Instance;
        if (LevelTime >= 0f && !gm.IsLost) LevelTime -= 1f;
        int t = (int)LevelTime;
        minutes = t / 60;
        seconds = t % 60;
        time = minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture);
        var label = Game_Elements.Timer_txt;
        if (label != null) label.Text = time;
        else WarnOnce("timer", "Game_Elements.Timer_txt is not set; the countdown is not shown");
        // From half the countdown on the soldiers are on the attack.
        if (LevelTime <= FullLevelTime / 2f) gm.StateOfGame = "attacking";
        if (LevelTime >= 0f && LevelTime <= RedFrom)
        {
            if (label != null) label.Color = new Color(1f, 0f, 0f, 1f);
            if (LevelTime == 0f) gm.TaskComplete();
        }
    }

    // ---- pause -----------------------------------------------------------------------------------------------------

    public void PauseGame()
    {
        PauseGamewithoutstatus();
        GameManager.Instance.GameStatusOn = 1;
        World.GetSystem<InputSystem>().CursorLocked = false;
    }

    public void PauseGamewithoutstatus()
    {
        Clock.TimeScale = 0f;
        AudioSystem.Of(World).PausedAll = true;
    }

    public void ResumeGame()
    {
        Clock.TimeScale = 1f;
        AudioSystem.Of(World).PausedAll = false;
        GameManager.Instance.GameStatusOn = 0;
        World.GetSystem<InputSystem>().CursorLocked = true;
    }

    /// <summary>Escape and the HUD's pause button: the pause menu, while the level is played and the player lives.</summary>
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

    // ---- the end ---------------------------------------------------------------------------------------------------

    /// <summary>
    /// Decides the end: with no objectives open the outcome routine runs at once; a loss with objectives left over
    /// from an objective level also stops the music, shows the reason and plays the failed sound. A win with such
    /// objectives left still runs the routine (they belong to no survival level).
    /// </summary>
    public void OnLevelCheck(int reasonIndex)
    {
        var gm = GameManager.Instance;
        ObjectivesLeft = gm.Objectives;
        gm.levelend = true;
        Outcome = gm.IsLost ? LevelOutcome.lost : LevelOutcome.won;
        if (gm.Objectives == 0)
        {
            StartRoutine(OnLevelStatus());
            return;
        }
        if (gm.IsLost)
        {
            DisableAudio();
            if (ReasonBased) SetGameOverReason(reasonIndex);
            var fx = FX_AudioSource?.GetComponent<AudioSource>();
            if (fx != null) fx.PlayOneShot(SFX_Elements.LevelFailedSFX);
            else WarnOnce("fx", "no effect source; the failed sound is not played");
            StartRoutine(OnLevelStatus());
            LevelAds.Of(World).ShowInterstitial();
            return;
        }
        Log.Info("GameControllerSurvival on " + Name + ": the level is won with " + Decimal(gm.Objectives)
            + " objectives left from another level; the win goes on");
        StartRoutine(OnLevelStatus());
    }

    /// <summary>Closes the level to further reports; the cursor is freed for the end panel.</summary>
    public void onFinish()
    {
        GameManager.Instance.GameStatusOn = 1;
        World.GetSystem<InputSystem>().CursorLocked = false;
    }

    /// <summary>Wins the level, as the countdown's end does.</summary>
    public void complete() => GameManager.Instance.TaskComplete();

    /// <summary>The outcome sequence: the result and coins, the wait, the voice and panel, the survival level raised on a win.</summary>
    public IEnumerator OnLevelStatus()
    {
        CancelInvoke(nameof(GameTimer));
        if (GameManager.Instance.IsLost)
        {
            calculateRankOnLose();
            yield return new WaitSeconds(GameLooseDelay);
            PlayVoice(LossVoice, "lose");
            Show(Game_Elements.LevelFailed, "Game_Elements.LevelFailed");
            Show(Ending, nameof(Ending));
        }
        else
        {
            calculateRankOnWin();
            yield return new WaitSeconds(GameWinDelay);
            PlayVoice(WinVoice, "win");
            Show(Game_Elements.LevelComplete, "Game_Elements.LevelComplete");
            Show(Ending, nameof(Ending));
            UpdateLevel();
        }
        team1?.SetActive(false);
        team2?.SetActive(false);
        kills?.SetActive(false);
        Timer?.SetActive(false);
        LevelAds.Of(World).ShowInterstitial();
        yield return new WaitSeconds(1f);
    }

    /// <summary>Stops the level's music loops.</summary>
    public void DisableAudio()
    {
        foreach (var loop in SFX_Elements.BGMusicLoops) loop?.SetActive(false);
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

    /// <summary>A loss pays the kill coins only; the bonus shows "0".</summary>
    public void calculateRankOnLose() => Result(Game_Elements.LevelFailed, "Game_Elements.LevelFailed", win: false);

    /// <summary>A win pays the kill coins and the level bonus, 10 × level + 50.</summary>
    public void calculateRankOnWin() => Result(Game_Elements.LevelComplete, "Game_Elements.LevelComplete", win: true);

    private void Result(SceneObject? panel, string field, bool win)
    {
        kills?.SetActive(false);
        var save = SaveData.Instance;
        long killCoins = (long)Mykills * (2L * currentLevel + 5L);
        long bonus = win ? 10L * currentLevel + 50L : 0L;
        SetText(panel, field, Wide(killCoins), 0, 1, 0);
        SetText(panel, field, Wide(bonus), 0, 2, 0);
        SetText(panel, field, Decimal(Mykills), 0, 3, 0);
        SetText(panel, field, Decimal(save.Level1), 2, 1, 0);
        SetText(panel, field, Decimal(save.Level2), 2, 2, 0);
        int coins = (int)Math.Clamp(killCoins + bonus, 0L, int.MaxValue);
        int added = save.AddCoins(coins);
        CoinsPaid += added;
        if (added < coins)
            Log.Warning("The coin balance is full at " + Decimal(save.Coins) + "; " + Decimal(coins - added) + " coins of this level are not added");
        SaveLoad.SaveProgress();
    }

    /// <summary>Advances the survival level when the level played is the highest one reached. There is no last level.</summary>
    public void UpdateLevel()
    {
        var save = SaveData.Instance;
        if (currentLevel != save.Level2 || save.Level2 == int.MaxValue) return;
        save.Level2 += 1;
        SaveLoad.SaveProgress();
        GameManager.Instance.CurrentLevel = save.Level2;
        currentLevel = save.Level2;
    }

    // ---- the team table and the rank bar ---------------------------------------------------------------------------

    /// <summary>
    /// The table of kills per team member on the win panel (<paramref name="x"/> 0) or the loss panel: the team is
    /// credited with 40 kills in all, the player's own in the last row. With 40 kills or more the player made them
    /// all and the other rows show 0.
    /// </summary>
    public void distributemyteamkills(int x)
    {
        var panel = x == 0 ? Game_Elements.LevelComplete : Game_Elements.LevelFailed;
        string field = x == 0 ? "Game_Elements.LevelComplete" : "Game_Elements.LevelFailed";
        int table = x == 0 ? WinTableChild : LossTableChild;
        int n = Math.Max(0, TeamKills - Mykills);
        var rows = new int[5];
        for (int k = 0; k < 3; k++)
        {
            rows[k] = n > 0 ? Random.Range(0, n) : 0;
            n -= rows[k];
        }
        rows[3] = n;
        rows[4] = Mykills;
        for (int k = 0; k < rows.Length; k++) SetText(panel, field, Decimal(rows[k]), table, k, 0);
    }

    /// <summary>Turns the win into rank points, (2 × level + 8) a kill and 50 a level, and starts the bar filling with them.</summary>
    public void calculateRankOnWin1()
    {
        if (!FindBar()) return;
        if (!(CurrentPowerValueLimit > 0f) || CurrentPowerValue < 0f || CurrentPowerValue > CurrentPowerValueLimit)
        {
            WarnOnce("power", "the rank bar's values " + CurrentPowerValue.ToString(CultureInfo.InvariantCulture) + " of "
                + CurrentPowerValueLimit.ToString(CultureInfo.InvariantCulture) + " cannot fill a bar; it is not shown filling");
            return;
        }
        float points = (2f * currentLevel + 8f) * Mykills + 50f * currentLevel;
        float room = CurrentPowerValueLimit - CurrentPowerValue;
        _bar!.FillAmount = CurrentPowerValue / CurrentPowerValueLimit;
        _rankLevel!.Text = Decimal(currentLevel);
        if (room > points) StartRoutine(fillbar((CurrentPowerValue + points) / CurrentPowerValueLimit, 0.01f, 0));
        else if (room == points) StartRoutine(fillbar((CurrentPowerValue + points) / CurrentPowerValueLimit, 0.01f, 1));
        else
        {
            RemainingPowervalue = points - room;
            StartRoutine(fillbar((CurrentPowerValue + room) / CurrentPowerValueLimit, 0.01f, 1));
        }
    }

    /// <summary>
    /// The bar grows by <paramref name="step"/> every 0.1 s of real time until it shows <paramref name="total_num"/>;
    /// ending past half full it levels the player up, and with <paramref name="next"/> 1 or 2 the left-over points
    /// start the next bar.
    /// </summary>
    public IEnumerator fillbar(float total_num, float step, int next)
    {
        if (_bar == null) yield break;
        double fill = Math.Round(_bar.FillAmount, 2), target = Math.Round(total_num, 2);
        if (fill != target)
        {
            if (fill < target)
            {
                _bar.FillAmount += step;
                yield return new WaitRealSeconds(0.1f);
                StartRoutine(fillbar(total_num, step, next));
            }
            else Log.Info("Error: fillamount greater than total");
            yield break;
        }
        if (Math.Round(_bar.FillAmount, MidpointRounding.ToEven) == 1.0) UpdateLevel();
        if (next is 1 or 2) calculateRemaiingRankOnWin(next);
    }

    /// <summary>Shows the level reached and carries the left-over points into a fresh bar, unless they would fill it again.</summary>
    public void calculateRemaiingRankOnWin(int next)
    {
        if (!FindBar()) return;
        _rankLevel!.Text = Decimal(currentLevel);
        if (CurrentPowerValueLimit - CurrentPowerValue <= RemainingPowervalue) return;
        _bar!.FillAmount = CurrentPowerValue / CurrentPowerValueLimit;
        StartRoutine(fillbar((CurrentPowerValue + RemainingPowervalue) / CurrentPowerValueLimit, 0.01f, 0));
    }

    private bool FindBar()
    {
        _bar ??= At(Game_Elements.LevelComplete, RankBarPath)?.SceneObject.GetComponent<Image>();
        _rankLevel ??= At(Game_Elements.LevelComplete, RankLevelPath)?.SceneObject.GetComponent<Label>();
        if (_bar != null && _rankLevel != null) return true;
        WarnOnce("bar", "no rank bar (an image at child path 1, 0 and a label at 1, 1, 0) under Game_Elements.LevelComplete; the rank bar does not fill");
        return false;
    }

    // ---- panel buttons ---------------------------------------------------------------------------------------------

    /// <summary>Plays the scene again; after a win that is the raised survival level.</summary>
    public void RetryLevel()
    {
        GameManager.Instance.GameStatusOn = 0;
        Log.Info("change");
        World.Director.Load(World.Director.ActiveSceneIndex);
    }

    public void NextLevel()
    {
        GameManager.Instance.GameStatusOn = 0;
        SceneNames.Load(World, NextScene, nameof(GameControllerSurvival));
    }

    public void MainMenu()
    {
        GameManager.Instance.GameStatusOn = 0;
        SceneNames.Load(World, PreviousScene, nameof(GameControllerSurvival));
    }

    /// <summary>Makes the effect source <paramref name="name"/> under "SFXController" (the survival scene has its own).</summary>
    public void InitializeAudio(SceneObject? obj, string name)
    {
        AudioSource_Parent = World.FindByName(Names.ObjectName.SFXController);
        if (AudioSource_Parent == null)
        {
            WarnOnce("sfx", "the scene has no object named \"" + Names.ObjectName.SFXController + "\"; no effect source is made");
            return;
        }
        var fx = World.CreateObject(name, AudioSource_Parent.Transform);
        fx.AddComponent<AudioSource>().Priority = 128;
    }

    // ---- helpers ---------------------------------------------------------------------------------------------------

    private void PlayVoice(int child, string what)
    {
        var source = voices != null && voices.Transform.ChildCount > child
            ? voices.Transform.GetChild(child).SceneObject.GetComponent<AudioSource>()
            : null;
        if (source != null) source.Play();
        else WarnOnce("voice" + child, "voices has no child " + Decimal(child) + " with an audio source; the " + what + " voice is not played");
    }

    private void Show(SceneObject? o, string field)
    {
        if (o != null) o.SetActive(true);
        else WarnOnce("show " + field, field + " is not set; nothing to show");
    }

    private void SetText(SceneObject? root, string field, string text, params int[] path)
    {
        var label = At(root, path)?.SceneObject.GetComponent<Label>();
        if (label != null) label.Text = text;
        else WarnOnce(field + string.Join(",", path), "no label at child path " + string.Join(", ", path) + " under " + field + "; \"" + text + "\" is not shown");
    }

    private static Transform? At(SceneObject? root, int[] path)
    {
        Transform? t = root?.Transform;
        for (int i = 0; t != null && i < path.Length; i++)
            t = path[i] < t.ChildCount ? t.GetChild(path[i]) : null;
        return t;
    }

    /// <summary>A fault of the scene data, logged once per controller.</summary>
    private void WarnOnce(string key, string text)
    {
        if (_warned.Add(key)) Log.Error("GameControllerSurvival on " + Name + ": " + text);
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Wide(long value) => value.ToString(CultureInfo.InvariantCulture);

    // ---- the objective operations: offered as every level controller offers them, not called by this mode -------
    // (its own one-step ActivateLevel and DisableAudio are above)

    /// <summary>Rig of the character being played, set by <see cref="ActivatePlayer"/>.</summary>
    public SceneObject? PlayerMain;
    public int currentPlayer;
    /// <summary>Objectives given so far.</summary>
    public int FinishCount;
    public int reward;
    public float TimePerct;

    [NotCopied] private ObjectiveSteps? _objectives;
    private ObjectiveSteps Objective => _objectives ??= new ObjectiveSteps(this, this);

    Player_Attributes[] IObjectiveSkeleton.Players => Players;
    Level_Data[] IObjectiveSkeleton.Levels => Levels;
    Game_Dialogues IObjectiveSkeleton.Game_Elements => Game_Elements;
    SFX_Objects IObjectiveSkeleton.SFX_Elements => SFX_Elements;
    SceneObject? IObjectiveSkeleton.PlayerMain { get => PlayerMain; set => PlayerMain = value; }
    int IObjectiveSkeleton.currentLevel => currentLevel;
    int IObjectiveSkeleton.currentPlayer { get => currentPlayer; set => currentPlayer = value; }
    int IObjectiveSkeleton.FinishCount { get => FinishCount; set => FinishCount = value; }
    float IObjectiveSkeleton.LevelTime { get => LevelTime; set => LevelTime = value; }
    // the survival countdown always runs
    bool IObjectiveSkeleton.isTimerEnabled => true;
    int IObjectiveSkeleton.reward { get => reward; set => reward = value; }
    float IObjectiveSkeleton.TimePerct { get => TimePerct; set => TimePerct = value; }

    public void InitializeLevel() => Objective.InitializeLevel();
    public void SpawnPlayers() => Objective.SpawnPlayers();
    public void SetPlayerPosition(SceneObject Player, SceneObject Position) => ObjectiveSteps.SetPlayerPosition(Player, Position);
    public void SwitchPlayer(int PlayerIndex, bool isActive) => Objective.SwitchPlayer(PlayerIndex, isActive);
    public void DeactivatePlayer(int PlayerIndex, bool isActive) => Objective.DeactivatePlayer(PlayerIndex, isActive);
    public void SwitchControls() => Objective.SwitchControls();
    public void ActivatePlayer(int PlayerIndex) => Objective.ActivatePlayer(PlayerIndex);
    public void ActivateFinishPoint() => Objective.ActivateFinishPoint();
    public void ShowInstruction() => Objective.ShowInstruction();
    public void GiveRewards() => Objective.GiveRewards();
    public int CalculateRewardAmount(int index) => Objective.CalculateRewardAmount(index);
}
