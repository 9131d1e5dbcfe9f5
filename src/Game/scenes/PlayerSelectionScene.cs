/*
 * Assembles the armory as objects wired to one PlayerSelection controller, which Build creates
 * first and the helpers then fill with models, labels, bars and message objects. Buttons act on it
 * through UiAction.Call by method name or through a closure that reads its current state. The
 * character page and the gun page hang under one canvas and share one stage, so moving between
 * them switches a page and its stage prop together. Guns are known by their index in GunCatalog,
 * both on the stage and in the buy panel. CharacterCaption runs afterwards and copies the current
 * character's text from the controller into the page.
 */
using DuskRaid.Game.Levels.Records;
using System.Globalization;
using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Content;
using DuskRaid.Game.State;
using DuskRaid.Game.Screens;

namespace DuskRaid.Game.SceneData;

/// <summary>
/// The armory: a lit stage with the chosen character or the gun on show turning in its skin, the character page
/// (pick a character, go on to the guns) and the gun page (stats, upgrades, skins, buying, the two weapon slots,
/// and play), the coins panel with its messages and the loading screen.
/// </summary>
public sealed class PlayerSelectionScene : ISceneBuilder
{
    /// <summary>
    /// These texts are written into labels once, while the scene is built. The controller receives
    /// the objects that hold them, so it shows a message by switching an object on, not by setting
    /// a string.
    /// </summary>
    public const string NotEnoughText = "Not enough coins. Win missions to earn more.";
    public const string OwnedText = "You already own this gun.";
    public const string BoughtText = "Bought! Put it in a slot to take it into battle.";
    public const string EquippedText = "Equipped";
    public const string InOtherSlotText = "Already in the other slot";

    /// <summary>
    /// Anchors are fractions of the parent with y growing downward: (0, 0) is the top left and (1,
    /// 1) the bottom right. Offsets from the right or bottom edge therefore have to be negative to
    /// stay inside.
    /// </summary>
    private static readonly Vector2 Left = new(0f, 0.5f), Right = new(1f, 0.5f), TopLeft = new(0f, 0f), BottomRight = new(1f, 1f);
    private static readonly Vector3 StageCentre = Vector3.Zero;

    public string Name => nameof(Scenes.PlayerSelection);

