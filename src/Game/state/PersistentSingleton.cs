using DuskRaid.Engine;

namespace DuskRaid.Game.State;

/// <summary>
/// Base of components that exist once per process and survive scene loads. The first instance keeps
/// itself (and its object) across loads; any later copy, such as the one in a scene that is entered a
/// second time, removes its own object as soon as it is created.
/// <para>The creation step belongs to this base and is sealed, so a deriving class cannot skip it by
/// forgetting a base call; it overrides <see cref="OnInstanceCreated"/>, which runs for the kept instance only.</para>
/// </summary>
public abstract class PersistentSingleton<T> : Component where T : PersistentSingleton<T>, new()
{
    private static T? _instance;

    // The process-wide reset in force when _instance was stored; an older one means none is stored.
    private static int _resetAt;

    /// <summary>
    /// The single T: the stored one while it lives, else an active T found in the loaded scenes, else a
    /// T on a new object of its own.
    /// </summary>
    public static T Instance
    {
        get
        {
            World world = RunningGame.World
                ?? throw new InvalidOperationException(typeof(T).Name + ".Instance needs a running game");
            if (IsLive(_instance, world))
                return _instance!;
            _instance = null;

            T? found = world.FindComponent<T>();
            if (found != null && IsLive(found, world))
            {
                _instance = found;
                _resetAt = PersistentSingletons.Resets;
                if (found.State != ComponentState.Constructed)
                    found.SceneObject.KeepAcrossLoads();
                return found;
            }

            SceneObject holder = world.CreateObject(typeof(T).Name);
            T created = holder.AddComponent<T>();
            // Adding it ran the creation step, which stored it; inside a deferred scene build that step
            // comes later and will find it already stored.
            _instance = created;
            _resetAt = PersistentSingletons.Resets;
            return created;
        }
    }

    /// <summary>True when this component is the one kept instance.</summary>
    protected bool IsKeptInstance => ReferenceEquals(_instance, this) && _resetAt == PersistentSingletons.Resets;

    protected sealed override void OnCreated()
    {
        if (!IsLive(_instance, World) || ReferenceEquals(_instance, this))
        {
            _instance = (T)this;
            _resetAt = PersistentSingletons.Resets;
            SceneObject.KeepAcrossLoads();
            OnInstanceCreated();
            return;
        }

        // A later copy: take it out of play now so none of its steps run, and remove its object.
        SceneObject.SetActive(false);
        World.Destroy(SceneObject);
    }

    /// <summary>The creation step of the kept instance (not run for copies that remove themselves).</summary>
    protected virtual void OnInstanceCreated()
    {
    }

    /// <summary>Forgets the stored instance of this T only (the harness resets all of them at once).</summary>
    internal static void ResetForTests() => _instance = null;

    // A stored instance that was destroyed, is being destroyed, or belongs to another world (an earlier
    // run's) counts as none.
    private static bool IsLive(T? c, World world) =>
        c != null && _resetAt == PersistentSingletons.Resets && c.IsAlive && !c.SceneObject.IsDestroying && ReferenceEquals(c.World, world);
}

/// <summary>What all persistent singletons share: the reset that makes every one of them forget its instance.</summary>
public static class PersistentSingletons
{
    internal static int Resets { get; private set; }

    /// <summary>Every <see cref="PersistentSingleton{T}"/> forgets its stored instance, so a fresh run starts with none.</summary>
    internal static void ResetForTests() => Resets++;
}
