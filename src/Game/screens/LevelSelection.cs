using System.Collections;
using DuskRaid.Engine;
using DuskRaid.Engine.Input;
using DuskRaid.Engine.Platform;
using DuskRaid.Engine.UI;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Screens;

/// <summary>
/// The last screen before a level: the player picks a map, then one of its levels. The buttons open as far as
/// the stored progress reaches; the chosen mode and level go into the game state, and the level's scene loads
/// behind the loading screen. Map 2 opens once the first four levels of map 1 are won.
/// </summary>
public sealed class LevelSelection : Component, IAsyncSceneStarter
{
    /// <summary>Progress of map 1 from which map 2 is open (levels 1 to 4 won).</summary>
    public const int Map2OpensAt = 5;

    /// <summary>While map 1's progress is at most this, its tips are shown.</summary>
    public const int TipsUpTo = 5;

    public Scenes PreviousScene = Scenes.PlayerSelection;
    public Scenes NextScene1 = Scenes.NightP5;
    public Scenes NextScene2 = Scenes.Western;

    /// <summary>True: buttons follow the progress; false: every button below <see cref="PlayableLevels"/> is open.</summary>
    public bool Locked = true;

    public int PlayableLevels = 30;

    public SceneObject? LoadingScreen;

    /// <summary>Map choice; its second child is the map-2 button, whose third child is its lock mark.</summary>
    public SceneObject? Maps;

    public SceneObject? map1;
    public SceneObject? map2;

    /// <summary>Hints for beginners on map 1.</summary>
    public SceneObject? Tips;

    /// <summary>Level buttons in level order: button i opens level i + 1.</summary>
    public List<Button> LevelButtons = new();

    [NotCopied] private SceneLoad? _async;
    [NotCopied] private bool _leaving;
    [NotCopied] private InputSystem? _input;

    /// <summary>The load of the level scene, once started.</summary>
    public SceneLoad? async => _async;

    /// <summary>True once the screen has started leaving (a level load or the way back); later presses do nothing.</summary>
    public bool Leaving => _leaving;

    protected override void OnStart()
    {
        ScreenStart.ResumeTimeAndAudio(World);
        if (LoadingScreen != null) LoadingScreen.SetActive(false);
        InitializeGame();
        if (SaveData.Instance.Level1 >= Map2OpensAt)
            OpenMap2();
        _input = World.GetSystem<InputSystem>();
    }

    protected override void OnFrame()
    {
        // Android's back key goes back without destroying the menu sound; the desktop's Escape presses the back button instead.
        if (_input != null && _input.BackHeld && GameServices.Of(World).Device.Platform == RuntimePlatform.Android && !_leaving)
        {
            _leaving = true;
            SceneNames.Load(World, PreviousScene, Names.Scene.LevelSelection);
        }
    }

    /// <summary>Re-reads the progress file.</summary>
    public void InitializeGame()
    {
        SaveData.Instance = new SaveData();
        SaveLoad.LoadProgress();
        GameManager.Instance.Initialized = true;
    }

    /// <summary>The map choice: group 1 or 2 opens that map's levels by its progress and sets the mode; group 3 opens
    /// by the third progress value and keeps the mode.</summary>
    public void LevelsInit(int group)
    {
        if (!Locked)
        {
            for (int i = 0; i < LevelButtons.Count; i++)
                SetOpen(i, i < PlayableLevels);
            return;
        }
        for (int i = 0; i < LevelButtons.Count; i++)
            SetOpen(i, false);
        SaveData save = SaveData.Instance;
        GameManager game = GameManager.Instance;
        int reached = group switch { 1 => save.Level1, 2 => save.Level2, 3 => save.Level3, _ => 0 };
        for (int i = 0; i < LevelButtons.Count; i++)
            if (i < reached && i < PlayableLevels) SetOpen(i, true);
        if (group == 1) game.Mode = 1;
        else if (group == 2) game.Mode = 2;

        if (game.Mode == 1)
        {
            Show(map1);
            if (save.Level1 <= TipsUpTo) Show(Tips);
        }
        else if (game.Mode == 2)
        {
            Show(map2);
        }
    }

    /// <summary>Starts a level: the game state learns which, and the level's scene loads behind the loading screen.
    /// Only the first press counts.</summary>
    public void PlayLevel(int level)
    {
        if (_leaving)
            return;
        _leaving = true;
        GameManager game = GameManager.Instance;
        game.CurrentLevel = level;
        game.SessionStatus = 1;
        Show(LoadingScreen);
        StartRoutine(LevelStart());
    }

    /// <summary>Loads the level scene of the chosen mode and waits for it.</summary>
    public IEnumerator LevelStart()
    {
        DestroyMenuSound();
        Scenes next = GameManager.Instance.Mode == 1 ? NextScene1 : NextScene2;
        string? name = SceneNames.Of(next);
        if (name == null)
        {
            Log.Error("LevelSelection: " + (int)next + " is not a scene of the game; nothing was loaded");
            yield break;
        }
        _async = World.Director.LoadAsync(name);
        Show(LoadingScreen);
        if (_async != null)
            yield return _async;
    }

    /// <summary>Back to the previous screen; the menu sound goes with this screen.</summary>
    public void BackBtn()
    {
        if (_leaving)
            return;
        _leaving = true;
        DestroyMenuSound();
        SceneNames.Load(World, PreviousScene, Names.Scene.LevelSelection);
    }

    /// <summary>Kept for the screen's extra buttons; does nothing.</summary>
    public void ShowAds(int index)
    {
    }

    private void OpenMap2()
    {
        if (Maps == null || Maps.Transform.ChildCount < 2)
        {
            Log.Warning("LevelSelection: the map panel has no second map button to open");
            return;
        }
        SceneObject button = Maps.Transform.GetChild(1).SceneObject;
        Button? b = button.GetComponent<Button>();
        if (b != null) b.Interactable = true;
        if (button.Transform.ChildCount >= 3)
            button.Transform.GetChild(2).SceneObject.SetActive(false);
    }

    private void SetOpen(int i, bool open)
    {
        Button b = LevelButtons[i];
        if (b != null && b.IsAlive) b.Interactable = open;
    }

    private void DestroyMenuSound()
    {
        SceneObject? sound = World.FindByName(Names.ObjectName.LevelSelectSFX);
        if (sound != null) World.Destroy(sound);
    }

    private static void Show(SceneObject? o)
    {
        if (o != null && !o.IsDestroyed) o.SetActive(true);
    }
}
