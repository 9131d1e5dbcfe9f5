using DuskRaid.Engine;
using DuskRaid.Engine.Kits.Controls;
using DuskRaid.Engine.UI;

namespace DuskRaid.Game.Screens;

/// <summary>
/// The help screen's table of the controls guide: each time it is shown its keyboard and gamepad cells are written
/// again from the scheme in use, so a rebinding made since the menu was built shows at once.
/// </summary>
public sealed class ControlsGuideView : Component
{
    public List<Label> keyCells = new();
    public List<Label> padCells = new();

    protected override void OnEnabled()
    {
        var rows = ControlsGuide.Rows(Controls.Of(World).Bindings);
        for (int i = 0; i < rows.Count && i < keyCells.Count && i < padCells.Count; i++)
        {
            keyCells[i].Text = rows[i].Keyboard;
            padCells[i].Text = rows[i].Gamepad;
        }
    }
}
