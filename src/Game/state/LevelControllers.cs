using System.Collections.Concurrent;
using DuskRaid.Engine;

namespace DuskRaid.Game.State;

/// <summary>What a level controller offers the game state for ending its level: the outcome check and the finish step.</summary>
public interface ILevelOutcome
{
    /// <summary>Decides the outcome of the level; for a loss the game status is already "Loose".</summary>
    void OnLevelCheck(int reasonIndex);

    /// <summary>Closes the level to further outcome reports (sets the status-on flag).</summary>
    void onFinish();
}

/// <summary>A level controller with a level timer that the game state can stop.</summary>
public interface ITimedLevel
{
    /// <summary>While true the level timer does nothing.</summary>
    bool TimerPaused { get; set; }
}

/// <summary>
/// Names the level scene a controller class runs. The game state routes outcomes only to a component whose
/// class (or a base class) carries the attribute for the active scene, so a controller of another kind that
/// happens to sit in the scene is never called. The class says so itself; nothing has to run first to
/// register it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class LevelControllerAttribute(string sceneName) : Attribute
{
    private static readonly ConcurrentDictionary<Type, string[]> ScenesOf = new();

    /// <summary>The scene whose level this controller runs.</summary>
    public string SceneName { get; } = sceneName;

    /// <summary>True when <paramref name="type"/> is a component with the outcome steps marked as the
    /// controller of <paramref name="sceneName"/>.</summary>
    public static bool Runs(Type type, string sceneName)
    {
        string[] scenes = ScenesOf.GetOrAdd(type, static t =>
            typeof(Component).IsAssignableFrom(t) && typeof(ILevelOutcome).IsAssignableFrom(t)
                ? t.GetCustomAttributes(typeof(LevelControllerAttribute), true).Select(a => ((LevelControllerAttribute)a).SceneName).ToArray()
                : []);
        return Array.IndexOf(scenes, sceneName) >= 0;
    }
}
