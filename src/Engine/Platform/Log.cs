namespace DuskRaid.Engine.Platform;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line written to the log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text);

/// <summary>Receives every line the log writes (console, log file, test capture).</summary>
public interface ILogSink
{
    void Write(in LogEntry e);
}

/// <summary>
/// The engine's diagnostic log: information, warning and error lines, handed to every attached sink.
/// Writing never throws: a sink that fails is skipped for that line and the others still get it.
/// Used from the main thread only. Writing a line allocates nothing beyond the caller's text.
/// </summary>
public sealed class Log
{
    // Replaced as a whole on add/remove, so a sink that adds or removes sinks while a line is
    // being written cannot disturb the loop that is delivering it.
    private ILogSink[] _sinks = [];

    public Log()
    {
    }

    public Log(params ILogSink[] sinks)
    {
        foreach (ILogSink sink in sinks)
            AddSink(sink);
    }

    public int InfoCount { get; private set; }
    public int WarningCount { get; private set; }
    public int ErrorCount { get; private set; }

    /// <summary>The attached sinks, in the order they receive lines.</summary>
    public IReadOnlyList<ILogSink> Sinks => _sinks;

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>An error line followed by the whole exception: its type, message, stack trace and inner exceptions.</summary>
    public void Error(string text, Exception exception) => Write(LogLevel.Error, Describe(text, exception));

    /// <summary>A warning line followed by the whole exception.</summary>
    public void Warning(string text, Exception exception) => Write(LogLevel.Warning, Describe(text, exception));

    private static string Describe(string text, Exception exception) => $"{text}\n{exception}";

    public void Write(LogLevel level, string text)
    {
        switch (level)
        {
            case LogLevel.Info: InfoCount++; break;
            case LogLevel.Warning: WarningCount++; break;
            default: ErrorCount++; break;
        }

        var entry = new LogEntry(level, text ?? string.Empty);
        ILogSink[] sinks = _sinks;
        for (int i = 0; i < sinks.Length; i++)
        {
            try
            {
                sinks[i].Write(in entry);
            }
            catch (Exception)
            {
                // A broken sink (closed console, full disk) must not take the game down with it,
                // and reporting it through the log could recurse into the same sink.
            }
        }
    }

    /// <summary>Attaches a sink; adding the same sink twice has no effect.</summary>
    public void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        if (Array.IndexOf(_sinks, sink) >= 0)
            return;
        var next = new ILogSink[_sinks.Length + 1];
        _sinks.CopyTo(next, 0);
        next[^1] = sink;
        _sinks = next;
    }

    /// <summary>Detaches a sink; returns false when it was not attached.</summary>
    public bool RemoveSink(ILogSink sink)
    {
        int index = Array.IndexOf(_sinks, sink);
        if (index < 0)
            return false;
        var next = new ILogSink[_sinks.Length - 1];
        Array.Copy(_sinks, 0, next, 0, index);
        Array.Copy(_sinks, index + 1, next, index, _sinks.Length - index - 1);
        _sinks = next;
        return true;
    }

    /// <summary>The line prefix the console and the log file use for a level: "[info] ", "[warn] ", "[error] ".</summary>
    public static string PrefixOf(LogLevel level) => level switch
    {
        LogLevel.Info => "[info] ",
        LogLevel.Warning => "[warn] ",
        _ => "[error] ",
    };
}
