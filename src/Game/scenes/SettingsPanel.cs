using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Screens;

namespace DuskRaid.Game.SceneData;

/// <summary>
/// The settings screen as an overlay of a canvas: a dark veil over the screen behind, a panel with the view and
/// sound settings and the accessibility ones on the left, the display ones on the right, and the Controls and Close
/// buttons under them. Hidden until opened.
/// </summary>
public static class SettingsPanel
{
    public const string ObjectName = "SettingsScreen";
    public static readonly Vector2 Size = new(1120f, 600f);

    private const float Margin = 32f, ColumnGap = 32f, Top = 80f, RowHeight = 32f, RowGap = 3f, CaptionHeight = 28f;
    private const float ValueWidth = 190f;

    private static float ColumnWidth => (Size.X - 2f * Margin - ColumnGap) / 2f;

    private static readonly (string Caption, SettingId[] Rows)[] Left =
    [
        ("VIEW", [SettingId.MouseSensitivity, SettingId.InvertY, SettingId.FieldOfView]),
        ("SOUND", [SettingId.MasterVolume, SettingId.MusicVolume, SettingId.EffectsVolume, SettingId.VoiceVolume]),
        ("ACCESSIBILITY", [SettingId.Subtitles, SettingId.CrosshairColour, SettingId.CrosshairSize, SettingId.ColourBlindHud, SettingId.ViewMotion]),
    ];

    private static readonly (string Caption, SettingId[] Rows)[] Right =
    [
        ("DISPLAY", [SettingId.Fullscreen, SettingId.WindowSize, SettingId.FrameCap, SettingId.VSync, SettingId.RenderScale,
            SettingId.Quality, SettingId.ShowFrameRate]),
    ];

    /// <summary>What the overlay hands its screen: the veil to show, the component, the Close button, the first row, and
    /// the buttons the back key presses (the controls screen's over it first, then Close).</summary>
    public readonly record struct Built(SceneObject Veil, SettingsScreen Screen, Button Close, Button First, IReadOnlyList<Button> BackButtons);

    /// <summary>Builds the overlay on <paramref name="root"/> (a canvas), hidden.</summary>
    public static Built Build(Transform root)
    {
        var (panel, veil) = MenuKit.Overlay(root, ObjectName, "Settings", Size);
        var screen = veil.AddComponent<SettingsScreen>();
        var p = panel.Transform;
        Button? first = null;
        Column(p, Left, Margin, screen, ref first);
        float y = Column(p, Right, Margin + ColumnWidth + ColumnGap, screen, ref first);

        float x = Margin + ColumnWidth + ColumnGap;
        var hint = UiFactory.Label(p, "Hint", "Arrows or D-pad change the value. F11 or Alt+Enter: fullscreen.", 18f, TextAlign.Left, UiTheme.TextDim);
        hint.Wrap = true;
        hint.Layout.Place(Vector2.Zero, new Vector2(x, y + 12f), new Vector2(ColumnWidth, 52f));
        var controls = MenuKit.Button(p, "ControlsButton", "Controls", MenuKit.BottomCenter, new Vector2(x + ColumnWidth * 0.25f - Size.X / 2f, -48f),
            new Vector2(ColumnWidth / 2f - 12f, 64f));
        controls.AddAction(UiAction.Call(screen, nameof(SettingsScreen.OpenControls)));
        var close = MenuKit.Button(p, "Close", "Close", MenuKit.BottomCenter, new Vector2(x + ColumnWidth * 0.75f - Size.X / 2f, -48f),
            new Vector2(ColumnWidth / 2f - 12f, 64f), primary: true);
        close.AddAction(UiAction.Call(screen, nameof(SettingsScreen.Close)));
        veil.SetActive(false);
        // The controls screen beside it on the canvas, drawn over it, opened by its Controls button.
        var controlsScreen = ControlsPanel.Build(root);
        return new Built(veil, screen, close, first!, [.. controlsScreen.BackButtons, close]);
    }

