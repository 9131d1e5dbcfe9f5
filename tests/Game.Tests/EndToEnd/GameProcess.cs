using System.Diagnostics;

namespace DuskRaid.Game.Tests.EndToEnd;

/// <summary>Runs the built game as its own process (under Xvfb for window runs).</summary>
internal static class GameProcess
{
    public static string RepoRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "DuskRaid.slnx"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
        }
    }

    /// <summary>The first table of a README section, from its header row (starting with <paramref name="firstColumn"/>)
    /// to its last row, each line ending in a line break.</summary>
    public static string ReadmeTable(string section, string firstColumn)
    {
        string readme = File.ReadAllText(Path.Combine(RepoRoot, "README.md")).Replace("\r\n", "\n");
        int at = readme.IndexOf("\n## " + section + "\n", StringComparison.Ordinal);
        Assert.True(at >= 0, "README has no " + section + " section");
        int start = readme.IndexOf("\n| " + firstColumn + " |", at, StringComparison.Ordinal) + 1;
        Assert.True(start > 0, "the " + section + " section has no table");
        int end = readme.IndexOf("\n\n", start, StringComparison.Ordinal);
        return readme[start..(end + 1)];
    }

    /// <summary>The game built in the same configuration as these tests.</summary>
    public static string GameDll
    {
        get
        {
            string config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
            return Path.Combine(RepoRoot, "src", "Game.Desktop", "bin", config, "net10.0", "DuskRaid.dll");
        }
    }

    public static bool XvfbAvailable => FindOnPath("xvfb-run") != null;

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>Runs the game in a window under a private X server; returns exit code and output.</summary>
    public static (int Code, string Output) RunInWindow(IEnumerable<string> gameArgs, int timeoutSeconds = 120)
    {
        // Now and then xvfb-run fails to remove its own temporary folder after the game has ended, and then exits
        // with 5 in place of the game's code. So the game's own code is written to a file by a shell between the
        // two, and read from there; only a run that never got to write it is asked once more.
        string codeFile = Path.Combine(Path.GetTempPath(), "dr-window-code-" + Guid.NewGuid().ToString("N"));
        var args = new[] { "-a", "-s", "-screen 0 1280x720x24", "sh", "-c", "code=$1; shift; \"$@\"; echo $? > \"$code\"", "sh", codeFile,
            "dotnet", GameDll }.Concat(gameArgs).ToList();
        try
        {
            var result = Run(args, "xvfb-run", null, timeoutSeconds);
            if (!File.Exists(codeFile) && result.Code == XvfbCleanupFailed
                && result.Output.Contains("problem while cleaning up temporary directory", StringComparison.Ordinal))
                result = Run(args, "xvfb-run", null, timeoutSeconds);
            return File.Exists(codeFile) && int.TryParse(File.ReadAllText(codeFile).Trim(), out int code) ? (code, result.Output) : result;
        }
        finally
        {
            File.Delete(codeFile);
        }
    }

    private const int XvfbCleanupFailed = 5;

    /// <summary>Runs the game directly (no X server of its own), with environment variables set or, given null, removed.</summary>
    public static (int Code, string Output) RunDirect(IEnumerable<string> gameArgs, IReadOnlyDictionary<string, string?>? environment = null,
        int timeoutSeconds = 120) =>
        Run(new[] { GameDll }.Concat(gameArgs), "dotnet", environment, timeoutSeconds);

    /// <summary>Starts the game directly and leaves it running; the caller ends it.</summary>
    public static Process Start(IEnumerable<string> gameArgs)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { GameDll }.Concat(gameArgs)) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    private static (int Code, string Output) Run(IEnumerable<string> args, string program, IReadOnlyDictionary<string, string?>? environment,
        int timeoutSeconds)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            return (-1, "timed out\n" + stdout.Result + stderr.Result);
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}

/// <summary>A test that needs a window; skipped where no Xvfb is installed.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!GameProcess.XvfbAvailable) Skip = "xvfb-run is not installed (apt-get install -y xvfb)";
    }
}

/// <summary>A table of cases that need a window; skipped where no Xvfb is installed.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!GameProcess.XvfbAvailable) Skip = "xvfb-run is not installed (apt-get install -y xvfb)";
    }
}
