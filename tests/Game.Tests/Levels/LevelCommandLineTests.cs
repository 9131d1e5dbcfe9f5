/*
 * Checks the level options at both ends: the parser on its own, and whole hosted runs whose report
 * and game state are read afterwards. The hosted tests look at the shared GameManager.Instance
 * once the run has ended, so the class sits in the game-state collection, whose tests do not run
 * in parallel with one another.
 */
using DuskRaid.Desktop;
using DuskRaid.Game.State;
using DuskRaid.Game.Tests.EndToEnd;

namespace DuskRaid.Game.Tests.Levels;

/// <summary>The level options of the command line and the level in the run report.</summary>
[Collection(GameStateCollection.Name)]
public class LevelCommandLineTests
{
    [Theory]
    [InlineData("0")]
    [InlineData("31")]
    [InlineData("-2")]
    [InlineData("seven")]
    public void A_level_outside_1_to_30_is_refused_with_the_range(string level)
    {
        // 31 is refused here and 30 is accepted below, so the upper end of the range is inclusive.
        Assert.Null(CommandLine.Parse(["--scene", "NightP5", "--level", level], out string? error));
        Assert.Equal("--level needs a level number from 1 to 30", error);
        Assert.Equal(30, CommandLine.Parse(["--level", "30"], out _)!.Level);
    }

    [Fact]
    public void The_report_tells_the_level_being_played_and_peaceful_reaches_the_game_state()
    {
        using var run = new HostRun();
        Assert.Equal(0, run.Run("at 0.5 quit\n", "--scene", "NightP5", "--level", "3", "--peaceful"));
        Assert.True(GameManager.Instance.Peaceful);
        var level = run.Report.GetProperty("level");
        Assert.Equal("NightP5", level.GetProperty("scene").GetString());
        Assert.Equal(3, level.GetProperty("level").GetInt32());
        Assert.Equal(0, level.GetProperty("Mykills").GetInt32());
        Assert.Equal(4, level.GetProperty("Totalkillreq").GetInt32());
        Assert.Equal(4, level.GetProperty("Enemyspawncount").GetInt32());
        Assert.Equal("none", level.GetProperty("outcome").GetString());
        Assert.Equal(0, level.GetProperty("coins").GetInt32());
    }

    [Fact]
    public void A_menu_scene_reports_no_level()
    {
        using var run = new HostRun();
        Assert.Equal(0, run.Run("at 0.5 quit\n", "--scene", "MainMenu"));
        Assert.Equal(System.Text.Json.JsonValueKind.Null, run.Report.GetProperty("level").ValueKind);
        // The instance is shared, so a flag left on by an earlier --peaceful run would show here.
        Assert.False(GameManager.Instance.Peaceful);
    }
}
