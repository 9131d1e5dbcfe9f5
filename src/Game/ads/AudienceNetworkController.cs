/*
 * Keeps one interstitial, one rewarded video and one banner for the Audience Network, each
 * replaced by a new object on every load. OnStart loads the first two, while a banner appears only
 * after a LoadBanner call. The event handlers set the loaded flags, which the show methods test
 * and clear, and start the next load after a close or most failures. OnFrame watches the screen
 * size and shows the banner again when the screen turns between landscape and portrait.
 */
using DuskRaid.Engine.Kits.Ads;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Ads;

/// <summary>Which way the screen is turned, from its proportions.</summary>
public enum ScreenOrientation
{
    Landscape,
    Portrait,
}

/// <summary>
/// The Audience Network adapter: it loads an interstitial and a rewarded video at start (with or without
/// network) on fresh objects per request, reloads failed interstitials and banners at once without limit
/// (logging a failure streak once), and runs a video's completion action when the video closes, whether
/// it was watched to the end or not.
/// </summary>
public sealed class AudienceNetworkController : PersistentSingleton<AudienceNetworkController>
{
    public string interstitialAndroidID = "";
    public string rewardedVideoAndroidID = "";
    public string bannerAndroidID = "";
    public string interstitialIosID = "";
    public string rewardedVideoIosID = "";
    public string bannerIosID = "";

    public AudienceBannerSize bannerSize = AudienceBannerSize.Height50;
    public AudiencePosition bannerPosition = AudiencePosition.Top;
    public AudienceAdView? adView;
    public AudienceInterstitialAd? interstitialAd;
    public AudienceRewardedVideoAd? rewardedVideoAd;
    public AudiencePosition currentAdViewPosition = AudiencePosition.Top;
    public ScreenOrientation currentScreenOrientation;
    public bool isInterstitialLoaded;
    public bool isRewardedAdLoaded;
    public Action? onRewardedVideoCompleted;

    /// <summary>How the simulated network behaves; none keeps its own.</summary>
    public AdSimulation? simulation;

    /// <summary>
    /// Each streak spans many ad objects, so it lives here and not in the load methods; only a
    /// successful load ends it.
    /// </summary>
    private FailureStreak _interstitialFailures, _bannerFailures;
    /// <summary>
    /// Set once Show succeeds and cleared by the first close event, so the completion action is
    /// paid once per showing.
    /// </summary>
    private bool _videoShowing;
    private int _width, _height;

    private AudienceNetworkSdk Sdk => AudienceNetworkSdk.Of(World);

    public bool IsRewardedAdLoaded => isRewardedAdLoaded;

    protected override void OnInstanceCreated() => AdsSetup.Prepare(this, Sdk, simulation);

    protected override void OnStart()
    {
        if (!IsKeptInstance) return;
        _width = World.Screen.Width;
        _height = World.Screen.Height;
        LoadInterstitial();
        LoadRewardedVideo();
    }

    protected override void OnFrame()
    {
        // Orientation matters only after a size change. Going from 1280x720 to 1920x1080 stays
        // Landscape and leaves the banner alone; 720x1280 is Portrait and shows it again.
        if (World.Screen.Width == _width && World.Screen.Height == _height) return;
        _width = World.Screen.Width;
        _height = World.Screen.Height;
        if (adView == null) return;
        var now = Orientation();
        if (now == currentScreenOrientation) return;
        setAdViewPosition(currentAdViewPosition);
        currentScreenOrientation = now;
    }

    protected override void OnDestroyed()
    {
        adView?.Dispose();
        interstitialAd?.Dispose();
        rewardedVideoAd?.Dispose();
    }

    /// <summary>
    /// A square screen counts as Landscape, since Portrait needs a height strictly above the width.
    /// </summary>
    private ScreenOrientation Orientation() =>
        World.Screen.Height > World.Screen.Width ? ScreenOrientation.Portrait : ScreenOrientation.Landscape;

    public void LoadInterstitial()
    {
        interstitialAd?.Dispose();
        var ad = Sdk.NewInterstitial(interstitialAndroidID);
        interstitialAd = ad;
        ad.Register(SceneObject);
        ad.DidLoad += () =>
        {
            isInterstitialLoaded = true;
            _interstitialFailures.Succeed();
        };
        ad.DidFailWithError += error =>
        {
            if (_interstitialFailures.Fail()) Log.Info("Interstitial ad failed to load with error: " + error);
            LoadInterstitial();
        };
        ad.DidClose += () =>
        {
            Log.Info("Interstitial ad did close.");
            // interstitialAd still refers to this object, so LoadInterstitial disposes it a second
            // time; Dispose has to tolerate that.
            ad.Dispose();
            LoadInterstitial();
        };
        if (!_interstitialFailures.Failing) Log.Info("Loaing interstitial");
        ad.LoadAd();
    }

