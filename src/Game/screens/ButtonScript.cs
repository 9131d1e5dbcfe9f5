using DuskRaid.Engine;
using DuskRaid.Engine.UI;

namespace DuskRaid.Game.Screens;

/// <summary>
/// A scroll arrow: the moment the pointer goes down on it, it starts its list scrolling one way. It sits next
/// to a pointer-down element on the same object.
/// </summary>
public class ButtonScript : Component
{
    /// <summary>The hold-to-scroll it drives.</summary>
    public ScrollRectScript? scrollrectscript;

    /// <summary>This arrow scrolls down (or left for the horizontal kind).</summary>
    public bool isDownButton;

    [NotCopied] private PointerDown? _press;

    protected override void OnStart()
    {
        _press = GetComponent<PointerDown>();
        if (_press == null)
        {
            Log.Warning(GetType().Name + " on " + Name + " has no pointer-down element to listen to");
            return;
        }
        _press.Pressed += OnPointerDown;
    }

    protected override void OnDestroyed()
    {
        if (_press != null) _press.Pressed -= OnPointerDown;
    }

    /// <summary>The pointer went down on the arrow.</summary>
    public void OnPointerDown()
    {
        if (scrollrectscript == null || !scrollrectscript.IsAlive)
            return;
        if (isDownButton) scrollrectscript.ButtonDownIsPressed();
        else scrollrectscript.ButtonUpIsPressed();
    }
}

/// <summary>A scroll arrow of a horizontal list (drives a <see cref="ScrollRectScriptH"/>).</summary>
public sealed class ButtonScriptH : ButtonScript
{
}
