/*
 * Drives interstitial, banner and rewarded video through one AdMob SDK object per world.
 * Interstitials and banners are created per request, and their handlers compare the sender with
 * the current field, so a late event from a replaced object does nothing. The rewarded video is a
 * single object owned by the SDK, so its handlers are attached once and _videoShowing tells which
 * events belong to a video shown from here. A show call with nothing loaded starts a load instead,
 * and the caller has to ask again later.
 */
using DuskRaid.Engine.Kits.Ads;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Ads;

/// <summary>
/// The AdMob adapter: an interstitial (a new object per request), the network's one rewarded video and the
/// banner. Load failures of the interstitial and the banner are retried three times per process.
/// A completion action belongs to the one video shown with it: it runs at most once, on that video's
/// reward, and is dropped when that video closes, is skipped or fails to show.
/// </summary>
public sealed class AdmobAdsController : PersistentSingleton<AdmobAdsController>
{
    public string interstitialAndroidID = "";
    public string bannerAndroidID = "";
    public string rewardedVideoAndroidID = "";
    public string interstitialIosID = "";
    public string bannerIosID = "";
    public string rewardedVideoIosID = "";

    public AdMobPosition bannerPosition = AdMobPosition.Top;
    public AdMobInterstitial? interstitial;
    public AdMobBanner? bannerView;
    public AdMobRewardedVideo? rewardBasedVideo;
    public Action? onRewarded;
    public int bannerRecheckCounter;
    public int interRecheckCounter;

    /// <summary>How the simulated network behaves (load time, fill rate, scripted outcomes); none keeps its own.</summary>
    public AdSimulation? simulation;

    /// <summary>
    /// Guards against subscribing twice: RequestRewardBasedVideo runs for each load on the same
    /// video object, and a second subscription would run each handler twice per event.
    /// </summary>
    private bool _handlersAttached;
    /// <summary>
    /// True from just before Show until the video closes, is skipped or fails to show. Reward and
    /// close events outside that span are ignored.
    /// </summary>
    private bool _videoShowing;

    private AdMobSdk Sdk => AdMobSdk.Of(World);

    protected override void OnInstanceCreated()
    {
        // The settings, creatives and reachability go in before Initialise, so the network starts
        // with them.
        AdsSetup.Prepare(this, Sdk, simulation);
        Sdk.Initialise();
    }

    protected override void OnStart()
    {
        // When the device is offline at start nothing is loaded, and the first load then comes
        // from a later request or show call.
        if (!IsKeptInstance || !AdsSetup.Online(this)) return;
        RequestInterstitial();
        RequestRewardBasedVideo();
    }

    protected override void OnDestroyed()
    {
        // The rewarded video is the SDK's own object, so it is only unsubscribed from, while the
        // interstitial and banner made here are destroyed.
        if (rewardBasedVideo != null && _handlersAttached)
        {
            rewardBasedVideo.Rewarded -= HandleRewardBasedVideoRewarded;
            rewardBasedVideo.Closed -= HandleRewardBasedVideoClosed;
            rewardBasedVideo.Skipped -= HandleRewardBasedVideoEnded;
            rewardBasedVideo.FailedToShow -= HandleRewardBasedVideoEnded;
        }
        interstitial?.Destroy();
        bannerView?.Destroy();
    }

    public void RequestInterstitial()
    {
        interstitial?.Destroy();
        interstitial = Sdk.NewInterstitial(interstitialAndroidID);
        interstitial.Register(SceneObject);
        interstitial.FailedToLoad += HandleInterstitialFailedToLoad;
        interstitial.Closed += HandleInterstitialClosed;
        interstitial.Load(new AdMobRequest { ChildDirected = false });
    }

    public bool IsInterstitialLoaded() => interstitial != null && interstitial.IsLoaded();

    public void ShowInterstitial()
    {
        if (IsInterstitialLoaded()) interstitial!.Show();
        else RequestInterstitial();
    }

    public void RequestAndShowBanner(AdMobPosition position)
    {
        // Remembered so that a retry after a failed load and ShowHiddenBanner put the banner in
        // the same place.
        bannerPosition = position;
        // One banner at a time: a new request replaces the one up now instead of stacking a second.
        bannerView?.Destroy();
        bannerView = Sdk.NewBanner(bannerAndroidID, AdMobBannerSize.Standard, position);
        bannerView.Register(SceneObject);
        bannerView.FailedToLoad += HandleBannerFailedToLoad;
        bannerView.Closed += HandleBannerClosed;
        bannerView.Load(new AdMobRequest { ChildDirected = false });
    }

