using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using DuskRaid.Engine.Input;
using DuskRaid.Engine.Platform;

namespace DuskRaid.Desktop;

/// <summary>
/// A recorded run as its file holds it: the build that made it, the options that shape play (the script's text
/// with them), the progress and preference files as they were at the start, then every frame's time, window size and
/// input as the devices gave it, and last the number of frames and the digest the run ended with.
/// </summary>
public sealed class RunRecording
{
    /// <summary>The first bytes of every recording.</summary>
    public static readonly byte[] Magic = "DUSKRAID-RUN\n"u8.ToArray();
    public const int FormatVersion = 1;
    /// <summary>The largest recording read: about a day of play at 60 frames a second.</summary>
    public const long MaxBytes = 512L << 20;
    private const byte FrameTag = (byte)'F', EndTag = (byte)'E';

    /// <summary>The game's version and a fingerprint of its code: a replay needs the very build that recorded.</summary>
    public static string ThisBuild { get; } = BuildOf();

    public string Build { get; init; } = ThisBuild;
    /// <summary>The options that shape play as they were typed (name, then value when it takes one).</summary>
    public IReadOnlyList<string> Arguments { get; init; } = [];
    /// <summary>The text of the --script played, or null.</summary>
    public string? Script { get; init; }
    /// <summary>The data folder's files at the start, by name (a file that was not there is not listed).</summary>
    public IReadOnlyDictionary<string, byte[]> Files { get; init; } = new Dictionary<string, byte[]>();
    public List<RecordedFrame> Frames { get; } = [];
    public string Digest { get; set; } = "";

    /// <summary>One frame: the time it stepped, the window's size, what the devices gave, and whether a scene loaded
    /// behind a loading screen took over at its end (which the machine's speed decides).</summary>
    public sealed record RecordedFrame(float Dt, int Width, int Height, InputFrame Input, bool TookOver);

    public void WriteHeader(BinaryWriter w)
    {
        w.Write(Magic);
        w.Write(FormatVersion);
        w.Write(Build);
        w.Write(Arguments.Count);
        foreach (string a in Arguments) w.Write(a);
        w.Write(Script != null);
        if (Script != null) w.Write(Script);
        w.Write(Files.Count);
        foreach (var (name, bytes) in Files)
        {
            w.Write(name);
            w.Write(bytes.Length);
            w.Write(bytes);
        }
    }

    public static void WriteFrame(BinaryWriter w, float dt, int width, int height, InputFrame input, bool tookOver)
    {
        w.Write(FrameTag);
        w.Write(dt);
        w.Write(width);
        w.Write(height);
        input.WriteTo(w);
        w.Write(tookOver);
    }

    public static void WriteEnd(BinaryWriter w, long frames, string digest)
    {
        w.Write(EndTag);
        w.Write(frames);
        w.Write(digest);
    }

    /// <summary>Reads a whole recording, or returns null with what is wrong with the file.</summary>
    public static RunRecording? Load(string path, out string? error)
    {
        string shown = SafeText.Printable(path);
        byte[] bytes;
        try
        {
            if (new FileInfo(path).Length > MaxBytes) return Fail(out error, $"the recording {shown} is larger than {MaxBytes >> 20} MiB");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail(out error, $"cannot read the recording {shown}: {e.Message}");
        }
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes), Encoding.UTF8);
            return Read(r, shown, out error);
        }
        catch (EndOfStreamException)
        {
            return Fail(out error, $"the recording {shown} is truncated: it ends before its last frame");
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or DecoderFallbackException or ArgumentException)
        {
            return Fail(out error, $"the recording {shown} is damaged: {e.Message}");
        }
    }

    private static RunRecording? Read(BinaryReader r, string shown, out string? error)
    {
        if (!r.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic)) return Fail(out error, $"{shown} is not a recording of this game");
        int format = r.ReadInt32();
        if (format != FormatVersion) return Fail(out error, $"the recording {shown} is in format {format}; this version of the game reads format {FormatVersion}");
        string build = r.ReadString();
        if (build != ThisBuild)
            return Fail(out error, $"the recording {shown} was made by another version of the game ({SafeText.Printable(build)}; this is {ThisBuild}), which may play differently");
        var arguments = new string[Count(r, 1000, "options")];
        for (int i = 0; i < arguments.Length; i++) arguments[i] = r.ReadString();
        string? script = r.ReadBoolean() ? r.ReadString() : null;
        int fileCount = Count(r, 16, "files");
        var files = new Dictionary<string, byte[]>();
        for (int i = 0; i < fileCount; i++)
        {
            string name = r.ReadString();
            if (Path.GetFileName(name) != name || name is "" or "." or "..") throw new InvalidDataException($"a data file named {SafeText.Printable(name)}");
            int length = Count(r, int.MaxValue, "bytes");
            byte[] content = r.ReadBytes(length);
            if (content.Length < length) throw new EndOfStreamException();
            files[name] = content;
        }
        var recording = new RunRecording { Build = build, Arguments = arguments, Script = script, Files = files };
        while (true)
        {
            byte tag = r.ReadByte();
            if (tag == EndTag) break;
            if (tag != FrameTag) throw new InvalidDataException($"frame {recording.Frames.Count + 1} has an unknown mark {tag}");
            float dt = r.ReadSingle();
            int width = r.ReadInt32(), height = r.ReadInt32();
            if (!(dt >= 0f && dt <= 10f) || width <= 0 || height <= 0 || width > 16384 || height > 16384)
                throw new InvalidDataException($"frame {recording.Frames.Count + 1} has a time of {dt} s and a {width}x{height} window");
            var input = new InputFrame();
            input.ReadFrom(r);
            recording.Frames.Add(new RecordedFrame(dt, width, height, input, r.ReadBoolean()));
        }
        long frames = r.ReadInt64();
        recording.Digest = r.ReadString();
        if (frames != recording.Frames.Count) throw new InvalidDataException($"it counts {frames} frames but holds {recording.Frames.Count}");
        if (r.BaseStream.Position != r.BaseStream.Length) throw new InvalidDataException("there is more after its end");
        error = null;
        return recording;
    }

    private static int Count(BinaryReader r, int max, string what)
    {
        int n = r.ReadInt32();
        if (n < 0 || n > max) throw new InvalidDataException($"{n} {what}");
        return n;
    }

    private static RunRecording? Fail(out string? error, string text)
    {
        error = text;
        return null;
    }

    private static string BuildOf()
    {
        var game = typeof(Game.State.SaveData).Assembly;
        string version = game.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
        var ids = new StringBuilder();
        foreach (var a in new[] { typeof(InputFrame).Assembly, game, typeof(RunRecording).Assembly }) ids.Append(a.ManifestModule.ModuleVersionId);
        return version + " build " + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(ids.ToString())))[..12];
    }
}
