using DuskRaid.Engine.Platform;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Tests;

/// <summary>
/// The harness with the game on it: the world is the running game's (attached as its host would attach it),
/// its services sit on a temporary data folder with a device that records the addresses it is asked to open,
/// and the process-wide game state (<see cref="GameManager"/>, <see cref="SaveData.Instance"/>, the persistent
/// singletons) starts fresh and is reset again on dispose. Only one such harness lives at a time: test
/// classes that use it belong to the <see cref="GameStateCollection"/>, and a gate holds back any that
/// forgot to, so they wait instead of racing.
/// </summary>
internal class GameHarness : WorldHarness
{
    private static readonly SemaphoreSlim Gate = new(1, 1);
    private static readonly TimeSpan GateWait = TimeSpan.FromSeconds(5);

    public GameHarness(int seed = 7, float frameTime = DefaultFrameTime, float fixedDeltaTime = 1f / 60f,
        int width = 1280, int height = 720)
        : base(seed, frameTime, fixedDeltaTime, width, height)
    {
        // A harness whose fixture constructor threw is never disposed and keeps the gate: after a short wait the
        // next harness takes the game state over (and releases it in its turn), so one failing test costs seconds,
        // not a stalled run. A harness still in use by a test outside the serial collection then fails loudly
        // when it releases the gate a second time.
        if (!Gate.Wait(GateWait)) Console.Error.WriteLine("The game state stayed taken for " + GateWait.TotalSeconds
            + " s: a game harness was not disposed (its fixture failed while being made); taking it over");
        OnDispose(() => Gate.Release());
        ResetProcessState();
        OnDispose(ResetProcessState);
        OnDispose(RunningGame.Attach(World).Dispose);

        Storage = new FileStorage(Folder, Log);
        Services = GameServices.Of(World);
        Services.Storage = Storage;
        Services.Device = new DeviceServices(Log, Browser);
    }

    public GameServices Services { get; }
    public FileStorage Storage { get; }
    public RecordingBrowser Browser { get; } = new();
    public PreferenceStore Preferences => Services.Preferences;
    public DeviceServices Device => Services.Device;
    public GameManager Game => GameManager.Instance;

    /// <summary>The process-wide state of the game as a fresh process has it.</summary>
    public static void ResetProcessState()
    {
        GameManager.ResetForTests();
        SaveData.Instance = null;
        PersistentSingletons.ResetForTests();
    }
}

/// <summary>Tests that use the process-wide game state run one after another in this collection, beside the
/// parallel rest.</summary>
[CollectionDefinition(Name)]
public sealed class GameStateCollection
{
    public const string Name = "Game state";
}

/// <summary>Keeps the addresses the game asks the system browser to open.</summary>
internal sealed class RecordingBrowser : IUrlLauncher
{
    public List<string> Opened { get; } = new();

    public void Launch(string url) => Opened.Add(url);
}
