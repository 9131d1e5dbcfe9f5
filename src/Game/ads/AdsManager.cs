/*
 * Routes advertisement requests from the game to the network adapters' singletons, after checking
 * that a world is running and the device is online. For the AdMob and engine priorities it asks
 * the preferred adapter whether something is loaded, then the other one. The methods named after
 * one network skip that choice and call its adapter directly. ReviveOfferwall makes a similar
 * availability check but goes through its own World.
 */
using DuskRaid.Engine;
using DuskRaid.Engine.Kits.Ads;
using DuskRaid.Engine.UI;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Ads;

/// <summary>The network an interstitial request tries first.</summary>
public enum InterstitialAdPriority
{
    Admob = 0,
    EngineAds = 1,
    Applovin = 2,
    Facebook = 3,
    Chartbost = 4,
}

/// <summary>The network a rewarded-video request tries first.</summary>
public enum RewardedVideoAdPriority
{
    Admob = 0,
    EngineAds = 1,
    Applovin = 2,
}

/// <summary>
/// Where screens and levels ask for advertisements. It keeps nothing: a request goes to the preferred
/// network when it has one ready, else to the other of AdMob and the engine's network, else it is dropped.
/// Without any network connection nothing happens at all.
/// </summary>
public static class AdsManager
{
    private static bool Online()
    {
        var world = RunningGame.World;
        // No running world counts as offline, so a request made before the game is up, or after it
        // is gone, is quietly dropped.
        return world != null && GameServices.Of(world).Device.NetworkReachable;
    }

    public static void ShowInterstitial(InterstitialAdPriority priority)
    {
        if (!Online()) return;
        switch (priority)
        {
            case InterstitialAdPriority.Admob:
                // Readiness is asked first because the AdMob adapter's ShowInterstitial, with
                // nothing loaded, would only start a load; the request would then show nothing
                // even if the engine's network had one ready.
                if (AdmobAdsController.Instance.IsInterstitialLoaded()) AdmobAdsController.Instance.ShowInterstitial();
                else if (EngineAdsController.Instance.IsInterstitialAvailable()) EngineAdsController.Instance.ShowInterstitial();
                break;
            case InterstitialAdPriority.EngineAds:
                if (EngineAdsController.Instance.IsInterstitialAvailable()) EngineAdsController.Instance.ShowInterstitial();
                else if (AdmobAdsController.Instance.IsInterstitialLoaded()) AdmobAdsController.Instance.ShowInterstitial();
                break;
        }
    }

    /// <summary>
    /// OnComplete travels with the request to the one adapter that shows a video. If neither is
    /// ready it is dropped and never called, so a caller must not wait for it.
    /// </summary>
    public static void ShowRewardedVideo(RewardedVideoAdPriority priority, Action OnComplete)
    {
        if (!Online()) return;
        switch (priority)
        {
            case RewardedVideoAdPriority.Admob:
                if (AdmobAdsController.Instance.IsRewardedVideoLoaded()) AdmobAdsController.Instance.ShowRewardBasedVideo(OnComplete);
                else if (EngineAdsController.Instance.IsRewardedVideoAvailable()) EngineAdsController.Instance.ShowRewardedVideo(OnComplete);
                break;
            // The same two checks in reverse order: with both networks ready the engine's video is
            // shown, and AdMob's only when the engine has none.
            case RewardedVideoAdPriority.EngineAds:
                if (EngineAdsController.Instance.IsRewardedVideoAvailable()) EngineAdsController.Instance.ShowRewardedVideo(OnComplete);
                else if (AdmobAdsController.Instance.IsRewardedVideoLoaded()) AdmobAdsController.Instance.ShowRewardBasedVideo(OnComplete);
                break;
        }
    }

    public static void ShowAdmobBanner(AdMobPosition position)
    {
        // The adapter replaces a banner already up, so repeated calls do not stack banners.
        if (Online()) AdmobAdsController.Instance.RequestAndShowBanner(position);
    }

    public static void DestroyAdmobBanner()
    {
        if (Online()) AdmobAdsController.Instance.DestroyBanner();
    }

    public static void ShowAdmobInterstitial()
    {
        // There is no readiness check or fallback here: if no interstitial is loaded, the adapter
        // starts loading one and this call shows nothing.
        if (Online()) AdmobAdsController.Instance.ShowInterstitial();
    }

    public static void ShowEngineAdsInterstitial()
    {
        if (Online()) EngineAdsController.Instance.ShowInterstitial();
    }

    public static void ShowChartboostInterstitial()
    {
        if (Online()) ChartboostAdsController.Instance.ShowInterstitial();
    }
}

/// <summary>The revive-offer panel's component: only its availability query does anything.</summary>
public sealed class ReviveOfferwall : Component
{
    public SceneObject? offerwall;
    public Image? countDownFillBar;
    public Label? countDownText;
    public int countDown = 5;

    public bool IsRewardedVideoAvailable()
    {
        // Checked first, so an offline device gets false even if a video was loaded earlier.
        if (!GameServices.Of(World).Device.NetworkReachable) return false;
        if (AdmobAdsController.Instance.IsRewardedVideoLoaded()) return true;
        if (EngineAdsController.Instance.IsRewardedVideoAvailable()) return true;
        return ApplovinAdsController.Instance.IsInterstitialAvailable();
    }

    public void ShowOfferwall()
    {
    }
}
