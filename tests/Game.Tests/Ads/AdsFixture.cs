using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Kits.Ads;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Ads;

namespace DuskRaid.Game.Tests.Ads;

/// <summary>
/// The game with its five ad adapters placed in a scene "Ads", each network loading in 0.5 s and filling
/// every request unless a test changes its simulation before <see cref="Start"/>; a scene "Other" to load
/// under an advertisement; a reward counter; and a pointer that clicks where buttons are drawn.
/// </summary>
internal sealed class AdsFixture : GameHarness
{
    public AdsFixture()
    {
        World.Director.Add("Ads", Place);
        World.Director.Add("Other", _ => { });
        Ui = World.GetSystem<UISystem>();
    }

    public AdSimulation AdMob { get; } = new() { LoadLatency = 0.5f };
    public AdSimulation Engine { get; } = new() { LoadLatency = 0.5f };
    public AdSimulation AppLovin { get; } = new() { LoadLatency = 0.5f };
    public AdSimulation Chartboost { get; } = new() { LoadLatency = 0.5f };
    public AdSimulation Audience { get; } = new() { LoadLatency = 0.5f };
    public UISystem Ui { get; }
    public AdOverlay Overlay => AdOverlay.Of(World);
    public int Rewards { get; private set; }

    public void Reward() => Rewards++;

    /// <summary>Loads the scene with the adapters and lets every first load (and AppLovin's 1 s wait) finish.</summary>
    public void Start(float settle = 2f)
    {
        World.Director.LoadImmediately("Ads");
        Run(settle);
    }

    private void Place(World w)
    {
        w.CreateObject(nameof(AdmobAdsController)).AddComponent<AdmobAdsController>(a => a.simulation = AdMob);
        w.CreateObject(nameof(EngineAdsController)).AddComponent<EngineAdsController>(a => a.simulation = Engine);
        w.CreateObject(nameof(ApplovinAdsController)).AddComponent<ApplovinAdsController>(a => a.simulation = AppLovin);
        w.CreateObject(nameof(ChartboostAdsController)).AddComponent<ChartboostAdsController>(a => a.simulation = Chartboost);
        w.CreateObject(nameof(AudienceNetworkController)).AddComponent<AudienceNetworkController>(a => a.simulation = Audience);
    }

    /// <summary>Presses and releases the pointer on the visible button with this name or label (two frames).</summary>
    public void Click(string text)
    {
        Vector2? at = Ui.FindButtonByLabelOrName(text);
        Assert.True(at.HasValue, "no visible button \"" + text + "\"");
        Ui.Pointer.MoveTo(at!.Value);
        Ui.Pointer.Press();
        Frame();
        Ui.Pointer.Release();
        Frame();
    }

    /// <summary>No visible button of that name or label can be pressed now.</summary>
    public bool Click_is_impossible(string text) => !Ui.FindButtonByLabelOrName(text).HasValue;

    /// <summary>Makes every load of the network fail (AdMob stops retrying after three).</summary>
    public static void NeverFill(AdSimulation s) => s.FillRate = 0f;
}
