using BenchmarkDotNet.Attributes;
using DuskRaid.Engine;
using DuskRaid.Engine.Platform;
using DuskRaid.Game.Player;
using DuskRaid.Game.SceneData;
using DuskRaid.Game.State;

namespace DuskRaid.Bench;

/// <summary>
/// Frames of level 10 of the night mission played by the autopilot, headless: walking, firing, reloading,
/// soldiers fighting back, kills, drops and replacements. Every iteration starts the level afresh and plays
/// it for <see cref="WarmupFrames"/> frames first (pools, lists and caches fill there), then measures the
/// next <see cref="MeasuredFrames"/>; the figures are per frame.
/// </summary>
[MemoryDiagnoser]
public class LevelFirefightBench
{
    public const int WarmupFrames = 1800;
    public const int MeasuredFrames = 1200;
    private const float FrameTime = 1f / 60f;

    private World _world = null!;
    private IDisposable? _attached;
    private string _folder = "";

    [GlobalSetup]
    public void CreateFolder()
    {
        _folder = Path.Combine(Path.GetTempPath(), "duskraid-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(_folder);
    }

    [IterationSetup]
    public void StartLevel()
    {
        _attached?.Dispose();
        var log = new Log();
        _world = new World(new WorldOptions { Seed = 1, Log = log });
        _attached = RunningGame.Attach(_world);
        var services = GameServices.Of(_world);
        services.Storage = new FileStorage(_folder, log);
        services.Device = new DeviceServices(log);
        _world.Screen.Resize(1280, 720);
        GameScenes.Register(_world);
        GameManager.Instance.CurrentLevel = 10;
        GameManager.Instance.Peaceful = false;
        _world.Director.LoadImmediately(Names.Scene.NightP5);
        _world.CreateObject("Autopilot").AddComponent<Autopilot>();
        for (int i = 0; i < WarmupFrames; i++) _world.Step(FrameTime);
    }

    /// <summary>One frame of the firefight (the figures are per frame).</summary>
    [Benchmark(OperationsPerInvoke = MeasuredFrames)]
    public void Frame()
    {
        for (int i = 0; i < MeasuredFrames; i++) _world.Step(FrameTime);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _attached?.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
