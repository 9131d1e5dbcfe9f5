using DuskRaid.Engine;
using DuskRaid.Engine.Kits.Ads;

namespace DuskRaid.Game.Ads;

/// <summary>The five network adapters as the scene data places them, each on an object of its own name
/// (AppLovin finds its receiver by that name), with the identifiers of the game's house ad units. These are the
/// deployment's settings: a build for real networks changes them here, not in the adapters.</summary>
public static class AdsControllers
{
    /// <summary>The house ad units every network serves the game's own advertisements from.</summary>
    public const string InterstitialUnit = "house-interstitial";
    public const string BannerUnit = "house-banner";
    public const string RewardedUnit = "house-rewarded";

    /// <summary>The game's identifier with the engine's video network.</summary>
    public const string EngineGameId = "duskraid-house";

    /// <summary>The AppLovin key of the house deployment (never written to the log).</summary>
    public const string AppLovinKey = "duskraid-house-applovin-key";

    public static void Place(World world)
    {
        world.CreateObject(nameof(AdmobAdsController)).AddComponent<AdmobAdsController>(a =>
        {
            a.interstitialAndroidID = a.interstitialIosID = InterstitialUnit;
            a.bannerAndroidID = a.bannerIosID = BannerUnit;
            a.rewardedVideoAndroidID = a.rewardedVideoIosID = RewardedUnit;
            a.bannerPosition = AdMobPosition.Top;
        });
        world.CreateObject(nameof(EngineAdsController)).AddComponent<EngineAdsController>(a =>
        {
            a.gameId = EngineGameId;
            a.interstitialPlacementId = "video";
            a.rewardedVideoPlacementId = "rewardedVideo";
            a.isTestMode = true;
        });
        world.CreateObject(nameof(ApplovinAdsController)).AddComponent<ApplovinAdsController>(a =>
        {
            a.SDK_KEY = AppLovinKey;
            a.isTestMode = true;
        });
        world.CreateObject(nameof(ChartboostAdsController)).AddComponent<ChartboostAdsController>(a => a.autocache = true);
        world.CreateObject(nameof(AudienceNetworkController)).AddComponent<AudienceNetworkController>(a =>
        {
            a.interstitialAndroidID = a.interstitialIosID = InterstitialUnit;
            a.rewardedVideoAndroidID = a.rewardedVideoIosID = RewardedUnit;
            a.bannerAndroidID = a.bannerIosID = BannerUnit;
            a.bannerSize = AudienceBannerSize.Height50;
            a.bannerPosition = AudiencePosition.Top;
        });
    }
}
