using System.Numerics;
using System.Text.Json;
using DuskRaid.Engine;
using DuskRaid.Engine.Input;
using DuskRaid.Engine.Platform;
using DuskRaid.Engine.UI;
using DuskRaid.Game.SceneData;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Tests.Screens;

/// <summary>
/// The game's real build list in a world stepped at 60 frames a second, with a captured log, a temporary data
/// folder (progress file and preference file), a device that records the addresses it is asked to open, and a
/// pointer that clicks buttons where they are drawn. One extra scene, "Slow", takes four frames to prepare.
/// </summary>
internal sealed class ScreenFixture : GameHarness
{
    public const float Dt = DefaultFrameTime;
    public const string SlowScene = "Slow";
    public static readonly float[] SlowSteps = [0.2f, 0.5f, 0.8f, 1f];

    public ScreenFixture(int width = 1280, int height = 720) : base(seed: 1, width: width, height: height)
    {
        GameScenes.Register(World);
        World.Director.Add(new SceneBuilder(SlowScene, _ => { }, _ => SlowSteps));
        Ui = World.GetSystem<UISystem>();
    }

    public UISystem Ui { get; }
    public string ActiveScene => World.Director.ActiveSceneName;

    public void Load(string scene) => World.Director.LoadImmediately(scene);

    public T Find<T>() where T : class => World.FindComponent<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name);

    public SceneObject Object(string name) => World.FindByName(name) ?? throw new InvalidOperationException("no object " + name);

    /// <summary>Presses and releases the pointer on the visible button with this label or name (two frames).</summary>
    public void Click(string text)
    {
        Vector2? at = Ui.FindButtonByLabelOrName(text);
        Assert.True(at.HasValue, "no visible button \"" + text + "\" in " + ActiveScene);
        Ui.Pointer.MoveTo(at!.Value);
        Ui.Pointer.Press();
        Frame();
        Ui.Pointer.Release();
        Frame();
    }

    /// <summary>Presses each key once, in order, two frames apiece.</summary>
    public void PressKeys(params Key[] keys)
    {
        var input = World.GetSystem<InputSystem>();
        foreach (Key k in keys)
        {
            input.Inject.PressKey(k);
            Frames(2);
        }
    }

    public bool CanSee(string buttonText) => Ui.FindButtonByLabelOrName(buttonText).HasValue;

    /// <summary>A press at the centre of the named button would reach it (nothing drawn over it stops the pointer).</summary>
    public bool Reaches(string buttonObject)
    {
        Button button = Object(buttonObject).GetComponent<Button>()!;
        Ui.UpdateLayout();
        return ReferenceEquals(UISystem.ButtonOf(Ui.HitTest(button.Layout.ScreenRect.Center)), button);
    }

    /// <summary>Writes a good progress file (with its digest) without touching the record in memory.</summary>
    public void WriteProgress(int level1, int coins, int level2 = 1, int level3 = 1)
    {
        SaveData kept = SaveData.Instance;
        SaveData.Instance = new SaveData(level1, level2, level3, coins);
        SaveLoad.SaveProgress();
        SaveData.Instance = kept;
    }

    /// <summary>The levels and coins the progress file holds now.</summary>
    public (int Level1, int Level2, int Level3, int Coins) ReadProgressFile()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Folder, SaveLoad.FileName)));
        var r = doc.RootElement;
        return (r.GetProperty("Level1").GetInt32(), r.GetProperty("Level2").GetInt32(), r.GetProperty("Level3").GetInt32(),
            r.GetProperty("Coins").GetInt32());
    }

    public int LoadLines() => Logs.TextsOf(LogLevel.Info).Count(t => t.StartsWith("Game Load Successful", StringComparison.Ordinal)
        || t.StartsWith("New Game Creation Successful", StringComparison.Ordinal));
}
