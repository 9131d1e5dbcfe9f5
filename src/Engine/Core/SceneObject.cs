namespace DuskRaid.Engine;

/// <summary>
/// A thing in the world: a name, a tag, a layer, a transform in the hierarchy and a list of components.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    internal SceneObject(World world, string name, bool isTemplate)
    {
        World = world;
        Name = name;
        IsTemplate = isTemplate;
        Transform = new Transform(this);
        _activeInHierarchy = !isTemplate;
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer index from 0 to 31, used by cameras and physics masks.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            Transform.NotifyWatchers();
        }
    }

    private int _layer;

    public Transform Transform { get; }

    /// <summary>A template is a blueprint: no steps run on it and lookups do not find it.</summary>
    public bool IsTemplate { get; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Destruction is queued; the object goes at the end of the frame.</summary>
    public bool IsDestroying { get; internal set; }

    public bool SurvivesLoads { get; private set; }

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its ancestors active (and not a template).</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>Marks the root of this object's hierarchy to be carried over when another scene is loaded.</summary>
    public void KeepAcrossLoads()
    {
        Transform.Root.SceneObject.SurvivesLoads = true;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add a component to destroyed object {Name}");
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>
    /// Adds a component switched off: it is created with its object, but its enabling step waits until
    /// <see cref="Component.Enabled"/> is set (a part kept ready for later, such as a ragdoll's bodies).
    /// </summary>
    public T AddDisabledComponent<T>() where T : Component, new()
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add a component to destroyed object {Name}");
        var c = new T();
        c.StartDisabled();
        Attach(c);
        return c;
    }

    /// <summary>
    /// Adds a component and lets <paramref name="setup"/> fill in its fields before its creation step runs, so
    /// the creation step sees them (a component added at run time is otherwise created inside this call, before
    /// the caller's next line).
    /// </summary>
    public T AddComponent<T>(Action<T> setup) where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(setup);
        if (IsDestroyed) throw new InvalidOperationException($"cannot add a component to destroyed object {Name}");
        var c = new T();
        using (World.DeferCreation())
        {
            Attach(c);
            setup(c);
        }
        return c;
    }

    internal void Attach(Component c)
    {
        c.SceneObject = this;
        _components.Add(c);
        if (!IsTemplate) World.OnComponentAdded(c);
    }

    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && _components[i].State != ComponentState.Destroyed)
                return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && _components[i].State != ComponentState.Destroyed)
                results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !IsTemplate) return;
        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    // ---- named messages ----------------------------------------------------------------------

    /// <summary>Calls the operation of that name on every component of this object that has one.</summary>
    public void Send(string message) => Messages.Deliver(this, message);

    public void Send<T>(string message, T argument) => Messages.Deliver(this, message, argument);

    /// <summary>Sends to this object and then to each of its ancestors.</summary>
    public void SendUpwards(string message)
    {
        for (var t = Transform; t != null; t = t.Parent) Messages.Deliver(t.SceneObject, message);
    }

    public void SendUpwards<T>(string message, T argument)
    {
        for (var t = Transform; t != null; t = t.Parent) Messages.Deliver(t.SceneObject, message, argument);
    }

    /// <summary>Sends to this object and every active descendant.</summary>
    public void Broadcast(string message)
    {
        if (!_activeInHierarchy && !IsTemplate) return;
        Messages.Deliver(this, message);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.Broadcast(message);
    }

    public void Broadcast<T>(string message, T argument)
    {
        if (!_activeInHierarchy && !IsTemplate) return;
        Messages.Deliver(this, message, argument);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.Broadcast(message, argument);
    }

    // ---- activation -------------------------------------------------------------------------

    internal void OnParentChanged() => RefreshActive();

    internal void RefreshActive()
    {
        bool parentActive = Transform.Parent == null ? !IsTemplate : Transform.Parent.SceneObject._activeInHierarchy;
        bool now = _activeSelf && parentActive && !IsTemplate && !IsDestroyed;
        if (now != _activeInHierarchy)
        {
            _activeInHierarchy = now;
            World.OnObjectActiveChanged(this, now);
        }
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.RefreshActive();
    }

    internal void SetActiveInHierarchyRaw(bool value) => _activeInHierarchy = value;

    internal void SetSurvives(bool value) => SurvivesLoads = value;

    public override string ToString() => Name;
}

public static class SceneObjectExtensions
{
    /// <summary>True for an object that exists and has not been destroyed.</summary>
    public static bool IsAlive(this SceneObject? o) => o != null && !o.IsDestroyed;

    public static bool IsAlive(this Component? c) => c != null && c.IsAlive;
}
