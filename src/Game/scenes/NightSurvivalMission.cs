/*
 * Builds the survival level's controller in code and returns it wired up. Build makes the holder
 * object and its controller, fills in the delays, sounds and loss reasons, then hands the
 * controller to BuildHud and BuildPanels, which create the UI under the holder and write
 * references back into it. Control returns through buttons and panel events that call the
 * controller's methods by name. Values on the result panels are reached by child position, so the
 * order in which the helpers create elements is a contract: a new element must come after the ones
 * already counted. The class itself keeps no state between calls.
 */
using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Kits.Ads;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Content;
using DuskRaid.Game.Levels;
using DuskRaid.Game.Levels.Records;
using DuskRaid.Game.Player;
using DuskRaid.Game.Screens;
using DuskRaid.Game.State;

namespace DuskRaid.Game.SceneData;

/// <summary>
/// The survival level's controller object, "GameContoller", with its sounds, voices, music, HUD (kills and the
/// countdown) and panels (pause, win, loss). Built before the player, so the controller is created first and the
/// player reads the survival level it sets. The win panel holds the coin rows, the rank bar, the levels and the team
/// table; its shown event starts the bar and fills the table. The loss panel holds the rows, the table and the levels.
/// </summary>
public static class NightSurvivalMission
{
    public const string WoundsReason = "The depot overran you: your wounds were too many. Try again?";
    public const string HungerReason = "Hunger wore you down before the night was over. Try again?";

    /// <summary>Seconds from the level's end to its win and its loss panel.</summary>
    public const float WinDelay = 2f, LossDelay = 1.5f;

    /// <summary>The rank bar's points held at the start of a win, and the points that fill it.</summary>
    public const float PowerHeld = 200f, PowerLimit = 1000f;

    /// <summary>The team members of the kill table, the player last.</summary>
    public static readonly string[] TeamNames = ["Ranger", "Shade", "Marshal", "Scout", "You"];

    /// <summary>
    /// Used as the anchor for elements laid out from their parent's top left corner. In this layout
    /// y grows downward, so positive offsets move down from the top and the negative ones used with
    /// a bottom anchor move up.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 0f);
    /// <summary>
    /// Size of the secondary buttons; primary ones are wider and get their size in Action.
    /// </summary>
    private static readonly Vector2 SideButton = new(240f, UiTheme.ButtonHeight);

    /// <summary>
    /// The controller component is added before any UI is made, because the buttons and panel
    /// events built later need it as their target. The sfxAt argument is where the effect source
    /// stands in the level.
    /// </summary>
    public static GameControllerSurvival Build(World world, Vector3 sfxAt)
    {
        var holder = world.CreateObject(Names.ObjectName.GameContoller);
        holder.Tag = Names.Tag.GameController;
        var c = holder.AddComponent<GameControllerSurvival>();

        // The effect source stands in the scene: the survival controller finds it, it does not make it.
        var sfx = world.CreateObject(Names.ObjectName.SFXController);
        sfx.Transform.Position = sfxAt;
        // The source hangs under the object just moved to sfxAt, so it takes its place from the
        // parent and is given no position of its own.
        var fx = world.CreateObject(Names.ObjectName.FX_AudioSource, sfx.Transform);
        fx.AddComponent<AudioSource>().Priority = 128;
        c.FX_AudioSource = fx;

        // Both ways out lead to the main menu. Replaying the night does not go through NextScene:
        // the win panel's "Next night" button calls RetryLevel.
        c.PreviousScene = Scenes.MainMenu;
        c.NextScene = Scenes.MainMenu;
        c.team1 = world.CreateObject("team1", holder.Transform);
        c.team2 = world.CreateObject("team2", holder.Transform);
        c.ReasonBased = true;
        // The LossReason values are used directly as indexes, so they must stay within 0 and 1. A
        // third reason needs a longer array as well as its own entry, or the write throws.
        c.States = new GameOver[2];
        c.States[LossReason.Wounds] = new GameOver { Icon = MissionIcons.Heart, Reason = WoundsReason };
        c.States[LossReason.Hunger] = new GameOver { Icon = MissionIcons.Ration, Reason = HungerReason };
        c.GameWinDelay = WinDelay;
        c.GameLooseDelay = LossDelay;
        // Fixed starting values, not read from any save here: 200 of 1000 points leaves 800 to
        // fill the bar.
        c.CurrentPowerValue = PowerHeld;
        c.CurrentPowerValueLimit = PowerLimit;
        // The two loops fall in different audio groups: the music is put in Music explicitly,
        // while the ambience takes Loop's default, Effects. A volume change to one group therefore
        // does not stand for both.
        c.SFX_Elements = new SFX_Objects
        {
            LevelCompleteSFX = MissionSounds.LevelComplete,
            LevelFailedSFX = Sounds.LoseSting,
            BGMusicLoops = [Loop(world, holder.Transform, "Music", Sounds.MenuMusic, 0.22f, AudioGroup.Music), Loop(world, holder.Transform, "NightAmbience", Sounds.NightAmbience, 0.28f)],
        };
        c.voices = NightP5Mission.Voices(world, holder.Transform);

        // Both builders write through c.Game_Elements, which is not assigned here, so the
        // controller must already hold one once its component has been added.
        BuildHud(world, holder.Transform, c);
        BuildPanels(world, holder.Transform, c);
        return c;
    }

