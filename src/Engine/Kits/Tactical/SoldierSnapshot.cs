using System.Numerics;

namespace DuskRaid.Engine.Kits.Tactical;

/// <summary>
/// What one living soldier is doing at a moment, in plain values a report can write out: where it stands, its
/// state and health, whether it counts itself hidden in cover, whether it sees its enemy, and the name of its
/// squad's captain (null: no squad); whether the enemy's eyes see its head and its chest (no solid cover on the
/// line), the rounds left in its magazine, whether it reloads, the game time it came into the fight, and its place
/// in the order soldiers came in (1 the first; it tells apart soldiers of the same name).
/// </summary>
public readonly record struct SoldierSnapshot(
    string Name, Vector3 Position, BrainState State, float Health, bool InCover, bool SeesTarget, string? Squad,
    bool HeadSeen = false, bool ChestSeen = false, int Rounds = 0, bool Reloading = false, double StartedAt = 0, int Serial = 0);
