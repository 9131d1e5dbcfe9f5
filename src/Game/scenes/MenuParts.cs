using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Screens;

namespace DuskRaid.Game.SceneData;

/// <summary>Pieces the menu scenes share beyond the basic kit: the coin display, a price with its coin, the
/// loading screen, and the stage's meshes and padlock icon.</summary>
public static class MenuParts
{
    /// <summary>Top right: the panel whose first child is the balance label, then the coin icon.</summary>
    public static Image CoinDisplay(Transform root, string name)
    {
        var panel = UiFactory.Panel(root, name);
        panel.CatchesPointer = false;
        panel.Layout.Place(MenuKit.TopRight, new Vector2(-28f, 28f), new Vector2(240f, 76f));
        var amount = UiFactory.Label(panel.Transform, "Amount", "0", 42f, TextAlign.Left);
        amount.Bold = true;
        amount.ShrinkToFit = true;
        amount.Layout.Stretch(82f, 6f, 20f, 6f);
        var icon = UiFactory.Picture(panel.Transform, "CoinIcon", MenuArt.Coin);
        icon.Layout.Place(new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(50f, 50f));
        return panel;
    }

    /// <summary>A coin icon and an amount side by side, at the right of its parent (or the left); returns the amount's label.</summary>
    public static Label Price(Transform parent, string name, string amount, float size, bool left = false)
    {
        var box = UiFactory.Element(parent, name);
        Vector2 anchor = left ? new Vector2(0f, 0.5f) : new Vector2(1f, 0.5f);
        box.Place(anchor, new Vector2(left ? 20f : -14f, 0f), new Vector2(size * 4f, size * 1.3f), anchor);
        var icon = UiFactory.Picture(box.Transform, "Coin", MenuArt.Coin);
        icon.CatchesPointer = false;
        icon.Layout.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(size, size), new Vector2(0f, 0.5f));
        var l = UiFactory.Label(box.Transform, "Amount", amount, size, TextAlign.Left, UiTheme.Accent);
        l.Bold = true;
        l.ShrinkToFit = true;
        l.Layout.SetAnchors(Vector2.Zero, Vector2.One, new Vector2(size * 1.25f, 0f), Vector2.Zero);
        return l;
    }

    /// <summary>A full-window loading screen with a bar that follows the load of the armory or the level selection.</summary>
    public static SceneObject LoadingScreen(Transform root, IAsyncSceneStarter? armory, IAsyncSceneStarter? levelSelection)
    {
        var screen = UiFactory.Panel(root, "LoadingScreen", new Color(0.03f, 0.035f, 0.05f, 0.94f), 0f);
        screen.OutlineWidth = 0f;
        screen.Layout.Stretch();
        var text = UiFactory.Label(screen.Transform, "Text", "Loading", UiTheme.HeadingSize);
        text.Bold = true;
        text.Layout.Place(MenuKit.Center, new Vector2(0f, -60f), new Vector2(600f, 60f), MenuKit.Center);
        var bar = UiFactory.Bar(screen.Transform, "LoadingBar", value: 0f);
        bar.Transform.Parent!.SceneObject.GetComponent<UIRect>()!.Place(MenuKit.Center, new Vector2(0f, 10f), new Vector2(640f, 26f), MenuKit.Center);
        var loading = bar.SceneObject.AddComponent<Loading>();
        loading.sync = armory;
        loading.sync1 = levelSelection;
        return screen.SceneObject;
    }
}

/// <summary>Small icons of the menus, generated once per process.</summary>
public static class MenuIcons
{
    private static readonly Lazy<Texture> _padlock = new(MakePadlock);

    /// <summary>A light padlock on a clear background.</summary>
    public static Texture Padlock => _padlock.Value;

    private static Texture MakePadlock()
    {
        const int n = 64;
        var tex = new Texture("padlock-icon", n, n) { Filter = TextureFilter.Bilinear, Repeat = false };
        var body = new Color(0.95f, 0.93f, 0.88f);
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            float a = 0f;
            // Body: a rounded block in the lower part.
            if (x >= 12 && x < 52 && y >= 28 && y < 58) a = 1f;
            // Shackle: a ring of thickness 6 over the body.
            float dx = x - 31.5f, dy = y - 26f;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            if (y < 30 && d > 10f && d < 16.5f) a = MathX.Clamp01(Math.Min(d - 10f, 16.5f - d));
            // Keyhole.
            float kx = x - 31.5f, ky = y - 41f;
            if (kx * kx + ky * ky < 16f || (MathF.Abs(kx) < 2f && y > 41 && y < 50)) a = 0f;
            tex.SetPixel(x, y, body.WithAlpha(a));
        }
        return tex;
    }
}

/// <summary>Meshes of the armory's stage.</summary>
public static class StageMeshes
{
    private static readonly Lazy<Mesh> _floor = new(MakeFloor);
    private static readonly Lazy<Mesh> _backdrop = new(MakeBackdrop);
    private static readonly Lazy<Mesh> _bulb = new(() => MeshBuilder.Sphere(0.08f, 12, 8, name: "StageBulb"));

    /// <summary>A round platform of steel plate with a bevelled rim and a warm edge light strip.</summary>
    public static Mesh Floor => _floor.Value;

    /// <summary>A wall of panels behind the stage.</summary>
    public static Mesh Backdrop => _backdrop.Value;

    public static Mesh Bulb => _bulb.Value;

    private static Mesh MakeFloor()
    {
        var b = new MeshBuilder { UnitsPerTile = 1f, Color = Color.FromHex(0x3A4150) };
        b.PushTranslation(new Vector3(0f, -0.5f, 0f));
        b.AddBox(Vector3.Zero, new Vector3(16f, 1f, 16f));                          // the hall's floor, dark
        b.PopTransform();
        b.Color = Color.FromHex(0x596275);
        b.AddCylinder(1.6f, 0.12f, 32);                                              // platform
        b.Color = Color.FromHex(0x7A8396);
        b.PushTranslation(new Vector3(0f, 0.12f, 0f));
        b.AddCylinder(1.5f, 0.02f, 32);                                              // bevel ring
        b.PopTransform();
        return b.Build("StageFloor");
    }

    private static Mesh MakeBackdrop()
    {
        var b = new MeshBuilder { UnitsPerTile = 2f };
        for (int i = -4; i <= 4; i++)
        {
            b.Color = (i & 1) == 0 ? Color.FromHex(0x2A303C) : Color.FromHex(0x232833);
            b.AddBox(new Vector3(i * 1.5f, 2.2f, 0f), new Vector3(1.46f, 4.4f, 0.12f));
            b.Color = Color.FromHex(0x1A1E26);
            b.AddBox(new Vector3(i * 1.5f + 0.75f, 2.2f, 0.08f), new Vector3(0.08f, 4.4f, 0.08f)); // ribs
        }
        b.Color = Color.FromHex(0x14171D);
        b.AddBox(new Vector3(0f, 0.15f, 0.12f), new Vector3(13.5f, 0.3f, 0.2f));     // skirting
        return b.Build("StageBackdrop");
    }
}