    /// <summary>
    /// Makes a child object with a looping source that is set to play on start, and returns the
    /// object rather than the source, since BGMusicLoops holds objects.
    /// </summary>
    private static SceneObject Loop(World world, Transform parent, string name, AudioClip clip, float volume,
        AudioGroup group = AudioGroup.Effects)
    {
        var o = world.CreateObject(name, parent);
        var source = o.AddComponent<AudioSource>();
        source.Group = group;
        source.Clip = clip;
        source.Loop = true;
        source.Volume = volume;
        source.Priority = 200;
        source.PlayOnStart = true;
        return o;
    }

    // ---- HUD: the kills and the countdown ----------------------------------------------------------------------

    private static void BuildHud(World world, Transform parent, GameControllerSurvival c)
    {
        var canvas = UiFactory.Canvas(world, "SurvivalHUD", 12);
        canvas.Transform.SetParent(parent, false);

        var strip = UiFactory.Panel(canvas.Transform, "Tally");
        strip.CatchesPointer = false;
        // The offset is the banner strip's height plus 8, which keeps the tally clear of an ad
        // banner at the top of the screen.
        strip.Layout.Place(MenuKit.TopCenter, new Vector2(0f, AdOverlay.BannerStripHeight + 8f), new Vector2(330f, 92f), MenuKit.TopCenter);

        // kills: the in-play kill panel; Pkill's first child is the count.
        var killPanel = UiFactory.Element(strip.Transform, "kills");
        // The strip is 330 wide: kills take 14 to 134 and the timer 146 to 316, leaving 12 between
        // them and 14 at either side. Widening one means moving the other or enlarging the strip.
        killPanel.Place(TopLeft, new Vector2(14f, 6f), new Vector2(120f, 80f));
        // Holds only the count. The "KILLS" caption goes under the outer panel instead, so the
        // count stays the first child of Pkill.
        var made = UiFactory.Element(killPanel.Transform, "Pkill");
        made.Place(TopLeft, Vector2.Zero, new Vector2(120f, 54f));
        var count = UiFactory.Label(made.Transform, "Count", "0", UiTheme.HudValueSize, TextAlign.Center, UiTheme.Accent);
        count.Bold = true;
        count.Layout.Stretch();
        Caption(killPanel.Transform, "KILLS", new Vector2(0f, 52f), 120f);
        c.kills = killPanel.SceneObject;
        c.Pkill = made.SceneObject;

        // Timer: the countdown, "mm:ss", red from 00:30.
        var timer = UiFactory.Element(strip.Transform, "Timer");
        timer.Place(TopLeft, new Vector2(146f, 6f), new Vector2(170f, 80f));
        var clock = UiFactory.Label(timer.Transform, "Timer_txt", "00:00", UiTheme.HudValueSize, TextAlign.Center, UiTheme.Text);
        clock.Bold = true;
        clock.Layout.Place(TopLeft, Vector2.Zero, new Vector2(170f, 54f));
        Caption(timer.Transform, "SURVIVE", new Vector2(0f, 52f), 170f);
        c.Timer = timer.SceneObject;

        // The operation is passed as a method name. Using nameof keeps it in step when the
        // controller's method is renamed.
        NightP5Mission.PauseButton(canvas.Transform, c, nameof(GameControllerSurvival.ShowPauseMenu));

        var subtitle = UiFactory.Label(canvas.Transform, "Subtitle", "", UiTheme.BodySize, TextAlign.Center, UiTheme.Text);
        subtitle.Bold = true;
        subtitle.Shadow = true;
        subtitle.Layout.Place(MenuKit.BottomCenter, new Vector2(0f, -150f), new Vector2(900f, 40f));
        canvas.SceneObject.AddComponent<HudSubtitles>().line = subtitle;

        // The same timer object is also in c.Timer. Change both assignments together, or the
        // controller ends up holding two different timers.
        c.Game_Elements.Timer = timer.SceneObject;
        c.Game_Elements.Timer_txt = clock;
    }

