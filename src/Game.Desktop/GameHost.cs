using System.Diagnostics;
using DuskRaid.Engine;
using DuskRaid.Engine.Input;
using DuskRaid.Engine.Kits.Controls;
using DuskRaid.Engine.Platform;
using DuskRaid.Engine.Raylib;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Content;
using DuskRaid.Game.SceneData;
using DuskRaid.Game.Screens;
using DuskRaid.Game.State;
using DuskRaid.Game.Player;
using DuskRaid.Game.Levels;
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Desktop;

/// <summary>Puts a run together (services, world, backend, first scene) and drives its frame loop.</summary>
public sealed class GameHost : IDisposable
{
    public const string Title = "Dusk Raid";
    /// <summary>The data folder's name under the user's data home, and the log file's name in it.</summary>
    public const string DataFolderName = "dusk-raid", LogFileName = "dusk-raid.log";
    /// <summary>Exit code of a run that could not start or finish its work (no display, folder in use, report not written).</summary>
    public const int FailedExit = 1;
    public const string NoDisplayMessage = "no display: run with --headless or under a virtual screen";

    private CommandLine _options;
    private Replayer? _replay;
    private Recorder? _recorder;
    private readonly Func<CommandLine, Log, IBackend> _makeWindow;
    private FileLogSink? _fileSink;
    private DataFolderLock? _folderLock;
    private IBackend? _backend;
    private IDisposable? _running;

    public GameHost(CommandLine options, Func<CommandLine, Log, IBackend> makeWindowBackend)
    {
        _options = options;
        _makeWindow = makeWindowBackend;
    }

    // The name of the stop signal received (set from the signal's own thread, read by the frame loop), or null.
    private string? _stopSignal;

    public World? World { get; private set; }

    /// <summary>
    /// Asks the run to end as the player quitting does: the frame in progress (and any save it makes) finishes,
    /// the loop ends and the run closes normally. Safe to call from any thread (a signal handler). True the first
    /// time; false when a stop was already asked for (a second signal may then end the process at once).
    /// </summary>
    public bool RequestStop(string signal) => Interlocked.CompareExchange(ref _stopSignal, signal, null) == null;
    public FrameStats Stats { get; } = new();
    public long FramesRun { get; private set; }

