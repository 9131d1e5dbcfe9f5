using DuskRaid.Engine;
using DuskRaid.Engine.Platform;
using DuskRaid.Game.State;
using DuskRaid.Game.Screens;
using DuskRaid.Game.Player;
using DuskRaid.Game.Levels;

namespace DuskRaid.Game.Tests.State;

/// <summary>
/// A fresh game state for one test: a world with the scenes "NightP5", "Western", "NightSurvival" and
/// "MainMenu" (each built by whatever the test hands to <see cref="Load"/>), a captured log, a temporary
/// data folder, and the controller doubles registered as the controllers of the three level scenes.
/// Everything global is put back on dispose.
/// </summary>
internal sealed class StateFixture : IDisposable
{
    public static readonly string[] SceneNames = ["NightP5", "Western", "NightSurvival", "MainMenu"];

    private readonly IDisposable _kinds;
    private Action<World>? _build;

    public StateFixture()
    {
        GameManager.ResetForTests();
        GameServices.ResetForTests();
        SaveData.Instance = null;

        Log = new Log(Logs);
        World = new World(new WorldOptions { Log = Log });
        World.Current = World;

        Folder = Path.Combine(Path.GetTempPath(), "duskraid-state-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        GameServices.Storage = new FileStorage(Folder, Log);
        // The game state writes to the log of the running world when no log is set.

        _kinds = LevelControllerKinds.RestoreOnDispose();
        LevelControllerKinds.Register("NightP5", typeof(MissionDouble));
        LevelControllerKinds.Register("Western", typeof(WesternDouble));
        LevelControllerKinds.Register("NightSurvival", typeof(SurvivalDouble));

        foreach (string name in SceneNames)
            World.Director.Add(name, w => _build?.Invoke(w));
    }

    public CaptureLogSink Logs { get; } = new();
    public Log Log { get; }
    public World World { get; }
    public string Folder { get; }
    public GameManager Game => GameManager.Instance;

    /// <summary>Loads the scene at once, built by <paramref name="build"/> (an empty scene when null).</summary>
    public void Load(string scene, Action<World>? build = null)
    {
        _build = build;
        World.Director.LoadImmediately(scene);
        _build = null;
    }

    /// <summary>Loads the scene with a controller of the given kind on an object tagged "GameController".</summary>
    public ControllerDouble LoadWithController(string scene, ControllerKind kind)
    {
        ControllerDouble? placed = null;
        Load(scene, w =>
        {
            SceneObject o = w.CreateObject("GameContoller");
            o.Tag = "GameController";
            placed = AddController(o, kind);
        });
        return placed!;
    }

    public static ControllerDouble AddController(SceneObject o, ControllerKind kind) => kind switch
    {
        ControllerKind.Mission => o.AddComponent<MissionDouble>(),
        ControllerKind.Western => o.AddComponent<WesternDouble>(),
        _ => o.AddComponent<SurvivalDouble>(),
    };

    public void Dispose()
    {
        _kinds.Dispose();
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

public enum ControllerKind
{
    Mission,
    Western,
    Survival,
}

/// <summary>
/// Stands in for a level controller: records each call together with the game status seen at that
/// moment, and closes the level in its finish step as the real controllers do.
/// </summary>
public abstract class ControllerDouble : Component, ILevelOutcome, ITimedLevel
{
    public List<string> Calls { get; } = new();

    public bool TimerPaused { get; set; }

    public void OnLevelCheck(int reasonIndex) =>
        Calls.Add("OnLevelCheck(" + reasonIndex + ") status=" + (GameManager.Instance.GameStatus ?? "none"));

    public void onFinish()
    {
        Calls.Add("onFinish");
        GameManager.Instance.GameStatusOn = 1;
    }
}

public sealed class MissionDouble : ControllerDouble
{
}

public sealed class WesternDouble : ControllerDouble
{
}

public sealed class SurvivalDouble : ControllerDouble
{
}
