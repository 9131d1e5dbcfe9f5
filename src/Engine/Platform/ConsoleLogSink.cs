namespace DuskRaid.Engine.Platform;

/// <summary>
/// Writes information lines to standard output and warnings and errors to standard error,
/// each prefixed with "[info] ", "[warn] " or "[error] ". Control characters reach the terminal escaped,
/// and a very long line is cut.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    public const int MaxLineChars = 8 * 1024;

    private readonly TextWriter? _out;
    private readonly TextWriter? _error;

    /// <summary>Writes to the process console (read at each line, so a redirected console is followed).</summary>
    public ConsoleLogSink()
    {
        // The runtime makes each console writer on its first use: made here, a first warning in play makes nothing.
        _ = Console.Out;
        _ = Console.Error;
    }

    /// <summary>Writes to the given writers in place of the console.</summary>
    public ConsoleLogSink(TextWriter output, TextWriter error)
    {
        _out = output;
        _error = error;
    }

    public void Write(in LogEntry e)
    {
        TextWriter writer = e.Level == LogLevel.Info ? _out ?? Console.Out : _error ?? Console.Error;
        writer.Write(Log.PrefixOf(e.Level));
        writer.WriteLine(SafeText.ForLog(e.Text, MaxLineChars));
    }
}