    /// <summary>
    /// Small dim text under a HUD value; the callers place it at y 52, just below the 54 high
    /// number, and pass the width of their column so that it centres.
    /// </summary>
    private static Label Caption(Transform parent, string text, Vector2 at, float width)
    {
        var l = UiFactory.Label(parent, "Caption", text, UiTheme.SmallSize * 0.8f, TextAlign.Center, UiTheme.TextDim);
        l.Bold = true;
        l.Layout.Place(TopLeft, at, new Vector2(width, 24f));
        return l;
    }

    // ---- panels ------------------------------------------------------------------------------------------------

    private static void BuildPanels(World world, Transform parent, GameControllerSurvival c)
    {
        var canvas = UiFactory.Canvas(world, "SurvivalPanels", 50);
        canvas.Transform.SetParent(parent, false);
        var g = c.Game_Elements;

        // A dark tint over the whole screen, 45 percent opaque. It does not catch the pointer, so
        // it cannot swallow clicks meant for other elements.
        var ending = UiFactory.Panel(canvas.Transform, "Ending", new Color(0.02f, 0.03f, 0.05f, 0.45f), 0f);
        ending.OutlineWidth = 0f;
        ending.CatchesPointer = false;
        ending.Layout.Stretch();
        c.Ending = ending.SceneObject;

        var pause = Veil(canvas.Transform, "PauseMenu");
        var pauseBox = Box(pause.Transform, "Panel", "Paused", new Vector2(600f, 520f), Vector2.Zero);
        Underline(pauseBox, UiTheme.Accent);
        MenuKit.Body(pauseBox, "Detail", "The depot holds its breath. So does the countdown.", 112f, 180f);
        Action(pauseBox, "Resume", "Resume", c, nameof(GameControllerSurvival.HidePauseMenu), new Vector2(0f, -240f), primary: true);
        // Gets no action here, unlike its neighbours; the button is passed to
        // SettingsPanel.AddToLevel below, once the panels it also needs exist.
        var settings = MenuKit.Button(pauseBox, "Settings", "Settings", MenuKit.BottomCenter, new Vector2(0f, -146f), SideButton);
        // Retry and Main menu sit at x -130 and 130, so their centres are 260 apart and the 240
        // wide buttons leave a gap of 20.
        Action(pauseBox, "Retry", "Retry", c, nameof(GameControllerSurvival.RetryLevel), new Vector2(-130f, -56f));
        Action(pauseBox, "MainMenu", "Main menu", c, nameof(GameControllerSurvival.MainMenu), new Vector2(130f, -56f));
        g.PauseMenu = pause;

        g.LevelComplete = ResultPanel(canvas.Transform, c, win: true);
        g.LevelFailed = ResultPanel(canvas.Transform, c, win: false);
        // The panels are built active and hidden only now, when their contents are complete, so
        // the level starts with none of them on screen. A new panel on this canvas must join this
        // list to start hidden.
        foreach (var o in new[] { pause, g.LevelComplete, g.LevelFailed, ending.SceneObject }) o.SetActive(false);
        SettingsPanel.AddToLevel(world, canvas.Transform, settings, pause, g.LevelComplete!, g.LevelFailed!);
    }

