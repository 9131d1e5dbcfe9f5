/*
 * Covers the command line, the input script and the run report as a user of the host meets them.
 * Most tests give HostRun a short script, then check the exit code, the JSON report and sometimes
 * the log file in the data folder. Refused input ends with code 2, while a wrong scene or
 * viewpoint is only logged as an error and the run goes on to code 0. Captured error output is
 * used where the message itself matters.
 */
using DuskRaid.Desktop;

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
    [InlineData("at 0.5 key A\nat 1 screenshot a\0b.png\n", 2)]
    [InlineData("at 1 key \u001b[2J\n", 1)]
    public void A_malformed_script_stops_the_run_with_its_line_number(string script, int badLine)
    {
        using var run = new HostRun();
        var (code, err) = HostRun.CaptureError(() => run.Run(script));
        Assert.Equal(2, code);
        Assert.Contains($"script line {badLine}", err);
        // The message may speak of the bad step but must not pass its raw control characters on to
        // a terminal.
        Assert.DoesNotContain('\0', err);
        Assert.DoesNotContain('\u001b', err);
        // No report file shows that the script was rejected before the run got as far as
        // reporting.
        Assert.False(File.Exists(run.ReportPath));
    }

    [Fact]
    public void A_script_larger_than_the_limit_is_refused_before_it_is_held_in_memory()
    {
        using var run = new HostRun();
        // The long line is a comment and the step after it is valid, so size is the only ground
        // for refusal. With the "# " in front, the text is over the limit even before the second
        // line.
        var (code, err) = HostRun.CaptureError(() => run.Run("# " + new string('x', Script.MaxBytes) + "\nat 1 quit\n"));
        Assert.Equal(2, code);
        Assert.Contains("is larger than", err);
    }

    /// <summary>
    /// One simulated second divided by the frame time gives the count: 1 / 0.05 is 20, and 1 /
    /// 0.0333 is just over 30, so the step falls in frame 31. The range below allows one frame
    /// either way for rounding.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 10)]
    [InlineData(0.0333f, 31)]
    [InlineData(0.05f, 20)]
    public void The_headless_frame_time_comes_from_the_command_line(float dt, int frames)
    {
        using var run = new HostRun();
        // The invariant culture keeps the decimal point; a machine set to a decimal comma would
        // otherwise write 0,1.
        Assert.Equal(0, run.Run("at 1 quit\n", "--dt", dt.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.InRange(run.Report.GetProperty("frames").GetInt64(), frames - 1, frames + 1);
        Assert.InRange(run.Report.GetProperty("gameTime").GetSingle(), 0.95f, 1.3f);
    }

    [Fact]
    public void Only_a_given_frame_time_fixes_the_steps_of_a_window_run()
    {
        // A run without --dt must not count as having a fixed frame time, since a window run then
        // goes by real frame times.
        Assert.False(CommandLine.Parse(["--scene", "NightP5"], out _)!.FixedFrameTime);
        var given = CommandLine.Parse(["--dt", "0.02"], out _)!;
        Assert.True(given.FixedFrameTime);
        Assert.Equal(0.02f, given.FrameTime);
    }

    [Fact]
    public void The_report_tells_where_the_player_is_and_null_where_there_is_none()
    {
        using var menu = new HostRun();
        // At 0.2 seconds the game is still in its opening screens, where there is no player. The
        // member must be present and null, not missing.
        Assert.Equal(0, menu.Run("at 0.2 quit\n"));
        Assert.Equal(System.Text.Json.JsonValueKind.Null, menu.Report.GetProperty("player").ValueKind);

        using var level = new HostRun();
        // Crouch is held for 0.2 seconds from second 1 and is long released when the run quits at
        // 2. The report still says crouched, so a press switches the stance and letting go does
        // not undo it.
        Assert.Equal(0, level.Run("at 1 hold Crouch for 0.2\nat 2 quit\n", "--scene", "NightP5"));
        var p = level.Report.GetProperty("player");
        Assert.True(p.GetProperty("alive").GetBoolean());
        Assert.Equal(100f, p.GetProperty("health").GetSingle());
        Assert.InRange(p.GetProperty("hunger").GetInt32(), 1, 100);
        Assert.False(p.GetProperty("climbing").GetBoolean());
        Assert.True(p.GetProperty("crouched").GetBoolean());
        Assert.InRange(p.GetProperty("yaw").GetSingle(), -180f, 180f);
        foreach (string axis in new[] { "x", "y", "z" }) Assert.True(float.IsFinite(p.GetProperty(axis).GetSingle()));
    }

    [Fact]
    public void A_headless_run_logs_an_address_instead_of_opening_the_browser()
    {
        using var run = new HostRun();
        // Accept has to come first to get past the notice; the Rate button belongs to the main
        // menu, which the scene check below confirms.
        Assert.Equal(0, run.Run("at 1 click Accept\nat 3.5 click Rate\nat 4 quit\n"));
        Assert.Equal("MainMenu", run.Report.GetProperty("scene").GetString());
        Assert.Contains("No browser in a run without a window; the address is http", File.ReadAllText(Path.Combine(run.DataDir, "dusk-raid.log")));
    }

    [Fact]
    public void A_quit_step_ends_the_run_and_the_report_has_every_member()
    {
        using var run = new HostRun();
        Assert.Equal(0, run.Run("at 0.5 quit\n"));
        var r = run.Report;
        Assert.Equal("SplashScreen", r.GetProperty("scene").GetString());
        long frames = r.GetProperty("frames").GetInt64();
        // 0.5 seconds times 60 makes 30 frames, with a little room for the frame in which the step
        // falls due.
        Assert.InRange(frames, 29, 32); // 0.5 simulated seconds at 60 frames a second
        Assert.True(r.GetProperty("gameTime").GetSingle() > 0.4f);
        Assert.Equal(System.Text.Json.JsonValueKind.Array, r.GetProperty("labels").ValueKind);
        Assert.Equal(0, r.GetProperty("errors").GetInt32());
        var p = r.GetProperty("progress");
        Assert.Equal((1, 1, 1, 0), (p.GetProperty("Level1").GetInt32(), p.GetProperty("Level2").GetInt32(), p.GetProperty("Level3").GetInt32(), p.GetProperty("Coins").GetInt32()));
    }

    [Theory]
    [InlineData("SplashScreen", "gate", "the viewpoint \"gate\" is not taken: viewpoints need a level scene with the player (such as --scene NightP5), and SplashScreen has none")]
    [InlineData("NightP5", "attic", "there is no viewpoint \"attic\" (viewpoints: gate, yard, fire, lamps, tower, barracks, sky, hands, bunks, garage, truck, corner)")]
    public void A_viewpoint_that_cannot_be_taken_is_logged_with_the_reason(string scene, string view, string line)
    {
        using var run = new HostRun();
        // Two frames are enough, and the exit code stays 0: the refused viewpoint shows up as one
        // counted error and one log line.
        Assert.Equal(0, run.RunArgs("--frames", "2", "--scene", scene, "--view", view));
        Assert.Equal(1, run.Report.GetProperty("errors").GetInt32());
        // The newline at the end makes the test fail if anything is added after the expected
        // message.
        Assert.Contains("[error] " + line + "\n", File.ReadAllText(Path.Combine(run.DataDir, "dusk-raid.log")));
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_the_game_starts_at_the_splash()
    {
        using var run = new HostRun();
        // The misspelt scene costs one error and not the run, so a caller has to look at the
        // report and not only at the exit code.
        Assert.Equal(0, run.Run("at 0.2 quit\n", "--scene", "Atlantis"));
        Assert.Equal("SplashScreen", run.Report.GetProperty("scene").GetString());
        Assert.Equal(1, run.Report.GetProperty("errors").GetInt32());
    }
}
