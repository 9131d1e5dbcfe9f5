using System.Globalization;
using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Kits.Ads;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Content;
using DuskRaid.Game.Levels;
using DuskRaid.Game.Screens;
using DuskRaid.Game.Levels.Records;
using DuskRaid.Game.Player;
using DuskRaid.Game.State;

namespace DuskRaid.Game.SceneData;

/// <summary>What a kill-count map's panels say, and where its music and its effect sounds come from.</summary>
public sealed record MissionTexts(
    string PauseDetail, string WinHeading, string FinalWonHeading, string FinalOpenHeading, string FinalWonDetail,
    string LossHeading, string WoundsReason, string HungerReason, string MusicObject, Vector3 SoundsAt);

/// <summary>
/// A kill-count map's mission: the level controller's object with its sounds, voices and panels (pause, win,
/// final, loss), the effect-sound anchor and the kill tally on the HUD. Built after the player, so the controller
/// can take the player's minimap. The night compound's texts are here; other maps bring their own.
/// </summary>
public static class NightP5Mission
{
    /// <summary>What the loss panel says for a death by wounds and by hunger (<see cref="LossReason"/>).</summary>
    public const string WoundsReason = "Your wounds were too many: you fell in the compound. Try again?";
    public const string HungerReason = "Hunger wore you down: you collapsed in the compound. Try again?";

    /// <summary>Seconds from the level's end to its win and its loss panel.</summary>
    public const float WinDelay = 2.5f, LossDelay = 1.5f;

    /// <summary>
    /// Used as the anchor in Place calls: the offset that follows is then measured from the
    /// parent's top left corner, and a larger y lies further down.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 0f);
    private static readonly Vector2 MainButton = new(360f, UiTheme.MainButtonHeight);
    private static readonly Vector2 SideButton = new(250f, UiTheme.ButtonHeight);

    /// <summary>The night compound's texts.</summary>
    public static readonly MissionTexts Night = new(
        "of the night compound. The raid waits for you.", "Compound taken", "Every night won", "Every night open",
        "levels of the compound are cleared.", "Raid failed", WoundsReason, HungerReason, "NightAmbience",
        NightCompoundLayout.PlayerSpawn + new Vector3(0f, 1.6f, 0f));

    public static GameController Build(World world) => Build<GameController>(world, Night);

    /// <summary>The controller <typeparamref name="T"/> on the object "GameContoller", with the map's HUD and panels.</summary>
    public static T Build<T>(World world, MissionTexts texts) where T : Component, IKillCountController, new()
    {
        var controllerObject = world.CreateObject(Names.ObjectName.GameContoller);
        controllerObject.Tag = Names.Tag.GameController;
        var c = controllerObject.AddComponent<T>();

        var sfx = world.CreateObject(Names.ObjectName.SFXController);
        sfx.Transform.Position = texts.SoundsAt;

        c.PreviousScene = Scenes.MainMenu;
        c.NextScene = Scenes.LevelSelection; // "Next" leads to the choice of the next mission
        c.team1 = world.CreateObject("team1");
        c.team2 = world.CreateObject("team2");
        c.minimap = world.FindByName("Minimap");
        c.music = world.FindByName(texts.MusicObject);
        c.ReasonBased = true;
        // One entry per loss reason, at the reason's index.
        c.States = new GameOver[2];
        c.States[LossReason.Wounds] = new GameOver { Icon = MissionIcons.Heart, Reason = texts.WoundsReason };
        c.States[LossReason.Hunger] = new GameOver { Icon = MissionIcons.Ration, Reason = texts.HungerReason };
        c.GameWinDelay = WinDelay;
        c.GameLooseDelay = LossDelay;
        c.isTimerEnabled = false;
        c.SFX_Elements = new SFX_Objects { LevelCompleteSFX = MissionSounds.LevelComplete };
        c.voices = Voices(world, controllerObject.Transform);

        BuildHud(world, controllerObject.Transform, c);
        BuildPanels(world, controllerObject.Transform, c, texts);
        return c;
    }

