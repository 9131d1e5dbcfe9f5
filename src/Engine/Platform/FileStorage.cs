using System.Security;
using System.Text;
using System.Text.RegularExpressions;

namespace DuskRaid.Engine.Platform;

/// <summary>
/// Whole-file text storage in the data folder. Nothing here throws for a bad file or a failing disk:
/// every failure is a warning on the log and a false or null result, and the game goes on.
/// Paths given to the operations may be absolute or relative; relative ones are taken inside <see cref="Root"/>.
/// Text is UTF-8 without a byte-order mark (a mark on a file being read is skipped).
/// </summary>
public sealed class FileStorage
{
    /// <summary>Default limit of <see cref="ReadAllText"/>: 4 MiB.</summary>
    public const long DefaultMaxReadBytes = 4L * 1024 * 1024;

    private const string TempSuffix = ".tmp";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    // "<name>.<32 hex digits>.tmp", the name an atomic write gives its temporary file.
    private static readonly Regex LeftoverTempName = new(@"^.+\.[0-9a-f]{32}\.tmp$", RegexOptions.CultureInvariant);

    private long _maxReadBytes = DefaultMaxReadBytes;

    public FileStorage(string root, Log log)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(log);
        Root = Path.GetFullPath(root);
        Log = log;
        TempStreamFactory = OpenTempFile;
    }

    /// <summary>
    /// Raised with the file's full path after a write the disk refused (full, read-only, gone): what was meant for
    /// the file now lives in memory only. The host tells the player here; the warning is already on the log.
    /// </summary>
    public event Action<string>? WriteFailed;

    /// <summary>Absolute path of the data folder.</summary>
    public string Root { get; }

    public Log Log { get; }

    /// <summary>
    /// Files larger than this are refused by <see cref="ReadAllText"/> (a warning and null). A value below 1
    /// or beyond what one array can hold is refused with a warning and the limit stays as it was.
    /// </summary>
    public long MaxReadBytes
    {
        get => _maxReadBytes;
        set
        {
            if (value < 1 || value >= Array.MaxLength)
            {
                Log.Warning("Ignored a file size limit of " + value + " bytes; it stays " + _maxReadBytes + " bytes");
                return;
            }
            _maxReadBytes = value;
        }
    }

    /// <summary>
    /// Opens the temporary file an atomic write fills. Tests replace it to make a write fail part way
    /// through, the way a full disk would.
    /// </summary>
    internal Func<string, Stream> TempStreamFactory { get; set; }

    /// <summary>
    /// Full path of a file directly inside <see cref="Root"/>. A name that is empty, contains a directory
    /// separator ('/' or '\'), a drive colon, a control character or "..", or is ".", is refused:
    /// a warning is logged and the result is null.
    /// </summary>
    public string? PathOf(string fileName)
    {
        if (!IsPlainName(fileName))
        {
            Log.Warning("Refused the file name \"" + Printable(fileName) + "\": only a plain name inside the data folder is allowed");
            return null;
        }
        return Path.Combine(Root, fileName);
    }

    /// <summary>True when a regular file exists at the path (false for a folder).</summary>
    public bool Exists(string path)
    {
        string? full = Resolve(path);
        return full != null && File.Exists(full);
    }

    /// <summary>True when a folder exists at the path.</summary>
    public bool IsDirectory(string path)
    {
        string? full = Resolve(path);
        return full != null && Directory.Exists(full);
    }

    /// <summary>
    /// The whole file as text, or null with a warning when it cannot be read: missing, a folder,
    /// access denied, an I/O error, or larger than <see cref="MaxReadBytes"/>.
    /// </summary>
    public string? ReadAllText(string path)
    {
        string? full = Resolve(path);
        if (full == null)
            return null;
        if (FileKind.Of(full) == FileKind.Kind.Special)
        {
            // Opening a named pipe would wait for a writer that never comes; a device may never end.
            Log.Warning("Cannot read " + full + ": it is not a regular file (a named pipe or a device)");
            return null;
        }

        try
        {
            using var stream = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete,
                bufferSize: 1, FileOptions.SequentialScan);
            long length = stream.Length;
            long max = _maxReadBytes;
            if (length > max)
            {
                Log.Warning("Cannot read " + full + ": it is " + length + " bytes, over the limit of " + max + " bytes");
                return null;
            }

            // The length may change under us; read at most one byte past the limit to notice that.
            var buffer = new byte[length + 1];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (buffer.Length > max)
                    {
                        Log.Warning("Cannot read " + full + ": it grew over the limit of " + max + " bytes");
                        return null;
                    }
                    Array.Resize(ref buffer, (int)Math.Min(max + 1, Math.Max(4096L, buffer.Length * 2L)));
                }
                int read = stream.Read(buffer, total, buffer.Length - total);
                if (read == 0)
                    break;
                total += read;
            }

            int start = total >= 3 && buffer[0] == 0xEF && buffer[1] == 0xBB && buffer[2] == 0xBF ? 3 : 0;
            return Utf8NoBom.GetString(buffer, start, total - start);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            Log.Warning("Cannot read " + full + ": the file does not exist");
        }
        catch (UnauthorizedAccessException ex)
        {
            Log.Warning(Directory.Exists(full)
                ? "Cannot read " + full + ": it is a folder, not a file"
                : "Cannot read " + full + ": " + ex.Message);
        }
        catch (Exception ex) when (IsFileError(ex))
        {
            Log.Warning("Cannot read " + full + ": " + ex.Message);
        }
        return null;
    }

    /// <summary>
    /// Replaces the file's content with the text (UTF-8, no byte-order mark) so that it is never seen half
    /// written: the text goes to a temporary file in the same folder, is flushed to the disk, and the
    /// temporary file is then renamed over the old one. If anything fails the old file is left as it was,
    /// the temporary file is removed, a warning is logged and the result is false. A missing folder is created.
    /// </summary>
    public bool WriteAllTextAtomic(string path, string text)
    {
        string? full = Resolve(path);
        if (full == null)
            return false;

        string? temp = null;
        try
        {
            string folder = Path.GetDirectoryName(full) ?? Root;
            Directory.CreateDirectory(folder);
            temp = Path.Combine(folder, Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N") + TempSuffix);
            byte[] bytes = Utf8NoBom.GetBytes(text ?? string.Empty);
            using (Stream stream = TempStreamFactory(temp))
            {
                stream.Write(bytes, 0, bytes.Length);
                if (stream is FileStream file)
                    file.Flush(flushToDisk: true);
                else
                    stream.Flush();
            }
            File.Move(temp, full, overwrite: true);
            // The rename lives in the folder's entries: flush those too, or a power cut may bring back the old file.
            FileKind.SyncFolder(folder);
            return true;
        }
        catch (Exception ex) when (IsFileError(ex))
        {
            Log.Warning("Cannot write " + full + ": " + ex.Message);
            if (temp != null)
                TryDeleteQuietly(temp);
            WriteFailed?.Invoke(full);
            return false;
        }
    }

    /// <summary>
    /// Removes the temporary files that atomic writes left in <see cref="Root"/> when the process was killed
    /// before their rename. Only for a host that holds the folder for itself (another instance's write in
    /// progress would lose its file). Returns how many were removed.
    /// </summary>
    public int RemoveLeftoverTempFiles()
    {
        int removed = 0;
        try
        {
            foreach (string file in Directory.EnumerateFiles(Root, "*" + TempSuffix))
            {
                if (!LeftoverTempName.IsMatch(Path.GetFileName(file)) || FileKind.Of(file, followLinks: false) != FileKind.Kind.Regular)
                    continue;
                try
                {
                    File.Delete(file);
                    removed++;
                }
                catch (Exception ex) when (IsFileError(ex))
                {
                    Log.Warning("Cannot remove the unfinished file " + file + ": " + ex.Message);
                }
            }
        }
        catch (Exception ex) when (IsFileError(ex))
        {
            Log.Warning("Cannot look for unfinished files in " + Root + ": " + ex.Message);
        }
        if (removed > 0)
            Log.Info("Removed " + removed + " unfinished file(s) left by an earlier run in " + Root);
        return removed;
    }

    /// <summary>Deletes the file. A missing file is not an error (true); a failure logs a warning and returns false.</summary>
    public bool Delete(string path)
    {
        string? full = Resolve(path);
        if (full == null)
            return false;
        try
        {
            if (Directory.Exists(full))
            {
                Log.Warning("Cannot delete " + full + ": it is a folder, not a file");
                return false;
            }
            File.Delete(full);
            return true;
        }
        catch (Exception ex) when (IsFileError(ex))
        {
            Log.Warning("Cannot delete " + full + ": " + ex.Message);
            return false;
        }
    }

    /// <summary>
    /// Renames a file or folder to "&lt;name&gt;.&lt;label&gt;-N" in the same folder, N being the first number from 1
    /// that is free, so an earlier one is never overwritten. Returns the new path, or null with a warning
    /// when nothing is there or the rename fails.
    /// </summary>
    public string? MoveAside(string path, string label)
    {
        string? full = Resolve(path);
        if (full == null)
            return null;

        const int MaxAttempts = 1000;
        try
        {
            bool isFolder = Directory.Exists(full);
            if (!isFolder && !File.Exists(full))
            {
                Log.Warning("Cannot move " + full + " aside: nothing is there");
                return null;
            }
            for (int n = 1; n <= MaxAttempts; n++)
            {
                string aside = full + "." + label + "-" + n;
                if (File.Exists(aside) || Directory.Exists(aside))
                    continue;
                try
                {
                    if (isFolder)
                        Directory.Move(full, aside);
                    else
                        File.Move(full, aside, overwrite: false);
                    return aside;
                }
                catch (IOException) when (File.Exists(aside) || Directory.Exists(aside))
                {
                    // Taken between the check and the move; try the next number.
                }
            }
            Log.Warning("Cannot move " + full + " aside: names ." + label + "-1 to ." + label + "-" + MaxAttempts + " are all taken");
        }
        catch (Exception ex) when (IsFileError(ex))
        {
            Log.Warning("Cannot move " + full + " aside: " + ex.Message);
        }
        return null;
    }

    /// <summary>True for a name that stays directly inside a folder when joined to it.</summary>
    internal static bool IsPlainName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Contains("..", StringComparison.Ordinal) || name == ".")
            return false;
        foreach (char c in name)
        {
            if (c == '/' || c == '\\' || c == ':' || char.IsControl(c))
                return false;
        }
        return name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
    }

    private string? Resolve(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            Log.Warning("Refused an empty file path");
            return null;
        }
        try
        {
            return Path.GetFullPath(path, Root);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Warning("Refused the file path \"" + Printable(path) + "\": " + ex.Message);
            return null;
        }
    }

    private static Stream OpenTempFile(string path) =>
        new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 4096, FileOptions.None);

    private static void TryDeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (IsFileError(ex))
        {
        }
    }

    private static bool IsFileError(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or SecurityException or NotSupportedException or ArgumentException;

    internal static string Printable(string? text) => SafeText.Printable(text);
}
