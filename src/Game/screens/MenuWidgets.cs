using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.UI;

namespace DuskRaid.Game.Screens;

/// <summary>Hides its object a moment after it was shown (a short message such as "Equipped").</summary>
public sealed class MessageFade : Component
{
    /// <summary>Seconds of real time the message stays.</summary>
    public float Seconds = 1.6f;

    [NotCopied] private double _shownAt;

    protected override void OnEnabled() => _shownAt = Clock.UnscaledTime;

    protected override void OnFrame()
    {
        if (Clock.UnscaledTime - _shownAt >= Seconds) SceneObject.SetActive(false);
    }
}

/// <summary>Shows its lock mark while the button on the same object cannot be pressed.</summary>
public sealed class LockMark : Component
{
    public SceneObject? Mark;

    [NotCopied] private Button? _button;

    protected override void OnLateFrame()
    {
        _button ??= GetComponent<Button>();
        if (_button == null || Mark == null || Mark.IsDestroyed) return;
        if (Mark.ActiveSelf == _button.Interactable) Mark.SetActive(!_button.Interactable);
    }
}

/// <summary>Turns its object slowly about the vertical axis (a model on show).</summary>
public sealed class Turntable : Component
{
    /// <summary>Degrees a second of game time.</summary>
    public float Speed = 30f;

    protected override void OnFrame() => Transform.Rotate(new Vector3(0f, Speed * Clock.DeltaTime, 0f));
}