    internal static SceneObject Voices(World world, Transform parent)
    {
        var voices = world.CreateObject("voices", parent);
        for (int i = 0; i < MissionSounds.VoiceCount; i++)
        {
            var source = world.CreateObject("voice" + i, voices.Transform).AddComponent<AudioSource>();
            source.Clip = MissionSounds.VoiceOf(i);
            source.Group = AudioGroup.Voice;
            source.Priority = 64;
        }
        return voices;
    }

    // ---- HUD: kills made of kills needed, and the pause button ------------------------------------------------

    private static void BuildHud(World world, Transform parent, IKillCountController c)
    {
        var canvas = UiFactory.Canvas(world, "MissionHUD", 12);
        canvas.Transform.SetParent(parent, false);

        var tally = UiFactory.Panel(canvas.Transform, "KillTally");
        tally.CatchesPointer = false;
        // under the banner's strip: the banner from the main menu stays up at the top through the level
        tally.Layout.Place(MenuKit.TopCenter, new Vector2(0f, AdOverlay.BannerStripHeight + 8f), new Vector2(300f, 92f),
            MenuKit.TopCenter);

        // Pkill: its first child's label is the count of kills made; it ticks when a kill lands, over a glow drawn under it.
        var glow = KillTick.Glow(tally.Transform);
        var made = UiFactory.Element(tally.Transform, "Pkill");
        made.Place(TopLeft, new Vector2(18f, 6f), new Vector2(120f, 80f));
        var count = UiFactory.Label(made.Transform, "Count", "0", UiTheme.HudValueSize, TextAlign.Center, UiTheme.Accent);
        count.Bold = true;
        count.Layout.Place(TopLeft, Vector2.Zero, new Vector2(120f, 54f));
        KillTick.AddTo(count, Vector2.Zero, new Vector2(120f, 54f), glow, new Vector2(18f + 60f, 6f + 27f), c);
        Caption(made.Transform, "KILLS", new Vector2(0f, 52f), 120f);
        c.Pkill = made.SceneObject;

        var slash = UiFactory.Label(tally.Transform, "Of", "/", UiTheme.HudValueSize, TextAlign.Center, UiTheme.TextDim);
        slash.Layout.Place(TopLeft, new Vector2(130f, 6f), new Vector2(40f, 54f));

        // kills: the label at child path 2, 0 is the number of kills the level asks for.
        var needed = UiFactory.Element(tally.Transform, "kills");
        needed.Place(TopLeft, new Vector2(162f, 6f), new Vector2(120f, 80f));
        Caption(needed.Transform, "NEEDED", new Vector2(0f, 52f), 120f);
        var icon = UiFactory.Picture(needed.Transform, "Icon", MissionIcons.Target, UiTheme.TextDim);
        icon.CatchesPointer = false;
        icon.Layout.Place(TopLeft, new Vector2(90f, 15f), new Vector2(26f, 26f));
        var holder = UiFactory.Element(needed.Transform, "Required");
        holder.Place(TopLeft, Vector2.Zero, new Vector2(84f, 54f));
        var required = UiFactory.Label(holder.Transform, "Count", "0", UiTheme.HudValueSize, TextAlign.Right, UiTheme.Text);
        required.Bold = true;
        required.Layout.Stretch();
        c.kills = needed.SceneObject;

        PauseButton(canvas.Transform, (Component)c, nameof(IKillCountController.ShowPauseMenu));

        // The subtitle line, above the health and weapon panels: what the soldiers call out.
        var subtitle = UiFactory.Label(canvas.Transform, "Subtitle", "", UiTheme.BodySize, TextAlign.Center, UiTheme.Text);
        subtitle.Bold = true;
        subtitle.Shadow = true;
        subtitle.Layout.Place(MenuKit.BottomCenter, new Vector2(0f, -150f), new Vector2(900f, 40f));
        canvas.SceneObject.AddComponent<HudSubtitles>().line = subtitle;
    }

