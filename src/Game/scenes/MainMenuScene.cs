using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Kits.Controls;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.UI;
using DuskRaid.Game.State;
using DuskRaid.Game.Screens;
using DuskRaid.Game.Player;
using DuskRaid.Game.Levels;

namespace DuskRaid.Game.SceneData;

/// <summary>The main menu: coin balance, title, the play button and the smaller ones, and its three dialogs.</summary>
public sealed class MainMenuScene : ISceneBuilder
{
    public const string RateLink = "https://duskraid.example/rate";
    public const string MoreLink = "https://duskraid.example/games";

    public const string ResetText =
        "Levels and coins go back to the start. The guns, upgrades and skins you bought are kept.";

    public string Name => nameof(Scenes.MainMenu);

    public void Build(World world)
    {
        var canvas = UiFactory.Canvas(world, "Canvas");
        var root = canvas.Transform;
        MenuKit.Backdrop(root, darken: 0.25f);
        MenuKit.Title(root, MenuKit.TopCenter, new Vector2(0f, 150f), 104f);

        var menu = world.CreateObject(Names.ObjectName.MainMenu).AddComponent<MainMenu>();
        menu.NextScene = Scenes.PlayerSelection;
        menu.RateLink = RateLink;
        menu.MoreLink = MoreLink;

        menu.coins = MenuParts.CoinDisplay(root, "Coins").SceneObject;

        var play = MenuKit.Button(root, "Play", "Play", MenuKit.TopCenter, new Vector2(0f, 330f), new Vector2(440f, 112f),
            primary: true, textSize: 54f);
        play.AddAction(UiAction.Call(menu, nameof(MainMenu.PlayBtn), 0));

        var size = new Vector2(280f, 72f);
        var help = MenuKit.Button(root, "Help", "Help", MenuKit.TopCenter, new Vector2(-300f, 470f), size);
        var rate = MenuKit.Button(root, "Rate", "Rate", MenuKit.TopCenter, new Vector2(0f, 470f), size);
        rate.AddAction(UiAction.Call(menu, nameof(MainMenu.ShowRateUs)));
        var more = MenuKit.Button(root, "MoreGames", "More games", MenuKit.TopCenter, new Vector2(300f, 470f), size);
        more.AddAction(UiAction.Call(menu, nameof(MainMenu.MoreGames)));
        var reset = MenuKit.Button(root, "ResetProgress", "Reset progress", MenuKit.TopCenter, new Vector2(-150f, 562f), size);
        var exit = MenuKit.Button(root, "Exit", "Exit", MenuKit.TopCenter, new Vector2(150f, 562f), size);
        // the weapon range is no screen of the game's own: the demo loader opens it by its build position
        var range = MenuKit.Button(root, "WeaponRange", "Weapon range", MenuKit.TopCenter, new Vector2(0f, 654f), size);
        range.AddAction(UiAction.Call(world.CreateObject("Demo").AddComponent<Demo>(), nameof(Demo.LoadScene), GameScenes.IndexOf(RangeScene.SceneName)));

        // Dialogs last, so they draw over the menu.
        var (helpScreen, helpClose) = HelpPanel(root, Controls.Of(world).Bindings);
        menu.HelpScreen = helpScreen;
        help.AddAction(UiAction.SetActive(helpScreen, true));

        var (exitDialogue, exitCancel) = ExitPanel(root, menu);
        menu.ExitDialogue = exitDialogue;
        exit.AddAction(UiAction.SetActive(exitDialogue, true));

        var (resetDialog, resetCancel) = ResetPanel(root, menu);
        resetDialog.SetActive(false);
        reset.AddAction(UiAction.SetActive(resetDialog, true));

        // The keys as on the other screens. Escape closes the open dialog; the menu itself has no way back, and
        // only Android's back key asks to leave.
        var keys = world.CreateObject("MenuKeys").AddComponent<MenuKeys>();
        keys.BackButtons.AddRange([helpClose, exitCancel, resetCancel]);
        keys.First = play;
        keys.Ring = MenuKeys.MakeRing(root);

        MenuKit.ClickSound(world);
        MenuMusic.Add(world);
    }

