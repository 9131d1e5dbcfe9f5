using System.Text;

namespace DuskRaid.Engine.Platform;

/// <summary>
/// Appends every line to a text file (UTF-8, prefixed like the console). The file is opened once and
/// flushed after each line, so the tail survives a crash. If the file cannot be opened the sink stays
/// inert (<see cref="IsOpen"/> is false, <see cref="OpenError"/> says why) and the game goes on.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The log file's name in the data folder.</summary>
    public const string DefaultFileName = "dusk-raid.log";

    private StreamWriter? _writer;

    public FileLogSink(string path)
    {
        Path = path;
        try
        {
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            _writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false))
            {
                AutoFlush = true,
                NewLine = "\n",
            };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException
                                       or NotSupportedException or System.Security.SecurityException)
        {
            OpenError = ex.Message;
        }
    }

    /// <summary>Opens (or creates) <see cref="DefaultFileName"/> in the given folder.</summary>
    public static FileLogSink InFolder(string folder) => new(System.IO.Path.Combine(folder, DefaultFileName));

    public string Path { get; }

    public bool IsOpen => _writer != null;

    /// <summary>Why the file could not be opened, or null when it is open.</summary>
    public string? OpenError { get; }

    public void Write(in LogEntry e)
    {
        StreamWriter? writer = _writer;
        if (writer == null)
            return;
        try
        {
            writer.Write(Log.PrefixOf(e.Level));
            writer.WriteLine(e.Text);
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            // Disk full or the file went away: drop this line, keep trying with the next.
        }
    }

    public void Dispose()
    {
        StreamWriter? writer = _writer;
        _writer = null;
        try
        {
            writer?.Dispose();
        }
        catch (IOException)
        {
        }
    }
}
