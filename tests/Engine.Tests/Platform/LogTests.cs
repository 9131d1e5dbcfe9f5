/*
 * Tests how log calls become entries and reach their outputs. Log turns each call into a LogEntry,
 * counts it by level and passes it to its sinks in order, shielding the caller and the other sinks
 * from one that throws. The capture sink keeps entries for comparison, the console sink splits
 * them between two writers, and the file sink appends them to disk. The file tests use real
 * temporary folders and cover appending, rotation, line cutting, escaping and the paths that are
 * refused.
 */
using DuskRaid.Engine.Platform;

namespace DuskRaid.Engine.Tests.Platform;

public class LogTests
{
    private sealed class ThrowingSink : ILogSink
    {
        public int Calls;

        public void Write(in LogEntry e)
        {
            // Counted before the throw, so the test can tell that the sink was still called.
            Calls++;
            throw new IOException("console closed");
        }
    }

    /// <summary>
    /// Changes the sink list while Log is in the middle of delivering an entry.
    /// </summary>
    private sealed class SelfRemovingSink(Log log) : ILogSink
    {
        public int Calls;

        public void Write(in LogEntry e)
        {
            Calls++;
            log.RemoveSink(this);
        }
    }

    [Fact]
    public void Capture_keeps_exact_texts_levels_and_counts_in_order()
    {
        var capture = new CaptureLogSink();
        var log = new Log(capture);

        log.Info("Game Load Successful --> /data/SavedGame.json");
        log.Warning("Game loose being called multiple times !");
        // The level comes from the method called, not from the text, so this stays an info entry
        // despite the word "error".
        log.Info("scene error");
        log.Error("broken");

        Assert.Equal(
            [
                new LogEntry(LogLevel.Info, "Game Load Successful --> /data/SavedGame.json"),
                new LogEntry(LogLevel.Warning, "Game loose being called multiple times !"),
                new LogEntry(LogLevel.Info, "scene error"),
                new LogEntry(LogLevel.Error, "broken"),
            ],
            capture.Entries);
        Assert.True(capture.Contains(LogLevel.Warning, "Game loose being called multiple times !"));
        Assert.False(capture.Contains(LogLevel.Warning, "Game loose being called multiple times"), "must match the whole text");
        Assert.False(capture.Contains(LogLevel.Info, "Game loose being called multiple times !"), "must match the level");
        Assert.False(capture.Contains(LogLevel.Info, "SCENE ERROR"), "must match case");
        Assert.Equal((2, 1, 1), (capture.Count(LogLevel.Info), capture.Count(LogLevel.Warning), capture.Count(LogLevel.Error)));
        Assert.Equal((2, 1, 1), (log.InfoCount, log.WarningCount, log.ErrorCount));
        Assert.Equal(["scene error"], capture.TextsOf(LogLevel.Info).Skip(1));

        // Clear empties the capture only; the log keeps its own totals, so InfoCount is still 2.
        capture.Clear();
        Assert.Empty(capture.Entries);
        Assert.Equal(0, capture.Count(LogLevel.Info));
        Assert.Equal(2, log.InfoCount);
    }

    [Fact]
    public void A_failing_sink_neither_throws_nor_stops_the_other_sinks()
    {
        var broken = new ThrowingSink();
        var capture = new CaptureLogSink();
        // The broken sink comes first, so an escaping exception would keep the entry from the
        // capture.
        var log = new Log(broken, capture);

        log.Warning("first");
        log.Error("second");

        // Two calls show that a failing sink stays registered after its first exception.
        Assert.Equal(2, broken.Calls);
        Assert.Equal(["first"], capture.TextsOf(LogLevel.Warning));
        Assert.Equal(["second"], capture.TextsOf(LogLevel.Error));
        Assert.Equal(1, log.WarningCount);
        Assert.Equal(1, log.ErrorCount);
    }

    [Fact]
    public void Sinks_are_added_once_and_removed_even_from_inside_a_write()
    {
        var log = new Log();
        var capture = new CaptureLogSink();
        var leaving = new SelfRemovingSink(log);
        // Added ahead of the capture on purpose: if its removal shifted the list during delivery,
        // the capture would miss "a".
        log.AddSink(leaving);
        log.AddSink(capture);
        // The repeated add must be ignored, or "a" and "b" would each be captured twice.
        log.AddSink(capture);

        log.Info("a");
        log.Info("b");
        Assert.True(log.RemoveSink(capture));
        Assert.False(log.RemoveSink(capture));
        log.Info("c");

        Assert.Equal(1, leaving.Calls);
        Assert.Equal(["a", "b"], capture.TextsOf(LogLevel.Info));
        Assert.Empty(log.Sinks);
        // "c" is counted although no sink is left to receive it.
        Assert.Equal(3, log.InfoCount);
    }

    [Fact]
    public void Console_sink_sends_info_to_output_and_problems_to_error_with_prefixes()
    {
        // A fixed line ending keeps the expected text the same on Windows.
        var output = new StringWriter { NewLine = "\n" };
        var error = new StringWriter { NewLine = "\n" };
        var log = new Log(new ConsoleLogSink(output, error));

        log.Info("ready");
        log.Warning("low");
        log.Error("bad");

        Assert.Equal("[info] ready\n", output.ToString());
        Assert.Equal("[warn] low\n[error] bad\n", error.ToString());
    }

