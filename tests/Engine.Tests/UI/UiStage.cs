/*
 * Gives the interface tests a world they can build in and operate by hand. The constructor sizes
 * the window and adds a first canvas; the builder methods then hang rectangles, images and buttons
 * under a given transform. The pointer methods set the pointer state and step the world once, so
 * their effect can be read as soon as they return. After building or changing objects directly, a
 * test calls Frame itself before it reads screen rectangles.
 */
using System.Numerics;
using DuskRaid.Engine.Tests.Core;
using DuskRaid.Engine.UI;

namespace DuskRaid.Engine.Tests.UI;

/// <summary>A world with one canvas, a window size, and a pointer the test moves and clicks.</summary>
internal sealed class UiStage
{
    public UiStage(int width = 1280, int height = 720)
    {
        // The world must exist first, because World, the UI system and AddCanvas below are all
        // reached through it.
        T = new TestWorld();
        World.Screen.Resize(width, height);
        Ui = World.GetSystem<UISystem>();
        Canvas = AddCanvas("Canvas");
    }

    public TestWorld T { get; }
    public World World => T.World;
    public UISystem Ui { get; }
    public Canvas Canvas { get; }
    public PointerState Pointer => Ui.Pointer;

    public Canvas AddCanvas(string name, int sortOrder = 0)
    {
        var o = World.CreateObject(name);
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>
    /// Position and size are in the canvas's reference units, which differ from screen pixels when
    /// the window is not 1280 × 720.
    /// </summary>
    public UIRect Rect(Transform parent, string name, float x, float y, float w, float h)
    {
        var o = World.CreateObject(name, parent);
        return o.AddComponent<UIRect>().Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
    }

    public Image Panel(Transform parent, string name, float x, float y, float w, float h)
    {
        var r = Rect(parent, name, x, y, w, h);
        return r.SceneObject.AddComponent<Image>();
    }

    /// <summary>A button with a face image and a label child carrying <paramref name="label"/>.</summary>
    public Button Button(Transform parent, string name, float x, float y, float w, float h, string? label = null)
    {
        var r = Rect(parent, name, x, y, w, h);
        r.SceneObject.AddComponent<Image>();
        var b = r.SceneObject.AddComponent<Button>();
        // Null creates no child at all, whereas an empty string still creates a label object.
        if (label != null)
        {
            var l = World.CreateObject("Text", r.Transform).AddComponent<Label>();
            l.Text = label;
        }
        return b;
    }

    public void Frame() => World.Step(TestWorld.Dt);

    /// <summary>
    /// Between Press and Release this acts as a drag step, since the button state is left as it
    /// was.
    /// </summary>
    public void MoveTo(Vector2 p)
    {
        Pointer.MoveTo(p);
        Frame();
    }

    public void Press(Vector2 p)
    {
        // The move comes before the press so that the same frame sees the button go down at the
        // new point.
        Pointer.MoveTo(p);
        Pointer.Press();
        Frame();
    }

    public void Release(Vector2 p)
    {
        Pointer.MoveTo(p);
        Pointer.Release();
        Frame();
    }

    public void Click(Vector2 p)
    {
        // Press and release each take their own frame, so the interface sees both changes of
        // state; a click therefore advances the world by two steps.
        Press(p);
        Release(p);
    }

    /// <summary>
    /// The result is in screen pixels, ready to pass to the pointer methods, and is as old as the
    /// last layout. The component's object must carry a UIRect, or this throws.
    /// </summary>
    public static Vector2 CenterOf(Component c) => c.SceneObject.GetComponent<UIRect>()!.ScreenRect.Center;
}
