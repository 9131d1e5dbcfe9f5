using DuskRaid.Engine;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Levels;

/// <summary>
/// Reports an objective reached: the open count goes down by one and the level's controller checks the outcome. Only
/// the objective being played is reported, and only once; nothing is reported after the level has ended. The kinds
/// (a finish point walked into, an area cleared, an item picked up) say when.
/// </summary>
public abstract class ObjectiveReport : Component
{
    /// <summary>The level's objective controller.</summary>
    public IObjectiveController? controller;

    /// <summary>Index of the objective this reports, from 0, in its level's list.</summary>
    public int objective;

    /// <summary>True once this objective has been reported.</summary>
    public bool Reported { get; private set; }

    /// <summary>True while this is the objective being played.</summary>
    public bool IsCurrent => controller != null && !controller.LevelEnded && controller.FinishCount - 1 == objective && !Reported;

    /// <summary>Reports the objective when it is the current one; false (and nothing changes) otherwise.</summary>
    public bool Report()
    {
        if (!IsCurrent) return false;
        Reported = true;
        GameManager.Instance.Objectives -= 1;
        controller!.OnLevelCheck(0);
        return true;
    }
}