    /// <summary>
    /// A level's panels get the settings and the keys: a Settings button on the pause panel that opens the overlay
    /// (built on the panels' canvas, over them), and a focus navigator that works while one of <paramref name="panels"/>
    /// or the overlay is up. Escape stays with the level's controller, which closes the overlay before the pause menu;
    /// the gamepad's B closes the overlay, then presses the pause panel's Resume.
    /// </summary>
    public static FocusNavigator AddToLevel(World world, Transform canvas, Button settingsButton, params SceneObject[] panels)
    {
        var built = Build(canvas);
        settingsButton.AddAction(UiAction.Call(built.Screen, nameof(SettingsScreen.Open)));
        var keys = world.CreateObject("PanelKeys").AddComponent<FocusNavigator>();
        keys.LeavesBackKey = true;
        built.Screen.keys = keys;
        keys.BackButtons.AddRange(built.BackButtons);
        if (panels.Length > 0 && panels[0].Transform.Find("Panel/Resume")?.SceneObject.GetComponent<Button>() is { } resume)
            keys.BackButtons.Add(resume);
        keys.ActiveWith.AddRange(panels);
        keys.ActiveWith.Add(built.Veil);
        keys.Ring = FocusNavigator.MakeRing(canvas);
        return keys;
    }

    private static float Column(Transform panel, (string Caption, SettingId[] Rows)[] groups, float x, SettingsScreen screen, ref Button? first)
    {
        float y = Top;
        foreach (var (caption, ids) in groups)
        {
            var c = UiFactory.Label(panel, "Caption" + caption, caption, 17f, TextAlign.BottomLeft, UiTheme.Accent);
            c.Bold = true;
            c.Layout.Place(Vector2.Zero, new Vector2(x + 4f, y), new Vector2(ColumnWidth, CaptionHeight - 6f));
            y += CaptionHeight;
            foreach (SettingId id in ids)
            {
                var row = Row(panel, id, x, y);
                screen.rows.Add(row.GetComponent<SettingRow>()!);
                first ??= row;
                y += RowHeight + RowGap;
            }
        }
        return y;
    }

    private static Button Row(Transform panel, SettingId id, float x, float y)
    {
        SettingDef def = GameSettings.Def(id);
        var b = UiFactory.Button(panel, id.ToString(), def.Label, textSize: 20f);
        b.Layout.Place(Vector2.Zero, new Vector2(x, y), new Vector2(ColumnWidth, RowHeight));
        var face = b.SceneObject.GetComponent<Image>()!;
        face.CornerRadius = 8f;
        face.Color = Color.FromHex(0x1D242D, 0.95f);
        var name = b.Transform.Find("Text")!.SceneObject.GetComponent<Label>()!;
        name.Bold = false;
        name.Alignment = TextAlign.Left;
        name.Layout.Stretch(14f, 2f, ValueWidth + 8f, 2f);

        var right = new Vector2(1f, 0.5f);
        Arrow(b.Transform, "Less", "<", new Vector2(-ValueWidth + 4f, 0f));
        Arrow(b.Transform, "More", ">", new Vector2(-14f - 10f, 0f));
        var value = UiFactory.Label(b.Transform, "Value", "", 20f, TextAlign.Center, UiTheme.Accent);
        value.Bold = true;
        value.Layout.Place(right, new Vector2(-ValueWidth / 2f - 10f, 0f), new Vector2(ValueWidth - 56f, RowHeight - 4f), new Vector2(0.5f, 0.5f));
        var row = b.SceneObject.AddComponent<SettingRow>();
        row.setting = id;
        row.value = value;
        return b;
    }

    private static void Arrow(Transform parent, string name, string text, Vector2 at)
    {
        var l = UiFactory.Label(parent, name, text, 20f, TextAlign.Center, UiTheme.TextDim);
        l.Bold = true;
        l.Layout.Place(new Vector2(1f, 0.5f), at, new Vector2(20f, 28f), new Vector2(0f, 0.5f));
    }
}
