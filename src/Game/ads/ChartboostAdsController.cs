/*
 * Passes interstitial and rewarded video requests to the Chartboost SDK and answers its events,
 * with placements told apart by a location string. OnEnabled and OnDisabled attach and detach the
 * handlers as a set, and OnStart starts the network. The overloads without a location use
 * ChartboostSdk.DefaultLocation. A rewarded show stores its action and location together; the
 * completion event for that location pays, and the close event clears both. With autocache off,
 * the handlers themselves request the next ad after initialisation, a close or a completion.
 */
using DuskRaid.Engine.Kits.Ads;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Ads;

/// <summary>
/// The Chartboost adapter: its network caches per location (by itself with <see cref="autocache"/>); a
/// failed load is loaded again at once, without limit, and a failure streak is logged once.
/// </summary>
public sealed class ChartboostAdsController : PersistentSingleton<ChartboostAdsController>
{
    public bool autocache = true;
    public Action? onRewarded;

    /// <summary>Set when an interstitial was cached; never cleared.</summary>
    public bool isInterstitialAvailable;

    /// <summary>How the simulated network behaves; none keeps its own.</summary>
    public AdSimulation? simulation;

    /// <summary>
    /// Location of the video now showing, or null; completion and close events for another location
    /// leave the stored action alone.
    /// </summary>
    private string? _videoShowingAt;
    /// <summary>
    /// Kept per format and not per location: an ad cached at one location also ends a streak begun
    /// at another.
    /// </summary>
    private FailureStreak _interstitialFailures, _videoFailures;
    private bool _attached;

    private ChartboostSdk Sdk => ChartboostSdk.Of(World);

    protected override void OnInstanceCreated() => AdsSetup.Prepare(this, Sdk, simulation);

    protected override void OnEnabled()
    {
        // Without _attached, enabling twice would add each handler twice and run it twice per
        // event. A duplicate instance attaches nothing.
        if (_attached || !IsKeptInstance) return;
        _attached = true;
        var sdk = Sdk;
        sdk.DidInitialize += didInitialize;
        sdk.DidCacheInterstitial += didCacheInterstitial;
        sdk.DidFailToLoadInterstitial += didFailToLoadInterstitial;
        sdk.DidCloseInterstitial += didCloseInterstitial;
        sdk.DidCacheRewardedVideo += didCacheRewardedVideo;
        sdk.DidFailToLoadRewardedVideo += didFailToLoadRewardedVideo;
        sdk.DidCloseRewardedVideo += didCloseRewardedVideo;
        sdk.DidCompleteRewardedVideo += didCompleteRewardedVideo;
    }

    protected override void OnDisabled()
    {
        if (!_attached) return;
        _attached = false;
        var sdk = Sdk;
        sdk.DidInitialize -= didInitialize;
        sdk.DidCacheInterstitial -= didCacheInterstitial;
        sdk.DidFailToLoadInterstitial -= didFailToLoadInterstitial;
        sdk.DidCloseInterstitial -= didCloseInterstitial;
        sdk.DidCacheRewardedVideo -= didCacheRewardedVideo;
        sdk.DidFailToLoadRewardedVideo -= didFailToLoadRewardedVideo;
        sdk.DidCloseRewardedVideo -= didCloseRewardedVideo;
        sdk.DidCompleteRewardedVideo -= didCompleteRewardedVideo;
    }

    protected override void OnStart()
    {
        if (!IsKeptInstance) return;
        // Set before Initialise, so that the network and didInitialize go by the same choice from
        // the start.
        Sdk.AutoCache = autocache;
        Sdk.Initialise();
    }

    public void LoadInterstitial() => LoadInterstitial(ChartboostSdk.DefaultLocation);

    public void LoadInterstitial(string location) => Sdk.CacheInterstitial(location);

    public bool isInterstialAvailable() => isInterstitialAvailable;

    public void ShowInterstitial() => ShowInterstitial(ChartboostSdk.DefaultLocation);

    public void ShowInterstitial(string location) => Sdk.ShowInterstitial(location);

    public void LoadRewardedVideo() => LoadRewardedVideo(ChartboostSdk.DefaultLocation);

    public void LoadRewardedVideo(string location) => Sdk.CacheRewardedVideo(location);

    /// <summary>Shows a video without a reward; an action stored for an earlier video does not pay for this one.</summary>
    public void ShowRewardedVideo() => ShowRewardedVideo(ChartboostSdk.DefaultLocation, null);

    public void ShowRewardedVideo(Action? action) => ShowRewardedVideo(ChartboostSdk.DefaultLocation, action);

    /// <summary>
    /// Overwrites both fields on each call, so a show that fails also drops what an earlier one
    /// left. For example, a true result at location A stores A and the action; a close at A without
    /// a completion clears them, and nothing is paid.
    /// </summary>
    public void ShowRewardedVideo(string location, Action? action)
    {
        bool shown = Sdk.ShowRewardedVideo(location);
        onRewarded = shown ? action : null;
        _videoShowingAt = shown ? location : null;
    }

    public void didInitialize(bool status)
    {
        // Each SDK handler tests IsAlive first, so an event that reaches a dead object changes
        // nothing and logs nothing.
        if (!IsAlive) return;
        if (!autocache)
        {
            LoadInterstitial();
            LoadRewardedVideo();
        }
        Log.Info(string.Format(null, "didInitialize: {0}", status));
    }

    public void didCacheInterstitial(string location)
    {
        if (!IsAlive) return;
        isInterstitialAvailable = true;
        // Ends the streak, so that the next failure is logged again.
        _interstitialFailures.Succeed();
    }

    public void didCacheRewardedVideo(string location)
    {
        if (IsAlive) _videoFailures.Succeed();
    }

    public void didFailToLoadInterstitial(string location, string error)
    {
        if (!IsAlive) return;
        LoadInterstitial();
        if (_interstitialFailures.Fail())
            Log.Info(string.Format(null, "didFailToLoadInterstitial: {0} at location {1}", error, location));
    }

    public void didCloseInterstitial(string location)
    {
        if (!IsAlive) return;
        Log.Info("didCloseInterstitial: " + location);
        if (!autocache) LoadInterstitial(location);
    }

    public void didFailToLoadRewardedVideo(string location, string error)
    {
        if (!IsAlive) return;
        if (_videoFailures.Fail())
            Log.Info(string.Format(null, "didFailToLoadRewardedVideo: {0} at location {1}", error, location));
        LoadRewardedVideo();
    }

    public void didCloseRewardedVideo(string location)
    {
        if (!IsAlive) return;
        Log.Info("didCloseRewardedVideo: " + location);
        if (_videoShowingAt == location)
        {
            _videoShowingAt = null;
            onRewarded = null;
        }
        if (!autocache) LoadRewardedVideo(location);
    }

    public void didCompleteRewardedVideo(string location, int reward)
    {
        // Payment depends on order: a completion that arrives after the close finds
        // _videoShowingAt null and stops here, as does one for another location.
        if (!IsAlive || _videoShowingAt != location) return;
        AdsSetup.Pay(this, ref onRewarded);
        if (!autocache) LoadRewardedVideo();
        Log.Info(string.Format(null, "didCompleteRewardedVideo: reward {0} at location {1}", reward, location));
    }
}
