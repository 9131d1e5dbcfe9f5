namespace DuskRaid.Engine.Kits.Ads;

/// <summary>Where an AdMob banner sits.</summary>
public enum AdMobPosition
{
    Top,
    Bottom,
}

/// <summary>The size of an AdMob banner; the standard one is the only size the strip has.</summary>
public enum AdMobBannerSize
{
    Standard,
}

/// <summary>The request sent with each AdMob load.</summary>
public sealed class AdMobRequest
{
    public bool ChildDirected { get; init; }
}

/// <summary>Why a load failed.</summary>
public sealed class AdFailedEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

/// <summary>The reward a watched video pays.</summary>
public sealed class AdRewardEventArgs(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}

/// <summary>The simulated AdMob network: interstitial objects (a new one per request), one shared rewarded-video object and banners.</summary>
public sealed class AdMobSdk : SimulatedAdNetwork
{
    private AdMobRewardedVideo? _rewarded;

    public override string NetworkName => "AdMob";

    public static AdMobSdk Of(World world) => world.GetSystem<AdMobSdk>();

    public bool Initialised { get; private set; }

    public void Initialise()
    {
        if (Initialised) return;
        Initialised = true;
        Info("initialised" + (Settings.TestMode ? " in test mode" : ""));
    }

    public AdMobInterstitial NewInterstitial(string unitId) => new(this, unitId);

    /// <summary>The network's single rewarded-video object.</summary>
    public AdMobRewardedVideo RewardedVideo => _rewarded ??= new AdMobRewardedVideo(this);

    public AdMobBanner NewBanner(string unitId, AdMobBannerSize size, AdMobPosition position) => new(this, unitId, position);
}

/// <summary>A full-screen AdMob advertisement for one ad unit.</summary>
public sealed class AdMobInterstitial : SimulatedAd
{
    internal AdMobInterstitial(AdMobSdk sdk, string unitId) : base(sdk, AdFormat.Interstitial, unitId)
    {
    }

    public event EventHandler? Loaded;
    public event EventHandler<AdFailedEventArgs>? FailedToLoad;
    public event EventHandler? Opened;
    public event EventHandler? Closed;

    public void Load(AdMobRequest request) =>
        BeginLoad(() => Loaded?.Invoke(this, EventArgs.Empty), e => FailedToLoad?.Invoke(this, new AdFailedEventArgs(e)));

    public bool IsLoaded() => IsReady;

    public void Show() =>
        BeginShow(() => Opened?.Invoke(this, EventArgs.Empty), _ => Closed?.Invoke(this, EventArgs.Empty));

    public void Destroy() => Dispose();
}

/// <summary>The AdMob rewarded video: loaded for an ad unit, shown, and it rewards only when watched to the end.</summary>
public sealed class AdMobRewardedVideo : SimulatedAd
{
    internal AdMobRewardedVideo(AdMobSdk sdk) : base(sdk, AdFormat.RewardedVideo, "")
    {
    }

    public string LoadedUnit { get; private set; } = "";

    public event EventHandler? Loaded;
    public event EventHandler<AdFailedEventArgs>? FailedToLoad;
    public event EventHandler? Opened;
    public event EventHandler<AdRewardEventArgs>? Rewarded;
    public event EventHandler? Skipped;
    public event EventHandler<AdFailedEventArgs>? FailedToShow;
    public event EventHandler? Closed;

    public void LoadAd(AdMobRequest request, string unitId)
    {
        LoadedUnit = unitId ?? "";
        BeginLoad(() => Loaded?.Invoke(this, EventArgs.Empty), e => FailedToLoad?.Invoke(this, new AdFailedEventArgs(e)));
    }

    public bool IsLoaded() => IsReady;

    public void Show() => BeginShow(() => Opened?.Invoke(this, EventArgs.Empty), outcome =>
    {
        switch (outcome)
        {
            case AdShowOutcome.Watched:
                Rewarded?.Invoke(this, new AdRewardEventArgs("coins", 1));
                Closed?.Invoke(this, EventArgs.Empty);
                break;
            case AdShowOutcome.Skipped:
                Skipped?.Invoke(this, EventArgs.Empty);
                Closed?.Invoke(this, EventArgs.Empty);
                break;
            default:
                FailedToShow?.Invoke(this, new AdFailedEventArgs("The video could not be shown"));
                break;
        }
    });
}

/// <summary>An AdMob banner: shown in the banner strip once loaded, until hidden or destroyed.</summary>
public sealed class AdMobBanner : SimulatedAd
{
    private AdBannerView? _view;
    private bool _hidden;

    internal AdMobBanner(AdMobSdk sdk, string unitId, AdMobPosition position) : base(sdk, AdFormat.Banner, unitId) =>
        Position = position;

    public AdMobPosition Position { get; }

    public bool IsShown => _view is { IsShown: true };

    public event EventHandler? Loaded;
    public event EventHandler<AdFailedEventArgs>? FailedToLoad;
    public event EventHandler? Opened;
    public event EventHandler? Closed;

    public void Load(AdMobRequest request) => BeginLoad(() =>
    {
        var creative = Network.Creatives?.CreativeFor(AdFormat.Banner, Unit) ?? new AdCreative { Headline = Network.NetworkName };
        _view?.Destroy();
        _view = AdOverlay.Of(Network.World).CreateBanner(creative, Network.Settings.TestMode,
            Position == AdMobPosition.Top ? AdBannerPlacement.Top : AdBannerPlacement.Bottom, default);
        _view.Clicked += OnClicked;
        if (!_hidden) _view.Show();
        Loaded?.Invoke(this, EventArgs.Empty);
    }, e => FailedToLoad?.Invoke(this, new AdFailedEventArgs(e)));

    // A click opens the advertiser's page and comes back: opened, then closed.
    private void OnClicked()
    {
        if (State == AdState.Disposed) return;
        Network.Later(() =>
        {
            if (State == AdState.Disposed) return;
            Opened?.Invoke(this, EventArgs.Empty);
            Network.Later(() =>
            {
                if (State != AdState.Disposed) Closed?.Invoke(this, EventArgs.Empty);
            });
        });
    }

    public void Show()
    {
        _hidden = false;
        _view?.Show();
    }

    public void Hide()
    {
        _hidden = true;
        _view?.Hide();
    }

    public void Destroy()
    {
        _view?.Destroy();
        _view = null;
        Dispose();
    }
}
