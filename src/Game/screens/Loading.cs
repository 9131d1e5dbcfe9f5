using System.Collections;
using DuskRaid.Engine;
using DuskRaid.Engine.UI;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Screens;

/// <summary>A screen that starts the asynchronous load of the next scene (the armory, the level selection).</summary>
public interface IAsyncSceneStarter
{
    /// <summary>The load it started, or null while none has been started.</summary>
    SceneLoad? async { get; }
}

/// <summary>
/// The loading bar of the armory and the level selection. It sits on the bar itself, a filled image, and
/// every frame shows the progress of the load its screen started; the last step (0.9 and up) shows full.
/// </summary>
public sealed class Loading : Component
{
    private const string ArmoryScene = Names.Scene.PlayerSelection;
    private const string LevelSelectionScene = Names.Scene.LevelSelection;

    /// <summary>The armory's screen, whose load the bar follows in the armory scene.</summary>
    public IAsyncSceneStarter? sync;

    /// <summary>The level selection's screen, whose load the bar follows in the level-selection scene.</summary>
    public IAsyncSceneStarter? sync1;

    [NotCopied] private Image? _bar;
    [NotCopied] private bool _warnedNoBar;

    private Image? Bar
    {
        get
        {
            if (_bar == null || !_bar.IsAlive) _bar = GetComponent<Image>();
            if (_bar == null && !_warnedNoBar)
            {
                _warnedNoBar = true;
                Log.Warning("Loading on " + Name + " has no image to fill");
            }
            return _bar;
        }
    }

    protected override void OnFrame()
    {
        // The active scene is still the one being left; the loaded one takes over only when it is ready.
        string scene = World.Director.ActiveSceneName;
        SceneLoad? load;
        if (scene == ArmoryScene) load = sync?.async;
        else if (scene == LevelSelectionScene) load = sync1?.async;
        else return;
        if (load == null)
            return;
        Image? bar = Bar;
        if (bar == null)
            return;
        float progress = load.Progress;
        bar.FillAmount = progress >= 0.9f ? 1f : progress;
    }

    /// <summary>A slower fill that runs by itself: 0.05 more every 0.4 s of real time until the bar is full.</summary>
    public IEnumerator onload()
    {
        yield return new WaitRealSeconds(0.4f);
        Image? bar = Bar;
        if (bar == null)
            yield break;
        bar.FillAmount += 0.05f;
        if (bar.FillAmount < 1f)
            StartRoutine(onload());
    }
}
