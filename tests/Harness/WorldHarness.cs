using DuskRaid.Engine;
using DuskRaid.Engine.Platform;
using Xunit.Sdk;

namespace DuskRaid.Testing;

/// <summary>
/// One headless world for one test: its own seeded random source, a clock stepped with a fixed frame time,
/// a captured log and, when asked for, a temporary data folder. Disposing it runs what the test or a layer
/// registered with <see cref="OnDispose"/> (last first), removes the folder, and fails the test if the
/// log holds an error the test did not announce with <see cref="ExpectError"/> (or an announced one that
/// never came). Stepping fails at once on an unexpected error, so the failure points at the frame.
/// </summary>
public class WorldHarness : IDisposable
{
    public const float DefaultFrameTime = 1f / 60f;

    private readonly List<string> _expected = new();
    private readonly List<Action> _restore = new();
    // The harness's own record of error lines: tests may clear Logs, never this.
    private readonly CaptureLogSink _errors = new();
    private int _checkedUpTo;
    private string? _folder;
    private bool _disposed;

    public WorldHarness(int seed = 7, float frameTime = DefaultFrameTime, float fixedDeltaTime = 1f / 60f,
        int width = 0, int height = 0)
    {
        Seed = seed;
        FrameTime = frameTime;
        Log = new Log(Logs, _errors);
        World = new World(new WorldOptions { Seed = seed, Log = Log, FixedDeltaTime = fixedDeltaTime });
        if (width > 0 && height > 0) World.Screen.Resize(width, height);
    }

    public World World { get; }
    public Log Log { get; }
    public CaptureLogSink Logs { get; } = new();
    public Clock Clock => World.Clock;
    public int Seed { get; }

    /// <summary>The frame time every step uses unless a step names its own; a test may change it between frames.</summary>
    public float FrameTime { get; set; }

    /// <summary>A temporary folder of this harness (made on first use, removed on dispose).</summary>
    public string Folder
    {
        get
        {
            if (_folder == null)
            {
                _folder = Path.Combine(Path.GetTempPath(), "duskraid-test-" + Guid.NewGuid().ToString("N"));
                Directory.CreateDirectory(_folder);
            }
            return _folder;
        }
    }

    /// <summary>One frame of <see cref="FrameTime"/> (or of <paramref name="dt"/>).</summary>
    public void Frame(float? dt = null)
    {
        World.Step(dt ?? FrameTime);
        CheckErrors();
    }

    public void Frames(int n, float? dt = null)
    {
        for (int i = 0; i < n; i++) Frame(dt);
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of frame time have passed (rounded to whole frames).</summary>
    public void Run(float seconds, float? dt = null) => Frames((int)MathF.Round(seconds / (dt ?? FrameTime)), dt);

    /// <summary>
    /// Announces an error line containing <paramref name="fragment"/>: it does not fail the test, and it must
    /// appear before the harness is disposed.
    /// </summary>
    public void ExpectError(string fragment) => _expected.Add(fragment);

    /// <summary>Runs <paramref name="restore"/> when the harness is disposed, after anything registered later.</summary>
    public void OnDispose(Action restore) => _restore.Add(restore);

    /// <summary>Number of log lines of this level that contain <paramref name="fragment"/>.</summary>
    public int Count(LogLevel level, string fragment)
    {
        int n = 0;
        foreach (var e in Logs.Entries)
            if (e.Level == level && e.Text.Contains(fragment, StringComparison.Ordinal)) n++;
        return n;
    }

    public int Warnings(string fragment) => Count(LogLevel.Warning, fragment);

    /// <summary>Fails with every error line written since the last check that the test did not announce.</summary>
    public void CheckErrors()
    {
        var entries = _errors.Entries;
        List<string>? unexpected = null;
        for (; _checkedUpTo < entries.Count; _checkedUpTo++)
        {
            var e = entries[_checkedUpTo];
            if (e.Level == LogLevel.Error && !IsExpected(e.Text)) (unexpected ??= new()).Add(e.Text);
        }
        if (unexpected != null)
            throw new XunitException("The test logged errors it did not expect:\n  " + string.Join("\n  ", unexpected));
    }

    private bool IsExpected(string text)
    {
        foreach (string fragment in _expected)
            if (text.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        GC.SuppressFinalize(this);
        List<Exception> failures = new();
        for (int i = _restore.Count - 1; i >= 0; i--)
        {
            try
            {
                _restore[i]();
            }
            catch (Exception e)
            {
                failures.Add(e);
            }
        }
        DeleteFolder();
        try
        {
            CheckErrors();
        }
        catch (XunitException e)
        {
            failures.Add(e);
        }
        foreach (string fragment in _expected)
        {
            bool seen = false;
            foreach (var e in _errors.Entries)
                if (e.Level == LogLevel.Error && e.Text.Contains(fragment, StringComparison.Ordinal)) seen = true;
            if (!seen) failures.Add(new XunitException("The test expected an error containing \"" + fragment + "\"; none was logged"));
        }
        if (failures.Count == 1) throw failures[0];
        if (failures.Count > 1) throw new AggregateException(failures);
    }

    private void DeleteFolder()
    {
        if (_folder == null) return;
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
