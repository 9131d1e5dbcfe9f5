namespace DuskRaid.Engine.Kits.Ads;

/// <summary>Banner heights the Audience Network offers.</summary>
public enum AudienceBannerSize
{
    Height50,
    Height90,
}

/// <summary>Where an Audience Network banner is shown: at a point (custom), at the top or at the bottom.</summary>
public enum AudiencePosition
{
    Custom = 0,
    Top = 1,
    Bottom = 2,
}

/// <summary>The simulated Audience Network: interstitial, rewarded-video and banner objects, a fresh one per load.</summary>
public sealed class AudienceNetworkSdk : SimulatedAdNetwork
{
    public override string NetworkName => "Audience Network";

    public static AudienceNetworkSdk Of(World world) => world.GetSystem<AudienceNetworkSdk>();

    public AudienceInterstitialAd NewInterstitial(string placementId) => new(this, placementId);

    public AudienceRewardedVideoAd NewRewardedVideo(string placementId) => new(this, placementId);

    public AudienceAdView NewAdView(string placementId, AudienceBannerSize size) => new(this, placementId, size);
}

public sealed class AudienceInterstitialAd : SimulatedAd
{
    internal AudienceInterstitialAd(AudienceNetworkSdk sdk, string placementId) : base(sdk, AdFormat.Interstitial, placementId)
    {
    }

    public event Action? DidLoad;
    public event Action<string>? DidFailWithError;
    public event Action? WillLogImpression;
    public event Action? DidClose;

    public void LoadAd() => BeginLoad(() => DidLoad?.Invoke(), e => DidFailWithError?.Invoke(e));

    public bool IsValid() => IsReady;

    public bool Show() => BeginShow(() => WillLogImpression?.Invoke(), _ => DidClose?.Invoke());
}

/// <summary>An Audience Network rewarded video. A video watched to the end is validated with the server (which
/// needs the network) before it closes; a video closed early only closes.</summary>
public sealed class AudienceRewardedVideoAd : SimulatedAd
{
    internal AudienceRewardedVideoAd(AudienceNetworkSdk sdk, string placementId) : base(sdk, AdFormat.RewardedVideo, placementId)
    {
    }

    public event Action? DidLoad;
    public event Action<string>? DidFailWithError;
    public event Action? DidSucceed;
    public event Action? DidFailValidation;
    public event Action? DidComplete;
    public event Action? DidClose;

    public void LoadAd() => BeginLoad(() => DidLoad?.Invoke(), e => DidFailWithError?.Invoke(e));

    public bool IsValid() => IsReady;

    public bool Show() => BeginShow(() => { }, outcome =>
    {
        if (outcome == AdShowOutcome.Watched)
        {
            DidComplete?.Invoke();
            if (Network.Reachable()) DidSucceed?.Invoke();
            else DidFailValidation?.Invoke();
        }
        if (outcome != AdShowOutcome.Failed) DidClose?.Invoke();
        else DidFailWithError?.Invoke("The video could not be shown");
    });
}

/// <summary>An Audience Network banner, shown where it is told once it has loaded.</summary>
public sealed class AudienceAdView : SimulatedAd
{
    private AdBannerView? _view;

    internal AudienceAdView(AudienceNetworkSdk sdk, string placementId, AudienceBannerSize size) : base(sdk, AdFormat.Banner, placementId) =>
        Size = size;

    public AudienceBannerSize Size { get; }
    public bool IsShown => _view is { IsShown: true };

    public event Action? DidLoad;
    public event Action<string>? DidFailWithError;

    public void LoadAd() => BeginLoad(() =>
    {
        var creative = Network.Creatives?.CreativeFor(AdFormat.Banner, Unit) ?? new AdCreative { Headline = Network.NetworkName };
        _view = AdOverlay.Of(Network.World).CreateBanner(creative, Network.Settings.TestMode, AdBannerPlacement.Top, default);
        DidLoad?.Invoke();
    }, e => DidFailWithError?.Invoke(e));

    public bool Show(AudiencePosition position) => Place(position == AudiencePosition.Bottom ? AdBannerPlacement.Bottom : AdBannerPlacement.Top, default);

    public bool Show(float x, float y) => Place(AdBannerPlacement.Custom, new System.Numerics.Vector2(x, y));

    private bool Place(AdBannerPlacement placement, System.Numerics.Vector2 at)
    {
        if (_view == null || State == AdState.Disposed) return false;
        _view.PlaceAt(placement, at);
        _view.Show();
        return true;
    }

    public new void Dispose()
    {
        _view?.Destroy();
        _view = null;
        base.Dispose();
    }
}
