/*
 * Fills an objective controller with its settings, sounds and user interface for one map. Build
 * writes the scene routes, loss texts, delays and sounds straight to the controller, then passes a
 * single Game_Dialogues record through BuildHud and BuildPanels, which store in it the objects
 * they make. The finished record goes to the controller at the end. Buttons reach the controller
 * by method name, so the object behind IObjectiveController must also be a Component. Level
 * numbers are written into the panel texts once, which means that the current level and the number
 * of playable levels must be known before Build runs.
 */
using System.Globalization;
using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Kits.Ads;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Content;
using DuskRaid.Game.Levels;
using DuskRaid.Game.Levels.Records;
using DuskRaid.Game.Screens;
using DuskRaid.Game.State;

namespace DuskRaid.Game.SceneData;

/// <summary>
/// The objective level's HUD and panels on the controller's object: the current objective's instruction at the top,
/// the badge with the distance to its finish point, the timer of a timed level, the pause button, and the pause, win,
/// final and loss panels (the loss panel with the reason).
/// </summary>
public static class ObjectiveMission
{
    public const float WinDelay = 2f, LossDelay = 1.5f;

    private static readonly Vector2 TopLeft = new(0f, 0f);

    /// <summary>
    /// The controller is changed in place and nothing is returned. The HUD, the panels and the
    /// countdown sound become children of parent, while the sound controller's object is created
    /// without one.
    /// </summary>
    public static void Build(World world, Transform parent, IObjectiveController c, ObjectiveMap map)
    {
        var sfx = world.CreateObject(Names.ObjectName.SFXController);
        sfx.Transform.Position = NightCompoundLayout.PlayerSpawn + new Vector3(0f, 1.6f, 0f);
        c.PreviousScene = Scenes.MainMenu;
        // A map whose name is a member of Scenes leads back to itself: "NightRecon" gives
        // Scenes.NightRecon. A name that doesn't parse falls back to the level selection instead
        // of throwing.
        c.NextScene = Enum.TryParse(map.SceneName, out Scenes own) ? own : Scenes.LevelSelection; // the next level plays in this scene
        c.ReasonBased = true;
        // Indexed by the LossReason values, so these must stay below 2; a further reason needs a
        // longer array and a text of its own.
        c.States = new GameOver[2];
        // the player's death and the end of the time limit both report reason 0
        c.States[LossReason.Wounds] = new GameOver { Icon = MissionIcons.Target, Reason = "You fell, or the time ran out before the mission was done. Try again?" };
        c.States[LossReason.Hunger] = new GameOver { Icon = MissionIcons.Ration, Reason = "Hunger wore you down before the mission was done. Try again?" };
        c.GameWinDelay = WinDelay;
        c.GameLooseDelay = LossDelay;
        // The ambience object must exist by now to be listed as background music. If it isn't
        // found, the list is empty and the level is built without it.
        var ambience = world.FindByName("NightAmbience");
        c.SFX_Elements = new SFX_Objects
        {
            LevelCompleteSFX = MissionSounds.LevelComplete,
            LevelFailedSFX = MissionSounds.LossVoice,
            BGMusicLoops = ambience != null ? [ambience] : [],
            CountDown = CountDown(world, parent),
        };
        // One shared record: both builders below write into this same object.
        var g = new Game_Dialogues();
        BuildHud(world, parent, c, g);
        BuildPanels(world, parent, c, g, map.Title);
        c.Game_Elements = g;
    }

    private static SceneObject CountDown(World world, Transform parent)
    {
        var o = world.CreateObject("CountDown", parent);
        var source = o.AddComponent<AudioSource>();
        // The clip is set to loop and to play on start, but the object is switched off before it
        // is returned, so the sound waits until the object is activated.
        source.Clip = MissionSounds.Call(3);
        source.Loop = true;
        source.PlayOnStart = true;
        o.SetActive(false);
        return o;
    }