    /// <summary>Runs until the player quits, the window closes, the frame budget or the script ends it.
    /// Returns the process exit code.</summary>
    public int Run(long? processStartTimestamp = null)
    {
        long started = processStartTimestamp ?? Stopwatch.GetTimestamp();
        if (_options.ReplayFile != null)
        {
            _replay = Replayer.Open(_options, out string? why);
            if (_replay == null)
            {
                Console.Error.WriteLine(why);
                return 2;
            }
            _options = _replay.Options;
        }
        var log = new Log(new ConsoleLogSink());
        if (!OpenDataFolder(log, out string dataDir)) return FailedExit;

        // A replay plays the script it recorded, whatever the file holds now.
        string? scriptText = _replay?.Script, scriptError = null;
        if (_replay == null && _options.ScriptFile != null) scriptText = Script.Read(_options.ScriptFile, out scriptError);
        var script = scriptText != null ? LoadScript(scriptText, out scriptError) : null;
        if (scriptError != null)
        {
            Console.Error.WriteLine(scriptError);
            return 2;
        }

        if (LevelBeyondScene() is { } beyond)
        {
            Console.Error.WriteLine(beyond);
            return 2;
        }
        if (_options.RecordFile != null)
        {
            _recorder = Recorder.Start(_options.RecordFile, _options, scriptText, dataDir, out string? why);
            if (_recorder == null)
            {
                log.Error(why!);
                return FailedExit;
            }
        }

        var world = new World(new WorldOptions { Seed = _options.Seed, Log = log });
        World = world;
        // A loading scene's share of each frame; headless, a load runs one step a frame, the same frames every run.
        var steady = Stopwatch.StartNew();
        if (!_options.Headless) world.Director.StepClock = () => steady.Elapsed.TotalMilliseconds;
        _running = RunningGame.Attach(world);
        var storage = new FileStorage(dataDir, log);
        storage.RemoveLeftoverTempFiles();
        var device = new DeviceServices(log, _options.Headless ? new LoggingUrlLauncher(log) : null) { NetworkReachable = !_options.Offline };
        var services = GameServices.Of(world);
        services.Storage = storage;
        services.Device = device;
        if (_options.MouseSensitivity is { } look) services.Preferences.SetFloat(ViewTurn.MouseSensitivityKey, look);
        var display = DisplaySettings.Of(world);
        display.SizeFixed = _options.SizeGiven;
        display.PacingFixed = _options.Bench;
        _ = SettingsSystem.Of(world).Settings; // read at start-up, so their warnings come first and the window opens as they say

        var input = world.GetSystem<InputSystem>();
        input.Device = device;
        var controls = world.GetSystem<Controls>();
        PlayerBindings.Load(world);
        var ui = world.GetSystem<UISystem>();
        ui.PointerSource = new InputPointerSource(input);

        if (script != null && script.Validate(controls) is { } bad)
        {
            Console.Error.WriteLine(bad);
            return 2;
        }

        try
        {
            _backend = _options.Headless ? new HeadlessBackend(_options.Width, _options.Height) : _makeWindow(_options, log);
        }
        catch (WindowUnavailableException e)
        {
            log.Error($"{NoDisplayMessage} ({e.Message})");
            return FailedExit;
        }
        _backend.Attach(world);
        _recorder?.Watch(input);
        _replay?.Drive(input, world.Director);
        _backend.Present(world); // a first, empty frame before the scene is built
        Stats.StartupMs = SinceProcessStart(started);
        // The content is made on worker threads from here on, once the window shows, not while it opens: the splash
        // needs little of it, and the main menu's preparation waits for the rest during the splash's wait.
        // Headless there is no loading bar to hide it behind and frames run far faster than the workers: all the content
        // is made before the first scene, so nothing is first made in play (a first grenade's blast, a voice).
        if (!_options.Headless) ContentCache.StartWarming();
        else ContentCache.StartWarming().Wait();

        GameScenes.Register(world);
        using var sceneTimes = new SceneLoadTimes(world.Director);
        if (_options.Level is { } level) GameManager.Instance.CurrentLevel = level;
        _options.Guns?.Apply(GameManager.Instance);
        GameManager.Instance.Peaceful = _options.Peaceful;
        _options.ApplySoldierChoices();
        string first = _options.Scene ?? Names.Scene.SplashScreen;
        if (!world.Director.Contains(first))
        {
            log.Error($"there is no scene \"{first}\"; starting at the splash screen (scenes: {string.Join(", ", GameScenes.All().Select(s => s.Name))})");
            first = Names.Scene.SplashScreen;
        }
        world.Director.LoadImmediately(first);
        // Started in a level of its own, the window readies all content over the first frames, as a loading screen would
        // (the splash and the menu show none of the level's pictures, and their preparation does it on the way).
        if (!_options.Headless && first is not (Names.Scene.SplashScreen or Names.Scene.MainMenu))
            ContentCache.HandOverAll(world.GetSystem<Engine.Rendering.RenderSystem>().Ahead);
        Autopilot? bot = _options.Autoplay ? world.CreateObject("Autopilot").AddComponent<Autopilot>() : null;
        BenchPropCopies.Apply(world, log);
        if (_options.View is { } view) PlaceAtViewpoint(world, view, log);

        long frameBudget = Math.Min(_options.Frames ?? long.MaxValue, _replay?.FrameCount ?? long.MaxValue);
        long last = Stopwatch.GetTimestamp();
        float scriptSeconds = 0f;
        long allocStart = 0;
        int steadyFrom = 120;
        // Steady play ends with the frame that decides the level, or with the player's death: what the end brings
        // (the fade, panels, the save, the interstitial) is not play.
        bool decided = false;
        long playEndBytes = 0, playEndFrame = -1;
        using var sampler = _options.Bench ? new AllocationSampler() : null;
        using var trace = _options.EnemyTraceFile != null ? new EnemyTrace(_options.EnemyTraceFile, log) : null;
        var scales = _options.Bench && _options.RenderScales != null ? new RenderScaleBench(_options.RenderScales) : null;

        while (FramesRun < frameBudget)
        {
            if (Volatile.Read(ref _stopSignal) is { } signal)
            {
                log.Info($"stopping on {signal}: the game closes after the frame it was in");
                break;
            }
            if (_backend.ShouldClose || device.QuitRequested || (script?.QuitRequested ?? false) || (bot?.QuitRequested ?? false)) break;
            long frameStart = Stopwatch.GetTimestamp();
            bool fixedStep = _backend.IsHeadless || _options.FixedFrameTime;
            var replayed = _replay?.NextFrame();
            float dt = replayed?.Dt ?? (fixedStep ? _options.FrameTime : (float)Stopwatch.GetElapsedTime(last, frameStart).TotalSeconds);
            last = frameStart;
            // The script's clock is the sum of the frames' times, so its steps fall on the same frames whenever the
            // frames' times are the same (a replay, or --dt in a window and headless).
            scriptSeconds += dt;

            long frameStartBytes = FramesRun >= steadyFrom && !decided ? GC.GetAllocatedBytesForCurrentThread() : 0;
            if (FramesRun == steadyFrom)
            {
                allocStart = frameStartBytes;
                sampler?.Begin(frameStart);
            }
            scales?.Before(world, FramesRun);
            _backend.BeginFrame(world);
            if (replayed != null) world.Screen.Resize(replayed.Width, replayed.Height);
            int width = world.Screen.Width, height = world.Screen.Height;
            script?.Update(world, _backend, scriptSeconds);
            world.Step(dt);
            FramesRun++;
            _recorder?.Frame(dt, width, height, world.Director.AsyncTakeOvers);
            _player.Observe(world);
            trace?.Observe(world, FramesRun, _player);
            if (!decided && (LevelDecided(world) || _player.Died))
            {
                decided = true;
                playEndBytes = frameStartBytes;
                playEndFrame = FramesRun - 1;
                sampler?.End(frameStart);
            }
            if (_options.Screenshot != null && FramesRun == _options.ScreenshotAt)
                if (!_backend.TakeScreenshot(Path.GetFullPath(_options.Screenshot)))
                    log.Warning("no screenshot in a run without a window");
            _backend.Present(world);
            sceneTimes.Presented();
            _screenshotFailed |= _backend.LastScreenshotWritten == false; // the --at frame's or a script's
            if (FramesRun == 1) Stats.SceneStartupMs = SinceProcessStart(started);
            double frameMs = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
            Stats.Add(frameMs, _backend.LastFrameDrawn);
            scales?.After(FramesRun - 1, frameMs);
        }
        if (FramesRun > steadyFrom)
        {
            Stats.AllocatedBytesSteady = GC.GetAllocatedBytesForCurrentThread() - allocStart;
            Stats.SteadyFrames = (int)(FramesRun - steadyFrom);
            Stats.AllocatedBytesPlay = decided ? playEndBytes - allocStart : Stats.AllocatedBytesSteady;
            Stats.PlayFrames = decided ? (int)Math.Max(0, playEndFrame - steadyFrom) : Stats.SteadyFrames;
            if (!decided) sampler?.End();
            Stats.PlayAllocatingTypes = sampler?.AllocatingTypes();
        }

        Stats.SceneLoads = sceneTimes.Summary();
        if (_options.Bench) Console.WriteLine(Stats.Summary(world.Director.ActiveSceneName));
        if (scales != null) Console.WriteLine(scales.Summary());
        bool noScreenshot = ScreenshotMissing(log) || _screenshotFailed;
        var report = _options.ReportFile != null || _recorder != null || _replay != null ? RunReport.Build(world, FramesRun, _player) : null;
        _recorder?.Finish(report!.digest);
        bool diverged = _replay != null && !ReplayMatches(report!.digest, log);
        if (_options.ReportFile != null && !WriteReport(report!, log)) return FailedExit;
        if (noScreenshot || diverged || trace is { Failed: true }) return FailedExit;
        return bot is { QuitRequested: true } ? bot.ExitCode : 0;
    }

