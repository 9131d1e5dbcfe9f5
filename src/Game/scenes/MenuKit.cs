using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Kits.Ads;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Content;
using DuskRaid.Game.Screens;

namespace DuskRaid.Game.SceneData;

/// <summary>The pieces the menu scenes share: backdrop, title, buttons, modal panels and the click sound.</summary>
public static class MenuKit
{
    public const string GameTitle = "Dusk Raid";

    public static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>A dialog's panel: dark and 95 % opaque, so no title or button behind it shows through its text.</summary>
    public static readonly Color DialogPanel = Color.FromHex(0x12161C, 0.95f);

    /// <summary>The veil over the screen behind a dialog: dark enough that the menu behind reads as background.</summary>
    public static readonly Color Veil = new(0f, 0f, 0f, 0.8f);
    public static readonly Vector2 TopCenter = new(0.5f, 0f);

    /// <summary>Centre height of a screen's title: just under the banner's strip, which stays clear.</summary>
    public static float TitleY(float height) => AdOverlay.BannerStripHeight + 10f + height / 2f;
    public static readonly Vector2 BottomCenter = new(0.5f, 1f);
    public static readonly Vector2 TopRight = new(1f, 0f);

    /// <summary>The night skyline covering the whole window, optionally darkened for text over it.</summary>
    public static Image Backdrop(Transform canvas, float darken = 0f)
    {
        var picture = UiFactory.Picture(canvas, "Backdrop", MenuArt.Backdrop);
        picture.PreserveAspect = false;
        picture.Layout.Stretch();
        picture.SceneObject.AddComponent<BackdropCover>().Aspect = (float)MenuArt.BackdropWidth / MenuArt.BackdropHeight;
        if (darken > 0f)
        {
            var shade = UiFactory.Panel(canvas, "Shade", new Color(0f, 0f, 0f, darken), 0f);
            shade.OutlineWidth = 0f;
            shade.CatchesPointer = false;
            shade.Layout.Stretch();
        }
        return picture;
    }

    /// <summary>The game's name in large letters with a short accent line under it.</summary>
    public static Label Title(Transform parent, Vector2 anchor, Vector2 position, float size)
    {
        var title = UiFactory.Label(parent, "Title", GameTitle, size);
        title.Bold = true;
        title.Shadow = true;
        title.ShadowOffset = new Vector2(3f, 4f);
        title.Layout.Place(anchor, position, new Vector2(1100f, size * 1.3f), Center);
        var line = UiFactory.Panel(parent, "TitleLine", UiTheme.Accent, 2f);
        line.OutlineWidth = 0f;
        line.CatchesPointer = false;
        line.Layout.Place(anchor, position + new Vector2(0f, size * 0.68f), new Vector2(150f, 5f), Center);
        return title;
    }

    /// <summary>A button of the given size centred on <paramref name="position"/> from the anchor.</summary>
    public static Button Button(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        bool primary = false, float textSize = UiTheme.ButtonTextSize)
    {
        var b = UiFactory.Button(parent, name, text, primary, textSize);
        b.Layout.Place(anchor, position, size, Center);
        return b;
    }

    /// <summary>A red button for actions that cannot be undone.</summary>
    public static Button DangerButton(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var b = Button(parent, name, text, anchor, position, size);
        b.SceneObject.GetComponent<Image>()!.Color = UiTheme.Danger;
        return b;
    }

    /// <summary>
    /// A modal panel: <paramref name="name"/> covers the window with a dark veil that keeps clicks from what is
    /// behind, and holds a centred panel of <paramref name="size"/> (returned) with a heading at its top.
    /// Show and hide the veil's object (the panel's parent).
    /// </summary>
    public static Image Modal(Transform parent, string name, string heading, Vector2 size)
    {
        var veil = UiFactory.Panel(parent, name, Veil, 0f);
        veil.OutlineWidth = 0f;
        veil.Layout.Stretch();
        var panel = UiFactory.Panel(veil.Transform, "Panel", DialogPanel);
        panel.Layout.Place(Center, Vector2.Zero, size, Center);
        var title = UiFactory.Label(panel.Transform, "Heading", heading, UiTheme.HeadingSize);
        title.Bold = true;
        title.Layout.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(32f, 24f), new Vector2(-32f, 84f));
        return panel;
    }

    /// <summary>
    /// A <see cref="Modal"/> of a whole screen laid over another (settings, controls): its panel sits a little low, clear
    /// of the banner's strip. Returns the panel and its veil, the object to show and hide.
    /// </summary>
    public static (Image Panel, SceneObject Veil) Overlay(Transform parent, string name, string heading, Vector2 size)
    {
        var panel = Modal(parent, name, heading, size);
        panel.Layout.Place(Center, new Vector2(0f, 36f), size, Center);
        return (panel, panel.Transform.Parent!.SceneObject);
    }

    /// <summary>Body text of a panel: wrapped, between two heights from the panel's top.</summary>
    public static Label Body(Transform panel, string name, string text, float top, float bottom, float size = UiTheme.BodySize,
        TextAlign align = TextAlign.Center, Color? color = null)
    {
        var l = UiFactory.Label(panel, name, text, size, align, color ?? UiTheme.TextDim);
        l.Wrap = true;
        l.Layout.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(40f, top), new Vector2(-40f, bottom));
        return l;
    }

    /// <summary>The object that plays a click on every button press of the scene.</summary>
    public static UiClickSound ClickSound(World world)
    {
        var o = world.CreateObject("MenuSFX");
        var source = o.AddComponent<AudioSource>();
        source.Volume = 0.8f;
        source.IgnoresGlobalPause = true;
        var click = o.AddComponent<UiClickSound>();
        click.Clip = Sounds.UiClick;
        return click;
    }
}
