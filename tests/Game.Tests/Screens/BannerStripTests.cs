/*
 * Loads the splash screen and the main menu, takes the banner's rectangle, then walks the menu
 * pages at three window sizes looking for visible labels, buttons and images that overlap it. The
 * local Check reads whatever page is open, so each load or click has to come before its call.
 * Offenders gather in one list, asserted empty only at the end, so a single failure names those of
 * several pages.
 */
using DuskRaid.Engine.Kits.Ads;
using DuskRaid.Engine.UI;

namespace DuskRaid.Game.Tests.Screens;

/// <summary>The banner stays at the top from the main menu on; every menu page leaves it room.</summary>
[Collection(GameStateCollection.Name)]
public sealed class BannerStripTests : IDisposable
{
    private readonly ScreenFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void No_title_button_or_panel_of_a_menu_page_lies_under_the_banner(int width, int height)
    {
        _f.World.Screen.Resize(width, height);
        _f.Preferences.SetInt("acc", 1);
        _f.Load("SplashScreen");
        _f.Frame();
        _f.Load("MainMenu");
        _f.Run(1.5f);
        Rect banner = Banner();
        // The limits are for a window 720 high and scale with it: at 768 the top must lie above
        // 10.67 and the height exceed 42.67.
        Assert.True(banner.Top < 10f * height / 720f && banner.Height > 40f * height / 720f, "the banner is up, at the top: " + banner);

        var covered = new List<string>();
        void Check(string page)
        {
            _f.Ui.UpdateLayout();
            Assert.Equal(banner, Banner());
            foreach (UIRect n in _f.Ui.Nodes)
            {
                var o = n.SceneObject;
                bool drawn = o.GetComponent<Label>() != null || o.GetComponent<Button>() != null || o.GetComponent<Image>() != null;
                bool wholeWindow = n.ScreenRect.Width >= width - 1f && n.ScreenRect.Height >= height - 1f;
                // A backdrop filling the window may run under the banner, and the sort order
                // leaves out the banner itself. A node without a canvas is still checked, because
                // comparing null with >= gives false.
                if (!drawn || wholeWindow || n.Canvas?.SortOrder >= AdOverlay.BannerSortOrder || n.EffectiveAlpha <= 0.01f) continue;
                if (n.ScreenRect.Intersect(n.ClipRect).Overlaps(banner)) covered.Add(page + ": " + n.SceneObject.Name + " " + n.ScreenRect);
            }
        }

        Check("main menu");
        _f.Click("Help");
        Check("help");
        _f.Click("Close");
        _f.Load("PlayerSelection");
        _f.Frame();
        Check("characters");
        _f.Click("ChooseGuns");
        _f.Click("NextGun");
        Check("locked gun");
        _f.Load("LevelSelection");
        _f.Frame();
        Check("maps");
        _f.Click("Map1");
        Check("missions and tips");

        Assert.Empty(covered);
    }

    private Rect Banner()
    {
        _f.Ui.UpdateLayout();
        return _f.Object("AdBanner").GetComponent<UIRect>()!.ScreenRect;
    }
}
