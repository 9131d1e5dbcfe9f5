/*
 * Checks where the ad adapters get their identifiers. Built directly, an adapter holds only its
 * class defaults; loaded through the splash scene, it holds the game's own values, which are then
 * followed into the networks' side where the test can read them there.
 */
using DuskRaid.Engine.Kits.Ads;
using DuskRaid.Game.Ads;
using DuskRaid.Game.Tests.Screens;

namespace DuskRaid.Game.Tests.Ads;

/// <summary>
/// The adapters are reached through static Instance properties, so these tests share a collection,
/// within which xUnit runs tests one after another.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class AdIdentifierTests
{
    [Fact]
    public void An_adapter_without_scene_settings_has_only_the_networks_defaults()
    {
        var admob = new AdmobAdsController();
        Assert.Equal(["", "", ""], new[] { admob.interstitialAndroidID, admob.bannerAndroidID, admob.rewardedVideoAndroidID });
        var engine = new EngineAdsController();
        Assert.Equal(("", "video", "rewardedVideo", true),
            (engine.gameId, engine.interstitialPlacementId, engine.rewardedVideoPlacementId, engine.isTestMode));
        var applovin = new ApplovinAdsController();
        // The default key is a known constant, which lets the splash test tell a key set by the
        // scene from one left untouched.
        Assert.Equal((ApplovinAdsController.PlaceholderKey, true), (applovin.SDK_KEY, applovin.isTestMode));
        Assert.True(new ChartboostAdsController().autocache);
        var audience = new AudienceNetworkController();
        Assert.Equal(["", "", ""], new[] { audience.interstitialAndroidID, audience.rewardedVideoAndroidID, audience.bannerAndroidID });
        Assert.Equal(AudiencePosition.Top, audience.bannerPosition);
    }

    [Fact]
    public void The_splash_scene_gives_every_network_the_games_identifiers_and_they_reach_the_networks()
    {
        using var f = new ScreenFixture();
        f.Load("SplashScreen");
        // An interstitial counts as available only once loaded, so the networks get two seconds
        // before the checks.
        f.Run(2f);

        // Unit is read from the ad object itself, which proves the identifier was passed on; the
        // rewarded one below is read from the adapter's field only.
        Assert.Equal("house-interstitial", AdmobAdsController.Instance.interstitial!.Unit);
        Assert.Equal("house-rewarded", AdmobAdsController.Instance.rewardedVideoAndroidID);
        Assert.Equal("duskraid-house", EngineAdsSdk.Of(f.World).GameId);
        Assert.True(EngineAdsController.Instance.IsInterstitialAvailable());
        Assert.True(AppLovinSdk.Of(f.World).HasKey);
        Assert.NotEqual(ApplovinAdsController.PlaceholderKey, ApplovinAdsController.Instance.SDK_KEY);
        Assert.Equal("house-interstitial", AudienceNetworkController.Instance.interstitialAd!.Unit);
        Assert.Equal("house-rewarded", AudienceNetworkController.Instance.rewardedVideoAd!.Unit);
        Assert.Equal("house-banner", AudienceNetworkController.Instance.bannerAndroidID);
    }
}
