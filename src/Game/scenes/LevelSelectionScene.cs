/*
 * Builds the level menu as one canvas whose pages are switched on and off: the map choice, the
 * level panel shared by both maps, the tips and the loading screen. The LevelSelection component
 * is made first, since buttons call it and the builder hands it the objects it works on. A map
 * card swaps the choice for the level panel and calls LevelsInit; a level button calls PlayLevel;
 * Maps goes back. The focus ring is made near the end, once the pages and their buttons exist.
 */
using System.Globalization;
using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.UI;
using DuskRaid.Game.State;
using DuskRaid.Game.Screens;

namespace DuskRaid.Game.SceneData;

/// <summary>
/// The level selection: two map cards (the western town locked until level 4 of the night compound is won),
/// then the chosen map's page: a large button for the newest open mission over the thirty level buttons in a
/// list with hold-to-scroll arrows, the beginner's tips, and
/// the loading screen.
/// </summary>
public sealed class LevelSelectionScene : ISceneBuilder
{
    public const int Columns = 7;

    /// <summary>The level page and the tips beside it: below the title, which sits below the banner's strip.</summary>
    private const float PageHeight = 540f, PagesY = 64f;
    /// <summary>
    /// Pitch of the level grid; a button is 14 smaller, 82 by 82, which leaves the gap to its
    /// neighbour. Seven columns end at 8 + 7 * 96 - 14 = 666, inside the list's width of 700.
    /// </summary>
    public const float Cell = 96f;

    public const string TipsText =
        "Kill as many enemies as the level number plus one to win.\n"
        + "Crouch behind crates and walls: enemies aim worse at a moving target.\n"
        + "Health and ammunition drop from fallen enemies. Food keeps you going.\n"
        + "Spend your coins in the armory on upgrades between missions.";

    public string Name => nameof(Scenes.LevelSelection);

