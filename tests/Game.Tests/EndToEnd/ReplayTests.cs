using System.Text;
using DuskRaid.Desktop;

namespace DuskRaid.Game.Tests.EndToEnd;

/// <summary>
/// Runs recorded with --record and played back with --replay: the same end state bit for bit (the report's digest),
/// in a scratch folder that leaves the player's progress alone; recordings that cannot be replayed faithfully are
/// refused with exit code 2 before anything runs.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class ReplayTests
{
    private const string Script = "at 1 hold Crouch for 0.3\nat 2 move 0.02 0\n";

    private static string Progress(HostRun run) => File.ReadAllText(Path.Combine(run.DataDir, "SavedGame.json"));

    private static string[] ScratchFolders() => Directory.GetDirectories(Path.GetTempPath(), "dusk-raid-replay-*");

    [Fact]
    public void A_headless_level_replays_to_the_same_digest_from_the_progress_it_started_with()
    {
        using var run = new HostRun();
        // A first won level leaves progress and coins behind; the recorded level starts from them.
        Assert.Equal(0, run.RunArgs("--scene", "NightP5", "--level", "1", "--autoplay", "--mouse-sensitivity", "0.2"));
        string rec = Path.Combine(run.Dir, "level2.rec");
        Assert.Equal(0, run.Run(Script, "--scene", "NightP5", "--level", "2", "--autoplay", "--record", rec));
        var recorded = run.Report;
        Assert.Equal("won", recorded.GetProperty("level").GetProperty("outcome").GetString());
        string progress = Progress(run);
        var scratchBefore = ScratchFolders();

        Assert.Equal(0, run.Replay(rec));
        var replayed = run.Report;
        Assert.Equal(recorded.GetProperty("digest").GetString(), replayed.GetProperty("digest").GetString());
        Assert.Equal(recorded.GetProperty("frames").GetInt64(), replayed.GetProperty("frames").GetInt64());
        // The replay was paid the same win in its own folder, which is gone; the player's progress is as it was.
        Assert.Equal(recorded.GetProperty("progress").GetProperty("Coins").GetInt32(), replayed.GetProperty("progress").GetProperty("Coins").GetInt32());
        Assert.Equal(progress, Progress(run));
        Assert.Equal(scratchBefore, ScratchFolders());
    }

    public static TheoryData<string, Func<byte[], byte[]>, string[], string> BadReplays => new()
    {
        { "cut in half", b => b[..(b.Length / 2)], [], "is truncated" },
        { "cut in its last byte", b => b[..^1], [], "is truncated" },
        { "without its end", b => b[..^(1 + 8 + 65)], [], "is truncated" },
        { "another build", OtherBuild, [], "was made by another version of the game" },
        { "another format", b => Patch(b, RunRecording.Magic.Length, 99), [], "this version of the game reads format 1" },
        { "not a recording", _ => "at 1 quit\n"u8.ToArray(), [], "is not a recording of this game" },
        { "a frame with a foreign mark", b => Patch(b, FirstFrame(b), (byte)'X'), [], "is damaged" },
        { "more after its end", b => [.. b, 0], [], "is damaged" },
        { "another level", b => b, ["--level", "2"], "this run gives --level 2, the recording has --level 1" },
        { "peaceful", b => b, ["--peaceful"], "this run gives --peaceful, the recording was made without it" },
        { "another seed", b => b, ["--seed", "7"], "this run gives --seed 7, the recording was made without it" },
        { "another script", b => b, ["--script", "{dir}/other.script"], "whose steps are not the recorded ones" },
    };

    [Theory]
    [MemberData(nameof(BadReplays))]
    public void A_recording_that_cannot_replay_faithfully_is_refused_with_code_2(string bad, Func<byte[], byte[]> damage, string[] options, string message)
    {
        using var run = new HostRun();
        string rec = Path.Combine(run.Dir, "run.rec");
        Assert.Equal(0, run.Run(Script, "--scene", "NightP5", "--level", "1", "--autoplay", "--frames", "150", "--record", rec));
        File.Delete(run.ReportPath);
        File.WriteAllBytes(rec, damage(File.ReadAllBytes(rec)));
        File.WriteAllText(Path.Combine(run.Dir, "other.script"), "at 1 quit\n");
        string[] extra = options.Select(o => o.Replace("{dir}", run.Dir)).ToArray();

        var (code, err) = HostRun.CaptureError(() => run.Replay(rec, extra));
        Assert.True(code == 2, bad + ": " + err);
        Assert.Contains(message, err);
        Assert.False(File.Exists(run.ReportPath), bad + ": nothing ran");
    }

    // A recording altered where it still reads well (a frame's time) plays to another end, and the replay says so.
    [Fact]
    public void A_replay_that_ends_elsewhere_than_its_recording_fails_and_says_so()
    {
        using var run = new HostRun();
        string rec = Path.Combine(run.Dir, "run.rec");
        Assert.Equal(0, run.Run(Script, "--scene", "NightP5", "--level", "1", "--autoplay", "--frames", "150", "--record", rec));
        byte[] b = File.ReadAllBytes(rec);
        BitConverter.GetBytes(0.05f).CopyTo(b, FirstFrame(b) + 1); // the first frame's time: 1/60 s recorded
        File.WriteAllBytes(rec, b);
        var (code, err) = HostRun.CaptureError(() => run.Replay(rec));
        Assert.Equal(1, code);
        Assert.Contains("[error] the replay ended in another state than the recording", err);
    }

    [Fact]
    public void A_recording_that_cannot_be_written_fails_the_run_before_it_starts()
    {
        using var run = new HostRun();
        string blocker = Path.Combine(run.Dir, "a-file");
        File.WriteAllText(blocker, "");
        var (code, _) = HostRun.CaptureError(() => run.Run("at 1 quit\n", "--record", Path.Combine(blocker, "run.rec")));
        Assert.Equal(1, code);
        Assert.Contains("[error] cannot record to", File.ReadAllText(Path.Combine(run.DataDir, "dusk-raid.log")));
        Assert.False(File.Exists(run.ReportPath), "nothing ran");
    }

    [Fact]
    public void The_same_options_given_again_and_the_recorded_script_are_accepted()
    {
        using var run = new HostRun();
        string rec = Path.Combine(run.Dir, "run.rec");
        Assert.Equal(0, run.Run(Script, "--scene", "NightP5", "--level", "1", "--autoplay", "--frames", "150", "--record", rec));
        string digest = run.Report.GetProperty("digest").GetString()!;
        Assert.Equal(0, run.Replay(rec, "--level", "1", "--autoplay", "--script", Path.Combine(run.Dir, "run.script"), "--frames", "150"));
        Assert.Equal(digest, run.Report.GetProperty("digest").GetString());
    }

    [WindowFact]
    public void A_level_recorded_in_the_window_replays_headless_to_the_same_digest_and_leaves_the_progress_alone()
    {
        using var run = new HostRun();
        string rec = Path.Combine(run.Dir, "window.rec"), script = Path.Combine(run.Dir, "window.script"), report = Path.Combine(run.Dir, "window.json");
        File.WriteAllText(script, Script);
        // Real frame times (no --dt): the recording keeps each one.
        var (code, output) = GameProcess.RunInWindow(["--data-dir", run.DataDir, "--scene", "NightP5", "--level", "1", "--autoplay", "--size", "640x360",
            "--script", script, "--record", rec, "--report", report], timeoutSeconds: 240);
        Assert.True(code == 0, output);
        var window = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.Equal("won", window.GetProperty("level").GetProperty("outcome").GetString());
        string progress = Progress(run);

        Assert.Equal(0, run.Replay(rec));
        Assert.Equal(window.GetProperty("digest").GetString(), run.Report.GetProperty("digest").GetString());
        Assert.Equal(window.GetProperty("frames").GetInt64(), run.Report.GetProperty("frames").GetInt64());
        Assert.Equal(progress, Progress(run));
    }

    // Behind the loading bar the window takes as many frames as its machine needs to make and upload the level's
    // content (headless: one batch a frame), so the recording keeps the frame the level took over in.
    [WindowFact]
    public void A_run_through_the_menus_and_the_loading_bar_recorded_in_the_window_replays_to_the_same_digest()
    {
        using var run = new HostRun();
        string rec = Path.Combine(run.Dir, "road.rec"), script = Path.Combine(run.Dir, "road.script"), report = Path.Combine(run.Dir, "road.json");
        File.WriteAllText(script, "at 1 click Accept\nat 5 click Play\nat 6 click Choose guns\nat 9.5 click Play\nat 12 click Map1\n"
            + "at 14 click PlayNext\nat 18 hold Fire1 for 1\nat 19 move 0.05 0\nat 21 quit\n");
        var (code, output) = GameProcess.RunInWindow(["--data-dir", run.DataDir, "--offline", "--dt", "0.0166667", "--script", script,
            "--record", rec, "--report", report]);
        Assert.True(code == 0, output);
        var window = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.Equal("NightP5", window.GetProperty("scene").GetString());

        Assert.Equal(0, run.Replay(rec));
        Assert.Equal("NightP5", run.Report.GetProperty("scene").GetString());
        Assert.Equal(window.GetProperty("digest").GetString(), run.Report.GetProperty("digest").GetString());
    }

    // A window seldom opens at exactly the size asked for (a window manager's frame, a smaller screen, a resize), so
    // the bot's play must not hang on the size: once its view turns were fractions of the window, rounded anew in
    // each size, and the same level ended elsewhere.
    [Fact]
    public void The_autopilot_plays_a_level_the_same_in_any_window_size()
    {
        var digests = new List<string>();
        foreach (string size in new[] { "1280x720", "1000x700" })
        {
            using var run = new HostRun();
            Assert.Equal(0, run.RunArgs("--scene", "NightP5", "--level", "1", "--autoplay", "--size", size));
            Assert.Equal("won", run.Report.GetProperty("level").GetProperty("outcome").GetString());
            digests.Add(run.Report.GetProperty("digest").GetString()!);
        }
        Assert.Equal(digests[0], digests[1]);
    }

    [WindowFact]
    public void A_window_run_and_a_headless_run_with_the_same_frame_time_end_in_the_same_state()
    {
        using var run = new HostRun();
        string script = Path.Combine(run.Dir, "run.script"), report = Path.Combine(run.Dir, "window.json");
        File.WriteAllText(script, Script);
        string[] play = ["--scene", "NightP5", "--level", "3", "--autoplay", "--size", "640x360", "--dt", "0.0333", "--frames", "600"];
        var (code, output) = GameProcess.RunInWindow([.. play, "--data-dir", Path.Combine(run.Dir, "window-data"), "--script", script, "--report", report]);
        Assert.True(code == 0, output);
        Assert.Equal(0, run.Run(Script, play));
        var window = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.Equal(600, run.Report.GetProperty("frames").GetInt64());
        Assert.Equal(window.GetProperty("digest").GetString(), run.Report.GetProperty("digest").GetString());
    }

    private static byte[] Patch(byte[] b, int at, byte value)
    {
        var copy = (byte[])b.Clone();
        copy[at] = value;
        return copy;
    }

    /// <summary>The recording with its build string changed in one character.</summary>
    private static byte[] OtherBuild(byte[] b)
    {
        byte[] build = Encoding.UTF8.GetBytes(RunRecording.ThisBuild);
        int at = b.AsSpan().IndexOf(build);
        Assert.True(at > 0);
        return Patch(b, at + build.Length - 1, (byte)(build[^1] == (byte)'0' ? '1' : '0'));
    }

    /// <summary>Where the first frame's mark stands: right after the header, as the recording read back writes it.</summary>
    private static int FirstFrame(byte[] b)
    {
        string file = Path.Combine(Path.GetTempPath(), "dr-header-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.WriteAllBytes(file, b);
            var recording = RunRecording.Load(file, out string? error) ?? throw new InvalidOperationException(error);
            using var m = new MemoryStream();
            using (var w = new BinaryWriter(m, Encoding.UTF8, leaveOpen: true)) recording.WriteHeader(w);
            Assert.Equal((byte)'F', b[m.Length]);
            return (int)m.Length;
        }
        finally
        {
            File.Delete(file);
        }
    }
}
