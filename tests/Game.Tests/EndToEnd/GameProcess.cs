using System.Diagnostics;
using DuskRaid.Game.State;
using DuskRaid.Game.Screens;
using DuskRaid.Game.Player;
using DuskRaid.Game.Levels;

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
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", GameDll }) psi.ArgumentList.Add(a);
        foreach (var a in gameArgs) psi.ArgumentList.Add(a);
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
