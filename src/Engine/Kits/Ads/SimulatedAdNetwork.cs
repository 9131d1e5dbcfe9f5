namespace DuskRaid.Engine.Kits.Ads;

/// <summary>Where one advertisement of a network is in its life.</summary>
public enum AdState
{
    Idle,
    Loading,
    Ready,
    Showing,
    Disposed,
}

/// <summary>
/// What every simulated network shares: its settings, the creatives the game hands it, reachability, the
/// decision of each load (script first, then no network, then the fill rate drawn from its own seeded
/// source), the overlay that shows its advertisements, and its events. Every event is delivered on the main
/// thread in the network's frame step, at the earliest on the frame after the call that caused it and never
/// inside that call; a load's events wait its latency in real time, so a paused game still loads.
/// </summary>
public abstract class SimulatedAdNetwork : WorldSystem
{
    private readonly List<(long Frame, double Time, Action Call)> _due = new();
    private readonly List<Action> _ready = new();
    private GameRandom? _random;

    /// <summary>The network's name in log lines and on its overlay.</summary>
    public abstract string NetworkName { get; }

    public AdSimulation Settings { get; set; } = new();

    /// <summary>What the advertisements show; the game hands it over before it shows any.</summary>
    public IAdCreativeSource? Creatives { get; set; }

    /// <summary>Whether the device can reach the network; loads fail without it.</summary>
    public Func<bool> Reachable { get; set; } = static () => true;

    /// <summary>Load requests made so far (each costs one load time).</summary>
    public int LoadRequests { get; private set; }

    /// <summary>Events not delivered yet.</summary>
    public int PendingEvents => _due.Count;

    protected AdOverlay Overlay => AdOverlay.Of(World);

    protected internal override void OnFrame()
    {
        long frame = World.Clock.FrameCount;
        double now = World.Clock.UnscaledTime;
        _ready.Clear();
        for (int i = 0; i < _due.Count; i++)
        {
            var (f, t, call) = _due[i];
            if (f > frame || t > now + 1e-9) continue;
            _ready.Add(call);
            _due.RemoveAt(i--);
        }
        foreach (var call in _ready)
        {
            try
            {
                call();
            }
            catch (Exception e)
            {
                World.Log.Error(NetworkName + ": an event handler failed: " + e);
            }
        }
        _ready.Clear();
    }

    /// <summary>Runs <paramref name="call"/> in a later frame, once <paramref name="delay"/> real seconds have passed.</summary>
    protected internal void Later(Action call, float delay = 0f) =>
        _due.Add((World.Clock.FrameCount + 1, World.Clock.UnscaledTime + Math.Max(0f, delay), call));

    /// <summary>Decides a load now and delivers its outcome after the load time.</summary>
    internal void RequestLoad(Action filled, Action<string> failed)
    {
        LoadRequests++;
        string error = "";
        AdLoadOutcome outcome;
        if (Settings.Script.Loads.TryDequeue(out var scripted)) outcome = scripted;
        else if (!Reachable()) outcome = AdLoadOutcome.NoFill;
        else outcome = Draw() < Settings.FillRate ? AdLoadOutcome.Filled : AdLoadOutcome.NoFill;
        if (outcome == AdLoadOutcome.NoFill) error = Reachable() ? "No fill" : "Network unreachable";
        if (outcome == AdLoadOutcome.Filled) Later(filled, Settings.LoadLatency);
        else Later(() => failed(error), Settings.LoadLatency);
    }

    /// <summary>
    /// Puts an advertisement on the overlay (behind any already there). Its opened and finished events come
    /// in later frames. A show scripted to fail puts nothing up and reports the failure in the next frame.
    /// </summary>
    internal void StartShow(AdFormat format, string unit, Action opened, Action<AdShowOutcome> finished)
    {
        bool isScripted = Settings.Script.Shows.TryDequeue(out var scripted);
        if (isScripted && scripted == AdShowOutcome.Failed)
        {
            Later(() => finished(AdShowOutcome.Failed));
            return;
        }
        var creative = Creatives?.CreativeFor(format, unit) ?? new AdCreative { Headline = NetworkName, CallToAction = "Continue" };
        Overlay.Enqueue(new AdShowRequest(format, NetworkName, creative, Settings, isScripted ? scripted : null,
            () => Later(opened), outcome => Later(() => finished(outcome))));
    }

    // Each network draws from a source of its own, seeded from the world's seed and its name, so loads on
    // one network do not change the game's random sequence or another network's.
    private float Draw() => (_random ??= new GameRandom(World.Random.Seed ^ StableHash(NetworkName))).Value;

    private static int StableHash(string s)
    {
        int h = 17;
        foreach (char c in s) h = h * 31 + c;
        return h;
    }

    internal void Info(string text) => World.Log.Info(NetworkName + ": " + text);
}

/// <summary>
/// One advertisement object of a network: it loads, is ready, shows and goes back to idle. Events of an
/// older load or show, of a disposed object, or of an object whose registered owner is gone are dropped.
/// </summary>
public abstract class SimulatedAd
{
    private int _generation;

    protected SimulatedAd(SimulatedAdNetwork network, AdFormat format, string unit)
    {
        Network = network;
        Format = format;
        Unit = unit ?? "";
    }

    public SimulatedAdNetwork Network { get; }
    public AdFormat Format { get; }
    public string Unit { get; }
    public AdState State { get; private set; }

    /// <summary>The scene object this advertisement reports to; once it is destroyed no event is delivered.</summary>
    public SceneObject? Owner { get; private set; }

    public void Register(SceneObject owner) => Owner = owner;

    public bool IsReady => State == AdState.Ready;

    /// <summary>Drops the advertisement: it shows nothing more and none of its events arrive.</summary>
    public void Dispose()
    {
        State = AdState.Disposed;
        _generation++;
    }

    private bool OwnerGone => Owner != null && (Owner.IsDestroyed || Owner.IsDestroying);

    private bool Live(int generation) => generation == _generation && State != AdState.Disposed && !OwnerGone;

    protected bool BeginLoad(Action loaded, Action<string> failed)
    {
        if (State is AdState.Loading or AdState.Showing or AdState.Disposed) return false;
        State = AdState.Loading;
        int g = ++_generation;
        Network.RequestLoad(() =>
        {
            if (!Live(g)) return;
            State = AdState.Ready;
            loaded();
        }, error =>
        {
            if (!Live(g)) return;
            State = AdState.Idle;
            failed(error);
        });
        return true;
    }

    protected bool BeginShow(Action opened, Action<AdShowOutcome> finished)
    {
        if (State != AdState.Ready) return false;
        State = AdState.Showing;
        int g = ++_generation;
        Network.StartShow(Format, Unit, () =>
        {
            if (Live(g)) opened();
        }, outcome =>
        {
            if (!Live(g)) return;
            State = AdState.Idle;
            finished(outcome);
        });
        return true;
    }
}
