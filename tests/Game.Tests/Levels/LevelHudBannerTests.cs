using DuskRaid.Engine.UI;
using DuskRaid.Game.Ads;
using DuskRaid.Game.State;
using DuskRaid.Game.Tests.Screens;

namespace DuskRaid.Game.Tests.Levels;

/// <summary>The banner the main menu puts up stays at the top in the level, and the level's HUD leaves its strip free.</summary>
[Collection(GameStateCollection.Name)]
public class LevelHudBannerTests
{
    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Nothing_of_the_level_HUD_lies_under_the_banner_from_the_main_menu(int width, int height)
    {
        using var f = new ScreenFixture(width, height);
        f.Load(Names.Scene.MainMenu);
        f.Run(2f); // the banner loads
        f.Game.CurrentLevel = 1;
        f.Game.Peaceful = true;
        f.Load(Names.Scene.NightP5);
        f.Frames(2);
        Assert.True(AdmobAdsController.Instance.bannerView is { IsShown: true }, "the banner is up in the level");
        f.Ui.UpdateLayout();

        var banner = f.Object("AdBanner").GetComponent<UIRect>()!.ScreenRect;
        Assert.True(banner.Top < height * 0.05f, "the banner stays at the top");
        var drawn = new List<UIRect>();
        f.World.FindComponents(drawn);
        var under = drawn.Where(r => r.IsShown && Draws(r) && !InBannerStrip(r) && Overlap(r.ScreenRect, banner))
            .Select(r => r.SceneObject.Name).ToList();
        Assert.Empty(under);
        Assert.True(f.Object("KillTally").GetComponent<UIRect>()!.IsShown);
    }

    /// <summary>It puts something on the screen: a label with text, or a picture or panel that is not see-through.</summary>
    private static bool Draws(UIRect r) =>
        r.SceneObject.GetComponent<Label>() is { Text.Length: > 0 } || r.SceneObject.GetComponent<Image>() is { Color.A: > 0f };

    private static bool InBannerStrip(UIRect r)
    {
        for (var t = r.Transform; t != null; t = t.Parent)
            if (t.SceneObject.Name == "AdBannerStrip") return true;
        return false;
    }

    private static bool Overlap(Rect a, Rect b) => a.Left < b.Right && b.Left < a.Right && a.Top < b.Bottom && b.Top < a.Bottom;
}
