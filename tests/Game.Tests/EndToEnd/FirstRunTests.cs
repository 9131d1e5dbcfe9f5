namespace DuskRaid.Game.Tests.EndToEnd;

/// <summary>A player's first run, from the splash to quitting, driven as a player would.</summary>
[Collection(GameStateCollection.Name)]
public class FirstRunTests
{
    [Fact]
    public void Accepting_the_notice_leads_to_the_menu_and_its_exit_dialog_quits_the_game()
    {
        using var run = new HostRun();
        Assert.Equal(0, run.Run("at 1 click Accept\nat 4 click Exit\nat 4.5 click Quit\nat 30 quit\n"));
        var r = run.Report;
        Assert.Equal("MainMenu", r.GetProperty("scene").GetString());
        long frames = r.GetProperty("frames").GetInt64();
        Assert.InRange(frames, 265, 290); // the Quit button ended the run, long before the script's own quit
        var labels = r.GetProperty("labels").EnumerateArray().Select(l => l.GetString()).ToList();
        Assert.Contains("Play", labels);
        Assert.Contains("0", labels); // the coin balance of a new game
        Assert.Equal(0, r.GetProperty("errors").GetInt32());
        Assert.True(File.Exists(Path.Combine(run.DataDir, "SavedGame.json")));
    }

    [Fact]
    public void A_second_start_skips_the_notice_and_reaches_the_menu_without_input()
    {
        using var run = new HostRun();
        Assert.Equal(0, run.Run("at 1 click Accept\nat 3 quit\n"));
        Assert.Equal(0, run.Run("at 3 quit\n"));
        Assert.Equal("MainMenu", run.Report.GetProperty("scene").GetString());
    }
}
