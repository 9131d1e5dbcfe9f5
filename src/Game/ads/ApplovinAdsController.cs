using System.Collections;
using DuskRaid.Engine;
using DuskRaid.Engine.Kits.Ads;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Ads;

/// <summary>
/// The AppLovin adapter. Its network reports by named message to this object; after a failed load or a
/// closed advertisement it loads again, at most three times between two shows.
/// </summary>
public sealed class ApplovinAdsController : PersistentSingleton<ApplovinAdsController>
{
    /// <summary>No usable key: the real one is a deployment setting of the scene data.</summary>
    public const string PlaceholderKey = "applovin-sdk-key-not-set";

    public string SDK_KEY = PlaceholderKey;
    public bool isTestMode = true;
    public Action? onRewarded;
    public int availabilityRecheckCounter;

    /// <summary>How the simulated network behaves; none keeps its own.</summary>
    public AdSimulation? simulation;

    private bool _videoShowing;

    private AppLovinSdk Sdk => AppLovinSdk.Of(World);

    protected override void OnInstanceCreated() => AdsSetup.Prepare(this, Sdk, simulation);

    protected override void OnStart()
    {
        if (!IsKeptInstance || !AdsSetup.Online(this)) return;
        Sdk.SetSdkKey(SDK_KEY);
        Sdk.Initialise();
        Sdk.SetTestAdsEnabled(isTestMode ? "true" : "false");
        Sdk.SetEventReceiver(SceneObject.Name);
        StartRoutine(LoadAfterStart());
    }

    private IEnumerator LoadAfterStart()
    {
        yield return new WaitSeconds(1f);
        Sdk.PreloadInterstitial();
        Sdk.LoadRewardedInterstitial();
    }

    public bool IsInterstitialAvailable() => Sdk.HasPreloadedInterstitial();

    public void ShowInterstitial()
    {
        Log.Info("Showing interstitial ad");
        Sdk.ShowInterstitial();
        Sdk.PreloadInterstitial();
        availabilityRecheckCounter = 0;
    }

    /// <summary>Shows the video without a reward (an action stored before is dropped first) and loads the next.</summary>
    public void ShowRewardedVideo()
    {
        onRewarded = null;
        _videoShowing = Sdk.ShowRewardedInterstitial();
        Sdk.LoadRewardedInterstitial();
        availabilityRecheckCounter = 0;
    }

    /// <summary>Shows the video; the action is kept only when a video was really put up.</summary>
    public void ShowRewardedVideo(Action? action)
    {
        onRewarded = action;
        _videoShowing = Sdk.ShowRewardedInterstitial();
        if (!_videoShowing) onRewarded = null;
    }

    public void onAppLovinEventReceived(string text)
    {
        if (!IsAlive) return;
        switch (text)
        {
            case AppLovinSdk.LoadFailed:
            case AppLovinSdk.Hidden:
                if (text == AppLovinSdk.Hidden)
                {
                    // The video is off the screen: nothing it could still pay for.
                    _videoShowing = false;
                    onRewarded = null;
                }
                if (availabilityRecheckCounter > 2) return;
                Sdk.PreloadInterstitial();
                Sdk.LoadRewardedInterstitial();
                availabilityRecheckCounter++;
                break;
            case AppLovinSdk.RewardApproved:
                if (_videoShowing) AdsSetup.Pay(this, ref onRewarded);
                break;
        }
    }
}