    [Fact]
    public void File_sink_appends_each_line_at_once_and_keeps_earlier_runs()
    {
        using var folder = new TempFolder();
        string path = folder.File("game.log");

        // The first sink is disposed before the second opens the same path, like two runs of the
        // game.
        using (var first = FileLogSink.InFolder(folder.Path, "game.log"))
        {
            new Log(first).Info("run one");
        }

        using var second = new FileLogSink(path);
        var log = new Log(second);
        log.Warning("run two");
        log.Error("Über ✓");

        // Read while the sink is still open: every line must already be on disk.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        // The byte comparison also rules out a byte order mark at the start or between the two
        // runs.
        Assert.Equal("[info] run one\n[warn] run two\n[error] Über ✓\n"u8.ToArray(), bytes.ToArray());
    }

    [Fact]
    public void File_sink_that_cannot_open_stays_quiet_and_the_log_goes_on()
    {
        using var folder = new TempFolder();
        // The parent folder is missing and the sink does not create it; the failure is kept in
        // IsOpen and OpenError instead of being thrown.
        string path = Path.Combine(folder.Path, "missing-folder", "dusk-raid.log");
        using var sink = new FileLogSink(path);
        var capture = new CaptureLogSink();
        var log = new Log(sink, capture);

        log.Error("still logged");

        Assert.False(sink.IsOpen);
        Assert.False(string.IsNullOrEmpty(sink.OpenError));
        Assert.True(capture.Contains(LogLevel.Error, "still logged"));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void File_sink_rotates_past_its_cap_keeping_one_older_file()
    {
        using var folder = new TempFolder();
        string path = folder.File("game.log");
        using (var sink = new FileLogSink(path, maxBytes: 1024))
        {
            var log = new Log(sink);
            for (int i = 0; i < 100; i++) log.Info("line " + i.ToString("D3") + new string('.', 40));
        }

        Assert.Equal(["game.log", "game.log.1"], folder.Names());
        Assert.InRange(new FileInfo(path).Length, 1, 1024);
        Assert.InRange(new FileInfo(path + ".1").Length, 1, 1024);
        string newest = File.ReadAllText(path);
        Assert.EndsWith("[info] line 099" + new string('.', 40) + "\n", newest);
        Assert.StartsWith("[info] line ", newest); // a rotation never splits a line

        // A file already over the cap from an earlier run is rotated when the next run opens it.
        File.WriteAllText(path, new string('x', 2000));
        using (var again = new FileLogSink(path, maxBytes: 1024)) new Log(again).Warning("fresh");
        Assert.Equal("[warn] fresh\n", File.ReadAllText(path));
        // The oversized file is moved whole, replacing the previous game.log.1, so the older file
        // can exceed the cap.
        Assert.Equal(2000, new FileInfo(path + ".1").Length);
    }

    [Fact]
    public void Log_lines_are_cut_and_cannot_forge_lines_or_steer_the_terminal()
    {
        using var folder = new TempFolder();
        string path = folder.File("game.log");
        var console = new StringWriter { NewLine = "\n" };
        using (var sink = new FileLogSink(path, maxLineChars: 100))
        {
            var log = new Log(sink, new ConsoleLogSink(console, console));
            // The escape character could start a terminal command, and the line feed could pass
            // off the rest as a separate entry.
            log.Warning("bad name a\u001b[31mb\n[error] forged");
            log.Info(new string('v', 5000));
        }

        string[] lines = File.ReadAllText(path).Split('\n');
        Assert.Equal("[warn] bad name a\\u001B[31mb", lines[0]);
        // Continuation lines are indented by four spaces, so a genuine entry is the only thing
        // that starts with a level in brackets.
        Assert.Equal("    [error] forged", lines[1]);
        // The limit applies to the message without its prefix: 5000 characters minus the 100 kept
        // leaves 4900.
        Assert.Equal("[info] " + new string('v', 100) + " ... (4900 more characters)", lines[2]);
        Assert.DoesNotContain('\u001b', console.ToString());
        Assert.Contains("\n    [error] forged", console.ToString());
    }

    [Fact]
    public async Task File_sink_appends_only_to_a_regular_file_inside_its_folder()
    {
        using var folder = new TempFolder();
        using var outside = new TempFolder();
        string target = outside.File("elsewhere.txt");
        File.WriteAllText(target, "keep");
        // This link leads out of the log's folder and must be refused, while in.log points to a
        // file in the same folder and is accepted.
        File.CreateSymbolicLink(folder.File("out.log"), target);
        File.WriteAllText(folder.File("real.log"), "");
        File.CreateSymbolicLink(folder.File("in.log"), folder.File("real.log"));
        TempFolder.MakePipe(folder.File("pipe.log"));
        Directory.CreateDirectory(folder.File("dir.log"));

        foreach (string refused in new[] { "out.log", "pipe.log", "dir.log" })
        {
            // Opened on a pool thread with a time limit, because opening the pipe could otherwise
            // hang the test run.
            using var sink = await Task.Run(() => new FileLogSink(folder.File(refused))).WaitAsync(TimeSpan.FromSeconds(20));
            Assert.False(sink.IsOpen, refused);
            Assert.False(string.IsNullOrEmpty(sink.OpenError));
            // Logging through a sink that never opened must neither throw nor write.
            new Log(sink).Info("nowhere");
        }
        // Unchanged content proves that nothing was appended through the outward link.
        Assert.Equal("keep", File.ReadAllText(target));

        using (var inside = new FileLogSink(folder.File("in.log"))) new Log(inside).Info("through the link");
        Assert.Equal("[info] through the link\n", File.ReadAllText(folder.File("real.log")));
    }
}
