using DuskRaid.Engine.Platform;

namespace DuskRaid.Engine.Tests.Core;

/// <summary>The engine tests' harness: a world stepped with a fixed frame time, seed 7 and a captured log.</summary>
internal sealed class TestWorld(int seed = 7) : WorldHarness(seed)
{
    public const float Dt = DefaultFrameTime;

    public CaptureLogSink Capture => Logs;

    public void Seconds(float seconds, float dt = Dt) => Run(seconds, dt);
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