    private static void Caption(Transform parent, string text, Vector2 at, float width)
    {
        // Shared by both halves of the tally, so the two captions keep the same size, weight and
        // colour. The text is centred within the given width.
        var l = UiFactory.Label(parent, "Caption", text, UiTheme.SmallSize * 0.8f, TextAlign.Center, UiTheme.TextDim);
        l.Bold = true;
        l.Layout.Place(TopLeft, at, new Vector2(width, 24f));
    }

    // ---- panels ------------------------------------------------------------------------------------------------

    private static void BuildPanels(World world, Transform parent, IKillCountController c, MissionTexts texts)
    {
        var canvas = UiFactory.Canvas(world, "MissionPanels", 50);
        canvas.Transform.SetParent(parent, false);
        int level = GameManager.Instance.CurrentLevel;
        string levelText = level.ToString(CultureInfo.InvariantCulture);

        // The ending darkens the compound behind whichever panel the level ends with.
        var ending = UiFactory.Panel(canvas.Transform, "Ending", new Color(0.02f, 0.03f, 0.05f, 0.45f), 0f);
        ending.OutlineWidth = 0f;
        ending.CatchesPointer = false;
        ending.Layout.Stretch();
        c.Ending = ending.SceneObject;

        var g = new Game_Dialogues();

        var pause = Panel(canvas.Transform, "PauseMenu", "Paused", new Vector2(600f, 540f), out var pausePanel);
        MenuKit.Body(pausePanel, "Detail", "Level " + levelText + " " + texts.PauseDetail, 112f, 180f);
        ActionButton(pausePanel, "Resume", "Resume", c, nameof(IKillCountController.HidePauseMenu), new Vector2(0f, 250f), primary: true);
        var settings = MenuKit.Button(pausePanel, "Settings", "Settings", MenuKit.TopCenter, new Vector2(0f, 362f), SideButton);
        ActionButton(pausePanel, "Retry", "Retry", c, nameof(IKillCountController.RetryLevel), new Vector2(-140f, 458f));
        ActionButton(pausePanel, "MainMenu", "Main menu", c, nameof(IKillCountController.MainMenu), new Vector2(140f, 458f));
        g.PauseMenu = pause;

        var win = Panel(canvas.Transform, "LevelComplete", texts.WinHeading, new Vector2(680f, 560f), out var winPanel, withRows: true);
        MenuKit.Body(winPanel, "Detail", "Level " + levelText + " cleared.", 110f, 150f);
        ActionButton(winPanel, "Next", "Next", c, nameof(IKillCountController.NextLevel), new Vector2(0f, 370f), primary: true);
        ActionButton(winPanel, "Retry", "Play again", c, nameof(IKillCountController.RetryLevel), new Vector2(-140f, 478f));
        ActionButton(winPanel, "MainMenu", "Main menu", c, nameof(IKillCountController.MainMenu), new Vector2(140f, 478f));
        g.LevelComplete = win;

        // Every level is open once the thirtieth is: the final panel comes after the win that opened it (level 29)
        // and after every win from then on. Only a win of level 30 itself has cleared them all.
        var final = Panel(canvas.Transform, "FinalComplete", level >= KillCountLevel.LastLevel ? texts.FinalWonHeading : texts.FinalOpenHeading,
            new Vector2(680f, 560f), out var finalPanel, withRows: true);
        MenuKit.Body(finalPanel, "Detail", FinalText(level, texts), 110f, 150f);
        ActionButton(finalPanel, "Next", "Next", c, nameof(IKillCountController.NextLevel), new Vector2(0f, 370f), primary: true);
        ActionButton(finalPanel, "Retry", "Play again", c, nameof(IKillCountController.RetryLevel), new Vector2(-140f, 478f));
        ActionButton(finalPanel, "MainMenu", "Main menu", c, nameof(IKillCountController.MainMenu), new Vector2(140f, 478f));
        g.FinalComplete = final;

        var loss = Panel(canvas.Transform, "LevelFailed", texts.LossHeading, new Vector2(680f, 600f), out var lossPanel, withRows: true, accent: UiTheme.Danger);
        MenuKit.Body(lossPanel, "Detail", "Level " + levelText + ". Your kills still pay.", 110f, 150f);
        ReasonBox(lossPanel, g, 296f, 92f);
        ActionButton(lossPanel, "Retry", "Retry", c, nameof(IKillCountController.RetryLevel), new Vector2(0f, 448f), primary: true);
        ActionButton(lossPanel, "MainMenu", "Main menu", c, nameof(IKillCountController.MainMenu), new Vector2(0f, 546f));
        g.LevelFailed = loss;

        c.Game_Elements = g;
        foreach (var o in new[] { pause, win, final, loss, ending.SceneObject }) o.SetActive(false);
        SettingsPanel.AddToLevel(world, canvas.Transform, settings, pause, win, final, loss);
    }

