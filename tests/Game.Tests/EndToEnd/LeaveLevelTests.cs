namespace DuskRaid.Game.Tests.EndToEnd;

/// <summary>The menus a player comes back to from a level answer the mouse.</summary>
[Collection(GameStateCollection.Name)]
public class LeaveLevelTests
{
    [Theory]
    [InlineData("NightP5")]
    [InlineData("Western")]
    [InlineData("NightSurvival")]
    public void After_leaving_a_level_through_its_pause_menu_the_main_menus_buttons_take_the_mouse(string scene)
    {
        // In the frames before the menu took over, the level's view captured the pointer again, and the menu's
        // buttons never saw a click.
        using var run = new HostRun();
        int code = run.Run("at 3 key Escape\nat 4 click Main menu\nat 10 click Help\nat 11 quit\n", "--scene", scene, "--peaceful", "--offline");
        Assert.Equal(0, code);
        var r = run.Report;
        Assert.Equal("MainMenu", r.GetProperty("scene").GetString());
        var labels = r.GetProperty("labels").EnumerateArray().Select(l => l.GetString()).ToList();
        Assert.Contains("How to play", labels);
        Assert.Equal(0, r.GetProperty("warnings").GetInt32());
    }
}
