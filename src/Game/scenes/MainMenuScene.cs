/*
 * Builds the main menu as one tree of controls under a canvas and wires each button to what it
 * triggers. Most buttons call a method of the MainMenu component by name, the bottom row calls the
 * Demo component with a scene index, and the rest open dialogs. Order matters in Build: the
 * backdrop goes in first and the dialogs last, and the keyboard navigator is set up after both
 * because it needs their buttons. The exit and reset helpers each return the object to show or
 * hide together with the button that closes it.
 */
using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Kits.Controls;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Content;
using DuskRaid.Game.State;
using DuskRaid.Game.Screens;

namespace DuskRaid.Game.SceneData;

/// <summary>The main menu: coin balance, title, the play button and the smaller ones, and its three dialogs.</summary>
public sealed class MainMenuScene : ISceneBuilder
{
    public const string RateLink = "https://duskraid.example/rate";
    public const string MoreLink = "https://duskraid.example/games";

    /// <summary>
    /// Shown in the reset dialog as a promise to the player, so it has to agree with what
    /// MainMenu.ResetSaveData clears and keeps.
    /// </summary>
    public const string ResetText =
        "Levels and coins go back to the start. The guns, upgrades and skins you bought are kept.";

    /// <summary>
    /// Taken from the member's name, so renaming Scenes.MainMenu also changes this scene's name.
    /// </summary>
    public string Name => nameof(Scenes.MainMenu);

    /// <summary>The game's content, the menu's pictures among it, made and uploaded while the splash waits.</summary>
    public IEnumerable<float> Prepare(World world) => ContentCache.Prepare(world.GetSystem<RenderSystem>().Ahead);

