using System.Globalization;
using DuskRaid.Engine;
using DuskRaid.Engine.UI;

namespace DuskRaid.Game.Screens;

/// <summary>
/// The level page's main action: one large button that plays the newest open level of the chosen map, that is the
/// highest level button that can be pressed. It cannot be pressed while no level button is open.
/// </summary>
public sealed class NextMission : Component
{
    public const string CaptionStart = "Play mission ";

    public LevelSelection? Selection;
    public Label? Caption;

    [NotCopied] private Button? _button;
    [NotCopied] private int _shown = -1;

    /// <summary>The level the button plays now (0: none is open).</summary>
    public int Level { get; private set; }

    protected override void OnCreated()
    {
        _button = GetComponent<Button>();
        if (_button != null) _button.OnClick += Play;
    }

    protected override void OnLateFrame()
    {
        Level = 0;
        if (Selection != null && Selection.IsAlive)
        {
            List<Button> buttons = Selection.LevelButtons;
            for (int i = buttons.Count - 1; i >= 0; i--)
                if (buttons[i] != null && buttons[i].Interactable) { Level = i + 1; break; }
        }
        if (_button != null) _button.Interactable = Level > 0;
        if (Level == _shown || Caption == null) return;
        _shown = Level;
        Caption.Text = Level > 0 ? CaptionStart + Level.ToString(CultureInfo.InvariantCulture) : "No mission open";
    }

    public void Play()
    {
        if (Level > 0 && Selection != null && Selection.IsAlive) Selection.PlayLevel(Level);
    }
}