    public void Build(World world)
    {
        // Created before the stage and the pages, because the helpers write their results into its
        // fields and the buttons are bound to this instance.
        var sel = world.CreateObject(Names.ObjectName.PlayerSelection).AddComponent<PlayerSelection>();
        sel.PreviousScene = Scenes.MainMenu;
        sel.NextScene = Scenes.LevelSelection;
        // The stage comes before the pages since their buttons need these two roots to switch on
        // and off.
        var (characters, gunStand) = BuildStage(world, sel);

        var canvas = UiFactory.Canvas(world, "Canvas");
        var root = canvas.Transform;
        var keys = world.CreateObject("MenuKeys").AddComponent<FocusNavigator>();

        var coinPanel = MenuParts.CoinDisplay(root, "Coins");
        sel.coin = coinPanel.SceneObject;

        // ---- character page ----
        var charPage = UiFactory.Element(root, "CharacterPage");
        charPage.Stretch();
        var cp = charPage.Transform;
        // The gun page's title is the gun's name; both sit below the banner's strip.
        var title = UiFactory.Label(cp, "Title", "Armory", 46f);
        title.Bold = true;
        title.Shadow = true;
        title.Layout.Place(MenuKit.TopCenter, new Vector2(0f, MenuKit.TitleY(60f)), new Vector2(600f, 60f), MenuKit.Center);
        var back = MenuKit.Button(cp, "Back", "Back", TopLeft, new Vector2(110f, 48f), new Vector2(180f, 64f));
        back.AddAction(UiAction.Call(sel, nameof(PlayerSelection.BackBtn)));
        var prev = MenuKit.Button(cp, "PrevCharacter", "<", Left, new Vector2(90f, 0f), new Vector2(96f, 120f), textSize: 56f);
        // The neighbour's index is worked out at the click, not when the scene is built, so it
        // follows the character chosen by then: with character 2 on show it asks for 1.
        prev.OnClick += () => sel.PreviousPlayer(sel.current_player - 1);
        var next = MenuKit.Button(cp, "NextCharacter", ">", Right, new Vector2(-90f, 0f), new Vector2(96f, 120f), textSize: 56f);
        next.OnClick += () => sel.NextPlayer(sel.current_player + 1);
        sel.PL_Selection_UI.PrevBtn = prev.SceneObject;
        sel.PL_Selection_UI.NextBtn = next.SceneObject;

        var info = UiFactory.Panel(cp, "CharacterInfo", UiTheme.PanelStrong);
        // Pivot and anchor are both the bottom left corner, so the offsets of 28 are the gaps to
        // the two edges and stay so if the panel's size changes.
        info.Layout.Place(new Vector2(0f, 1f), new Vector2(28f, -28f), new Vector2(470f, 170f), new Vector2(0f, 1f));
        var charName = UiFactory.Label(info.Transform, "Name", "", 40f, TextAlign.Left, UiTheme.Accent);
        charName.Bold = true;
        charName.Layout.SetAnchors(Vector2.Zero, new Vector2(1f, 0f), new Vector2(24f, 14f), new Vector2(-24f, 66f));
        var charInfo = UiFactory.Label(info.Transform, "Info", "", 24f, TextAlign.Left, UiTheme.TextDim);
        charInfo.Wrap = true;
        // Starts at 68, just under the name's lower edge at 66, and stops 12 above the panel's
        // bottom. In a panel 170 high that leaves 90 for the wrapped text.
        charInfo.Layout.SetAnchors(Vector2.Zero, Vector2.One, new Vector2(24f, 68f), new Vector2(-24f, -12f));
        // Both labels are built empty and get their text from this component, so whatever changes
        // the current character need not know about them.
        var caption = info.SceneObject.AddComponent<CharacterCaption>();
        caption.Selection = sel;
        caption.NameLabel = charName;
        caption.InfoLabel = charInfo;

        var chooseGuns = MenuKit.Button(cp, "ChooseGuns", "Choose guns", BottomRight, new Vector2(-230f, -82f), new Vector2(400f, 116f),
            primary: true, textSize: 46f);

        // ---- gun page ----
        var gunPage = UiFactory.Element(root, "GunPage");
        gunPage.Stretch();
        var gp = gunPage.Transform;
        sel.Guncanvas = gunPage.SceneObject;
        var gunBack = MenuKit.Button(gp, "GunsBack", "Back", TopLeft, new Vector2(110f, 48f), new Vector2(180f, 64f));

        var gunName = UiFactory.Label(gp, "GunName", "", 44f);
        gunName.Bold = true;
        gunName.Shadow = true;
        gunName.Layout.Place(MenuKit.TopCenter, new Vector2(0f, MenuKit.TitleY(56f)), new Vector2(560f, 56f), MenuKit.Center);
        sel.GunNameLabel = gunName;
        // The images carry no names in the tuple, so their order alone gives them meaning: damage,
        // clip, range and fire rate, from left to right along the strip.
        var (d1, c1, r1, f1) = MiniBars(gp);
        sel.Guns_Selection_UI.Damage_Bar1 = d1;
        sel.Guns_Selection_UI.Clipsize_Bar1 = c1;
        sel.Guns_Selection_UI.Range_Bar1 = r1;
        sel.Guns_Selection_UI.Firerate_Bar1 = f1;

        var prevGun = MenuKit.Button(gp, "PrevGun", "<", MenuKit.Center, new Vector2(-212f, -30f), new Vector2(64f, 110f), textSize: 52f);
        prevGun.AddAction(UiAction.Call(sel, nameof(PlayerSelection.PreviousGuns)));
        var nextGun = MenuKit.Button(gp, "NextGun", ">", MenuKit.Center, new Vector2(212f, -30f), new Vector2(64f, 110f), textSize: 52f);
        nextGun.AddAction(UiAction.Call(sel, nameof(PlayerSelection.NextGuns)));
        sel.Guns_Selection_UI.PrevBtn = prevGun.SceneObject;
        sel.Guns_Selection_UI.NextBtn = nextGun.SceneObject;

        // A plate across the lower half of a gun not bought: the gun, dimmed, shows above and around it.
        var lockOverlay = UiFactory.Element(gp, "LockOverlay");
        lockOverlay.Place(MenuKit.Center, new Vector2(0f, 30f), new Vector2(236f, 72f), MenuKit.Center);
        var lockFace = lockOverlay.SceneObject.AddComponent<Image>();
        lockFace.Color = new Color(0.05f, 0.06f, 0.08f, 0.88f);
        lockFace.CornerRadius = 14f;
        lockFace.OutlineColor = UiTheme.Accent;
        lockFace.OutlineWidth = 2f;
        lockFace.CatchesPointer = false;
        var lockIcon = UiFactory.Picture(lockOverlay.Transform, "Padlock", MenuIcons.Padlock);
        lockIcon.CatchesPointer = false;
        lockIcon.Layout.Place(new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(44f, 44f), new Vector2(0f, 0.5f));
        var lockText = UiFactory.Label(lockOverlay.Transform, "Text", "Locked", 34f, TextAlign.Left);
        lockText.Bold = true;
        // The padlock covers 20 to 64 from the plate's left edge, so starting at 78 keeps the text
        // 14 clear of it.
        lockText.Layout.SetAnchors(Vector2.Zero, Vector2.One, new Vector2(78f, 0f), new Vector2(-12f, 0f));
        sel.LockOverlay = lockOverlay.SceneObject;

        BuildStats(gp, sel);
        BuildSlotsAndSkins(gp, sel);
        BuildBuyPanel(gp, sel);

        var play = MenuKit.Button(gp, "Play", "Play", BottomRight, new Vector2(-200f, -76f), new Vector2(340f, 112f), primary: true, textSize: 54f);
        play.AddAction(UiAction.Call(sel, nameof(PlayerSelection.PlayLevel)));

        sel.EquippedMessage = Toast(gp, "EquippedMessage", EquippedText, UiTheme.Success);
        sel.InOtherSlotMessage = Toast(gp, "InOtherSlotMessage", InOtherSlotText, UiTheme.Danger);

        // The pages swap the stage with them.
        chooseGuns.AddAction(UiAction.SetActive(charPage.SceneObject, false));
        // The characters and the gun stand occupy the same stage in front of the same camera. A
        // page switched without its prop would leave the wrong models on view, or both at once.
        chooseGuns.AddAction(UiAction.SetActive(characters, false));
        chooseGuns.AddAction(UiAction.SetActive(gunStand, true));
        chooseGuns.AddAction(UiAction.SetActive(gunPage.SceneObject, true));
        // Added after the four switches, so that with actions run in the order they were added the
        // controller is asked for the gun's data once the page and the stand are active.
        chooseGuns.AddAction(UiAction.Call(sel, nameof(PlayerSelection.GetGunsInfo)));
        // The exact reverse of the switches on the way in. Anything added to one list that changes
        // visibility needs its counterpart in the other.
        gunBack.AddAction(UiAction.SetActive(gunPage.SceneObject, false));
        gunBack.AddAction(UiAction.SetActive(gunStand, false));
        gunBack.AddAction(UiAction.SetActive(characters, true));
        gunBack.AddAction(UiAction.SetActive(charPage.SceneObject, true));
        // Everything is built active and hidden afterwards, which leaves the character page and
        // its models as the opening state. That is the state the button to the guns starts from.
        gunPage.SceneObject.SetActive(false);
        gunStand.SetActive(false);

        var (store, storeClose) = BuildStore(root, sel);
        sel.store = store;
        store.SetActive(false);

        var loading = MenuParts.LoadingScreen(root, sel, null);
        sel.PL_Selection_UI.LoadingScreen = loading;

        // Listed from the innermost layer outward: the store popup, the gun page, the character
        // page. The first one showing is thus the layer in front.
        keys.BackButtons.AddRange([storeClose, gunBack, back]);
        keys.First = chooseGuns;
        // Made from the canvas root only after the pages, the store and the loading screen have
        // been added under it, so they are there to be found.
        keys.Ring = FocusNavigator.MakeRing(root);

        MenuKit.ClickSound(world);
        // The music object is renamed so that a lookup by this name finds it.
        MenuMusic.Add(world).SceneObject.Name = Names.ObjectName.LevelSelectSFX;
    }

