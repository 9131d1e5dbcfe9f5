using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.UI;

namespace DuskRaid.Game.SceneData;

/// <summary>
/// Sizes a full-window picture so that it covers the whole window at its own proportions, cropping the sides or
/// the top and bottom instead of stretching (a round moon stays round in a 4:3 window).
/// </summary>
public sealed class BackdropCover : Component
{
    /// <summary>Width over height of the picture.</summary>
    public float Aspect = 16f / 9f;

    [NotCopied] private UIRect? _rect;
    [NotCopied] private Canvas? _canvas;

    protected override void OnStart() => Fit();

    // After the frame's own changes and before drawing, so a resized window is covered in the same frame.
    protected override void OnLateFrame() => Fit();

    private void Fit()
    {
        _rect ??= GetComponent<UIRect>();
        _canvas ??= SceneObject.GetComponentInParent<Canvas>();
        if (_rect == null || _canvas == null || !(Aspect > 0f))
            return;
        float scale = _canvas.ComputeScale(World.Screen.Width, World.Screen.Height);
        float w = World.Screen.Width / scale, h = World.Screen.Height / scale;
        Vector2 size = w / h > Aspect ? new Vector2(w, w / Aspect) : new Vector2(h * Aspect, h);
        if (_rect.Size != size || _rect.AnchorMin != MenuKit.Center)
            _rect.Place(MenuKit.Center, Vector2.Zero, size, MenuKit.Center);
    }
}
