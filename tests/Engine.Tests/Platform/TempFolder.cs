namespace DuskRaid.Engine.Tests.Platform;

/// <summary>A fresh folder under the system temp folder, removed with everything in it on dispose.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "duskraid-platform-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Names of everything directly inside the folder, sorted.</summary>
    public string[] Names()
    {
        string[] names = Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).ToArray()!;
        Array.Sort(names, StringComparer.Ordinal);
        return names;
    }

    /// <summary>Makes a named pipe at the path (a reader that opens it waits for a writer forever).</summary>
    public static void MakePipe(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        if (mkfifo.ExitCode != 0) throw new InvalidOperationException("mkfifo failed for " + path);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