    // ---- stage ------------------------------------------------------------------------------------------------

    private static (SceneObject Characters, SceneObject GunStand) BuildStage(World world, PlayerSelection sel)
    {
        // These settings belong to the world's render system, not to an object of this scene, so
        // they are set here in code along with the stage.
        var s = world.GetSystem<RenderSystem>().Settings;
        s.AmbientColor = new Color(0.22f, 0.24f, 0.3f);
        s.FogEnabled = false;
        s.SkyTopColor = Color.FromHex(0x070A14);
        s.SkyHorizonColor = Color.FromHex(0x1A1C2A);
        s.SkyGroundColor = Color.FromHex(0x08090C);
        // A black sun adds no light, and the stars and the moon are off as well. The stage is lit
        // by the ambient colour and the lights created below, so their values can be judged
        // without the sky's share.
        s.SunColor = Color.Black;
        s.StarDensity = 0f;
        s.MoonSize = 0f;

        var stage = world.CreateObject("Stage");
        var floor = Renderer(world, "Floor", stage.Transform, StageMeshes.Floor, Textures.Concrete);
        floor.Transform.LocalPosition = StageCentre;
        // The camera looks from z 3.8 toward the origin, so negative z is behind the stage and the
        // backdrop stands 3.8 + 3.2 = 7 units from the camera along z.
        Renderer(world, "Backdrop", stage.Transform, StageMeshes.Backdrop, Textures.Metal).Transform.LocalPosition = new Vector3(0f, 0f, -3.2f);

        var camera = world.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        var cam = camera.AddComponent<Camera>();
        // Tied to the camera's distance: at 3.8 units this angle spans about 2 * 3.8 * tan(19°) =
        // 2.6 units at the stage's centre. Change one without the other and the models change size
        // on the screen.
        cam.FieldOfView = 38f;
        cam.ClearMode = CameraClearMode.Sky;
        // A character stands about three quarters of the screen high, from under the title to the stage's front.
        camera.Transform.Position = new Vector3(0f, 1.25f, 3.8f);
        // The target is 0.13 lower than the camera, which tilts the view down by about 2 degrees.
        camera.Transform.LookAt(new Vector3(0f, 1.12f, 0f));
        camera.AddComponent<AudioListener>();

        // A warm key light from above right, a cool rim from behind left, and a lamp over the stage that flickers.
        var key = world.CreateObject("KeyLight", stage.Transform);
        var keyLight = key.AddComponent<Light>();
        keyLight.Kind = LightKind.Directional;
        keyLight.Color = new Color(1f, 0.86f, 0.7f);
        keyLight.Intensity = 0.5f;
        // No position is set for this light, so the target point serves as its direction: to the
        // left, down and away from the camera. A directional light depends on that direction and
        // not on where it stands.
        key.Transform.LookAt(new Vector3(-0.5f, -0.9f, -0.7f));
        Lamp(world, stage.Transform, "RimLight", new Vector3(-2.2f, 2.6f, -1.6f), new Color(0.62f, 0.72f, 1f), 1.4f, 7f, flicker: false);
        Lamp(world, stage.Transform, "StageLamp", new Vector3(1.1f, 3.1f, 1.2f), new Color(1f, 0.72f, 0.38f), 0.85f, 8f, flicker: true);

        var characters = world.CreateObject("Characters");
        // Players keeps the order of ArmoryStage.Looks, and current_player is an index into it.
        // ObjectiveScene makes one player rig per entry of the same array, so a look added there
        // brings both an armory model and a rig.
        for (int i = 0; i < ArmoryStage.Looks.Length; i++)
        {
            var look = ArmoryStage.Looks[i];
            var model = ArmoryStage.BuildCharacter(world, look, characters.Transform, "Character" + (i + 1));
            model.Transform.LocalRotation = MathX.FromEuler(new Vector3(0f, 12f, 0f));
            sel.Players.Add(new Characters { Name = look.Name, Info = look.Info, PlayerObject = model });
        }

        var gunStand = world.CreateObject("GunStand");
        gunStand.Transform.LocalPosition = new Vector3(0f, 1.23f, 0.85f); // a little over the middle of the screen
        var turn = world.CreateObject("Turntable", gunStand.Transform);
        // The guns all hang under this one object and share its rotation, so changing the gun on
        // show does not restart the turn.
        turn.AddComponent<Turntable>().Speed = 28f;
        // Guns is filled in catalog order, so position i in the controller's list is gun i of
        // GunCatalog. The buy panel's slots rely on the same numbering.
        for (int i = 0; i < GunCatalog.Count; i++)
        {
            var gun = ArmoryStage.BuildGun(world, i, turn.Transform);
            sel.Guns.Add(new PlayerAttributes { Name = GunCatalog.Name(i), PlayerObject = gun });
        }
        // The skin sets are tied to catalog positions 0 to 6 by hand. If the catalog's order
        // changes, these seven lines have to change with it, or a gun is given another gun's
        // skins.
        sel.S_Pistol1 = GunSkins.For(0);
        sel.S_Pistol3 = GunSkins.For(1);
        sel.S_Smg = GunSkins.For(2);
        sel.S_Pdr = GunSkins.For(3);
        sel.S_Scrifle = GunSkins.For(4);
        sel.S_Cq16 = GunSkins.For(5);
        sel.S_Amrifle = GunSkins.For(6);
        sel.Weaponslist = new List<Texture?>(ArmoryStage.Icons());
        return (characters, gunStand);
    }

