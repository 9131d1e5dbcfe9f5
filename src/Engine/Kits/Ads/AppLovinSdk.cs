/*
 * Simulates an ad network that answers in text messages instead of C# events. One interstitial
 * slot and one rewarded slot are created by their first load and reused afterwards. Each slot
 * passes callbacks to its SimulatedAd base, and those callbacks end in Raise, which sends the text
 * to the receiver object. Initialise has to come before either load method, because both return
 * without a message until then, and a receiver name must be set for results to arrive.
 */
namespace DuskRaid.Engine.Kits.Ads;

/// <summary>
/// The simulated AppLovin network. It reports by named message with one text argument, sent to the scene
/// object registered as its receiver (looked up by name when the event is delivered): "LOADEDINTER",
/// "LOADFAILED", "DISPLAYEDINTER", "HIDDEN", "LOADEDREWARDED", "REWARDAPPROVED", "REWARDREJECTED".
/// </summary>
public sealed class AppLovinSdk : SimulatedAdNetwork
{
    public const string EventMessage = "onAppLovinEventReceived";
    public const string LoadedInterstitial = "LOADEDINTER";
    /// <summary>
    /// Shared by both formats, so the text alone does not tell the receiver which load failed.
    /// </summary>
    public const string LoadFailed = "LOADFAILED";
    public const string Displayed = "DISPLAYEDINTER";
    public const string Hidden = "HIDDEN";
    public const string LoadedRewarded = "LOADEDREWARDED";
    public const string RewardApproved = "REWARDAPPROVED";
    public const string RewardRejected = "REWARDREJECTED";

    private Ad? _interstitial, _rewarded;
    private string _key = "";

    public override string NetworkName => "AppLovin";

    public static AppLovinSdk Of(World world) => world.GetSystem<AppLovinSdk>();

    public bool Initialised { get; private set; }
    public string Receiver { get; private set; } = "";
    public bool HasKey => _key.Length > 0;

    /// <summary>
    /// Null is stored as an empty string because HasKey reads its length; initialising does not
    /// require a key.
    /// </summary>
    public void SetSdkKey(string key) => _key = key ?? "";

    public void Initialise()
    {
        Initialised = true;
        Info("initialised with " + AdSecrets.Masked(_key));
    }

    /// <summary>"true" or "false".</summary>
    public void SetTestAdsEnabled(string enabled) => Settings.TestMode = string.Equals(enabled, "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The name is only stored here, so a change also redirects events of loads and shows already
    /// under way.
    /// </summary>
    public void SetEventReceiver(string objectName) => Receiver = objectName ?? "";

    public void PreloadInterstitial()
    {
        if (!Initialised) return;
        (_interstitial ??= new Ad(this, AdFormat.Interstitial)).Load(LoadedInterstitial);
    }

    public bool HasPreloadedInterstitial() => _interstitial is { IsReady: true };

    public void ShowInterstitial() => _interstitial?.Show();

    public void LoadRewardedInterstitial()
    {
        if (!Initialised) return;
        (_rewarded ??= new Ad(this, AdFormat.RewardedVideo)).Load(LoadedRewarded);
    }

    public bool IsRewardedInterstitialReady() => _rewarded is { IsReady: true };

    /// <summary>Shows the rewarded video; false when none is loaded (nothing is shown then).</summary>
    public bool ShowRewardedInterstitial() => _rewarded != null && _rewarded.Show();

    /// <summary>
    /// With an empty name or no matching object the text is dropped, not kept for a later receiver.
    /// </summary>
    internal void Raise(string text)
    {
        var target = Receiver.Length > 0 ? World.FindByName(Receiver) : null;
        target?.Send(EventMessage, text);
    }

    private sealed class Ad(AppLovinSdk sdk, AdFormat format) : SimulatedAd(sdk, format, "")
    {
        public void Load(string loadedText) => BeginLoad(() => sdk.Raise(loadedText), _ => sdk.Raise(LoadFailed));

        public bool Show() => BeginShow(() => sdk.Raise(Displayed), outcome =>
        {
            // The verdict goes out before the closing message: a skipped video sends
            // REWARDREJECTED, then HIDDEN, while a failed one sends HIDDEN alone.
            if (Format == AdFormat.RewardedVideo && outcome != AdShowOutcome.Failed)
                sdk.Raise(outcome == AdShowOutcome.Watched ? RewardApproved : RewardRejected);
            sdk.Raise(Hidden);
        });
    }
}
