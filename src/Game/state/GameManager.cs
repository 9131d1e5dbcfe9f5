using DuskRaid.Engine;
using DuskRaid.Engine.Platform;

namespace DuskRaid.Game.State;

/// <summary>
/// The game state of the whole process: the menu choices carried into a level and the status of the
/// level being played. It belongs to no scene, so scene loads never touch it. Its routing operations
/// hand a won or lost level, or a request to stop the level timer, to the controller of the active
/// scene without the caller knowing which controller that is.
/// </summary>
public sealed class GameManager
{
    /// <summary>The only value <see cref="GameStatus"/> takes besides no value (a lost level).</summary>
    public const string LooseStatus = "Loose";

    /// <summary>Tag of the level controller's object.</summary>
    public const string ControllerTag = Names.Tag.GameController;


    private static GameManager? _instance;

    // Reused by the controller lookup; the routing runs on the main thread only.
    private static readonly List<SceneObject> Tagged = new();

    /// <summary>True once the progress record has been created and loaded in this process.</summary>
    public bool Initialized = false;

    /// <summary>Number of the level to play, counted from 1.</summary>
    public int CurrentLevel = 1;

    /// <summary>Chosen character, counted from 1.</summary>
    public int CurrentPlayer = 1;

    /// <summary>Outcome of the level being played: no value (null; empty text means the same) while it runs, "Loose" once lost.</summary>
    public string? GameStatus = null;

    /// <summary>Objectives of the current level still open.</summary>
    public int Objectives = 0;

    /// <summary>1 once a level has been started from the menus; never set back.</summary>
    public int SessionStatus = 0;

    /// <summary>1 while a pause menu or the level-end screen is up, 0 while the level is played.</summary>
    public int GameStatusOn = 0;

    /// <summary>First chosen gun, as gun number (catalog index plus 1).</summary>
    public int Gun1 = 1;

    /// <summary>Second chosen gun, as gun number.</summary>
    public int Gun2 = 3;

    /// <summary>True while a firearm is reloading.</summary>
    public bool reloading = false;

    /// <summary>Phase of a survival level: "normal", then "attacking".</summary>
    public string StateOfGame = "normal";

    /// <summary>Set when the player picks up food; the survival controller clears it.</summary>
    public bool Foodtrigger = false;

    /// <summary>Map chosen on the level selection: 1 or 2.</summary>
    public int Mode = 2;

    /// <summary>Chosen skin number per gun catalog index.</summary>
    public int[] WeaponsTexture = new int[8];

    /// <summary>True once the outcome of a kill-count or survival level has been decided.</summary>
    public bool levelend = false;

    /// <summary>The levels run without soldiers (the command line's choice): the spawner places none.</summary>
    public bool Peaceful = false;

    /// <summary>The single game state, created on first use.</summary>
    public static GameManager Instance => _instance ??= new GameManager();

    /// <summary>True while the level counts as lost.</summary>
    public bool IsLost => GameStatus == LooseStatus;

    /// <summary>Reports a won level to the controller of the active scene.</summary>
    public void TaskComplete()
    {
        string scene = ActiveSceneName();
        if (!RoutesOutcomes(scene) && FindObjectiveLevel() is { } objectives)
        {
            // A win report in an objective level wins it outright: whatever was left open counts as done.
            if (objectives.LevelEnded || GameStatusOn != 0) return;
            Objectives = 0;
            objectives.OnLevelCheck(0);
            objectives.onFinish();
            return;
        }
        if (RoutesOutcomes(scene) && GameStatusOn == 0)
        {
            ILevelOutcome? controller = FindController<ILevelOutcome>(scene);
            if (controller == null)
                return;
            controller.OnLevelCheck(0);
            controller.onFinish();
            return;
        }
        GameLog.Info("scene error");
    }

