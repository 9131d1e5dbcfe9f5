namespace DuskRaid.Engine.Platform;

/// <summary>Keeps every line in memory so a test can assert the exact texts that were written.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = [];

    public IReadOnlyList<LogEntry> Entries => _entries;

    public void Write(in LogEntry e) => _entries.Add(e);

    /// <summary>True when a line of this level with exactly this text (ordinal comparison) was written.</summary>
    public bool Contains(LogLevel level, string exactText)
    {
        foreach (LogEntry e in _entries)
        {
            if (e.Level == level && string.Equals(e.Text, exactText, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    /// <summary>Number of lines of this level.</summary>
    public int Count(LogLevel level)
    {
        int n = 0;
        foreach (LogEntry e in _entries)
        {
            if (e.Level == level)
                n++;
        }
        return n;
    }

    /// <summary>The texts of the lines of this level, in order.</summary>
    public List<string> TextsOf(LogLevel level)
    {
        var texts = new List<string>();
        foreach (LogEntry e in _entries)
        {
            if (e.Level == level)
                texts.Add(e.Text);
        }
        return texts;
    }

    public void Clear() => _entries.Clear();
}
