namespace DuskRaid.Engine.Platform;

/// <summary>
/// The per-user folder the game keeps across runs: progress, preferences and the log file live there.
/// The host names the folder and may override the whole path from its command line.
/// </summary>
public static class DataFolder
{

    /// <summary>
    /// The default data folder for an application: on Linux $XDG_DATA_HOME/&lt;app&gt; (when that variable holds
    /// an absolute path) or ~/.local/share/&lt;app&gt;; on Windows and macOS the user's application-data folder
    /// joined with &lt;app&gt;. Nothing is created. Null when there is no usable home folder (none, relative,
    /// or not there): the game then needs a folder named on its command line, rather than a shared place
    /// such as the temporary folder where every user can write. Throws <see cref="ArgumentException"/>
    /// when the app folder name is empty or is not a plain folder name (separators, "..").
    /// </summary>
    public static string? ResolveDefault(string appFolderName) =>
        Resolve(appFolderName, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(),
            Environment.GetEnvironmentVariable, Environment.GetFolderPath, Directory.Exists);

    internal static string? Resolve(string appFolderName, bool xdgLayout, Func<string, string?> environment,
        Func<Environment.SpecialFolder, string> specialFolder, Func<string, bool> folderExists)
    {
        if (!FileStorage.IsPlainName(appFolderName))
            throw new ArgumentException("The app folder name must be a plain folder name, not \"" + appFolderName + "\".",
                nameof(appFolderName));

        string baseFolder;
        if (xdgLayout)
        {
            string? xdg = environment("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
            {
                baseFolder = xdg;
            }
            else
            {
                // The base directory rules ignore a relative XDG_DATA_HOME and fall back to ~/.local/share.
                string? home = environment("HOME");
                if (string.IsNullOrEmpty(home))
                    home = specialFolder(Environment.SpecialFolder.UserProfile);
                if (!IsUsableHome(home, folderExists))
                    return null;
                baseFolder = Path.Combine(home, ".local", "share");
            }
        }
        else
        {
            baseFolder = specialFolder(Environment.SpecialFolder.ApplicationData);
            if (!IsUsableHome(baseFolder, folderExists))
                return null;
        }

        return Path.Combine(baseFolder, appFolderName);
    }

    private static bool IsUsableHome(string? folder, Func<string, bool> folderExists) =>
        !string.IsNullOrEmpty(folder) && Path.IsPathFullyQualified(folder) && folderExists(folder);

    /// <summary>
    /// Creates the folder (and its parents) if needed. Returns false, with a warning on the log when one
    /// is given, if it cannot be created (for instance a file stands in its place).
    /// </summary>
    public static bool EnsureExists(string path, Log? log = null)
    {
        if (EnsureExists(path, out string? reason)) return true;
        log?.Warning("Cannot create the data folder " + path + ": " + reason);
        return false;
    }

    /// <summary>Creates the folder (and its parents) if needed; false, with the system's reason, if it cannot be created.</summary>
    public static bool EnsureExists(string path, out string? reason)
    {
        reason = null;
        try
        {
            Directory.CreateDirectory(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException
                                       or NotSupportedException)
        {
            reason = ex.Message;
            return false;
        }
    }
}
