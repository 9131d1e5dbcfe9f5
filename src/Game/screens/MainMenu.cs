using System.Globalization;
using DuskRaid.Engine;
using DuskRaid.Engine.Input;
using DuskRaid.Engine.Kits.Ads;
using DuskRaid.Engine.Platform;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Ads;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Screens;

/// <summary>
/// The main menu: re-reads the progress whenever it is entered, shows the coin balance, and offers play,
/// help, rating, further games, a progress reset and quitting. On Android the back key opens the exit dialogue.
/// </summary>
public sealed class MainMenu : Component
{
    /// <summary>Scene loaded by the play button.</summary>
    public Scenes NextScene = Scenes.PlayerSelection;

    /// <summary>The coin display; its first child carries the label that shows the balance.</summary>
    public SceneObject? coins;

    /// <summary>Panel with the controls; hidden when the menu starts.</summary>
    public SceneObject? HelpScreen;

    /// <summary>"Really quit?" panel; hidden when the menu starts.</summary>
    public SceneObject? ExitDialogue;

    /// <summary>Address of a page listing further games.</summary>
    public string MoreLink = "";

    /// <summary>Address of the game's rating page.</summary>
    public string RateLink = "";

    [NotCopied] private InputSystem? _input;

    protected override void OnStart()
    {
        ScreenStart.ResumeTimeAndAudio(World);
        InitializeGame();
        InitializeUI();
        AdsManager.ShowAdmobBanner(AdMobPosition.Top);
        _input = World.GetSystem<InputSystem>();
    }

    protected override void OnFrame()
    {
        if (GameServices.Of(World).Device.Platform != RuntimePlatform.Android || _input == null || !_input.BackHeld)
            return;
        if (ExitDialogue != null && !ExitDialogue.IsDestroyed)
            ExitDialogue.SetActive(true);
    }

    /// <summary>Loads the scene named by <see cref="NextScene"/>; the number is not used.</summary>
    public void PlayBtn(int index) => SceneNames.Load(World, NextScene, Names.Scene.MainMenu);

    /// <summary>Opens the rating page.</summary>
    public void ShowRateUs() => GameServices.Of(World).Device.OpenUrl(RateLink);

    /// <summary>Opens the page with further games.</summary>
    public void MoreGames() => GameServices.Of(World).Device.OpenUrl(MoreLink);

    /// <summary>Quits the game.</summary>
    public void Exit() => GameServices.Of(World).Device.RequestQuit();

    /// <summary>
    /// Starts the progress over: the file is deleted and loaded again, which makes a fresh one. Only levels
    /// and coins reset; the preferences (policy acceptance, bought guns, upgrades, skins) stay.
    /// </summary>
    public void ResetSaveData()
    {
        SaveData.Instance = null;
        SaveLoad.DeleteProgress();
        SaveData.Instance = new SaveData();
        SaveLoad.LoadProgress();
    }

    /// <summary>Kept for the menu's extra buttons; does nothing.</summary>
    public void MoreFunBtn(int index)
    {
    }

    /// <summary>Kept for the menu's extra buttons; does nothing.</summary>
    public void ShowAds(int index)
    {
    }

    /// <summary>Reads the progress file afresh (whatever was loaded before) and shows the coin balance.</summary>
    public void InitializeGame()
    {
        SaveData.Instance = new SaveData();
        SaveLoad.LoadProgress();
        GameManager.Instance.Initialized = true;
        ShowCoins();
    }

    /// <summary>Hides the help and exit panels.</summary>
    public void InitializeUI()
    {
        Hide(HelpScreen);
        Hide(ExitDialogue);
    }

    /// <summary>Writes the coin balance of the progress in memory into the label under <see cref="coins"/>.</summary>
    public void ShowCoins()
    {
        Label? label = CoinLabel();
        if (label != null)
            label.Text = SaveData.Instance.Coins.ToString(CultureInfo.InvariantCulture);
    }

    private Label? CoinLabel()
    {
        if (coins == null || coins.IsDestroyed)
        {
            Log.Warning("MainMenu: no coins object is set; the balance is not shown");
            return null;
        }
        Label? label = coins.Transform.ChildCount > 0 ? coins.Transform.GetChild(0).SceneObject.GetComponent<Label>() : null;
        if (label == null)
            Log.Warning("MainMenu: the first child of " + coins.Name + " has no label; the balance is not shown");
        return label;
    }

    private static void Hide(SceneObject? panel)
    {
        if (panel != null && !panel.IsDestroyed)
            panel.SetActive(false);
    }
}
