using System.Collections;
using DuskRaid.Engine.Platform;

namespace DuskRaid.Engine;

/// <summary>
/// Base of every behaviour attached to a scene object. The world calls the overridable steps at fixed
/// moments of the frame; a step that a type does not override costs nothing.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal int FrameSlot = -1, LateSlot = -1, FixedSlot = -1;

    /// <summary>Place in the one list of the system that runs or draws this component (renderer, animation...).</summary>
    internal int SystemSlot = -1;
    internal List<TimedCall>? TimedCalls;
    internal List<Routine>? Routines;
    internal bool StartQueued;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public World World => SceneObject.World;
    public Clock Clock => SceneObject.World.Clock;
    public GameRandom Random => SceneObject.World.Random;
    public Log Log => SceneObject.World.Log;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    public ComponentState State { get; internal set; } = ComponentState.Constructed;

    /// <summary>Not destroyed and attached to an object that is not destroyed.</summary>
    public bool IsAlive => State != ComponentState.Destroyed && !SceneObject.IsDestroyed;

    /// <summary>Runs frame steps only while enabled and its object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Switches the component off before it joins an object (see <see cref="SceneObject.AddDisabledComponent{T}"/>).</summary>
    internal void StartDisabled() => _enabled = false;

    /// <summary>Enabled, alive and on an active object.</summary>
    public bool IsActiveAndEnabled => _enabled && State != ComponentState.Destroyed && SceneObject.ActiveInHierarchy;

    // ---- steps the world calls ------------------------------------------------------------

    /// <summary>Once, when the component joins a live, active object (after the scene data is filled in).</summary>
    protected virtual void OnCreated() { }

    /// <summary>Once, before the first frame step.</summary>
    protected virtual void OnStart() { }

    protected virtual void OnFrame() { }

    protected virtual void OnLateFrame() { }

    protected virtual void OnFixedStep() { }

    protected virtual void OnEnabled() { }

    protected virtual void OnDisabled() { }

    protected virtual void OnDestroyed() { }

    /// <summary>
    /// Asked by <see cref="World.ReserveAhead"/> while a level starts, also of a component that is switched off or
    /// not created yet: make now what switching it on or its first use would make (pools, buffers, lists), so play
    /// makes nothing new. It must not change what the component does, and must not draw from the random source.
    /// </summary>
    protected virtual void OnReserve() { }

    // ---- how the engine calls the steps (the steps themselves stay protected) ------------------

    internal void RunCreated() => OnCreated();
    internal void RunStart() => OnStart();
    internal void RunFrame() => OnFrame();
    internal void RunLateFrame() => OnLateFrame();
    internal void RunFixedStep() => OnFixedStep();
    internal void RunEnabled() => OnEnabled();
    internal void RunDisabled() => OnDisabled();
    internal void RunDestroyed() => OnDestroyed();
    internal void RunReserve() => OnReserve();

    // ---- conveniences ----------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Calls the parameterless operation of that name on this component after a delay of game time.</summary>
    public void Invoke(string operation, float delay) => World.TimedCalls.Schedule(this, operation, delay, -1f);

    /// <summary>Calls the operation after a delay and then every <paramref name="rate"/> seconds of game time.</summary>
    public void InvokeRepeating(string operation, float delay, float rate) =>
        World.TimedCalls.Schedule(this, operation, delay, rate);

    public void CancelInvoke() => World.TimedCalls.Cancel(this, null);

    public void CancelInvoke(string operation) => World.TimedCalls.Cancel(this, operation);

    public bool IsInvoking(string operation) => World.TimedCalls.IsPending(this, operation);

    /// <summary>Runs a routine that can wait across frames; it stops when the object is deactivated or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => World.Routines.StopAll(this);

    public void Destroy(SceneObject target, float delay = 0f) => World.Destroy(target, delay);

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Name}";
}