    /// <summary>
    /// A result panel P over a veil: child 0 the box with the coin rows (kill coins at 0/1/0, bonus at 0/2/0, kills
    /// at 0/3/0), child 2 the levels (night at 2/1/0, survival at 2/2/0); on the win panel child 1 is the rank bar
    /// (bar at 1/0, level at 1/1/0) and child 3 the team table, on the loss panel child 1 is the table.
    /// </summary>
    private static SceneObject ResultPanel(Transform canvas, GameControllerSurvival c, bool win)
    {
        // The veil is the result panel itself: its direct children are the cards, counted in the
        // order they are created below.
        var veil = Veil(canvas, win ? "LevelComplete" : "LevelFailed");
        var accent = win ? UiTheme.Success : UiTheme.Danger;
        // The box is 560 wide and centred at -230, so it spans -510 to 50. The side cards are 400
        // wide and centred at 300, spanning 100 to 500, which leaves 50 between the columns.
        var box = Box(veil.Transform, "Panel", win ? "Night survived" : "Overrun", new Vector2(560f, 600f), new Vector2(-230f, 0f));
        // The heading made by Box is child 0, so these three rows become children 1, 2 and 3.
        // Underline, the text and the buttons must follow them, or the controller would write its
        // numbers into the wrong element. The tops are 62 apart, which leaves 10 between rows 52
        // high.
        Row(box, "KillCoins", "Kill coins", 150f, coin: true);
        Row(box, "LevelBonus", "Survival bonus", 212f, coin: true);
        Row(box, "Kills", "Kills", 274f, coin: false);
        Underline(box, accent);
        MenuKit.Body(box, "Detail", win ? "The countdown ran out and you are still standing." : "The night got you before the countdown ran out. Your kills still pay.",
            340f, 410f, UiTheme.SmallSize);
        if (win)
        {
            // Starting the next night is the same operation as a retry: the level is played again.
            Action(box, "Next", "Next night", c, nameof(GameControllerSurvival.RetryLevel), new Vector2(0f, -140f), primary: true);
            Action(box, "MainMenu", "Main menu", c, nameof(GameControllerSurvival.MainMenu), new Vector2(0f, -52f));
        }
        else
        {
            Action(box, "Retry", "Retry", c, nameof(GameControllerSurvival.RetryLevel), new Vector2(0f, -140f), primary: true);
            Action(box, "MainMenu", "Main menu", c, nameof(GameControllerSurvival.MainMenu), new Vector2(0f, -52f));
            // Only the loss panel has this box, 338 to 422 from the top. It starts hidden with no
            // picture and no text; the icon and the wording for each loss are in c.States, filled
            // in Build.
            var reason = UiFactory.Panel(box, "Reason", new Color(0f, 0f, 0f, 0.35f), 10f);
            reason.CatchesPointer = false;
            reason.Layout.Place(MenuKit.TopCenter, new Vector2(0f, 338f), new Vector2(500f, 84f), MenuKit.TopCenter);
            var logo = UiFactory.Picture(reason.Transform, "GameOverLogo", null, UiTheme.Danger);
            logo.CatchesPointer = false;
            logo.Layout.Place(TopLeft, new Vector2(14f, 14f), new Vector2(56f, 56f));
            var text = UiFactory.Label(reason.Transform, "GameOverText", "", UiTheme.SmallSize, TextAlign.Left, UiTheme.Text);
            text.Wrap = true;
            text.Layout.Place(TopLeft, new Vector2(84f, 6f), new Vector2(404f, 72f));
            reason.SceneObject.SetActive(false);
            c.Game_Elements.ReasonObject = reason.SceneObject;
            c.Game_Elements.GameOverLogo = logo;
            c.Game_Elements.GameOverText = text;
        }

        var shown = veil.AddComponent<SurvivalPanelShown>();
        if (win)
        {
            // Creation order sets the child numbers, screen position does not: the table is made
            // last, as child 3, yet stands between the other two cards. From top to bottom the
            // cards span -290 to -140, -100 to 140 and 155 to 275.
            RankBar(veil.Transform, new Vector2(300f, -215f));
            Levels(veil.Transform, new Vector2(300f, 215f));
            TeamTable(veil.Transform, new Vector2(300f, 20f));
            shown.onShown.Add(UiAction.Call(c, nameof(GameControllerSurvival.calculateRankOnWin1)));
            // The argument tells the controller which panel's table to fill: 0 for the win panel,
            // 1 for the loss panel. The table is child 3 on one and child 1 on the other, so the
            // two values must not be swapped.
            shown.onShown.Add(UiAction.Call(c, nameof(GameControllerSurvival.distributemyteamkills), 0));
        }
        else
        {
            // With no rank bar the table moves up to child 1, while the levels stay child 2 as on
            // the win panel. Swapping these two calls would break both lookups.
            TeamTable(veil.Transform, new Vector2(300f, -60f));
            Levels(veil.Transform, new Vector2(300f, 140f));
            shown.onShown.Add(UiAction.Call(c, nameof(GameControllerSurvival.distributemyteamkills), 1));
        }
        return veil;
    }