    /// <summary>
    /// Makes a plain textured mesh. The white tint leaves the texture's own colours unchanged.
    /// </summary>
    private static SceneObject Renderer(World world, string name, Transform parent, Mesh mesh, Texture texture)
    {
        var o = world.CreateObject(name, parent);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(Color.White, texture);
        return o;
    }

    /// <summary>
    /// Places a local light with a limited range. The kind is left at the component's default,
    /// unlike the key light, which is set to directional.
    /// </summary>
    private static void Lamp(World world, Transform parent, string name, Vector3 at, Color color, float intensity, float range, bool flicker)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        var light = o.AddComponent<Light>();
        light.Color = color;
        light.Intensity = intensity;
        light.Range = range;
        if (flicker)
        {
            var f = o.AddComponent<Lightflicker>();
            // The bounds scale with the lamp's own intensity: the stage lamp at 0.85 swings
            // between about 0.64 and 0.98.
            f.minFlickerIntensity = intensity * 0.75f;
            f.maxFlickerIntensity = intensity * 1.15f;
            // Only a flickering lamp gets a visible bulb; the steady rim light shines with no
            // source to be seen. The bulb is unlit and emissive, so it looks bright without
            // needing another light on it.
            var bulb = o.AddComponent<MeshRenderer>();
            bulb.Mesh = StageMeshes.Bulb;
            bulb.Material = new Material(color, Textures.White) { Emission = color * 1.4f, Unlit = true };
        }
    }

    // ---- gun page panels ----------------------------------------------------------------------------------------

    private static (Image, Image, Image, Image) MiniBars(Transform gp)
    {
        var strip = UiFactory.Element(gp, "QuickStats");
        strip.Place(MenuKit.TopCenter, new Vector2(0f, 152f), new Vector2(420f, 10f), MenuKit.Center);
        Image Bar(int i)
        {
            var b = UiFactory.Bar(strip.Transform, "Quick" + i, value: 0.5f);
            // The image returned is the part inside the bar's frame, so the frame, its parent, is
            // what has to be placed. Bar 1 takes 0.25 to 0.5 of the 420 strip, 105 to 210, and the
            // insets of 4 trim that to 109 to 206.
            b.Transform.Parent!.SceneObject.GetComponent<UIRect>()!.SetAnchors(new Vector2(i * 0.25f, 0f), new Vector2((i + 1) * 0.25f, 1f),
                new Vector2(4f, 0f), new Vector2(-4f, 0f));
            return b;
        }
        return (Bar(0), Bar(1), Bar(2), Bar(3));
    }

    private static void BuildStats(Transform gp, PlayerSelection sel)
    {
        var panel = UiFactory.Panel(gp, "Upgrades", UiTheme.PanelStrong);
        panel.Layout.Place(new Vector2(0f, 0.5f), new Vector2(28f, 20f), new Vector2(360f, 440f), new Vector2(0f, 0.5f));
        sel.upgradecanvas = panel.SceneObject;
        var p = panel.Transform;
        Heading(p, "Stats", 18f);
        // The order has to match the assignments from bars[0] to bars[3] below, since a name and
        // its bar are joined only by their position.
        string[] names = ["Damage", "Clip", "Range", "Fire rate"];
        var bars = new Image[4];
        for (int i = 0; i < 4; i++)
        {
            // A row is 50 high: 26 for the name, a gap of 2, then the bar, so the bar's height has
            // to stay under 22 to clear the next name. The last row starts at 224 and its bar at
            // 252, above the first upgrade button at 290.
            float y = 74f + i * 50f;
            var l = UiFactory.Label(p, "Stat" + i, names[i], 22f, TextAlign.Left, UiTheme.TextDim);
            l.Layout.SetAnchors(Vector2.Zero, new Vector2(1f, 0f), new Vector2(24f, y), new Vector2(-24f, y + 26f));
            bars[i] = UiFactory.Bar(p, "Bar" + i, value: 0.5f);
            bars[i].Transform.Parent!.SceneObject.GetComponent<UIRect>()!
                .SetAnchors(Vector2.Zero, new Vector2(1f, 0f), new Vector2(24f, y + 28f), new Vector2(-24f, y + 28f + UiTheme.BarHeight));
        }
        sel.Guns_Selection_UI.Damage_Bar = bars[0];
        sel.Guns_Selection_UI.Clipsize_Bar = bars[1];
        sel.Guns_Selection_UI.Range_Bar = bars[2];
        sel.Guns_Selection_UI.Firerate_Bar = bars[3];

        // The numbers 1 and 2 tell GunSpecificationUpdate which stat to raise, damage or clip.
        // Range and fire rate have bars but no button here. The buttons cover 290 to 350 and 362
        // to 422 of the panel's 440.
        sel.DamageCostLabel = UpgradeButton(p, sel, "UpgradeDamage", "Damage +", 1, 290f);
        sel.ClipCostLabel = UpgradeButton(p, sel, "UpgradeClip", "Clip +", 2, 362f);
    }

    /// <summary>
    /// Makes one upgrade button and returns its price label, which the caller hands to the
    /// controller so the cost can be rewritten later; until then it reads 0.
    /// </summary>
    private static Label UpgradeButton(Transform panel, PlayerSelection sel, string name, string text, int stat, float y)
    {
        var b = UiFactory.Button(panel, name, text, textSize: 26f);
        b.Layout.SetAnchors(Vector2.Zero, new Vector2(1f, 0f), new Vector2(20f, y), new Vector2(-20f, y + 60f));
        // Relies on the button's text being its first child, so this lookup must come before
        // anything is inserted ahead of it. The null-forgiving mark only silences the compiler; a
        // different child order would fail on the next line.
        var label = b.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<Label>()!;
        label.Alignment = TextAlign.Left;
        // The 130 kept free on the right is room for the price label added below, so a long
        // caption does not run under the cost.
        label.Layout.Stretch(18f, 4f, 130f, 4f);
        b.AddAction(UiAction.Call(sel, nameof(PlayerSelection.GunSpecificationUpdate), stat));
        return MenuParts.Price(b.Transform, "Cost", "0", 26f);
    }

    private static void BuildSlotsAndSkins(Transform gp, PlayerSelection sel)
    {
        var panel = UiFactory.Panel(gp, "Loadout", UiTheme.PanelStrong);
        panel.Layout.Place(new Vector2(1f, 0.5f), new Vector2(-28f, -20f), new Vector2(360f, 420f), new Vector2(1f, 0.5f));
        var p = panel.Transform;
        Heading(p, "Slots", 18f);

        var slots = UiFactory.Element(p, "SlotIcons");
        slots.SetAnchors(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, 70f), new Vector2(0f, 200f));
        sel.bgcanvas = slots.SceneObject;
        var owned = UiFactory.Element(p, "EquipButtons");
        // This strip overlaps the lower part of the icon strip: the icons fill 70 to 140 and the
        // buttons 148 to 200. Being a separate element with its own group, the buttons can be
        // treated apart from the icons, which stay on view.
        owned.SetAnchors(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, 148f), new Vector2(0f, 200f));
        sel.OwnedOnly = owned.SceneObject.AddComponent<Group>();
        // Counts from 1 because s is both the number printed on the button and the slot number
        // passed to the controller.
        for (int s = 1; s <= 2; s++)
        {
            // With a width of 156 the columns cover 20 to 176 and 184 to 340, a gap of 8 between
            // them and a margin of 20 on both sides of the 360 panel.
            float x0 = s == 1 ? 20f : 184f;
            var frame = UiFactory.Panel(slots.Transform, "Slot" + s, UiTheme.ButtonFace, 10f);
            frame.CatchesPointer = false;
            frame.Layout.SetAnchors(Vector2.Zero, Vector2.Zero, new Vector2(x0, 0f), new Vector2(x0 + 156f, 70f));
            var marker = UiFactory.Panel(frame.Transform, "Marker", new Color(0f, 0f, 0f, 0f), 12f);
            marker.OutlineWidth = 3f;
            marker.OutlineColor = UiTheme.Accent;
            marker.CatchesPointer = false;
            // Negative insets push the marker 4 outside the frame on all sides. Its face is fully
            // transparent, so only the accent outline shows, around the slot and not over the
            // icon.
            marker.Layout.Stretch(-4f, -4f, -4f, -4f);
            marker.SceneObject.SetActive(false);
            var icon = UiFactory.Picture(frame.Transform, "Icon", null);
            icon.PreserveAspect = true;
            icon.CatchesPointer = false;
            icon.Layout.Stretch(10f, 6f, 10f, 6f);
            if (s == 1) { sel.Slot1Icon = icon; sel.Slot1Marker = marker.SceneObject; }
            else { sel.Slot2Icon = icon; sel.Slot2Marker = marker.SceneObject; }

            var equip = UiFactory.Button(owned.Transform, "EquipSlot" + s, "Slot " + s, textSize: 24f);
            equip.Layout.SetAnchors(Vector2.Zero, new Vector2(0f, 1f), new Vector2(x0, 0f), new Vector2(x0 + 156f, 0f));
            // ChooseGuns is bound without an argument, so the slot number reaches the controller
            // only through this call. It has to stay ahead of the other one.
            equip.AddAction(UiAction.Call(sel, nameof(PlayerSelection.GunNumber), s));
            equip.AddAction(UiAction.Call(sel, nameof(PlayerSelection.ChooseGuns)));
        }

        Heading(p, "Skins", 212f);
        var list = UiFactory.Element(p, "Skins");
        list.SetAnchors(Vector2.Zero, new Vector2(1f, 0f), new Vector2(20f, 264f), new Vector2(-20f, 404f));
        sel.Guns_Selection_UI.TextureBtnList = list.SceneObject;
        for (int k = 0; k < GunCatalog.SkinCount; k++)
        {
            // Fills four columns row by row: skin 5 lands in column 1, row 1. Each row takes half
            // of the list's height, so the grid holds eight skins and a ninth would fall below the
            // list.
            int col = k % 4, row = k / 4;
            var rect = UiFactory.Element(list.Transform, "Skin" + k);
            rect.SetAnchors(new Vector2(col * 0.25f, row * 0.5f), new Vector2((col + 1) * 0.25f, (row + 1) * 0.5f),
                new Vector2(4f, 4f), new Vector2(-4f, -4f));
            var face = rect.SceneObject.AddComponent<Image>();
            face.Sprite = Textures.GunSkin(k);
            face.CornerRadius = 8f;
            face.OutlineWidth = 1.5f;
            var b = rect.SceneObject.AddComponent<Button>();
            b.AddAction(UiAction.Call(sel, nameof(PlayerSelection.Texture_Change), k));
            // First child: the lock mark, with what unlocks it.
            var mark = UiFactory.Panel(rect.Transform, "Lock", new Color(0.03f, 0.04f, 0.05f, 0.72f), 8f);
            mark.OutlineWidth = 0f;
            mark.CatchesPointer = false;
            mark.Layout.Stretch();
            // Odd skins show the coin price and even ones the word Video, so skin 3 has a price
            // and skin 4 does not. This only chooses the tag's text and colour; the button passes
            // just k, so the controller needs the same odd and even split. The invariant culture
            // keeps the digits alike in all locales.
            var tag = UiFactory.Label(mark.Transform, "Unlock", k % 2 == 1 ? PlayerSelection.SkinPrice.ToString(CultureInfo.InvariantCulture) : "Video",
                18f, TextAlign.Center, k % 2 == 1 ? UiTheme.Accent : UiTheme.Text);
            tag.Bold = true;
            tag.Layout.Stretch(2f, 30f, 2f, 2f);
            var padlock = UiFactory.Picture(mark.Transform, "Padlock", MenuIcons.Padlock);
            padlock.CatchesPointer = false;
            padlock.Layout.Place(MenuKit.TopCenter, new Vector2(0f, 20f), new Vector2(26f, 26f), MenuKit.Center);
            // Skin 0 starts unlocked, so its Video tag is built but stays hidden. The mark is kept
            // instead of left out so that the first child is the lock in all the cells.
            if (k == 0) mark.SceneObject.SetActive(false);
        }
    }

    private static void BuildBuyPanel(Transform gp, PlayerSelection sel)
    {
        var panel = UiFactory.Panel(gp, "BuyPanel", UiTheme.PanelStrong);
        panel.Layout.Place(MenuKit.BottomCenter, new Vector2(0f, -28f), new Vector2(380f, 96f), MenuKit.BottomCenter);
        sel.BuyPanel = panel.SceneObject;
        // One price label serves all the guns and sits on the left, away from the Buy buttons on
        // the right; the controller rewrites it.
        sel.PriceLabel = MenuParts.Price(panel.Transform, "Price", "0", 36f, left: true);
        var clip = UiFactory.Element(panel.Transform, "GunClip");
        clip.Stretch();
        sel.GunClip = clip.SceneObject;
        for (int i = 0; i < GunCatalog.Count; i++)
        {
            var slot = UiFactory.Element(clip.Transform, "Buy" + i);
            slot.Stretch();
            GunEntry e = GunCatalog.Entry(i)!;
            // The slot is created before this check, so a gun with purchase number 0 still gets an
            // empty one and child i of the clip stays gun i. Skipping the slot as well would shift
            // the guns after it.
            if (e.PurchaseNumber == 0) continue;
            var buy = MenuKit.Button(slot.Transform, "Buy", "Buy", new Vector2(1f, 0.5f), new Vector2(-100f, 0f), new Vector2(170f, 72f),
                primary: true, textSize: 36f);
            // The controller is given the purchase number from the catalog entry, which is a
            // separate value from the gun's index i.
            buy.AddAction(UiAction.Call(sel, nameof(PlayerSelection.Buy_Guns), e.PurchaseNumber));
        }
    }

    private static (SceneObject Store, Button Close) BuildStore(Transform root, PlayerSelection sel)
    {
        var panel = MenuKit.Modal(root, "Store", "Coins", new Vector2(640f, 320f));
        var p = panel.Transform;
        sel.StoreCoinLabel = MenuParts.Price(p, "Balance", "0", 36f);
        // The label returned is a child of the price row, so the row itself is moved to the centre
        // by way of the parent.
        sel.StoreCoinLabel.Transform.Parent!.SceneObject.GetComponent<UIRect>()!
            .Place(MenuKit.TopCenter, new Vector2(0f, 120f), new Vector2(240f, 50f), MenuKit.Center);
        // The three messages take the same place in the popup, so they can be read only while no
        // more than one of them is active.
        sel.NotEnoughMessage = MenuKit.Body(p, "NotEnough", NotEnoughText, 156f, 220f, color: UiTheme.Danger).SceneObject;
        sel.OwnedMessage = MenuKit.Body(p, "AlreadyOwned", OwnedText, 156f, 220f).SceneObject;
        sel.BoughtMessage = MenuKit.Body(p, "Bought", BoughtText, 156f, 220f, color: UiTheme.Success).SceneObject;
        // The modal's panel sits inside a parent that covers it. Returning and hiding that parent,
        // not the panel, takes away the whole popup and leaves nothing over the page.
        var veil = p.Parent!.SceneObject;
        var close = MenuKit.Button(p, "StoreClose", "OK", MenuKit.BottomCenter, new Vector2(0f, -50f), new Vector2(240f, 68f), primary: true);
        close.AddAction(UiAction.SetActive(veil, false));
        return (veil, close);
    }

    /// <summary>
    /// A heading is 40 high from the given top, so Skins at 212 ends at 252 and leaves 12 before
    /// the grid at 264.
    /// </summary>
    private static void Heading(Transform panel, string text, float top)
    {
        var h = UiFactory.Label(panel, "Heading" + text, text, 28f, TextAlign.Left, UiTheme.Accent);
        h.Bold = true;
        h.Layout.SetAnchors(Vector2.Zero, new Vector2(1f, 0f), new Vector2(24f, top), new Vector2(-24f, top + 40f));
    }

    private static SceneObject Toast(Transform parent, string name, string text, Color color)
    {
        var panel = UiFactory.Panel(parent, name, UiTheme.PanelStrong);
        panel.CatchesPointer = false;
        panel.Layout.Place(MenuKit.TopCenter, new Vector2(0f, 200f), new Vector2(460f, 64f), MenuKit.Center);
        var l = UiFactory.Label(panel.Transform, "Text", text, 30f, TextAlign.Center, color);
        l.Bold = true;
        l.Layout.Stretch(12f, 4f, 12f, 4f);
        // Added before the toast is switched off, so the component is already in place whenever
        // the controller activates the object. Both toasts use this same spot on the gun page.
        panel.SceneObject.AddComponent<MessageFade>();
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }
}

/// <summary>Writes the name and description of the character on show into the character page.</summary>
public sealed class CharacterCaption : Component
{
    public PlayerSelection? Selection;
    public Label? NameLabel, InfoLabel;

    /// <summary>
    /// Copies the text on each run instead of waiting for a change event, so it picks up a new
    /// current_player however it was set.
    /// </summary>
    protected override void OnLateFrame()
    {
        // A destroyed component can still be referenced, so the null check alone is not enough and
        // IsAlive is asked too.
        if (Selection == null || !Selection.IsAlive) return;
        int i = Selection.current_player;
        // With three characters, 0 to 2 pass. Any other index, and an empty list, leaves the
        // labels with the text they last had.
        if (i < 0 || i >= Selection.Players.Count) return;
        if (NameLabel != null) NameLabel.Text = Selection.Players[i].Name;
        if (InfoLabel != null) InfoLabel.Text = Selection.Players[i].Info;
    }
}
