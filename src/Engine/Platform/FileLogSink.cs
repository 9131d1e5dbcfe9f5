using System.Text;

namespace DuskRaid.Engine.Platform;

/// <summary>
/// Appends every line to a text file (UTF-8, prefixed like the console). The file is opened once and
/// flushed after each line, so the tail survives a crash. Only a regular file is appended to, and a
/// symbolic link is followed only when it points inside the log's own folder. The file is capped at
/// <see cref="MaxBytes"/>: past it the file is renamed to "&lt;name&gt;.1" (replacing the older one) and a
/// fresh file is started. A line longer than <see cref="MaxLineChars"/> is cut. If the file cannot be
/// opened the sink stays inert (<see cref="IsOpen"/> is false, <see cref="OpenError"/> says why) and the game goes on.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 4L * 1024 * 1024;
    public const int DefaultMaxLineChars = 8 * 1024;

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private StreamWriter? _writer;
    private long _bytes;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes, int maxLineChars = DefaultMaxLineChars)
    {
        Path = System.IO.Path.GetFullPath(path);
        MaxBytes = Math.Max(1024, maxBytes);
        MaxLineChars = Math.Max(16, maxLineChars);
        OpenError = CheckTarget(Path);
        if (OpenError != null)
            return;
        try
        {
            long existing = File.Exists(Path) ? new FileInfo(Path).Length : 0;
            if (existing >= MaxBytes)
                Rotate();
            else
                Open(FileMode.Append, existing);
        }
        catch (Exception ex) when (IsFileError(ex))
        {
            _writer = null;
            OpenError = ex.Message;
        }
    }

    /// <summary>Opens (or creates) the named log file in the given folder.</summary>
    public static FileLogSink InFolder(string folder, string fileName) => new(System.IO.Path.Combine(folder, fileName));

    public string Path { get; }

    /// <summary>Size past which the file is rotated.</summary>
    public long MaxBytes { get; }

    /// <summary>Characters of one line kept in the file; the rest is left out with a note.</summary>
    public int MaxLineChars { get; }

    /// <summary>The file that holds the lines written before the last rotation.</summary>
    public string OlderPath => Path + ".1";

    public bool IsOpen => _writer != null;

    /// <summary>Why the file could not be opened, or null when it is open.</summary>
    public string? OpenError { get; private set; }

    public void Write(in LogEntry e)
    {
        if (_writer == null)
            return;
        // Written in two parts, so a line costs no string of its own.
        string prefix = Log.PrefixOf(e.Level), text = SafeText.ForLog(e.Text, MaxLineChars);
        long size = Utf8NoBom.GetByteCount(prefix) + Utf8NoBom.GetByteCount(text) + 1;
        try
        {
            if (_bytes > 0 && _bytes + size > MaxBytes)
                Rotate();
            StreamWriter? writer = _writer;
            if (writer == null)
                return;
            writer.Write(prefix);
            writer.WriteLine(text);
            _bytes += size;
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException)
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

    /// <summary>Why the path must not be appended to, or null when it may.</summary>
    private static string? CheckTarget(string path)
    {
        string folder = System.IO.Path.GetDirectoryName(path) ?? path;
        string target = path;
        if (FileKind.Of(path, followLinks: false) == FileKind.Kind.Link)
        {
            FileSystemInfo? final;
            try
            {
                final = File.ResolveLinkTarget(path, returnFinalTarget: true);
            }
            catch (Exception ex) when (IsFileError(ex))
            {
                return "the log file is a symbolic link that cannot be followed: " + ex.Message;
            }
            if (final == null || !IsInside(final.FullName, folder))
                return "the log file is a symbolic link out of its folder";
            target = final.FullName;
        }
        return FileKind.Of(target) switch
        {
            FileKind.Kind.Folder => "a folder stands in place of the log file",
            FileKind.Kind.Special => "the log file is not a regular file (a named pipe or a device)",
            _ => null,
        };
    }

    private static bool IsInside(string path, string folder)
    {
        string parent = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path)) ?? "";
        string root = System.IO.Path.GetFullPath(folder);
        if (string.Equals(parent, root, StringComparison.Ordinal))
            return true;
        // The folder itself may be reached through a link; compare with where it really is.
        string? real = Directory.ResolveLinkTarget(root, returnFinalTarget: true)?.FullName;
        return real != null && string.Equals(parent, System.IO.Path.GetFullPath(real), StringComparison.Ordinal);
    }

    private void Open(FileMode mode, long bytes)
    {
        var stream = new FileStream(Path, mode, FileAccess.Write, FileShare.Read);
        _writer = new StreamWriter(stream, Utf8NoBom) { AutoFlush = true, NewLine = "\n" };
        _bytes = bytes;
    }

    /// <summary>Keeps the current file as the older one and starts a fresh file.</summary>
    private void Rotate()
    {
        _writer?.Dispose();
        _writer = null;
        try
        {
            File.Move(Path, OlderPath, overwrite: true);
        }
        catch (Exception ex) when (IsFileError(ex))
        {
            // The older name is taken by something that cannot be replaced: start the file afresh instead.
        }
        Open(FileMode.Create, 0);
    }

    private static bool IsFileError(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException
            or System.Security.SecurityException;
}
