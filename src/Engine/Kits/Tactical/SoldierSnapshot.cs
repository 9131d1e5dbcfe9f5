using System.Numerics;

namespace DuskRaid.Engine.Kits.Tactical;

/// <summary>
/// What one living soldier is doing at a moment, in plain values a report can write out: where it stands, its
/// state and health, whether it counts itself hidden in cover, whether it sees its enemy, and the name of its
/// squad's captain (null: no squad).
/// </summary>
public readonly record struct SoldierSnapshot(
    string Name, Vector3 Position, BrainState State, float Health, bool InCover, bool SeesTarget, string? Squad);
