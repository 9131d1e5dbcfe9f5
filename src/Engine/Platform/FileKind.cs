using System.Runtime.InteropServices;

namespace DuskRaid.Engine.Platform;

/// <summary>
/// What stands at a path, asked of the system without opening it: opening a named pipe or a device to
/// read or append would block or never end, so the data folder's files are opened only when they are
/// regular files. Also flushes a folder's entries to the disk after a rename.
/// </summary>
public static class FileKind
{
    public enum Kind
    {
        Missing,
        Regular,
        Folder,
        Link,
        /// <summary>A named pipe, socket or device.</summary>
        Special,
        /// <summary>The system could not say (another platform or an old kernel); the caller decides.</summary>
        Unknown,
    }

    /// <summary>What is at the path; a symbolic link is followed unless <paramref name="followLinks"/> is false.</summary>
    public static Kind Of(string path, bool followLinks = true)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                return OfLinux(path, followLinks);
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                // No statx in this C library: fall back to what .NET can tell.
            }
        }
        var info = new FileInfo(path);
        if (!followLinks && info.LinkTarget != null)
            return Kind.Link;
        if (Directory.Exists(path))
            return Kind.Folder;
        return File.Exists(path) ? Kind.Unknown : Kind.Missing;
    }

    /// <summary>True when the path holds a regular file (or the system cannot tell and something file-like is there).</summary>
    public static bool IsRegularOrUnknown(string path) => Of(path) is Kind.Regular or Kind.Unknown;

    /// <summary>
    /// Flushes the folder's entries (a rename just made in it) to the disk. Does nothing where the system
    /// offers no way; a failure is not an error for the caller, the rename itself already happened.
    /// </summary>
    public static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
            return;
        try
        {
            int fd = open(folder, 0 /* O_RDONLY */);
            if (fd < 0)
                return;
            fsync(fd);
            close(fd);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    private static Kind OfLinux(string path, bool followLinks)
    {
        const int AtFdCwd = -100;
        const int AtSymlinkNoFollow = 0x100;
        const uint StatxType = 0x1;
        var buffer = new byte[256];
        if (statx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxType, buffer) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            return errno is 2 /* ENOENT */ or 20 /* ENOTDIR */ ? Kind.Missing : Kind.Unknown;
        }
        // stx_mode is the 16-bit field at byte 28 of the statx record, the same on every architecture.
        int mode = BitConverter.ToUInt16(buffer, 28) & 0xF000;
        return mode switch
        {
            0x8000 => Kind.Regular,
            0x4000 => Kind.Folder,
            0xA000 => Kind.Link,
            _ => Kind.Special,
        };
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int open(string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
