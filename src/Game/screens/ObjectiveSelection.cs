using System.Collections;
using DuskRaid.Engine;
using DuskRaid.Engine.UI;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Screens;

/// <summary>
/// The level selection's missions page: one row of level buttons per objective scene, each opened up to the
/// scene's progress field (the first scene by Level1, the second by Level2, the third by Level3) and its number of
/// levels. A press plays that level as the map pages do: the level number and the session status go to the game
/// state and the scene loads behind the loading screen.
/// </summary>
public sealed class ObjectiveSelection : Component, IAsyncSceneStarter
{
    /// <summary>A button's code is the row times this plus the level number.</summary>
    public const int RowCode = 100;

    /// <summary>The objective scenes, one per row, in the order of their progress fields.</summary>
    public Scenes[] Missions = [];
    /// <summary>Levels of each row's scene.</summary>
    public int[] LevelCounts = [];
    /// <summary>Each row's level buttons, level 1 first.</summary>
    public Button[][] Buttons = [];
    public SceneObject? LoadingScreen;

    [NotCopied] private SceneLoad? _async;
    [NotCopied] private bool _leaving;

    public SceneLoad? async => _async;

    /// <summary>The progress field of row <paramref name="row"/>: the highest open level of its scene.</summary>
    public static int Reached(SaveData save, int row) => row switch { 0 => save.Level1, 1 => save.Level2, 2 => save.Level3, _ => 0 };

    /// <summary>Opens each row's buttons up to its reached level.</summary>
    public void Refresh()
    {
        var save = SaveData.Instance;
        for (int row = 0; row < Buttons.Length; row++)
            for (int i = 0; i < Buttons[row].Length; i++)
                Buttons[row][i].Interactable = i < Reached(save, row) && i < LevelCounts[row];
    }

    /// <summary>Plays level <c>code % 100</c> of row <c>code / 100</c>; only the first press counts, a closed level none.</summary>
    public void PlayMission(int code)
    {
        int row = code / RowCode, level = code % RowCode;
        if (_leaving || row < 0 || row >= Missions.Length || level < 1 || level > LevelCounts[row]
            || level > Reached(SaveData.Instance, row))
        {
            return;
        }
        _leaving = true;
        var game = GameManager.Instance;
        game.CurrentLevel = level;
        game.SessionStatus = 1;
        LoadingScreen?.SetActive(true);
        StartRoutine(Load(Missions[row]));
    }

    private IEnumerator Load(Scenes scene)
    {
        var sound = World.FindByName(Names.ObjectName.LevelSelectSFX);
        if (sound != null) World.Destroy(sound);
        string? name = SceneNames.Of(scene);
        if (name == null)
        {
            Log.Error("ObjectiveSelection: " + (int)scene + " is not a scene of the game; nothing was loaded");
            yield break;
        }
        _async = World.Director.LoadAsync(name);
        if (_async != null) yield return _async;
    }
}