    public void DestroyBanner()
    {
        bannerView?.Destroy();
        // Null makes ShowHiddenBanner request a new banner rather than show the destroyed one;
        // HideBanner keeps the object for reuse.
        bannerView = null;
    }

    public void HideBanner() => bannerView?.Hide();

    public void ShowHiddenBanner()
    {
        if (bannerView != null) bannerView.Show();
        else RequestAndShowBanner(bannerPosition);
    }

    public void RequestRewardBasedVideo()
    {
        rewardBasedVideo = Sdk.RewardedVideo;
        rewardBasedVideo.Register(SceneObject);
        if (!_handlersAttached)
        {
            _handlersAttached = true;
            rewardBasedVideo.Rewarded += HandleRewardBasedVideoRewarded;
            rewardBasedVideo.Closed += HandleRewardBasedVideoClosed;
            rewardBasedVideo.Skipped += HandleRewardBasedVideoEnded;
            rewardBasedVideo.FailedToShow += HandleRewardBasedVideoEnded;
        }
        rewardBasedVideo.LoadAd(new AdMobRequest { ChildDirected = false }, rewardedVideoAndroidID);
    }

    public bool IsRewardedVideoLoaded() => rewardBasedVideo != null && rewardBasedVideo.IsLoaded();

    /// <summary>Shows the video without a reward: an action stored before is dropped.</summary>
    public void ShowRewardBasedVideo()
    {
        ShowRewardBasedVideo(null);
        // The overload replaces the stored action only when a video is loaded, so this line also
        // clears it when none is ready.
        onRewarded = null;
    }

    public void ShowRewardBasedVideo(Action? action)
    {
        if (IsRewardedVideoLoaded())
        {
            // Action and flag are set before Show so that an event raised during the call already
            // finds them. In the other branch the given action is not stored.
            onRewarded = action;
            _videoShowing = true;
            rewardBasedVideo!.Show();
        }
        else
        {
            Log.Info("Rewarded video not ready yet.");
            RequestRewardBasedVideo();
        }
    }

    public void HandleBannerFailedToLoad(object? sender, AdFailedEventArgs args)
    {
        if (!IsAlive || !ReferenceEquals(sender, bannerView)) return;
        Log.Info("Banner Failed to load: " + args.Message);
        // Values 0, 1 and 2 pass, giving three retries. The counter is not reset by a successful
        // load, so later failures share the same allowance.
        if (bannerRecheckCounter <= 2)
        {
            bannerRecheckCounter++;
            RequestAndShowBanner(bannerPosition);
        }
    }

    public void HandleBannerClosed(object? sender, EventArgs args)
    {
        if (!IsAlive || !ReferenceEquals(sender, bannerView)) return;
        Log.Info("Banner Closed event received.");
    }

    public void HandleInterstitialFailedToLoad(object? sender, AdFailedEventArgs args)
    {
        if (!IsAlive || !ReferenceEquals(sender, interstitial)) return;
        Log.Info("Interstitial Failed to load: " + args.Message);
        if (interRecheckCounter <= 2)
        {
            interRecheckCounter++;
            RequestInterstitial();
        }
    }

    public void HandleInterstitialClosed(object? sender, EventArgs args)
    {
        if (!IsAlive || !ReferenceEquals(sender, interstitial)) return;
        Log.Info("Interstitial Closed event received.");
        // Loads the next interstitial after a normal close, without touching the retry counter.
        RequestInterstitial();
    }

    public void HandleRewardBasedVideoRewarded(object? sender, AdRewardEventArgs args)
    {
        if (!IsAlive || !_videoShowing || !ReferenceEquals(sender, rewardBasedVideo)) return;
        // Pay empties onRewarded before running the action, so a repeated reward event pays
        // nothing. _videoShowing stays true here, which lets the close event that follows pass its
        // own guard.
        AdsSetup.Pay(this, ref onRewarded);
        Log.Info("awarded");
        RequestRewardBasedVideo();
    }

    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args)
    {
        if (!IsAlive || !_videoShowing || !ReferenceEquals(sender, rewardBasedVideo)) return;
        // Clearing the flag first means a second close event stops at the guard and starts no
        // further load.
        HandleRewardBasedVideoEnded(sender, args);
        RequestRewardBasedVideo();
    }

    // A video that closed, was skipped or could not be shown pays nothing later.
    private void HandleRewardBasedVideoEnded(object? sender, EventArgs args)
    {
        // Skipped and FailedToShow arrive here directly and start no load; only the close handler
        // adds one.
        if (!ReferenceEquals(sender, rewardBasedVideo)) return;
        _videoShowing = false;
        onRewarded = null;
    }
}
