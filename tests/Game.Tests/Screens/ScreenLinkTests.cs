/*
 * Clicks link buttons on the splash screen and main menu through ScreenFixture, and checks that
 * the browser double recorded just that button's address, one click sound started and the scene
 * stayed.
 */
using DuskRaid.Engine.Audio;
using DuskRaid.Game.SceneData;

namespace DuskRaid.Game.Tests.Screens;

[Collection(GameStateCollection.Name)]
public sealed class ScreenLinkTests : IDisposable
{
    private readonly ScreenFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData("SplashScreen", "Privacy policy", SplashScreenScene.PolicyLink)]
    [InlineData("MainMenu", "Rate", MainMenuScene.RateLink)]
    [InlineData("MainMenu", "More games", MainMenuScene.MoreLink)]
    public void Link_buttons_open_their_address_with_a_click_sound_and_the_screen_stays(string scene, string button, string address)
    {
        _f.Load(scene);
        _f.Frame();
        AudioSource clicks = _f.Object("MenuSFX").GetComponent<AudioSource>()!;
        Assert.Equal(0, clicks.PlayingOneShots);

        _f.Click(button);

        Assert.Equal([address], _f.Browser.Opened);
        Assert.Equal(1, clicks.PlayingOneShots);
        // Three seconds leave time for a delayed scene change to show.
        _f.Run(3f);
        Assert.Equal(scene, _f.ActiveScene);
    }
}
