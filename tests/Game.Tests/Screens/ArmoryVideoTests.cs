using DuskRaid.Game.Screens;
using DuskRaid.Game.Tests.Ads;

namespace DuskRaid.Game.Tests.Screens;

/// <summary>The armory's own question whether a skin video could be shown, asked of the real ad adapters.</summary>
[Collection(GameStateCollection.Name)]
public sealed class ArmoryVideoTests
{
    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(true, false, true, true)]    // AdMob alone
    [InlineData(false, true, true, true)]    // the video network alone
    [InlineData(false, false, true, false)]  // only AppLovin has anything: the armory does not count it
    [InlineData(true, true, false, false)]   // no network at all
    public void A_video_is_available_from_admob_or_the_video_network_and_never_offline(bool admob, bool engine, bool online, bool expected)
    {
        using var f = new AdsFixture();
        if (!admob) AdsFixture.NeverFill(f.AdMob);
        if (!engine) AdsFixture.NeverFill(f.Engine);
        f.Start();
        f.Device.NetworkReachable = online;
        var armory = f.World.CreateObject("Armory").AddComponent<PlayerSelection>();
        Assert.Equal(expected, armory.IsRewardedVideoAvailable());
    }
}
