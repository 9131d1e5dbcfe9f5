using DuskRaid.Engine;
using DuskRaid.Game.Ads;

namespace DuskRaid.Game.Levels;

/// <summary>
/// Where the levels of a world ask for an interstitial at their end: the ad dispatcher, the engine vendor's video
/// network first. The level never waits for the advertisement. Each world keeps its own count of the requests.
/// </summary>
public sealed class LevelAds : WorldSystem
{
    /// <summary>The level ads of <paramref name="world"/> (made on first use).</summary>
    public static LevelAds Of(World world) => world.GetSystem<LevelAds>();

    /// <summary>How many interstitials the levels of this world have asked for.</summary>
    public int Requests { get; private set; }

    /// <summary>Asks the ad dispatcher for an interstitial with the engine vendor's network first.</summary>
    public void ShowInterstitial()
    {
        Requests++;
        AdsManager.ShowInterstitial(InterstitialAdPriority.EngineAds);
    }
}
