using System.Diagnostics;
using DuskRaid.Engine;
using DuskRaid.Engine.Input;
using DuskRaid.Engine.Kits.Controls;
using DuskRaid.Engine.Platform;
using DuskRaid.Engine.UI;
using DuskRaid.Game;
using DuskRaid.Game.SceneData;
using DuskRaid.Game.State;
using DuskRaid.Game.Screens;
using DuskRaid.Game.Player;
using DuskRaid.Game.Levels;

namespace DuskRaid.Desktop;

/// <summary>Puts a run together (services, world, backend, first scene) and drives its frame loop.</summary>
public sealed class GameHost : IDisposable
{
    public const string Title = "Dusk Raid";
    private const float HeadlessFrame = 1f / 60f;

    private readonly CommandLine _options;
    private readonly Func<CommandLine, Log, IBackend> _makeWindow;
    private FileLogSink? _fileSink;
    private IBackend? _backend;

    public GameHost(CommandLine options, Func<CommandLine, Log, IBackend> makeWindowBackend)
    {
        _options = options;
        _makeWindow = makeWindowBackend;
    }

    public World? World { get; private set; }
    public FrameStats Stats { get; } = new();
    public long FramesRun { get; private set; }

    /// <summary>Runs until the player quits, the window closes, the frame budget or the script ends it.
    /// Returns the process exit code.</summary>
    public int Run(long? processStartTimestamp = null)
    {
        long started = processStartTimestamp ?? Stopwatch.GetTimestamp();
        var log = new Log(new ConsoleLogSink());
        string dataDir = ResolveDataDir(log);
        _fileSink = FileLogSink.InFolder(dataDir);
        log.AddSink(_fileSink);

        ScriptRunner? script = null;
        if (_options.ScriptFile != null)
        {
            script = LoadScript(_options.ScriptFile, log, out string? error);
            if (script == null)
            {
                Console.Error.WriteLine(error);
                return 2;
            }
        }

        var world = new World(new WorldOptions { Seed = _options.Seed, Log = log });
        World = world;
        World.Current = world;
        var storage = new FileStorage(dataDir, log);
        var device = new DeviceServices(log) { NetworkReachable = !_options.Offline };
        GameServices.Log = log;
        GameServices.Storage = storage;
        GameServices.Preferences = new PreferenceStore(storage);
        GameServices.Device = device;

        var input = world.GetSystem<InputSystem>();
        input.Device = device;
        var controls = world.GetSystem<Controls>();
        var ui = world.GetSystem<UISystem>();
        ui.PointerSource = new InputPointerSource(input);

        if (script != null && script.Validate(controls) is { } bad)
        {
            Console.Error.WriteLine(bad);
            return 2;
        }

        _backend = _options.Headless ? new HeadlessBackend(_options.Width, _options.Height) : _makeWindow(_options, log);
        _backend.Attach(world);

        GameScenes.Register(world);
        if (_options.Level is { } level) GameManager.Instance.CurrentLevel = level;
        string first = _options.Scene ?? Names.Scene.SplashScreen;
        if (!world.Director.Contains(first))
        {
            log.Error($"there is no scene \"{first}\"; starting at the splash screen (scenes: {string.Join(", ", GameScenes.All().Select(s => s.Name))})");
            first = Names.Scene.SplashScreen;
        }
        if (_options.Autoplay) log.Warning("autoplay: no bot plays this build yet; the run goes on without one");
        world.Director.LoadImmediately(first);
        if (_options.View is { } view && !NightCompoundViews.Place(world, view))
            log.Error($"there is no viewpoint \"{view}\" here (viewpoints: {string.Join(", ", NightCompoundViews.All.Select(v => v.Name))})");

        long frameBudget = _options.Frames ?? long.MaxValue;
        var clock = Stopwatch.StartNew();
        long last = Stopwatch.GetTimestamp();
        float scriptSeconds = 0f;
        long allocStart = 0;
        int steadyFrom = 120;

        while (FramesRun < frameBudget)
        {
            if (_backend.ShouldClose || device.QuitRequested || (script?.QuitRequested ?? false)) break;
            long frameStart = Stopwatch.GetTimestamp();
            float dt = _backend.IsHeadless ? HeadlessFrame : (float)Stopwatch.GetElapsedTime(last, frameStart).TotalSeconds;
            last = frameStart;
            scriptSeconds = _backend.IsHeadless ? scriptSeconds + HeadlessFrame : (float)clock.Elapsed.TotalSeconds;

            if (FramesRun == steadyFrom) allocStart = GC.GetAllocatedBytesForCurrentThread();
            _backend.BeginFrame(world);
            script?.Update(world, _backend, scriptSeconds);
            world.Step(dt);
            FramesRun++;
            if (_options.Screenshot != null && FramesRun == _options.ScreenshotAt)
                if (!_backend.TakeScreenshot(Path.GetFullPath(_options.Screenshot)))
                    log.Warning("no screenshot in a run without a window");
            _backend.Present(world);
            if (FramesRun == 1) Stats.StartupMs = SinceProcessStart(started);
            Stats.Add(Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds);
        }
        if (FramesRun > steadyFrom)
        {
            Stats.AllocatedBytesSteady = GC.GetAllocatedBytesForCurrentThread() - allocStart;
            Stats.SteadyFrames = (int)(FramesRun - steadyFrom);
        }

        if (_options.Bench) Console.WriteLine(Stats.Summary(world.Director.ActiveSceneName));
        if (_options.ReportFile != null) WriteReport(world, log);
        return 0;
    }

    /// <summary>Milliseconds since the process started (runtime start-up included), or since the host started
    /// when the system cannot tell.</summary>
    private static double SinceProcessStart(long hostStarted)
    {
        try
        {
            return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return Stopwatch.GetElapsedTime(hostStarted).TotalMilliseconds;
        }
    }

    private ScriptRunner? LoadScript(string file, Log log, out string? error)
    {
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot read the script {file}: {e.Message}";
            return null;
        }
        var steps = Script.Parse(text, out error);
        if (error != null) return null;
        return new ScriptRunner(steps);
    }

    private string ResolveDataDir(Log log)
    {
        string dir = _options.DataDir != null ? Path.GetFullPath(_options.DataDir) : DataFolder.ResolveDefault(DataFolder.GameFolderName);
        DataFolder.EnsureExists(dir, log);
        return dir;
    }

    private void WriteReport(World world, Log log)
    {
        try
        {
            var json = RunReport.ToJson(RunReport.Build(world, FramesRun));
            File.WriteAllText(_options.ReportFile!, json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"cannot write the report {_options.ReportFile}: {e.Message}");
        }
    }

    public void Dispose()
    {
        _backend?.Dispose();
        _fileSink?.Dispose();
    }
}
