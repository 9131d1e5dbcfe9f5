using DuskRaid.Game.State;

namespace DuskRaid.Game.Levels;

/// <summary>The second objective set: its wins raise <see cref="SaveData.Level2"/>.</summary>
public sealed class GameController2 : ObjectiveController
{
    public GameController2() => PlayableLevels = 15;

    protected override ref int ProgressField(SaveData save) => ref save.Level2;
}
