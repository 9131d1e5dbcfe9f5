using System.Numerics;

namespace DuskRaid.Engine.UI;

/// <summary>
/// A short notice at the foot of the screen that any scene can put up and that hides itself after a few seconds of
/// real time (it keeps counting while the game is paused). Its canvas is made on the first notice and kept across
/// scene loads, so a notice stays up while the scene changes under it. A new notice replaces the one shown and
/// starts its time again. Reach it with <c>World.GetSystem&lt;Toast&gt;()</c>.
/// </summary>
public sealed class Toast : WorldSystem
{
    /// <summary>Seconds a notice stays up when the caller names no time.</summary>
    public const float DefaultSeconds = 4f;

    /// <summary>Over every scene's own interface, under the full-screen advertisement.</summary>
    public const int SortOrder = 28000;

    private static readonly Vector2 Size = new(760f, 64f);

    private SceneObject? _root;
    private Label? _label;
    private float _left;

    /// <summary>True while a notice is on screen.</summary>
    public bool IsShown => _left > 0f && _root is { IsDestroyed: false };

    /// <summary>The text of the notice on screen, or null when none is.</summary>
    public string? Text => IsShown ? _label!.Text : null;

    /// <summary>Puts <paramref name="text"/> on screen for <paramref name="seconds"/> seconds of real time.</summary>
    public void Show(string text, float seconds = DefaultSeconds)
    {
        Build();
        _label!.Text = text ?? "";
        _left = seconds > 0f ? seconds : DefaultSeconds;
        _root!.SetActive(true);
    }

    protected internal override void OnFrame()
    {
        if (_left <= 0f) return;
        _left -= World.Clock.UnscaledDeltaTime;
        if (_left <= 0f && _root is { IsDestroyed: false }) _root.SetActive(false);
    }

    private void Build()
    {
        if (_root is { IsDestroyed: false, IsDestroying: false }) return;
        var canvas = UiFactory.Canvas(World, "Toast", SortOrder);
        canvas.SceneObject.KeepAcrossLoads();
        var box = UiFactory.Panel(canvas.Transform, "Notice", UiTheme.PanelStrong, 12f);
        box.OutlineColor = UiTheme.Danger;
        box.OutlineWidth = 2f;
        box.CatchesPointer = false;
        box.Layout.Place(new Vector2(0.5f, 1f), new Vector2(0f, -36f), Size, new Vector2(0.5f, 1f));
        _label = UiFactory.Label(box.Transform, "Text", "", UiTheme.SmallSize, TextAlign.Center, UiTheme.Text);
        _label.ShrinkToFit = true;
        _label.Layout.Stretch(16f, 6f, 16f, 6f);
        _root = canvas.SceneObject;
    }
}