    public void Build(World world)
    {
        var sel = world.CreateObject(Names.ObjectName.LevelSelection).AddComponent<LevelSelection>();
        sel.PreviousScene = Scenes.PlayerSelection;
        sel.NextScene1 = Scenes.NightP5;
        sel.NextScene2 = Scenes.Western;

        var canvas = UiFactory.Canvas(world, "Canvas");
        var root = canvas.Transform;
        MenuKit.Backdrop(root, darken: 0.35f);
        var keys = world.CreateObject("MenuKeys").AddComponent<FocusNavigator>();

        var title = UiFactory.Label(root, "Title", "Choose a mission", 50f);
        title.Bold = true;
        title.Shadow = true;
        title.Layout.Place(MenuKit.TopCenter, new Vector2(0f, MenuKit.TitleY(64f)), new Vector2(800f, 64f), MenuKit.Center);
        var back = MenuKit.Button(root, "Back", "Back", new Vector2(0f, 0f), new Vector2(110f, 52f), new Vector2(180f, 64f));
        back.AddAction(UiAction.Call(sel, nameof(LevelSelection.BackBtn)));

        // Map choice: child 0 the night compound, child 1 the western town (its third child is the lock mark).
        var maps = UiFactory.Element(root, "Maps");
        maps.Place(MenuKit.Center, new Vector2(0f, 30f), new Vector2(1000f, 400f), MenuKit.Center);
        sel.Maps = maps.SceneObject;
        var map1Button = MapCard(maps.Transform, "Map1", "Night compound", "30 missions by moonlight", 0f);
        var map2Button = MapCard(maps.Transform, "Map2", "Western town", "30 missions at dusk", 0.5f);
        map2Button.Interactable = false;
        // the open night compound is the page's main action: it wears the accent
        var nightFace = map1Button.SceneObject.GetComponent<Image>()!;
        nightFace.OutlineColor = UiTheme.Accent;
        nightFace.OutlineWidth = 3f;
        // Made after the card's title and picture, so that it becomes child 2, where the lock mark
        // is expected. A child added to this card ahead of it would shift that index.
        var lockMark = UiFactory.Panel(map2Button.Transform, "Lock", new Color(0.03f, 0.04f, 0.05f, 0.9f));
        lockMark.CatchesPointer = false;
        lockMark.Layout.Stretch();
        var padlock = UiFactory.Picture(lockMark.Transform, "Padlock", MenuIcons.Padlock);
        padlock.CatchesPointer = false;
        padlock.Layout.Place(MenuKit.Center, new Vector2(0f, -100f), new Vector2(80f, 80f), MenuKit.Center);
        // over the card's picture, clear of its title
        MenuKit.Body(lockMark.Transform, "Why", "Win mission 4 of the night compound to open", 150f, 230f, 26f, color: UiTheme.Text);

        // The level panel of both maps: map1 and map2 are its two headers.
        var levels = UiFactory.Panel(root, "Levels", UiTheme.PanelStrong);
        levels.Layout.Place(MenuKit.Center, new Vector2(-150f, PagesY), new Vector2(820f, PageHeight), MenuKit.Center);
        var lp = levels.Transform;
        var map1 = Header(lp, "map1", "Night compound");
        var map2 = Header(lp, "map2", "Western town");
        sel.map1 = map1;
        sel.map2 = map2;

        // The main action, the largest thing on the page: the newest open mission.
        var playNext = UiFactory.Button(lp, "PlayNext", NextMission.CaptionStart + "1", primary: true, textSize: 50f);
        playNext.Layout.SetAnchors(Vector2.Zero, new Vector2(1f, 0f), new Vector2(24f, 88f), new Vector2(-24f, 196f));
        var next = playNext.SceneObject.AddComponent<NextMission>();
        next.Selection = sel;
        next.Caption = playNext.Transform.GetChild(0).SceneObject.GetComponent<Label>();

        // Thirty levels in 7 columns make 4 full rows and one of 2, hence 5 rows and a height of
        // 496. The 5 is written out, so a change of LevelCount or Columns may have to change it
        // too, or the last rows fall outside the content.
        var view = UiFactory.Scroll(lp, "LevelList", contentHeight: 5 * Cell + 16f);
        // The view is 540 - 212 - 20 = 308 high, about three rows, so the others are scrolled to.
        // The 96 kept free on the right is the strip for the arrows.
        view.Layout.SetAnchors(Vector2.Zero, Vector2.One, new Vector2(24f, 212f), new Vector2(-96f, -20f));
        var scroll = view.SceneObject.AddComponent<ScrollRectScript>();
        view.NormalizedY = 1f;
        var content = view.Content!.Transform;
        for (int i = 0; i < LevelCount; i++)
        {
            // Fills row by row: level 10 has i = 9, so column 2 and row 1, and its corner lies at
            // 200, 104.
            int col = i % Columns, row = i / Columns;
            var b = UiFactory.Button(content, "Level" + (i + 1), (i + 1).ToString(CultureInfo.InvariantCulture), textSize: 32f);
            b.Layout.SetAnchors(Vector2.Zero, Vector2.Zero, new Vector2(8f + col * Cell, 8f + row * Cell),
                new Vector2(8f + col * Cell + Cell - 14f, 8f + row * Cell + Cell - 14f));
            // Level numbers start at 1 but LevelButtons at 0, so level n sits at index n - 1.
            b.AddAction(UiAction.Call(sel, nameof(LevelSelection.PlayLevel), i + 1));
            var mark = UiFactory.Picture(b.Transform, "Lock", MenuIcons.Padlock, new Color(1f, 1f, 1f, 0.85f));
            mark.CatchesPointer = false;
            mark.Layout.Place(new Vector2(1f, 1f), new Vector2(-5f, -5f), new Vector2(24f, 24f), new Vector2(1f, 1f));
            b.SceneObject.AddComponent<LockMark>().Mark = mark.SceneObject;
            b.Interactable = false;
            sel.LevelButtons.Add(b);
        }
        // Centred 48 from the right edge and 140 high, the arrows cover 212 to 352 and 380 to 520,
        // which lines them up with the top and bottom of the list.
        Arrow(lp, "ScrollUp", "^", new Vector2(-48f, 282f), scroll, down: false);
        Arrow(lp, "ScrollDown", "v", new Vector2(-48f, PageHeight - 90f), scroll, down: true);

        var toMaps = MenuKit.Button(lp, "ToMaps", "Maps", new Vector2(1f, 0f), new Vector2(-110f, 44f), new Vector2(170f, 56f));
        // Hides both headers, since either map may have been open, and brings the map choice back.
        toMaps.AddAction(UiAction.SetActive(levels.SceneObject, false));
        toMaps.AddAction(UiAction.SetActive(map1, false));
        toMaps.AddAction(UiAction.SetActive(map2, false));
        toMaps.AddAction(UiAction.SetActive(maps.SceneObject, true));

        // Each card is paired with its map's number and the other map's header, which it hides.
        // LevelsInit is added after the actions that swap the pages, so the level panel is
        // switched on ahead of it. These actions leave the chosen map's own header alone.
        foreach (var (button, group, other) in new[] { (map1Button, 1, map2), (map2Button, 2, map1) })
        {
            button.AddAction(UiAction.SetActive(other, false));
            button.AddAction(UiAction.SetActive(maps.SceneObject, false));
            button.AddAction(UiAction.SetActive(levels.SceneObject, true));
            button.AddAction(UiAction.Call(sel, nameof(LevelSelection.LevelsInit), group));
        }
        map1.SetActive(false);
        map2.SetActive(false);
        levels.SceneObject.SetActive(false);

        var tips = UiFactory.Panel(root, "Tips", UiTheme.PanelStrong);
        tips.Layout.Place(new Vector2(1f, 0.5f), new Vector2(-24f, PagesY), new Vector2(330f, PageHeight), new Vector2(1f, 0.5f));
        var heading = UiFactory.Label(tips.Transform, "Heading", "Tips", 34f, TextAlign.Left, UiTheme.Accent);
        heading.Bold = true;
        heading.Layout.SetAnchors(Vector2.Zero, new Vector2(1f, 0f), new Vector2(24f, 18f), new Vector2(-24f, 64f));
        var text = UiFactory.Label(tips.Transform, "Text", TipsText, 22f, TextAlign.Left);
        text.Wrap = true;
        text.LineSpacing = 1.35f;
        text.Layout.SetAnchors(Vector2.Zero, Vector2.One, new Vector2(24f, 70f), new Vector2(-24f, -96f));
        var gotIt = MenuKit.Button(tips.Transform, "GotIt", "Got it", MenuKit.BottomCenter, new Vector2(0f, -50f), new Vector2(220f, 64f));
        gotIt.AddAction(UiAction.SetActive(tips.SceneObject, false));
        sel.Tips = tips.SceneObject;
        tips.SceneObject.SetActive(false);

        sel.LoadingScreen = MenuParts.LoadingScreen(root, null, sel);
        // the objective scenes: a third entry under the two map cards
        var missions = ObjectiveMissionsPage.Build(world, root, maps.SceneObject, keys);
        // The missions entry is switched separately from the maps object: opening a map has to
        // hide it, and Maps has to bring it back. These actions are added here because the entry
        // is built only after the cards and the Maps button.
        foreach (var card in new[] { map1Button, map2Button }) card.AddAction(UiAction.SetActive(missions.SceneObject, false));
        toMaps.AddAction(UiAction.SetActive(missions.SceneObject, true));

        // Innermost first: the tips, then the level panel, then the whole scene, so that going
        // back undoes one step at a time.
        keys.BackButtons.AddRange([gotIt, toMaps, back]);
        keys.First = map1Button;
        keys.Ring = FocusNavigator.MakeRing(root);

        MenuKit.ClickSound(world);
        MenuMusic.Add(world).SceneObject.Name = Names.ObjectName.LevelSelectSFX;
    }

