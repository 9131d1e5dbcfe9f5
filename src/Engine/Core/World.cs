using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using DuskRaid.Engine.Platform;

namespace DuskRaid.Engine;

/// <summary>
/// The running game world: its objects and components, the clock, the random source, the scenes and the
/// engine subsystems. One call of <see cref="Step"/> is one frame.
/// </summary>
public sealed partial class World
{
    private static readonly ConcurrentDictionary<Type, (bool Frame, bool Late, bool Fixed)> Overrides = new();

    private readonly List<SceneObject> _objects = new();
    private readonly Registry<Component> _frame = new(static c => ref c.FrameSlot);
    private readonly Registry<Component> _late = new(static c => ref c.LateSlot);
    private readonly Registry<Component> _fixed = new(static c => ref c.FixedSlot);
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _deferred = new();
    private int _deferDepth;
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<(SceneObject Target, double DueAt)> _delayedDestroys = new();
    private readonly List<WorldSystem> _systems = new();
    private readonly Dictionary<Type, WorldSystem> _systemByType = new();
    private double _fixedAccumulator;
    private readonly int _maxFixedSteps;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Clock = new Clock(options.FixedDeltaTime, options.MaxDeltaTime);
        Random = new GameRandom(options.Seed);
        Log = options.Log ?? new Log();
        Failures = new FailureLog(Log);
        _maxFixedSteps = Math.Max(1, options.MaxFixedSteps);
        Director = new SceneDirector(this);
        TimedCalls = new TimedCallScheduler(this);
        Routines = new RoutineScheduler(this);
    }

    public Clock Clock { get; }
    public GameRandom Random { get; }
    public Log Log { get; }

    /// <summary>What component steps, routines, timed calls and message handlers threw, counted per kind.</summary>
    public FailureLog Failures { get; }
    public SceneDirector Director { get; }
    public Screen Screen { get; } = new();
    internal TimedCallScheduler TimedCalls { get; }
    internal RoutineScheduler Routines { get; }

    /// <summary>Live objects (templates excluded), in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    public int RunningRoutineCount => Routines.Count;
    public int PendingTimedCallCount => TimedCalls.Count;

    // ---- systems ------------------------------------------------------------------------------

    public T GetSystem<T>() where T : WorldSystem, new()
    {
        if (_systemByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var sys = new T { World = this };
        _systemByType[typeof(T)] = sys;
        int at = 0;
        while (at < _systems.Count && _systems[at].Order <= sys.Order) at++;
        _systems.Insert(at, sys);
        sys.OnAttached();
        return sys;
    }

    public T? FindSystem<T>() where T : WorldSystem =>
        _systemByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ---- objects --------------------------------------------------------------------------------

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        bool template = parent?.SceneObject.IsTemplate ?? false;
        var o = new SceneObject(this, name, template);
        if (!template) _objects.Add(o);
        if (parent != null) o.Transform.SetParent(parent, false);
        return o;
    }

    /// <summary>A blueprint object: nothing runs on it and lookups do not see it; copy it with Instantiate.</summary>
    public SceneObject CreateTemplate(string name) => new(this, name, true);

    public SceneObject Instantiate(SceneObject source, Transform? parent = null) =>
        TemplateCopier.Copy(this, source, null, null, parent);

    public SceneObject Instantiate(SceneObject source, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        TemplateCopier.Copy(this, source, position, rotation, parent);

    /// <summary>
    /// A copy switched off before anything of it is created: nothing of it runs until it is switched on, and then its
    /// components are created as those of a copy made at that moment would be (a part kept ready for later). Without a
    /// pose the copy takes the source's own, as <see cref="Instantiate(SceneObject, Transform?)"/> does.
    /// </summary>
    public SceneObject InstantiateSwitchedOff(SceneObject source, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        using (DeferCreation())
        {
            var copy = TemplateCopier.Copy(this, source, position, rotation, parent);
            copy.SetActive(false);
            return copy;
        }
    }

    /// <summary>Destroys an object with its children at the end of this frame, or after a delay of game time.</summary>
    public void Destroy(SceneObject? target, float delay = 0f)
    {
        if (target == null || target.IsDestroyed || target.IsDestroying) return;
        if (target.IsTemplate)
        {
            target.IsDestroyed = true;
            return;
        }
        if (delay > 0f)
        {
            _delayedDestroys.Add((target, Clock.Time + delay));
            return;
        }
        MarkDestroying(target);
        _destroyQueue.Add(target);
    }

    public void Destroy(Component? component)
    {
        if (component == null || component.State == ComponentState.Destroyed) return;
        _componentDestroyQueue.Add(component);
    }

    private static void MarkDestroying(SceneObject o)
    {
        o.IsDestroying = true;
        var ch = o.Transform.Children;
        for (int i = 0; i < ch.Count; i++) MarkDestroying(ch[i].SceneObject);
    }

    public SceneObject? FindByName(string name)
    {
        foreach (var o in _objects)
            if (o.Name == name && o.ActiveInHierarchy && !o.IsDestroying) return o;
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in _objects)
            if (o.Tag == tag && o.ActiveInHierarchy && !o.IsDestroying) return o;
        return null;
    }

    public void FindAllWithTag(string tag, List<SceneObject> into)
    {
        foreach (var o in _objects)
            if (o.Tag == tag && o.ActiveInHierarchy && !o.IsDestroying) into.Add(o);
    }

    /// <summary>First live, active component of that type.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var o in _objects)
        {
            if (!o.ActiveInHierarchy || o.IsDestroying) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void FindComponents<T>(List<T> into) where T : class
    {
        foreach (var o in _objects)
            if (o.ActiveInHierarchy && !o.IsDestroying) o.GetComponents(into);
    }

    /// <summary>
    /// Looks up now, for every kind of component on the world's objects (switched-off ones included), the operation
    /// that answers <paramref name="message"/> with an argument of type <typeparamref name="T"/>, so the first
    /// delivery of it in play finds it ready instead of looking it up then. A level calls it as it starts for the
    /// messages its fights send.
    /// </summary>
    public void PrepareMessage<T>(string message)
    {
        foreach (var type in ComponentTypes()) Messages.Prepare<T>(type, message);
    }

    /// <summary>As <see cref="PrepareMessage{T}"/> for a message without argument, and for timed calls of that operation.</summary>
    public void PrepareMessage(string message)
    {
        foreach (var type in ComponentTypes()) Messages.NoArgHandler(type, message);
    }

    private HashSet<Type> ComponentTypes()
    {
        var types = new HashSet<Type>();
        foreach (var o in _objects)
            foreach (var c in o.Components)
                types.Add(c.GetType());
        return types;
    }

    /// <summary>Components added inside the scope get their creation step only when it ends, after their
    /// fields are filled in. Scene builds and template copies run inside one.</summary>
    public IDisposable DeferCreation()
    {
        _deferDepth++;
        return new DeferScope(this);
    }

    private sealed class DeferScope(World world) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            if (--world._deferDepth == 0) world.FlushDeferred();
        }
    }

    private void FlushDeferred()
    {
        // Components may add more components while created; those are handled in the same pass.
        for (int i = 0; i < _deferred.Count; i++) Initialize(_deferred[i]);
        _deferred.Clear();
    }

    // ---- lifecycle bookkeeping -----------------------------------------------------------------

    internal void OnComponentAdded(Component c)
    {
        if (_deferDepth > 0) _deferred.Add(c);
        else Initialize(c);
    }

    private void Initialize(Component c)
    {
        if (c.State == ComponentState.Destroyed || c.SceneObject.IsDestroyed) return; // gone before it was created
        if (!c.SceneObject.ActiveInHierarchy) return; // created when the object first becomes active
        if (!MoveTo(c, ComponentState.Created)) return;
        Guard(c, LifeStep.Creation);
        if (c.State == ComponentState.Destroyed || !c.SceneObject.ActiveInHierarchy) return;
        if (c.Enabled) Activate(c);
    }

    private void Activate(Component c)
    {
        Register(c);
        Guard(c, LifeStep.Enable);
        if (c.State == ComponentState.Created && !c.StartQueued)
        {
            c.StartQueued = true;
            _pendingStart.Add(c);
        }
    }

    private void Deactivate(Component c)
    {
        Unregister(c);
        Guard(c, LifeStep.Disable);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c.SceneObject.IsTemplate || c.State is ComponentState.Constructed or ComponentState.Destroyed) return;
        if (!c.SceneObject.ActiveInHierarchy) return;
        if (c.Enabled) Activate(c);
        else Deactivate(c);
    }

    internal void OnObjectActiveChanged(SceneObject o, bool active)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.State == ComponentState.Destroyed) continue;
            if (active)
            {
                if (c.State == ComponentState.Constructed)
                {
                    if (_deferDepth == 0) Initialize(c);
                }
                else if (c.Enabled) Activate(c);
            }
            else
            {
                if (c.State != ComponentState.Constructed && c.Enabled) Deactivate(c);
                Routines.StopAll(c);
                TimedCalls.Cancel(c, null);
            }
        }
    }

    private void Register(Component c)
    {
        var o = StepsOf(c.GetType());
        if (o.Frame) _frame.Add(c);
        if (o.Late) _late.Add(c);
        if (o.Fixed) _fixed.Add(c);
    }

    /// <summary>Which of the frame, late and fixed steps a type has, found once per type.</summary>
    private static (bool Frame, bool Late, bool Fixed) StepsOf(Type type) =>
        Overrides.GetOrAdd(type, static t => (DoesOverride(t, "OnFrame"), DoesOverride(t, "OnLateFrame"), DoesOverride(t, "OnFixedStep")));

    private void Unregister(Component c)
    {
        _frame.Remove(c);
        _late.Remove(c);
        _fixed.Remove(c);
    }

    private static bool DoesOverride(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }

    private enum LifeStep { Creation, Enable, Disable, Start, Destroy }

    private static readonly string[] LifeStepNames = ["creation step", "enable step", "disable step", "start step", "destroy step"];

    /// <summary>Runs one life step of a component; what it throws is reported, and the world goes on.</summary>
    private void Guard(Component c, LifeStep step)
    {
        try
        {
            switch (step)
            {
                case LifeStep.Creation: c.RunCreated(); break;
                case LifeStep.Enable: c.RunEnabled(); break;
                case LifeStep.Disable: c.RunDisabled(); break;
                case LifeStep.Start: c.RunStart(); break;
                default: c.RunDestroyed(); break;
            }
        }
        catch (Exception e)
        {
            Failures.Report(c, LifeStepNames[(int)step], e);
        }
    }

    /// <summary>
    /// Moves a component to its next life stage. Stages only go forward (constructed, created, started,
    /// destroyed; destruction may come at any stage); any other move is an engine fault: it is logged as an
    /// error and refused.
    /// </summary>
    internal bool MoveTo(Component c, ComponentState next)
    {
        if (IsLegalMove(c.State, next))
        {
            c.State = next;
            return true;
        }
        Log.Error($"life stage of {c} cannot go from {c.State} to {next}");
        return false;
    }

    internal static bool IsLegalMove(ComponentState from, ComponentState to) => (from, to) switch
    {
        (ComponentState.Constructed, ComponentState.Created) => true,
        (ComponentState.Created, ComponentState.Started) => true,
        (not ComponentState.Destroyed, ComponentState.Destroyed) => true,
        _ => false,
    };

    // ---- the frame ------------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="rawDeltaSeconds"/> real seconds (capped by the clock).</summary>
    public void Step(float rawDeltaSeconds)
    {
        Clock.BeginFrame(rawDeltaSeconds);
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnFrameStart();
        Director.Update();
        RunStarts();

        _fixedAccumulator += (double)Clock.UnscaledDeltaTime * Clock.TimeScale;
        int steps = 0;
        float fdt = Clock.FixedDeltaTime;
        while (_fixedAccumulator >= fdt && steps < _maxFixedSteps)
        {
            _fixedAccumulator -= fdt;
            steps++;
            Clock.InFixedStep = true;
            try
            {
                RunList(_fixed, StepKind.Fixed);
                for (int i = 0; i < _systems.Count; i++) _systems[i].OnFixedStep(fdt);
            }
            finally
            {
                Clock.InFixedStep = false;
            }
        }
        if (steps == _maxFixedSteps && _fixedAccumulator > fdt) _fixedAccumulator = 0;
        Clock.FixedStepRemainder = (float)_fixedAccumulator;
        RunStarts();

        RunList(_frame, StepKind.Frame);
        TimedCalls.Update();
        Routines.Update();
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnFrame();
        RunList(_late, StepKind.Late);
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnLateFrame();

        ApplyDestroys();
        Director.ApplyPending();
        ApplyDestroys();
        Compact();
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnFrameEnd();
    }

    private void RunStarts()
    {
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            c.StartQueued = false;
            if (c.State != ComponentState.Created) continue; // destroyed while waiting for its start
            if (!c.IsActiveAndEnabled) continue; // started when next enabled
            if (!MoveTo(c, ComponentState.Started)) continue;
            Guard(c, LifeStep.Start);
        }
        _pendingStart.Clear();
    }

    private enum StepKind { Frame, Late, Fixed }

    private void RunList(Registry<Component> list, StepKind kind)
    {
        int n = list.Count; // components that join during the pass run from the next one
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c == null || c.State != ComponentState.Started) continue;
            try
            {
                switch (kind)
                {
                    case StepKind.Frame: c.RunFrame(); break;
                    case StepKind.Late: c.RunLateFrame(); break;
                    default: c.RunFixedStep(); break;
                }
            }
            catch (Exception e)
            {
                Failures.Report(c, kind switch { StepKind.Frame => "frame step", StepKind.Late => "late step", _ => "fixed step" }, e);
            }
        }
    }

    private void Compact()
    {
        _frame.Compact();
        _late.Compact();
        _fixed.Compact();
    }

    private void ApplyDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            double now = Clock.Time;
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (target, due) = _delayedDestroys[i];
                if (due > now) continue;
                _delayedDestroys.RemoveAt(i);
                Destroy(target);
            }
        }
        for (int i = 0; i < _componentDestroyQueue.Count; i++) DestroyComponentNow(_componentDestroyQueue[i], true);
        _componentDestroyQueue.Clear();
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    private void DestroyComponentNow(Component c, bool removeEntry)
    {
        if (c.State == ComponentState.Destroyed) return;
        bool wasLive = c.State != ComponentState.Constructed;
        if (wasLive && c.Enabled && c.SceneObject.ActiveInHierarchy) Deactivate(c);
        else Unregister(c);
        Routines.StopAll(c);
        TimedCalls.Cancel(c, null);
        if (wasLive) Guard(c, LifeStep.Destroy);
        MoveTo(c, ComponentState.Destroyed);
        if (removeEntry) c.SceneObject.RemoveComponentEntry(c);
    }

    private void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        var children = o.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) DestroyNow(children[i].SceneObject);
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++) DestroyComponentNow(comps[i], false);
        o.IsDestroyed = true;
        o.IsDestroying = true;
        o.SetActiveInHierarchyRaw(false);
        o.Transform.DetachFromParentForDestroy();
        _objects.Remove(o);
    }

    /// <summary>Removes every object that is not marked to survive scene loads.</summary>
    internal void UnloadSceneObjects()
    {
        var roots = new List<SceneObject>();
        foreach (var o in _objects)
            if (o.Transform.Parent == null && !o.SurvivesLoads && !o.IsDestroyed) roots.Add(o);
        foreach (var o in roots)
        {
            MarkDestroying(o);
            DestroyNow(o);
        }
        _destroyQueue.RemoveAll(static o => o.IsDestroyed);
        _delayedDestroys.Clear();
        _fixedAccumulator = 0;
        Clock.FixedStepRemainder = 0f;
        Compact();
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnSceneUnloaded();
    }
}
