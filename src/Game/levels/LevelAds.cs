using DuskRaid.Game.Ads;

namespace DuskRaid.Game.Levels;

/// <summary>
/// Where the levels ask for an interstitial at their end: the ad dispatcher, the engine vendor's video network
/// first. The level never waits for the advertisement.
/// </summary>
public static class LevelAds
{
    /// <summary>How many interstitials the levels have asked for in this process (for checks of the call site).</summary>
    public static int Requests { get; private set; }

    /// <summary>Asks the ad dispatcher for an interstitial with the engine vendor's network first.</summary>
    public static void ShowInterstitial()
    {
        Requests++;
        AdsManager.ShowInterstitial(InterstitialAdPriority.EngineAds);
    }
}
