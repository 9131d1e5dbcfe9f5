namespace DuskRaid.Game.Levels;

/// <summary>
/// Where the levels ask for an interstitial at their end. The ad dispatcher is not part of the game yet, so the
/// request goes nowhere; once it is, this is the one place that hands the request on to it (the engine vendor's
/// video network first). The level never waits for the advertisement.
/// </summary>
public static class LevelAds
{
    /// <summary>How many interstitials the levels have asked for in this process (for checks of the call site).</summary>
    public static int Requests { get; private set; }

    /// <summary>Asks for an interstitial with the engine vendor's network first.</summary>
    public static void ShowInterstitial() => Requests++;
}
