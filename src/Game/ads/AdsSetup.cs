using DuskRaid.Engine;
using DuskRaid.Engine.Kits.Ads;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Ads;

/// <summary>What the adapters share: handing their network its settings, the game's creatives and the
/// device's reachability; paying a stored completion action once; logging a failure streak once.</summary>
internal static class AdsSetup
{
    public static T Prepare<T>(Component adapter, T sdk, AdSimulation? simulation) where T : SimulatedAdNetwork
    {
        if (simulation != null) sdk.Settings = simulation;
        sdk.Creatives ??= HouseAds.Instance;
        var services = GameServices.Of(adapter.World);
        sdk.Reachable = () => services.Device.NetworkReachable;
        return sdk;
    }

    public static bool Online(Component adapter) => GameServices.Of(adapter.World).Device.NetworkReachable;

    /// <summary>Runs the stored action once and forgets it; a throwing action is logged and the adapter goes on.</summary>
    public static void Pay(Component adapter, ref Action? action)
    {
        Action? run = action;
        action = null;
        if (run == null) return;
        try
        {
            run();
        }
        catch (Exception e)
        {
            adapter.World.Failures.Report(adapter, "completion action", e);
        }
    }
}

/// <summary>Logs the first failure of a run of failures and stays quiet until a load succeeds again.</summary>
internal struct FailureStreak
{
    public bool Failing { get; private set; }

    /// <summary>True for the first failure of a streak (the one to log).</summary>
    public bool Fail()
    {
        bool first = !Failing;
        Failing = true;
        return first;
    }

    public void Succeed() => Failing = false;
}
