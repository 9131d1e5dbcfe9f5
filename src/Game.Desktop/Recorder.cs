using DuskRaid.Engine.Input;
using DuskRaid.Engine.Platform;
using DuskRaid.Game.State;

namespace DuskRaid.Desktop;

/// <summary>
/// Writes a run to its recording as it plays (--record): the start (options, script, the data folder's progress and
/// preferences) when it opens, each frame once it has stepped, the end with the run's digest when it closes. A run
/// that dies on the way leaves a recording without its end, which a replay refuses as truncated.
/// </summary>
public sealed class Recorder : IDisposable
{
    /// <summary>The data folder's files that shape a run, kept as they were at its start.</summary>
    public static readonly string[] DataFiles = [SaveLoad.FileName, PreferenceStore.DefaultFileName];

    private readonly BinaryWriter _writer;
    private readonly InputFrame _polled = new();
    private long _frames;
    private int _takeOvers;

    private Recorder(BinaryWriter writer) => _writer = writer;

    /// <summary>Starts the recording, or returns null with the reason when the file cannot be written.</summary>
    public static Recorder? Start(string path, CommandLine options, string? scriptText, string dataDir, out string? error)
    {
        var files = new Dictionary<string, byte[]>();
        try
        {
            foreach (string name in DataFiles)
            {
                string file = Path.Combine(dataDir, name);
                if (File.Exists(file)) files[name] = File.ReadAllBytes(file);
            }
            var recording = new RunRecording { Arguments = options.PlayArguments(), Script = scriptText, Files = files };
            var writer = new BinaryWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16));
            recording.WriteHeader(writer);
            error = null;
            return new Recorder(writer);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot record to {SafeText.Printable(path)}: {e.Message}";
            return null;
        }
    }

    /// <summary>Puts itself between the input system and the devices, to see what they give each frame.</summary>
    public void Watch(InputSystem input) => input.Source = new Tap(input.Source, _polled);

    /// <summary>Writes the frame just stepped: its time, the window's size, what the devices gave and whether a loaded
    /// scene took over (<paramref name="takeOvers"/>: the director's count of them so far).</summary>
    public void Frame(float dt, int width, int height, int takeOvers)
    {
        RunRecording.WriteFrame(_writer, dt, width, height, _polled, takeOvers != _takeOvers);
        _takeOvers = takeOvers;
        _frames++;
    }

    /// <summary>Ends the recording with the run's final digest.</summary>
    public void Finish(string digest)
    {
        RunRecording.WriteEnd(_writer, _frames, digest);
        _writer.Flush();
    }

    public void Dispose() => _writer.Dispose();

    /// <summary>Passes the devices through, keeping a copy of each frame they fill.</summary>
    private sealed class Tap(IInputSource? devices, InputFrame polled) : IInputSource
    {
        public void Poll(InputFrame frame)
        {
            devices?.Poll(frame);
            polled.CopyFrom(frame);
        }

        public void SetCursorLocked(bool locked) => devices?.SetCursorLocked(locked);
    }
}