    public const int LevelCount = 30;

    /// <summary>
    /// The left argument is the card's left edge as a fraction of the maps area, 0 or 0.5, and each
    /// card takes half: 500 of 1000, less 16 on each side, so 468. It also picks the tint, as both
    /// cards share one picture.
    /// </summary>
    private static Button MapCard(Transform maps, string name, string title, string subtitle, float left)
    {
        var b = UiFactory.Button(maps, name, title, textSize: 44f);
        b.Layout.SetAnchors(new Vector2(left, 0f), new Vector2(left + 0.5f, 1f), new Vector2(16f, 0f), new Vector2(-16f, 0f));
        // The card's children: 0 the title (the subtitle hangs under it), 1 the picture, and on the western town's
        // card 2 the lock mark over both, the child that opening map 2 hides.
        var heading = b.Transform.GetChild(0);
        heading.SceneObject.GetComponent<UIRect>()!.SetAnchors(Vector2.Zero, new Vector2(1f, 0f), new Vector2(20f, 250f), new Vector2(-20f, 310f));
        // Hung under the title and not on the card, so that the card's child indexes stay as they
        // are. Anchored to the title's bottom edge, it covers 316 to 356 on the card.
        var sub = UiFactory.Label(heading, "Subtitle", subtitle, 26f, TextAlign.Center, UiTheme.TextDim);
        sub.Layout.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, 6f), new Vector2(0f, 46f));
        var art = UiFactory.Picture(b.Transform, "Art", MenuArt.Backdrop);
        art.CatchesPointer = false;
        art.Layout.SetAnchors(Vector2.Zero, new Vector2(1f, 0f), new Vector2(14f, 14f), new Vector2(-14f, 236f));
        art.Color = left > 0f ? new Color(1f, 0.72f, 0.45f) : Color.White;
        art.CornerRadius = 10f;
        return b;
    }

    /// <summary>
    /// Both headers take the same place in the panel, so only one may be shown at a time. The right
    /// offset of 220 keeps the text off the Maps button.
    /// </summary>
    private static SceneObject Header(Transform panel, string name, string text)
    {
        var l = UiFactory.Label(panel, name, text, 40f, TextAlign.Left, UiTheme.Accent);
        l.Bold = true;
        l.Layout.SetAnchors(Vector2.Zero, new Vector2(1f, 0f), new Vector2(28f, 18f), new Vector2(-220f, 74f));
        return l.SceneObject;
    }

    /// <summary>
    /// An arrow is a panel and not a Button, because it has to act while held: PointerDown and
    /// ButtonScript sit on the panel, and ButtonScript gets the list's scroll script and the
    /// direction.
    /// </summary>
    private static void Arrow(Transform panel, string name, string text, Vector2 at, ScrollRectScript scroll, bool down)
    {
        var face = UiFactory.Panel(panel, name, UiTheme.ButtonFace, 10f);
        face.Layout.Place(new Vector2(1f, 0f), at, new Vector2(64f, 140f), MenuKit.Center);
        var l = UiFactory.Label(face.Transform, "Text", text, 40f);
        l.Bold = true;
        l.Layout.Stretch();
        face.SceneObject.AddComponent<PointerDown>();
        var arrow = face.SceneObject.AddComponent<ButtonScript>();
        arrow.scrollrectscript = scroll;
        arrow.isDownButton = down;
    }
}
