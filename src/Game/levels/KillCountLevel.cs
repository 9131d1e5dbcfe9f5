using System.Collections;
using System.Globalization;
using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Input;
using DuskRaid.Engine.Platform;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Player;
using DuskRaid.Game.Screens;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Levels;

/// <summary>
/// Which map a kill-count level is played on and which unlocked-level counter of the progress its wins raise.
/// </summary>
public sealed record KillCountMap(string Scene, Func<SaveData, int> Unlocked, Action<SaveData, int> SetUnlocked)
{
    /// <summary>The night compound: its wins raise <see cref="SaveData.Level1"/>.</summary>
    public static readonly KillCountMap Night = new(Names.Scene.NightP5, s => s.Level1, (s, v) => s.Level1 = v);

    /// <summary>The western town: its wins raise <see cref="SaveData.Level2"/>.</summary>
    public static readonly KillCountMap Western = new(Names.Scene.Western, s => s.Level2, (s, v) => s.Level2 = v);
}

/// <summary>
/// The steps of a kill-count level, run for its controller: it loads the progress, sets the kills the level asks
/// for (the level number plus one), shows them and the kills made on the HUD, pauses and resumes the game, and runs
/// the end of the level: the completion sound, the coins for the level and the kills, the next level of the map
/// unlocked (up to level 30), the win, final or loss panel with its voice, and an interstitial request.
/// </summary>
public sealed class KillCountLevel(Component owner, IKillCountController level, KillCountMap map)
{
    /// <summary>The last level that can be unlocked.</summary>
    public const int LastLevel = 30;

    /// <summary>Child of the voices whose source plays on a win, and on a loss.</summary>
    public const int WinVoice = 8, LossVoice = 9;

    private Label? _killLabel;
    private int _shownKills = int.MinValue;
    private bool _warnedKillLabel;
    private bool _pausedByMenu;

    /// <summary>How the level stands (for the run report).</summary>
    public LevelOutcome Outcome { get; private set; } = LevelOutcome.none;

    /// <summary>Coins credited by this level's end so far.</summary>
    public int CoinsPaid { get; private set; }

    private World World => owner.World;
    private Log Log => owner.Log;
    private string Who => owner.GetType().Name + " on " + owner.Name;

    /// <summary>Loads the progress and sets the level's kill requirement before anything else of the scene starts.</summary>
    public void Created()
    {
        var gm = GameManager.Instance;
        SaveData.Instance = new SaveData();
        SaveLoad.LoadProgress();
        gm.Initialized = true;
        if (World.Director.ActiveSceneName == map.Scene)
        {
            level.currentLevel = gm.CurrentLevel;
            level.Enemyspawncount = gm.CurrentLevel + 1;
            level.Totalkillreq = gm.CurrentLevel + 1;
        }
        gm.levelend = false;
    }

    /// <summary>Clears the status, lets time and sound run, makes the effect source and shows the requirement.</summary>
    public void Started()
    {
        var gm = GameManager.Instance;
        gm.GameStatus = null;
        owner.Clock.TimeScale = 1f;
        AudioSystem.Of(World).PausedAll = false;
        gm.GameStatusOn = 0;

        InitializeAudio(Names.ObjectName.FX_AudioSource);
        level.FX_AudioSource = World.FindByName(Names.ObjectName.FX_AudioSource);

        var required = LabelAt(level.kills, nameof(level.kills), "the required kills", 2, 0);
        if (required != null) required.Text = Decimal(level.Totalkillreq);

        if (level.isTimerEnabled) owner.InvokeRepeating("GameTimer", 0f, 1f);
    }

