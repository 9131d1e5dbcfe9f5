using DuskRaid.Engine;
using DuskRaid.Engine.Input;
using DuskRaid.Engine.Platform;

namespace DuskRaid.Desktop;

/// <summary>
/// Plays a recording back (--replay): the recorded options, in a scratch data folder holding the progress and
/// preferences the recording started with (so the player's own are never touched), each frame with its recorded
/// time, window size and input. A recording that cannot be read, was made by another build, or is given options other
/// than its own is refused before anything runs.
/// </summary>
public sealed class Replayer : IDisposable
{
    private readonly RunRecording _recording;
    private int _next;

    private Replayer(RunRecording recording, CommandLine options, string scratch)
    {
        _recording = recording;
        Options = options;
        ScratchFolder = scratch;
    }

    /// <summary>The options of the run as recorded, with the replay's own (report, bench...) and the scratch folder.</summary>
    public CommandLine Options { get; }
    public string ScratchFolder { get; }
    public int FrameCount => _recording.Frames.Count;
    /// <summary>The digest the recorded run ended with.</summary>
    public string RecordedDigest => _recording.Digest;
    public string? Script => _recording.Script;

    /// <summary>Reads the recording and makes the scratch folder; null with the reason when the replay cannot be made.</summary>
    public static Replayer? Open(CommandLine given, out string? error)
    {
        var recording = RunRecording.Load(given.ReplayFile!, out error);
        if (recording == null) return null;
        if (OtherOptions(recording, given) is { } other)
        {
            error = $"the recording {SafeText.Printable(given.ReplayFile)} was made with other options: {other}";
            return null;
        }
        string scratch = Path.Combine(Path.GetTempPath(), "dusk-raid-replay-" + Guid.NewGuid().ToString("N"));
        var args = new List<string>(recording.Arguments) { "--headless", "--data-dir", scratch };
        foreach (var (o, v) in given.Given)
        {
            if (o.Play || o.Name is "--replay" or "--headless") continue;
            args.Add(o.Name);
            if (v != null) args.Add(v);
        }
        var options = CommandLine.Parse(args.ToArray(), out string? bad);
        if (options == null)
        {
            error = $"the recording {SafeText.Printable(given.ReplayFile)} holds options this game refuses: {bad}";
            return null;
        }
        try
        {
            Directory.CreateDirectory(scratch);
            foreach (var (name, bytes) in recording.Files) File.WriteAllBytes(Path.Combine(scratch, name), bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot make the replay's scratch folder {SafeText.Printable(scratch)}: {e.Message}";
            return null;
        }
        return new Replayer(recording, options, scratch);
    }

    /// <summary>What the replay's command line gives that the recording was not made with, or null when nothing.</summary>
    private static string? OtherOptions(RunRecording recording, CommandLine given)
    {
        var recorded = CommandLine.Parse(recording.Arguments.ToArray(), out _);
        foreach (var (o, v) in given.Given)
        {
            if (!o.Play) continue;
            if (o.Name == CommandLine.ScriptOption)
            {
                string? text = Desktop.Script.Read(v!, out _);
                if (text != recording.Script) return $"this run gives {o.Name} {SafeText.Printable(v)}, whose steps are not the recorded ones";
                continue;
            }
            var same = recorded?.Given.Where(g => g.Option == o).Select(g => g.Value).ToList() ?? [];
            if (same.Count == 0 || same[^1] != v)
                return $"this run gives {o.Name}{(v != null ? " " + SafeText.Printable(v) : "")}, the recording "
                    + (same.Count == 0 ? "was made without it" : $"has {o.Name} {SafeText.Printable(same[^1])}")
                    + $" (recorded: {(recording.Arguments.Count > 0 ? SafeText.Printable(string.Join(' ', recording.Arguments)) : "no options")})";
        }
        return null;
    }

    /// <summary>Feeds the recorded input to the input system in place of the devices, and has loaded scenes take over
    /// in the frames they did in the recording.</summary>
    public void Drive(InputSystem input, SceneDirector director)
    {
        input.Source = new Playback(this);
        director.TakeOverNow = () => FrameCount > 0 && Current.TookOver;
    }

    /// <summary>The next frame's recorded time and window size; moves the replay on to that frame.</summary>
    public RunRecording.RecordedFrame NextFrame() => _recording.Frames[Math.Min(_next++, _recording.Frames.Count - 1)];

    private RunRecording.RecordedFrame Current => _recording.Frames[Math.Clamp(_next - 1, 0, _recording.Frames.Count - 1)];

    public void Dispose()
    {
        try
        {
            Directory.Delete(ScratchFolder, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private sealed class Playback(Replayer replayer) : IInputSource
    {
        public void Poll(InputFrame frame)
        {
            if (replayer.FrameCount > 0) frame.CopyFrom(replayer.Current.Input);
        }

        public void SetCursorLocked(bool locked)
        {
        }
    }
}
