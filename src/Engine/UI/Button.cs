using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Engine.UI;

/// <summary>
/// A clickable element. A click is a press and a release of the primary pointer on the same button; it runs
/// the <see cref="Clicked"/> actions (data, remapped in template copies) and then <see cref="OnClick"/> (code).
/// The tints multiply the colour of <see cref="TargetImage"/> (the image on the same object by default).
/// </summary>
public sealed class Button : UIWidget
{
    public bool Interactable { get; set; } = true;

    public Color NormalTint { get; set; } = Color.White;
    public Color HoverTint { get; set; } = UiTheme.HoverTint;
    public Color PressedTint { get; set; } = UiTheme.PressedTint;
    public Color DisabledTint { get; set; } = UiTheme.DisabledTint;

    /// <summary>Seconds a tint change takes (unscaled time, so menus react while the game is paused).</summary>
    public float TintFadeSeconds { get; set; } = 0.08f;

    /// <summary>The image that shows the tint; none means the image on the button's own object.</summary>
    public Image? TargetImage { get; set; }

    /// <summary>What the click does, as data.</summary>
    public List<UiAction> Clicked { get; } = new();

    /// <summary>Sound the game plays on a click (see <see cref="UISystem.ButtonClicked"/>); none uses the game's default.</summary>
    public AudioClip? ClickSound { get; set; }

    /// <summary>Handlers added in code. A copy of a template starts without them.</summary>
    [field: NotCopied]
    public event Action? OnClick;

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }

    /// <summary>The tint being shown now (fades towards the one for the current state).</summary>
    public Color CurrentTint { get; internal set; } = Color.White;

    public int ClickCount { get; private set; }

    public UiAction AddAction(UiAction action)
    {
        Clicked.Add(action);
        return action;
    }

    /// <summary>The tint for the current state, without the fade.</summary>
    public Color StateTint(bool groupInteractable)
    {
        if (!Interactable || !groupInteractable) return DisabledTint;
        if (IsPressed) return PressedTint;
        return IsHovered ? HoverTint : NormalTint;
    }

    /// <summary>Runs the click as if the player had clicked (scripts, keyboard shortcuts).</summary>
    public void Click()
    {
        if (!IsAlive) return;
        ClickCount++;
        string source = Name;
        for (int i = 0; i < Clicked.Count; i++) Clicked[i]?.Invoke(World, source);
        try
        {
            OnClick?.Invoke();
        }
        catch (Exception e)
        {
            World.Failures.Report(this, "click handler", e);
        }
        World.FindSystem<UISystem>()?.RaiseClicked(this);
    }
}

/// <summary>
/// Raises an event the moment the primary pointer goes down on the element, and another when that pointer is
/// released (anywhere). Hold-to-act controls read <see cref="IsHeld"/>.
/// </summary>
public sealed class PointerDown : UIWidget
{
    /// <summary>Actions run on the press, as data.</summary>
    public List<UiAction> Actions { get; } = new();

    [field: NotCopied]
    public event Action? Pressed;

    [field: NotCopied]
    public event Action? Released;

    /// <summary>The pointer went down on this element and has not been released yet.</summary>
    public bool IsHeld { get; private set; }

    public int PressCount { get; private set; }

    internal void RaisePressed()
    {
        IsHeld = true;
        PressCount++;
        for (int i = 0; i < Actions.Count; i++) Actions[i]?.Invoke(World, Name);
        try
        {
            Pressed?.Invoke();
        }
        catch (Exception e)
        {
            World.Failures.Report(this, "pointer-down handler", e);
        }
    }

    internal void RaiseReleased()
    {
        if (!IsHeld) return;
        IsHeld = false;
        try
        {
            Released?.Invoke();
        }
        catch (Exception e)
        {
            World.Failures.Report(this, "pointer-up handler", e);
        }
    }

    protected override void OnDisabled() => IsHeld = false;
}
