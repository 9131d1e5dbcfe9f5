using DuskRaid.Engine;
using DuskRaid.Engine.UI;

namespace DuskRaid.Game.Levels;

/// <summary>
/// The survival result panels' shown event: each time the panel comes up its actions run, in order (the win panel
/// starts the rank bar and fills the team table, the loss panel fills the table).
/// </summary>
public sealed class SurvivalPanelShown : Component
{
    public List<UiAction> onShown = new();

    protected override void OnEnabled()
    {
        for (int i = 0; i < onShown.Count; i++) onShown[i].Invoke(World, "onShown of " + Name);
    }
}
