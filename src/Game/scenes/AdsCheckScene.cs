/*
 * Builds a page of ad and scene buttons together with a status label that follows the ad networks.
 * Build places the ad adapters first, then the canvas and panel, and hands the label to an
 * AdsCheck component. From then on AdsCheck polls the network flag and both ad controllers in
 * OnFrame and rewrites the label when something has changed. The rewarded button passes
 * AdsCheck.Reward as its callback, so a paid reward only raises a counter and the next poll shows
 * it.
 */
using System.Globalization;
using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Kits.Ads;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Ads;
using DuskRaid.Game.Screens;
using DuskRaid.Game.State;

namespace DuskRaid.Game.SceneData;

/// <summary>
/// A check page for the advertisements: it places the adapters (as the splash screen does) and offers a
/// button per kind of request, a way into the night map and back to the menu, and shows which networks are
/// ready and how many rewards were paid.
/// </summary>
public sealed class AdsCheckScene : ISceneBuilder
{
    public const string SceneName = "AdsCheck";

    public string Name => SceneName;

    public void Build(World world)
    {
        AdsControllers.Place(world);
        var canvas = UiFactory.Canvas(world, "Canvas");
        var root = canvas.Transform;
        MenuKit.Backdrop(root, 0.3f);
        var panel = MenuKit.Modal(root, "AdsPanel", "Advertisements", new Vector2(760f, 520f));
        var status = MenuKit.Body(panel.Transform, "Status", "", 96f, 200f, 26f);
        var check = world.CreateObject("AdsCheck").AddComponent<AdsCheck>();
        check.Status = status;

        (string Name, string Text, Action Click)[] buttons =
        [
            ("Interstitial", "Interstitial", () => AdsManager.ShowInterstitial(InterstitialAdPriority.EngineAds)),
            ("Rewarded", "Rewarded video", () => AdsManager.ShowRewardedVideo(RewardedVideoAdPriority.EngineAds, check.Reward)),
            ("Banner", "Banner", () => AdsManager.ShowAdmobBanner(AdMobPosition.Top)),
            ("NoBanner", "Remove banner", AdsManager.DestroyAdmobBanner),
            ("Level", "Night map", () => SceneNames.Load(world, Scenes.NightP5, SceneName)),
            ("Menu", "Main menu", () => SceneNames.Load(world, Scenes.MainMenu, SceneName)),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, text, click) = buttons[i];
            // Two columns, filled row by row: even indices go left and odd ones right, and integer
            // division gives the row. Index 3 lands at x 170, y 250 + 88 = 338. A fourth row would
            // sit at y 514 in a panel 520 high, so more buttons need a taller panel.
            var b = MenuKit.Button(panel.Transform, name, text, MenuKit.TopCenter,
                new Vector2(i % 2 == 0 ? -170f : 170f, 250f + (i / 2) * 88f), new Vector2(320f, 72f), primary: i < 2);
            b.OnClick += click;
        }
    }
}

/// <summary>Counts the rewards paid on the check page and shows the networks' readiness.</summary>
public sealed class AdsCheck : Component
{
    public Label? Status;
    public int Rewards;

    /// <summary>
    /// No combination of flags with a small reward count gives -1, so the first poll writes the
    /// label.
    /// </summary>
    private int _shown = -1;

    public void Reward() => Rewards++;

    protected override void OnFrame()
    {
        if (Status == null) return;
        bool online = GameServices.Of(World).Device.NetworkReachable;
        // Packs what the label depends on into one int: five flags in bits 0 to 4 and the reward
        // count from bit 5 up. Online with both engine ads ready and 2 rewards gives 1 + 2 + 8 +
        // 64 = 75. A new flag needs its own bit and a larger shift for Rewards, or its changes
        // would not reach the label.
        int state = (online ? 1 : 0) | (EngineAdsController.Instance.IsInterstitialAvailable() ? 2 : 0)
            | (AdmobAdsController.Instance.IsInterstitialLoaded() ? 4 : 0) | (EngineAdsController.Instance.IsRewardedVideoAvailable() ? 8 : 0)
            | (AdmobAdsController.Instance.IsRewardedVideoLoaded() ? 16 : 0) | (Rewards << 5);
        if (state == _shown) return;
        _shown = state;
        string ready = online
            ? "Engine interstitial " + Mark(EngineAdsController.Instance.IsInterstitialAvailable())
              + "   AdMob interstitial " + Mark(AdmobAdsController.Instance.IsInterstitialLoaded())
              + "\nEngine video " + Mark(EngineAdsController.Instance.IsRewardedVideoAvailable())
              + "   AdMob video " + Mark(AdmobAdsController.Instance.IsRewardedVideoLoaded())
            : "Offline: no advertisement is shown";
        Status.Text = ready + "\nRewards paid: " + Rewards.ToString(CultureInfo.InvariantCulture);
    }

    private static string Mark(bool ready) => ready ? "ready" : "loading";
}
