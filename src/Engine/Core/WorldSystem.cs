namespace DuskRaid.Engine;

/// <summary>
/// An engine subsystem attached to a world (physics, audio, input, UI...). It gets its own calls at fixed
/// moments of the frame, around the components' steps.
/// </summary>
public abstract class WorldSystem
{
    public World World { get; internal set; } = null!;

    /// <summary>Systems run in ascending order within each moment of the frame.</summary>
    public virtual int Order => 0;

    protected internal virtual void OnAttached() { }

    /// <summary>Start of the frame, before any component step: read input, deliver pointer events.</summary>
    protected internal virtual void OnFrameStart() { }

    /// <summary>One fixed step, after the components' fixed steps.</summary>
    protected internal virtual void OnFixedStep(float dt) { }

    /// <summary>After the components' frame steps, timed calls and routines.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>After the components' late steps.</summary>
    protected internal virtual void OnLateFrame() { }

    /// <summary>A scene's objects were just removed and the next scene is about to be built.</summary>
    protected internal virtual void OnSceneUnloaded() { }

    /// <summary>
    /// <see cref="World.ReserveAhead"/>: makes room for every component the world holds, switched on or not, so that
    /// switching them on later adds to lists that are already large enough.
    /// </summary>
    protected internal virtual void OnReserve(IReadOnlyList<Component> components) { }

    /// <summary>Last in the frame, after destruction and scene changes.</summary>
    protected internal virtual void OnFrameEnd() { }
}
