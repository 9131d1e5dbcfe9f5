using DuskRaid.Engine;
using DuskRaid.Game.Ads;

namespace DuskRaid.Game.Screens;

/// <summary>
/// Where the armory asks for advertisements: an interstitial between screens and a rewarded video for a skin,
/// both with the video network first. By default the requests go to the ad dispatcher; a test puts its own
/// handlers here to see the requests and to finish a video.
/// </summary>
public sealed class ArmoryAds : WorldSystem
{
    /// <summary>Stored value of "video network first" in both priority lists.</summary>
    public const int EngineAds = (int)InterstitialAdPriority.EngineAds;

    /// <summary>Shows an interstitial of that priority, if one is ready.</summary>
    public Action<int> Interstitial { get; set; } = static p => AdsManager.ShowInterstitial((InterstitialAdPriority)p);

    /// <summary>Shows a rewarded video of that priority; the action runs once the video was watched to the end.</summary>
    public Action<int, Action> RewardedVideo { get; set; } =
        static (p, done) => AdsManager.ShowRewardedVideo((RewardedVideoAdPriority)p, done);

    public static ArmoryAds Of(World world) => world.GetSystem<ArmoryAds>();
}
