using DuskRaid.Engine.Platform;

namespace DuskRaid.Engine;

public sealed class WorldOptions
{
    public int Seed { get; init; } = 1;
    public float FixedDeltaTime { get; init; } = 1f / 60f;
    public float MaxDeltaTime { get; init; } = 0.1f;
    /// <summary>Most fixed steps one frame may run to catch up; the rest of the backlog is dropped.</summary>
    public int MaxFixedSteps { get; init; } = 8;
    public Log? Log { get; init; }
}
