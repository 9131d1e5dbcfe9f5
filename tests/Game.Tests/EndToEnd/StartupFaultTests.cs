/*
 * Starts the game as a separate process on a machine with something missing, busy or in the way,
 * and checks the exit code together with the text it prints. The test cases work below a temporary
 * folder that the constructor makes and Dispose deletes, and spoil it as needed before the start.
 * Exit code 0 is a run that finished its frames, 1 a start or run that failed, and 2 a command
 * line that was refused. The output doubles as the assert message, so a failure shows what the
 * game said.
 */
using System.Diagnostics;
using DuskRaid.Engine.Platform;

namespace DuskRaid.Game.Tests.EndToEnd;

/// <summary>The game process meets a hostile machine: no display, no home, a busy or booby-trapped data folder.</summary>
public class StartupFaultTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the Guid keeps the cases out
    /// of each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dr-fault-" + Guid.NewGuid().ToString("N"));

    public StartupFaultTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// Only a path: tests that need the folder beforehand create it themselves, the others leave
    /// that to the game.
    /// </summary>
    private string DataDir => Path.Combine(_dir, "data");

    public void Dispose()
    {
        // An exception from Dispose would count as a test failure, so a folder that is still in
        // use is left behind instead.
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":4711")] // a display number no server listens on
    public void A_window_start_without_a_display_says_so_and_exits_with_the_log_written(string? display)
    {
        // Both variables are given, since the desktop that runs the tests may have an X or Wayland
        // display of its own on which the window would open.
        var (code, output) = GameProcess.RunDirect(["--data-dir", DataDir, "--frames", "5"],
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null }, timeoutSeconds: 60);

        Assert.True(code == 1, $"exit {code}: {output}");
        Assert.Contains("no display: run with --headless or under a virtual screen", output);
        Assert.Contains("no display: run with --headless or under a virtual screen", File.ReadAllText(Path.Combine(DataDir, "dusk-raid.log")));
    }

    [Fact]
    public void Without_a_usable_home_the_game_wants_a_data_folder_named()
    {
        // HOME names a folder that is not there, and XDG_DATA_HOME is overridden so that an
        // inherited value cannot offer another place.
        var noHome = new Dictionary<string, string?> { ["HOME"] = Path.Combine(_dir, "no-such-home"), ["XDG_DATA_HOME"] = null };

        var (code, output) = GameProcess.RunDirect(["--headless", "--frames", "2"], noHome);
        Assert.True(code == 1, output);
        Assert.Contains("--data-dir", output);

        // The same environment with only --data-dir added, so success here shows that the missing
        // home caused the first exit.
        var (named, namedOutput) = GameProcess.RunDirect(["--headless", "--frames", "2", "--data-dir", DataDir], noHome);
        Assert.True(named == 0, namedOutput);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_stops_the_start_with_an_error_that_names_the_way_out()
    {
        string blocker = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocker, "");
        // No folder can be made below a regular file, whatever rights the user running the tests
        // has.
        string wanted = Path.Combine(blocker, "data");

        var (code, output) = GameProcess.RunDirect(["--headless", "--frames", "2", "--data-dir", wanted]);

        Assert.True(code == 1, output);
        // Assert.Single returns the one matching line and fails on none or two, so the path has to
        // be reported exactly once.
        string line = Assert.Single(output.Split('\n'), l => l.Contains(wanted, StringComparison.Ordinal));
        Assert.StartsWith("[error] cannot create the data folder " + wanted, line);
        Assert.Contains("the game cannot start without it: name another folder with --data-dir", line);
    }

    [Fact]
    public void An_option_is_never_taken_as_the_value_of_the_option_before_it()
    {
        var (code, output) = GameProcess.RunDirect(["--data-dir", "--headless", "--frames", "2"]);

        Assert.Equal(2, code);
        Assert.Contains("--data-dir needs a value", output);
        Assert.False(Directory.Exists(Path.Combine(Environment.CurrentDirectory, "--headless")));
    }

    [Fact]
    public void A_second_instance_on_a_busy_data_folder_names_it_and_exits_and_a_killed_run_leaves_it_free()
    {
        Directory.CreateDirectory(DataDir);
        using (var held = DataFolderLock.TryAcquire(DataDir, out _))
        {
            // The test itself plays the first instance, and has to hold the lock until RunDirect
            // returns.
            Assert.NotNull(held);
            var (code, output) = GameProcess.RunDirect(["--headless", "--frames", "2", "--data-dir", DataDir]);
            Assert.True(code == 1, output);
            Assert.Contains("another instance of the game is using the data folder " + DataDir, output);
        }

        using Process running = GameProcess.Start(["--headless", "--data-dir", DataDir]);
        try
        {
            // Wait until the running game holds the folder.
            int tries = 0;
            // TryAcquire gives null once the game holds the folder, which ends the loop. A lock
            // won here is released before the sleep, or the game could never take it.
            while (DataFolderLock.TryAcquire(DataDir, out _) is { } free)
            {
                free.Dispose();
                // 1200 tries with 50 ms between them allow the game about a minute.
                Assert.True(++tries < 1200, "the game never took the folder's lock");
                Thread.Sleep(50);
            }
        }
        finally
        {
            // A kill leaves the game no chance to clean up after itself. Waiting for the exit
            // matters because Kill can return before the process is gone, and the acquire below
            // would then meet a lock still held.
            running.Kill(entireProcessTree: true);
            running.WaitForExit();
        }
        using var after = DataFolderLock.TryAcquire(DataDir, out string? error);
        Assert.True(after != null, error);
    }

    [Theory]
    [InlineData("dusk-raid.log")]
    [InlineData("SavedGame.json")]
    [InlineData("preferences.json")]
    public void A_named_pipe_in_place_of_a_data_file_does_not_hang_the_start(string name)
    {
        Directory.CreateDirectory(DataDir);
        // Opening a named pipe normally blocks until something opens its other end, which nothing
        // does here. The timeout of the run below turns such a hang into a failure.
        using (var mkfifo = Process.Start("mkfifo", [Path.Combine(DataDir, name)])) mkfifo.WaitForExit();

        var (code, output) = GameProcess.RunDirect(["--headless", "--frames", "30", "--data-dir", DataDir], timeoutSeconds: 60);

        Assert.True(code == 0, output);
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_is_reported_once_on_the_console()
    {
        // A folder under the log's name makes only the log impossible to open, so the run itself
        // is still expected to end with 0.
        Directory.CreateDirectory(Path.Combine(DataDir, "dusk-raid.log"));

        var (code, output) = GameProcess.RunDirect(["--headless", "--frames", "5", "--data-dir", DataDir]);

        Assert.True(code == 0, output);
        Assert.Single(output.Split('\n'), line => line.Contains("cannot open the log file"));
    }

    [Fact]
    public void A_report_that_cannot_be_written_fails_the_run()
    {
        // The parent folder is never created, so the path has nowhere to be written.
        string report = Path.Combine(_dir, "missing-folder", "report.json");

        var (code, output) = GameProcess.RunDirect(["--headless", "--frames", "5", "--data-dir", DataDir, "--report", report]);

        Assert.True(code == 1, output);
        Assert.Contains("cannot write the report", output);
    }
}