    /// <summary>What the final panel says after a win of <paramref name="level"/>.</summary>
    public static string FinalText(int level) => FinalText(level, Night);

    /// <summary>What the final panel of the map with <paramref name="texts"/> says after a win of <paramref name="level"/>.</summary>
    public static string FinalText(int level, MissionTexts texts)
    {
        string last = KillCountLevel.LastLevel.ToString(CultureInfo.InvariantCulture);
        return level >= KillCountLevel.LastLevel
            ? "All " + last + " " + texts.FinalWonDetail
            : "Level " + level.ToString(CultureInfo.InvariantCulture) + " cleared. All " + last + " levels are open now.";
    }

    /// <summary>
    /// The loss panel's box for why the level was lost, <paramref name="height"/> high from <paramref name="top"/>: hidden
    /// until a reason is shown, its logo and text written into the level's dialogues.
    /// </summary>
    internal static void ReasonBox(Transform panel, Game_Dialogues g, float top, float height)
    {
        var reason = UiFactory.Panel(panel, "Reason", new Color(0f, 0f, 0f, 0.35f), 10f);
        reason.CatchesPointer = false;
        reason.Layout.Place(MenuKit.TopCenter, new Vector2(0f, top), new Vector2(600f, height), MenuKit.TopCenter);
        var logo = UiFactory.Picture(reason.Transform, "GameOverLogo", null, UiTheme.Danger);
        logo.CatchesPointer = false;
        logo.Layout.Place(TopLeft, new Vector2(18f, (height - 60f) / 2f), new Vector2(60f, 60f));
        var reasonText = UiFactory.Label(reason.Transform, "GameOverText", "", UiTheme.SmallSize, TextAlign.Left, UiTheme.Text);
        reasonText.Wrap = true;
        reasonText.Layout.Place(TopLeft, new Vector2(96f, 8f), new Vector2(486f, height - 16f));
        reason.SceneObject.SetActive(false);
        g.ReasonObject = reason.SceneObject;
        g.GameOverLogo = logo;
        g.GameOverText = reasonText;
    }