    private static void BuildHud(World world, Transform parent, IObjectiveController c, Game_Dialogues g)
    {
        var canvas = UiFactory.Canvas(world, "ObjectiveHUD", 12);
        canvas.Transform.SetParent(parent, false);

        var box = UiFactory.Panel(canvas.Transform, "Objective", Color.FromHex(0x12161C, 0.88f));
        // Panel and icon let pointer input pass, so the strip doesn't swallow touches meant for
        // what lies beneath it.
        box.CatchesPointer = false;
        // Starts 8 below the banner strip and is 76 high, so it ends at 84; the timer starts at
        // 92, which leaves a gap of 8. Change the height and the timer's offset together.
        box.Layout.Place(MenuKit.TopCenter, new Vector2(0f, AdOverlay.BannerStripHeight + 8f), new Vector2(760f, 76f), MenuKit.TopCenter);
        var icon = UiFactory.Picture(box.Transform, "Icon", MissionIcons.Target, UiTheme.Accent);
        icon.CatchesPointer = false;
        icon.Layout.Place(TopLeft, new Vector2(18f, 20f), new Vector2(36f, 36f));
        var text = UiFactory.Label(box.Transform, "InstructionText", "", UiTheme.BodySize, TextAlign.Left, UiTheme.Text);
        text.Bold = true;
        // The icon ends at 18 + 36 = 54 and the text starts at 70. Its width of 670 takes it to
        // 740, leaving 20 free at the right of the 760 wide box.
        text.Layout.Place(TopLeft, new Vector2(70f, 10f), new Vector2(670f, 56f));
        g.InstructionText = text;

        var timer = UiFactory.Panel(canvas.Transform, "Timer", Color.FromHex(0x12161C, 0.88f));
        timer.CatchesPointer = false;
        timer.Layout.Place(MenuKit.TopCenter, new Vector2(0f, AdOverlay.BannerStripHeight + 92f), new Vector2(170f, 64f), MenuKit.TopCenter);
        var time = UiFactory.Label(timer.Transform, "Timer_txt", "00:00", UiTheme.HudValueSize * 0.8f, TextAlign.Center, UiTheme.Text);
        time.Bold = true;
        time.Layout.Stretch();
        // The record keeps the box as well as the label, so the timer can be hidden together with
        // its background while the text is written separately.
        g.Timer = timer.SceneObject;
        g.Timer_txt = time;

        // the badge over the finish point: a ring and the distance under it
        var badge = UiFactory.Element(canvas.Transform, "Marker");
        // The pivot of (0.5, 0.5) makes the position refer to the badge's middle. Inside its
        // height of 84, the ring takes the top 44 and the distance runs from 46 to 80.
        badge.Place(TopLeft, new Vector2(640f, 360f), new Vector2(120f, 84f), new Vector2(0.5f, 0.5f));
        var ring = UiFactory.Picture(badge.Transform, "Ring", MissionIcons.Target, UiTheme.Accent);
        ring.CatchesPointer = false;
        ring.Layout.Place(MenuKit.TopCenter, Vector2.Zero, new Vector2(44f, 44f), MenuKit.TopCenter);
        var metres = UiFactory.Label(badge.Transform, "Distance", "", UiTheme.SmallSize, TextAlign.Center, UiTheme.Text);
        metres.Bold = true;
        metres.Shadow = true;
        metres.Layout.Place(MenuKit.TopCenter, new Vector2(0f, 46f), new Vector2(120f, 34f), MenuKit.TopCenter);
        // The component sits on the canvas and not on the badge, so switching the badge off
        // doesn't switch off the component that looks after it.
        var marker = canvas.SceneObject.AddComponent<ObjectiveMarker>();
        marker.controller = c;
        marker.badge = badge;
        marker.distance = metres;

        // The cast throws if the controller is not a Component. Using nameof on the interface
        // keeps the method name in step when the method is renamed.
        NightP5Mission.PauseButton(canvas.Transform, (Component)c, nameof(IObjectiveController.ShowPauseMenu));
    }

    /// <summary>A panel button that calls <paramref name="operation"/> on the controller.</summary>
    private static void ActionButton(Transform panel, string name, string text, IObjectiveController c, string operation, Vector2 at,
        bool primary = false) => NightP5Mission.ActionButton(panel, name, text, (Component)c, operation, at, primary);

