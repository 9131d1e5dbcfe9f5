using DuskRaid.Engine;
using DuskRaid.Engine.Kits.Controls;
using DuskRaid.Game.Player;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Levels;

/// <summary>What a tutorial message asks the player to do.</summary>
public enum TutorialAction
{
    Move,
    Look,
    Run,
    Jump,
    Crouch,
    Aim,
    Fire,
    Reload,
    Grenade,
}

/// <summary>
/// Reads the named input for the action the tutorial's current message asks for and tells the tutorial when it is
/// done. The input is read whether or not game time runs, so the first message's action works over the level paused
/// by the player's tutorial tip; nothing counts while a pause menu or an end panel is up. As the scene starts it
/// also starts the player's tutorial tip.
/// </summary>
public sealed class TutorialActions : Component
{
    /// <summary>How far a stick or the mouse must go for a move or a look to count.</summary>
    public const float AxisThreshold = 0.2f;

    public GameTutorial? tutorial;
    /// <summary>The action of each message, in the tutorial's order.</summary>
    public TutorialAction[] actions = [];

    /// <summary>Game seconds after which actions count when the scene has no tip to wait for.</summary>
    public const float TipWait = 1.5f;

    [NotCopied] private Controls? _controls;
    [NotCopied] private SceneObject? _tip;
    [NotCopied] private bool _armed;

    /// <summary>
    /// Actions count once the player's tip is up: the tip pauses the level as it comes, so an action done before would
    /// be undone by that pause and leave the next message waiting on stopped time.
    /// </summary>
    public bool Armed => _armed || (_armed = _tip != null ? _tip.ActiveInHierarchy : Clock.Time > TipWait);

    /// <summary>The action awaited now, or null while no message waits.</summary>
    public TutorialAction? Awaited =>
        tutorial is { nextMsg: true } t && t.x >= 1 && t.x <= actions.Length ? actions[t.x - 1] : null;

    /// <summary>The named input each action is read from.</summary>
    public static string[] InputsOf(TutorialAction a) => a switch
    {
        TutorialAction.Move => ["Horizontal", "Vertical"],
        TutorialAction.Look => ["Mouse X", "Mouse Y"],
        TutorialAction.Run => ["Fire2"],
        TutorialAction.Jump => ["Jump"],
        TutorialAction.Crouch => ["Crouch"],
        TutorialAction.Aim => ["Aim"],
        TutorialAction.Fire => ["Fire1"],
        TutorialAction.Reload => ["Reload"],
        _ => ["ThrowGrenade"],
    };

    protected override void OnStart()
    {
        _controls = Controls.Of(World);
        var player = World.FindComponent<playercontroller>();
        if (player != null)
        {
            player.StartRoutine(player.Tutorial());
            var t = player.CF2?.Transform;
            foreach (int i in new[] { 0, 1, 3 }) t = t != null && i < t.ChildCount ? t.GetChild(i) : null;
            _tip = t?.SceneObject;
        }
        else Log.Warning("TutorialActions on " + Name + ": no player; the tutorial tip is not shown");
    }

    protected override void OnFrame()
    {
        if (tutorial == null || _controls == null || GameManager.Instance.GameStatusOn != 0 || !Armed) return;
        if (Awaited is not { } action || !Done(_controls, action)) return;
        tutorial.ShowInstruction(tutorial.x);
    }

    private static bool Done(Controls controls, TutorialAction action)
    {
        var inputs = InputsOf(action);
        if (action is TutorialAction.Move or TutorialAction.Look)
        {
            foreach (var axis in inputs)
                if (MathF.Abs(controls.GetAxisRaw(axis)) > AxisThreshold) return true;
            return false;
        }
        return controls.GetButtonDown(inputs[0]);
    }
}