    /// <summary>Why the --level asked for is not a level of the --scene asked for, or null when it is (or the scene has no level list).</summary>
    private string? LevelBeyondScene()
    {
        if (_options.Scene is not { } scene || _options.Level is not { } level || ObjectivePlans.Find(scene) is not { } map) return null;
        int count = map.Levels.Length;
        return level <= count ? null : $"--level {level}: the scene {scene} has levels 1 to {count} only";
    }

    /// <summary>Puts the player at the viewpoint asked for, or says why not: no such name, or no player in this scene.</summary>
    private static void PlaceAtViewpoint(World world, string view, Log log)
    {
        string scene = world.Director.ActiveSceneName;
        if (Viewpoints.Find(scene, view) is not { } v)
            log.Error($"there is no viewpoint \"{SafeText.Printable(view)}\" (viewpoints: {Viewpoints.NamesOf(scene)})");
        else if (!Viewpoints.Put(world, v))
            log.Error($"the viewpoint \"{SafeText.Printable(view)}\" is not taken: viewpoints need a level scene with the player "
                + $"(such as --scene {Names.Scene.NightP5}), and {scene} has none");
    }

    private bool _screenshotFailed;
    private readonly PlayerWatch _player = new();

    /// <summary>True, with the reason logged, when a window run was asked for a screenshot and the run ended before
    /// its frame. (A file that could not be written the backend has logged when it tried.)</summary>
    private bool ScreenshotMissing(Log log)
    {
        if (_options.Screenshot == null || _backend!.IsHeadless || FramesRun >= _options.ScreenshotAt) return false;
        log.Error($"no screenshot {SafeText.Printable(_options.Screenshot)}: the run ended at frame {FramesRun}, before frame {_options.ScreenshotAt} (--at)");
        return true;
    }

