using DuskRaid.Game.State;
using DuskRaid.Game.Screens;
using DuskRaid.Game.Player;
using DuskRaid.Game.Levels;
namespace DuskRaid.Game.Tests.EndToEnd;

[Collection(GameStateCollection.Name)]
public class ScriptAndReportTests
{
    [Theory]
    [InlineData("at 1 click Accept\nat two quit\n", 2)]
    [InlineData("# comment\n\nat 1 jump\n", 3)]
    [InlineData("at 1 hold Fire1 for\n", 1)]
    [InlineData("at 1 hold Nothing for 1\n", 1)]
    [InlineData("at 1 key NotAKey\n", 1)]
    [InlineData("at -1 quit\n", 1)]
    [InlineData("at 1 move 0.5\n", 1)]
    public void A_malformed_script_stops_the_run_with_its_line_number(string script, int badLine)
    {
        using var run = new HostRun();
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        int code;
        try
        {
            code = run.Run(script);
        }
        finally
        {
            Console.SetError(old);
        }
        Assert.Equal(2, code);
        Assert.Contains($"script line {badLine}", err.ToString());
        Assert.False(File.Exists(run.ReportPath));
    }

    [Fact]
    public void A_quit_step_ends_the_run_and_the_report_has_every_member()
    {
        using var run = new HostRun();
        Assert.Equal(0, run.Run("at 0.5 quit\n"));
        var r = run.Report;
        Assert.Equal("SplashScreen", r.GetProperty("scene").GetString());
        long frames = r.GetProperty("frames").GetInt64();
        Assert.InRange(frames, 29, 32); // 0.5 simulated seconds at 60 frames a second
        Assert.True(r.GetProperty("gameTime").GetSingle() > 0.4f);
        Assert.Equal(System.Text.Json.JsonValueKind.Array, r.GetProperty("labels").ValueKind);
        Assert.Equal(0, r.GetProperty("errors").GetInt32());
        var p = r.GetProperty("progress");
        Assert.Equal((1, 1, 1, 0), (p.GetProperty("Level1").GetInt32(), p.GetProperty("Level2").GetInt32(), p.GetProperty("Level3").GetInt32(), p.GetProperty("Coins").GetInt32()));
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_the_game_starts_at_the_splash()
    {
        using var run = new HostRun();
        Assert.Equal(0, run.Run("at 0.2 quit\n", "--scene", "Atlantis"));
        Assert.Equal("SplashScreen", run.Report.GetProperty("scene").GetString());
        Assert.Equal(1, run.Report.GetProperty("errors").GetInt32());
    }
}
