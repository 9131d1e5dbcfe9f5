using DuskRaid.Game.State;

namespace DuskRaid.Game.Levels;

/// <summary>The first objective set: its wins raise <see cref="SaveData.Level1"/>; it also offers <see cref="complete"/>.</summary>
public sealed class GameController1 : ObjectiveController
{
    public GameController1() => PlayableLevels = 6;

    protected override ref int ProgressField(SaveData save) => ref save.Level1;

    /// <summary>Wins the level outright, as the game state's win report does.</summary>
    public void complete() => GameManager.Instance.TaskComplete();
}