    /// <summary>Shows the kills made and opens or closes the pause menu on Escape.</summary>
    public void Frame()
    {
        if (World.Director.ActiveSceneName == map.Scene && _shownKills != level.Mykills)
        {
            if (_killLabel == null && !_warnedKillLabel)
            {
                _killLabel = LabelAt(level.Pkill, nameof(level.Pkill), "the kills made", 0);
                _warnedKillLabel = _killLabel == null;
            }
            if (_killLabel != null) _killLabel.Text = Decimal(level.Mykills);
            _shownKills = level.Mykills;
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
    public void InitializeAudio(string name) => level.AudioSource_Parent = LevelAudio.CreateEffectSource(owner, name);

    /// <summary>Starts the background music from its beginning.</summary>
    public void bg_music()
    {
        var source = level.music?.GetComponent<AudioSource>();
        if (source == null)
        {
            Log.Error(Who + ": music has no audio source; no music is started");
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
    public void GameTimer() => LevelTimer.Tick(level);

    // ---- pause ---------------------------------------------------------------------------------------------------

    /// <summary>Stops game time and sound and puts the level's menu status up; the cursor is freed for the menu.</summary>
    public void PauseGame()
    {
        owner.Clock.TimeScale = 0f;
        AudioSystem.Of(World).PausedAll = true;
        GameManager.Instance.GameStatusOn = 1;
        World.GetSystem<InputSystem>().CursorLocked = false;
    }

    /// <summary>Lets game time and sound run again, takes the menu status down and captures the cursor again.</summary>
    public void ResumeGame()
    {
        owner.Clock.TimeScale = 1f;
        GameManager.Instance.GameStatusOn = 0;
        AudioSystem.Of(World).PausedAll = false;
        World.GetSystem<InputSystem>().CursorLocked = true;
    }

    /// <summary>Stops game time and sound without the menu status (for a tutorial tip).</summary>
    public void PauseGamewithoutstatus()
    {
        owner.Clock.TimeScale = 0f;
        AudioSystem.Of(World).PausedAll = true;
    }

    /// <summary>
    /// The pause menu over a paused game. Refused once the level is decided, while another panel is up, and once the
    /// player is dead (his loss report would be refused while paused, and the level would never end).
    /// </summary>
    public void ShowPauseMenu()
    {
        var gm = GameManager.Instance;
        if (_pausedByMenu || gm.levelend || gm.GameStatusOn != 0) return;
        var player = World.FindComponent<playercontroller>();
        if (player != null && !(player.hitpoints > 0f)) return;
        _pausedByMenu = true;
        level.Game_Elements.PauseMenu?.SetActive(true);
        PauseGame();
    }

    /// <summary>The pause menu's resume button (and Escape again).</summary>
    public void HidePauseMenu()
    {
        if (!_pausedByMenu) return;
        _pausedByMenu = false;
        level.Game_Elements.PauseMenu?.SetActive(false);
        ResumeGame();
    }

    // ---- the end of the level ------------------------------------------------------------------------------------

    /// <summary>The level is decided (for a loss the status is already "Loose"): sound, end routine, enemies leave.</summary>
    public void OnLevelCheck(int reasonIndex)
    {
        var gm = GameManager.Instance;
        Outcome = gm.IsLost ? LevelOutcome.lost : LevelOutcome.won;
        var fx = level.FX_AudioSource?.GetComponent<AudioSource>();
        if (fx != null) fx.PlayOneShot(level.SFX_Elements.LevelCompleteSFX);
        else Log.Error(Who + ": no effect source; the completion sound is not played");
        owner.StartRoutine(OnLevelStatus());
        gm.levelend = true;
        if (gm.IsLost && level.ReasonBased) SetGameOverReason(reasonIndex);
    }

    /// <summary>Closes the level to further reports and hides the minimap; the cursor is freed for the end panel.</summary>
    public void onFinish()
    {
        GameManager.Instance.GameStatusOn = 1;
        level.minimap?.SetActive(false);
        World.GetSystem<InputSystem>().CursorLocked = false;
    }

    /// <summary>The end routine: coins, unlock, panel, voice, ending and the interstitial request.</summary>
    public IEnumerator OnLevelStatus()
    {
        owner.CancelInvoke();
        var gm = GameManager.Instance;
        gm.PauseTimer();
        var g = level.Game_Elements;
        if (gm.IsLost)
        {
            calculateRankOnLose();
            yield return new WaitSeconds(level.GameLooseDelay);
            Show(g.LevelFailed, "Game_Elements.LevelFailed");
            PlayVoice(LossVoice, "loss");
        }
        else
        {
            yield return new WaitSeconds(level.GameWinDelay);
            calculateRankOnWin();
            // From level 30 on there is nothing left to unlock: the final panel, also for a progress past the end
            // (the survival levels share the western counter and run past 30).
            if (map.Unlocked(SaveData.Instance) < LastLevel) Show(g.LevelComplete, "Game_Elements.LevelComplete");
            else Show(g.FinalComplete, "Game_Elements.FinalComplete");
            PlayVoice(WinVoice, "win");
        }
        Show(level.Ending, nameof(level.Ending));
        level.team1?.SetActive(false);
        level.team2?.SetActive(false);
        LevelAds.Of(World).ShowInterstitial();
        yield return new WaitSeconds(1f);
    }

    /// <summary>Shows why the level was lost: the reason's picture and text.</summary>
    public void SetGameOverReason(int reasonIndex)
    {
        var g = level.Game_Elements;
        if (level.States.Length > 0 && reasonIndex >= 0 && reasonIndex < level.States.Length)
        {
            var state = level.States[reasonIndex];
            Show(g.ReasonObject, "Game_Elements.ReasonObject");
            if (g.GameOverLogo != null) g.GameOverLogo.Sprite = state.Icon;
            if (g.GameOverText != null) g.GameOverText.Text = state.Reason;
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
        level.kills?.SetActive(false);
        int levelBonus = 50 * level.currentLevel + 50;
        int killBonus = 20 * level.Mykills;
        ShowPay(level.Game_Elements.LevelComplete, "Game_Elements.LevelComplete", levelBonus, killBonus);
        ShowPay(level.Game_Elements.FinalComplete, "Game_Elements.FinalComplete", levelBonus, killBonus);
        Credit(levelBonus + killBonus);
        UpdateLevel();
        SaveLoad.SaveProgress();
    }

    /// <summary>A lost level pays 20 a kill and shows it on the loss panel.</summary>
    public void calculateRankOnLose()
    {
        level.kills?.SetActive(false);
        int killBonus = 20 * level.Mykills;
        ShowPay(level.Game_Elements.LevelFailed, "Game_Elements.LevelFailed", 0, killBonus);
        Credit(killBonus);
        SaveLoad.SaveProgress();
    }

    /// <summary>
    /// Unlocks the map's next level when its highest unlocked one was won, up to level 30. It only changes the
    /// record: <see cref="calculateRankOnWin"/> saves it together with the level's pay.
    /// </summary>
    public void UpdateLevel()
    {
        var save = SaveData.Instance;
        int unlocked = map.Unlocked(save);
        if (World.Director.ActiveSceneName == map.Scene && level.currentLevel == unlocked && unlocked < LastLevel)
            map.SetUnlocked(save, unlocked + 1);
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
        SceneNames.Load(World, level.NextScene, owner.GetType().Name);
    }

    /// <summary>Leaves the level for the previous screen.</summary>
    public void MainMenu()
    {
        GameManager.Instance.GameStatusOn = 0;
        SceneNames.Load(World, level.PreviousScene, owner.GetType().Name);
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
        var voices = level.voices;
        var source = voices != null && voices.Transform.ChildCount > child
            ? voices.Transform.GetChild(child).SceneObject.GetComponent<AudioSource>()
            : null;
        if (source != null) source.Play();
        else Log.Error(Who + ": voices has no child " + Decimal(child) + " with an audio source; the " + what + " voice is not played");
    }

    private void Show(SceneObject? o, string field)
    {
        if (o != null) o.SetActive(true);
        else Log.Error(Who + ": " + field + " is not set; nothing to show");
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
            Log.Error(Who + ": no label at child path " + string.Join(", ", path) + " under " + field
                + "; " + what + " is not shown");
        return label;
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