    public void Build(World world)
    {
        var canvas = UiFactory.Canvas(world, "Canvas");
        var root = canvas.Transform;
        MenuKit.Backdrop(root, darken: 0.25f);
        // The title is centred at 150, and its accent line falls at 150 + 104 * 0.68, about 221,
        // above the play button's top edge at 330 - 56 = 274.
        MenuKit.Title(root, MenuKit.TopCenter, new Vector2(0f, 150f), 104f);

        var menu = world.CreateObject(Names.ObjectName.MainMenu).AddComponent<MainMenu>();
        menu.NextScene = Scenes.PlayerSelection;
        menu.RateLink = RateLink;
        menu.MoreLink = MoreLink;

        menu.coins = MenuParts.CoinDisplay(root, "Coins").SceneObject;

        var play = MenuKit.Button(root, "Play", "Play", MenuKit.TopCenter, new Vector2(0f, 330f), new Vector2(440f, 112f),
            primary: true, textSize: 54f);
        play.AddAction(UiAction.Call(menu, nameof(MainMenu.PlayBtn), 0));

        // Columns 300 apart and rows 92 apart (470, 562, 654) leave gaps of 20 between buttons of
        // 280 by 72; a wider label needs both size and spacing changed.
        var size = new Vector2(280f, 72f);
        // Gets its action further down, once the panel it opens exists; the settings, reset and
        // exit buttons wait in the same way.
        var help = MenuKit.Button(root, "Help", "Help", MenuKit.TopCenter, new Vector2(-300f, 470f), size);
        var rate = MenuKit.Button(root, "Rate", "Rate", MenuKit.TopCenter, new Vector2(0f, 470f), size);
        rate.AddAction(UiAction.Call(menu, nameof(MainMenu.ShowRateUs)));
        var more = MenuKit.Button(root, "MoreGames", "More games", MenuKit.TopCenter, new Vector2(300f, 470f), size);
        more.AddAction(UiAction.Call(menu, nameof(MainMenu.MoreGames)));
        var settingsButton = MenuKit.Button(root, "Settings", "Settings", MenuKit.TopCenter, new Vector2(-300f, 562f), size);
        var reset = MenuKit.Button(root, "ResetProgress", "Reset progress", MenuKit.TopCenter, new Vector2(0f, 562f), size);
        var exit = MenuKit.Button(root, "Exit", "Exit", MenuKit.TopCenter, new Vector2(300f, 562f), size);
        // the weapon range and the survival depot are no screens of the level selection: the demo loader opens them by
        // their build positions
        var demo = world.CreateObject("Demo").AddComponent<Demo>();
        var survival = MenuKit.Button(root, "Survival", "Night survival", MenuKit.TopCenter, new Vector2(0f, 654f), size);
        // The index is looked up once, while the menu is built, and travels with the button as the
        // call's argument.
        survival.AddAction(UiAction.Call(demo, nameof(Demo.LoadScene), GameScenes.IndexOf(NightSurvivalScene.SceneName)));
        var range = MenuKit.Button(root, "WeaponRange", "Weapon range", MenuKit.TopCenter, new Vector2(300f, 654f), size);
        var training = MenuKit.Button(root, "Training", "Training", MenuKit.TopCenter, new Vector2(-300f, 654f), size);
        training.AddAction(UiAction.Call(demo, nameof(Demo.LoadScene), GameScenes.IndexOf(Names.Scene.Tutorial)));
        range.AddAction(UiAction.Call(demo, nameof(Demo.LoadScene), GameScenes.IndexOf(RangeScene.SceneName)));

        // Dialogs last, so they draw over the menu.
        var (helpScreen, helpClose) = HelpPanel.Build(root, Controls.Of(world).Bindings, world.GetSystem<UISystem>().TextMeasurer);
        menu.HelpScreen = helpScreen;
        help.AddAction(UiAction.SetActive(helpScreen, true));

        var (exitDialogue, exitCancel) = ExitPanel(root, menu);
        menu.ExitDialogue = exitDialogue;
        exit.AddAction(UiAction.SetActive(exitDialogue, true));

        var (resetDialog, resetCancel) = ResetPanel(root, menu);
        // Modal leaves its veil showing, and this dialog is not handed to the menu component, so
        // it is hidden here; otherwise it would cover the menu from the start.
        resetDialog.SetActive(false);
        reset.AddAction(UiAction.SetActive(resetDialog, true));

        var settings = SettingsPanel.Build(root);
        settingsButton.AddAction(UiAction.Call(settings.Screen, nameof(SettingsScreen.Open)));

        // The keys as on the other screens. Escape closes the open dialog; the menu itself has no way back, and
        // only Android's back key asks to leave.
        var keys = world.CreateObject("MenuKeys").AddComponent<FocusNavigator>();
        // A new dialog must add its closing button here for the back key to reach it.
        keys.BackButtons.AddRange([.. settings.BackButtons, helpClose, exitCancel, resetCancel]);
        settings.Screen.keys = keys;
        keys.First = play;
        // Made after all the buttons are under the root; keep it below any control added later.
        keys.Ring = FocusNavigator.MakeRing(root);

        MenuKit.ClickSound(world);
        MenuMusic.Add(world);
    }

    private static (SceneObject Veil, Button Cancel) ExitPanel(Transform root, MainMenu menu)
    {
        var panel = MenuKit.Modal(root, "ExitDialogue", "Leave Dusk Raid?", new Vector2(640f, 290f));
        MenuKit.Body(panel.Transform, "Text", "Your progress is saved.", 100f, 150f);
        // Modal returns the inner panel, whose parent is the veil. Hiding only the panel would
        // leave the dark veil over the menu, still catching clicks.
        var veil = panel.Transform.Parent!.SceneObject;
        // Offsets run from the panel's bottom centre, negative being up: the button spans 22 to 90
        // above the edge, so its top is at 290 - 90 = 200, clear of the text ending at 150.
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
        // The reset comes before ShowCoins, since refreshing first would show the old balance;
        // closing the dialog comes last.
        confirm.AddAction(UiAction.Call(menu, nameof(MainMenu.ResetSaveData)));
        confirm.AddAction(UiAction.Call(menu, nameof(MainMenu.ShowCoins)));
        confirm.AddAction(UiAction.SetActive(veil, false));
        return (veil, cancel);
    }
}
