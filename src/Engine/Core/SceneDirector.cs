namespace DuskRaid.Engine;

/// <summary>Builds the objects of one scene. Scenes are data written as code.</summary>
public interface ISceneBuilder
{
    string Name { get; }

    /// <summary>
    /// Optional heavy preparation run step by step during an asynchronous load, before the scene takes over: only
    /// content (meshes, textures, sounds), never objects or components. Each step yields its progress from 0 to 1; a
    /// step that yields no more than the one before (waiting for work on other threads) ends the frame's share.
    /// </summary>
    IEnumerable<float>? Prepare(World world) => null;

    void Build(World world);
}

/// <summary>A scene builder from a name and a delegate.</summary>
public sealed class SceneBuilder : ISceneBuilder
{
    private readonly Action<World> _build;
    private readonly Func<World, IEnumerable<float>>? _prepare;

    public SceneBuilder(string name, Action<World> build, Func<World, IEnumerable<float>>? prepare = null)
    {
        Name = name;
        _build = build;
        _prepare = prepare;
    }

    public string Name { get; }
    public IEnumerable<float>? Prepare(World world) => _prepare?.Invoke(world);
    public void Build(World world) => _build(world);
}

/// <summary>An asynchronous scene load: progress runs from 0 to 0.9 while loading and the load is done when
/// the new scene has taken over.</summary>
public sealed class SceneLoad : IWait
{
    internal IEnumerator<float>? Preparation;
    internal bool Prepared;
    internal float LastStep = -1f;
    internal long RequestedFrame;

    internal SceneLoad(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool Cancelled { get; internal set; }

    /// <summary>While false, a prepared load waits at 0.9 without taking over.</summary>
    public bool AllowActivation { get; set; } = true;

    public bool KeepWaiting(World world) => !IsDone && !Cancelled;
}

/// <summary>The build list of scenes and their loading: plain, by build position, or asynchronously.</summary>
public sealed class SceneDirector
{
    private readonly World _world;
    private readonly List<ISceneBuilder> _buildList = new();
    private string? _pendingPlain;
    private SceneLoad? _async;

    internal SceneDirector(World world) => _world = world;

    /// <summary>Milliseconds of a frame an asynchronous load may spend on its preparation steps.</summary>
    public double StepBudgetMs { get; set; } = 12;

    /// <summary>
    /// A steady clock in milliseconds that measures the preparation's share of a frame (the host gives one). Without
    /// it a load runs one preparation step a frame, so a run without a clock loads in the same frames every time.
    /// </summary>
    public Func<double>? StepClock { get; set; }

    /// <summary>
    /// When set, it alone decides the frame an asynchronous load takes over (asked once a frame while one may): a
    /// replay gives the frames the recorded run's loads took over in, since how many frames a load takes depends on
    /// the machine's speed. A load it calls for before its preparation is done is prepared to the end at once.
    /// </summary>
    public Func<bool>? TakeOverNow { get; set; }

    /// <summary>How many asynchronous loads have taken over so far (a recording notes the frames they did).</summary>
    public int AsyncTakeOvers { get; private set; }

    /// <summary>Most preparation steps a load called for by <see cref="TakeOverNow"/> runs to finish at once.</summary>
    private const int MaxStepsAtOnce = 1_000_000;

    /// <summary>Preparation steps the last frame ran.</summary>
    public int StepsLastFrame { get; private set; }

    /// <summary>Name of the scene whose objects are in the world; empty before the first load.</summary>
    public string ActiveSceneName { get; private set; } = "";

    public int ActiveSceneIndex => IndexOf(ActiveSceneName);

    public int Count => _buildList.Count;

    /// <summary>How many scenes have been loaded so far.</summary>
    public int LoadCount { get; private set; }

    public SceneLoad? CurrentAsyncLoad => _async;

    public event Action<string>? SceneLoaded;

    /// <summary>A scene was asked for (plain, asynchronous or at once), before any of it is built.</summary>
    public event Action<string>? SceneRequested;

    public void Add(ISceneBuilder builder)
    {
        if (IndexOf(builder.Name) >= 0) throw new InvalidOperationException($"scene {builder.Name} is already in the build list");
        _buildList.Add(builder);
    }

    public void Add(string name, Action<World> build) => Add(new SceneBuilder(name, build));

    public string NameAt(int index) => index >= 0 && index < _buildList.Count ? _buildList[index].Name : "";

    public int IndexOf(string name)
    {
        for (int i = 0; i < _buildList.Count; i++)
            if (_buildList[i].Name == name) return i;
        return -1;
    }

    public bool Contains(string name) => IndexOf(name) >= 0;