    /// <summary>
    /// Reports a lost level to the controller of the active scene; <paramref name="reasonIndex"/> picks the
    /// game-over explanation. The status is "Loose" before the controller checks the outcome.
    /// </summary>
    public void GameLoose(int reasonIndex)
    {
        string scene = ActiveSceneName();
        if (!RoutesOutcomes(scene) && FindObjectiveLevel() is { } objectives)
        {
            if (objectives.LevelEnded || GameStatusOn != 0) return;
            if (IsLost)
            {
                GameLog.Warning("Game loose being called multiple times !");
                return;
            }
            GameStatus = LooseStatus;
            objectives.OnLevelCheck(reasonIndex);
            objectives.onFinish();
            return;
        }
        if (RoutesOutcomes(scene) && GameStatusOn == 0)
        {
            ILevelOutcome? controller = FindController<ILevelOutcome>(scene);
            if (controller == null)
                return;
            if (!IsLost)
            {
                GameStatus = LooseStatus;
                controller.OnLevelCheck(reasonIndex);
                controller.onFinish();
            }
            else
            {
                GameLog.Warning("Game loose being called multiple times !");
            }
            return;
        }
        GameLog.Info("scene error");
    }

    /// <summary>Stops the level timer of the kill-count controllers; elsewhere nothing happens.</summary>
    public void PauseTimer()
    {
        string scene = ActiveSceneName();
        if (!RoutesOutcomes(scene) && FindObjectiveLevel() is { } objectives)
        {
            objectives.TimerPaused = true;
            return;
        }
        if (scene != Names.Scene.NightP5 && scene != Names.Scene.Western)
            return;
        ITimedLevel? controller = FindController<ITimedLevel>(scene);
        if (controller != null)
            controller.TimerPaused = true;
    }

    /// <summary>Forgets the instance so the next use of <see cref="Instance"/> starts from the initial values.</summary>
    internal static void ResetForTests() => _instance = null;

    /// <summary>The objective controller on an object tagged "GameController", or null (quietly: most scenes have none).</summary>
    private static IObjectiveLevel? FindObjectiveLevel()
    {
        World? world = RunningGame.World;
        if (world == null)
            return null;
        Tagged.Clear();
        world.FindAllWithTag(ControllerTag, Tagged);
        try
        {
            for (int i = 0; i < Tagged.Count; i++)
            {
                IReadOnlyList<Component> components = Tagged[i].Components;
                for (int j = 0; j < components.Count; j++)
                    if (components[j].State != ComponentState.Destroyed && components[j] is IObjectiveLevel level)
                        return level;
            }
            return null;
        }
        finally
        {
            Tagged.Clear();
        }
    }

    private static bool RoutesOutcomes(string scene) =>
        scene == Names.Scene.NightP5 || scene == Names.Scene.Tutorial || scene == Names.Scene.Western || scene == Names.Scene.NightSurvival;

    private static string ActiveSceneName() => RunningGame.World?.Director.ActiveSceneName ?? "";

    // Without a running world there is no scene to route to and no log to write to.
    private static Log GameLog => RunningGame.World?.Log ?? SilentLog;

    private static readonly Log SilentLog = new();

    /// <summary>
    /// The component of the scene's controller class on an active object tagged "GameController", or null
    /// with a warning when the scene lacks it (the routing then changes nothing).
    /// </summary>
    private static T? FindController<T>(string scene) where T : class
    {
        World? world = RunningGame.World;
        if (world == null)
            return null;

        Tagged.Clear();
        world.FindAllWithTag(ControllerTag, Tagged);
        try
        {
            for (int i = 0; i < Tagged.Count; i++)
            {
                IReadOnlyList<Component> components = Tagged[i].Components;
                for (int j = 0; j < components.Count; j++)
                {
                    Component c = components[j];
                    if (c.State != ComponentState.Destroyed && c is T controller && LevelControllerAttribute.Runs(c.GetType(), scene))
                        return controller;
                }
            }
        }
        finally
        {
            Tagged.Clear();
        }

        GameLog.Warning("No controller of scene \"" + scene + "\" on an active object tagged \"" + ControllerTag + "\"; nothing was called");
        return null;
    }
}
