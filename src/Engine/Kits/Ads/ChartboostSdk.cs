/*
 * Simulates an ad network that keeps one reusable slot per pair of format and location and reports
 * through events carrying the location. Public calls go through Slot, which finds or creates the
 * CachedAd that then loads or plays. When a show ends, the slot raises its closing events and,
 * with AutoCache on, starts its own next load. Initialise starts loads for the default location
 * only; other locations load once a caller caches them.
 */
namespace DuskRaid.Engine.Kits.Ads;

/// <summary>
/// The simulated Chartboost network: interstitials and rewarded videos cached per location. With
/// <see cref="AutoCache"/> it caches a location again by itself after each show.
/// </summary>
public sealed class ChartboostSdk : SimulatedAdNetwork
{
    public const string DefaultLocation = "Default";
    public const string NoAdCached = "No ad cached";

    /// <summary>
    /// The format is part of the key, so an interstitial and a video at the same location load and
    /// show independently.
    /// </summary>
    private readonly Dictionary<(AdFormat, string), CachedAd> _cache = new();

    public override string NetworkName => "Chartboost";

    public static ChartboostSdk Of(World world) => world.GetSystem<ChartboostSdk>();

    public bool AutoCache { get; set; } = true;
    public bool Initialised { get; private set; }

    public event Action<bool>? DidInitialize;
    public event Action<string>? DidCacheInterstitial;
    public event Action<string, string>? DidFailToLoadInterstitial;
    public event Action<string>? DidDisplayInterstitial;
    public event Action<string>? DidCloseInterstitial;
    public event Action<string>? DidCacheRewardedVideo;
    public event Action<string, string>? DidFailToLoadRewardedVideo;
    public event Action<string>? DidCloseRewardedVideo;
    public event Action<string, int>? DidCompleteRewardedVideo;

    public void Initialise()
    {
        if (Initialised) return;
        Initialised = true;
        Later(() => DidInitialize?.Invoke(true));
        // Read at this moment, so AutoCache must be switched off before initialising to prevent
        // these two loads.
        if (AutoCache)
        {
            CacheInterstitial(DefaultLocation);
            CacheRewardedVideo(DefaultLocation);
        }
    }

    public void CacheInterstitial(string location) => Slot(AdFormat.Interstitial, location).Cache();

    /// <summary>
    /// Asking about an unknown location adds an empty slot for it but starts no load.
    /// </summary>
    public bool HasInterstitial(string location) => Slot(AdFormat.Interstitial, location).IsReady;

    public void ShowInterstitial(string location) => Slot(AdFormat.Interstitial, location).Play();

    public void CacheRewardedVideo(string location) => Slot(AdFormat.RewardedVideo, location).Cache();

    public bool HasRewardedVideo(string location) => Slot(AdFormat.RewardedVideo, location).IsReady;

    /// <summary>Shows the cached video; false when none is cached (a failed load is reported instead).</summary>
    public bool ShowRewardedVideo(string location) => Slot(AdFormat.RewardedVideo, location).Play();

    private CachedAd Slot(AdFormat format, string? location)
    {
        // Null and empty names share the default slot, and its events then report "Default" rather
        // than the name passed in.
        location = string.IsNullOrEmpty(location) ? DefaultLocation : location;
        if (!_cache.TryGetValue((format, location), out var ad)) _cache[(format, location)] = ad = new CachedAd(this, format, location);
        return ad;
    }

    private sealed class CachedAd(ChartboostSdk sdk, AdFormat format, string where) : SimulatedAd(sdk, format, where)
    {
        private string location => Unit;

        private bool Video => Format == AdFormat.RewardedVideo;

        public void Cache()
        {
            // An advertisement already held is kept and no event is raised, so a second request
            // after a finished load brings no second cached event.
            if (State == AdState.Ready) return;
            BeginLoad(() =>
            {
                if (Video) sdk.DidCacheRewardedVideo?.Invoke(location);
                else sdk.DidCacheInterstitial?.Invoke(location);
            }, Failed);
        }

        /// <summary>
        /// Only reports the error; nothing here loads again, so after a failed load the caller has
        /// to request the next one.
        /// </summary>
        private void Failed(string error)
        {
            if (Video) sdk.DidFailToLoadRewardedVideo?.Invoke(location, error);
            else sdk.DidFailToLoadInterstitial?.Invoke(location, error);
        }

        public bool Play()
        {
            bool shown = BeginShow(() =>
            {
                if (!Video) sdk.DidDisplayInterstitial?.Invoke(location);
            }, outcome =>
            {
                // Completion is raised before closing, and only for a video watched to the end; a
                // skipped video raises just the close event.
                if (Video && outcome == AdShowOutcome.Watched) sdk.DidCompleteRewardedVideo?.Invoke(location, 1);
                if (Video) sdk.DidCloseRewardedVideo?.Invoke(location);
                else sdk.DidCloseInterstitial?.Invoke(location);
                // Runs after the close handlers, so a handler that turns AutoCache off still
                // prevents this reload.
                if (sdk.AutoCache) Cache();
            });
            // A refused show is reported as a load failure, for example ("Default", "No ad
            // cached"), unless this slot is already on screen, in which case the caller only gets
            // false.
            if (!shown && State != AdState.Showing) sdk.Later(() => Failed(NoAdCached));
            return shown;
        }
    }
}