    /// <summary>Replaces the current scene at the end of this frame.</summary>
    public void Load(string name)
    {
        if (!Contains(name))
        {
            _world.Log.Error($"scene load refused: \"{name}\" is not in the build list");
            return;
        }
        if (_async != null) CancelAsync();
        _pendingPlain = name;
        SceneRequested?.Invoke(name);
    }

    public void Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _buildList.Count)
        {
            _world.Log.Error($"scene load refused: no scene at build position {buildIndex}");
            return;
        }
        Load(_buildList[buildIndex].Name);
    }

    /// <summary>Starts loading a scene over the coming frames; returns null when the name is unknown.</summary>
    public SceneLoad? LoadAsync(string name)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            _world.Log.Error($"scene load refused: \"{name}\" is not in the build list");
            return null;
        }
        if (_async != null) CancelAsync();
        SceneRequested?.Invoke(name);
        var load = new SceneLoad(name) { RequestedFrame = _world.Clock.FrameCount };
        load.Preparation = _buildList[i].Prepare(_world)?.GetEnumerator();
        _async = load;
        return load;
    }

    public SceneLoad? LoadAsync(int buildIndex) =>
        buildIndex >= 0 && buildIndex < _buildList.Count ? LoadAsync(_buildList[buildIndex].Name) : LogBadIndex(buildIndex);

    private SceneLoad? LogBadIndex(int i)
    {
        _world.Log.Error($"scene load refused: no scene at build position {i}");
        return null;
    }

    private void CancelAsync()
    {
        _async!.Cancelled = true;
        _async = null;
    }

    /// <summary>Advances an asynchronous load by as many preparation steps as the frame's budget holds (called
    /// once a frame); at least one, and none after a step that brought no progress.</summary>
    internal void Update()
    {
        StepsLastFrame = 0;
        var load = _async;
        if (load == null || load.Prepared) return;
        var clock = StepClock;
        double start = clock?.Invoke() ?? 0;
        while (load.Preparation != null)
        {
            bool more = Step(load);
            StepsLastFrame++;
            if (!more) break;
            float step = MathX.Clamp01(load.Preparation.Current);
            bool advanced = step > load.LastStep;
            load.LastStep = Math.Max(step, load.LastStep);
            load.Progress = 0.9f * load.LastStep;
            if (!advanced || clock == null || clock() - start >= StepBudgetMs) return;
        }
        load.Prepared = true;
        load.Progress = 0.9f;
    }

    /// <summary>Applies a requested scene change at the end of the frame.</summary>
    internal void ApplyPending()
    {
        if (_pendingPlain != null)
        {
            var name = _pendingPlain;
            _pendingPlain = null;
            Switch(name);
            return;
        }
        // An asynchronous load takes over one frame after its preparation is done, so the bar shows 0.9.
        if (_async is { AllowActivation: true } load && _world.Clock.FrameCount > load.RequestedFrame
            && (TakeOverNow is { } decide ? decide() : load.Prepared))
        {
            FinishPreparation(load);
            _async = null;
            AsyncTakeOvers++;
            Switch(load.SceneName);
            load.Progress = 1f;
            load.IsDone = true;
        }
    }

    /// <summary>Runs what is left of a load's preparation.</summary>
    private void FinishPreparation(SceneLoad load)
    {
        for (int i = 0; !load.Prepared && load.Preparation != null && i < MaxStepsAtOnce && Step(load); i++) { }
        load.Prepared = true;
    }

    /// <summary>One preparation step; false once the preparation has ended (or failed, which is logged).</summary>
    private bool Step(SceneLoad load)
    {
        try
        {
            return load.Preparation!.MoveNext();
        }
        catch (Exception e)
        {
            _world.Failures.Report(_buildList[IndexOf(load.SceneName)].GetType(), load.SceneName, "scene preparation", e);
            return false;
        }
    }

    private void Switch(string name)
    {
        _world.UnloadSceneObjects();
        ActiveSceneName = name;
        LoadCount++;
        _world.Clock.MarkLevelLoaded();
        using (_world.DeferCreation())
        {
            var builder = _buildList[IndexOf(name)];
            try
            {
                builder.Build(_world);
            }
            catch (Exception e)
            {
                _world.Failures.Report(builder.GetType(), name, "scene build", e);
            }
        }
        SceneLoaded?.Invoke(name);
    }

    /// <summary>Builds a scene at once (used by hosts for the first scene and by tests).</summary>
    public void LoadImmediately(string name)
    {
        if (!Contains(name))
        {
            _world.Log.Error($"scene load refused: \"{name}\" is not in the build list");
            return;
        }
        _pendingPlain = null;
        SceneRequested?.Invoke(name);
        Switch(name);
    }
}
