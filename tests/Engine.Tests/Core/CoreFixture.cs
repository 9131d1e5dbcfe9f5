using DuskRaid.Engine;
using DuskRaid.Engine.Platform;

namespace DuskRaid.Engine.Tests.Core;

/// <summary>A world stepped with a fixed frame time and a captured log.</summary>
internal sealed class TestWorld
{
    public const float Dt = 1f / 60f;

    public TestWorld(int seed = 7)
    {
        Capture = new CaptureLogSink();
        var log = new Log();
        log.AddSink(Capture);
        World = new World(new WorldOptions { Seed = seed, Log = log });
    }

    public World World { get; }
    public CaptureLogSink Capture { get; }

    public void Frames(int n, float dt = Dt)
    {
        for (int i = 0; i < n; i++) World.Step(dt);
    }

    public void Seconds(float seconds, float dt = Dt) => Frames((int)MathF.Round(seconds / dt), dt);
}

/// <summary>Records every step it receives, in order, into a shared journal.</summary>
internal class Recorder : Component
{
    public List<string> Journal = new();
    public string Id = "r";

    protected override void OnCreated() => Journal.Add(Id + ":created");
    protected override void OnStart() => Journal.Add(Id + ":start");
    protected override void OnEnabled() => Journal.Add(Id + ":enabled");
    protected override void OnDisabled() => Journal.Add(Id + ":disabled");
    protected override void OnDestroyed() => Journal.Add(Id + ":destroyed");
    protected override void OnFrame() => Journal.Add(Id + ":frame");
    protected override void OnLateFrame() => Journal.Add(Id + ":late");
}
