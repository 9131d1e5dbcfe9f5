/*
 * These tests run whole games through HostRun and judge them by the exit code first and then by
 * the JSON report the run leaves. The level member tells how the one level went, and the progress
 * member tells what the player's record looks like afterwards. Every test makes its own HostRun,
 * so the expected numbers count from level 1 in all three fields and zero coins.
 */
namespace DuskRaid.Game.Tests.EndToEnd;

/// <summary>The objective missions and the training level played headless by the autopilot from a fresh install.</summary>
[Collection(GameStateCollection.Name)]
public class ObjectiveAutoplayTests
{
    [Theory]
    [InlineData("NightRecon", "Level1")]
    [InlineData("NightSabotage", "Level2")]
    [InlineData("NightExtraction", "Level3")]
    public void The_first_level_of_each_mission_is_won_raises_its_own_progress_only_and_pays_nothing(string scene, string field)
    {
        using var run = new HostRun();
        Assert.Equal(0, run.RunArgs("--autoplay", "--scene", scene, "--level", "1"));
        var report = run.Report;
        var l = report.GetProperty("level");
        Assert.Equal((scene, 1, "won", 0), (l.GetProperty("scene").GetString(), l.GetProperty("level").GetInt32(),
            l.GetProperty("outcome").GetString(), l.GetProperty("coins").GetInt32()));
        // Without this check a level that reported no objectives would pass the next comparison as
        // 0 against 0.
        int objectives = l.GetProperty("objectives").GetInt32();
        Assert.True(objectives > 0);
        Assert.Equal(objectives, l.GetProperty("objective").GetInt32()); // every objective given and reached
        var progress = report.GetProperty("progress");
        // A win lifts one field from 1 to 2 and leaves the others. For NightSabotage the three
        // must read 1, 2, 1.
        foreach (var f in new[] { "Level1", "Level2", "Level3" })
            Assert.Equal(f == field ? 2 : 1, progress.GetProperty(f).GetInt32());
        Assert.Equal(0, progress.GetProperty("Coins").GetInt32());
    }

    [Fact]
    public void A_timed_level_reports_its_time_left_and_the_first_objective_given()
    {
        using var run = new HostRun();
        // No autopilot plays here, so after 120 frames the level is still undecided and stands at
        // its first objective.
        Assert.Equal(0, run.RunArgs("--scene", "NightRecon", "--level", "2", "--frames", "120"));
        var l = run.Report.GetProperty("level");
        Assert.Equal(("none", 1), (l.GetProperty("outcome").GetString(), l.GetProperty("objective").GetInt32()));
        Assert.True(l.GetProperty("timeLeft").GetSingle() > 0f);
    }

    [Fact]
    public void The_training_is_finished_by_the_bot_and_moves_no_progress_and_no_coins()
    {
        using var run = new HostRun();
        Assert.Equal(0, run.RunArgs("--autoplay", "--scene", "Tutorial"));
        var progress = run.Report.GetProperty("progress");
        Assert.Equal((1, 1, 1, 0), (progress.GetProperty("Level1").GetInt32(), progress.GetProperty("Level2").GetInt32(),
            progress.GetProperty("Level3").GetInt32(), progress.GetProperty("Coins").GetInt32()));
        Assert.Equal("won", run.Report.GetProperty("level").GetProperty("outcome").GetString());
    }
}
