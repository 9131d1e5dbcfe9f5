using DuskRaid.Engine.Platform;

namespace DuskRaid.Engine.Tests.Platform;

public class LogTests
{
    private sealed class ThrowingSink : ILogSink
    {
        public int Calls;

        public void Write(in LogEntry e)
        {
            Calls++;
            throw new IOException("console closed");
        }
    }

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
        var log = new Log(broken, capture);

        log.Warning("first");
        log.Error("second");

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
        log.AddSink(leaving);
        log.AddSink(capture);
        log.AddSink(capture);

        log.Info("a");
        log.Info("b");
        Assert.True(log.RemoveSink(capture));
        Assert.False(log.RemoveSink(capture));
        log.Info("c");

        Assert.Equal(1, leaving.Calls);
        Assert.Equal(["a", "b"], capture.TextsOf(LogLevel.Info));
        Assert.Empty(log.Sinks);
        Assert.Equal(3, log.InfoCount);
    }

    [Fact]
    public void Console_sink_sends_info_to_output_and_problems_to_error_with_prefixes()
    {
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
        Assert.Equal("[info] run one\n[warn] run two\n[error] Über ✓\n"u8.ToArray(), bytes.ToArray());
    }

    [Fact]
    public void File_sink_that_cannot_open_stays_quiet_and_the_log_goes_on()
    {
        using var folder = new TempFolder();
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
}
