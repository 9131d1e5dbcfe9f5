namespace DuskRaid.Game.Tests.EndToEnd;

/// <summary>The survival depot played headless by the autopilot from a fresh install, night after night.</summary>
[Collection(GameStateCollection.Name)]
public class SurvivalAutoplayTests
{
    [Fact]
    public void The_bot_outlasts_levels_1_and_2_and_each_win_pays_its_kills_and_bonus_and_raises_the_survival_level()
    {
        using var run = new HostRun();
        int coins = 0;
        foreach (int night in new[] { 1, 2 })
        {
            Assert.Equal(0, run.RunArgs("--autoplay", "--scene", "NightSurvival"));
            var report = run.Report;
            var l = report.GetProperty("level");
            Assert.Equal(("won", night), (l.GetProperty("outcome").GetString(), l.GetProperty("level").GetInt32()));
            Assert.Equal((0, 0f), (l.GetProperty("Totalkillreq").GetInt32(), l.GetProperty("timeLeft").GetSingle()));
            int kills = l.GetProperty("Mykills").GetInt32();
            int paid = kills * (2 * night + 5) + 10 * night + 50;    // level 2: 9 a kill and 70
            Assert.Equal(paid, l.GetProperty("coins").GetInt32());
            coins += paid;
            var progress = report.GetProperty("progress");
            Assert.Equal(coins, progress.GetProperty("Coins").GetInt32());
            // One level for the win, more where a rank bar filled before the run ended.
            Assert.True(progress.GetProperty("Level2").GetInt32() >= night + 1);
            Assert.True(report.GetProperty("player").GetProperty("alive").GetBoolean());
            if (progress.GetProperty("Level2").GetInt32() > night + 1) return; // the next run would not be level 2
        }
    }

    [Fact]
    public void A_survival_run_reports_the_countdown_left_in_place_of_a_kill_requirement()
    {
        using var run = new HostRun();
        Assert.Equal(0, run.RunArgs("--scene", "NightSurvival", "--peaceful", "--frames", "150"));
        var l = run.Report.GetProperty("level");
        Assert.Equal(("NightSurvival", 1, "none"), (l.GetProperty("scene").GetString(), l.GetProperty("level").GetInt32(), l.GetProperty("outcome").GetString()));
        Assert.Equal(117f, l.GetProperty("timeLeft").GetSingle()); // ticks at 0, 1 and 2 s of the 2.5 s run
    }
}
