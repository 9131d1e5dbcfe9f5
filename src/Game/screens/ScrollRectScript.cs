using DuskRaid.Engine;
using DuskRaid.Engine.UI;

namespace DuskRaid.Game.Screens;

/// <summary>
/// Hold-to-scroll for a vertical list: while one of its arrows is held the list moves by a hundredth of its
/// length every frame (down for the down arrow), and a release anywhere on the screen stops it.
/// </summary>
public class ScrollRectScript : Component
{
    /// <summary>Step of one frame, in the scroll view's normalised position.</summary>
    public const float Step = 0.01f;

    /// <summary>The scroll view on the same object, looked up when the component starts.</summary>
    [NotCopied] public ScrollView? scrollreact;

    /// <summary>An arrow is being held.</summary>
    public bool mouseDown;

    /// <summary>The held arrow scrolls down (or left).</summary>
    public bool buttonDown;

    /// <summary>The held arrow scrolls up (or right).</summary>
    public bool buttonup;

    [NotCopied] private UISystem? _ui;

    protected override void OnStart()
    {
        scrollreact = GetComponent<ScrollView>();
        if (scrollreact == null)
            Log.Warning(GetType().Name + " on " + Name + " has no scroll view to move");
        _ui = World.GetSystem<UISystem>();
    }

    /// <summary>The down (or left) arrow went down.</summary>
    public void ButtonDownIsPressed()
    {
        mouseDown = true;
        buttonDown = true;
    }

    /// <summary>The up (or right) arrow went down.</summary>
    public void ButtonUpIsPressed()
    {
        mouseDown = true;
        buttonup = true;
    }

    protected override void OnFrame()
    {
        if (!mouseDown)
            return;
        if (buttonDown) scrolldown();
        else if (buttonup) scrollup();
    }

    /// <summary>One step down (left), unless the pointer was let go in this frame.</summary>
    public void scrolldown()
    {
        if (ReleasedThisFrame)
        {
            mouseDown = false;
            buttonDown = false;
            return;
        }
        Move(-Step);
    }

    /// <summary>One step up (right), unless the pointer was let go in this frame.</summary>
    public void scrollup()
    {
        if (ReleasedThisFrame)
        {
            buttonup = false;
            mouseDown = false;
            return;
        }
        Move(Step);
    }

    /// <summary>Moves the position this kind scrolls along; the scroll view keeps it within 0 to 1.</summary>
    protected virtual void Move(float delta)
    {
        if (scrollreact != null && scrollreact.IsAlive)
            scrollreact.NormalizedY += delta;
    }

    private bool ReleasedThisFrame => (_ui ??= World.GetSystem<UISystem>()).ReleasedThisFrame;
}

/// <summary>Hold-to-scroll for a horizontal list: the same as the vertical kind, along the horizontal position.
/// Its "down" arrow moves toward the left end (0).</summary>
public sealed class ScrollRectScriptH : ScrollRectScript
{
    protected override void Move(float delta)
    {
        if (scrollreact != null && scrollreact.IsAlive)
            scrollreact.NormalizedX += delta;
    }
}
