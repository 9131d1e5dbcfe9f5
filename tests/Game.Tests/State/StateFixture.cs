using DuskRaid.Engine;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Tests.State;

/// <summary>
/// A fresh game state for one test: the game harness with the scenes "NightP5", "Western", "NightSurvival" and
/// "MainMenu" (each built by whatever the test hands to <see cref="Load"/>). The controller doubles are marked
/// as the controllers of the three level scenes.
/// </summary>
internal sealed class StateFixture : GameHarness
{
    public static readonly string[] SceneNames = ["NightP5", "Western", "NightSurvival", "MainMenu"];

    private Action<World>? _build;

    public StateFixture() : base(seed: 1, width: 0, height: 0)
    {
        foreach (string name in SceneNames)
            World.Director.Add(name, w => _build?.Invoke(w));
    }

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

[LevelController("NightP5")]
public sealed class MissionDouble : ControllerDouble
{
}

[LevelController("Western")]
public sealed class WesternDouble : ControllerDouble
{
}

[LevelController("NightSurvival")]
public sealed class SurvivalDouble : ControllerDouble
{
}
