using System.Numerics;
using System.Text.Json;
using DuskRaid.Engine;
using DuskRaid.Engine.Platform;
using DuskRaid.Engine.UI;
using DuskRaid.Game.SceneData;
using DuskRaid.Game.State;
using DuskRaid.Game.Screens;
using DuskRaid.Game.Player;
using DuskRaid.Game.Levels;

namespace DuskRaid.Game.Tests.Screens;

/// <summary>
/// The game's real build list in a world stepped at 60 frames a second, with a captured log, a temporary data
/// folder (progress file and preference file), a device that records the addresses it is asked to open, and a
/// pointer that clicks buttons where they are drawn. One extra scene, "Slow", takes four frames to prepare.
/// Everything global is put back on dispose.
/// </summary>
internal sealed class ScreenFixture : IDisposable
{
    public const float Dt = 1f / 60f;
    public const string SlowScene = "Slow";
    public static readonly float[] SlowSteps = [0.2f, 0.5f, 0.8f, 1f];

    public ScreenFixture()
    {
        GameManager.ResetForTests();
        GameServices.ResetForTests();
        SaveData.Instance = null;

        Log = new Log(Logs);
        World = new World(new WorldOptions { Log = Log, FixedDeltaTime = Dt });
        World.Current = World;
        World.Screen.Resize(1280, 720);

        Folder = Path.Combine(Path.GetTempPath(), "duskraid-screens-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Storage = new FileStorage(Folder, Log);
        GameServices.Log = Log;
        GameServices.Storage = Storage;
        GameServices.Preferences = new PreferenceStore(Storage);
        GameServices.Device = new DeviceServices(Log, Browser);

        GameScenes.Register(World);
        World.Director.Add(new SceneBuilder(SlowScene, _ => { }, _ => SlowSteps));
        Ui = World.GetSystem<UISystem>();
    }

    public CaptureLogSink Logs { get; } = new();
    public Log Log { get; }
    public World World { get; }
    public string Folder { get; }
    public FileStorage Storage { get; }
    public UISystem Ui { get; }
    public RecordingBrowser Browser { get; } = new();
    public PreferenceStore Preferences => GameServices.Preferences;
    public DeviceServices Device => GameServices.Device;
    public string ActiveScene => World.Director.ActiveSceneName;

    public void Load(string scene) => World.Director.LoadImmediately(scene);

    public void Frame() => World.Step(Dt);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of frame time have passed.</summary>
    public void Run(float seconds) => Frames((int)MathF.Round(seconds / Dt));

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

    public void Dispose()
    {
        GameManager.ResetForTests();
        GameServices.ResetForTests();
        SaveData.Instance = null;
        if (ReferenceEquals(World.Current, World))
            World.Current = null;
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}

/// <summary>Keeps the addresses the game asks the system browser to open.</summary>
internal sealed class RecordingBrowser : IUrlLauncher
{
    public List<string> Opened { get; } = new();

    public void Launch(string url) => Opened.Add(url);
}
