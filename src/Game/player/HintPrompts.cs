using DuskRaid.Engine;
using DuskRaid.Engine.Kits.Controls;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Screens;

namespace DuskRaid.Game.Player;

/// <summary>
/// Keeps the in-level controls hint in the words of the device the player used last, and of the bindings in use:
/// "W A S D move" on the keyboard becomes "left stick move" the moment the gamepad is touched, and back.
/// </summary>
public sealed class HintPrompts : Component
{
    /// <summary>The hint's item labels, in the order of <see cref="ControlsGuide.HintItems"/>.</summary>
    public Label?[] items = [];

    [NotCopied] private bool? _shownPad;
    [NotCopied] private int _shownVersion = -1;

    protected override void OnFrame()
    {
        var controls = Controls.Of(World);
        bool pad = controls.GamepadLastUsed;
        if (_shownPad == pad && _shownVersion == controls.Bindings.Version) return;
        _shownPad = pad;
        _shownVersion = controls.Bindings.Version;
        var texts = ControlsGuide.HintItems(controls.Bindings, pad);
        for (int i = 0; i < items.Length && i < texts.Count; i++)
            if (items[i] is { } label) label.Text = texts[i];
    }
}
