using DuskRaid.Engine;
using DuskRaid.Game.Screens;
using DuskRaid.Game.Player;
using DuskRaid.Game.Levels;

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
/// Which controller class runs each level scene. The game state routes outcomes only to a component of
/// exactly the class registered for the active scene (or a class derived from it), so a controller of
/// another kind that happens to sit in the scene is never called. Each level controller registers its
/// scene from its static constructor, which runs before the first controller exists.
/// </summary>
public static class LevelControllerKinds
{
    private static readonly Dictionary<string, Type> Kinds = new(StringComparer.Ordinal);

    /// <summary>
    /// Makes <paramref name="controllerType"/> the controller class of the scene. It must be a component
    /// class with the outcome entry points; anything else is refused with a warning.
    /// </summary>
    public static void Register(string sceneName, Type controllerType)
    {
        if (string.IsNullOrEmpty(sceneName) || controllerType == null)
        {
            GameServices.Log.Warning("Ignored a level controller registration without a scene name or a class");
            return;
        }
        if (!typeof(Component).IsAssignableFrom(controllerType) || !typeof(ILevelOutcome).IsAssignableFrom(controllerType))
        {
            GameServices.Log.Warning("Ignored " + controllerType.Name + " as the level controller of scene \"" + sceneName
                + "\": it is not a component with the level outcome steps");
            return;
        }
        Kinds[sceneName] = controllerType;
    }

    /// <summary>The controller class registered for the scene, or null.</summary>
    public static Type? ExpectedFor(string sceneName) =>
        sceneName != null && Kinds.TryGetValue(sceneName, out Type? t) ? t : null;

    /// <summary>Takes a copy of the table and puts it back on dispose, so a test can register its own controllers.</summary>
    internal static IDisposable RestoreOnDispose() => new Restorer(new Dictionary<string, Type>(Kinds, StringComparer.Ordinal));

    private sealed class Restorer(Dictionary<string, Type> saved) : IDisposable
    {
        public void Dispose()
        {
            Kinds.Clear();
            foreach (KeyValuePair<string, Type> pair in saved)
                Kinds[pair.Key] = pair.Value;
        }
    }
}
