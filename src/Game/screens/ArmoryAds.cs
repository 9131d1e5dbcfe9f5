using DuskRaid.Engine;

namespace DuskRaid.Game.Screens;

/// <summary>
/// Where the armory asks for advertisements: an interstitial between screens and a rewarded video for a skin.
/// The priority is the stored value of the preferred network (1: the video network first, then the other).
/// Until the ad dispatcher is part of the game no advertisement is ready, so requests are dropped and a
/// rewarded video's completion never runs; a host or a test puts its own handlers here.
/// </summary>
public sealed class ArmoryAds : WorldSystem
{
    /// <summary>Priority value "video network first" of both request kinds.</summary>
    public const int EngineAds = 1;

    /// <summary>Shows an interstitial of that priority, if one is ready.</summary>
    public Action<int> Interstitial { get; set; } = static _ => { };

    /// <summary>Shows a rewarded video of that priority; the action runs once the video was watched to the end.</summary>
    public Action<int, Action> RewardedVideo { get; set; } = static (_, _) => { };

    public static ArmoryAds Of(World world) => world.GetSystem<ArmoryAds>();
}
