using DuskRaid.Engine;
using DuskRaid.Engine.Kits.Controls;
using DuskRaid.Game.Levels;

namespace DuskRaid.Game.Player;

/// <summary>
/// The autopilot in a tutorial level: it does what the message on screen asks through the named input the tutorial
/// reads (a stick or mouse axis pushed, a button pressed and let go again on the next frame), over whatever else
/// it is doing.
/// </summary>
public sealed class AutopilotTutorial
{
    [NotCopied] private TutorialActions? _reader;
    [NotCopied] private long _lookedAt = -1;
    [NotCopied] private bool _pressed;

    public void Act(World world, Controls controls)
    {
        if (_lookedAt != world.Director.LoadCount)
        {
            _lookedAt = world.Director.LoadCount;
            _reader = world.FindComponent<TutorialActions>();
        }
        if (_reader?.Awaited is not { } action) return;
        var inputs = TutorialActions.InputsOf(action);
        if (action is TutorialAction.Move or TutorialAction.Look)
        {
            controls.SetVirtualAxis(inputs[^1], 1f);
            return;
        }
        // down on one frame, up on the next: each press is a fresh one
        _pressed = !_pressed;
        controls.SetVirtualButton(inputs[0], _pressed);
    }
}
