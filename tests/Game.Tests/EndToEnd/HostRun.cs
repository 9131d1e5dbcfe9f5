using System.Text.Json;
using DuskRaid.Desktop;

namespace DuskRaid.Game.Tests.EndToEnd;

/// <summary>Runs the whole game headless in this process, as the command line would, and reads its report. The
/// game state of the process starts fresh and is reset afterwards; tests that use it belong to the game-state collection.</summary>
internal sealed class HostRun : IDisposable
{
    public HostRun()
    {
        GameHarness.ResetProcessState();
        Directory.CreateDirectory(Dir);
    }

    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "dr-e2e-" + Guid.NewGuid().ToString("N"));
    public string DataDir => Path.Combine(Dir, "data");
    public string ReportPath => Path.Combine(Dir, "report.json");

    public int Run(string script, params string[] extra)
    {
        string scriptPath = Path.Combine(Dir, "run.script");
        File.WriteAllText(scriptPath, script);
        var args = new List<string> { "--headless", "--data-dir", DataDir, "--script", scriptPath, "--report", ReportPath };
        args.AddRange(extra);
        var options = CommandLine.Parse(args.ToArray(), out string? error) ?? throw new InvalidOperationException(error);
        using var host = new GameHost(options, (_, _) => throw new InvalidOperationException("headless runs make no window"));
        return host.Run();
    }

    /// <summary>Runs the game with these arguments (no script), headless, into this run's data directory and report.</summary>
    public int RunArgs(params string[] extra)
    {
        var args = new List<string> { "--headless", "--data-dir", DataDir, "--report", ReportPath };
        args.AddRange(extra);
        var options = CommandLine.Parse(args.ToArray(), out string? error) ?? throw new InvalidOperationException(error);
        using var host = new GameHost(options, (_, _) => throw new InvalidOperationException("headless runs make no window"));
        Stats = host.Stats;
        return host.Run();
    }

    /// <summary>Plays a recording back as --replay does (headless, in its own scratch folder), into this run's report.</summary>
    public int Replay(string recording, params string[] extra)
    {
        GameHarness.ResetProcessState(); // as a replay starts in a process of its own
        var args = new List<string> { "--replay", recording, "--report", ReportPath };
        args.AddRange(extra);
        var options = CommandLine.Parse(args.ToArray(), out string? error) ?? throw new InvalidOperationException(error);
        using var host = new GameHost(options, (_, _) => throw new InvalidOperationException("replays make no window"));
        return host.Run();
    }

    /// <summary>Runs and returns the exit code with what the run wrote to the error stream.</summary>
    public static (int Code, string Error) CaptureError(Func<int> run)
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try
        {
            return (run(), err.ToString());
        }
        finally
        {
            Console.SetError(old);
        }
    }

    public JsonElement Report => JsonDocument.Parse(File.ReadAllText(ReportPath)).RootElement;

    /// <summary>The frame figures of the last run.</summary>
    public FrameStats? Stats { get; private set; }

    public void Dispose()
    {
        GameHarness.ResetProcessState();
        try
        {
            Directory.Delete(Dir, true);
        }
        catch (IOException)
        {
        }
    }
}
