using System.Collections;
using DuskRaid.Engine;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Screens;

/// <summary>
/// The first screen: loads the progress once per process, shows the privacy-policy notice until the player
/// accepts it (once per device), then waits a moment and moves on to <see cref="NextScene"/>.
/// </summary>
public sealed class SplashScreen : Component
{
    /// <summary>Preference key that holds 1 once the player accepted the policy notice.</summary>
    public const string AcceptedKey = "acc";

    /// <summary>Scene loaded when the splash is over.</summary>
    public Scenes NextScene = Scenes.MainMenu;

    /// <summary>The policy notice panel with its accept button and its policy link.</summary>
    public SceneObject? Notice;

    /// <summary>Seconds of game time the splash stays once the notice is out of the way.</summary>
    public float WaitTime = 1.5f;

    /// <summary>Address of the privacy-policy page.</summary>
    public string PolicyLink = "";

    protected override void OnStart()
    {
        ScreenStart.ResumeTimeAndAudio(World);
        InitializeGame();
        if (GameServices.Of(World).Preferences.GetInt(AcceptedKey) == 1)
        {
            HideNotice();
            StartRoutine(StartGame());
        }
    }

    /// <summary>The player accepted the notice: remembered at once, so leaving during the wait still counts.</summary>
    public void Accept()
    {
        GameServices.Of(World).Preferences.SetInt(AcceptedKey, 1);
        HideNotice();
        StartRoutine(StartGame());
    }

    /// <summary>Opens the privacy-policy page in the system browser.</summary>
    public void policy() => GameServices.Of(World).Device.OpenUrl(PolicyLink);

    /// <summary>Creates and loads the progress record the first time the process gets here; later visits keep the one in memory.</summary>
    public void InitializeGame()
    {
        GameManager game = GameManager.Instance;
        if (game.Initialized)
            return;
        SaveData.Instance = new SaveData();
        SaveLoad.LoadProgress();
        game.Initialized = true;
    }

    /// <summary>Waits <see cref="WaitTime"/> seconds of game time, then replaces the splash by <see cref="NextScene"/>.</summary>
    public IEnumerator StartGame()
    {
        float wait = WaitTime;
        if (!float.IsFinite(wait) || wait < 0f)
        {
            Log.Warning("SplashScreen: WaitTime " + wait.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + " is not a number of seconds; moving on without a wait");
            wait = 0f;
        }
        PrepareNext();
        yield return new WaitSeconds(wait);
        SceneNames.Load(World, NextScene, Names.Scene.SplashScreen);
    }

    /// <summary>The next scene's content is made and uploaded during the wait; the scene itself still comes by the
    /// plain load when the wait is over.</summary>
    private void PrepareNext()
    {
        if (SceneNames.Of(NextScene) is { } next && World.Director.Contains(next) && World.Director.LoadAsync(next) is { } load)
            load.AllowActivation = false;
    }

    private void HideNotice()
    {
        if (Notice != null)
            Notice.SetActive(false);
        else
            Log.Warning("SplashScreen: no Notice panel is set");
    }
}
