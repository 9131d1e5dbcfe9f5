/*
 * Checks how the ad adapters load, show, pay and recover, using simulated networks. A test sets up
 * the simulations in an AdsFixture, calls Start to load the scene and let the first loads finish,
 * then shows advertisements through AdsManager or an adapter's static Instance. The shared overlay
 * presents them and is ended by a button, by a direct call or by a scripted outcome. Network
 * events arrive in later frames, so time is run before the reward counter, load counts or log are
 * checked. Some tests call the event handlers directly to imitate late or repeated events.
 */
using DuskRaid.Engine.Input;
using DuskRaid.Engine.Kits.Ads;
using DuskRaid.Engine.Platform;
using DuskRaid.Game.Ads;

namespace DuskRaid.Game.Tests.Ads;

/// <summary>
/// The adapters are reached through static instances, so this shares a collection with the other
/// game state tests; xUnit does not run classes of one collection in parallel.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class AdapterTests
{
    [Fact]
    public void AdMob_retries_a_failing_interstitial_three_times_per_process_then_only_show_requests_reload()
    {
        using var f = new AdsFixture();
        AdsFixture.NeverFill(f.AdMob);
        // Four loads of 0.5 s take at least 2 s, so 4 s leaves time for the whole retry series to
        // end.
        f.Start(settle: 4f);
        var admob = AdmobAdsController.Instance;

        Assert.Equal(3, admob.interRecheckCounter);
        // The first load plus three retries gives four failures.
        Assert.Equal(4, f.Count(LogLevel.Info, "Interstitial Failed to load: No fill"));
        int loads = AdMobSdk.Of(f.World).LoadRequests;
        // Three idle seconds would fit several more loads. An unchanged count shows that the
        // retries have really stopped.
        f.Run(3f);
        Assert.Equal(loads, AdMobSdk.Of(f.World).LoadRequests);

        admob.ShowInterstitial();
        f.Run(1f);
        Assert.False(f.Overlay.IsCovering);
        // The show finds nothing and asks for one load. It also fails within the second just run,
        // yet starts no new series because the counter is already at three.
        Assert.Equal(loads + 1, AdMobSdk.Of(f.World).LoadRequests);
        Assert.Equal(3, admob.interRecheckCounter);
    }

    [Fact]
    public void AppLovin_reloads_three_times_after_a_show_and_ignores_the_fourth_hidden()
    {
        using var f = new AdsFixture();
        f.Start();
        var applovin = ApplovinAdsController.Instance;
        var sdk = AppLovinSdk.Of(f.World);
        applovin.ShowInterstitial();
        f.Frame();
        // Counted after the show, so that the difference below holds just the reloads caused by
        // the events.
        int loads = sdk.LoadRequests;

        for (int i = 0; i < 4; i++)
        {
            applovin.onAppLovinEventReceived("HIDDEN");
            // Slightly longer than the 0.5 s load time, so a load started by one event can end
            // before the next event.
            f.Run(0.6f);
        }

        Assert.Equal(3, applovin.availabilityRecheckCounter);
        // Three reloads of two kinds make six requests at most.
        Assert.InRange(sdk.LoadRequests - loads, 1, 6);  // two kinds per reload; a load still running is not asked again
        int after = sdk.LoadRequests;
        // With the counter at its limit, a further event must leave the request count unchanged.
        applovin.onAppLovinEventReceived("HIDDEN");
        f.Run(0.6f);
        Assert.Equal(after, sdk.LoadRequests);
    }

    public static TheoryData<RewardedVideoAdPriority, AdShowOutcome> EndsThatDoNotPay => new()
    {
        { RewardedVideoAdPriority.Admob, AdShowOutcome.Skipped },
        { RewardedVideoAdPriority.Admob, AdShowOutcome.Failed },
        { RewardedVideoAdPriority.EngineAds, AdShowOutcome.Skipped },
        { RewardedVideoAdPriority.EngineAds, AdShowOutcome.Failed },
    };

    [Theory]
    [MemberData(nameof(EndsThatDoNotPay))]
    public void A_skipped_or_failed_video_never_pays_not_even_on_a_later_reward(RewardedVideoAdPriority network, AdShowOutcome end)
    {
        using var f = new AdsFixture();
        (network == RewardedVideoAdPriority.Admob ? f.AdMob : f.Engine).Script.Shows.Enqueue(end);
        f.Start();

        AdsManager.ShowRewardedVideo(network, f.Reward);
        f.Run(0.5f);
        Assert.False(f.Overlay.IsCovering);
        // A reward event that arrives late, or is sent again, belongs to no video of ours.
        if (network == RewardedVideoAdPriority.Admob)
            AdmobAdsController.Instance.HandleRewardBasedVideoRewarded(AdmobAdsController.Instance.rewardBasedVideo, new AdRewardEventArgs("coins", 1));
        else
            EngineAdsController.Instance.AdFinished(EngineAdsShowResult.Finished);

        Assert.Equal(0, f.Rewards);
        if (network == RewardedVideoAdPriority.EngineAds)
            Assert.Equal(1, f.Count(LogLevel.Info, end == AdShowOutcome.Skipped ? "Rewarded ad skipped by the user" : "Rewarded ad failed to show"));
    }

    [Theory]
    [InlineData(RewardedVideoAdPriority.Admob)]
    [InlineData(RewardedVideoAdPriority.EngineAds)]
    public void A_video_watched_to_the_end_pays_once_and_its_events_repeated_pay_nothing_more(RewardedVideoAdPriority network)
    {
        using var f = new AdsFixture();
        f.Start();

        // Asked twice in a row of the same network: the second finds nothing ready and keeps nothing.
        for (int i = 0; i < 2; i++)
        {
            // The adapters are called directly because AdsManager would pass the second request to
            // the other network, which has a video ready.
            if (network == RewardedVideoAdPriority.Admob) AdmobAdsController.Instance.ShowRewardBasedVideo(f.Reward);
            else EngineAdsController.Instance.ShowRewardedVideo(f.Reward);
        }
        f.Frame();
        // A waiting count of zero shows that the second request did not queue another video behind
        // the first.
        Assert.Equal(0, f.Overlay.Waiting);
        Assert.Equal(0, f.Rewards);
        // The close button is missing at first and can be pressed after 6.1 s, so the reward
        // cannot be collected by closing at once.
        Assert.True(f.Click_is_impossible("AdClose"));
        f.Run(6.1f);
        f.Click("AdClose");
        // The reward event is delivered in a frame after the close, so a little time must pass
        // before counting.
        f.Run(0.2f);
        Assert.Equal(1, f.Rewards);

        // Both networks send their success event, whichever showed the video. The one that did has
        // already used up its action, and the other was never given one.
        AdmobAdsController.Instance.HandleRewardBasedVideoRewarded(AdmobAdsController.Instance.rewardBasedVideo, new AdRewardEventArgs("coins", 1));
        EngineAdsController.Instance.AdFinished(EngineAdsShowResult.Finished);
        f.Run(1f);
        Assert.Equal(1, f.Rewards);
    }

    [Fact]
    public void Skipping_a_video_with_its_button_pays_nothing()
    {
        using var f = new AdsFixture();
        f.Start();
        AdsManager.ShowRewardedVideo(RewardedVideoAdPriority.EngineAds, f.Reward);
        f.Run(2f);
        // The skip button is pressed after 2 s, well before the 6.1 s at which the other test
        // closes a watched video.
        f.Click("AdSkip");
        f.Run(0.5f);
        Assert.False(f.Overlay.IsCovering);
        Assert.Equal(0, f.Rewards);
        Assert.Equal(1, f.Count(LogLevel.Info, "Rewarded ad skipped by the user"));
    }

    [Fact]
    public void An_action_kept_from_a_show_that_never_happened_is_not_run_by_a_later_video()
    {
        using var f = new AdsFixture();
        AdsFixture.NeverFill(f.Chartboost);
        f.Start();
        var chartboost = ChartboostAdsController.Instance;
        var applovin = ApplovinAdsController.Instance;

        // Nothing cached or loaded: no video goes up, so neither action is kept.
        chartboost.ShowRewardedVideo(f.Reward);
        // Chartboost keeps loading while it fails, so from here a load can succeed. The 1 s run
        // below gives it time to have a real video ready.
        f.Chartboost.FillRate = 1f;
        applovin.ShowRewardedVideo(() => { });  // a real video takes AppLovin's only one
        // Were this refused action kept in place of the empty one, AppLovin's video would pay when
        // it is finished below.
        applovin.ShowRewardedVideo(f.Reward);
        f.Run(1f);
        f.Overlay.Finish(AdShowOutcome.Watched);
        f.Run(0.5f);
        Assert.Null(chartboost.onRewarded);

        // This show brings no action of its own, so a reward here could come only from the action
        // refused at the start.
        chartboost.ShowRewardedVideo();  // a video shown without a reward
        f.Frame();
        f.Overlay.Finish(AdShowOutcome.Watched);
        f.Run(0.5f);
        // A repeated approval, sent when no AppLovin video is showing, must find no action either.
        applovin.onAppLovinEventReceived("REWARDAPPROVED");

        Assert.Equal(0, f.Rewards);
    }

    [Fact]
    public void Audience_Network_pays_on_every_close_of_its_video_even_an_early_one_but_only_once()
    {
        using var f = new AdsFixture();
        f.Start();
        var audience = AudienceNetworkController.Instance;
        Assert.True(audience.IsRewardedAdLoaded);
        // Held from before the show, so the last check can tell that closing put a new video
        // object in its place.
        var shown = audience.rewardedVideoAd;

        audience.ShowRewardedVideo(f.Reward);
        f.Frame();
        // On this network the close event itself pays, so an early skip gives one reward, unlike
        // the skips tested above.
        f.Overlay.Skip();
        f.Run(0.2f);

        Assert.Equal(1, f.Rewards);
        Assert.Equal(1, f.Count(LogLevel.Info, "Rewarded video ad did close."));
        Assert.NotSame(shown, audience.rewardedVideoAd);
    }

    [Fact]
    public void Chartboost_reloads_a_failing_interstitial_once_per_load_time_and_logs_the_streak_once()
    {
        using var f = new AdsFixture();
        AdsFixture.NeverFill(f.Chartboost);
        f.Start(settle: 5f);

        int loads = ChartboostSdk.Of(f.World).LoadRequests;
        // In 5 s, one load per 0.5 s makes about 10 for each kind and 20 together. The range
        // allows for the start and for frame rounding.
        Assert.InRange(loads, 16, 22);  // two kinds, one load each per 0.5 s
        Assert.Equal(1, f.Count(LogLevel.Info, "didFailToLoadInterstitial: No fill at location Default"));
        Assert.Equal(1, f.Count(LogLevel.Info, "didFailToLoadRewardedVideo: No fill at location Default"));
        Assert.False(ChartboostAdsController.Instance.isInterstialAvailable());
    }

    [Fact]
    public void Events_for_an_adapter_whose_object_is_gone_are_dropped_without_reward()
    {
        using var f = new AdsFixture();
        f.Start();
        var admob = AdmobAdsController.Instance;
        // The video and adapter references are taken before the object is destroyed, so that the
        // handlers can still be called afterwards.
        var video = admob.rewardBasedVideo!;
        admob.ShowRewardBasedVideo(f.Reward);
        f.Frame();
        f.World.Destroy(admob.SceneObject);
        // The frame lets the removal take effect before the video, which is still up, is finished.
        f.Frame();
        f.Overlay.Finish(AdShowOutcome.Watched);
        f.Run(0.5f);
        admob.HandleRewardBasedVideoRewarded(video, new AdRewardEventArgs("coins", 1));
        admob.HandleInterstitialClosed(admob.interstitial, EventArgs.Empty);

        Assert.Equal(0, f.Rewards);
    }

    [Fact]
    public void A_completion_action_that_throws_is_logged_and_the_next_video_still_pays()
    {
        using var f = new AdsFixture();
        // Names the expected error before the video runs, since the throwing action below is meant
        // to write one to the log.
        f.ExpectError("completion action");
        f.Start();

        AdsManager.ShowRewardedVideo(RewardedVideoAdPriority.EngineAds, () => throw new InvalidOperationException("broken reward"));
        f.Frame();
        f.Overlay.Finish(AdShowOutcome.Watched);
        // One second covers the 0.5 s load time, so a replacement video can be ready for the
        // second request.
        f.Run(1f);
        AdsManager.ShowRewardedVideo(RewardedVideoAdPriority.EngineAds, f.Reward);
        f.Frame();
        f.Overlay.Finish(AdShowOutcome.Watched);
        f.Run(0.2f);

        Assert.Equal(1, f.Rewards);
    }

    [Fact]
    public void The_AppLovin_key_never_reaches_the_log()
    {
        using var f = new AdsFixture();
        const string key = "secret-key-0123456789abcdef";
        // The key goes in through the configuring callback, in a scene of its own, so the adapter
        // has it from the moment it is added.
        f.World.Director.Add("Keyed", w => w.CreateObject(nameof(ApplovinAdsController))
            .AddComponent<ApplovinAdsController>(a => a.SDK_KEY = key));
        f.World.Director.LoadImmediately("Keyed");
        f.Run(2f);

        // Confirms that the key did reach the SDK; without this, a key that was never used would
        // also pass the log check.
        Assert.True(AppLovinSdk.Of(f.World).HasKey);
        Assert.DoesNotContain(f.Logs.Entries, e => e.Text.Contains(key, StringComparison.Ordinal));
    }

    [Fact]
    public void An_advertisement_stays_up_over_a_scene_load_and_keeps_game_input_from_the_scene()
    {
        using var f = new AdsFixture();
        f.Start();
        var input = f.World.GetSystem<InputSystem>();
        AdsManager.ShowInterstitial(InterstitialAdPriority.EngineAds);
        f.Frame();

        f.World.Director.LoadImmediately("Other");
        // The key is held for one second while the advertisement covers the screen, so the false
        // reading below means input is withheld, not absent.
        input.Inject.HoldKey(Key.W, 1f);
        f.Frame();
        Assert.True(f.Overlay.IsCovering);
        Assert.False(input.GetKey(Key.W));
        Assert.False(input.CursorLocked);

        f.Run(2.1f);
        f.Click("AdClose");
        f.Frame();
        Assert.False(f.Overlay.IsCovering);
        // The first hold ran out during the 2.1 s wait, so a new one is needed to show that input
        // reaches the scene again.
        input.Inject.HoldKey(Key.W, 1f);
        f.Frame();
        Assert.True(input.GetKey(Key.W));
    }

    [Fact]
    public void A_network_event_comes_in_a_later_frame_never_inside_the_call()
    {
        using var f = new AdsFixture();
        // With no latency, a load could complete inside the request itself. The two checks around
        // the frame show that its event still waits for the next one.
        f.AdMob.LoadLatency = 0f;
        f.Start();
        var admob = AdmobAdsController.Instance;
        admob.RequestInterstitial();
        Assert.False(admob.IsInterstitialLoaded());
        f.Frame();
        Assert.True(admob.IsInterstitialLoaded());
    }
}
