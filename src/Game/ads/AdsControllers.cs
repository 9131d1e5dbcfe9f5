using DuskRaid.Engine;

namespace DuskRaid.Game.Ads;

/// <summary>The five network adapters as the scene data places them, each on an object of its own name
/// (AppLovin finds its receiver by that name). Their identifiers and keys are the deployment's settings.</summary>
public static class AdsControllers
{
    public static void Place(World world)
    {
        world.CreateObject(nameof(AdmobAdsController)).AddComponent<AdmobAdsController>();
        world.CreateObject(nameof(EngineAdsController)).AddComponent<EngineAdsController>();
        world.CreateObject(nameof(ApplovinAdsController)).AddComponent<ApplovinAdsController>();
        world.CreateObject(nameof(ChartboostAdsController)).AddComponent<ChartboostAdsController>();
        world.CreateObject(nameof(AudienceNetworkController)).AddComponent<AudienceNetworkController>();
    }
}