    /// <summary>
    /// Stretches a half transparent black panel over the canvas. CatchesPointer is not switched off
    /// here, unlike on the decorative panels.
    /// </summary>
    private static SceneObject Veil(Transform canvas, string name)
    {
        var veil = UiFactory.Panel(canvas, name, new Color(0f, 0f, 0f, 0.5f), 0f);
        veil.OutlineWidth = 0f;
        veil.Layout.Stretch();
        return veil.SceneObject;
    }

    /// <summary>A card whose first child is its heading.</summary>
    private static Transform Box(Transform parent, string name, string heading, Vector2 size, Vector2 at)
    {
        var box = UiFactory.Panel(parent, name, Color.FromHex(0x12161C, 0.94f));
        box.Layout.Place(MenuKit.Center, at, size, MenuKit.Center);
        var title = UiFactory.Label(box.Transform, "Heading", heading, UiTheme.HeadingSize);
        title.Bold = true;
        // Anchored to both top corners, so the heading follows the card's width with 32 free at
        // each side: in a 560 wide box it is 496 wide. It spans 24 to 86 from the top, and
        // Underline draws its line at 92.
        title.Layout.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(32f, 24f), new Vector2(-32f, 86f));
        return box.Transform;
    }

    /// <summary>The accent line under a card's heading.</summary>
    private static void Underline(Transform box, Color accent)
    {
        var line = UiFactory.Panel(box, "HeadingLine", accent, 2f);
        line.OutlineWidth = 0f;
        line.CatchesPointer = false;
        line.Layout.Place(MenuKit.TopCenter, new Vector2(0f, 92f), new Vector2(120f, 5f), MenuKit.TopCenter);
    }

    /// <summary>A row of the result: the value first (the controller writes it), then a coin and the caption.</summary>
    private static void Row(Transform box, string name, string caption, float top, bool coin)
    {
        var row = UiFactory.Panel(box, name, new Color(1f, 1f, 1f, 0.05f), 10f);
        row.CatchesPointer = false;
        row.Layout.Place(MenuKit.TopCenter, new Vector2(0f, top), new Vector2(500f, 52f), MenuKit.TopCenter);
        // Must be the first child, since the controller reaches it at index 0 of the row. It is
        // right aligned and ends at x 440, so the numbers line up whether or not a coin follows at
        // 452.
        var value = UiFactory.Label(row.Transform, "Value", "0", UiTheme.ButtonTextSize, TextAlign.Right, UiTheme.Accent);
        value.Bold = true;
        value.Layout.Place(TopLeft, new Vector2(250f, 3f), new Vector2(190f, 46f));
        if (coin)
        {
            var mark = UiFactory.Panel(row.Transform, "Coin", UiTheme.Accent, 13f);
            mark.OutlineWidth = 0f;
            mark.CatchesPointer = false;
            mark.Layout.Place(TopLeft, new Vector2(452f, 13f), new Vector2(26f, 26f));
        }
        var text = UiFactory.Label(row.Transform, "Caption", caption, UiTheme.BodySize, TextAlign.Left, UiTheme.Text);
        text.Layout.Place(TopLeft, new Vector2(22f, 5f), new Vector2(240f, 42f));
    }

    /// <summary>The rank bar card: the bar image (child 0, filled by the controller) and the level (child 1's label).</summary>
    private static void RankBar(Transform veil, Vector2 at)
    {
        var card = UiFactory.Panel(veil, "RankBar", Color.FromHex(0x12161C, 0.94f));
        card.Layout.Place(MenuKit.Center, at, new Vector2(400f, 150f), MenuKit.Center);
        // Child 0 of the card, so the "RANK" caption, though drawn at the top, is created last.
        var bar = UiFactory.Panel(card.Transform, "Bar", UiTheme.Accent, 8f);
        bar.OutlineWidth = 0f;
        bar.CatchesPointer = false;
        bar.FillMethod = FillMethod.Horizontal;
        // Starts empty; the fill is set only when the panel is shown and calculateRankOnWin1 runs.
        bar.FillAmount = 0f;
        bar.Layout.Place(TopLeft, new Vector2(112f, 84f), new Vector2(266f, 30f));
        // An empty holder as child 1, with the number as its own first child, which gives the
        // 1/1/0 path the controller follows.
        var level = UiFactory.Element(card.Transform, "Level");
        level.Place(TopLeft, new Vector2(20f, 54f), new Vector2(80f, 80f));
        var number = UiFactory.Label(level.Transform, "Value", "1", UiTheme.HudValueSize, TextAlign.Center, UiTheme.Accent);
        number.Bold = true;
        number.Layout.Stretch();
        // the bar's frame is drawn over it, so the part still to fill reads as an empty track
        var frame = UiFactory.Panel(bar.Transform, "Frame", new Color(1f, 1f, 1f, 0.04f), 8f);
        frame.OutlineWidth = 2f;
        frame.CatchesPointer = false;
        frame.Layout.Stretch();
        var title = UiFactory.Label(card.Transform, "Caption", "RANK", UiTheme.SmallSize, TextAlign.Left, UiTheme.TextDim);
        title.Bold = true;
        title.Layout.Place(TopLeft, new Vector2(24f, 16f), new Vector2(300f, 30f));
    }

    /// <summary>The levels card: the night compound's level (child 1's label) and the survival level (child 2's).</summary>
    private static void Levels(Transform veil, Vector2 at)
    {
        var card = UiFactory.Panel(veil, "Progress", Color.FromHex(0x12161C, 0.94f));
        card.Layout.Place(MenuKit.Center, at, new Vector2(400f, 120f), MenuKit.Center);
        // Here the caption does come first: it takes index 0, which makes the two cells children 1
        // and 2. Moving it below them would shift both.
        var title = UiFactory.Label(card.Transform, "Caption", "LEVELS", UiTheme.SmallSize, TextAlign.Left, UiTheme.TextDim);
        title.Bold = true;
        title.Layout.Place(TopLeft, new Vector2(24f, 12f), new Vector2(300f, 30f));
        LevelCell(card.Transform, "Night", "Compound", new Vector2(24f, 44f));
        LevelCell(card.Transform, "Survival", "Survival", new Vector2(212f, 44f));
    }

    /// <summary>
    /// One number with its caption to the right. The number is created first so that it is child 0
    /// of the cell, and "1" shows until the controller writes a level.
    /// </summary>
    private static void LevelCell(Transform card, string name, string caption, Vector2 at)
    {
        var cell = UiFactory.Element(card, name);
        cell.Place(TopLeft, at, new Vector2(170f, 64f));
        var value = UiFactory.Label(cell.Transform, "Value", "1", UiTheme.ButtonTextSize, TextAlign.Left, UiTheme.Text);
        value.Bold = true;
        value.Layout.Place(TopLeft, Vector2.Zero, new Vector2(60f, 40f));
        var text = UiFactory.Label(cell.Transform, "Caption", caption, UiTheme.SmallSize, TextAlign.Left, UiTheme.TextDim);
        text.Layout.Place(TopLeft, new Vector2(60f, 6f), new Vector2(110f, 32f));
    }

    /// <summary>The team table card: five rows, each with its kills first (the controller writes them) and the member's name.</summary>
    private static void TeamTable(Transform veil, Vector2 at)
    {
        var card = UiFactory.Panel(veil, "TeamTable", Color.FromHex(0x12161C, 0.94f));
        card.Layout.Place(MenuKit.Center, at, new Vector2(400f, 240f), MenuKit.Center);
        // One row per name, with nothing else added to the card, so row k is child k.
        for (int k = 0; k < TeamNames.Length; k++)
        {
            // The player is recognised only by being last in TeamNames; adding a name after "You"
            // would highlight that row instead.
            bool you = k == TeamNames.Length - 1;
            var row = UiFactory.Element(card.Transform, "Row" + (k + 1));
            // Rows are 43 apart and 40 high. The fifth, k = 4, starts at 14 + 172 = 186 and ends
            // at 226, inside the 240 high card; a sixth would end at 269 and run out of it.
            row.Place(TopLeft, new Vector2(24f, 14f + 43f * k), new Vector2(352f, 40f));
            var value = UiFactory.Label(row.Transform, "Value", "0", UiTheme.BodySize, TextAlign.Right, you ? UiTheme.Accent : UiTheme.Text);
            value.Bold = true;
            value.Layout.Place(TopLeft, new Vector2(232f, 0f), new Vector2(120f, 40f));
            var name = UiFactory.Label(row.Transform, "Name", TeamNames[k], UiTheme.BodySize, TextAlign.Left, you ? UiTheme.Accent : UiTheme.TextDim);
            name.Layout.Place(TopLeft, Vector2.Zero, new Vector2(220f, 40f));
        }
    }

    /// <summary>
    /// Adds a button at the bottom of a box and binds it to a controller method. The operation is a
    /// plain string, so a misspelt literal would still compile; callers pass nameof for that
    /// reason.
    /// </summary>
    private static void Action(Transform box, string name, string text, GameControllerSurvival c, string operation, Vector2 fromBottom,
        bool primary = false)
    {
        var b = primary
            ? MenuKit.Button(box, name, text, MenuKit.BottomCenter, fromBottom, new Vector2(340f, UiTheme.MainButtonHeight), primary: true,
                textSize: UiTheme.MainButtonTextSize)
            : MenuKit.Button(box, name, text, MenuKit.BottomCenter, fromBottom, SideButton);
        b.AddAction(UiAction.Call(c, operation));
    }
}
