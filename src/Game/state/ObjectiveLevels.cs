namespace DuskRaid.Game.State;

/// <summary>
/// A level controller that runs its level as a list of objectives. Such a controller is tied to no scene name: the
/// game state hands the outcome of any scene that holds one (tagged "GameController") to it. The objective kind never
/// raises the status-on flag, so the controller itself says when its level has ended, and a late report is dropped.
/// </summary>
public interface IObjectiveLevel : ILevelOutcome, ITimedLevel
{
    /// <summary>True once the level's outcome is decided: reports after that change nothing.</summary>
    bool LevelEnded { get; }
}
