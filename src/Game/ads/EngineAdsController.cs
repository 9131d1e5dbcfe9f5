using DuskRaid.Engine.Kits.Ads;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Ads;

/// <summary>
/// The adapter of the engine's video network: it initialises the network, which then loads its
/// placements by itself. A completion action runs once, when the video it was shown with finishes.
/// </summary>
public sealed class EngineAdsController : PersistentSingleton<EngineAdsController>
{
    public string gameId = "";
    public string interstitialPlacementId = "video";
    public string rewardedVideoPlacementId = "rewardedVideo";
    public bool isTestMode = true;
    public Action? onRewarded;

    /// <summary>How the simulated network behaves; none keeps its own.</summary>
    public AdSimulation? simulation;

    private bool _videoShowing;

    private EngineAdsSdk Sdk => EngineAdsSdk.Of(World);

    protected override void OnInstanceCreated() => AdsSetup.Prepare(this, Sdk, simulation);

    protected override void OnStart()
    {
        if (!IsKeptInstance || !AdsSetup.Online(this)) return;
        Sdk.Initialise(gameId, isTestMode, interstitialPlacementId, rewardedVideoPlacementId);
    }

    public bool IsInterstitialAvailable() => Sdk.IsReady(interstitialPlacementId);

    public void ShowInterstitial()
    {
        if (!IsInterstitialAvailable()) return;
        var content = Sdk.PlacementContent(interstitialPlacementId);
        if (content is { IsShowable: true }) content.Show(null);
    }

    public bool IsRewardedVideoAvailable() => Sdk.IsReady(rewardedVideoPlacementId);

    /// <summary>Shows the video without a reward: an action stored before is dropped first.</summary>
    public void ShowRewardedVideo()
    {
        onRewarded = null;
        ShowRewardedVideo(null);
    }

    public void ShowRewardedVideo(Action? action)
    {
        if (!IsRewardedVideoAvailable()) return;
        var content = Sdk.PlacementContent(rewardedVideoPlacementId);
        if (content == null || !content.IsShowable) return;
        onRewarded = action;
        _videoShowing = content.Show(AdFinished);
        if (!_videoShowing) onRewarded = null;
    }

    /// <summary>The end of a rewarded video; a result with no video of ours showing is ignored.</summary>
    public void AdFinished(EngineAdsShowResult result)
    {
        if (!IsAlive || !_videoShowing) return;
        _videoShowing = false;
        switch (result)
        {
            case EngineAdsShowResult.Failed:
                Log.Info("Rewarded ad failed to show");
                onRewarded = null;
                break;
            case EngineAdsShowResult.Skipped:
                Log.Info("Rewarded ad skipped by the user");
                onRewarded = null;
                break;
            case EngineAdsShowResult.Finished:
                Log.Info("Rewarded ad finished successfully");
                AdsSetup.Pay(this, ref onRewarded);
                break;
        }
    }
}
