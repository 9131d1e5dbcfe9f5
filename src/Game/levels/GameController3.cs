using DuskRaid.Game.State;

namespace DuskRaid.Game.Levels;

/// <summary>The third objective set: its wins raise <see cref="SaveData.Level3"/>.</summary>
public sealed class GameController3 : ObjectiveController
{
    public GameController3() => PlayableLevels = 6;

    protected override ref int ProgressField(SaveData save) => ref save.Level3;
}