    public bool ShowInterstitial()
    {
        // The flag is cleared whether or not Show succeeds. A false result means no ad went up and
        // a new load has begun.
        if (isInterstitialLoaded && interstitialAd != null && interstitialAd.Show())
        {
            isInterstitialLoaded = false;
            return true;
        }
        isInterstitialLoaded = false;
        LoadInterstitial();
        return false;
    }

    public void LoadRewardedVideo()
    {
        rewardedVideoAd?.Dispose();
        // The new object has loaded nothing yet, so a flag left from the previous one must not
        // make it look ready.
        isRewardedAdLoaded = false;
        var ad = Sdk.NewRewardedVideo(rewardedVideoAndroidID);
        rewardedVideoAd = ad;
        ad.Register(SceneObject);
        ad.DidLoad += () => isRewardedAdLoaded = true;
        // A failed load is not retried here; the flag stays false and the next ShowRewardedVideo
        // call loads again.
        ad.DidFailWithError += error => Log.Info("RewardedVideo ad failed to load with error: " + error);
        ad.DidFailValidation += () =>
        {
            LoadRewardedVideo();
            Log.Info("Rewarded video ad not validated, or no response from server");
        };
        ad.DidClose += () =>
        {
            // Ignores a repeated close and one from a video that has since been replaced, so
            // neither can pay the action stored for another.
            if (!_videoShowing || !ReferenceEquals(ad, rewardedVideoAd)) return;
            _videoShowing = false;
            Log.Info("Rewarded video ad did close.");
            // Pay catches and reports an exception from the action, so the dispose and the next
            // load still run.
            AdsSetup.Pay(this, ref onRewardedVideoCompleted);
            ad.Dispose();
            LoadRewardedVideo();
        };
        ad.LoadAd();
    }

    /// <summary>
    /// True as soon as a load has been started, even if it is pending or failed; IsRewardedAdLoaded
    /// tells whether a video is ready.
    /// </summary>
    public bool IsRewardedAdObjectInitialised() => rewardedVideoAd != null;

    public void ShowRewardedVideo(Action? action)
    {
        // The action is stored only after Show returns true. Otherwise it is dropped and a new
        // load starts, so the caller must pass it again.
        if (isRewardedAdLoaded && rewardedVideoAd != null && rewardedVideoAd.Show())
        {
            isRewardedAdLoaded = false;
            onRewardedVideoCompleted = action;
            _videoShowing = true;
            return;
        }
        LoadRewardedVideo();
    }

    public void LoadBanner()
    {
        adView?.Dispose();
        if (!_bannerFailures.Failing) Log.Info("Loaing banner");
        var view = Sdk.NewAdView(bannerAndroidID, bannerSize);
        adView = view;
        view.Register(SceneObject);
        currentAdViewPosition = bannerPosition;
        view.DidLoad += () =>
        {
            _bannerFailures.Succeed();
            // Records the orientation the banner is shown in, which OnFrame later compares with
            // the screen.
            currentScreenOrientation = Orientation();
            Log.Info("Banner loaded.");
            view.Show(bannerPosition);
        };
        view.DidFailWithError += error =>
        {
            if (_bannerFailures.Fail()) Log.Info("Banner failed to load with error: " + error);
            LoadBanner();
        };
        view.LoadAd();
    }

    public void DestroyBanner()
    {
        adView?.Dispose();
        // Null tells OnFrame that there is no banner to reposition.
        adView = null;
    }

    /// <summary>
    /// Steps through Top, Bottom, Custom and back to Top, one place per call.
    /// </summary>
    public void ChangePosition() => setAdViewPosition(currentAdViewPosition switch
    {
        AudiencePosition.Custom => AudiencePosition.Top,
        AudiencePosition.Top => AudiencePosition.Bottom,
        _ => AudiencePosition.Custom,
    });

    public void setAdViewPosition(AudiencePosition position)
    {
        switch (position)
        {
            case AudiencePosition.Custom:
                adView?.Show(0f, 100f);
                break;
            case AudiencePosition.Top:
            case AudiencePosition.Bottom:
                adView?.Show(position);
                break;
            // An undefined value returns before the assignment below, so currentAdViewPosition
            // holds only positions handled here.
            default:
                return;
        }
        currentAdViewPosition = position;
    }
}
