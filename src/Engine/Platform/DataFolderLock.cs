namespace DuskRaid.Engine.Platform;

/// <summary>
/// Keeps a data folder for one running instance: an exclusive lock held by the operating system on a file
/// in the folder. The system lets go of it when the process ends in any way, so a killed run never
/// blocks the next start. The lock file itself stays; only the lock on it matters.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "instance.lock";

    private FileStream? _stream;

    private DataFolderLock(string path, FileStream stream)
    {
        Path = path;
        _stream = stream;
    }

    public string Path { get; }

    /// <summary>
    /// Takes the folder's lock, or returns null and says why: another instance holds it, or the lock file
    /// cannot be made (for instance a folder or a named pipe stands in its place).
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out string? error)
    {
        string path = System.IO.Path.Combine(folder, FileName);
        error = null;
        FileKind.Kind kind = FileKind.Of(path, followLinks: false);
        if (kind is not (FileKind.Kind.Regular or FileKind.Kind.Missing or FileKind.Kind.Unknown))
        {
            error = "the lock file " + SafeText.Printable(path) + " is not a regular file";
            return null;
        }
        try
        {
            // FileShare.None is an exclusive lock on the open file, held by the system for this process.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(path, stream);
        }
        catch (IOException ex) when (File.Exists(path) && ex is not (PathTooLongException or DirectoryNotFoundException))
        {
            error = "another instance of the game is using the data folder " + SafeText.Printable(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = "cannot lock the data folder " + SafeText.Printable(folder) + ": " + ex.Message;
        }
        return null;
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