    /// <summary>How to play: the controls as the scheme binds them, a line each, keyboard and gamepad side by side.</summary>
    private static (SceneObject Veil, Button Close) HelpPanel(Transform root, ControlBindings bindings)
    {
        var panel = MenuKit.Modal(root, "HelpScreen", "How to play", new Vector2(1100f, 560f));
        var p = panel.Transform;
        var rows = ControlsGuide.Rows(bindings);
        const float top = 104f, line = 40f, size = 24f;
        float[] left = [40f, 330f, 700f], width = [270f, 350f, 360f];
        Cell(p, "HeadKeyboard", "Keyboard and mouse", left[1], top, width[1], 20f, UiTheme.Accent, bold: true);
        Cell(p, "HeadGamepad", "Gamepad", left[2], top, width[2], 20f, UiTheme.Accent, bold: true);
        for (int i = 0; i < rows.Count; i++)
        {
            float y = top + 34f + i * line;
            Cell(p, "Action" + i, rows[i].Action, left[0], y, width[0], size, UiTheme.TextDim, bold: false, TextAlign.Right);
            Cell(p, "Keys" + i, rows[i].Keyboard, left[1], y, width[1], size, UiTheme.Text, bold: true);
            Cell(p, "Pad" + i, rows[i].Gamepad, left[2], y, width[2], size, UiTheme.Text, bold: false);
        }
        MenuKit.Body(p, "Note", "In a level, Escape pauses the game and frees the pointer.", top + 44f + rows.Count * line,
            top + 80f + rows.Count * line, 22f);
        var close = MenuKit.Button(p, "Close", "Close", MenuKit.BottomCenter, new Vector2(0f, -48f), new Vector2(260f, 68f), primary: true);
        close.AddAction(UiAction.SetActive(panel.Transform.Parent!.SceneObject, false));
        return (panel.Transform.Parent!.SceneObject, close);
    }

    private static void Cell(Transform panel, string name, string text, float left, float top, float width, float size, Color color,
        bool bold, TextAlign align = TextAlign.Left)
    {
        var l = UiFactory.Label(panel, name, text, size, align, color);
        l.Bold = bold;
        l.ShrinkToFit = true;
        l.Layout.SetAnchors(Vector2.Zero, Vector2.Zero, new Vector2(left, top), new Vector2(left + width, top + size * 1.4f));
    }

    private static (SceneObject Veil, Button Cancel) ExitPanel(Transform root, MainMenu menu)
    {
        var panel = MenuKit.Modal(root, "ExitDialogue", "Leave Dusk Raid?", new Vector2(640f, 290f));
        MenuKit.Body(panel.Transform, "Text", "Your progress is saved.", 100f, 150f);
        var veil = panel.Transform.Parent!.SceneObject;
        var cancel = MenuKit.Button(panel.Transform, "ExitCancel", "Cancel", MenuKit.BottomCenter, new Vector2(-150f, -56f), new Vector2(260f, 68f));
        cancel.AddAction(UiAction.SetActive(veil, false));
        var quit = MenuKit.DangerButton(panel.Transform, "Quit", "Quit", MenuKit.BottomCenter, new Vector2(150f, -56f), new Vector2(260f, 68f));
        quit.AddAction(UiAction.Call(menu, nameof(MainMenu.Exit)));
        return (veil, cancel);
    }

    private static (SceneObject Veil, Button Cancel) ResetPanel(Transform root, MainMenu menu)
    {
        var panel = MenuKit.Modal(root, "ResetDialog", "Reset progress?", new Vector2(700f, 320f));
        MenuKit.Body(panel.Transform, "Text", ResetText, 96f, 190f);
        var veil = panel.Transform.Parent!.SceneObject;
        var cancel = MenuKit.Button(panel.Transform, "ResetCancel", "Cancel", MenuKit.BottomCenter, new Vector2(-150f, -56f), new Vector2(260f, 68f));
        cancel.AddAction(UiAction.SetActive(veil, false));
        var confirm = MenuKit.DangerButton(panel.Transform, "ResetConfirm", "Reset", MenuKit.BottomCenter, new Vector2(150f, -56f), new Vector2(260f, 68f));
        confirm.AddAction(UiAction.Call(menu, nameof(MainMenu.ResetSaveData)));
        confirm.AddAction(UiAction.Call(menu, nameof(MainMenu.ShowCoins)));
        confirm.AddAction(UiAction.SetActive(veil, false));
        return (veil, cancel);
    }
}
