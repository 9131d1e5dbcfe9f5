/*
 * Starts the headless game without a frame limit, sends it a stop signal with the kill command and
 * expects exit code 0, a message naming the signal and a written report. The signal is held back
 * until the log shows the game under way, and the collected output is examined after the process
 * has ended.
 */
using System.Diagnostics;

namespace DuskRaid.Game.Tests.EndToEnd;

/// <summary>A desktop logging out (SIGTERM) or Ctrl+C (SIGINT) closes the game as quitting does.</summary>
public class StopSignalTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dr-signal-" + Guid.NewGuid().ToString("N"));

    public StopSignalTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [InlineData("TERM", "SIGTERM")]
    [InlineData("INT", "SIGINT")]
    public async Task A_stop_signal_ends_the_run_after_its_frame_with_the_report_written(string signal, string name)
    {
        // On Windows the cases pass without checking anything.
        if (OperatingSystem.IsWindows()) return;
        string data = Path.Combine(_dir, "data"), report = Path.Combine(_dir, "report.json");
        using Process game = GameProcess.Start(["--headless", "--data-dir", data, "--report", report]);
        // Both pipes are drained while the game runs, since a full pipe would block its writes and
        // keep it from stopping.
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        try
        {
            // Wait until the game runs its frames: the splash screen has loaded the progress.
            string log = Path.Combine(data, "dusk-raid.log");
            for (int tries = 0; !(File.Exists(log) && File.ReadAllText(log).Contains("Successful -->", StringComparison.Ordinal)); tries++)
            {
                // Gives up after about a minute (1200 waits of 50 ms), or at once if the game has
                // died.
                Assert.True(tries < 1200 && !game.HasExited, "the game never got going");
                Thread.Sleep(50);
            }
            using (var kill = Process.Start("kill", ["-s", signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                kill.WaitForExit();
            Assert.True(game.WaitForExit(60_000), "the game did not stop on " + name);
        }
        finally
        {
            // Reached with the game alive only when an assert or call above failed; with no frame
            // limit it would otherwise outlive the test.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
        string said = await output + await errors;
        Assert.True(game.ExitCode == 0, said);
        Assert.Contains("stopping on " + name, said);
        Assert.True(File.Exists(report), "no report: the run did not close normally");
    }
}