    /// <summary>
    /// A panel over a veil that keeps clicks from the game: the veil is returned (show and hide it), the panel
    /// comes out in <paramref name="panel"/>. With rows, the panel's first two children are the level-bonus row
    /// and the kill-coins row, each with its value label first.
    /// </summary>
    internal static SceneObject Panel(Transform canvas, string name, string heading, Vector2 size, out Transform panel,
        bool withRows = false, Color? accent = null)
    {
        var veil = UiFactory.Panel(canvas, name, new Color(0f, 0f, 0f, 0.5f), 0f);
        veil.OutlineWidth = 0f;
        veil.Layout.Stretch();
        var box = UiFactory.Panel(veil.Transform, "Panel", Color.FromHex(0x12161C, 0.94f));
        box.Layout.Place(MenuKit.Center, Vector2.Zero, size, MenuKit.Center);
        panel = box.Transform;
        if (withRows)
        {
            Row(panel, "LevelBonus", "Level bonus", 168f);
            Row(panel, "KillCoins", "Kill coins", 230f);
        }
        var title = UiFactory.Label(panel, "Heading", heading, UiTheme.HeadingSize);
        title.Bold = true;
        title.Layout.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(32f, 26f), new Vector2(-32f, 88f));
        var line = UiFactory.Panel(panel, "HeadingLine", accent ?? UiTheme.Accent, 2f);
        line.OutlineWidth = 0f;
        line.CatchesPointer = false;
        line.Layout.Place(MenuKit.TopCenter, new Vector2(0f, 94f), new Vector2(120f, 5f), MenuKit.TopCenter);
        return veil.SceneObject;
    }

    /// <summary>A row of the coin list: the amount (first child, set by the controller), a coin and a caption.</summary>
    private static void Row(Transform panel, string name, string caption, float top)
    {
        var row = UiFactory.Panel(panel, name, new Color(1f, 1f, 1f, 0.05f), 10f);
        row.CatchesPointer = false;
        row.Layout.Place(MenuKit.TopCenter, new Vector2(0f, top), new Vector2(560f, 54f), MenuKit.TopCenter);
        // Created first because the amount is looked for as the row's first child; the 0 stands
        // until the controller writes a value.
        var value = UiFactory.Label(row.Transform, "Value", "0", UiTheme.ButtonTextSize, TextAlign.Right, UiTheme.Accent);
        value.Bold = true;
        value.Layout.Place(TopLeft, new Vector2(300f, 4f), new Vector2(190f, 46f));
        var coin = UiFactory.Panel(row.Transform, "Coin", UiTheme.Accent, 13f);
        coin.OutlineWidth = 0f;
        coin.CatchesPointer = false;
        coin.Layout.Place(TopLeft, new Vector2(506f, 14f), new Vector2(26f, 26f));
        var text = UiFactory.Label(row.Transform, "Caption", caption, UiTheme.BodySize, TextAlign.Left, UiTheme.Text);
        text.Layout.Place(TopLeft, new Vector2(24f, 6f), new Vector2(260f, 42f));
    }

    /// <summary>The HUD's pause button at the top left, calling <paramref name="operation"/> of the level's controller, with its key under it.</summary>
    internal static void PauseButton(Transform canvas, Component c, string operation)
    {
        var pause = MenuKit.Button(canvas, "PauseButton", "II", TopLeft, new Vector2(56f, 56f), new Vector2(64f, 64f));
        pause.AddAction(UiAction.Call(c, operation));
        var esc = UiFactory.Label(canvas, "PauseKey", "Esc", UiTheme.SmallSize, TextAlign.Center, UiTheme.TextDim);
        esc.Shadow = true; // it stays readable over a lit sky or a beacon behind it
        esc.Layout.Place(TopLeft, new Vector2(24f, 92f), new Vector2(64f, 26f));
    }

    private static void ActionButton(Transform panel, string name, string text, IKillCountController c, string operation, Vector2 at,
        bool primary = false) => ActionButton(panel, name, text, (Component)c, operation, at, primary);

    internal static void ActionButton(Transform panel, string name, string text, Component c, string operation, Vector2 at,
        bool primary = false)
    {
        var b = primary
            ? MenuKit.Button(panel, name, text, MenuKit.TopCenter, at, MainButton, primary: true, textSize: UiTheme.MainButtonTextSize)
            : MenuKit.Button(panel, name, text, MenuKit.TopCenter, at, SideButton);
        b.AddAction(UiAction.Call(c, operation));
    }
}