    private static void BuildPanels(World world, Transform parent, IObjectiveController c, Game_Dialogues g, string title)
    {
        var canvas = UiFactory.Canvas(world, "ObjectivePanels", 50);
        canvas.Transform.SetParent(parent, false);
        // Read once, while the panels are built; the texts don't follow a later change of level.
        // With level 2 of 3, the pause panel of the recon map reads "Night recon, level 2 of 3."
        string level = GameManager.Instance.CurrentLevel.ToString(CultureInfo.InvariantCulture);
        string last = c.PlayableLevels.ToString(CultureInfo.InvariantCulture);

        // The call gives back two things: the object that is shown and hidden, which goes into the
        // record, and the inner panel, to which text and buttons are attached.
        var pause = NightP5Mission.Panel(canvas.Transform, "PauseMenu", "Paused", new Vector2(600f, 450f), out var pausePanel);
        MenuKit.Body(pausePanel, "Detail", title + ", level " + level + " of " + last + ".", 112f, 180f);
        ActionButton(pausePanel, "Resume", "Resume", c, nameof(IObjectiveController.HidePauseMenu), new Vector2(0f, 250f), primary: true);
        ActionButton(pausePanel, "Retry", "Retry", c, nameof(IObjectiveController.RetryLevel), new Vector2(-140f, 362f));
        ActionButton(pausePanel, "MainMenu", "Main menu", c, nameof(IObjectiveController.MainMenu), new Vector2(140f, 362f));
        g.PauseMenu = pause;

        var win = NightP5Mission.Panel(canvas.Transform, "LevelComplete", "Mission done", new Vector2(680f, 470f), out var winPanel);
        // The whole sentence is fixed text; opening the next level is not done here.
        MenuKit.Body(winPanel, "Detail", title + ": level " + level + " done. The next one is open.", 110f, 230f);
        ActionButton(winPanel, "Next", "Next level", c, nameof(IObjectiveController.NextLevel), new Vector2(0f, 270f), primary: true);
        ActionButton(winPanel, "Retry", "Play again", c, nameof(IObjectiveController.RetryLevel), new Vector2(-140f, 382f));
        ActionButton(winPanel, "MainMenu", "Main menu", c, nameof(IObjectiveController.MainMenu), new Vector2(140f, 382f));
        g.LevelComplete = win;

        // Stands beside the ordinary win panel for the case where no level follows, so it offers
        // no button for a next one.
        var final = NightP5Mission.Panel(canvas.Transform, "FinalComplete", "Every mission done", new Vector2(680f, 470f), out var finalPanel);
        MenuKit.Body(finalPanel, "Detail", title + ": all " + last + " levels are done.", 110f, 230f);
        ActionButton(finalPanel, "Retry", "Play again", c, nameof(IObjectiveController.RetryLevel), new Vector2(0f, 270f), primary: true);
        ActionButton(finalPanel, "MainMenu", "Main menu", c, nameof(IObjectiveController.MainMenu), new Vector2(0f, 382f));
        g.FinalComplete = final;

        // Taller than the win panel, 600 against 470, and its first button sits at 370 instead of
        // 270, to make room for the box with the reason.
        var loss = NightP5Mission.Panel(canvas.Transform, "LevelFailed", "Mission failed", new Vector2(680f, 600f), out var lossPanel, accent: UiTheme.Danger);
        MenuKit.Body(lossPanel, "Detail", title + ", level " + level + ".", 110f, 160f);
        NightP5Mission.ReasonBox(lossPanel, g, 180f, 110f);
        ActionButton(lossPanel, "Retry", "Retry", c, nameof(IObjectiveController.RetryLevel), new Vector2(0f, 370f), primary: true);
        ActionButton(lossPanel, "MainMenu", "Main menu", c, nameof(IObjectiveController.MainMenu), new Vector2(0f, 490f));
        g.LevelFailed = loss;

        // Stretched over the whole canvas, and kept in the record as an object that can be
        // switched on when a scene is loaded.
        var loading = UiFactory.Panel(canvas.Transform, "LoadingScreen", Color.FromHex(0x0B0E12, 0.96f), 0f);
        loading.Layout.Stretch();
        var wait = UiFactory.Label(loading.Transform, "Text", "Loading...", UiTheme.HeadingSize, TextAlign.Center, UiTheme.Text);
        wait.Layout.Stretch();
        g.LoadingScreen = loading.SceneObject;

        // Everything on this canvas starts hidden. A new panel has to join this list, or it will
        // be visible as soon as the level starts.
        foreach (var o in new[] { pause, win, final, loss, loading.SceneObject }) o.SetActive(false);
    }
}
