using System.Numerics;
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Engine.UI;

/// <summary>Short-hands that build themed interface objects; every one returns its widget, whose
/// <see cref="UIWidget.Layout"/> places it (each starts filling its parent).</summary>
public static class UiFactory
{
    /// <summary>A root canvas object covering the window.</summary>
    public static Canvas Canvas(World world, string name, int sortOrder = 0)
    {
        var o = world.CreateObject(name);
        o.AddComponent<UIRect>();
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>An empty element (a container for layout).</summary>
    public static UIRect Element(Transform parent, string name)
    {
        var o = parent.SceneObject.World.CreateObject(name, parent);
        return o.AddComponent<UIRect>();
    }

    /// <summary>A translucent dark panel with rounded corners and a faint outline.</summary>
    public static Image Panel(Transform parent, string name, Color? color = null, float cornerRadius = UiTheme.CornerRadius)
    {
        var img = Element(parent, name).SceneObject.AddComponent<Image>();
        img.Color = color ?? UiTheme.Panel;
        img.CornerRadius = cornerRadius;
        img.OutlineWidth = 1.5f;
        return img;
    }

    public static Image Picture(Transform parent, string name, Texture? sprite, Color? tint = null)
    {
        var img = Element(parent, name).SceneObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = tint ?? Color.White;
        img.PreserveAspect = true;
        img.CatchesPointer = false;
        return img;
    }

    public static Label Label(Transform parent, string name, string text, float size = UiTheme.BodySize,
        TextAlign align = TextAlign.Center, Color? color = null)
    {
        var l = Element(parent, name).SceneObject.AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Alignment = align;
        l.Color = color ?? UiTheme.Text;
        return l;
    }

    /// <summary>A rounded button with a centred label child named "Text". The main action of a screen
    /// (<paramref name="primary"/>) is amber with dark text; others are dark with light text.</summary>
    public static Button Button(Transform parent, string name, string text, bool primary = false,
        float textSize = UiTheme.ButtonTextSize)
    {
        var rect = Element(parent, name);
        var face = rect.SceneObject.AddComponent<Image>();
        face.Color = primary ? UiTheme.Accent : UiTheme.ButtonFace;
        face.CornerRadius = UiTheme.CornerRadius;
        face.OutlineWidth = primary ? 0f : 1.5f;
        var b = rect.SceneObject.AddComponent<Button>();
        b.NormalTint = UiTheme.RestTint;
        b.CurrentTint = UiTheme.RestTint;
        var l = Label(rect.Transform, "Text", text, textSize, TextAlign.Center, primary ? UiTheme.OnAccent : UiTheme.Text);
        l.Bold = true;
        l.ShrinkToFit = true;
        l.Layout.Stretch(12f, 4f, 12f, 4f);
        return b;
    }

    /// <summary>A bar: a dark rounded track with a filled child named "Fill"; returns the fill image, whose
    /// <see cref="Image.FillAmount"/> is the value shown.</summary>
    public static Image Bar(Transform parent, string name, Color? fill = null, float value = 1f)
    {
        var track = Element(parent, name).SceneObject.AddComponent<Image>();
        track.Color = UiTheme.BarTrack;
        track.CornerRadius = UiTheme.BarHeight * 0.5f;
        track.CatchesPointer = false;
        var f = Element(track.Transform, "Fill").SceneObject.AddComponent<Image>();
        f.Layout.Stretch(2f, 2f, 2f, 2f);
        f.Color = fill ?? UiTheme.Accent;
        f.CornerRadius = UiTheme.BarHeight * 0.5f - 2f;
        f.FillMethod = FillMethod.Horizontal;
        f.FillAmount = value;
        f.CatchesPointer = false;
        return f;
    }

    /// <summary>A vertical scroll view with a content child named "Content" anchored to its top, of the given
    /// height in reference pixels.</summary>
    public static ScrollView Scroll(Transform parent, string name, float contentHeight)
    {
        var rect = Element(parent, name);
        var view = rect.SceneObject.AddComponent<ScrollView>();
        var content = Element(rect.Transform, "Content");
        content.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, contentHeight));
        content.Pivot = new Vector2(0.5f, 0f);
        view.Content = content;
        return view;
    }
}
