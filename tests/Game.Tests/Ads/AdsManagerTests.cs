/*
 * Checks which network AdsManager picks for a request and what happens when none can serve it.
 * Tests choose which simulations fill, or cut the connection, before Start, because the first
 * loads begin there. They then make requests through the static AdsManager methods, step a frame
 * and read the overlay for the network on show and the number waiting. The reward counter tells
 * whether a request paid, and a small probe asks the revive offer whether it is available.
 */
using DuskRaid.Engine.Kits.Ads;
using DuskRaid.Game.Ads;

namespace DuskRaid.Game.Tests.Ads;

[Collection(GameStateCollection.Name)]
public sealed class AdsManagerTests
{
    [Theory]
    [InlineData(InterstitialAdPriority.EngineAds, true, true, "EngineAds")]
    [InlineData(InterstitialAdPriority.EngineAds, false, true, "AdMob")]
    [InlineData(InterstitialAdPriority.Admob, true, true, "AdMob")]
    [InlineData(InterstitialAdPriority.Admob, true, false, "EngineAds")]
    [InlineData(InterstitialAdPriority.EngineAds, false, false, null)]
    [InlineData(InterstitialAdPriority.Applovin, true, true, null)]
    [InlineData(InterstitialAdPriority.Facebook, true, true, null)]
    [InlineData(InterstitialAdPriority.Chartbost, true, true, null)]
    public void An_interstitial_goes_to_the_preferred_ready_network_then_the_other_or_nowhere(
        InterstitialAdPriority priority, bool engineFills, bool admobFills, string? shownBy)
    {
        using var f = new AdsFixture();
        if (!engineFills) AdsFixture.NeverFill(f.Engine);
        if (!admobFills) AdsFixture.NeverFill(f.AdMob);
        f.Start();
        // AppLovin and Chartboost are shown to be ready, so the rows that expect nothing are a
        // matter of choice and not of missing advertisements.
        Assert.True(ApplovinAdsController.Instance.IsInterstitialAvailable());
        Assert.True(ChartboostAdsController.Instance.isInterstialAvailable());

        AdsManager.ShowInterstitial(priority);
        f.Frame();

        Assert.Equal(shownBy, f.Overlay.Current?.Network);
        // Nothing may wait behind the one on show, which would mean that both networks had been
        // asked.
        Assert.Equal(0, f.Overlay.Waiting);
    }

    [Theory]
    [InlineData(RewardedVideoAdPriority.EngineAds, true, true, "EngineAds")]
    [InlineData(RewardedVideoAdPriority.EngineAds, false, true, "AdMob")]
    [InlineData(RewardedVideoAdPriority.Admob, true, true, "AdMob")]
    [InlineData(RewardedVideoAdPriority.Admob, true, false, "EngineAds")]
    [InlineData(RewardedVideoAdPriority.EngineAds, false, false, null)]
    [InlineData(RewardedVideoAdPriority.Applovin, true, true, null)]
    public void A_rewarded_video_falls_back_once_and_a_dropped_request_never_rewards(
        RewardedVideoAdPriority priority, bool engineFills, bool admobFills, string? shownBy)
    {
        using var f = new AdsFixture();
        if (!engineFills) AdsFixture.NeverFill(f.Engine);
        if (!admobFills) AdsFixture.NeverFill(f.AdMob);
        f.Start();

        AdsManager.ShowRewardedVideo(priority, f.Reward);
        f.Frame();
        Assert.Equal(shownBy, f.Overlay.Current?.Network);
        // Also called in the rows where nothing is showing; there it must do nothing, and the
        // count stays at zero.
        f.Overlay.Finish(AdShowOutcome.Watched);
        f.Run(0.2f);

        Assert.Equal(shownBy == null ? 0 : 1, f.Rewards);
    }

    [Fact]
    public void Without_network_nothing_loads_nothing_appears_and_no_reward_is_paid()
    {
        using var f = new AdsFixture();
        // Set before Start, so that the adapters already find no connection when they would
        // initialise and load.
        f.Device.NetworkReachable = false;
        f.Start();

        AdsManager.ShowAdmobBanner(AdMobPosition.Top);
        AdsManager.ShowInterstitial(InterstitialAdPriority.EngineAds);
        AdsManager.ShowRewardedVideo(RewardedVideoAdPriority.EngineAds, f.Reward);
        AdsManager.ShowAdmobInterstitial();
        AdsManager.ShowChartboostInterstitial();
        f.Run(1f);

        Assert.False(f.Overlay.IsCovering);
        Assert.Null(AdmobAdsController.Instance.bannerView);
        Assert.Equal(0, AdMobSdk.Of(f.World).LoadRequests);
        // Without a connection the engine's network is not even initialised, which goes further
        // than merely making no requests.
        Assert.False(EngineAdsSdk.Of(f.World).Initialised);
        Assert.False(new ReviveOfferwallProbe(f).Available);
        Assert.Equal(0, f.Rewards);
    }

    [Fact]
    public void Two_interstitials_asked_for_in_one_frame_are_both_shown_one_after_the_other()
    {
        using var f = new AdsFixture();
        f.Start();

        AdsManager.ShowInterstitial(InterstitialAdPriority.EngineAds);
        // The first request uses up EngineAds's loaded interstitial at once, so this one falls
        // back to AdMob although EngineAds is preferred.
        AdsManager.ShowInterstitial(InterstitialAdPriority.EngineAds);
        f.Frame();

        Assert.Equal("EngineAds", f.Overlay.Current?.Network);
        Assert.Equal(1, f.Overlay.Waiting);
        f.Run(2.1f);
        f.Click("AdClose");
        // The two frames of the click are enough for the waiting advertisement to take the place
        // of the closed one.
        Assert.Equal("AdMob", f.Overlay.Current?.Network);
        Assert.Equal(0, f.Overlay.Waiting);
    }

    [Fact]
    public void The_revive_offer_is_available_through_any_of_its_three_networks_and_not_offline()
    {
        using var f = new AdsFixture();
        AdsFixture.NeverFill(f.AdMob);
        AdsFixture.NeverFill(f.Engine);
        f.Start();
        var probe = new ReviveOfferwallProbe(f);
        Assert.True(probe.Available);  // AppLovin's preloaded interstitial

        // AppLovin's interstitial was loaded earlier, but the offer must also look at the present
        // connection.
        f.Device.NetworkReachable = false;
        Assert.False(probe.Available);
    }

    private sealed class ReviveOfferwallProbe(AdsFixture f)
    {
        /// <summary>
        /// Creating the probe adds a real component to the fixture's world, so it is built after
        /// Start has loaded the scene.
        /// </summary>
        private readonly ReviveOfferwall _offer = f.World.CreateObject("Revive").AddComponent<ReviveOfferwall>();

        /// <summary>
        /// Asks again on each read, so a test can change the connection between two reads of one
        /// probe.
        /// </summary>
        public bool Available => _offer.IsRewardedVideoAvailable();
    }
}