    private PlayedLevel? _level;
    private int _levelLoad = -1;

    /// <summary>True once the scene's level controller has decided the level (won or lost); false in a scene without one.</summary>
    private bool LevelDecided(World world)
    {
        if (_levelLoad != world.Director.LoadCount)
        {
            _levelLoad = world.Director.LoadCount;
            _level = PlayedLevel.Find(world);
        }
        return _level is { Outcome: not LevelOutcome.none };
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

    /// <summary>True when the replay ended in the recorded state; otherwise says so as an error.</summary>
    private bool ReplayMatches(string digest, Log log)
    {
        if (digest == _replay!.RecordedDigest && FramesRun == _replay.FrameCount) return true;
        if (_options.Frames is { } stop && FramesRun == stop && stop < _replay.FrameCount)
        {
            log.Info($"the replay stopped at frame {stop} of {_replay.FrameCount} (--frames), before the state the recording ended in");
            return true;
        }
        log.Error($"the replay ended in another state than the recording: digest {digest} after {FramesRun} frames, "
            + $"recorded {_replay.RecordedDigest} after {_replay.FrameCount}");
        return false;
    }

    /// <summary>The script from its text (read from the file, or the one a recording keeps), or null with the error.</summary>
    private static ScriptRunner? LoadScript(string text, out string? error)
    {
        var steps = Script.Parse(text, out error);
        if (error != null) return null;
        return new ScriptRunner(steps);
    }

    /// <summary>Finds, creates and locks the data folder, then starts the log file in it. False (with the
    /// reason on the console) when the run cannot have a folder of its own.</summary>
    private bool OpenDataFolder(Log log, out string dir)
    {
        string? found = _options.DataDir != null ? Path.GetFullPath(_options.DataDir) : DataFolder.ResolveDefault(DataFolderName);
        dir = found ?? "";
        if (found == null)
        {
            log.Error("no usable home folder to keep the game's data in (HOME is unset, relative or missing): name a folder with --data-dir");
            return false;
        }
        if (!DataFolder.EnsureExists(dir, out string? reason))
        {
            log.Error($"cannot create the data folder {SafeText.Printable(dir)} ({reason}); the game cannot start without it: name another folder with --data-dir");
            return false;
        }
        _folderLock = DataFolderLock.TryAcquire(dir, out string? lockError);
        if (_folderLock == null)
        {
            log.Error(lockError!);
            return false;
        }
        _fileSink = FileLogSink.InFolder(dir, LogFileName);
        if (_fileSink.IsOpen) log.AddSink(_fileSink);
        else log.Warning($"cannot open the log file {SafeText.Printable(_fileSink.Path)} ({_fileSink.OpenError}); this run keeps no log file");
        return true;
    }

    private bool WriteReport(RunReport.Report report, Log log)
    {
        try
        {
            var json = RunReport.ToJson(report);
            File.WriteAllText(_options.ReportFile!, json);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"cannot write the report {SafeText.Printable(_options.ReportFile)}: {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        _backend?.Dispose();
        _fileSink?.Dispose();
        _running?.Dispose();
        _folderLock?.Dispose();
        _recorder?.Dispose();
        _replay?.Dispose(); // the scratch folder goes once the log and the lock in it are closed
    }
}
